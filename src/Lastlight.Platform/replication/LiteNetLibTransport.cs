using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Lastlight.Platform.Replication;

/// <summary>
/// The transport for real play: LiteNetLib's reliable ordered UDP, one socket per device. The
/// handshake rides in LiteNetLib's connection request, so a device that fails it (or a stray
/// datagram) never becomes a connection. Events are taken from LiteNetLib's queue in <see cref="Poll"/>,
/// on the caller's thread.
/// </summary>
public sealed class LiteNetLibTransport : ITransport, ILiteNetEventListener
{
    private readonly IPAddress _bind;
    private readonly Dictionary<int, LiteNetPeer> _peers = new();
    private readonly HashSet<LiteNetPeer> _closedHere = new();
    private LiteNetManager? _manager;
    private LiteNetPeer? _host;
    private ITransportHandler? _handler;
    private bool _isHost;
    private bool _received;

    /// <param name="bindAddress">Local address to bind (any address by default; tests bind 127.0.0.1).</param>
    public LiteNetLibTransport(IPAddress? bindAddress = null) => _bind = bindAddress ?? IPAddress.Any;

    /// <summary>A connection that hears nothing for this long is closed (milliseconds).</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;
    /// <summary>Connection attempts before connecting gives up (LiteNetLib retries every 0.5 s).</summary>
    public int MaxConnectAttempts { get; set; } = 10;
    /// <summary>Interval of LiteNetLib's own update (resends, acknowledgements, keep-alives), in milliseconds.</summary>
    public int UpdateTimeMs { get; set; } = 5;
    public int LocalPort => _manager?.LocalPort ?? 0;
    /// <summary>Last socket error LiteNetLib reported (for diagnostics).</summary>
    public SocketError LastSocketError { get; private set; }

    public bool Listen(int port)
    {
        Stop();
        var m = NewManager();
        if (!m.Start(_bind, IPAddress.IPv6None, port)) return false;
        _manager = m;
        _isHost = true;
        return true;
    }

    public void Connect(string address, int port, ReadOnlySpan<byte> hello)
    {
        Stop();
        if (_cut)
        {
            // Nothing gets through a cut: the attempt fails as one to a host that never answers.
            _failPending = "No game answers.";
            return;
        }
        if (!IPAddress.TryParse(address, out var ip)) throw new ArgumentException($"\"{address}\" is not an IP address.", nameof(address));
        var m = NewManager();
        if (!m.Start(_bind, IPAddress.IPv6None, 0)) throw new InvalidOperationException("Could not open a socket.");
        _manager = m;
        _isHost = false;
        _host = m.Connect(new IPEndPoint(ip, port), hello);
    }

    public void Send(int connection, ReadOnlySpan<byte> packet)
    {
        var peer = PeerOf(connection);
        if (peer is null || peer.ConnectionState != ConnectionState.Connected) return;
        peer.Send(packet, DeliveryMethod.ReliableOrdered);
        _manager?.TriggerUpdate();
    }

    public void Disconnect(int connection, ReadOnlySpan<byte> reason)
    {
        var peer = PeerOf(connection);
        if (peer is null || _manager is null) return;
        _closedHere.Add(peer);
        _manager.DisconnectPeer(peer, reason.ToArray());
        if (_isHost) _peers.Remove(connection);
        else _host = null;
    }

    public void Poll(ITransportHandler handler)
    {
        if (_manager is null)
        {
            ReportCut(handler);
            return;
        }
        _handler = handler;
        _received = false;
        try { _manager.PollEvents(); }
        finally { _handler = null; }
        // Acknowledge what arrived now rather than at LiteNetLib's next timed update, so a sender with a
        // long burst in flight (a late device's replay) is not held up by its send window.
        if (_received) _manager?.TriggerUpdate();
    }

    public void Stop()
    {
        _manager?.Stop(true);
        _manager = null;
        _host = null;
        _peers.Clear();
        _closedHere.Clear();
    }

    public void Dispose() => Stop();

