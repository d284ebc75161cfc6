using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Bench.Replication;

/// <summary>
/// A device joins a game whose host has buffered 10,000 calls: from Connect until the late device has
/// applied them all (its Connected event). Over the in-memory network (no delay: the baseline, the
/// layer's own cost) and over LiteNetLib on 127.0.0.1.
/// </summary>
[MedianColumn]
public class BufferedReplayBenchmark
{
    private const int Calls = 10_000;

    private VirtualClock _clock = null!;
    private InMemoryNetwork _net = null!;
    private DeviceRuntime _memHost = null!, _lnlHost = null!;
    private BenchProbe _memProbe = null!, _lnlProbe = null!;
    private DeviceRuntime? _joiner;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new VirtualClock();
        _net = new InMemoryNetwork(_clock, latency: 0, jitter: 0);
        _memHost = BenchDevices.Host(_net.CreateTransport("10.0.0.1"), _clock);
        _memProbe = Fill(_memHost);
        _lnlHost = BenchDevices.Host(BenchDevices.Loopback(), new RealClock());
        _lnlProbe = Fill(_lnlHost);
    }

    private static BenchProbe Fill(DeviceRuntime host) => host.Run(() =>
    {
        var p = host.Network.Instantiate<BenchProbe>(BenchProbe.Template);
        for (var i = 1; i <= Calls; i++) p.Send("Set", Delivery.ALL_BUFFERED, i);
        if (host.Network.BufferedCount != Calls + 1) throw new InvalidOperationException("Buffer not filled.");
        return p;
    });

    [IterationSetup(Target = nameof(InMemory))]
    public void SetupInMemory() => _joiner = BenchDevices.Client($"late{++_round}", _net.CreateTransport(), _clock);

    [IterationSetup(Target = nameof(LiteNetLib))]
    public void SetupLiteNetLib() => _joiner = BenchDevices.Client($"late{++_round}", BenchDevices.Loopback(), new RealClock());

    [Benchmark(Baseline = true)]
    public int InMemory() => Join(_memHost, _memProbe, "10.0.0.1", _memHost.Network.Port);

    [Benchmark]
    public int LiteNetLib() => Join(_lnlHost, _lnlProbe, "127.0.0.1", _lnlHost.Network.Port);

    private int Join(DeviceRuntime host, BenchProbe probe, string address, int port)
    {
        var joiner = _joiner!;
        joiner.Network.Connect(address, port);
        BenchDevices.PollUntil(() => joiner.Network.IsConnected, null, host, joiner);
        var copy = (BenchProbe)joiner.Network.Find(probe.ViewId)!;
        if (copy.Value != Calls) throw new InvalidOperationException($"Replay incomplete: {copy.Value}.");
        return copy.Value;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        var joiner = _joiner!;
        joiner.Network.Disconnect();
        // Let the hosts see the departure so their peer lists do not grow across iterations.
        BenchDevices.PollUntil(() => _memHost.Network.Peers.Count == 1 && _lnlHost.Network.Peers.Count == 1, null, _memHost, _lnlHost);
        _joiner = null;
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        _memHost.Network.Disconnect();
        _lnlHost.Network.Disconnect();
    }
}
