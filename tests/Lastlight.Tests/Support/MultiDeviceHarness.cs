using System.Diagnostics;
using System.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Support;

/// <summary>
/// Several devices in one process, on one virtual clock, joined by a network - the way to test
/// anything that replicates.
/// Tests that want a game round a table start from <see cref="TestTable"/>, which builds on this.
///
/// <code>
/// using var h = new MultiDeviceHarness();            // in-memory network, 2 ms latency + up to 1 ms jitter
/// var host = h.AddHost();                            // hosts a game (port 33333, 5 connections)
/// var c1 = h.AddClient();                            // connects and settles: c1 has everything buffered
/// var thing = host.Run(() =&gt; host.Network.Instantiate&lt;Thing&gt;("Test/Thing"));
/// host.Run(() =&gt; thing.Send("SetValue", Delivery.ALL_BUFFERED, 7));
/// h.Settle();                                        // steps every device until nothing is in flight
/// Assert.Equal(7, c1.Find&lt;Thing&gt;(thing.ViewId)!.Value);
/// h.AssertDigestsEqual();                            // every device holds the same replicated state
/// </code>
///
/// - Code that touches a device (sends, instantiates, reads singletons such as Game.instance) must run
///   inside <c>device.Run(...)</c>, which makes that device's runtime current.
/// - <see cref="Settle"/> advances the shared clock only as far as the next delivery; use
///   <see cref="Advance"/> to let timed routines run (it steps every device frame by frame).
/// - <see cref="Drop"/> pulls a device's plug (the others notice after the network's timeout);
///   <see cref="Kill"/> ends a device on the spot (over sockets too);
///   <c>device.Network.Disconnect()</c> inside <c>device.Run</c> leaves cleanly.
/// - <c>device.Logs</c> holds every line a device logged; <see cref="AssertNoErrors"/> checks none was an error.
/// - <c>new MultiDeviceHarness(MultiDeviceHarness.Transport.LiteNetLib)</c> runs the same over real UDP
///   sockets on 127.0.0.1; <see cref="Settle"/> then waits (in real time, bounded) until a barrier
///   round finds every device quiet.
/// - Every device knows the game's templates and <see cref="Platform.Replication.Probe"/>'s, as a real
///   device knows the game's; a test's own templates go in with <see cref="AddTemplates"/>, which
///   registers them on every device, those added later included (templates are per device).
/// </summary>
public sealed class MultiDeviceHarness : IDisposable
{
    public enum Transport { InMemory, LiteNetLib }

    private readonly List<TestDevice> _devices = new();
    private readonly List<Action<ReplicaTemplates>> _templates = [Lastlight.App.DeviceSetup.RegisterTemplates, Platform.Replication.Probe.Register];
    private int _barrierToken;
    private long _settledActivity = -1;

    public MultiDeviceHarness(double latency = 0.002, double jitter = 0.001, int seed = 1) : this(Transport.InMemory, latency, jitter, seed) { }

    public MultiDeviceHarness(Transport kind, double latency = 0.002, double jitter = 0.001, int seed = 1)
    {
        Kind = kind;
        Network = new InMemoryNetwork(Clock, latency, jitter, seed);
    }

    /// <summary>
    /// Over sockets a killed device is noticed after this long (real time). A live but quiet connection
    /// hears several keep-alives within it, so only a stall of the test process of well over a second
    /// (a busy machine, a long collection) could close one that should stay up.
    /// </summary>
    public const int SocketDisconnectTimeoutMs = 2000;

    public Transport Kind { get; }
    public VirtualClock Clock { get; } = new();
    /// <summary>The simulated network (used when <see cref="Kind"/> is in-memory).</summary>
    public InMemoryNetwork Network { get; }
    public IReadOnlyList<TestDevice> Devices => _devices;
    public TestDevice? Host { get; private set; }
    /// <summary>Real-time bound of one settle over sockets.</summary>
    public TimeSpan SocketSettleTimeout { get; set; } = TimeSpan.FromSeconds(10);
    /// <summary>The random seed of the first device added; each later one gets the next number.</summary>
    public int FirstDeviceSeed { get; init; } = 1;
    /// <summary>Frame length used by <see cref="Advance"/>.</summary>
    public double FrameTime { get; set; } = 1.0 / 60;

