namespace Lastlight.Platform.Replication;

/// <summary>
/// One remote call, declared once: its wire name, argument types, delivery, who may send it and
/// whether a newer buffered call replaces the older one on the same object. The object registers its
/// handler with the declaration (<c>Rpc(call, handler)</c>) and sends through it, so the name, the
/// arguments and the rules cannot drift apart.
/// </summary>
public abstract class RemoteCall
{
    private protected RemoteCall(string name, Delivery? delivery, SenderRule sender, bool supersedes, Type[] argTypes, IReadOnlyList<Delivery>? alsoSentAs)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(sender);
        if (supersedes && delivery != global::Lastlight.Platform.Replication.Delivery.ALL_BUFFERED)
            throw new ArgumentException($"Remote call \"{name}\": only a buffered call can replace an earlier one.", nameof(supersedes));
        Name = name;
        Delivery = delivery;
        Sender = sender;
        Supersedes = supersedes;
        ArgTypes = argTypes;
        AlsoSentAs = alsoSentAs ?? [];
    }

    /// <summary>The name on the wire (peers and saved behaviour rely on it; never rename).</summary>
    public string Name { get; }
    /// <summary>How the call travels; null for a call sent to one device (<c>SendTo</c>).</summary>
    public Delivery? Delivery { get; }
    public SenderRule Sender { get; }
    /// <summary>
    /// The call sets a value: a newer buffered call of this name on the same object replaces the older
    /// one, so a later device replays the latest value once instead of every change.
    /// </summary>
    public bool Supersedes { get; }
    public IReadOnlyList<Type> ArgTypes { get; }
    /// <summary>
    /// The other deliveries a sender may choose for this call (a setting buffered when the game is made
    /// but sent to all when a record is loaded, say). Any other choice is a mistake caught at the sender.
    /// </summary>
    public IReadOnlyList<Delivery> AlsoSentAs { get; }

    /// <summary>Every delivery this call may travel with, the declared one first.</summary>
    public IEnumerable<Delivery> Deliveries => Delivery is { } d ? AlsoSentAs.Prepend(d) : AlsoSentAs;

    private protected void Post(ReplicatedObject on, Delivery? delivery, Peer? target, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(on);
        if (on.Runtime is null) throw new InvalidOperationException($"{on} is not in a scene; create it with Network.Instantiate.");
        if (delivery is null && target is null) throw new InvalidOperationException($"Remote call \"{Name}\" goes to one device: use SendTo.");
        if (delivery is { } d && d != Delivery && !AlsoSentAs.Contains(d))
            throw new InvalidOperationException($"Remote call \"{Name}\" is not declared to travel as {d}.");
        on.Runtime.Network.SendCall(on, Name, delivery, target, args);
    }

    public override string ToString() => $"{Name}({string.Join(", ", ArgTypes.Select(t => t.Name))}) {Delivery?.ToString() ?? "one device"}{(AlsoSentAs.Count > 0 ? " (or " + string.Join(", ", AlsoSentAs) + ")" : "")}, {Sender}{(Supersedes ? ", latest value kept" : "")}";
}

public sealed class RemoteCall0(string name, Delivery? delivery, SenderRule sender, bool supersedes = false, IReadOnlyList<Delivery>? alsoSentAs = null)
    : RemoteCall(name, delivery, sender, supersedes, [], alsoSentAs)
{
    public void Send(ReplicatedObject on) => Post(on, Delivery, null, []);
    /// <summary>For a call whose delivery the sender chooses among the declared ones.</summary>
    public void Send(ReplicatedObject on, Delivery delivery) => Post(on, delivery, null, []);
    public void SendTo(ReplicatedObject on, Peer target) => Post(on, null, target ?? throw new ArgumentNullException(nameof(target)), []);
}

public sealed class RemoteCall<T1>(string name, Delivery? delivery, SenderRule sender, bool supersedes = false, IReadOnlyList<Delivery>? alsoSentAs = null)
    : RemoteCall(name, delivery, sender, supersedes, [typeof(T1)], alsoSentAs)
{
    public void Send(ReplicatedObject on, T1 a) => Post(on, Delivery, null, [a]);
    /// <summary>For a call whose delivery the sender chooses among the declared ones (the first is its usual one).</summary>
    public void Send(ReplicatedObject on, Delivery delivery, T1 a) => Post(on, delivery, null, [a]);
    public void SendTo(ReplicatedObject on, Peer target, T1 a) => Post(on, null, target ?? throw new ArgumentNullException(nameof(target)), [a]);
}

public sealed class RemoteCall<T1, T2>(string name, Delivery? delivery, SenderRule sender, bool supersedes = false, IReadOnlyList<Delivery>? alsoSentAs = null)
    : RemoteCall(name, delivery, sender, supersedes, [typeof(T1), typeof(T2)], alsoSentAs)
{
    public void Send(ReplicatedObject on, T1 a, T2 b) => Post(on, Delivery, null, [a, b]);
    public void Send(ReplicatedObject on, Delivery delivery, T1 a, T2 b) => Post(on, delivery, null, [a, b]);
    public void SendTo(ReplicatedObject on, Peer target, T1 a, T2 b) => Post(on, null, target ?? throw new ArgumentNullException(nameof(target)), [a, b]);
}

public sealed class RemoteCall<T1, T2, T3>(string name, Delivery? delivery, SenderRule sender, bool supersedes = false, IReadOnlyList<Delivery>? alsoSentAs = null)
    : RemoteCall(name, delivery, sender, supersedes, [typeof(T1), typeof(T2), typeof(T3)], alsoSentAs)
{
    public void Send(ReplicatedObject on, T1 a, T2 b, T3 c) => Post(on, Delivery, null, [a, b, c]);
    public void Send(ReplicatedObject on, Delivery delivery, T1 a, T2 b, T3 c) => Post(on, delivery, null, [a, b, c]);
    public void SendTo(ReplicatedObject on, Peer target, T1 a, T2 b, T3 c) => Post(on, null, target ?? throw new ArgumentNullException(nameof(target)), [a, b, c]);
}

public sealed class RemoteCall<T1, T2, T3, T4>(string name, Delivery? delivery, SenderRule sender, bool supersedes = false, IReadOnlyList<Delivery>? alsoSentAs = null)
    : RemoteCall(name, delivery, sender, supersedes, [typeof(T1), typeof(T2), typeof(T3), typeof(T4)], alsoSentAs)
{
    public void Send(ReplicatedObject on, T1 a, T2 b, T3 c, T4 d) => Post(on, Delivery, null, [a, b, c, d]);
    public void Send(ReplicatedObject on, Delivery delivery, T1 a, T2 b, T3 c, T4 d) => Post(on, delivery, null, [a, b, c, d]);
    public void SendTo(ReplicatedObject on, Peer target, T1 a, T2 b, T3 c, T4 d) => Post(on, null, target ?? throw new ArgumentNullException(nameof(target)), [a, b, c, d]);
}
