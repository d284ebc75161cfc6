/*
 * Splits a received packet into length-prefixed frames and runs each one, on the host through
 * HostFrame and on a client through ClientFrame. The host's handlers then come back here in
 * stages: TryDecodeCall and Invoke for a call; TryDecodeCreate, TryPrepareCreate and Materialize
 * for a creation, with sender and buffer checks in between. Local sends share the last stage, as
 * SendCall ends in Invoke and Instantiate in Materialize. Decoded arguments stay in the shared
 * _scratch array, so a call has to use them before the next one is decoded.
 */
using System.Security.Cryptography;
using System.Text;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

/// <summary>Packets into frames, frames into calls and creations, and running them; whatever does not decode or fit is dropped as bad input.</summary>
public sealed partial class ReplicationEndpoint
{
    /// <summary>
    /// On the host, a connection without a peer is ignored and not counted as bad input. On a
    /// client the sender stays null, which the methods below read as the host.
    /// </summary>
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
            // A frame is a 4-byte little-endian length and that many bytes; a length that fails a
            // check ends the whole packet. In a 15-byte packet whose first length is 6, the body
            // is bytes 4 to 9 and pos becomes 10. The 5 bytes left hold a header and one byte of
            // body, so a second length of 2 is a truncated frame.
            if (packet.Length - pos < 4) { BadInput(from, "a truncated frame header"); return; }
            var len = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packet.Slice(pos));
            pos += 4;
            if (len > (uint)MaxFrameSize) { BadInput(from, $"an oversize frame ({len} bytes)"); return; }
            if (len > (uint)(packet.Length - pos)) { BadInput(from, "a truncated frame"); return; }
            if (len == 0) { BadInput(from, "an empty frame"); return; }
            var body = packet.Slice(pos, (int)len);
            pos += (int)len;
            // False means either that this frame is dropped or that the sender was just
            // disconnected. The connection map tells which, and so whether to skip one frame or
            // leave the packet. The 4 added bytes are the length prefix.
            if (_role == Role.Hosting && !WithinLimits(conn, from!, (int)len + 4))
            {
                if (!_connToPeer.ContainsKey(conn)) return;
                continue;
            }
            if (body[0] != (byte)FrameKind.Barrier) Activity++;
            // pos is already past this frame, so a handler that throws costs this frame alone and
            // the loop goes on.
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

    private struct CallHeader
    {
        public CallMode Mode;
        public int Target;
        public string Name;
        public int ArgCount;
    }

    /// <summary>
    /// The first check that fails is reported through BadInput and leaves obj and handler null.
    /// After true, the arguments are the first ArgCount entries of _scratch.
    /// </summary>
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
        // The mode comes off the wire and may hold any value, so this test relies on Target being
        // the highest member of CallMode. A negative target is bad for Target alone, as SendCall
        // writes -1 when a call names no peer.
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
        // The reads follow the order in which Instantiate writes: sender, id, parent, template,
        // data. The host skips the sender here, and HostCreate stamps the known one before passing
        // the frame on. Errors are checked once after the last read, so c means nothing when the
        // result is false.
        if (_role == Role.Hosting) r.I32();
        var id = r.View();
        var parent = r.View();
        var template = r.Str();
        var data = r.Bytes();
        c = new CreateFrame(id, parent, template, data);
        if (r.Failed || !r.AtEnd) { BadInput(from, $"a malformed creation ({r.Error ?? "trailing bytes"})"); return false; }
        return true;
    }

    /// <summary>
    /// Makes the object but does not register it; HostCreate first buffers and relays the creation,
    /// then calls Materialize. The factory runs last, so a refused frame leaves no object behind.
    /// </summary>
    private bool TryPrepareCreate(Peer? from, CreateFrame c, out ReplicatedObject obj, out SceneObject? parent, bool checkRule = false)
    {
        obj = null!;
        parent = null;
        // Registering under a taken id would replace the object that _objects holds there.
        if (c.Id.IsNone || _objects.ContainsKey(c.Id)) { BadInput(from, $"a creation of \"{c.Template}\" under {c.Id}, which is taken"); return false; }
        if (!c.Parent.IsNone)
        {
            parent = Find(c.Parent);
            if (parent is null) { BadInput(from, $"a creation of \"{c.Template}\" under unknown parent {c.Parent}"); return false; }
        }
        Func<ReplicatedObject>? factory;
        try { factory = _runtime.Templates.Resolve(c.Template); }
        catch (Exception ex) { _log.LogError(ex, "Resolving template \"{Template}\" failed", c.Template); factory = null; }
        if (factory is null) { BadInput(from, $"a creation of unknown template \"{c.Template}\""); return false; }
        // The host asks the template's rule before anything is made, kept or passed on.
        if (checkRule && from is not null)
        {
            var refusal = _runtime.Templates.RuleFor(c.Template).Check(new CreationRequest(this, from, c.Template, c.Parent));
            if (refusal is not null)
            {
                RefuseFrame(from, "Refused a creation of \"{Template}\" from {Sender}: {Why}", c.Template, from, refusal);
                return false;
            }
        }
        // A factory that throws or returns null is logged as an error and not counted as the
        // sender's bad input.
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
        // Registered before it joins the runtime, so code that runs during Add can already find
        // the object by its id.
        _objects[id] = obj;
        var outer = _currentSender;
        // During Add the current sender is the owner named in the id; ResolvePeer steps in when
        // that owner is not among the current peers.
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
        // Calls can nest, since a handler may send a call that runs here too, so the outer sender
        // is put back at the end. Exceptions stop here, and HostCall therefore still passes on a
        // call whose handler threw, unless the handler refused it.
        var outer = _currentSender;
        _currentSender = from;
        try
        {
            if (_role == Role.Hosting && CallApplying is { } applying) applying(obj, handler.Name);
            // Entering costs an async-local write; calls received in Poll already run inside the runtime.
            if (_runtime.IsCurrent) handler.Invoke(args);
            else using (_runtime.Enter()) handler.Invoke(args);
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Handler \"{Name}\" of {Object} failed on a call from {Sender}", handler.Name, obj, from);
        }
        finally { _currentSender = outer; }
    }

    /// <summary>
    /// Never returns null: an index that matches no known peer gets a fresh Peer, which is not
    /// stored.
    /// </summary>
    private Peer ResolvePeer(int index)
    {
        if (_knownPeers.TryGetValue(index, out var p)) return p;
        if (index == _localIndex && _localPeer is not null) return _localPeer;
        return new Peer(index, "", "", 0);
    }

    private void BadInput(Peer? from, string what)
    {
        DroppedFrames++;
        // The host is counted under -1. With a limit of 20, reports 1 to 20 are logged, the 21st
        // logs the closing notice and later ones just raise the counters.
        var key = from?.Index ?? -1;
        _badInputCounts.TryGetValue(key, out var n);
        _badInputCounts[key] = ++n;
        var who = from?.ToString() ?? "the host";
        if (n <= BadInputLogLimit) _log.LogWarning("Dropped {What} from {Sender}", what, who);
        else if (n == BadInputLogLimit + 1) _log.LogWarning("Further bad input from {Sender} is dropped without logging", who);
    }
}
