using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Tests.Screens.GameView;

public class GameScreenSmokeTests
{
    [Theory]
    [InlineData("game:start")]
    [InlineData("game:full")]
    [InlineData("game:dead")]
    public void Every_state_passes_the_audit(string id)
    {
        using var t = ScreenScenes.Open(id, seed: 1);
        t.Advance(3);
        t.AssertNoErrors();
        t.AssertAudit();
    }
}
