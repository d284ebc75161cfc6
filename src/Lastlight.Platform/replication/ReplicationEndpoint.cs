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
/// </summary>
public sealed class ReplicationEndpoint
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
            Raise(ConnectFailed, $"Could not connect to {address}:{port}.");
        }
    }

    /// <summary>Leaves the game; every replicated object on this device is destroyed.</summary>
    public void Disconnect()
    {
        if (_role == Role.Hosting)
        {
            var goodbye = RefusalFrame("The host closed the game.");
            foreach (var conn in _connToPeer.Keys.ToArray()) Transport.Disconnect(conn, goodbye);
        }
        else if (_role is Role.Client or Role.Connecting)
        {
            Transport.Disconnect(0, []);
        }
        if (_role != Role.Offline) Transport?.Stop();
        ResetToOffline();
    }

    /// <summary>Creates a replicated object from a template on every device; the creation is replayed to later devices.</summary>
    public T Instantiate<T>(string templateName, byte[]? data = null, SceneObject? parent = null) where T : ReplicatedObject
    {
        if (_role == Role.Connecting) throw new InvalidOperationException("Cannot create replicated objects while still connecting.");
        var factory = ReplicaTemplates.Resolve(templateName)
            ?? throw new InvalidOperationException($"No replicated template is registered as \"{templateName}\".");
        if (parent is not null && (parent.Runtime != _runtime || parent.IsDestroyed))
            throw new InvalidOperationException($"Parent {parent} is not in this device's scene.");
        var made = factory();
        if (made is not T obj) throw new InvalidOperationException($"Template \"{templateName}\" makes {made?.GetType().Name ?? "null"}, not {typeof(T).Name}.");
        var parentId = parent is ReplicatedObject rp ? rp.ViewId : ViewId.None;
        var id = AllocateViewId();

        _enc.Clear();
        _enc.BeginFrame(FrameKind.Create);
        _enc.I32(_localIndex);
        _enc.View(id);
        _enc.View(parentId);
        _enc.Str(templateName);
        _enc.Bytes(data);
        var size = _enc.EndFrame();
        if (size > MaxFrameSize) throw new ArgumentException($"Creation data of \"{templateName}\" is too large ({size} bytes, at most {MaxFrameSize}).", nameof(data));

        _batchDepth++;
        try
        {
            var body = Body();
            if (_role == Role.Client) Emit(0, body);
            else
            {
                _buffer.Add(id, isCreation: true, body.ToArray(), _localIndex);
                EmitToClients(body, except: -1);
            }
            Materialize(obj, id, templateName, data, parent);
        }
        finally { EndBatch(); }
        return obj;
    }

    /// <summary>Destroys the object on every device and drops its buffered calls and creation.</summary>
    public void Destroy(ReplicatedObject obj)
    {
        if (obj is null || obj.IsDestroyed || obj.Runtime != _runtime) return;
        if (!_objects.TryGetValue(obj.ViewId, out var known) || known != obj)
        {
            _runtime.Destroy(obj);
            return;
        }
        _batchDepth++;
        try
        {
            if (_role != Role.Connecting)
            {
                _enc.Clear();
                _enc.BeginFrame(FrameKind.Destroy);
                _enc.I32(_localIndex);
                _enc.View(obj.ViewId);
                _enc.EndFrame();
                if (_role == Role.Client) Emit(0, Body());
                else EmitToClients(Body(), except: -1);
            }
            _runtime.Destroy(obj);
        }
        finally { EndBatch(); }
    }

    /// <summary>Removes the buffered calls of one channel (its creation stays).</summary>
    public void RemoveBufferedCalls(ViewId channel)
    {
        if (_role == Role.Client)
        {
            _enc.Clear();
            _enc.BeginFrame(FrameKind.RemoveBuffered);
            _enc.I32(_localIndex);
            _enc.View(channel);
            _enc.EndFrame();
            _batchDepth++;
            try { Emit(0, Body()); }
            finally { EndBatch(); }
        }
        else if (_role != Role.Connecting)
        {
            _buffer.RemoveCalls(channel);
        }
    }

    /// <summary>A new view id owned by this device.</summary>
    public ViewId AllocateViewId()
    {
        if (_role == Role.Connecting) throw new InvalidOperationException("Cannot allocate view ids while still connecting.");
        return new ViewId(_localIndex, ++_nextViewNumber, _session);
    }

    public ReplicatedObject? Find(ViewId id) => id.IsNone ? null : _objects.GetValueOrDefault(id);
    public IEnumerable<ReplicatedObject> Objects => _objects.Values.ToArray();

    /// <summary>The peer whose call is being handled right now (this device's peer for local calls).</summary>
    public Peer? CurrentSender => _currentSender;

    /// <summary>This client finished the handshake and applied everything the host had buffered.</summary>
    public event Action? Connected;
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

    // ---- sending ------------------------------------------------------------------------------------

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

    internal void ChangeViewId(ReplicatedObject obj, ViewId newId)
    {
        var old = obj.ViewId;
        if (old == newId) return;
        if (newId.IsNone)
        {
            _log.LogError("{Object} cannot take the unassigned view id", obj);
            return;
        }
        if (_objects.TryGetValue(newId, out var other) && other != obj)
        {
            _log.LogError("{Object} cannot take {View}: {Other} carries it", obj, newId, other);
            return;
        }
        if (_objects.TryGetValue(old, out var self) && self == obj) _objects.Remove(old);
        obj.ViewId = newId;
        if (!obj.IsDestroyed) _objects[newId] = obj;
        if (_role != Role.Client) _buffer.Rekey(old, newId);
    }

    internal void OnLocalDestroyed(ReplicatedObject obj)
    {
        if (_objects.TryGetValue(obj.ViewId, out var known) && known == obj)
        {
            _objects.Remove(obj.ViewId);
            if (_role != Role.Client) _buffer.RemoveChannel(obj.ViewId);
        }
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

    // ---- receiving ----------------------------------------------------------------------------------

    private void OnPacket(int conn, ReadOnlySpan<byte> packet)
    {
        Peer? from;
        if (_role == Role.Hosting)
        {
            if (!_connToPeer.TryGetValue(conn, out from)) return;
        }
        else if (_role is Role.Client or Role.Connecting) from = null;
        else return;

        var pos = 0;
        while (pos < packet.Length)
        {
            if (packet.Length - pos < 4) { BadInput(from, "a truncated frame header"); return; }
            var len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(pos));
            pos += 4;
            if (len > (uint)MaxFrameSize) { BadInput(from, $"an oversize frame ({len} bytes)"); return; }
            if (len > (uint)(packet.Length - pos)) { BadInput(from, "a truncated frame"); return; }
            if (len == 0) { BadInput(from, "an empty frame"); return; }
            var body = packet.Slice(pos, (int)len);
            pos += (int)len;
            if (_role == Role.Hosting && !WithinLimits(conn, from!, (int)len + 4))
            {
                if (!_connToPeer.ContainsKey(conn)) return;
                continue;
            }
            if (body[0] != (byte)FrameKind.Barrier) Activity++;
            try
            {
                if (_role == Role.Hosting) HostFrame(conn, from!, body);
                else ClientFrame(body);
            }
            catch (Exception ex)
            {
                _log.LogError(ex, "Handling a frame from {Sender} failed", from?.ToString() ?? "the host");
            }
            // A frame's handler may have ended the session (a call that disconnects), or the sender was let go.
            if (_role == Role.Offline || (_role == Role.Hosting && !_connToPeer.ContainsKey(conn))) return;
        }
    }

    private void HostFrame(int conn, Peer from, ReadOnlySpan<byte> body)
    {
        var kind = (FrameKind)body[0];
        var r = new FrameReader(body[1..]);
        switch (kind)
        {
            case FrameKind.Call: HostCall(from, body, ref r); break;
            case FrameKind.Create: HostCreate(from, body, ref r); break;
            case FrameKind.Destroy:
            {
                r.I32();
                var id = r.View();
                if (r.Failed || !r.AtEnd) { BadInput(from, "a malformed destroy frame"); return; }
                var obj = Find(id);
                if (obj is null) { _log.LogDebug("Destroy of {View} from {Sender} ignored: no such object", id, from); return; }
                // A client destroys only what it owns, and nothing of anybody else's goes with it.
                var foreign = ForeignInSubtree(obj, from);
                if (foreign is not null)
                {
                    RefuseFrame(from, "Refused a destroy of {Object} from {Sender}: {Owner} owns it", foreign == obj ? obj : $"{obj} (with {foreign})", from, $"peer#{foreign.OwnerIndex}");
                    return;
                }
                EmitToClients(Stamp(body, from.Index), except: conn);
                _runtime.Destroy(obj);
                break;
            }
            case FrameKind.RemoveBuffered:
            {
                r.I32();
                var id = r.View();
                if (r.Failed || !r.AtEnd) { BadInput(from, "a malformed remove-buffered frame"); return; }
                if (id.OwnerIndex != from.Index && Find(id)?.MayBeRemovedBy(from) != true)
                {
                    RefuseFrame(from, "Refused removing the buffered calls of {View} from {Sender}: {Owner} owns it", id, from, $"peer#{id.OwnerIndex}");
                    return;
                }
                _buffer.RemoveCalls(id);
                break;
            }
            case FrameKind.Barrier:
            {
                r.I32();
                var token = r.I32();
                if (r.Failed || !r.AtEnd) { BadInput(from, "a malformed barrier frame"); return; }
                _barriers[from.Index] = token;
                EmitToClients(Stamp(body, from.Index), except: conn);
                break;
            }
            default:
                BadInput(from, $"a frame of unexpected kind {(byte)kind}");
                break;
        }
    }

    private void HostCall(Peer from, ReadOnlySpan<byte> body, ref FrameReader r)
    {
        if (!TryDecodeCall(from, ref r, out var call, out var obj, out var handler)) return;
        var args = new ReadOnlySpan<WireArg>(_scratch, 0, call.ArgCount);
        // The call's sender rule comes first, before it runs, is kept or travels on (to one device too).
        if (handler.Call is { } declared && !declared.Sender.Allows(obj, from, args))
        {
            RefuseFrame(from, "Refused {Call} from {Sender}: {Rule}", call.Name, from, declared.Sender);
            return;
        }
        var supersedes = handler.Supersedes && call.Mode == CallMode.AllBuffered;
        if (call.Mode == CallMode.AllBuffered && !(supersedes && _buffer.HasKeyed(obj.ViewId, call.Name))
            && _buffer.CountFrom(from.Index) >= MaxBufferedPerClient)
        {
            RefuseFrame(from, "Refused buffering \"{Call}\" on {Object} from {Sender}: it keeps {Max} buffered entries already", call.Name, obj, from, MaxBufferedPerClient);
            return;
        }
        var stamped = Stamp(body, from.Index);
        var conn = _peerToConn[from.Index];
        if (call.Mode == CallMode.Target && call.Target != _localIndex)
        {
            if (_peerToConn.TryGetValue(call.Target, out var targetConn)) Emit(targetConn, stamped);
            else _log.LogDebug("Call \"{Name}\" from {Sender} for peer#{Target} dropped: not connected", call.Name, from, call.Target);
            return;
        }

        // Passed on before it runs here, so that calls its handler sends follow it everywhere; written
        // where it can still be taken back should the handler refuse it.
        _relayMarks.Clear();
        BufferedLog.Entry? buffered = null;
        if (call.Mode != CallMode.Target)
        {
            if (call.Mode == CallMode.AllBuffered) buffered = _buffer.Add(obj.ViewId, isCreation: false, stamped.ToArray(), from.Index, supersedes ? call.Name : null);
            foreach (var c in _connToPeer.Keys)
            {
                if (c == conn) continue;
                var box = Outbox(c);
                _relayMarks.Add((c, box.Length));
                box.WriteFrame(stamped);
                Activity++;
            }
        }
        var length = stamped.Length + 4;
        _relayOpen = true;
        _relayRefused = false;
        _holdFlush++;
        try { Invoke(obj, handler, args, from); }
        finally
        {
            _holdFlush--;
            _relayOpen = false;
        }
        if (_relayRefused)
        {
            foreach (var (c, start) in _relayMarks)
                if (_outboxes.TryGetValue(c, out var box)) box.Cut(start, length);
            if (buffered is not null) _buffer.Remove(buffered);
            RefusedFrames++;
            Refusals.Report(_log, LogLevel.Information, from, "Call \"{Name}\" on {View} from {Sender} refused by its handler; not passed on", call.Name, obj.ViewId, from);
        }
        else if (buffered is not null) _buffer.Supersede(buffered);
    }

    /// <summary>
    /// Host, inside the handler of a call a client sent: the call is not passed on to the other devices
    /// (nor kept for later ones), so a host that refuses a call keeps every device as it is. Elsewhere
    /// (on a client, or for a call this device sent itself) it does nothing and returns false.
    /// </summary>
    public bool RefuseCurrentCall()
    {
        if (!_relayOpen) return false;
        _relayRefused = true;
        return true;
    }

    /// <summary>
    /// The refusal path of a handler's sender check: on the host the call goes no further
    /// (<see cref="RefuseCurrentCall"/>), and on every device the refusal is logged as a warning at a
    /// bounded rate (<see cref="Refusals"/>). Keep <paramref name="template"/> constant: it names the kind.
    /// </summary>
    public void RefuseCall(ILogger log, string template, params object?[] args)
    {
        RefuseCurrentCall();
        Refusals.Report(log, LogLevel.Warning, _currentSender, template, args);
    }

    private void HostCreate(Peer from, ReadOnlySpan<byte> body, ref FrameReader r)
    {
        if (!TryDecodeCreate(from, ref r, out var c)) return;
        if (c.Id.OwnerIndex != from.Index || c.Id.C != _session || c.Id.B <= 0)
        {
            BadInput(from, $"a creation of \"{c.Template}\" under {c.Id}, which is not that device's to allocate");
            return;
        }
        if (_buffer.CountFrom(from.Index) >= MaxBufferedPerClient)
        {
            RefuseFrame(from, "Refused a creation of \"{Template}\" from {Sender}: it keeps {Max} buffered entries already", c.Template, from, MaxBufferedPerClient);
            return;
        }
        if (!TryPrepareCreate(from, c, out var obj, out var parent, checkRule: true)) return;
        var stamped = Stamp(body, from.Index);
        _buffer.Add(c.Id, isCreation: true, stamped.ToArray(), from.Index);
        EmitToClients(stamped, except: _peerToConn[from.Index]);
        Materialize(obj, c.Id, c.Template, c.Data, parent);
    }

    private void ClientFrame(ReadOnlySpan<byte> body)
    {
        var kind = (FrameKind)body[0];
        var r = new FrameReader(body[1..]);
        if (_role == Role.Connecting && kind != FrameKind.Welcome)
        {
            BadInput(null, $"a frame of kind {(byte)kind} before the welcome");
            return;
        }
        switch (kind)
        {
            case FrameKind.Welcome: ClientWelcome(ref r); break;
            case FrameKind.PeerJoined:
            {
                var p = ReadPeer(ref r);
                if (r.Failed || !r.AtEnd || p is null) { BadInput(null, "a malformed peer frame"); return; }
                _peers[p.Index] = p;
                _knownPeers[p.Index] = p;
                break;
            }
            case FrameKind.PeerLeft:
            {
                var index = r.I32();
                if (r.Failed || !r.AtEnd) { BadInput(null, "a malformed peer frame"); return; }
                _peers.Remove(index);
                break;
            }
            case FrameKind.SyncDone:
                if (_synced) { BadInput(null, "a second end of replay"); return; }
                _synced = true;
                _log.LogInformation("Joined the game as peer#{Index}", _localIndex);
                Raise(Connected);
                break;
            case FrameKind.Call:
            {
                var from = ResolvePeer(new FrameReader(body[1..]).I32());
                if (!TryDecodeCall(from, ref r, out var call, out var obj, out var handler)) return;
                Invoke(obj, handler, new ReadOnlySpan<WireArg>(_scratch, 0, call.ArgCount), from);
                break;
            }
            case FrameKind.Create:
            {
                var sender = r.I32();
                var from = ResolvePeer(sender);
                if (!TryDecodeCreate(from, ref r, out var c)) return;
                if (!TryPrepareCreate(from, c, out var obj, out var parent)) return;
                Materialize(obj, c.Id, c.Template, c.Data, parent);
                break;
            }
            case FrameKind.Destroy:
            {
                r.I32();
                var id = r.View();
                if (r.Failed || !r.AtEnd) { BadInput(null, "a malformed destroy frame"); return; }
                var obj = Find(id);
                if (obj is not null) _runtime.Destroy(obj);
                break;
            }
            case FrameKind.Barrier:
            {
                var origin = r.I32();
                var token = r.I32();
                if (r.Failed || !r.AtEnd) { BadInput(null, "a malformed barrier frame"); return; }
                _barriers[origin] = token;
                break;
            }
            default:
                BadInput(null, $"a frame of unexpected kind {(byte)kind}");
                break;
        }
    }

    private void ClientWelcome(ref FrameReader r)
    {
        if (_role != Role.Connecting) { BadInput(null, "a second welcome"); return; }
        var index = r.I32();
        var session = r.I32();
        var count = r.I32();
        if (r.Failed || index <= 0 || count < 1 || count > 4096) { BadInput(null, "a malformed welcome"); return; }
        var peers = new List<Peer>();
        for (var i = 0; i < count; i++)
        {
            var p = ReadPeer(ref r);
            if (p is null || r.Failed) { BadInput(null, "a malformed welcome"); return; }
            peers.Add(p);
        }
        if (!r.AtEnd) { BadInput(null, "a malformed welcome"); return; }
        _role = Role.Client;
        _localIndex = index;
        _session = session;
        _nextViewNumber = 0;
        _peers.Clear();
        _knownPeers.Clear();
        foreach (var p in peers)
        {
            // The host does not know the address it is reached by; this device does.
            var peer = p.Index == 0 ? new Peer(0, p.Guid, _hostAddress, _hostPort) : p;
            _peers[peer.Index] = peer;
            _knownPeers[peer.Index] = peer;
        }
        _localPeer = _peers.GetValueOrDefault(index) ?? new Peer(index, LocalGuid, "", 0);
        _peers[index] = _localPeer;
        _knownPeers[index] = _localPeer;
    }

    private Peer? ReadPeer(ref FrameReader r)
    {
        var index = r.I32();
        var guid = r.Str();
        var address = r.Str();
        var port = r.I32();
        if (r.Failed || index < 0) return null;
        return new Peer(index, guid, address, port);
    }

    private struct CallHeader
    {
        public CallMode Mode;
        public int Target;
        public string Name;
        public int ArgCount;
    }

    private bool TryDecodeCall(Peer from, ref FrameReader r, out CallHeader call, out ReplicatedObject obj, out RpcHandler handler)
    {
        call = default;
        obj = null!;
        handler = null!;
        // The sender field is ignored here: the host trusts the connection, not the frame, and a client
        // has read it already to name the sender.
        if (!CallFrame.TryRead(ref r, out _, out var mode, out var target, out var channel, out var name, _scratch, out var argc, _resolvePeer))
        {
            BadInput(from, string.IsNullOrEmpty(name) ? $"a malformed call ({r.Error})" : $"call \"{name}\" with malformed arguments ({r.Error})");
            return false;
        }
        if (mode > CallMode.Target || (mode == CallMode.Target && target < 0)) { BadInput(from, $"call \"{name}\" with an unknown delivery"); return false; }
        var found = Find(channel);
        if (found is null) { BadInput(from, $"call \"{name}\" for unknown {channel}"); return false; }
        var h = found.FindHandler(name);
        if (h is null) { BadInput(from, $"call \"{name}\" that {found} has no handler for"); return false; }
        var why = h.Mismatch(new ReadOnlySpan<WireArg>(_scratch, 0, argc));
        if (why is not null) { BadInput(from, $"call on {channel} that does not fit: {why}"); return false; }
        call = new CallHeader { Mode = mode, Target = target, Name = name, ArgCount = argc };
        obj = found;
        handler = h;
        return true;
    }

    private readonly record struct CreateFrame(ViewId Id, ViewId Parent, string Template, byte[]? Data);

    private bool TryDecodeCreate(Peer? from, ref FrameReader r, out CreateFrame c)
    {
        if (_role == Role.Hosting) r.I32();
        var id = r.View();
        var parent = r.View();
        var template = r.Str();
        var data = r.Bytes();
        c = new CreateFrame(id, parent, template, data);
        if (r.Failed || !r.AtEnd) { BadInput(from, $"a malformed creation ({r.Error ?? "trailing bytes"})"); return false; }
        return true;
    }

    private bool TryPrepareCreate(Peer? from, CreateFrame c, out ReplicatedObject obj, out SceneObject? parent, bool checkRule = false)
    {
        obj = null!;
        parent = null;
        if (c.Id.IsNone || _objects.ContainsKey(c.Id)) { BadInput(from, $"a creation of \"{c.Template}\" under {c.Id}, which is taken"); return false; }
        if (!c.Parent.IsNone)
        {
            parent = Find(c.Parent);
            if (parent is null) { BadInput(from, $"a creation of \"{c.Template}\" under unknown parent {c.Parent}"); return false; }
        }
        Func<ReplicatedObject>? factory;
        try { factory = ReplicaTemplates.Resolve(c.Template); }
        catch (Exception ex) { _log.LogError(ex, "Resolving template \"{Template}\" failed", c.Template); factory = null; }
        if (factory is null) { BadInput(from, $"a creation of unknown template \"{c.Template}\""); return false; }
        // The host asks the template's rule before anything is made, kept or passed on.
        if (checkRule && from is not null)
        {
            var refusal = ReplicaTemplates.RuleFor(c.Template).Check(new CreationRequest(this, from, c.Template, c.Parent));
            if (refusal is not null)
            {
                RefuseFrame(from, "Refused a creation of \"{Template}\" from {Sender}: {Why}", c.Template, from, refusal);
                return false;
            }
        }
        try { obj = factory(); }
        catch (Exception ex) { _log.LogError(ex, "Template \"{Template}\" failed to make its object", c.Template); return false; }
        if (obj is null) { _log.LogError("Template \"{Template}\" made no object", c.Template); return false; }
        return true;
    }

    private void Materialize(ReplicatedObject obj, ViewId id, string template, byte[]? data, SceneObject? parent)
    {
        obj.ViewId = id;
        obj.TemplateName = template;
        obj.InstantiationData = data;
        if (string.IsNullOrEmpty(obj.Name)) obj.Name = template;
        _objects[id] = obj;
        var outer = _currentSender;
        _currentSender = FindPeer(id.OwnerIndex) ?? ResolvePeer(id.OwnerIndex);
        try
        {
            _runtime.Add(obj, parent, true, static o =>
            {
                if (!o.IsDestroyed) o.OnReplicaCreated();
            });
        }
        finally { _currentSender = outer; }
    }

    private void Invoke(ReplicatedObject obj, RpcHandler handler, ReadOnlySpan<WireArg> args, Peer? from)
    {
        var outer = _currentSender;
        _currentSender = from;
        try
        {
            // Entering costs an async-local write; calls received in Poll already run inside the runtime.
            if (DeviceRuntime.CurrentOrNull == _runtime) handler.Invoke(args);
            else using (_runtime.Enter()) handler.Invoke(args);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Handler \"{Name}\" of {Object} failed on a call from {Sender}", handler.Name, obj, from);
        }
        finally { _currentSender = outer; }
    }

    private Peer ResolvePeer(int index)
    {
        if (_knownPeers.TryGetValue(index, out var p)) return p;
        if (index == _localIndex && _localPeer is not null) return _localPeer;
        return new Peer(index, "", "", 0);
    }

    /// <summary>
    /// Host: counts a client's frame against its limits. False when it is to be dropped; a client that
    /// keeps going past a limit is disconnected here (with everything a leaving device sets off).
    /// </summary>
    private bool WithinLimits(int conn, Peer from, int bytes)
    {
        if (!_traffic.TryGetValue(conn, out var traffic)) _traffic[conn] = traffic = new TrafficLimit();
        var verdict = traffic.Count(_runtime.Clock.Now, bytes, MaxFramesPerSecondPerClient, MaxBytesPerSecondPerClient);
        if (verdict == TrafficLimit.Verdict.Pass) return true;
        DroppedFrames++;
        if (verdict == TrafficLimit.Verdict.Over) return false;
        if (OverLimitSecondsBeforeDisconnect > 0 && traffic.Strikes >= OverLimitSecondsBeforeDisconnect)
        {
            ClientsDisconnectedForFlooding++;
            _log.LogWarning("Disconnecting {Sender}: it sent more than {Frames} frames or {Bytes} bytes a second for {Seconds} seconds in a row",
                from, MaxFramesPerSecondPerClient, MaxBytesPerSecondPerClient, traffic.Strikes);
            // Let the host's last word reach it before the connection goes.
            if (_outboxes.TryGetValue(conn, out var box) && box.Length > 0) FlushOne(conn, box);
            Transport.Disconnect(conn, RefusalFrame("This device sent more than the game allows and was disconnected."));
            OnConnectionClosed(conn, "it kept sending more than the game allows", []);
            return false;
        }
        _log.LogWarning("{Sender} sends more than {Frames} frames or {Bytes} bytes a second: the rest of this second's frames are dropped ({Strike} of {Max} seconds before it is disconnected)",
            from, MaxFramesPerSecondPerClient, MaxBytesPerSecondPerClient, traffic.Strikes, OverLimitSecondsBeforeDisconnect);
        return false;
    }

    /// <summary>A well-formed frame a rule does not allow: it goes nowhere, and the log hears of it at a bounded rate.</summary>
    private void RefuseFrame(Peer from, string template, params object?[] args)
    {
        RefusedFrames++;
        DroppedFrames++;
        Refusals.Report(_log, LogLevel.Warning, from, template, args);
    }

    /// <summary>The first replicated object in <paramref name="root"/>'s subtree (itself included) that <paramref name="sender"/> may not remove.</summary>
    private static ReplicatedObject? ForeignInSubtree(ReplicatedObject root, Peer sender)
    {
        var owner = sender.Index;
        if (root.OwnerIndex != owner && !root.MayBeRemovedBy(sender)) return root;
        var stack = new Stack<SceneObject>(root.Children);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o is ReplicatedObject r && !r.IsDestroyed && r.OwnerIndex != owner && !r.MayBeRemovedBy(sender)) return r;
            foreach (var child in o.Children) stack.Push(child);
        }
        return null;
    }

    internal int CountObjects(Func<ReplicatedObject, bool> match)
    {
        var n = 0;
        foreach (var o in _objects.Values)
            if (!o.IsDestroyed && match(o)) n++;
        return n;
    }

    private void BadInput(Peer? from, string what)
    {
        DroppedFrames++;
        var key = from?.Index ?? -1;
        _badInputCounts.TryGetValue(key, out var n);
        _badInputCounts[key] = ++n;
        var who = from?.ToString() ?? "the host";
        if (n <= BadInputLogLimit) _log.LogWarning("Dropped {What} from {Sender}", what, who);
        else if (n == BadInputLogLimit + 1) _log.LogWarning("Further bad input from {Sender} is dropped without logging", who);
    }

    // ---- connections --------------------------------------------------------------------------------

    private byte[]? DecideConnect(string address, int port, ReadOnlySpan<byte> hello)
    {
        if (_role != Role.Hosting) return RefusalFrame("This device is not hosting a game.");
        if (!TryReadHello(hello, out var version, out var key, out _))
            return RefusalFrame("The host could not read this device's connection request.");
        if (version != ProtocolVersion)
        {
            _log.LogWarning("Refused {Address}:{Port}: protocol version {Theirs}, ours is {Ours}", address, port, version, ProtocolVersion);
            return RefusalFrame($"The game uses network protocol version {ProtocolVersion}, this device uses version {version}. Update Lastlight on both devices.");
        }
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(ConnectKey)))
        {
            _log.LogWarning("Refused {Address}:{Port}: wrong connect key", address, port);
            return RefusalFrame("The game did not accept this device's connect key.");
        }
        if (_connToPeer.Count >= _maxConnections)
        {
            _log.LogWarning("Refused {Address}:{Port}: the game is full ({Max} connections)", address, port, _maxConnections);
            return RefusalFrame("The game is full.");
        }
        return null;
    }

    private void AcceptConnection(int conn, string address, int port, ReadOnlySpan<byte> hello)
    {
        if (_role != Role.Hosting) return;
        TryReadHello(hello, out _, out _, out var guid);
        var peer = new Peer(_nextPeerIndex++, guid, address, port);
        _connToPeer[conn] = peer;
        _peerToConn[peer.Index] = conn;
        _peers[peer.Index] = peer;
        _knownPeers[peer.Index] = peer;
        _badInputCounts.Remove(peer.Index);

        _batchDepth++;
        try
        {
            _enc.Clear();
            _enc.BeginFrame(FrameKind.Welcome);
            _enc.I32(peer.Index);
            _enc.I32(_session);
            _enc.I32(_peers.Count);
            foreach (var p in _peers.Values) WritePeer(p);
            _enc.EndFrame();
            Emit(conn, Body());

            _enc.Clear();
            _enc.BeginFrame(FrameKind.PeerJoined);
            WritePeer(peer);
            _enc.EndFrame();
            EmitToClients(Body(), except: conn);

            var box = Outbox(conn);
            foreach (var e in _buffer.Live)
            {
                if (box.Length > FlushThreshold) FlushOne(conn, box);
                box.WriteFrame(e.Frame);
            }

            _enc.Clear();
            _enc.BeginFrame(FrameKind.SyncDone);
            _enc.EndFrame();
            Emit(conn, Body());
            _log.LogInformation("Device {Peer} ({Guid}) joined; replaying {Count} buffered entries", peer, guid, _buffer.Count);
            Raise(DeviceConnected, peer);
        }
        finally { EndBatch(); }
    }

    private void OnConnectionClosed(int conn, string reason, ReadOnlySpan<byte> data)
    {
        if (_role == Role.Hosting)
        {
            if (!_connToPeer.Remove(conn, out var peer)) return;
            _traffic.Remove(conn);
            Refusals.Forget(peer.Index);
            _peerToConn.Remove(peer.Index);
            _peers.Remove(peer.Index);
            _outboxes.Remove(conn);
            _log.LogInformation("Device {Peer} left: {Reason}", peer, reason);
            _batchDepth++;
            try
            {
                _enc.Clear();
                _enc.BeginFrame(FrameKind.PeerLeft);
                _enc.I32(peer.Index);
                _enc.EndFrame();
                EmitToClients(Body(), except: -1);
                Raise(DeviceDisconnected, peer);
                if (DestroyObjectsOfDroppedPeers && _role == Role.Hosting)
                    foreach (var obj in _objects.Values.Where(o => o.OwnerIndex == peer.Index).OrderBy(o => o.ViewId).ToArray())
                        if (!obj.IsDestroyed) Destroy(obj);
            }
            finally { EndBatch(); }
            return;
        }

        if (_role is not (Role.Client or Role.Connecting)) return;
        var text = ReadRefusal(data) ?? reason;
        var wasConnected = _role == Role.Client && _synced;
        Transport.Stop();
        ResetToOffline();
        if (wasConnected)
        {
            _log.LogWarning("Lost the host: {Reason}", text);
            Raise(HostLost, text);
        }
        else
        {
            _log.LogWarning("Could not join {Address}:{Port}: {Reason}", _hostAddress, _hostPort, text);
            Raise(ConnectFailed, text);
        }
    }

    private static bool TryReadHello(ReadOnlySpan<byte> hello, out string version, out string key, out string guid)
    {
        version = key = guid = "";
        if (hello.Length < 5) return false;
        var len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(hello);
        if (len != hello.Length - 4 || hello[4] != (byte)FrameKind.Hello) return false;
        var r = new FrameReader(hello[5..]);
        version = r.Str();
        key = r.Str();
        guid = r.Str();
        return !r.Failed && r.AtEnd && version.Length <= HelloFieldLimit && key.Length <= HelloFieldLimit
               && guid.Length is > 0 and <= HelloFieldLimit;
    }

    private static byte[] RefusalFrame(string reason)
    {
        var w = new FrameWriter(64 + reason.Length * 3);
        w.BeginFrame(FrameKind.Refuse);
        w.Str(reason);
        w.EndFrame();
        return w.Written.ToArray();
    }

    private static string? ReadRefusal(ReadOnlySpan<byte> data)
    {
        if (data.Length < 5 || data[4] != (byte)FrameKind.Refuse) return null;
        var len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (len != data.Length - 4) return null;
        var r = new FrameReader(data[5..]);
        var text = r.Str();
        return r.Failed || !r.AtEnd || text.Length > 1000 ? null : text;
    }

    private void WritePeer(Peer p)
    {
        _enc.I32(p.Index);
        _enc.Str(p.Guid);
        _enc.Str(p.Address);
        _enc.I32(p.Port);
    }

    private void ResetToOffline()
    {
        DestroyAllLocal();
        _buffer.Clear();
        _role = Role.Offline;
        _synced = false;
        _localIndex = 0;
        _session = 0;
        _nextViewNumber = 0;
        _localPeer = null;
        _peers.Clear();
        _knownPeers.Clear();
        _connToPeer.Clear();
        _peerToConn.Clear();
        _outboxes.Clear();
        _barriers.Clear();
        _traffic.Clear();
        Refusals.Clear();
    }

    private void DestroyAllLocal()
    {
        // Roots first: destroying a parent takes its replicated children with it.
        foreach (var obj in _objects.Values.Where(o => o.Parent is not ReplicatedObject).ToArray())
            _runtime.Destroy(obj);
        foreach (var obj in _objects.Values.ToArray())
            _runtime.Destroy(obj);
        _objects.Clear();
    }

    // ---- output -------------------------------------------------------------------------------------

    private ReadOnlySpan<byte> Body() => _enc.Written[4..];

    private ReadOnlySpan<byte> Stamp(ReadOnlySpan<byte> body, int sender)
    {
        if (_relay.Length < body.Length) _relay = new byte[Math.Max(body.Length, _relay.Length * 2)];
        body.CopyTo(_relay);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(_relay.AsSpan(1), sender);
        return _relay.AsSpan(0, body.Length);
    }

    private FrameWriter Outbox(int conn)
    {
        if (!_outboxes.TryGetValue(conn, out var box)) _outboxes[conn] = box = new FrameWriter(1024);
        return box;
    }

    private void Emit(int conn, ReadOnlySpan<byte> body)
    {
        if (body[0] != (byte)FrameKind.Barrier) Activity++;
        var box = Outbox(conn);
        if (box.Length > 0 && box.Length + body.Length > FlushThreshold && _holdFlush == 0) FlushOne(conn, box);
        box.WriteFrame(body);
    }

    private void EmitToClients(ReadOnlySpan<byte> body, int except)
    {
        if (_role != Role.Hosting) return;
        foreach (var conn in _connToPeer.Keys)
            if (conn != except) Emit(conn, body);
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0 || _holdFlush > 0) return;
        foreach (var (conn, box) in _outboxes)
            if (box.Length > 0) FlushOne(conn, box);
    }

    private void FlushOne(int conn, FrameWriter box)
    {
        try { Transport.Send(conn, box.Written); }
        catch (Exception ex) { _log.LogWarning(ex, "Sending to connection {Connection} failed", conn); }
        box.Clear();
    }

    private void Raise(Action? handlers)
    {
        if (handlers is null) return;
        using var _ = _runtime.Enter();
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { _log.LogError(ex, "A network event handler failed"); }
        }
    }

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        using var _ = _runtime.Enter();
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception ex) { _log.LogError(ex, "A network event handler failed"); }
        }
    }

    private sealed class TransportEvents(ReplicationEndpoint owner) : ITransportHandler
    {
        public byte[]? OnConnectRequest(string address, int port, ReadOnlySpan<byte> hello) => owner.DecideConnect(address, port, hello);
        public void OnConnected(int connection, string address, int port, ReadOnlySpan<byte> hello)
        {
            if (owner._role == Role.Hosting) owner.AcceptConnection(connection, address, port, hello);
        }
        public void OnData(int connection, ReadOnlySpan<byte> packet) => owner.OnPacket(connection, packet);
        public void OnDisconnected(int connection, string reason, ReadOnlySpan<byte> data) => owner.OnConnectionClosed(connection, reason, data);
    }
}
