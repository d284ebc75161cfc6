/*
 * Runs complete apps on one AppTable, ends a game from either side, and checks that the device is
 * back at its main menu with nothing left over. Census describes a device as a string; it is taken
 * right after the start and again after the restart, and the two must be equal. A client that
 * loses its host is told so in a dialog and restarts once that is answered, while a host restarts
 * without a question.
 */
using Lastlight.App;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.App;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.MainMenu;

namespace Lastlight.Tests.Screens;

/// <summary>A device that loses its host starts over at the main menu in the same process, with nothing of the old game left.</summary>
public class LostConnectionTests
{
    /// <summary>What a device holds that an old game could leave behind: scene objects by kind, and the listeners on the network and the interface.</summary>
    private static string Census(StartedApp app) => app.Run(() =>
    {
        // Run makes this device the current one, which DeviceRuntime.Current depends on; called
        // outside it, the census could describe a different device.
        var rt = DeviceRuntime.Current;
        // Kinds are sorted by name so that equal contents give equal text whatever order the
        // objects were created in. One Game object reads "Gamex1".
        var objects = string.Join(",", rt.Objects.GroupBy(o => o.GetType().Name).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key}x{g.Count()}"));
        var net = string.Join(",", new[] { "HostLost", "DeviceDisconnected", "DeviceConnected", "Connected", "ConnectFailed" }
            .Select(e => $"{e}:{StartedApp.Listeners(rt.Network, e)}"));
        // Listeners are added up over the keys, so a key left behind with an empty list does not
        // count as a leftover.
        int notified = NotificationCenter.listeners.Keys.Sum(k => NotificationCenter.listeners[k].Count);
        int uiNodes = app.Ui.Layers.Sum(l => CountNodes(l));
        return $"objects {objects}; replicas {rt.Network.Objects.Count()}; network {net}; back key {StartedApp.Listeners(app.Ui.EventSystem, "BackKey")}; "
            + $"notification listeners {notified}; nodes {uiNodes}";
    });

    /// <summary>
    /// Counts the node itself and its descendants: a leaf gives 1, a node with two leaves gives 3.
    /// </summary>
    private static int CountNodes(Lastlight.Platform.Ui.Node n) => 1 + n.Children.Sum(CountNodes);

    [Fact]
    public void LosingTheHostSaysSoThenTheMainMenuStartsOverCleanAndHostsAGameAtOnce()
    {
        using var t = new AppTable();
        var host = StartedApp.Start(t, "host");
        var client = StartedApp.Start(t, "client");
        var fresh = Census(client);
        host.Click(MainMenuViewController.BtNewGame);
        Assert.Equal(JoinState.LOBBY, t.Join(client.Device, host.Device).State);
        // t.Join connects the devices without going through a screen, so the lobby view is pushed
        // by hand to put the client where a player would be.
        client.Run(() => client.Nav.PushViewController(client.Nav.gameLobbyView!));
        t.H.Settle();
        Assert.NotNull(client.Run(() => Game.instance));

        // the host leaves: it restarts at once, the client is told
        host.Run(HostFlow.Quit);
        t.H.Advance(1.0);
        var box = Assert.IsType<DialogBox>(client.Top);
        Assert.Equal((NavController.LostConnectionText, "OK"), (box.Text, box.buttonCenter.Label));
        Assert.Null(client.Run(() => Game.instance));
        // The game is already gone, yet the scene has been loaded only once: the restart waits for
        // the user to answer the dialog.
        Assert.Equal(1, client.Scene.Loads);

        client.Answer(DIALOG_BUTTON_CLICKED.CENTER);
        client.Frames(0.2);
        Assert.IsType<MainMenuViewController>(client.Top);
        Assert.Equal(2, client.Scene.Loads);
        // Compares objects, replicas, listeners and interface nodes at once; on a failure the two
        // strings show which number grew.
        Assert.Equal(fresh, Census(client));

        // a new game on the same device, joined by another
        client.Click(MainMenuViewController.BtNewGame);
        Assert.IsType<GameConfigViewController>(client.Top);
        // Exactly one Game may exist now; a second would be the lost one surviving the restart.
        Assert.Single(client.Run(() => DeviceRuntime.Current.FindAll<Game>()));
        var third = StartedApp.Start(t, "third");
        Assert.Equal(JoinState.LOBBY, t.Join(third.Device, client.Device).State);
        // The two devices are the former client, now hosting, and the third one that joined it.
        Assert.Equal(2, client.Run(() => Game.instance!.devices.Count));
        t.H.AssertNoErrors();
    }

    [Fact]
    public void AHostWhoseGameEndsStartsOverWithoutAsking()
    {
        using var t = new AppTable();
        var host = StartedApp.Start(t, "host");
        var fresh = Census(host);
        host.Click(MainMenuViewController.BtNewGame);

        // Calls the handler directly instead of breaking a connection. No dialog is answered
        // afterwards, so reaching the menu shows that none was waiting.
        host.Run(() => host.Nav.OnConnectionEnded(wasHost: true));
        host.Frames(0.2);

        Assert.IsType<MainMenuViewController>(host.Top);
        Assert.False(host.Device.Network.IsHost);
        Assert.Equal(fresh, Census(host));
    }
}
