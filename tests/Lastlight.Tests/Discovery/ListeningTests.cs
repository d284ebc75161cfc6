/*
 * Exercises the polling side of NetworkManager: turning announcements into server entries, merging
 * repeats, dropping silent hosts and closing the listener. Most tests inject datagrams into the
 * fake LAN and read the joiner's list straight away, since delivery happens within the call. The
 * clock matters only for ageing: clean-ups are timed from the start of polling, which happens at
 * time zero here.
 */
using Lastlight.Net;

namespace Lastlight.Tests.Discovery;

public class ListeningTests
{
    /// <summary>
    /// Polling has already begun on return, so a listener is open for Inject and the clock still
    /// reads zero.
    /// </summary>
    private static (DiscoveryRig rig, DiscoveryRig.Device joiner) Listening(string version = "1.4.2")
    {
        var rig = new DiscoveryRig();
        var joiner = rig.Add("Bob", "10.0.0.2", version);
        joiner.Do(NetworkManager.StartPolling);
        return (rig, joiner);
    }

    [Fact]
    public void AnAnnouncementBecomesAServer()
    {
        var (rig, joiner) = Listening();
        Assert.Equal(1, joiner.Count("Looking up servers..."));
        rig.Run(1);
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.7:33334");

        var s = Assert.Single(joiner.Servers);
        Assert.Equal(("Tab", "10.0.0.7", 33334, "Lobby", "1.4.7", true), (s.deviceName, s.ipAddress, s.remotePort, s.gameStatus, s.version, s.isSupportedVersion));
        Assert.Equal(1, joiner.Count("Adding server to list"));
        Assert.Equal(1, joiner.Count("Found a server at: 10.0.0.7\nReceived these bytes: Tab:Lobby:1.4.7:33334"));
    }

    /// <summary>
    /// A different last part, 1.4.2 against 1.4.7, is still supported, but 1.5.0 is not. A version
    /// without dots matches itself and not 7.1.
    /// </summary>
    [Theory]
    [InlineData("1.4.2", "1.4.7", true)]
    [InlineData("1.4.2", "1.5.0", false)]
    [InlineData("7", "7", true)]
    [InlineData("7", "7.1", false)]
    public void TheSupportedFlagComparesVersions(string mine, string theirs, bool supported)
    {
        var (rig, joiner) = Listening(mine);
        rig.Lan.Inject("10.0.0.7", $"Tab:Lobby:{theirs}:33333");
        Assert.Equal(supported, Assert.Single(joiner.Servers).isSupportedVersion);
    }

    /// <summary>
    /// The values 1 and 65535 are the ends of the valid range. Text, an empty field and a number
    /// with a leading space are not rejected; the entry is kept with 33333, the joiner's own server
    /// port, as it has not opened another.
    /// </summary>
    [Theory]
    [InlineData("33340", 33340)]
    [InlineData("1", 1)]
    [InlineData("65535", 65535)]
    [InlineData("abc", 33333)]
    [InlineData("", 33333)]
    [InlineData(" 5", 33333)]
    public void APortThatIsNotAPortMeansOurOwnServerPort(string portField, int expected)
    {
        var (rig, joiner) = Listening();
        rig.Lan.Inject("10.0.0.7", $"Tab:Lobby:1.4.2:{portField}");
        Assert.Equal(expected, Assert.Single(joiner.Servers).remotePort);
    }

    [Fact]
    public void OneEntryPerAddressAndPort()
    {
        var (rig, joiner) = Listening();
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        rig.Run(1.5);
        // Same address and port as before, so this updates the entry. The next two differ in port
        // or in address, and each adds one.
        rig.Lan.Inject("10.0.0.7", "Renamed:In Game:1.5.0:33333");
        rig.Lan.Inject("10.0.0.7", "Tab2:Lobby:1.4.2:33334");
        rig.Lan.Inject("10.0.0.8", "Tab:Lobby:1.4.2:33333");

        var list = joiner.Servers;
        Assert.Equal(new[] { ("10.0.0.7", 33333), ("10.0.0.7", 33334), ("10.0.0.8", 33333) }, list.Select(s => (s.ipAddress, s.remotePort)));
        var first = list[0];
        // Status and version follow the latest announcement; the name stays the one first heard.
        Assert.Equal(("Tab", "In Game", "1.5.0", false), (first.deviceName, first.gameStatus, first.version, first.isSupportedVersion));
        // Four datagrams but three additions: updating an entry does not log this line.
        Assert.Equal(3, joiner.Count("Adding server to list"));
    }

    [Fact]
    public void ARepeatedAnnouncementRefreshesLastSeen()
    {
        var (rig, joiner) = Listening();
        rig.Run(0.3);
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        var before = joiner.Servers[0].lastSeen;
        rig.Run(6.2);
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        // The announcements come at 0.3 and 6.5 s, and the difference is compared to two decimals.
        Assert.Equal(6.2, (joiner.Servers[0].lastSeen - before).TotalSeconds, 2);
        // Heard last at 0.3 s it would go at the 12 s clean-up; refreshed at 6.5 s it stays.
        rig.Run(12.1 - rig.Clock.Now);
        Assert.Single(joiner.Servers);
    }

