using System.Net;
using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using LiteNetLib;

namespace Lastlight.Bench.Replication;

/// <summary>
/// One remote call from the host to a client whose handler answers with a call back to the host,
/// over LiteNetLib on 127.0.0.1: the time from the host's send until the answer has run on the host.
/// The baseline is the same ping and answer with bare LiteNetLib managers (no replication layer).
/// </summary>
[MedianColumn]
public class RemoteCallRoundTripBenchmark
{
    private DeviceRuntime _host = null!, _client = null!;
    private BenchProbe _probe = null!;
    private Peer _clientPeer = null!;
    private int _seq;
    private LiteNetManager _rawServer = null!, _rawClient = null!;
    private LiteNetPeer _rawToClient = null!;
    private int _rawPong;

    [GlobalSetup]
    public void Setup()
    {
        var clock = new RealClock();
        _host = BenchDevices.Host(BenchDevices.Loopback(), clock);
        // Thousands of answers a second are this benchmark's point, not a flood: the host's per-client
        // limits would start dropping them and the wait below would never end.
        _host.Network.MaxFramesPerSecondPerClient = 0;
        _host.Network.MaxBytesPerSecondPerClient = 0;
        _client = BenchDevices.Client("client", BenchDevices.Loopback(), clock);
        _client.Network.Connect("127.0.0.1", _host.Network.Port);
        BenchDevices.PollUntil(() => _client.Network.IsConnected, null, _host, _client);
        _probe = _host.Run(() => _host.Network.Instantiate<BenchProbe>(BenchProbe.Template));
        BenchDevices.PollUntil(() => _client.Network.Find(_probe.ViewId) is not null, null, _host, _client);
        _clientPeer = _host.Network.FindPeer(1)!;

        var serverEvents = new EventBasedLiteNetListener();
        var clientEvents = new EventBasedLiteNetListener();
        serverEvents.ConnectionRequestEvent += r => r.Accept();
        serverEvents.NetworkReceiveEvent += (_, reader, _) => { _rawPong = reader.GetInt(); };
        clientEvents.NetworkReceiveEvent += (peer, reader, _) =>
        {
            var n = reader.GetInt();
            peer.Send(BitConverter.GetBytes(n), DeliveryMethod.ReliableOrdered);
            _rawClient.TriggerUpdate();
        };
        _rawServer = new LiteNetManager(serverEvents) { IPv6Enabled = false, UpdateTime = 5 };
        _rawClient = new LiteNetManager(clientEvents) { IPv6Enabled = false, UpdateTime = 5 };
        _rawServer.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _rawClient.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
        _rawClient.Connect(new IPEndPoint(IPAddress.Loopback, _rawServer.LocalPort), "");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (_rawServer.FirstPeer is null || _rawServer.FirstPeer.ConnectionState != ConnectionState.Connected)
        {
            _rawServer.PollEvents();
            _rawClient.PollEvents();
            if (DateTime.UtcNow > until) throw new TimeoutException("Raw LiteNetLib did not connect.");
        }
        _rawToClient = _rawServer.FirstPeer;
    }

    [Benchmark(Baseline = true)]
    public int BareLiteNetLib()
    {
        var n = ++_seq;
        _rawToClient.Send(BitConverter.GetBytes(n), DeliveryMethod.ReliableOrdered);
        _rawServer.TriggerUpdate();
        while (_rawPong != n)
        {
            _rawClient.PollEvents();
            _rawServer.PollEvents();
        }
        return n;
    }

    [Benchmark]
    public int HostToClientAndBack()
    {
        var n = ++_seq;
        BenchProbe.Ping.SendTo(_probe, _clientPeer, n);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (_probe.LastPong != n)
        {
            _client.Network.Poll();
            _host.Network.Poll();
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start) > TimeSpan.FromSeconds(10))
                throw new TimeoutException($"no answer to ping {n}; the client is {(_client.Network.IsConnected ? "connected" : "gone")}");
        }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Network.Disconnect();
        _host.Network.Disconnect();
        _rawClient.Stop();
        _rawServer.Stop();
    }
}
