/*
 * Applies the frames a client receives from its host. ClientFrame picks a case by the first byte
 * and accepts only a welcome while the role is Connecting; ClientWelcome then fills the peer
 * tables and turns the role to Client. Replayed creations and calls take the same cases as live
 * ones, until SyncDone sets _synced and raises Connected. Malformed frames are reported through
 * BadInput and not applied.
 */
using System.Security.Cryptography;
using System.Text;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

/// <summary>A client's side of the connection: the welcome, the host's replay and the frames the host relays.</summary>
public sealed partial class ReplicationEndpoint
{
    /// <summary>
    /// Needs a body of at least one byte, the kind; the fields start right after it.
    /// </summary>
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
                // PeerLeft takes a device out of _peers only, so _knownPeers still has an entry
                // for one that has left.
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
                // Set before the handlers run; OnConnectionClosed also reads it to choose between
                // HostLost and ConnectFailed.
                _synced = true;
                _log.LogInformation("Joined the game as peer#{Index}", _localIndex);
                Raise(Connected);
                break;
            case FrameKind.Call:
            {
                // A second reader peeks at the sender index, leaving r at the start of the fields,
                // where TryDecodeCall begins.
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
                // A later token from the same origin replaces the earlier one.
                _barriers[origin] = token;
                break;
            }
            default:
                BadInput(null, $"a frame of unexpected kind {(byte)kind}");
                break;
        }
    }

    /// <summary>
    /// Parses the whole frame into locals before it sets a field, so a malformed welcome changes
    /// neither the role nor the peer tables here.
    /// </summary>
    private void ClientWelcome(ref FrameReader r)
    {
        if (_role != Role.Connecting) { BadInput(null, "a second welcome"); return; }
        var index = r.I32();
        var session = r.I32();
        var count = r.I32();
        // Index 0 is the host, so a client's own index starts at 1; the cap on count bounds the
        // loop below.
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
        // The host lists the new device in its own welcome, so the fallback only serves a list
        // without this index.
        _localPeer = _peers.GetValueOrDefault(index) ?? new Peer(index, LocalGuid, "", 0);
        _peers[index] = _localPeer;
        _knownPeers[index] = _localPeer;
    }

    /// <summary>
    /// Reads the fields in the order WritePeer writes them. Trailing bytes are left to the caller,
    /// because a welcome holds several peers in a row.
    /// </summary>
    private Peer? ReadPeer(ref FrameReader r)
    {
        var index = r.I32();
        var guid = r.Str();
        var address = r.Str();
        var port = r.I32();
        if (r.Failed || index < 0) return null;
        return new Peer(index, guid, address, port);
    }
}
