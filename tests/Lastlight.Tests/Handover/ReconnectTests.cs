/*
 * Drives a client's Reconnector through a cut, a heal, a give-up and a retry, and checks the
 * outcome both on the client and in the shared game. Playing builds the common start: the host
 * with Ann, client c1 with Ben, and a game under way. From there a test cuts the transport, waits
 * until the reconnector reacts, heals the link or lets the time run out, and settles the table
 * before comparing devices. In-memory tests run wholly on virtual time, while the socket tests
 * wait through WithinRealSeconds. Playing hands ownership of the table to its caller, which
 * disposes it.
 */
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Handover;

/// <summary>
/// A device whose connection is cut mid-game keeps trying the same host and comes back with its
/// players; giving up (by hand or when the time runs out) leaves it out of the game; while it is
/// gone every device marks its player as away.
/// </summary>
public class ReconnectTests
{
    private static (HandoverTable t, TestDevice c, Reconnector r) Playing(MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory)
    {
        var t = new HandoverTable(kind);
        var c = t.Join("c1");
        // The reconnector lives on the client's own runtime, so it runs with that device's frames;
        // its 60 seconds are the budget that the SecondsLeft range and the 61-second wait below
        // rely on.
        var r = c.Run(() => c.Runtime.Add(new Reconnector(reconnectSeconds: 60)));
        t.AddPlayer(t.Host, "Ann");
        t.AddPlayer(c, "Ben", survivors: 2);
        t.StartGame();
        // The table starts its game on the host alone; a client of a real game hears it start.
        c.Run(() => t.GameOn(c).started = true);
        t.H.Advance(0.1);
        return (t, c, r);
    }

    private static void Cut(HandoverTable t, TestDevice c) => t.H.Network.Cut((InMemoryTransport)c.Transport);

