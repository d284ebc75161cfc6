using Lastlight.Platform.Runtime;

namespace Lastlight.Platform.Replication;

/// <summary>
/// A simulated network for tests: transports made here reach each other by address and port,
/// and every packet arrives after a delay with jitter drawn from a seeded generator, all on the given
/// (virtual) clock. Delivery on one connection stays in order, as on a reliable ordered channel; jitter
/// only moves packets later. Nothing touches a socket.
/// </summary>
public sealed class InMemoryNetwork
{
    private readonly Random _jitterSource;
    private readonly Dictionary<(string Address, int Port), InMemoryTransport> _listeners = new();
    private readonly List<InMemoryTransport> _transports = new();
    private long _sequence;
    private int _nextClientNumber = 2;

    public InMemoryNetwork(IClock clock, double latency = 0.002, double jitter = 0.001, int seed = 1)
    {
        Clock = clock;
        Latency = latency;
        Jitter = jitter;
        _jitterSource = new Random(seed);
    }

    public IClock Clock { get; }
    /// <summary>One-way delay of every packet, in seconds.</summary>
    public double Latency { get; set; }
    /// <summary>Up to this many seconds are added at random to each packet's delay.</summary>
    public double Jitter { get; set; }
    /// <summary>How long after a cut the two ends notice that the other is gone.</summary>
    public double Timeout { get; set; } = 2.0;

    /// <summary>A transport at <paramref name="address"/> (an address of its own when none is given).</summary>
    public InMemoryTransport CreateTransport(string? address = null)
    {
        var t = new InMemoryTransport(this, address ?? $"10.0.0.{_nextClientNumber++}");
        _transports.Add(t);
        return t;
    }

    /// <summary>True while any packet or connection event has yet to be delivered.</summary>
    public bool InFlight => _transports.Any(t => t.HasPending);

    /// <summary>When the next pending delivery falls due, or null when nothing is in flight.</summary>
    public double? NextDelivery
    {
        get
        {
            double? best = null;
            foreach (var t in _transports)
            {
                var d = t.NextDue;
                if (d is not null && (best is null || d < best)) best = d;
            }
            return best;
        }
    }

    /// <summary>
    /// Pulls the plug on a transport: nothing more goes in or out, and after <see cref="Timeout"/> each
    /// side of its connections sees the connection closed with the reason "timed out".
    /// </summary>
    public void Cut(InMemoryTransport transport) => transport.Cut();

    internal double DeliveryTime(ref double lastOnLink)
    {
        var t = Clock.Now + Latency + (Jitter > 0 ? Jitter * _jitterSource.NextDouble() : 0);
        if (t < lastOnLink) t = lastOnLink;
        lastOnLink = t;
        return t;
    }

    internal long NextSequence() => ++_sequence;

    internal bool TryListen(InMemoryTransport t, int port, out int actualPort)
    {
        actualPort = port;
        if (port == 0)
        {
            actualPort = 40000;
            while (_listeners.ContainsKey((t.Address, actualPort))) actualPort++;
        }
        return _listeners.TryAdd((t.Address, actualPort), t);
    }

    internal void StopListening(InMemoryTransport t, int port)
    {
        if (_listeners.TryGetValue((t.Address, port), out var l) && l == t) _listeners.Remove((t.Address, port));
    }

    internal InMemoryTransport? FindListener(string address, int port) => _listeners.GetValueOrDefault((address, port));
}
