#pragma warning disable CS0067 // contract stub: raised once implemented
using Lastlight.Platform.Runtime;

namespace Lastlight.Platform.Replication;

/// <summary>
/// One device's end of the replicated-object network. The host relays: clients talk only to the
/// host, which applies each call (when addressed to it) and forwards it in arrival order.
/// CONTRACT STUB: implementation pending.
/// </summary>
public sealed class ReplicationEndpoint
{
    public ReplicationEndpoint(DeviceRuntime runtime) { _runtime = runtime; }
    private readonly DeviceRuntime _runtime;
    internal void OnLocalDestroyed(ReplicatedObject obj) { }

    /// <summary>Transport used by Host/Connect (LiteNetLib by default, in-memory in tests).</summary>
    public ITransport Transport { get; set; } = null!;
    /// <summary>Protocol version carried by the handshake; peers with another version are refused.</summary>
    public string ProtocolVersion { get; set; } = "1";
    /// <summary>Connect key carried by the handshake (a setting, not a secret baked into callers).</summary>
    public string ConnectKey { get; set; } = "lastlight";
    /// <summary>This installation's guid (made once, kept in the data folder by the app).</summary>
    public string LocalGuid { get; set; } = System.Guid.NewGuid().ToString("N");

    public bool IsHost => throw new NotImplementedException();
    public bool IsConnected => throw new NotImplementedException();
    public Peer? LocalPeer => throw new NotImplementedException();
    /// <summary>Every peer of the game including this one, host first.</summary>
    public IReadOnlyList<Peer> Peers => throw new NotImplementedException();
    public Peer? FindPeer(int index) => throw new NotImplementedException();

    /// <summary>Opens a game on <paramref name="port"/> accepting <paramref name="maxConnections"/> clients; false when the port is busy.</summary>
    public bool Host(int port, int maxConnections) => throw new NotImplementedException();
    /// <summary>Starts connecting; completion arrives as <see cref="Connected"/> or <see cref="ConnectFailed"/>.</summary>
    public void Connect(string address, int port) => throw new NotImplementedException();
    /// <summary>Leaves the game; every replicated object on this device is destroyed.</summary>
    public void Disconnect() => throw new NotImplementedException();

    /// <summary>Creates a replicated object from a template on every device; the creation is replayed to later devices.</summary>
    public T Instantiate<T>(string templateName, byte[]? data = null, SceneObject? parent = null) where T : ReplicatedObject => throw new NotImplementedException();
    /// <summary>Destroys the object on every device and drops its buffered calls and creation.</summary>
    public void Destroy(ReplicatedObject obj) => throw new NotImplementedException();
    /// <summary>Removes the buffered calls of one channel (its creation stays).</summary>
    public void RemoveBufferedCalls(ViewId channel) => throw new NotImplementedException();
    public ViewId AllocateViewId() => throw new NotImplementedException();
    public ReplicatedObject? Find(ViewId id) => throw new NotImplementedException();
    public IEnumerable<ReplicatedObject> Objects => throw new NotImplementedException();

    /// <summary>The peer whose call is being handled right now (this device's peer for local calls).</summary>
    public Peer? CurrentSender => throw new NotImplementedException();

    /// <summary>This client finished the handshake (and got its peer index).</summary>
    public event Action? Connected;
    /// <summary>Connecting failed or was refused; the text can be shown to the user.</summary>
    public event Action<string>? ConnectFailed;
    /// <summary>Host: a device connected (after its handshake).</summary>
    public event Action<Peer>? DeviceConnected;
    /// <summary>Host: a device disconnected (its objects and buffered calls are already gone).</summary>
    public event Action<Peer>? DeviceDisconnected;
    /// <summary>Client: the connection to the host was lost.</summary>
    public event Action<string>? HostLost;

    /// <summary>Pumps the transport and runs received calls; called by the runtime every frame.</summary>
    public void Poll() { }

    /// <summary>Digest of every replicated object's state on this device, for cross-device comparison.</summary>
    public string Digest() => throw new NotImplementedException();
}
