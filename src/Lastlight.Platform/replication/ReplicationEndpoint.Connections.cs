/*
 * Carries a connection from request to close, for host and client. On the host, DecideConnect
 * judges the hello, AcceptConnection registers the peer and queues its welcome, replay and
 * SyncDone, and OnConnectionClosed takes the peer out again and tells the others. On a client,
 * OnConnectionClosed turns the close into a readable reason, resets everything and raises HostLost
 * or ConnectFailed. _connToPeer and _peerToConn mirror each other and must change together.
 * TransportEvents passes the transport's callbacks to these methods.
 */
using System.Security.Cryptography;
using System.Text;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

/// <summary>Devices coming and going: the handshake, joining (with the replay of what is buffered), leaving, and the transport's events.</summary>
public sealed partial class ReplicationEndpoint
{
    /// <summary>
    /// Returns null to let the device in, or the refusal frame that ReadRefusal decodes at the
    /// other end. The first failing check decides the answer, so a device with both another version
    /// and a wrong key hears about the version. Nothing is registered here; AcceptConnection does
    /// that.
    /// </summary>
    private byte[]? DecideConnect(string address, int port, ReadOnlySpan<byte> hello)
    {
        if (_role != Role.Hosting) return RefusalFrame(RefusalNotHosting, "This device is not hosting a game.");
        if (!TryReadHello(hello, out var version, out var key, out _))
            return RefusalFrame(RefusalBadRequest, "The host could not read this device's connection request.");
        if (version != ProtocolVersion)
        {
            _log.LogWarning("Refused {Address}:{Port}: protocol version {Theirs}, ours is {Ours}", address, port, version, ProtocolVersion);
            return RefusalFrame(RefusalVersion, $"{VersionRefusalStart}{ProtocolVersion}, this device uses version {version}. Update Lastlight on both devices.");
        }
        // FixedTimeEquals takes the same time wherever two keys of equal length differ, so timing
        // does not tell how much of a key matched. Keys of different lengths compare as unequal.
        if (!CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(ConnectKey)))
        {
            _log.LogWarning("Refused {Address}:{Port}: wrong connect key", address, port);
            return RefusalFrame(RefusalConnectKey, "The game did not accept this device's connect key.");
        }
        if (_connToPeer.Count >= _maxConnections)
        {
            _log.LogWarning("Refused {Address}:{Port}: the game is full ({Max} connections)", address, port, _maxConnections);
            return RefusalFrame(RefusalFull, "The game is full.");
        }
        return null;
    }

    private void AcceptConnection(int conn, string address, int port, ReadOnlySpan<byte> hello)
    {
        if (_role != Role.Hosting) return;
        TryReadHello(hello, out _, out _, out var guid);
        // One installation runs one connection: an older one of the same device is stale (its app was started
        // again, or a rejoin attempt it had already given up on reached this host late). It goes now, before the
        // new one is in, rather than at its timeout, when the device's players would pass to this host after
        // they had gone back to it.
        foreach (var stale in _connToPeer.Where(e => e.Value.Guid == guid).Select(e => e.Key).ToList())
        {
            // The loop runs over a copied list because OnConnectionClosed removes entries from
            // _connToPeer.
            _log.LogInformation("{Peer} connected again from {Address}:{Port}; closing its old connection", _connToPeer[stale], address, port);
            Transport.Disconnect(stale, []);
            // Called directly so the old peer is gone before the new one is added. Should the
            // transport report this close as well, the second call finds no entry in _connToPeer
            // and returns.
            OnConnectionClosed(stale, "the same device connected again", []);
        }
        var peer = new Peer(_nextPeerIndex++, guid, address, port);
        _connToPeer[conn] = peer;
        _peerToConn[peer.Index] = conn;
        _peers[peer.Index] = peer;
        _knownPeers[peer.Index] = peer;
        _badInputCounts.Remove(peer.Index);

        // Raised until EndBatch in the finally block, so the depth is restored even when something
        // below throws.
        _batchDepth++;
        try
        {
            // The welcome must come first, as a client that is still Connecting rejects any other
            // kind. The peer is already in _peers, so the list includes the new device itself.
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
                // Sends what has gathered before adding more, so a long replay does not pile up in
                // one outbox. The check precedes the write, so the box can pass the threshold by
                // one frame.
                if (box.Length > FlushThreshold) FlushOne(conn, box);
                box.WriteFrame(e.Frame);
            }

            // Queued behind the last replayed entry, because the client raises Connected on it and
            // should have the whole replay by then.
            _enc.Clear();
            _enc.BeginFrame(FrameKind.SyncDone);
            _enc.EndFrame();
            Emit(conn, Body());
            _log.LogInformation("Device {Peer} ({Guid}) joined; replaying {Count} buffered entries", peer, guid, _buffer.Count);
            // Raised last, so that what a handler sends to the new device follows its SyncDone.
            Raise(DeviceConnected, peer);
        }
        finally { EndBatch(); }
    }

    private void OnConnectionClosed(int conn, string reason, ReadOnlySpan<byte> data)
    {
        if (_role == Role.Hosting)
        {
            // The removal doubles as a guard: a connection already closed, or never accepted, ends
            // here without a second PeerLeft or event.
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
                // Handlers run while the leaver's objects still exist. An object they give another
                // owner no longer matches the filter below and survives.
                Raise(DeviceDisconnected, peer);
                // The role is checked again because a handler may have stopped hosting. The loop
                // uses a copy, and tests IsDestroyed because destroying one object can take later
                // ones with it.
                if (DestroyObjectsOfDroppedPeers && _role == Role.Hosting)
                    foreach (var obj in _objects.Values.Where(o => o.OwnerIndex == peer.Index).OrderBy(o => o.ViewId).ToArray())
                        if (!obj.IsDestroyed) Destroy(obj);
            }
            finally { EndBatch(); }
            return;
        }

        if (_role is not (Role.Client or Role.Connecting)) return;
        var refusal = ReadRefusal(data);
        // LastError gets the short name and the event gets the sentence: "The game is full." gives
        // GameFull, while a bare "Timeout" stays as it is and is worded "The connection timed
        // out."
        LastError = refusal is null ? reason : RefusalName(refusal);
        var text = refusal ?? DescribeClose(reason);
        // Must be read before ResetToOffline clears both fields. A client that was welcomed but
        // had not reached SyncDone counts as a failed join.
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

    /// <summary>
    /// Expects a four-byte little-endian length, the kind byte and three strings. The length
    /// excludes its own four bytes, so a 30-byte hello must say 26. The guid may not be empty,
    /// since AcceptConnection finds a device's older connection by it. On false the out values may
    /// be partly filled.
    /// </summary>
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

    // A refusal goes over the wire as its sentence alone (what every version of the game reads); the
    // client finds the short name again from the sentences this version sends, and calls any other
    // host's refusal a plain rejection.
    private const string RefusalNotHosting = "NotHosting", RefusalBadRequest = "BadConnectRequest",
        RefusalVersion = "ProtocolVersionMismatch", RefusalConnectKey = "InvalidConnectKey", RefusalFull = "GameFull",
        RefusalHostClosed = "HostClosedGame", RefusalTooMuch = "TooMuchTraffic", RefusalOther = "ConnectionRejected";
    /// <summary>
    /// This sentence goes on with version numbers, so RefusalName matches its start instead of
    /// looking it up whole.
    /// </summary>
    private const string VersionRefusalStart = "The game uses network protocol version ";
    private static readonly Dictionary<string, string> RefusalNames = new(StringComparer.Ordinal)
    {
        ["This device is not hosting a game."] = RefusalNotHosting,
        ["The host could not read this device's connection request."] = RefusalBadRequest,
        ["The game did not accept this device's connect key."] = RefusalConnectKey,
        ["The game is full."] = RefusalFull,
        ["The host closed the game."] = RefusalHostClosed,
        ["This device sent more than the game allows and was disconnected."] = RefusalTooMuch,
    };

    private static string RefusalName(string text) =>
        RefusalNames.GetValueOrDefault(text)
        ?? (text.StartsWith(VersionRefusalStart, StringComparison.Ordinal) ? RefusalVersion : RefusalOther);

    /// <summary>
    /// The name is not sent; it only lets debug builds catch a sentence that RefusalName would map
    /// to something else.
    /// </summary>
    private static byte[] RefusalFrame(string name, string reason)
    {
        System.Diagnostics.Debug.Assert(RefusalName(reason) == name, "every refusal sentence needs its name in RefusalNames");
        return RefusalFrame(reason);
    }

    /// <summary>The transport's short name for a closed connection, worded for the person at this device.</summary>
    private static string DescribeClose(string reason) => reason switch
    {
        "Timeout" => "The connection timed out.",
        "ConnectionFailed" => "No game answers at that address.",
        "ConnectionRejected" => "The host refused the connection.",
        "RemoteConnectionClose" => "The other side closed the connection.",
        "HostUnreachable" or "NetworkUnreachable" => "The host cannot be reached.",
        _ => $"The connection closed ({reason}).",
    };

    private static byte[] RefusalFrame(string reason)
    {
        // UTF-8 needs at most three bytes per char, and 64 more leave room for the framing: a
        // 17-char reason gives 115.
        var w = new FrameWriter(64 + reason.Length * 3);
        w.BeginFrame(FrameKind.Refuse);
        w.Str(reason);
        w.EndFrame();
        return w.Written.ToArray();
    }

    /// <summary>
    /// Gives null for anything but one complete refusal of at most 1000 chars, including the empty
    /// data of an ordinary close; the caller then words the transport's reason instead.
    /// </summary>
    private static string? ReadRefusal(ReadOnlySpan<byte> data)
    {
        if (data.Length < 5 || data[4] != (byte)FrameKind.Refuse) return null;
        var len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(data);
        if (len != data.Length - 4) return null;
        var r = new FrameReader(data[5..]);
        var text = r.Str();
        return r.Failed || !r.AtEnd || text.Length > 1000 ? null : text;
    }

    /// <summary>
    /// Appends to the frame already open in _enc, so the caller begins and ends it. ReadPeer relies
    /// on this field order.
    /// </summary>
    private void WritePeer(Peer p)
    {
        _enc.I32(p.Index);
        _enc.Str(p.Guid);
        _enc.Str(p.Address);
        _enc.I32(p.Port);
    }

    /// <summary>
    /// Objects go first, while the role and peer tables still describe the session they belong to.
    /// </summary>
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
        // Takes what the first pass left registered, such as an object whose replicated parent was
        // not itself in _objects.
        foreach (var obj in _objects.Values.ToArray())
            _runtime.Destroy(obj);
        _objects.Clear();
    }

    /// <summary>
    /// Calls each subscriber on its own, so one that throws is logged and the rest still run. The
    /// list is fixed at the start: a handler unsubscribed during the loop is still called.
    /// </summary>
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
            // A client does nothing here; its side advances when the welcome arrives.
            if (owner._role == Role.Hosting) owner.AcceptConnection(connection, address, port, hello);
        }
        public void OnData(int connection, ReadOnlySpan<byte> packet) => owner.OnPacket(connection, packet);
        public void OnDisconnected(int connection, string reason, ReadOnlySpan<byte> data) => owner.OnConnectionClosed(connection, reason, data);
    }
}