    [Theory]
    // Clean-ups run when polling starts and every 6 s after. Columns: last announcement at,
    // a time it is still listed, a time it is gone (seconds since polling began).
    [InlineData(0.3, 11.9, 12.1)]   // 5.7 s old at the 6 s clean-up: kept until the one at 12 s
    [InlineData(5.9, 11.9, 12.1)]   // 6.1 s old at 12 s: gone
    [InlineData(6.1, 17.9, 18.1)]   // 5.9 s old at 12 s: kept until 18 s
    public void AHostThatFallsSilentIsDroppedAtTheFirstCleanUpMoreThanSixSecondsLater(double lastAt, double stillThereAt, double goneAt)
    {
        var (rig, joiner) = Listening();
        rig.Run(lastAt);
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        // Run takes a duration, so the time already passed is subtracted to reach a moment counted
        // from the start of polling.
        rig.Run(stillThereAt - rig.Clock.Now);
        Assert.Single(joiner.Servers);
        rig.Run(goneAt - rig.Clock.Now);
        Assert.Empty(joiner.Servers);
    }

    [Fact]
    public void AHostBroadcastingIsHeardAndStaysListedUntilItStops()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        var a = rig.Add("Ann", "10.0.0.2");
        var b = rig.Add("Bob", "10.0.0.3");
        a.Do(NetworkManager.StartPolling);
        b.Do(NetworkManager.StartPolling);
        host.Do(NetworkManager.StartServer);
        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));

        // Spans several clean-ups; announcements every two seconds keep the entry well under the
        // six-second age limit.
        rig.Run(30);
        foreach (var d in new[] { a, b })
        {
            var s = Assert.Single(d.Servers);
            Assert.Equal(("Tab", "10.0.0.1", 33333, "Lobby"), (s.deviceName, s.ipAddress, s.remotePort, s.gameStatus));
        }

        host.Do(NetworkManager.StopServer);
        // Covers the worst case of just under six seconds to become too old plus up to six more
        // until a clean-up. Here the last announcement was at 28.5 s, so the clean-up at 36 s
        // finds it 7.5 s old.
        rig.Run(12.1);
        Assert.Empty(a.Servers);
        Assert.Empty(b.Servers);
    }

    [Fact]
    public void StoppingClosesTheSocketAndRestartingStartsAnEmptyList()
    {
        var (rig, joiner) = Listening();
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        joiner.Do(NetworkManager.StopPolling);
        Assert.Equal(0, rig.Lan.OpenListeners);
        rig.Lan.Inject("10.0.0.8", "Late:Lobby:1.4.2:33333");
        // Stopping keeps the servers already found, and the late announcement finds no open
        // listener. The list is emptied only when polling starts again.
        Assert.Single(joiner.Servers);

        joiner.Do(NetworkManager.StartPolling);
        Assert.Empty(joiner.Servers);
        Assert.Equal(1, rig.Lan.OpenListeners);
    }

    [Fact]
    public void TheListHandedOutIsACopy()
    {
        var (rig, joiner) = Listening();
        rig.Lan.Inject("10.0.0.7", "Tab:Lobby:1.4.2:33333");
        var seen = joiner.Servers[0];
        // Changes the reader's copy only. The next announcement updates the manager's own entry,
        // which the old copy does not follow.
        seen.gameStatus = "changed by a reader";
        rig.Lan.Inject("10.0.0.7", "Tab:In Game:1.4.2:33333");
        Assert.Equal("changed by a reader", seen.gameStatus);
        Assert.Equal("In Game", joiner.Servers[0].gameStatus);
    }

    [Fact]
    public void AListenPortHeldElsewhereIsAnErrorNotACrash()
    {
        var rig = new DiscoveryRig();
        var joiner = rig.Add("Bob", "10.0.0.2");
        // Set before polling starts, because that is when the listener is created and the failure
        // raised.
        rig.Lan.ListenFails = true;
        joiner.Do(NetworkManager.StartPolling);
        // Runs past the six-second clean-up mark to show that the error is logged just once.
        rig.Run(7);
        Assert.Empty(joiner.Servers);
        Assert.Equal(1, joiner.Count("Cannot listen for games on port 33332: AddressAlreadyInUse"));
    }

    [Fact]
    public void DestroyingTheManagerClosesItsSocketAndLeavesNoManager()
    {
        var (rig, joiner) = Listening();
        Assert.Equal("1.4.2", joiner.Do(() => NetworkManager.version));
        joiner.Do(() => joiner.Runtime.Destroy(joiner.Manager));

        Assert.Equal(0, rig.Lan.OpenListeners);
        // With the manager gone, reading the version gives an empty string, whereas an action such
        // as StartPolling throws.
        Assert.Null(joiner.Do(() => NetworkManager.instance));
        Assert.Equal("", joiner.Do(() => NetworkManager.version));
        Assert.Throws<InvalidOperationException>(() => joiner.Do(NetworkManager.StartPolling));
    }
}
