/*
 * Checks how a connection is opened, refused and listed between devices. Most tests let the
 * harness build a host and clients, change one thing, call ConnectTo or Connect, and settle before
 * looking at the outcome. A device from AddDevice is not yet connected, which leaves room to alter
 * its settings or subscribe to events first. The last test goes below the device layer and drives
 * a bare transport with its own handler.
 */
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

public class HandshakeTests : IDisposable
{
    private readonly MultiDeviceHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData("version", "network protocol version 1, this device uses version 2")]
    [InlineData("key", "did not accept this device's connect key")]
    public void AMismatchedClientIsRefusedWithAReasonAndTheHostGoesOn(string what, string reasonPart)
    {
        var host = _h.AddHost();
        var ok = _h.AddClient();
        var bad = _h.AddDevice("bad");
        // Only one setting differs per row, so the refusal text can be tied to a single cause.
        if (what == "version") bad.Network.ProtocolVersion = "2";
        else bad.Network.ConnectKey = "other";
        var refusals = new List<string>();
        // Both listeners are attached before ConnectTo, so that no event is missed; Assert.Single
        // below also fails if the refusal is reported twice.
        bad.Network.ConnectFailed += refusals.Add;
        var joined = 0;
        host.Network.DeviceConnected += _ => joined++;
        bad.ConnectTo(host);
        _h.Settle();

        Assert.Contains(reasonPart, Assert.Single(refusals));
        Assert.False(bad.Network.IsConnected);
        Assert.Equal(0, joined);
        // The host and ok make two; the refused device never enters the list.
        Assert.Equal(2, host.Network.Peers.Count);
        // A call that still reaches ok shows that the refusal did not disturb the running game.
        var p = ReplicationTests.Make(host);
        host.Run(() => p.Send("Set", Delivery.ALL, 1));
        _h.Settle();
        Assert.Equal(1, ReplicationTests.On(ok, p).Value);
        Assert.Empty(bad.Network.Objects);
    }

    [Fact]
    public void TheHostRefusesConnectionsBeyondItsMaximumAndTakesOneWhenASeatFrees()
    {
        // The limit counts clients and not the host: two clients fit beside it, and the third is
        // turned away.
        _h.AddHost(maxConnections: 2);
        var a = _h.AddClient();
        _h.AddClient();
        var third = _h.AddDevice("third");
        third.ConnectTo(_h.Host!);
        _h.Settle();
        Assert.Equal("The game is full.", third.LastConnectFailure);

        a.Run(() => a.Network.Disconnect());
        // The host has to see the departure before the retry, or the seat would still be taken.
        _h.Settle();
        third.ConnectTo(_h.Host!);
        _h.Settle();
        Assert.True(third.Network.IsConnected);
        // The refused attempt used up no index: the two clients had 1 and 2, so the next one given
        // is 3.
        Assert.Equal(3, third.Network.LocalPeer!.Index);   // indexes are never reused within a game (a had 1)
    }

    [Fact]
    public void ConnectingWhereNoGameRunsFails()
    {
        var lone = _h.AddDevice("lone");
        lone.Run(() => lone.Network.Connect("10.9.9.9", 33333));
        _h.Settle();
        Assert.Contains("No game answers", lone.LastConnectFailure);
        Assert.False(lone.Network.IsConnected);
    }

    [Fact]
    public void PeersKnowEachOtherWithGuidsAndAddresses()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        Assert.Equal(new[] { 0, 1, 2 }, c2.Network.Peers.Select(p => p.Index));
        Assert.Equal(new[] { "guid-host", "guid-client1", "guid-client2" }, c1.Network.Peers.Select(p => p.Guid));
        Assert.Equal(new[] { "guid-host", "guid-client1", "guid-client2" }, host.Network.Peers.Select(p => p.Guid));
        Assert.Equal("10.0.0.1", c1.Network.FindPeer(0)!.Address);
        Assert.True(c1.Network.FindPeer(0)!.IsHost);
        Assert.Equal(((InMemoryTransport)c1.Transport).Address, host.Network.FindPeer(1)!.Address);
        // The local peer is the very entry in the list, not an equal copy.
        Assert.Same(c1.Network.LocalPeer, c1.Network.FindPeer(1));
        c1.Run(() => c1.Network.Disconnect());
        _h.Settle();
        // The others keep their indexes when device 1 leaves, so the list has a gap.
        Assert.Equal(new[] { 0, 2 }, c2.Network.Peers.Select(p => p.Index));
    }

    [Fact]
    public void HelloThatCannotBeReadIsRefused()
    {
        var host = _h.AddHost();
        var raw = _h.Network.CreateTransport();
        var events = new RecordingHandler();
        // This transport belongs to no test device, so the loop below polls it by hand while
        // moving the harness clock 20 steps of 1 ms.
        raw.Connect(((InMemoryTransport)host.Transport).Address, host.Network.Port, [1, 2, 3, 4, 5, 6]);
        for (var i = 0; i < 20; i++)
        {
            _h.Clock.Advance(0.001);
            _h.StepAll();
            raw.Poll(events);
        }
        Assert.Contains("could not read", events.Closed);
        Assert.Equal(1, host.Network.Peers.Count);
    }

    /// <summary>
    /// Keeps only the closing text: Closed stays empty until OnDisconnected joins the reason with
    /// the data read as UTF-8, so the test finds the refusal in either part.
    /// </summary>
    private sealed class RecordingHandler : ITransportHandler
    {
        public string Closed = "";
        public byte[]? OnConnectRequest(string address, int port, ReadOnlySpan<byte> hello) => null;
        public void OnConnected(int connection, string address, int port, ReadOnlySpan<byte> hello) { }
        public void OnData(int connection, ReadOnlySpan<byte> packet) { }
        public void OnDisconnected(int connection, string reason, ReadOnlySpan<byte> data) =>
            Closed = reason + " " + System.Text.Encoding.UTF8.GetString(data);
    }
}