    // ---- a cable pulled and plugged in again (for tests) ----
    private bool _cut;
    private string? _failPending;
    private long _cutNoticedAt = -1;

    /// <summary>
    /// Cuts this device off the network: its socket closes without a word (the other side notices
    /// after its timeout), this side notices after its own timeout, and nothing gets through until <see cref="Heal"/>.
    /// </summary>
    internal void Cut()
    {
        _cut = true;
        bool wasClient = !_isHost && _host is not null;
        Kill();
        if (wasClient) _cutNoticedAt = Environment.TickCount64 + DisconnectTimeoutMs;
    }

    internal void Heal() => _cut = false;

    private void ReportCut(ITransportHandler handler)
    {
        if (_cutNoticedAt >= 0 && Environment.TickCount64 >= _cutNoticedAt)
        {
            _cutNoticedAt = -1;
            handler.OnDisconnected(0, "The connection timed out.", ReadOnlySpan<byte>.Empty);
        }
        if (_failPending is { } why)
        {
            _failPending = null;
            handler.OnDisconnected(0, why, ReadOnlySpan<byte>.Empty);
        }
    }

    /// <summary>Closes the socket without telling anyone, as a crash or a pulled cable would (for tests).</summary>
    internal void Kill()
    {
        _manager?.Stop(false);
        _manager = null;
        _host = null;
        _peers.Clear();
        _closedHere.Clear();
    }

    private LiteNetManager NewManager() => new(this)
    {
        IPv6Enabled = false,
        UnconnectedMessagesEnabled = false,
        BroadcastReceiveEnabled = false,
        NatPunchEnabled = false,
        AutoRecycle = true,
        DisconnectTimeout = DisconnectTimeoutMs,
        // An idle connection lives on keep-alives; LiteNetLib sends one a second, so with a timeout
        // near that (tests use 1 s) a busy machine dropped healthy connections. Several per timeout.
        PingInterval = Math.Clamp(DisconnectTimeoutMs / 4, 50, 1000),
        MaxConnectAttempts = MaxConnectAttempts,
        UpdateTime = UpdateTimeMs,
    };

    private LiteNetPeer? PeerOf(int connection) => _isHost ? _peers.GetValueOrDefault(connection) : connection == 0 ? _host : null;

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request)
    {
        if (!_isHost || _handler is null) { request.Reject(); return; }
        var hello = request.Data.GetRemainingBytes();
        var from = request.RemoteEndPoint;
        var refusal = _handler.OnConnectRequest(from.Address.ToString(), from.Port, hello);
        if (refusal is not null) { request.Reject(refusal); return; }
        var peer = request.Accept();
        if (peer is null) return;
        _peers[peer.Id] = peer;
        _handler.OnConnected(peer.Id, from.Address.ToString(), from.Port, hello);
    }

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer)
    {
        if (_isHost || _handler is null || peer != _host) return;
        _handler.OnConnected(0, peer.Address.ToString(), peer.Port, []);
    }

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo info)
    {
        if (_closedHere.Remove(peer) || _handler is null) return;
        var data = info.AdditionalData is { AvailableBytes: > 0 } extra ? extra.GetRemainingBytes() : [];
        // The transport's own name for why it closed (Timeout, ConnectionFailed, ...): the endpoint
        // words it for people and keeps the name for error texts and logs.
        var reason = info.Reason.ToString();
        if (_isHost)
        {
            if (_peers.Remove(peer.Id, out var known) && known == peer) _handler.OnDisconnected(peer.Id, reason, data);
        }
        else if (peer == _host)
        {
            _host = null;
            _handler.OnDisconnected(0, reason, data);
        }
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        if (_handler is null) return;
        _received = true;
        var bytes = new ReadOnlySpan<byte>(reader.RawData, reader.Position, reader.AvailableBytes);
        if (_isHost)
        {
            if (_peers.TryGetValue(peer.Id, out var known) && known == peer) _handler.OnData(peer.Id, bytes);
        }
        else if (peer == _host) _handler.OnData(0, bytes);
    }

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) => LastSocketError = socketError;
    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData) { }
    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
}