    /// <summary>A device that is in no game yet.</summary>
    public TestDevice AddDevice(string name)
    {
        ITransport transport = Kind == Transport.InMemory
            ? Network.CreateTransport(_devices.Count == 0 ? "10.0.0.1" : null)
            : new LiteNetLibTransport(IPAddress.Loopback) { DisconnectTimeoutMs = SocketDisconnectTimeoutMs };
        var d = new TestDevice(this, name, transport, seed: FirstDeviceSeed + _devices.Count);
        foreach (var register in _templates) register(d.Runtime.Templates);
        _devices.Add(d);
        return d;
    }

    /// <summary>Registers templates on every device of this harness, now and on those added later.</summary>
    public MultiDeviceHarness AddTemplates(Action<ReplicaTemplates> register)
    {
        ArgumentNullException.ThrowIfNull(register);
        _templates.Add(register);
        foreach (var d in _devices) register(d.Runtime.Templates);
        return this;
    }

    /// <summary>A device hosting a game. Over sockets the port is picked by the system.</summary>
    public TestDevice AddHost(string name = "host", int maxConnections = 5, int port = 33333)
    {
        var d = AddDevice(name);
        var ok = d.Run(() => d.Network.Host(Kind == Transport.InMemory ? port : 0, maxConnections));
        if (!ok) throw new InvalidOperationException($"{name} could not host on port {port}.");
        Host = d;
        return d;
    }

    /// <summary>A device that connects to <see cref="Host"/>; with <paramref name="settle"/> it is fully joined on return.</summary>
    public TestDevice AddClient(string? name = null, bool settle = true)
    {
        if (Host is null) throw new InvalidOperationException("Add a host first.");
        var d = AddDevice(name ?? $"client{_devices.Count}");
        d.ConnectTo(Host);
        if (settle)
        {
            SettleUntil(() => d.Network.IsConnected || d.LastConnectFailure is not null);
            if (!d.Network.IsConnected) throw new InvalidOperationException($"{d.Name} could not join: {d.LastConnectFailure}");
            Settle();
        }
        return d;
    }

    /// <summary>One frame on every device at the current time.</summary>
    public void StepAll()
    {
        foreach (var d in _devices)
            if (!d.IsGone) d.Step();
    }

    /// <summary>Steps every device until nothing is in flight (and, over sockets, a barrier round saw every device quiet).</summary>
    public void Settle(int maxRounds = 100_000)
    {
        if (Kind == Transport.InMemory) SettleInMemory(maxRounds);
        else SettleSockets();
    }

