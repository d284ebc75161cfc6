using System.Security.Cryptography;
using System.Text;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

/// <summary>
/// One device's end of the replicated-object network. The host relays: clients talk only to the
/// host, which applies each call (when addressed to it) and forwards it in arrival order, so every
/// sender's calls run in that sender's order on every device.
/// The host checks what clients send before anything runs or travels on: a frame that does not
/// decode, a call that does not fit its handler, an unknown view id, a creation under another
/// peer's view id - each is logged with its sender and dropped, never thrown into the frame loop.
/// Without <see cref="Host"/> or <see cref="Connect"/> the endpoint works alone, as a host without clients.
/// This file is the face other code uses; the roles behind it have files of their own: the host's
/// relay and checks (HostRelay), a client's connection (ClientConnection), decoding and running
/// frames (FrameDecoding), devices coming and going (Connections), the outboxes (Outbox) and the
/// objects and their view ids (ObjectRegistry).
/// </summary>
public sealed partial class ReplicationEndpoint
{
    private enum Role { Offline, Hosting, Connecting, Client }

    private const int MaxDecodedArgs = CallFrame.MaxArgs;
    private const int HelloFieldLimit = 256;
    private const int FlushThreshold = 60 * 1024;

    private readonly DeviceRuntime _runtime;
    private readonly ILogger _log;
    private readonly TransportEvents _events;
    private readonly Dictionary<ViewId, ReplicatedObject> _objects = new();
    private readonly SortedDictionary<int, Peer> _peers = new();
    private readonly Dictionary<int, Peer> _knownPeers = new();
    private readonly Dictionary<int, Peer> _connToPeer = new();
    private readonly Dictionary<int, int> _peerToConn = new();
    private readonly Dictionary<int, FrameWriter> _outboxes = new();
    private readonly Dictionary<int, int> _badInputCounts = new();
    private readonly Dictionary<int, TrafficLimit> _traffic = new();
    private readonly Dictionary<int, int> _barriers = new();
    private readonly BufferedLog _buffer = new();
    private readonly FrameWriter _enc = new(512);
    private readonly WireArg[] _scratch = new WireArg[MaxDecodedArgs];
    private readonly Func<int, Peer> _resolvePeer;
    private byte[] _relay = new byte[512];
    private readonly List<(int Connection, int Start)> _relayMarks = new();
    private bool _relayOpen;
    private bool _relayRefused;
    private int _holdFlush;

    private Role _role;
    private bool _synced;
    private int _localIndex;
    private int _session;
    private int _nextViewNumber;
    private int _nextPeerIndex = 1;
    private int _maxConnections;
    private int _batchDepth;
    private bool _polling;
    private Peer? _localPeer;
    private Peer? _currentSender;
    private string _hostAddress = "";
    private int _hostPort;

    public ReplicationEndpoint(DeviceRuntime runtime)
    {
        _runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        _log = runtime.Log("Replication");
        _events = new TransportEvents(this);
        _resolvePeer = ResolvePeer;
        Refusals = new RefusalLog(() => _runtime.Clock.Now);
    }

    /// <summary>Where refusals are logged, rate-limited (the game's own sender checks report through it too).</summary>
    public RefusalLog Refusals { get; }

    /// <summary>Host: frames from clients refused by an ownership or sender rule since start.</summary>
    public int RefusedFrames { get; private set; }

    /// <summary>Transport used by Host/Connect (LiteNetLib when none is set; in-memory in tests).</summary>
    public ITransport Transport { get; set; } = null!;

    /// <summary>Protocol version carried by the handshake; peers with another version are refused.</summary>
    public string ProtocolVersion { get; set; } = "1";

    /// <summary>Connect key carried by the handshake (a setting, not a secret baked into callers).</summary>
    public string ConnectKey { get; set; } = "lastlight";

    /// <summary>This installation's guid (made once, kept in the data folder by the app; see <see cref="InstallationId"/>).</summary>
    public string LocalGuid { get; set; } = System.Guid.NewGuid().ToString("N");

    /// <summary>Largest frame sent or accepted, in bytes; anything bigger is refused (sending) or dropped (receiving).</summary>
    public int MaxFrameSize { get; set; } = 1 << 20;

