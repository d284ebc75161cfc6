using System.Buffers.Binary;
using System.Text;

namespace Lastlight.Platform.Replication;

/// <summary>
/// Builds packets of frames: each frame is a little-endian uint32 length followed by its body.
/// Strings are UTF-8 with an int32 byte length; byte arrays an int32 length (-1 for null).
/// One writer is reused for every packet an endpoint sends, so steady play allocates nothing here.
/// </summary>
internal sealed class FrameWriter
{
    private byte[] _buf;
    private int _pos;
    private int _frameStart = -1;

    public FrameWriter(int capacity = 256) => _buf = new byte[capacity];

    public int Length => _pos;
    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _pos);
    public void Clear() { _pos = 0; _frameStart = -1; }

    public void BeginFrame(FrameKind kind)
    {
        if (_frameStart >= 0) throw new InvalidOperationException("A frame is already open.");
        _frameStart = _pos;
        Ensure(5);
        _pos += 4;
        _buf[_pos++] = (byte)kind;
    }

    /// <summary>Closes the frame and returns its body length.</summary>
    public int EndFrame()
    {
        var len = _pos - _frameStart - 4;
        BinaryPrimitives.WriteUInt32LittleEndian(_buf.AsSpan(_frameStart), (uint)len);
        _frameStart = -1;
        return len;
    }

    /// <summary>Appends an already encoded frame body (a buffered frame being replayed).</summary>
    public void WriteFrame(ReadOnlySpan<byte> body)
    {
        Ensure(4 + body.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(_buf.AsSpan(_pos), (uint)body.Length);
        _pos += 4;
        body.CopyTo(_buf.AsSpan(_pos));
        _pos += body.Length;
    }

    /// <summary>Removes <paramref name="length"/> bytes at <paramref name="start"/>, moving what follows up.</summary>
    public void Cut(int start, int length)
    {
        Buffer.BlockCopy(_buf, start + length, _buf, start, _pos - start - length);
        _pos -= length;
    }

    public void U8(byte v) { Ensure(1); _buf[_pos++] = v; }
    public void I32(int v) { Ensure(4); BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(_pos), v); _pos += 4; }
    public void View(ViewId v) { I32(v.A); I32(v.B); I32(v.C); }

    public void Str(string s)
    {
        var max = Encoding.UTF8.GetMaxByteCount(s.Length);
        Ensure(4 + max);
        var n = Encoding.UTF8.GetBytes(s, _buf.AsSpan(_pos + 4));
        BinaryPrimitives.WriteInt32LittleEndian(_buf.AsSpan(_pos), n);
        _pos += 4 + n;
    }

    public void Bytes(byte[]? b)
    {
        if (b is null) { I32(-1); return; }
        Ensure(4 + b.Length);
        I32(b.Length);
        b.CopyTo(_buf.AsSpan(_pos));
        _pos += b.Length;
    }

    public void Arg(in WireArg a)
    {
        U8((byte)a.Kind);
        switch (a.Kind)
        {
            case ArgKind.Int: I32(a.I0); break;
            case ArgKind.Bool: U8((byte)a.I0); break;
            case ArgKind.String: Str((string)a.Ref!); break;
            case ArgKind.ViewId: I32(a.I0); I32(a.I1); I32(a.I2); break;
            case ArgKind.Peer: I32(a.I0); break;
            case ArgKind.Bytes: Bytes((byte[])a.Ref!); break;
        }
    }

    public int Position => _pos;

    private void Ensure(int more)
    {
        if (_pos + more <= _buf.Length) return;
        var size = Math.Max(_buf.Length * 2, _pos + more);
        Array.Resize(ref _buf, size);
    }
}
