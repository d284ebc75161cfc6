using System.Diagnostics;
using System.Net;
using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using LiteNetLib;

namespace Lastlight.Bench.Replication;

/// <summary>
/// A device joins a game whose host has buffered <see cref="Calls"/> calls of a players' turn (the mix of
/// <see cref="TurnCalls"/>): from Connect until the late device has applied them all (its Connected event),
/// over LiteNetLib on 127.0.0.1 and over the in-memory network (no delay: the layer's own cost). The
/// baseline is bare LiteNetLib doing the least such a join needs: a new client connects to a listening
/// manager, which sends it the same bytes in the same packet sizes, reliable and ordered, until the client
/// has them all. Each iteration is one join.
/// </summary>
[MedianColumn]
public class BufferedReplayBenchmark
{
    /// <summary>The packet size the host's outbox fills before it flushes (its flush threshold).</summary>
    private const int PacketBytes = 60 * 1024;

    [Params(1_000, 10_000, 100_000)]
    public int Calls;

    private VirtualClock _clock = null!;
    private InMemoryNetwork _net = null!;
    private DeviceRuntime _memHost = null!, _lnlHost = null!;
    private BenchProbe _memProbe = null!, _lnlProbe = null!;
    private DeviceRuntime? _joiner;
    private int _round;
    private byte[] _payload = [];
    private LiteNetManager _rawServer = null!;
    private LiteNetManager? _rawClient;
    private long _rawReceived;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new VirtualClock();
        _net = new InMemoryNetwork(_clock, latency: 0, jitter: 0);
        _memHost = BenchDevices.Host(_net.CreateTransport("10.0.0.1"), _clock);
        _memProbe = Fill(_memHost, Calls);
        var counting = new ByteCountingTransport(BenchDevices.Loopback());
        _lnlHost = BenchDevices.Host(counting, new RealClock());
        _lnlProbe = Fill(_lnlHost, Calls);

        // What one join puts on the wire, measured once; the bare baseline sends that many bytes.
        _joiner = BenchDevices.Client("measure", BenchDevices.Loopback(), new RealClock());
        counting.Bytes = 0;
        LiteNetLib();
        _payload = new byte[counting.Bytes];
        new Random(1).NextBytes(_payload);
        Cleanup();
        Console.WriteLine($"// replay of {Calls} buffered calls: {_payload.Length} bytes from the host");

        var serverEvents = new EventBasedLiteNetListener();
        serverEvents.ConnectionRequestEvent += r => r.Accept();
        serverEvents.PeerConnectedEvent += peer =>
        {
            for (int at = 0; at < _payload.Length; at += PacketBytes)
                peer.Send(_payload, at, Math.Min(PacketBytes, _payload.Length - at), DeliveryMethod.ReliableOrdered);
            _rawServer.TriggerUpdate();
        };
        _rawServer = new LiteNetManager(serverEvents) { IPv6Enabled = false, UpdateTime = 5 };
        if (!_rawServer.Start(IPAddress.Loopback, IPAddress.IPv6None, 0)) throw new InvalidOperationException("bare LiteNetLib cannot listen");
    }

    private static BenchProbe Fill(DeviceRuntime host, int calls) => host.Run(() =>
    {
        var p = host.Network.Instantiate<BenchProbe>(BenchProbe.Template);
        for (var i = 0; p.Received < calls; i++) p.Calls.Send(p, i);
        if (host.Network.BufferedCount != p.Received + 1) throw new InvalidOperationException($"Buffer not filled: {host.Network.BufferedCount}.");
        return p;
    });

    [IterationSetup(Target = nameof(InMemory))]
    public void SetupInMemory() => _joiner = BenchDevices.Client($"late{++_round}", _net.CreateTransport(), _clock);

    [IterationSetup(Target = nameof(LiteNetLib))]
    public void SetupLiteNetLib() => _joiner = BenchDevices.Client($"late{++_round}", BenchDevices.Loopback(), new RealClock());

    [IterationSetup(Target = nameof(BareLiteNetLib))]
    public void SetupBare()
    {
        _rawReceived = 0;
        var events = new EventBasedLiteNetListener();
        events.NetworkReceiveEvent += (_, reader, _) =>
        {
            _rawReceived += reader.AvailableBytes;
            reader.Recycle();
        };
        _rawClient = new LiteNetManager(events) { IPv6Enabled = false, UpdateTime = 5 };
        _rawClient.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
    }

    [Benchmark(Baseline = true)]
    public long BareLiteNetLib()
    {
        var client = _rawClient!;
        client.Connect(new IPEndPoint(IPAddress.Loopback, _rawServer.LocalPort), "");
        var watch = Stopwatch.StartNew();
        while (_rawReceived < _payload.Length)
        {
            _rawServer.PollEvents();
            client.PollEvents();
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("bare LiteNetLib did not deliver");
        }
        return _rawReceived;
    }

    [Benchmark]
    public int LiteNetLib() => Join(_lnlHost, _lnlProbe, "127.0.0.1", _lnlHost.Network.Port);

    [Benchmark]
    public int InMemory() => Join(_memHost, _memProbe, "10.0.0.1", _memHost.Network.Port);

    private int Join(DeviceRuntime host, BenchProbe probe, string address, int port)
    {
        var joiner = _joiner!;
        joiner.Run(() => joiner.Network.Connect(address, port));
        BenchDevices.PollUntil(() => joiner.Network.IsConnected, null, host, joiner);
        var copy = (BenchProbe)joiner.Network.Find(probe.ViewId)!;
        if (copy.Received != probe.Received || copy.Checksum != probe.Checksum) throw new InvalidOperationException($"Replay incomplete: {copy.Received} of {probe.Received}.");
        return copy.Received;
    }

    [IterationCleanup(Targets = [nameof(InMemory), nameof(LiteNetLib)])]
    public void Cleanup()
    {
        var joiner = _joiner!;
        joiner.Network.Disconnect();
        // Let the hosts see the departure so their peer lists do not grow across iterations.
        BenchDevices.PollUntil(() => _memHost.Network.Peers.Count == 1 && _lnlHost.Network.Peers.Count == 1, null, _memHost, _lnlHost);
        joiner.Network.Transport.Dispose();
        _joiner = null;
    }

    [IterationCleanup(Target = nameof(BareLiteNetLib))]
    public void CleanupBare()
    {
        _rawClient!.Stop();
        var watch = Stopwatch.StartNew();
        while (_rawServer.ConnectedPeersCount > 0 && watch.Elapsed < TimeSpan.FromSeconds(10)) _rawServer.PollEvents();
        _rawClient = null;
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        _memHost.Network.Disconnect();
        _lnlHost.Network.Disconnect();
        _rawServer?.Stop();
    }

    /// <summary>Counts the bytes the host sends.</summary>
    private sealed class ByteCountingTransport(ITransport inner) : ITransport
    {
        public long Bytes;
        public bool Listen(int port) => inner.Listen(port);
        public int LocalPort => inner.LocalPort;
        public void Connect(string address, int port, ReadOnlySpan<byte> hello) => inner.Connect(address, port, hello);
        public void Send(int connection, ReadOnlySpan<byte> packet)
        {
            Bytes += packet.Length;
            inner.Send(connection, packet);
        }
        public void Disconnect(int connection, ReadOnlySpan<byte> reason) => inner.Disconnect(connection, reason);
        public void Poll(ITransportHandler handler) => inner.Poll(handler);
        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
    }
}
