using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Lastlight.Net;
using Lastlight.Platform.Discovery;

namespace Lastlight.Tests.Discovery;

/// <summary>
/// Discovery over real UDP sockets, broadcasting on the loopback network only (127.255.255.255).
/// Each test uses its own port so parallel runs on one machine do not hear each other.
/// </summary>
public class RealSocketTests
{
    private static readonly IPAddress LoopbackBroadcast = IPAddress.Parse("127.255.255.255");
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);
    private static readonly ConcurrentBag<Socket> Reservations = [];

    /// <summary>
    /// A port no other program on this machine is using: the system picks a free one for a socket
    /// that stays open for the rest of the run, so the system hands that port to nobody else. It is
    /// bound before it allows sharing: bound as shared, the system may pick a port another shared
    /// socket holds already (say, the reservation of a test run alongside). Allowed afterwards, it
    /// lets our own listeners join.
    /// </summary>
    private static int FreshPort()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        s.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        Reservations.Add(s);
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    [Fact]
    public void TwoListenersOnOnePortBothReceiveABroadcast()
    {
        int port = FreshPort();
        var a = new BlockingCollection<DiscoveryDatagram>();
        var b = new BlockingCollection<DiscoveryDatagram>();
        using var la = UdpDiscoverySocket.CreateListener(port);
        using var lb = UdpDiscoverySocket.CreateListener(port);
        la.StartReceiving(a.Add);
        lb.StartReceiving(b.Add);
        using var sender = UdpDiscoverySocket.CreateBroadcaster();

        var big = new byte[60_000];
        big.AsSpan().Fill((byte)'x');
        sender.SendTo("hello"u8, new IPEndPoint(LoopbackBroadcast, port));
        sender.SendTo(big, new IPEndPoint(LoopbackBroadcast, port));

        foreach (var q in new[] { a, b })
        {
            Assert.True(q.TryTake(out var first, Timeout));
            Assert.Equal("hello"u8.ToArray(), first!.Payload);
            Assert.Equal(IPAddress.Loopback, first.Sender.Address);
            // A big datagram arrives whole, so the reader judges its real size.
            Assert.True(q.TryTake(out var second, Timeout));
            Assert.Equal(60_000, second!.Payload.Length);
        }
    }

    [Fact]
    public void AClosedSocketStopsReceivingAndRefusesToSend()
    {
        int port = FreshPort();
        var got = new BlockingCollection<DiscoveryDatagram>();
        var listener = UdpDiscoverySocket.CreateListener(port);
        listener.StartReceiving(got.Add);
        listener.Dispose();
        Assert.True(listener.IsClosed);
        Assert.Throws<ObjectDisposedException>(() => listener.SendTo("x"u8, new IPEndPoint(LoopbackBroadcast, port)));

        // The port is free again for the next listener.
        using var again = UdpDiscoverySocket.CreateListener(port);
        again.StartReceiving(got.Add);
        using var sender = UdpDiscoverySocket.CreateBroadcaster();
        sender.SendTo("after"u8, new IPEndPoint(LoopbackBroadcast, port));
        Assert.True(got.TryTake(out var d, Timeout));
        Assert.Equal("after"u8.ToArray(), d!.Payload);
    }

    [Fact]
    public void AHostIsHeardByTwoListenersAndDisappearsAfterItStops()
    {
        var discovery = new DiscoverySettings { BroadcastAddress = LoopbackBroadcast, Port = FreshPort() };
        var rig = new DiscoveryRig();
        var name = "Host-" + Guid.NewGuid().ToString("N")[..8];
        var host = rig.Add(name, "127.0.0.1", discovery: discovery, sockets: new UdpDiscoverySocketFactory());
        var sa = new SignallingSocketFactory(new UdpDiscoverySocketFactory());
        var sb = new SignallingSocketFactory(new UdpDiscoverySocketFactory());
        var a = rig.Add("Ann", "127.0.0.1", discovery: discovery, sockets: sa);
        var b = rig.Add("Bob", "127.0.0.1", discovery: discovery, sockets: sb);
        a.Do(NetworkManager.StartPolling);
        b.Do(NetworkManager.StartPolling);
        host.Endpoint.BusyPorts.Add(33333);
        host.Do(NetworkManager.StartServer);
        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));

        rig.Run(0.6); // the first broadcast goes out
        foreach (var (d, s) in new[] { (a, sa), (b, sb) })
        {
            Assert.True(s.WaitFor(() => d.Servers.Any(x => x.deviceName == name), Timeout), "the broadcast was not heard");
            var server = d.Servers.Single(x => x.deviceName == name);
            Assert.Equal(("127.0.0.1", 33334, "Lobby", true), (server.ipAddress, server.remotePort, server.gameStatus, server.isSupportedVersion));
        }

        host.Do(NetworkManager.StopBroadcasting);
        host.Do(() => NetworkManager.StartBroadcasting("In Game"));
        rig.Run(0.6);
        Assert.True(sa.WaitFor(() => a.Servers.Any(x => x.deviceName == name && x.gameStatus == "In Game"), Timeout));
        Assert.Single(a.Servers, x => x.deviceName == name);

        host.Do(NetworkManager.StopServer);
        rig.Run(12.1);
        Assert.DoesNotContain(a.Servers, x => x.deviceName == name);
        Assert.DoesNotContain(b.Servers, x => x.deviceName == name);
    }

    [Fact]
    public void AFloodOfJunkOnTheRealSocketIsReportedOnceAndARealHostIsStillHeard()
    {
        var discovery = new DiscoverySettings { BroadcastAddress = LoopbackBroadcast, Port = FreshPort() };
        var rig = new DiscoveryRig();
        var signal = new SignallingSocketFactory(new UdpDiscoverySocketFactory());
        var joiner = rig.Add("Bob", "127.0.0.1", discovery: discovery, sockets: signal);
        joiner.Do(NetworkManager.StartPolling);
        using var sender = UdpDiscoverySocket.CreateBroadcaster();
        var to = discovery.Destination;
        var junk = new byte[300];
        new Random(5).NextBytes(junk);
        for (int i = 0; i < 5000; i++) sender.SendTo(i % 2 == 0 ? junk : "no:colons:enough"u8, to);

        var name = "Flooded-" + Guid.NewGuid().ToString("N")[..8];
        var good = System.Text.Encoding.ASCII.GetBytes($"{name}:Lobby:1.4.2:33333");
        // The kernel may drop some of a flood; the real announcement is repeated, as a host does.
        bool heard = false;
        for (int attempt = 0; attempt < 20 && !heard; attempt++)
        {
            sender.SendTo(good, to);
            heard = signal.WaitFor(() => joiner.Servers.Any(x => x.deviceName == name), TimeSpan.FromMilliseconds(250));
        }

        Assert.True(heard, "the real announcement was not heard after the flood");
        Assert.Single(joiner.Servers, x => x.deviceName == name);
        // The virtual clock stands still, so all the junk falls within one second: one report.
        Assert.Equal(1, joiner.Count("Bad server data received"));
    }
}
