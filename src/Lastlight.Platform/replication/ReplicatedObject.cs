using Lastlight.Platform.Runtime;

namespace Lastlight.Platform.Replication;

/// <summary>
/// An object that exists on every device under the same view id, with its own channel of named
/// remote calls. Subclasses register handlers in their constructor (or OnCreate) with a declared
/// call (<see cref="RemoteCall"/>: <c>Rpc(call, handler)</c>) and send through the same declaration,
/// so a call that is not declared does not compile outside the platform.
/// Argument types on the wire: int, bool, string, <see cref="ViewId"/>, <see cref="Peer"/>, byte[]
/// (int-backed enums travel as int; a handler may take the enum type itself).
/// Create instances with <see cref="ReplicationEndpoint.Instantiate{T}"/>, never with Runtime.Add.
/// </summary>
public abstract class ReplicatedObject : SceneObject
{
    private readonly Dictionary<string, RpcHandler> _handlers = new(StringComparer.Ordinal);

    public ViewId ViewId { get; internal set; }
    /// <summary>The template this object was created from (null for objects not created by replication).</summary>
    public string? TemplateName { get; internal set; }
    /// <summary>Data given at creation, identical on every device.</summary>
    public byte[]? InstantiationData { get; internal set; }
    /// <summary>Index of the peer that owns this object (the <c>a</c> part of its view id).</summary>
    public int OwnerIndex => ViewId.OwnerIndex;
    /// <summary>True when this device owns the object (its view id names this device's peer).</summary>
    public bool IsMine => Runtime is not null && !ViewId.IsNone && ViewId.OwnerIndex == Runtime.Network.LocalIndex;

    // Calls by bare name stay for the platform itself: its tests and benchmarks drive the wire with
    // made-up calls (and misbehaving senders) that no game declares. Game code cannot reach them.
    private protected void Rpc(string name, Action handler) =>
        Register(name, [], _ => handler());
    private protected void Rpc<T1>(string name, Action<T1> handler) =>
        Register(name, [typeof(T1)], a => handler(WireArg.As<T1>(a[0])));
    private protected void Rpc<T1, T2>(string name, Action<T1, T2> handler) =>
        Register(name, [typeof(T1), typeof(T2)], a => handler(WireArg.As<T1>(a[0]), WireArg.As<T2>(a[1])));
    private protected void Rpc<T1, T2, T3>(string name, Action<T1, T2, T3> handler) =>
        Register(name, [typeof(T1), typeof(T2), typeof(T3)], a => handler(WireArg.As<T1>(a[0]), WireArg.As<T2>(a[1]), WireArg.As<T3>(a[2])));
    private protected void Rpc<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> handler) =>
        Register(name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4)], a => handler(WireArg.As<T1>(a[0]), WireArg.As<T2>(a[1]), WireArg.As<T3>(a[2]), WireArg.As<T4>(a[3])));

    protected void Rpc(RemoteCall0 call, Action handler) =>
        Register(call, _ => handler());
    protected void Rpc<T1>(RemoteCall<T1> call, Action<T1> handler) =>
        Register(call, a => handler(WireArg.As<T1>(a[0])));
    protected void Rpc<T1, T2>(RemoteCall<T1, T2> call, Action<T1, T2> handler) =>
        Register(call, a => handler(WireArg.As<T1>(a[0]), WireArg.As<T2>(a[1])));
    protected void Rpc<T1, T2, T3>(RemoteCall<T1, T2, T3> call, Action<T1, T2, T3> handler) =>
        Register(call, a => handler(WireArg.As<T1>(a[0]), WireArg.As<T2>(a[1]), WireArg.As<T3>(a[2])));
    protected void Rpc<T1, T2, T3, T4>(RemoteCall<T1, T2, T3, T4> call, Action<T1, T2, T3, T4> handler) =>
        Register(call, a => handler(WireArg.As<T1>(a[0]), WireArg.As<T2>(a[1]), WireArg.As<T3>(a[2]), WireArg.As<T4>(a[3])));

    /// <summary>
    /// Sends a named call on this object's channel (the platform's tests: a device that sends what it
    /// should not). Arguments are checked against the registered handler; a call that does not fit is
    /// logged and neither sent nor run.
    /// </summary>
    internal void Send(string name, Delivery delivery, params object?[] args)
    {
        if (Runtime is null) throw new InvalidOperationException($"{this} is not in a scene; create it with Network.Instantiate.");
        Runtime.Network.SendCall(this, name, delivery, null, args);
    }

    /// <summary>Sends a named call to the one device <paramref name="target"/>.</summary>
    internal void SendTo(string name, Peer target, params object?[] args)
    {
        if (Runtime is null) throw new InvalidOperationException($"{this} is not in a scene; create it with Network.Instantiate.");
        ArgumentNullException.ThrowIfNull(target);
        Runtime.Network.SendCall(this, name, null, target, args);
    }

    /// <summary>Moves this object to a new view id on this device (the caller replicates the change).</summary>
    public void ChangeViewId(ViewId newId)
    {
        if (Runtime is null) { ViewId = newId; return; }
        Runtime.Network.ChangeViewId(this, newId);
    }

    /// <summary>
    /// Called on every device right after OnCreate, once the object has its view id and creation
    /// data, and before it is shown and before Instantiate returns.
    /// </summary>
    protected internal virtual void OnReplicaCreated() { }

    /// <summary>
    /// Host: whether a client that does not own this object may still destroy it and drop its buffered
    /// calls (a card any player may throw away, say). Its owner always may; nobody else unless this says so.
    /// </summary>
    protected internal virtual bool MayBeRemovedBy(Peer sender) => false;

    /// <summary>Writes the replicated state that must be equal on every device (for cross-device digests).</summary>
    public virtual void WriteDigest(DigestWriter w) { }

    internal RpcHandler? FindHandler(string name) => _handlers.GetValueOrDefault(name);
    internal IEnumerable<RpcHandler> Handlers => _handlers.Values;

    private void Register(string name, Type[] types, RpcInvoker invoke, RemoteCall? call = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_handlers.ContainsKey(name)) throw new ArgumentException($"Remote call \"{name}\" is registered twice on {GetType().Name}.");
        _handlers[name] = new RpcHandler(name, types, invoke, call);
    }

    private void Register(RemoteCall call, RpcInvoker invoke)
    {
        ArgumentNullException.ThrowIfNull(call);
        Register(call.Name, [.. call.ArgTypes], invoke, call);
    }

    public override string ToString() => $"{GetType().Name} {ViewId}";
}
