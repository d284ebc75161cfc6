using Lastlight.Platform.Runtime;

namespace Lastlight.Platform.Replication;

/// <summary>
/// An object that exists on every device under the same view id, with its own channel of named
/// remote calls. Subclasses register handlers in their constructor (or OnCreate) with
/// <see cref="Rpc(string, Action)"/> and friends, and send with <see cref="Send"/>.
/// Argument types on the wire: int, bool, string, <see cref="ViewId"/>, <see cref="Peer"/>, byte[].
/// CONTRACT STUB: implementation pending.
/// </summary>
public abstract class ReplicatedObject : SceneObject
{
    public ViewId ViewId { get; internal set; }
    /// <summary>The template this object was created from (null for objects not created by replication).</summary>
    public string? TemplateName { get; internal set; }
    /// <summary>Data given at creation, identical on every device.</summary>
    public byte[]? InstantiationData { get; internal set; }
    /// <summary>Index of the peer that owns this object (the <c>a</c> part of its view id).</summary>
    public int OwnerIndex => ViewId.OwnerIndex;
    /// <summary>True when this device created (owns) the object.</summary>
    public bool IsMine => throw new NotImplementedException();

    protected void Rpc(string name, Action handler) => throw new NotImplementedException();
    protected void Rpc<T1>(string name, Action<T1> handler) => throw new NotImplementedException();
    protected void Rpc<T1, T2>(string name, Action<T1, T2> handler) => throw new NotImplementedException();
    protected void Rpc<T1, T2, T3>(string name, Action<T1, T2, T3> handler) => throw new NotImplementedException();
    protected void Rpc<T1, T2, T3, T4>(string name, Action<T1, T2, T3, T4> handler) => throw new NotImplementedException();

    /// <summary>Sends a named call on this object's channel. Arguments are checked against the registered handler.</summary>
    public void Send(string name, Delivery delivery, params object?[] args) => throw new NotImplementedException();
    /// <summary>Sends a named call to the one device <paramref name="target"/>.</summary>
    public void SendTo(string name, Peer target, params object?[] args) => throw new NotImplementedException();

    /// <summary>Moves this object to a new view id on this device (the caller replicates the change).</summary>
    public void ChangeViewId(ViewId newId) => throw new NotImplementedException();

    /// <summary>Called on every device once the object has its view id and creation data (before OnCreate returns).</summary>
    protected internal virtual void OnReplicaCreated() { }

    /// <summary>Writes the replicated state that must be equal on every device (for cross-device digests).</summary>
    public virtual void WriteDigest(DigestWriter w) { }
}