    /// <summary>Steps until <paramref name="condition"/> holds (or the network is quiet and it still does not: then throws).</summary>
    public void SettleUntil(Func<bool> condition, int maxRounds = 100_000)
    {
        if (Kind == Transport.InMemory)
        {
            for (var i = 0; i < maxRounds; i++)
            {
                StepAll();
                if (condition()) return;
                var next = Network.NextDelivery;
                if (next is null) break;
                if (next > Clock.Now) Clock.Advance(next.Value - Clock.Now);
            }
            if (!condition()) throw new TimeoutException("The network went quiet before the condition held.");
            return;
        }
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > SocketSettleTimeout) throw new TimeoutException("The condition did not hold in time.");
            StepAll();
            Thread.Yield();
        }
    }

    /// <summary>
    /// Lets <paramref name="seconds"/> of virtual time pass, frame by frame, delivering what falls due.
    /// Over sockets what a frame sent is delivered before the clock moves on (as the in-memory network's
    /// latency, shorter than a frame, does), however long that takes in real time on a busy machine: a
    /// timed routine never sees more virtual time pass while something is still on the wire.
    /// </summary>
    public void Advance(double seconds)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-12) AdvanceFrame(end);
    }

    /// <summary>
    /// As <see cref="Advance"/>, frame by frame until <paramref name="condition"/> holds; false when
    /// <paramref name="maxSeconds"/> of virtual time passed without it.
    /// </summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end - 1e-12) return false;
            AdvanceFrame(end);
        }
        return true;
    }

    private void AdvanceFrame(double end)
    {
        Clock.Advance(Math.Min(FrameTime, end - Clock.Now));
        if (Kind == Transport.InMemory) { StepAll(); return; }
        StepAll();
        // Nothing is on the wire once the network settled; while no frame was sent or received since,
        // no barrier round is needed.
        if (TotalActivity() != _settledActivity) SettleSockets();
        else Thread.Yield();
    }

    private long TotalActivity() => _devices.Sum(d => d.Network.Activity);

    /// <summary>Pulls the plug on a device (in-memory only): after the network's timeout both ends notice.</summary>
    public void Drop(TestDevice device)
    {
        if (Kind != Transport.InMemory) throw new NotSupportedException("Dropping is simulated on the in-memory network only; disconnect instead.");
        Network.Cut((InMemoryTransport)device.Transport);
    }

    /// <summary>
    /// The device dies on the spot, as a crashed program would: its socket closes without a word and it is
    /// never stepped again. The others notice after their timeout.
    /// </summary>
    public void Kill(TestDevice device)
    {
        device.IsGone = true;
        if (device.Transport is LiteNetLibTransport lnl) lnl.Kill();
        else
        {
            var t = (InMemoryTransport)device.Transport;
            Network.Cut(t);
            // A dead device never polls again: what waits in its inbox would stay "next" forever and
            // hold the settling clock still, so the others' traffic would never arrive.
            t.Stop();
        }
    }

    /// <summary>Every device in a game holds the same replicated state.</summary>
    public void AssertDigestsEqual()
    {
        var inGame = _devices.Where(d => !d.IsGone && d.Network.IsConnected).ToList();
        if (inGame.Count == 0) return;
        var reference = inGame[0].Digest();
        foreach (var d in inGame.Skip(1))
        {
            var other = d.Digest();
            if (other != reference)
                throw new Xunit.Sdk.XunitException($"Replicated state differs between {inGame[0].Name} and {d.Name}.\n--- {inGame[0].Name}:\n{reference}--- {d.Name}:\n{other}");
        }
    }

    /// <summary>As <see cref="AssertDigestsEqual"/>, over the devices other than those named (say, one that just joined mid-history).</summary>
    public void AssertDigestsEqualExcept(params TestDevice[] excluded)
    {
        var inGame = _devices.Where(d => !d.IsGone && d.Network.IsConnected && !excluded.Contains(d)).ToList();
        for (var i = 1; i < inGame.Count; i++)
        {
            string a = inGame[0].Digest(), b = inGame[i].Digest();
            if (a != b) throw new Xunit.Sdk.XunitException($"Replicated state differs between {inGame[0].Name} and {inGame[i].Name}.\n--- {inGame[0].Name}:\n{a}--- {inGame[i].Name}:\n{b}");
        }
    }

    public void AssertNoErrors()
    {
        var errors = _devices.SelectMany(d => d.Logs.Errors.Select(e => $"{d.Name}: {e}")).ToList();
        if (errors.Count > 0) throw new Xunit.Sdk.XunitException("Devices logged errors:\n" + string.Join("\n", errors));
    }

    public void Dispose()
    {
        foreach (var d in _devices)
        {
            try { d.Transport.Dispose(); } catch (Exception) { /* best effort at teardown */ }
        }
    }

    private void SettleInMemory(int maxRounds)
    {
        StepAll();
        for (var i = 0; i < maxRounds; i++)
        {
            var next = Network.NextDelivery;
            if (next is null) return;
            if (next > Clock.Now) Clock.Advance(next.Value - Clock.Now);
            StepAll();
        }
        throw new TimeoutException($"The network did not settle in {maxRounds} rounds.");
    }

    private void SettleSockets()
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var inGame = _devices.Where(d => !d.IsGone && d.Network.IsConnected).ToList();
            if (inGame.Count == 0) { StepAll(); return; }
            var before = TotalActivity();
            var token = ++_barrierToken;
            foreach (var d in inGame) d.Run(() => d.Network.SendBarrier(token));
            // Only harness devices send barriers; a foreign peer (a test's raw socket) is not waited for.
            var senders = inGame.Select(d => d.Network.LocalPeer!.Index).ToArray();
            while (!inGame.All(d => !d.Network.IsConnected || senders.All(i => d.Network.BarrierSeen(i) >= token || d.Network.FindPeer(i) is null)))
            {
                if (watch.Elapsed > SocketSettleTimeout) throw new TimeoutException("The devices did not settle in time.");
                StepAll();
                Thread.Yield();
            }
            StepAll();
            if (TotalActivity() == before)
            {
                _settledActivity = before;
                return;
            }
        }
    }
}
