/*
 * Collects outgoing frames in one writer per connection and sends each writer's content as one
 * packet. Emit appends a frame, and the outermost EndBatch flushes, or Emit itself when an outbox
 * would pass the threshold. While _holdFlush is raised neither of them flushes, because HostCall
 * may still cut a refused call out by its recorded offset.
 */
using System.Security.Cryptography;
using System.Text;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

/// <summary>Frames on their way out: one outbox per connection, flushed at the end of each batch.</summary>
public sealed partial class ReplicationEndpoint
{
    /// <summary>
    /// Skips the length prefix, since WriteFrame takes a bare body.
    /// </summary>
    private ReadOnlySpan<byte> Body() => _enc.Written[4..];

    /// <summary>
    /// Writes the sender over bytes 1 to 4, behind the kind byte. The result lies in _relay and is
    /// overwritten by the next Stamp, so HostCall and HostCreate buffer a copy.
    /// </summary>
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
        // Cleared after a failed send too, so those frames are not sent again.
        box.Clear();
    }
}
