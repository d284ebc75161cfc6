using System.Diagnostics;
using System.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Bench.Replication;

/// <summary>A replicated object for benchmarks: a counter, and a ping that the receiving device answers to the host.</summary>
public sealed class BenchProbe : ReplicatedObject
{
    public const string Template = "Bench/Probe";

    public static void Register(ReplicaTemplates templates) => templates.Register(Template, () => new BenchProbe(), CreationRule.AnyDevice);

    public int Value;
    public int LastPong;

    public BenchProbe()
    {
        Rpc<int>("Set", v => Value = v);
        Rpc<int>("Ping", n => SendTo("Pong", Runtime.Network.FindPeer(0)!, n));
        Rpc<int>("Pong", n => LastPong = n);
    }
}

/// <summary>Helpers that set up devices for the benchmarks; everything binds and connects to 127.0.0.1.</summary>
internal static class BenchDevices
{
    public static DeviceRuntime Host(ITransport transport, IClock clock)
    {
        var rt = new DeviceRuntime("host", clock, seed: 1);
        BenchProbe.Register(rt.Templates);
        rt.Network.Transport = transport;
        if (!rt.Network.Host(0, 8)) throw new InvalidOperationException("Cannot host.");
        return rt;
    }

    public static DeviceRuntime Client(string name, ITransport transport, IClock clock)
    {
        var rt = new DeviceRuntime(name, clock, seed: 2) { Network = { Transport = transport } };
        BenchProbe.Register(rt.Templates);
        return rt;
    }

    public static LiteNetLibTransport Loopback() => new(IPAddress.Loopback);

    /// <summary>Polls the devices until the condition holds (bounded, in real time).</summary>
    public static void PollUntil(Func<bool> condition, Action? between = null, params DeviceRuntime[] devices)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var d in devices) d.Network.Poll();
            between?.Invoke();
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("Benchmark setup did not converge.");
        }
    }
}
