namespace Lastlight.Platform.Replication;

/// <summary>
/// The layout of a remote call: kind, sender index, delivery, target index, channel view id, name,
/// argument count, then each argument as a type tag and its value.
/// </summary>
internal static class CallFrame
{
    public const int MaxArgs = 16;

    public static void Write(FrameWriter w, int sender, CallMode mode, int target, ViewId channel, string name, ReadOnlySpan<WireArg> args)
    {
        w.BeginFrame(FrameKind.Call);
        w.I32(sender);
        w.U8((byte)mode);
        w.I32(target);
        w.View(channel);
        w.Str(name);
        w.U8((byte)args.Length);
        foreach (ref readonly var a in args) w.Arg(a);
    }

    /// <summary>
    /// Reads a call body after its kind byte. False (with the reader's error) when it does not decode;
    /// the arguments land in <paramref name="args"/>.
    /// </summary>
    public static bool TryRead(ref FrameReader r, out int sender, out CallMode mode, out int target, out ViewId channel, out string name,
        Span<WireArg> args, out int argCount, Func<int, Peer>? resolvePeer)
    {
        sender = r.I32();
        mode = (CallMode)r.U8();
        target = r.I32();
        channel = r.View();
        name = r.Str();
        argCount = r.U8();
        if (r.Failed) return false;
        if (argCount > args.Length || argCount > MaxArgs) { r.Fail($"{argCount} arguments"); return false; }
        for (var i = 0; i < argCount; i++) args[i] = r.Arg(resolvePeer);
        if (!r.Failed && !r.AtEnd) r.Fail("trailing bytes");
        return !r.Failed;
    }
}
