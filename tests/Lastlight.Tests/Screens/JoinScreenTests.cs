/*
 * Takes devices of a ScreenTable through the join screen, from reading an address to landing in
 * the lobby or the game. Most tests start a host, open the join screen on a client, then choose a
 * listed game or type an address. Announcements and connections take time, so outcomes are awaited
 * with Until before the view stack, the open dialogs and the device count are checked. Game and
 * model state is read inside the owning device's Run.
 */
using Lastlight.App;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Join;
using Lastlight.Ui.Screens.Lobby;
using J = Lastlight.Ui.Screens.Join.JoinGameViewController;

namespace Lastlight.Tests.Screens;

/// <summary>The join screen: games heard on the network, a typed address, connecting, and where a join lands.</summary>
public class JoinScreenTests
{
    [Theory]
    [InlineData("192.168.1.20", "192.168.1.20", 0, null)]
    [InlineData("  10.0.0.7:40000 ", "10.0.0.7", 40000, null)]
    [InlineData("010.000.000.001:1", "10.0.0.1", 1, null)]
    [InlineData("1.2.3.4:65535", "1.2.3.4", 65535, null)]
    [InlineData("", null, 0, null)]
    [InlineData("1.2.3.256", null, 0, "256 is too large: each of the four numbers is 0 to 255.")]
    [InlineData("999.1.1.1:80", null, 0, "999 is too large: each of the four numbers is 0 to 255.")]
    [InlineData("1.2.3.4:0", null, 0, "Port 0 is out of range: ports are 1 to 65535.")]
    [InlineData("1.2.3.4:65536", null, 0, "Port 65536 is out of range: ports are 1 to 65535.")]
    [InlineData("1.2.3.4:", null, 0, "\"\" is not a port: after \":\" type a number from 1 to 65535.")]
    [InlineData("1.2.3.4:33333x", null, 0, "\"33333x\" is not a port: after \":\" type a number from 1 to 65535.")]
    [InlineData("1.2.3", null, 0, "\"1.2.3\" is not an address: type four numbers with dots, such as 192.168.1.20 or 192.168.1.20:33333.")]
    [InlineData("host.local", null, 0, "\"host.local\" is not an address: type four numbers with dots, such as 192.168.1.20 or 192.168.1.20:33333.")]
    [InlineData("1.2.3.4 5", null, 0, "\"1.2.3.4 5\" is not an address: type four numbers with dots, such as 192.168.1.20 or 192.168.1.20:33333.")]
    public void ATypedAddressIsAnIPv4AndAPortInRangeOrTheScreenSaysWhatIsWrong(string text, string? ip, int port, string? problem)
    {
        bool ok = HostAddress.TryParse(text, out var a, out var why);
        Assert.Equal(ip != null, ok);
        // The problem is null both on success and for empty text, so callers need the returned
        // bool to tell these two apart.
        Assert.Equal(problem, why);
        if (ok) Assert.Equal((ip, port), (a.Ip, a.Port));
    }

    [Fact]
    public void AHostHeardOnTheNetworkIsJoinedFromTheListAndAnotherByItsTypedAddress()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var byList = t.Start("c1");
        byList.Open(byList.Join);
        // The client opens the screen before it has heard any announcement, so the empty notice
        // comes first and the row replaces it.
        Assert.True(byList.Shows(J.NoGames));
        Assert.True(t.Until(() => byList.Shows(J.GameRow(0)), 5), "the host's announcement never showed");
        Assert.False(byList.Shows(J.NoGames));
        Assert.Equal("Table host", byList.TextOf(J.GameRow(0), "DeviceName"));
        Assert.Equal("Lobby v" + Lastlight.Tests.App.AppTable.Version, byList.TextOf(J.GameRow(0), "GameStatus"));
        Assert.False(byList.IsEnabled(J.BtJoin));

        byList.Click(J.GameRow(0));
        t.Frames(1);
        // Choosing a row writes the host's address and port into the same text that typing fills,
        // and that is what enables Join.
        Assert.Equal(host.Address + ":" + host.Port, byList.Run(() => byList.Join.model.AddressText));
        Assert.True(byList.IsEnabled(J.BtJoin));
        byList.Audit("a game chosen from the list");
        byList.Click(J.BtJoin);
        Assert.Equal([J.ConnectingText], byList.Dialogs);
        byList.Audit("connecting");
        // The connecting dialog must be gone by the time the lobby is on top; the next check would
        // find it if it had stayed open.
        Assert.True(t.Until(() => byList.Top == byList.Lobby));
        Assert.Empty(byList.Dialogs);

        var typed = t.Start("c2");
        typed.Open(typed.Join);
        // Enter is held back here so that the Join button, not the key, starts the connection.
        typed.TypeInto(J.AddressField, host.Address + ":" + host.Port, enter: false);
        t.Frames(1);
        typed.Click(J.BtJoin);
        Assert.True(t.Until(() => typed.Top == typed.Lobby));
        t.Frames();

