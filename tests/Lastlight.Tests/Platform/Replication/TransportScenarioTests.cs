/*
 * Runs the same replication scenarios on each transport kind by building a MultiDeviceHarness per
 * case. A test adds the host before the clients, because sender numbers in the expected text
 * follow that order: host 0, then c1 as 1 and c2 as 2. Sends go through a device's Run, and a
 * settle lets them reach the others before On picks out a given device's own copy of a probe for
 * checking. Devices that join late show what was buffered, as opposed to what was only delivered
 * live.
 */
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using Kind = Lastlight.Tests.Support.MultiDeviceHarness.Transport;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>The core replication promises, over the in-memory network and over real UDP sockets on 127.0.0.1.</summary>
public class TransportScenarioTests
{

    private static Probe Make(TestDevice d) => ReplicationTests.Make(d);
    private static Probe On(TestDevice d, Probe p) => ReplicationTests.On(d, p);

    [Theory]
    [InlineData(Kind.InMemory)]
    [InlineData(Kind.LiteNetLib)]
    public void LateDeviceGetsBufferedCallsAndCreationsInOrderButNoEarlierAllCalls(Kind kind)
    {
        using var h = new MultiDeviceHarness(kind);
        var host = h.AddHost();
        var c1 = h.AddClient();
        var c2 = h.AddClient();
        var a = Make(host);
        h.Settle();
        host.Run(() => a.Send("Note", Delivery.ALL_BUFFERED, "host", 1));
        // Not buffered: live devices run it, but "host:2" must be missing from the late device's
        // list, as must "c1:5" below.
        host.Run(() => a.Send("Note", Delivery.ALL, "host", 2));
        h.Settle();
        var b = Make(c1);
        c1.Run(() => b.Send("Note", Delivery.ALL_BUFFERED, "c1", 3));
        // c1 calls on the host's object, so buffering has to work for a sender that did not create
        // the probe.
        c1.Run(() => On(c1, a).Send("Note", Delivery.ALL_BUFFERED, "c1", 4));
        c1.Run(() => On(c1, a).Send("Note", Delivery.OTHERS, "c1", 5));
        h.Settle();
        // Passes b by its id, so b must already exist wherever the call runs. The settle above
        // brings b to c2, and on the late device b's creation has to be replayed before this call.
        c2.Run(() => On(c2, a).Send("Link", Delivery.ALL_BUFFERED, b.ViewId));
        h.Settle();

        // The checks follow with no settle, so they rely on AddClient returning only after the
        // backlog has been applied.
        var late = h.AddClient("late");
        Assert.Equal(new[] { "host:1 from 0", "c1:4 from 1", $"Link {b.ViewId} from 2" }, On(late, a).Calls);
        Assert.Same(On(late, b), On(late, a).Linked);
        Assert.Equal(new[] { "c1:3 from 1" }, On(late, b).Calls);
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(Kind.InMemory)]
    [InlineData(Kind.LiteNetLib)]
    public void RemovedBufferedCallsAreNotReplayed(Kind kind)
    {
        using var h = new MultiDeviceHarness(kind);
        var host = h.AddHost();
        var c1 = h.AddClient();
        var p = Make(c1);
        c1.Run(() => p.Send("Set", Delivery.ALL_BUFFERED, 1));
        c1.Run(() => p.Send("Set", Delivery.ALL_BUFFERED, 2));
        h.Settle();
        c1.Run(() => c1.Network.RemoveBufferedCalls(p.ViewId));
        // Sent with no settle after the removal, so the removal must take effect between calls 2
        // and 3 and must not swallow the later one.
        c1.Run(() => p.Send("Set", Delivery.ALL_BUFFERED, 3));
        h.Settle();
        var late = h.AddClient("late");
        Assert.Equal(new[] { "Set 3 from 1" }, On(late, p).Calls);
        // Removal affects only replay: the host ran the calls live and ends on the last value.
        Assert.Equal(3, On(host, p).Value);
    }