    /// <summary>
    /// Host: when a device drops, destroy everywhere every object whose view id still names it, with its
    /// buffered calls and creation. This runs after <see cref="DeviceDisconnected"/> handlers returned, so
    /// they can first hand objects over to other owners (by giving them new view ids).
    /// </summary>
    public bool DestroyObjectsOfDroppedPeers { get; set; } = true;

    /// <summary>
    /// Host: buffered creations and calls one client may have kept at a time. Calls that replace their
    /// older value do not add up; this bounds what a device can make every later device replay.
    /// </summary>
    public int MaxBufferedPerClient { get; set; } = 4096;

    /// <summary>
    /// Host: frames a client may send per second (calls, creations and the rest). Past it, the rest of
    /// that second's frames are dropped. Zero or less: no limit.
    /// </summary>
    public int MaxFramesPerSecondPerClient { get; set; } = 1000;

    /// <summary>Host: bytes a client may send per second; past it, as above. Zero or less: no limit.</summary>
    public long MaxBytesPerSecondPerClient { get; set; } = 2L << 20;

    /// <summary>Host: a client past a limit in this many seconds in a row is disconnected.</summary>
    public int OverLimitSecondsBeforeDisconnect { get; set; } = 3;

    /// <summary>Host: clients disconnected for going on past a limit, since start.</summary>
    public int ClientsDisconnectedForFlooding { get; private set; }

    /// <summary>How many bad-input lines are logged per sender before further ones are only counted.</summary>
    public int BadInputLogLimit { get; set; } = 20;

    public bool IsHost => _role == Role.Hosting;
    /// <summary>Hosting, or connected to a host and done receiving what it buffered.</summary>
    public bool IsConnected => _role == Role.Hosting || (_role == Role.Client && _synced);
    /// <summary>In no network game and not connecting to one.</summary>
    public bool IsOffline => _role == Role.Offline;

    /// <summary>This device's peer; index 0 while not in a network game.</summary>
    public Peer? LocalPeer => _localPeer ??= new Peer(0, LocalGuid, "", 0);

    /// <summary>Every peer of the game including this one, host first.</summary>
    public IReadOnlyList<Peer> Peers => _role is Role.Hosting or Role.Client ? _peers.Values.ToArray() : [LocalPeer!];

    public Peer? FindPeer(int index) => _role is Role.Hosting or Role.Client
        ? _peers.GetValueOrDefault(index)
        : index == _localIndex ? LocalPeer : null;

    /// <summary>The port hosted on (after <see cref="Host"/>), or connected to.</summary>
    public int Port => _role == Role.Hosting ? Transport?.LocalPort ?? 0 : _hostPort;

    /// <summary>Frames dropped as bad input since start (for diagnostics and tests).</summary>
    public int DroppedFrames { get; private set; }

    /// <summary>Host: number of buffered creations and calls a late device would receive.</summary>
    public int BufferedCount => _buffer.Count;

    internal int LocalIndex => _localIndex;
    /// <summary>Counts frames sent and received other than barriers; tests use it to tell when a network has gone quiet.</summary>
    internal long Activity { get; private set; }

    /// <summary>Opens a game on <paramref name="port"/> accepting <paramref name="maxConnections"/> clients; false when the port is busy.</summary>
    public bool Host(int port, int maxConnections)
    {
        if (_role is Role.Hosting or Role.Connecting or Role.Client)
        {
            _log.LogError("Cannot host: this device is already in a network game");
            return false;
        }
        ArgumentOutOfRangeException.ThrowIfNegative(maxConnections);
        Transport ??= new LiteNetLibTransport();
        if (!Transport.Listen(port))
        {
            _log.LogWarning("Cannot host on port {Port}: it is in use", port);
            return false;
        }
        _role = Role.Hosting;
        _maxConnections = maxConnections;
        _localIndex = 0;
        _session = RandomNumberGenerator.GetInt32(1, int.MaxValue);
        _nextViewNumber = 0;
        _nextPeerIndex = 1;
        _localPeer = new Peer(0, LocalGuid, "", Transport.LocalPort);
        _peers.Clear();
        _peers[0] = _localPeer;
        _knownPeers.Clear();
        _knownPeers[0] = _localPeer;
        _log.LogInformation("Hosting on port {Port} for {Max} connections", Transport.LocalPort, maxConnections);
        return true;
    }

