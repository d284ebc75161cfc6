using System.Net;
using System.Net.Sockets;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>What only real sockets can show: ports, timeouts, stray datagrams.</summary>
public class LiteNetLibTransportTests : IDisposable
{
    private readonly MultiDeviceHarness _h = new(MultiDeviceHarness.Transport.LiteNetLib);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void ASecondHostOnABusyPortIsRefused()
    {
        var host = _h.AddHost();
        var second = _h.AddDevice("second");
        Assert.False(second.Run(() => second.Network.Host(host.Network.Port, 5)));
        Assert.False(second.Network.IsHost);
        Assert.Contains(second.Logs.Lines, l => l.Message.Contains("in use"));
    }

    [Fact]
    public void ConnectingWhereNothingListensFailsAfterTheRetries()
    {
        var lone = _h.AddDevice("lone");
        ((LiteNetLibTransport)lone.Transport).MaxConnectAttempts = 2;
        // A socket that holds the port for the whole test and never answers: a port merely found free
        // and closed again could be handed to a game of a test running alongside, which would accept.
        using var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        lone.Run(() => lone.Network.Connect("127.0.0.1", port));
        _h.SettleUntil(() => lone.LastConnectFailure is not null);
        Assert.Equal("No game answers at that address.", lone.LastConnectFailure);
        Assert.False(lone.Network.IsConnected);
    }

    [Fact]
    public void AnIdleConnectionOutlivesItsTimeout()
    {
        // A timeout shorter than LiteNetLib's own keep-alive interval: only keep-alives sent often
        // enough for the timeout keep a connection over which nobody has anything to say.
        var host = _h.AddDevice("host");
        var client = _h.AddDevice("client");
        foreach (var d in new[] { host, client }) ((LiteNetLibTransport)d.Transport).DisconnectTimeoutMs = 600;
        Assert.True(host.Run(() => host.Network.Host(0, 5)));
        client.ConnectTo(host);
        _h.SettleUntil(() => client.Network.IsConnected || client.LastConnectFailure is not null);
        Assert.True(client.Network.IsConnected, client.LastConnectFailure);

        // Real time must pass over sockets; the devices keep polling as frames would.
        var idle = System.Diagnostics.Stopwatch.StartNew();
        while (idle.Elapsed < TimeSpan.FromSeconds(2) && client.Network.IsConnected)
        {
            _h.StepAll();
            Thread.Yield();
        }

        Assert.True(client.Network.IsConnected, $"the idle connection was closed: {client.LastHostLost}");
        Assert.Single(host.Network.Peers, p => !p.IsHost);
    }

    [Fact]
    public void AClientThatVanishesIsDroppedAfterTheTimeoutWithItsObjects()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var p = ReplicationTests.Make(c1);
        _h.Settle();
        Assert.NotNull(c2.Find<Probe>(p.ViewId));
        var dropped = false;
        host.Network.DeviceDisconnected += _ => dropped = true;
        _h.Kill(c1);
        _h.SettleUntil(() => dropped);
        _h.Settle();
        // c2 stayed in the game through the quiet wait: its objects are gone because the host removed
        // them, not because it lost the host as well.
        Assert.True(c2.Network.IsConnected, $"c2 lost the host: {c2.LastHostLost}");
        Assert.Equal(new[] { 0, 2 }, host.Network.Peers.Select(x => x.Index));
        Assert.Null(host.Find<Probe>(p.ViewId));
        Assert.Null(c2.Find<Probe>(p.ViewId));
    }

    [Fact]
    public void AClientLosesTheHostWhenTheHostVanishes()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        ReplicationTests.Make(host);
        _h.Settle();
        _h.Kill(host);
        _h.SettleUntil(() => c1.LastHostLost is not null);
        Assert.Equal("The connection timed out.", c1.LastHostLost);
        Assert.Empty(c1.Network.Objects);
    }

    [Fact]
    public void PeersSeeLoopbackAddresses()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        Assert.Equal("127.0.0.1", host.Network.FindPeer(1)!.Address);
        Assert.Equal("127.0.0.1", c1.Network.FindPeer(0)!.Address);
        Assert.Equal(host.Network.Port, c1.Network.FindPeer(0)!.Port);
        Assert.NotEqual(0, host.Network.FindPeer(1)!.Port);
    }
}
