using System.Diagnostics;

namespace Lastlight.RenderTests.Network;

/// <summary>
/// A learning Ethernet bridge between tap devices, run in this process, that is also a bad cable: every
/// frame from one port to another waits, is jittered and may be lost as that direction's
/// <see cref="LinkConditions"/> say, and a partitioned port neither sends nor receives anything (frames on
/// their way to or from it when it is cut are lost too). The kernel here has no netem, so this is where a
/// test's network gets its delay. Frames are flooded to every other port until the bridge has seen their
/// destination send (broadcasts, ARP), then go to that port alone.
/// </summary>
public sealed class UserSpaceWire : IDisposable
{
    private readonly IReadOnlyList<TapDevice> _ports;
    private readonly LinkConditions[,] _links;
    private readonly bool[] _cut;
    private readonly Link[,] _counts;
    private readonly Dictionary<ulong, int> _macs = new();
    private readonly PriorityQueue<Pending, long> _queue = new();
    private readonly Random _random;
    private readonly object _gate = new();
    private readonly List<Thread> _threads = new();
    private volatile bool _stopping;

    private sealed record Pending(int From, int To, byte[] Frame, long ReadAt);

    private sealed class Link
    {
        public int Sent, Lost, Partitioned;
        public readonly List<double> DelaysMs = new();
    }

    /// <param name="seed">The loss and the jitter are drawn from it (the same seed, the same draws in the same order).</param>
    public UserSpaceWire(IReadOnlyList<TapDevice> ports, LinkConditions conditions, int seed)
    {
        _ports = ports;
        int n = ports.Count;
        _links = new LinkConditions[n, n];
        _counts = new Link[n, n];
        _cut = new bool[n];
        for (int a = 0; a < n; a++)
            for (int b = 0; b < n; b++)
            {
                _links[a, b] = conditions;
                _counts[a, b] = new Link();
            }
        _random = new Random(seed);
        Seed = seed;
    }

    public int Seed { get; }

    public void Start()
    {
        for (int i = 0; i < _ports.Count; i++)
        {
            int port = i;
            _threads.Add(new Thread(() => Receive(port)) { IsBackground = true, Name = $"wire rx {_ports[port].Name}" });
        }
        _threads.Add(new Thread(Deliver) { IsBackground = true, Name = "wire tx" });
        foreach (var t in _threads) t.Start();
    }

    /// <summary>Sets what the direction <paramref name="from"/> → <paramref name="to"/> does from now on.</summary>
    public void SetLink(int from, int to, LinkConditions conditions)
    {
        lock (_gate) _links[from, to] = conditions;
    }

    /// <summary>Pulls the port's cable: nothing reaches it or leaves it until <see cref="Heal"/>.</summary>
    public void Partition(int port)
    {
        lock (_gate) _cut[port] = true;
    }

    public void Heal(int port)
    {
        lock (_gate) _cut[port] = false;
    }

    public bool IsPartitioned(int port)
    {
        lock (_gate) return _cut[port];
    }

    /// <summary>What the direction <paramref name="from"/> → <paramref name="to"/> has done so far.</summary>
    public WireStats Stats(int from, int to)
    {
        lock (_gate)
        {
            var c = _counts[from, to];
            return new WireStats(c.Sent, c.Lost, c.Partitioned, c.DelaysMs.ToList());
        }
    }

    /// <summary>Every direction of every link together.</summary>
    public WireStats Total()
    {
        var all = new List<WireStats>();
        for (int a = 0; a < _ports.Count; a++)
            for (int b = 0; b < _ports.Count; b++)
                if (a != b) all.Add(Stats(a, b));
        return WireStats.Sum(all);
    }

    /// <summary>Forgets the figures so far (for measuring one stretch of a run).</summary>
    public void ResetStats()
    {
        lock (_gate)
            foreach (var c in _counts)
            {
                c.Sent = c.Lost = c.Partitioned = 0;
                c.DelaysMs.Clear();
            }
    }

    private void Receive(int port)
    {
        var buffer = new byte[65536];
        while (!_stopping)
        {
            int n = _ports[port].Read(buffer, 50);
            if (n < 14) continue; // nothing, or not even an Ethernet header
            long now = Stopwatch.GetTimestamp();
            var frame = buffer.AsSpan(0, n).ToArray();
            ulong destination = Mac(frame, 0), source = Mac(frame, 6);
            lock (_gate)
            {
                bool multicast = (frame[0] & 1) != 0;
                if ((frame[6] & 1) == 0) _macs[source] = port;
                if (!multicast && _macs.TryGetValue(destination, out int to))
                {
                    if (to != port) Forward(port, to, frame, now);
                }
                else
                {
                    for (int to2 = 0; to2 < _ports.Count; to2++)
                        if (to2 != port) Forward(port, to2, frame, now);
                }
            }
        }
    }

    // Under _gate.
    private void Forward(int from, int to, byte[] frame, long now)
    {
        var link = _counts[from, to];
        link.Sent++;
        if (_cut[from] || _cut[to])
        {
            link.Partitioned++;
            return;
        }
        var c = _links[from, to];
        if (c.Loss > 0 && _random.NextDouble() < c.Loss)
        {
            link.Lost++;
            return;
        }
        double ms = c.Delay.TotalMilliseconds + (c.Jitter > TimeSpan.Zero ? (_random.NextDouble() * 2 - 1) * c.Jitter.TotalMilliseconds : 0);
        long due = now + (long)(Math.Max(0, ms) * Stopwatch.Frequency / 1000);
        _queue.Enqueue(new Pending(from, to, frame, now), due);
        Monitor.PulseAll(_gate);
    }

    private void Deliver()
    {
        while (true)
        {
            Pending next;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopping) return;
                    if (_queue.TryPeek(out var head, out long due))
                    {
                        long wait = due - Stopwatch.GetTimestamp();
                        if (wait <= 0)
                        {
                            next = _queue.Dequeue();
                            break;
                        }
                        Monitor.Wait(_gate, TimeSpan.FromMilliseconds(Math.Max(1, wait * 1000.0 / Stopwatch.Frequency)));
                    }
                    else Monitor.Wait(_gate, 100);
                }
                if (_cut[next.From] || _cut[next.To])
                {
                    _counts[next.From, next.To].Partitioned++;
                    continue;
                }
            }
            _ports[next.To].Write(next.Frame);
            double spent = (Stopwatch.GetTimestamp() - next.ReadAt) * 1000.0 / Stopwatch.Frequency;
            lock (_gate) _counts[next.From, next.To].DelaysMs.Add(spent);
        }
    }

    private static ulong Mac(byte[] frame, int at)
    {
        ulong v = 0;
        for (int i = 0; i < 6; i++) v = (v << 8) | frame[at + i];
        return v;
    }

    /// <summary>Stops forwarding (frames still on their way are dropped); the taps stay with their owner.</summary>
    public void Dispose()
    {
        _stopping = true;
        lock (_gate) Monitor.PulseAll(_gate);
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(2));
    }
}
