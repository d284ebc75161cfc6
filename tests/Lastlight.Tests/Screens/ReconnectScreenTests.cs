using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Ui;
using Lastlight.Tests.App;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Lobby;
using Lastlight.Ui.Screens.MainMenu;
using Lastlight.Ui.Screens.SurvivorSelection;

namespace Lastlight.Tests.Screens;

/// <summary>
/// A client whose connection is cut mid-game: the banner over its game screen counts down, the
/// device comes back to the game screen by itself; CANCEL leads to the lost-connection notice, whose
/// RETRY tries again and whose OK starts over at the main menu.
/// </summary>
public class ReconnectScreenTests
{
    internal static (AppTable t, StartedApp host, StartedApp client) InGame()
    {
        var t = new AppTable();
        var host = StartedApp.Start(t, "host");
        var client = StartedApp.Start(t, "client");
        host.Click(MainMenuViewController.BtNewGame);
        host.Click(GameConfigViewController.BtStartGame);
        if (host.Run(() => Game.instance!.players.Count) == 0) host.Click(LobbyViewController.BtAddPlayer);
        host.Click(LobbyViewController.PlayerAddSurvivor(0));
        host.Click(LobbyViewController.SurvivorRow(0, 0));
        host.Click(SurvivorSelectionViewController.BtRandom);
        host.Click(SurvivorSelectionViewController.BtChoose);
        host.Click(LobbyViewController.BtStart);
        host.Frames(1);
        Assert.IsType<GameViewController>(host.Top);
        Assert.Equal(JoinState.IN_GAME, t.Join(client.Device, host.Device).State);
        client.Run(() => LobbyViewController.ShowGame(client.Nav));
        client.Frames(1);
        Assert.IsType<GameViewController>(client.Top);
        return (t, host, client);
    }

    private static Node? Banner(StartedApp app) => app.Run(() => app.Ui.Layers.Select(l => l.FindDescendant(ReconnectBanner.BannerNode)).FirstOrDefault(n => n is not null));

    private static void Cut(AppTable t, StartedApp app) => t.H.Network.Cut((InMemoryTransport)app.Device.Transport);
    private static void Heal(StartedApp app) => ((InMemoryTransport)app.Device.Transport).Heal();

    [Fact]
    public void TheBannerCountsDownAndTheDeviceIsBackOnTheGameScreenByItself()
    {
        var (t, _, client) = InGame();
        using var _t = t;
        Cut(t, client);
        client.Frames(3);
        var banner = Banner(client);
        Assert.NotNull(banner);
        Assert.Equal(ReconnectBanner.ReconnectingText, client.Run(() => banner!.FindDescendant(ReconnectBanner.TextNode)!.GetComponent<Text>()!.Value));
        int SecondsShown() => int.Parse(client.Run(() => banner!.FindDescendant(ReconnectBanner.SecondsNode)!.GetComponent<Text>()!.Value).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        var first = SecondsShown();
        Assert.InRange(first, 55, 60);
        client.Frames(5);
        Assert.Equal(first - 5, SecondsShown());
        Assert.IsNotType<DialogBox>(client.Top); // no notice while it tries
        Heal(client);
        client.Frames(4);
        Assert.Null(Banner(client));
        Assert.IsType<GameViewController>(client.Top);
        Assert.NotNull(client.Run(() => Game.instance));
        t.H.AssertDigestsEqual();
    }

    [Fact]
    public void CancelShowsTheNoticeWhoseRetryRejoinsAndWhoseOkStartsOver()
    {
        var (t, _, client) = InGame();
        using var _t = t;
        Cut(t, client);
        client.Frames(3);
        client.Click(ReconnectBanner.CancelNode);
        var box = Assert.IsType<DialogBox>(client.Top);
        Assert.Equal((NavController.LostConnectionText, "OK", "RETRY"), (box.Text, box.buttonCenter.Label, box.buttonRight.Label));
        Assert.Null(Banner(client));

        Heal(client);
        client.Answer(DIALOG_BUTTON_CLICKED.RIGHT);
        client.Frames(4);
        Assert.IsType<GameViewController>(client.Top);
        t.H.AssertDigestsEqual();

        // cut again, and this time the user gives up for good
        Cut(t, client);
        client.Frames(3);
        client.Click(ReconnectBanner.CancelNode);
        client.Answer(DIALOG_BUTTON_CLICKED.CENTER);
        client.Frames(0.3);
        Assert.IsType<MainMenuViewController>(client.Top);
        Assert.Null(client.Run(() => Game.instance));
    }
}

/// <summary>The players of a device that is gone carry an AWAY mark with the seconds since it left, until it is back.</summary>
public class AwayMarkTests
{
    [Fact]
    public void TheSidebarMarksTheGoneDevicesPlayersAndClearsTheMarkWhenItIsBack()
    {
        var (t, host, client) = ReconnectScreenTests.InGame();
        using var _t = t;
        host.Run(() => ((Lastlight.Ui.Screens.Reconnection.PlayerReconnectionViewController)host.Nav.playerReconnectionView!).Dismiss());
        // Ann's player goes to the client's device, as a player handed over would.
        host.Run(() =>
        {
            var g = Game.instance!;
            g.TransferPlayers(g.devices.Single(d => !d.isServer), [g.players[0]]);
        });
        host.Frames(1);
        GameViewController Screen() => (GameViewController)host.Nav.gameView!;
        Badge AwayBadge() => host.Run(() => Screen().survivorSidebar.survivorButtons.First(b => b.Survivor!.Owner == Game.instance!.players[0]).badgeAway);
        Assert.False(host.Run(() => AwayBadge().Node.ActiveSelf));

        t.H.Network.Cut((InMemoryTransport)client.Device.Transport);
        host.Frames(6);
        Assert.True(host.Run(() => AwayBadge().Node.ActiveSelf), "no away mark on the host");
        Assert.Matches(@"^AWAY [3-5]S$", host.Run(() => AwayBadge().Text).ToUpperInvariant());

        ((InMemoryTransport)client.Device.Transport).Heal();
        client.Frames(4);
        Assert.False(host.Run(() => AwayBadge().Node.ActiveSelf), "the mark stayed");
        // Ann was made on the host: only players made on the device that came back return to it by themselves.
        Assert.Equal(0, host.Run(() => Game.instance!.players[0].ViewId.OwnerIndex));
    }
}
