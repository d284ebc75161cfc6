using System.Security.Cryptography;
using System.Text;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

/// <summary>The host as referee and relay: what a client sends is checked (ownership, sender rules, limits) before it runs, is kept for later devices or is passed on.</summary>
public sealed partial class ReplicationEndpoint
{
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
            Transport.Disconnect(conn, RefusalFrame(RefusalTooMuch, "This device sent more than the game allows and was disconnected."));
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
}