    /// <summary>
    /// Starts connecting; completion arrives as <see cref="Connected"/> or <see cref="ConnectFailed"/>.
    /// Replicated objects this device made while in no game are destroyed first: the host's game replaces them.
    /// </summary>
    public void Connect(string address, int port)
    {
        if (_role != Role.Offline)
        {
            _log.LogError("Cannot connect: this device is already in a network game");
            return;
        }
        DestroyAllLocal();
        _buffer.Clear();
        Transport ??= new LiteNetLibTransport();
        _role = Role.Connecting;
        _synced = false;
        _hostAddress = address;
        _hostPort = port;
        _enc.Clear();
        _enc.BeginFrame(FrameKind.Hello);
        _enc.Str(ProtocolVersion);
        _enc.Str(ConnectKey);
        _enc.Str(LocalGuid);
        _enc.EndFrame();
        try { Transport.Connect(address, port, _enc.Written.ToArray()); }
        catch (Exception ex)
        {
            _log.LogWarning(ex, "Connecting to {Address}:{Port} failed", address, port);
            ResetToOffline();
            LastError = ex is System.Net.Sockets.SocketException se ? se.SocketErrorCode.ToString() : "ConnectionFailed";
            Raise(ConnectFailed, $"Could not connect to {address}:{port}.");
        }
    }

    /// <summary>Leaves the game; every replicated object on this device is destroyed.</summary>
    public void Disconnect()
    {
        if (_role == Role.Hosting)
        {
            var goodbye = RefusalFrame(RefusalHostClosed, "The host closed the game.");
            foreach (var conn in _connToPeer.Keys.ToArray()) Transport.Disconnect(conn, goodbye);
        }
        else if (_role is Role.Client or Role.Connecting)
        {
            Transport.Disconnect(0, []);
        }
        if (_role != Role.Offline) Transport?.Stop();
        ResetToOffline();
    }

    /// <summary>The peer whose call is being handled right now (this device's peer for local calls).</summary>
    public Peer? CurrentSender => _currentSender;

    /// <summary>This client finished the handshake and applied everything the host had buffered.</summary>
    public event Action? Connected;

    /// <summary>
    /// The short name of why the last connection attempt failed or the last connection to the host
    /// closed: the transport's (Timeout, ConnectionFailed, ...) or the host's refusal
    /// (InvalidConnectKey, GameFull, ...). Set before <see cref="ConnectFailed"/> or <see cref="HostLost"/>
    /// is raised, for error texts that must name the cause briefly; null until then.
    /// </summary>
    public string? LastError { get; private set; }

    /// <summary>Connecting failed or was refused; the text can be shown to the user.</summary>
    public event Action<string>? ConnectFailed;

    /// <summary>Host: a device connected (after its handshake; what was buffered is already on its way to it).</summary>
    public event Action<Peer>? DeviceConnected;

    /// <summary>
    /// Host: a device disconnected. Raised before its remaining objects are removed (see
    /// <see cref="DestroyObjectsOfDroppedPeers"/>), so handlers can hand them over first.
    /// </summary>
    public event Action<Peer>? DeviceDisconnected;

    /// <summary>Client: the connection to the host was lost (every replicated object is already gone).</summary>
    public event Action<string>? HostLost;

    /// <summary>
    /// Host: a remote call is about to run here (its own or one a client sent), before it changes
    /// anything; the channel and the call's name. Lets the game keep what it held before an action.
    /// </summary>
    public event Action<ReplicatedObject, string>? CallApplying;

    /// <summary>The address this device connected to (or last connected to), empty if it never did.</summary>
    public string HostAddress => _hostAddress;

    /// <summary>Pumps the transport and runs received calls; called by the runtime every frame.</summary>
    public void Poll()
    {
        if (_polling || _role == Role.Offline || Transport is null) return;
        _polling = true;
        _batchDepth++;
        try { Transport.Poll(_events); }
        finally
        {
            _polling = false;
            EndBatch();
        }
    }

