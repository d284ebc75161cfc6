/*
 * Builds the bytes of single replication frames with FrameWriter, so tests can inject them
 * directly. Most builders open a frame of one kind, write its fields, close it and return a copy
 * of the written bytes. The order of the writes is the wire layout, so it must change together
 * with the code that reads these frames. Every call uses its own writer, so no state carries over.
 */
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>Hand-built frames, for feeding a device input no well-behaved peer would send.</summary>
internal static class WireFrames
{
    /// <summary>
    /// The sender is a plain argument, so a test can claim any device index.
    /// </summary>
    public static byte[] Call(ViewId channel, string name, byte mode = 0, int target = -1, int sender = 0, params WireArg[] args)
    {
        var w = new FrameWriter();
        w.BeginFrame(FrameKind.Call);
        w.I32(sender);
        w.U8(mode);
        w.I32(target);
        w.View(channel);
        w.Str(name);
        // The count is a single byte, so keep to 255 arguments; with 256 the unchecked cast would
        // write 0 while the loop still wrote them all.
        w.U8((byte)args.Length);
        foreach (var a in args) w.Arg(a);
        w.EndFrame();
        return w.Written.ToArray();
    }

    public static byte[] Create(ViewId id, string template, ViewId parent = default, byte[]? data = null, int sender = 0)
    {
        var w = new FrameWriter();
        w.BeginFrame(FrameKind.Create);
        w.I32(sender);
        w.View(id);
        w.View(parent);
        w.Str(template);
        w.Bytes(data);
        w.EndFrame();
        return w.Written.ToArray();
    }

    public static byte[] Destroy(ViewId id, int sender = 0) => Addressed(FrameKind.Destroy, id, sender);

    public static byte[] RemoveBuffered(ViewId channel, int sender = 0) => Addressed(FrameKind.RemoveBuffered, channel, sender);

    /// <summary>
    /// Destroy and RemoveBuffered share this layout, sender then id, and differ only in kind.
    /// </summary>
    private static byte[] Addressed(FrameKind kind, ViewId id, int sender)
    {
        var w = new FrameWriter();
        w.BeginFrame(kind);
        w.I32(sender);
        w.View(id);
        w.EndFrame();
        return w.Written.ToArray();
    }

    public static byte[] Hello(string version, string key, string guid)
    {
        var w = new FrameWriter();
        w.BeginFrame(FrameKind.Hello);
        w.Str(version);
        w.Str(key);
        w.Str(guid);
        w.EndFrame();
        return w.Written.ToArray();
    }

    /// <summary>A frame with an arbitrary body (length prefix added).</summary>
    public static byte[] Raw(params byte[] body)
    {
        // No FrameKind is passed here, so the body must carry whatever kind the test wants read.
        var w = new FrameWriter();
        w.WriteFrame(body);
        return w.Written.ToArray();
    }
}