    [Theory]
    [InlineData(Kind.InMemory)]
    [InlineData(Kind.LiteNetLib)]
    public void EachSendersOrderHoldsEverywhereAndAllRunsBeforeSendReturns(Kind kind)
    {
        using var h = new MultiDeviceHarness(kind, jitter: 0.01);
        var host = h.AddHost();
        var c1 = h.AddClient();
        var c2 = h.AddClient();
        var devices = new[] { host, c1, c2 };
        var p = Make(host);
        h.Settle();
        for (var i = 0; i < 100; i++)
            foreach (var d in devices)
            {
                var local = On(d, p);
                // Reads Value in the same Run as the send, with no step between, so it equals i
                // only if ALL runs locally before Send returns.
                var applied = d.Run(() => { local.Send("Set", Delivery.ALL, i); return local.Value; });
                Assert.Equal(i, applied);
                d.Run(() => local.Send("Note", Delivery.ALL, d.Name, i));
                // Stepping in every tenth round only lets calls from the three senders pile up and
                // overlap.
                if (i % 10 == 0) d.Step();
            }
        h.Settle();
        foreach (var d in devices)
            foreach (var sender in devices)
            {
                // "c1:7 from 1" splits on ':' and ' ' into c1, 7, from, 1, so element 1 is the
                // number. Filtering by sender checks each sender's own order and leaves the
                // interleaving between senders open.
                var seq = On(d, p).Calls.Where(c => c.StartsWith(sender.Name + ":")).Select(c => int.Parse(c.Split(':', ' ')[1]));
                Assert.Equal(Enumerable.Range(0, 100), seq);
            }
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(Kind.InMemory)]
    [InlineData(Kind.LiteNetLib)]
    public void ADisconnectedClientsObjectsVanishEverywhere(Kind kind)
    {
        using var h = new MultiDeviceHarness(kind);
        var host = h.AddHost();
        var c1 = h.AddClient();
        var c2 = h.AddClient();
        var mine = Make(c1);
        // Belongs to c2, as a control: it must survive when c1's objects go.
        var kept = Make(c2);
        c1.Run(() => mine.Send("Set", Delivery.ALL_BUFFERED, 5));
        h.Settle();
        Assert.NotNull(c2.Find<Probe>(mine.ViewId));
        var dropped = new List<int>();
        host.Network.DeviceDisconnected += peer => dropped.Add(peer.Index);
        c1.Run(() => c1.Network.Disconnect());
        // Waits for the host to notice the loss first; the settle after it lets the removal reach
        // c2.
        h.SettleUntil(() => dropped.Count == 1);
        h.Settle();
        Assert.Equal(new[] { 1 }, dropped);
        Assert.Null(host.Find<Probe>(mine.ViewId));
        Assert.Null(c2.Find<Probe>(mine.ViewId));
        Assert.NotNull(c2.Find<Probe>(kept.ViewId));
        var late = h.AddClient("late");
        // A late joiner must not get the creation or the buffered Set of the departed client back.
        Assert.Null(late.Find<Probe>(mine.ViewId));
        Assert.NotNull(late.Find<Probe>(kept.ViewId));
        h.AssertDigestsEqual();
    }

    [Theory]
    [InlineData(Kind.InMemory)]
    [InlineData(Kind.LiteNetLib)]
    public void AWrongConnectKeyIsRefusedWithItsReason(Kind kind)
    {
        using var h = new MultiDeviceHarness(kind);
        var host = h.AddHost();
        // AddDevice leaves the device unconnected, so the key can be changed before ConnectTo uses
        // it.
        var bad = h.AddDevice("bad");
        bad.Network.ConnectKey = "not-the-key";
        bad.ConnectTo(host);
        h.SettleUntil(() => bad.LastConnectFailure is not null);
        Assert.Equal("The game did not accept this device's connect key.", bad.LastConnectFailure);
        // One entry remains although no client was accepted, so the refused device was not added
        // as a second peer.
        Assert.Single(host.Network.Peers);
    }
}