        // The host counts itself, so two joined clients make three devices.
        Assert.Equal(3, host.Run(() => host.Game!.devices.Count));
        // The host's own label goes on with a bracketed part after SERVER; a client sees the label
        // without it.
        Assert.StartsWith("Table host - SERVER (", host.TextOf(LobbyViewController.DeviceLabelPrefix + "0"));
        Assert.Equal("Table host - SERVER", typed.TextOf(LobbyViewController.DeviceLabelPrefix + "0"));
        // The host's bar shows the address the others can type.
        Assert.StartsWith("IP:", host.Run(() => host.Nav.navBar!.lblServerIP!.Value));
        // A client's bar hides the address label, as only the host has an address to give out.
        Assert.False(typed.Run(() => typed.Nav.navBar!.lblServerIP!.Node.ActiveSelf));
        t.H.AssertDigestsEqual();
    }

    [Fact]
    public void AChosenGameThatGoesQuietLeavesTheListAndTakesTheChoiceAndItsAddressWithIt()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c = t.Start("c");
        c.Open(c.Join);
        Assert.True(t.Until(() => c.Shows(J.GameRow(0)), 5));
        c.Click(J.GameRow(0));
        t.Frames(1);
        Assert.True(c.IsEnabled(J.BtJoin));

        host.Run(HostFlow.Quit);
        // announcements stop; the list forgets a host between 6 and 12 s after its last one
        Assert.True(t.Until(() => !c.Shows(J.GameRow(0)), 14), "the quiet host stayed in the list");
        t.Frames(1);
        Assert.True(c.Shows(J.NoGames));
        // The choice and the address it filled in are cleared together, in the model and in the
        // visible field, so Join cannot be pressed for a host that has left the list.
        Assert.Null(c.Run(() => c.Join.model.Selected));
        Assert.Equal("", c.Run(() => c.Join.model.AddressText));
        Assert.Equal("", c.TextOf(J.AddressField, "Text"));
        Assert.False(c.IsEnabled(J.BtJoin));
    }

    [Theory]
    [InlineData("10.0.0.1:0", "Port 0 is out of range: ports are 1 to 65535.")]
    [InlineData("10.0.0.300", "300 is too large: each of the four numbers is 0 to 255.")]
    public void AnAddressThatCannotBeJoinedKeepsJoinDisabledAndSaysWhy(string text, string problem)
    {
        using var t = new ScreenTable();
        var c = t.Start("c");
        c.Open(c.Join);
        // TypeInto presses Enter by default, so this also shows that Enter does not start a
        // connection to an address with a problem.
        c.TypeInto(J.AddressField, text);
        t.Frames(1);
        Assert.Equal(problem, c.TextOf(J.AddressProblem));
        Assert.False(c.IsEnabled(J.BtJoin));
        Assert.Same(c.Join, c.Top);
        Assert.Empty(c.Dialogs);
    }

    [Fact]
    public void JoiningAnAddressWhereNothingListensShowsTheNetworksErrorAndStaysOnTheJoinScreen()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c = t.Start("c");
        c.Open(c.Join);
        // The address is the host's own but the port is another one, so the attempt fails on the
        // port alone.
        c.TypeInto(J.AddressField, host.Address + ":40404");
        Assert.True(t.Until(() => c.Dialogs.Any(d => d.StartsWith("Error connecting to server (", StringComparison.Ordinal)), 15),
            "no error shown: " + string.Join(" / ", c.Dialogs));
        // The error takes the place of the connecting dialog instead of stacking on it.
        Assert.DoesNotContain(J.ConnectingText, c.Dialogs);
        c.Audit("the connection error");
        // While the error dialog is on top, the join screen is the entry just below it, hence the
        // second from the end of the stack.
        Assert.Same(c.Join, c.Top.GetType() == typeof(DialogBox) ? c.Nav.viewStack[^2] : c.Top);
        c.ClickDialogCentre();
        t.Frames(1);
        Assert.Same(c.Join, c.Top);
        // Listening again: the host's game shows up behind the error.
        Assert.True(t.Until(() => c.Shows(J.GameRow(0)), 5));
        Assert.Null(c.Game);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CancelWhileConnectingLeavesTheHostAloneAndTheUserOnTheJoinScreenWithoutAnError(bool escape)
    {
        using var t = new ScreenTable();
        var host = t.Host();
        var c = t.Start("c");
        c.Open(c.Join);
        // Enter on a valid address connects at once. No time is advanced before the next checks,
        // so the attempt is still open when it is cancelled.
        c.TypeInto(J.AddressField, host.Address + ":" + host.Port);
        Assert.Equal([J.ConnectingText], c.Dialogs);
        // Single also proves that only one dialog is on the stack.
        Assert.Equal("CANCEL", c.Run(() => c.Nav.viewStack.OfType<DialogBox>().Single().buttonCenter.text!.Value));
        if (escape)
        {
            // The key press needs some time to run before it takes effect, so the clock moves on a
            // little.
            c.Run(() => c.Driver.PressKey(Lastlight.Platform.Ui.Key.Escape));
            t.Advance(0.1);
        }
        else c.ClickDialogCentre();
        // (frames, not a settle: the host's answer to the abandoned attempt is never read)
        t.Advance(1.0);
        Assert.Empty(c.Dialogs);
        Assert.Same(c.Join, c.Top);
        Assert.Null(c.Game);
        Assert.False(c.Device.Network.IsConnected);
        // The host still counts only itself, so the abandoned attempt left no device behind in its
        // game.
        Assert.Equal(1, host.Run(() => host.Game!.devices.Count));
        // The typed address outlives the cancel, so the user can try again straight away.
        Assert.True(c.IsEnabled(J.BtJoin));
    }

    [Fact]
    public void AHostOfAnUnsupportedVersionIsListedInRedAndCannotBeJoinedFromTheList()
    {
        using var t = new ScreenTable();
        // 2.4.0 and 2.3.1 differ in the second number, which is enough to rule out playing
        // together; the third is not compared.
        t.Host(version: "2.4.0");
        var c = t.Start("c");
        c.Open(c.Join);
        Assert.True(t.Until(() => c.Shows(J.GameRow(0)), 5));
        Assert.Equal(ScreenParts.Warning, c.Run(() => c.Find(J.GameRow(0))!.FindDescendant("GameStatus")!.GetComponent<Lastlight.Platform.Ui.Text>()!.Color));
        c.Click(J.GameRow(0));
        t.Frames(1);
        Assert.Equal("This game runs version 2.4.0; this device runs 2.3.1. Both need the same first two numbers to play together.",
            c.TextOf(J.SelectionProblem));
        Assert.False(c.IsEnabled(J.BtJoin));
        // Unlike a supported game, this row leaves the address text empty, and so Join stays
        // disabled.
        Assert.Equal("", c.Run(() => c.Join.model.AddressText));
        c.Audit("an unsupported game chosen");
    }

    [Fact]
    public void ADeviceJoiningWhileTheHostConfiguresWaitsUnderTheNoticeUntilTheHostIsDone()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        // The notice goes out before the client exists. Buffered delivery is what lets a device
        // that joins later still receive it.
        host.Run(() => NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_STARTED, null, Delivery.ALL_BUFFERED));
        var c = t.Start("c");
        c.Open(c.Join);
        c.TypeInto(J.AddressField, host.Address + ":" + host.Port);
        // Both conditions are needed: the connecting notice is a DialogBox too, but the lobby is
        // not yet on the stack beneath it.
        Assert.True(t.Until(() => c.Top is DialogBox && c.Nav.viewStack.Contains(c.Lobby)));
        Assert.Equal([LobbyModel.WaitText], c.Dialogs);
        c.Audit("the wait notice");

        host.Run(() => NotificationCenter.NetAnnounce(Notification.GAME_CONFIG_ENDED, null, Delivery.ALL_BUFFERED));
        t.Frames();
        Assert.Empty(c.Dialogs);
        Assert.Same(c.Lobby, c.Top);
    }

    [Fact]
    public void ADeviceJoiningAGameUnderWayFollowsIntoTheGameScreenOnceTheStateArrives()
    {
        using var t = new ScreenTable();
        var host = t.Host();
        // A survivor is seated first because Start has to be enabled; if it is not, the assertion
        // prints the lobby's own reason.
        t.T.Seat(host.Device, "Ann", SurvivorId.MARA);
        t.Frames(1);
        Assert.True(host.IsEnabled(LobbyViewController.BtStart), host.TextOf(LobbyViewController.StartStatus));
        host.Click(LobbyViewController.BtStart);
        t.Frames();
        Assert.Same(host.GameScreen, host.Top);

        var c = t.Start("c");
        c.Open(c.Join);
        c.TypeInto(J.AddressField, host.Address + ":" + host.Port);
        // The client passes through connecting and receiving the state before its game screen
        // opens, so the wait is long and a failure reports where it stuck.
        Assert.True(t.Until(() => c.Top == c.GameScreen, 35), $"c shows {c.Top?.Name}: {string.Join(" / ", c.Dialogs)}");
        Assert.Empty(c.Dialogs);
        // The lobby must not remain under the game screen, or going back would lead into it.
        Assert.False(c.Nav.viewStack.Contains(c.Lobby));
        // The survivor seated before the client started has to arrive with the replicated state.
        Assert.Equal([SurvivorId.MARA], c.Run(() => c.Game!.survivors.Select(s => s.id).ToArray()));
        t.Frames();
        t.H.AssertDigestsEqual();
    }
}