    [Fact]
    public void ACutDeviceComesBackWithinTheMinuteAndHoldsItsPlayersAgain()
    {
        var (t, c, r) = Playing();
        using var _ = t;
        var watcher = t.Join("c2");
        // Taken before the cut so that the last assertion can tell a real rejoin, which changes
        // the host's state, from a connection that never dropped.
        var before = HandoverTable.StateOf(t.Host);
        Cut(t, c);
        Assert.True(t.H.AdvanceUntil(() => r.IsReconnecting, 5), "the device did not notice");
        // Noticing the cut starts the 60-second countdown, so hardly any of it may be gone yet.
        Assert.InRange(r.SecondsLeft, 55, 60);
        // Everyone left sees Ben away, with the seconds since his device left.
        t.H.Advance(3);
        foreach (var d in new[] { t.Host, watcher })
        {
            // The away time counts from when the device left the game, not from when the client
            // noticed. After 3 more seconds, 2.5 to 5 allows the two moments to differ a little.
            var away = d.Run(() => t.GameOn(d).AwaySeconds(t.PlayerNamed(d, "Ben")));
            Assert.True(away is >= 2.5 and <= 5, $"{d}: Ben away {away}");
            // Null means not away: Ann is played on the host, which never left.
            Assert.Null(d.Run(() => t.GameOn(d).AwaySeconds(t.PlayerNamed(d, "Ann"))));
        }

        ((InMemoryTransport)c.Transport).Heal();
        // Healing only restores the link. Nobody calls Retry here, so reaching REJOINED shows that
        // the reconnector's own attempts got through.
        Assert.True(t.H.AdvanceUntil(() => r.State == Reconnector.Phase.REJOINED, 10), $"not back: {r.State}, {r.Attempts} attempts");
        t.H.Advance(1);
        t.H.Settle();
        // Read after the rejoin, because ownership has to match the peer index of the new
        // connection; Ben and each of his survivors must carry it on all three devices.
        var cIndex = c.Network.LocalPeer!.Index;
        foreach (var d in new[] { t.Host, c, watcher })
        {
            var ben = t.PlayerNamed(d, "Ben");
            Assert.Equal(cIndex, ben.ViewId.OwnerIndex);
            Assert.All(ben.survivors, s => Assert.Equal(cIndex, s.ViewId.OwnerIndex));
            Assert.Null(d.Run(() => t.GameOn(d).AwaySeconds(ben)));
        }
        // The host's reconnection screen shows what happened a moment, then closes by itself.
        Assert.DoesNotContain(Notification.PLAYER_TRANSFER_FINISHED, t.Watch[t.Host].Notifications);
        t.H.Advance(Game.ReturnShownSeconds);
        Assert.Contains(Notification.PLAYER_TRANSFER_FINISHED, t.Watch[t.Host].Notifications);
        // Inside this lambda r is the host's record of the last return, not the reconnector of the
        // outer scope.
        Assert.Equal("c1: Ben", t.Host.Run(() => t.GameOn(t.Host).lastReturn is { } r ? $"{r.device}: {string.Join(", ", r.players)}" : null));
        t.AssertSameEverywhere();
        t.H.AssertDigestsEqual();
        Assert.NotEqual(before, HandoverTable.StateOf(t.Host)); // new view ids: the device really came back
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CancelOrAMinuteWithoutTheHostGivesUpAndRetryTriesAgain(bool cancel)
    {
        var (t, c, r) = Playing();
        using var _ = t;
        int gaveUp = 0;
        r.GaveUp += () => gaveUp++;
        Cut(t, c);
        Assert.True(t.H.AdvanceUntil(() => r.IsReconnecting, 5));
        // Both ways must end in the same phase: Cancel at once, or 61 virtual seconds, which
        // outlast the 60-second budget.
        if (cancel) c.Run(r.Cancel);
        else t.H.Advance(61);
        Assert.Equal(Reconnector.Phase.GAVE_UP, r.State);
        Assert.Equal(1, gaveUp);
        Assert.False(c.Network.IsConnected);
        // Giving up also takes down the client's game, so a later Retry has to join afresh and not
        // resume a local copy.
        Assert.Null(c.Run(() => Game.instance));
        // Twenty attempts in 60 seconds means one at least every 3 seconds on average.
        if (!cancel) Assert.True(r.Attempts >= 20, $"only {r.Attempts} attempts in a minute");

        ((InMemoryTransport)c.Transport).Heal();
        // The same reconnector leaves GAVE_UP and starts again, and the host still hands Ben back
        // after the longer absence.
        Assert.True(c.Run(r.Retry));
        Assert.True(t.H.AdvanceUntil(() => r.State == Reconnector.Phase.REJOINED, 10), $"retry did not rejoin: {r.State}");
        t.H.Advance(1);
        t.H.Settle();
        Assert.Equal(c.Network.LocalPeer!.Index, t.PlayerNamed(t.Host, "Ben").ViewId.OwnerIndex);
        t.AssertSameEverywhere();
    }

    [Fact]
    public void WithTheOptionOffTheHostKeepsTheReturningDevicesPlayers()
    {
        var (t, c, r) = Playing();
        using var _ = t;
        // Set on the host's game before the cut, since the host decides who gets the players. The
        // other tests don't touch the option and see Ben return.
        t.Host.Run(() => t.GameOn(t.Host).giveReturningDevicesTheirPlayers = false);
        Cut(t, c);
        Assert.True(t.H.AdvanceUntil(() => r.IsReconnecting, 5));
        t.H.Advance(1);
        ((InMemoryTransport)c.Transport).Heal();
        Assert.True(t.H.AdvanceUntil(() => r.State == Reconnector.Phase.REJOINED, 10));
        t.H.Advance(1);
        t.H.Settle();
        // The client is connected again, yet Ben stays with the host's device, which took him over
        // during the absence.
        Assert.True(t.PlayerNamed(t.Host, "Ben").device!.isServer);
        t.AssertSameEverywhere();
    }

    /// <summary>Over sockets timeouts run in real time: frames go on (virtual time with them) until it holds.</summary>
    private static bool WithinRealSeconds(HandoverTable t, Func<bool> condition, double seconds)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The condition is tested before the clock, so one that already holds succeeds at
            // once, and the limit is only looked at between frames.
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            t.H.Advance(0.05);
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void OverSocketsACutDeviceComesBackWithItsPlayers()
    {
        var (t, c, r) = Playing(MultiDeviceHarness.Transport.LiteNetLib);
        using var _ = t;
        var transport = (LiteNetLibTransport)c.Transport;
        transport.Cut();
        // Each end finds out about the cut by itself, so both are awaited: the client starts
        // reconnecting, and the host's device list shrinks to the host alone.
        Assert.True(WithinRealSeconds(t, () => r.IsReconnecting && t.GameOn(t.Host).devices.Count == 1, 15), "the cut went unnoticed");
        Assert.True(t.Host.Run(() => t.PlayerNamed(t.Host, "Ben").device!.isServer));
        Assert.NotNull(t.Host.Run(() => t.GameOn(t.Host).AwaySeconds(t.PlayerNamed(t.Host, "Ben"))));
        transport.Heal();
        Assert.True(WithinRealSeconds(t, () => r.State == Reconnector.Phase.REJOINED, 20), $"not back: {r.State} after {r.Attempts} attempts");
        // Ben's return is waited for separately, as his new owner index may reach the host's game
        // after the client has reported REJOINED.
        Assert.True(WithinRealSeconds(t, () => c.Network.LocalPeer is { } me && t.PlayerNamed(t.Host, "Ben").ViewId.OwnerIndex == me.Index, 10), "Ben did not come back");
        t.H.Settle();
        t.AssertSameEverywhere();
        t.H.AssertDigestsEqual();
    }

    [Fact]
    public void OverSocketsADeviceThatFreezesUnderTheTimeoutNoticesNothing()
    {
        var (t, c, r) = Playing(MultiDeviceHarness.Transport.LiteNetLib);
        using var _ = t;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The client's frame loop stands still for well under the timeout; the host plays on.
        while (watch.Elapsed.TotalMilliseconds < MultiDeviceHarness.SocketDisconnectTimeoutMs / 2.0)
        {
            // Only the host is stepped; advancing the whole table would run the client's frames
            // too and undo the freeze.
            t.Host.Step();
            Thread.Sleep(10);
        }
        t.H.Advance(1);
        t.H.Settle();
        // IDLE, and not REJOINED, shows that no reconnection took place, and the host still counts
        // two devices.
        Assert.Equal(Reconnector.Phase.IDLE, r.State);
        Assert.True(c.Network.IsConnected);
        Assert.Equal(2, t.GameOn(t.Host).devices.Count);
        Assert.DoesNotContain(Notification.DEVICE_DISCONNECTED, t.Watch[t.Host].Notifications);
    }
}