    /// <summary>Digest of every replicated object's state on this device, for cross-device comparison.</summary>
    public string Digest()
    {
        var sb = new StringBuilder();
        foreach (var (id, obj) in _objects.OrderBy(p => p.Key))
        {
            var w = new DigestWriter();
            w.Add("id", id).Add("template", obj.TemplateName).Add("parent", (obj.Parent as ReplicatedObject)?.ViewId)
             .Add("data", obj.InstantiationData is null ? null : Convert.ToHexString(obj.InstantiationData));
            try { obj.WriteDigest(w); }
            catch (Exception ex) { w.Add("digest-failed", ex.GetType().Name); }
            sb.Append(w).Append('\n');
        }
        return sb.ToString();
    }

    internal void SendCall(ReplicatedObject obj, string name, Delivery? delivery, Peer? target, object?[]? args)
    {
        args ??= [null];
        if (obj.IsDestroyed || obj.ViewId.IsNone || !_objects.TryGetValue(obj.ViewId, out var known) || known != obj)
        {
            _log.LogError("Call \"{Name}\" not sent: {Object} is not a live replicated object", name, obj);
            return;
        }
        if (_role == Role.Connecting)
        {
            _log.LogError("Call \"{Name}\" on {View} not sent: still connecting", name, obj.ViewId);
            return;
        }
        var handler = obj.FindHandler(name);
        if (handler is null)
        {
            _log.LogError("Call \"{Name}\" not sent: {Object} has no handler of that name", name, obj);
            return;
        }
        var wire = new WireArg[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            if (!WireArg.TryFrom(args[i], out wire[i]))
            {
                _log.LogError("Call \"{Name}\" on {View} not sent: argument {Index} of type {Type} cannot travel", name, obj.ViewId, i + 1, args[i]!.GetType().Name);
                return;
            }
        }
        var mismatch = handler.Mismatch(wire);
        if (mismatch is not null)
        {
            _log.LogError("Call \"{Name}\" on {View} not sent: {Why} ({Signature})", name, obj.ViewId, mismatch, handler.Signature);
            return;
        }
        var mode = delivery switch
        {
            Delivery.ALL => CallMode.All,
            Delivery.OTHERS => CallMode.Others,
            Delivery.ALL_BUFFERED => CallMode.AllBuffered,
            _ => CallMode.Target,
        };
        var targetIndex = target?.Index ?? -1;
        var runHere = mode is CallMode.All or CallMode.AllBuffered || (mode == CallMode.Target && targetIndex == _localIndex);
        var sendOut = _role != Role.Offline && !(mode == CallMode.Target && targetIndex == _localIndex);

        _enc.Clear();
        CallFrame.Write(_enc, _localIndex, mode, targetIndex, obj.ViewId, name, wire);
        var size = _enc.EndFrame();
        if (size > MaxFrameSize)
        {
            _log.LogError("Call \"{Name}\" on {View} not sent: {Size} bytes is more than the {Max} a frame may hold", name, obj.ViewId, size, MaxFrameSize);
            return;
        }

        _batchDepth++;
        try
        {
            var body = Body();
            if (mode == CallMode.AllBuffered && _role != Role.Client)
                _buffer.Supersede(_buffer.Add(obj.ViewId, isCreation: false, body.ToArray(), _localIndex, handler.Supersedes ? name : null));
            if (sendOut)
            {
                if (_role == Role.Client) Emit(0, body);
                else if (mode == CallMode.Target)
                {
                    if (_peerToConn.TryGetValue(targetIndex, out var conn)) Emit(conn, body);
                    else _log.LogWarning("Call \"{Name}\" on {View} for {Target} dropped: that device is not connected", name, obj.ViewId, target);
                }
                else EmitToClients(body, except: -1);
            }
            if (runHere) Invoke(obj, handler, wire, LocalPeer);
        }
        finally { EndBatch(); }
    }

    // Test support: a barrier frame travels like a call to every device; once every device has seen every
    // other device's latest barrier, everything sent before it has been handled everywhere.
    internal void SendBarrier(int token)
    {
        if (_role is Role.Offline or Role.Connecting) return;
        _barriers[_localIndex] = token;
        _enc.Clear();
        _enc.BeginFrame(FrameKind.Barrier);
        _enc.I32(_localIndex);
        _enc.I32(token);
        _enc.EndFrame();
        _batchDepth++;
        try
        {
            if (_role == Role.Client) Emit(0, Body());
            else EmitToClients(Body(), except: -1);
        }
        finally { EndBatch(); }
    }

    internal int BarrierSeen(int peerIndex) => _barriers.GetValueOrDefault(peerIndex, -1);
}
