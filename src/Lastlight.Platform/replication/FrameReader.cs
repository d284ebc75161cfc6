/*
 * Decodes little-endian values from a byte span through one cursor, which a read moves only past
 * bytes it accepted. The first failure sticks: later reads return defaults and leave the cursor
 * alone, so CallFrame.TryRead can read several fields and test Failed once. Fields must be read in
 * the order they were written. Pass the reader by ref, because a copy advances its own cursor.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lastlight.Platform.Replication;

/// <summary>
/// Reads one frame body. Never throws on bad input: a read past the end or a malformed value sets
/// <see cref="Failed"/> and returns a default, so garbage costs no exception in the receive path.
/// </summary>
internal ref struct FrameReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public FrameReader(ReadOnlySpan<byte> data) { _data = data; _pos = 0; Failed = false; Error = null; }

    public bool Failed { get; private set; }
    public string? Error { get; private set; }
    public bool AtEnd => _pos == _data.Length;
    public int Remaining => _data.Length - _pos;

    /// <summary>
    /// Keeps the first reason; later failures are usually just its consequences.
    /// </summary>
    public void Fail(string why) { if (!Failed) { Failed = true; Error = why; } }

    public byte U8()
    {
        if (Failed || _pos + 1 > _data.Length) { Fail("truncated"); return 0; }
        return _data[_pos++];
    }

    public int I32()
    {
        if (Failed || _pos + 4 > _data.Length) { Fail("truncated"); return 0; }
        var v = BinaryPrimitives.ReadInt32LittleEndian(_data.Slice(_pos));
        _pos += 4;
        return v;
    }

    /// <summary>
    /// With 8 bytes left this gives (a, b, 0) and sets Failed, so check Failed before using the id.
    /// </summary>
    public ViewId View() { var a = I32(); var b = I32(); var c = I32(); return new ViewId(a, b, c); }

    public string Str()
    {
        var n = I32();
        if (Failed) return "";
        // Comparing with Remaining avoids the overflow _pos + n would hit for a length near
        // int.MaxValue.
        if (n < 0 || n > Remaining) { Fail("bad string length"); return ""; }
        string s;
        try { s = StrictUtf8.GetString(_data.Slice(_pos, n)); }
        catch (DecoderFallbackException) { Fail("invalid UTF-8"); return ""; }
        _pos += n;
        return s;
    }

    public byte[]? Bytes()
    {
        var n = I32();
        if (Failed) return null;
        // Length -1 means null, while 0 gives an empty array.
        if (n == -1) return null;
        if (n < 0 || n > Remaining) { Fail("bad byte array length"); return null; }
        var b = _data.Slice(_pos, n).ToArray();
        _pos += n;
        return b;
    }

    public WireArg Arg(Func<int, Peer>? resolvePeer)
    {
        var kind = (ArgKind)U8();
        if (Failed) return default;
        switch (kind)
        {
            case ArgKind.Null: return default;
            case ArgKind.Int: return WireArg.Int(I32());
            case ArgKind.Bool:
                var b = U8();
                // A byte of 2 fails the reader but still returns a false argument; only Failed
                // tells them apart.
                if (b > 1) Fail("bad bool");
                return WireArg.Bool(b == 1);
            case ArgKind.String: { var s = Str(); return Failed ? default : WireArg.Str(s); }
            case ArgKind.ViewId: return WireArg.View(View());
            case ArgKind.Peer:
                var index = I32();
                if (Failed) return default;
                if (index < 0) { Fail("bad peer index"); return default; }
                // Without a resolver the peer carries only its index from the frame.
                return WireArg.PeerArg(resolvePeer is null ? new Peer(index, "", "", 0) : resolvePeer(index));
            case ArgKind.Bytes:
                var bytes = Bytes();
                if (Failed) return default;
                // A null array becomes the same default argument as the Null tag.
                return bytes is null ? default : WireArg.Bytes(bytes);
            default:
                Fail($"unknown argument type {(byte)kind}");
                return default;
        }
    }
}
