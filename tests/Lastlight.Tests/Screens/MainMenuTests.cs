using Lastlight.App;
using Lastlight.Core;
using Lastlight.Tests.App;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.MainMenu;

namespace Lastlight.Tests.Screens;

public class MainMenuTests
{
    [Fact]
    public void TheStartReachesTheMainMenuAndANewGameGoesToTheConfigurationAndBack()
    {
        using var t = new AppTable();
        var app = StartedApp.Start(t, "host");
        Assert.IsType<MainMenuViewController>(app.Top);

        app.Click(MainMenuViewController.BtNewGame);
        Assert.IsType<GameConfigViewController>(app.Top);
        Assert.True(app.Device.Network.IsHost);
        Assert.NotNull(app.Device.Run(() => Game.instance));

        app.PressKey(Lastlight.Platform.Ui.Key.Escape);
        app.Frames(0.2);
        Assert.IsType<MainMenuViewController>(app.Top);
        Assert.False(app.Device.Network.IsHost);
        Assert.Null(app.Device.Run(() => Game.instance));
        Assert.Equal(2, app.Scene.Loads);
    }
}
