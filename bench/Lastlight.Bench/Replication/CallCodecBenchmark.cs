/*
 * Measures one encode and decode round trip of the same call through two codecs, so their times
 * and allocations can be compared. Both benchmarks reuse writers and arrays held in fields, write
 * the shared constants, read them back and return a sum over the decoded values. That sum keeps
 * the JIT from dropping reads whose results would otherwise go unused.
 */
using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Replication;
using LiteNetLib.Utils;

namespace Lastlight.Bench.Replication;

/// <summary>
/// Encoding and decoding one remote call (sender, delivery, target, channel view id, name, and four
/// arguments: int, bool, string, view id) with our frame codec, against LiteNetLib's NetDataWriter and
/// NetDataReader writing and reading the same fields with the same type tags.
/// </summary>
[MedianColumn, MemoryDiagnoser]
public class CallCodecBenchmark
{
    private static readonly ViewId Channel = new(1, 42, 123456);
    private static readonly ViewId Card = new(2, 7, 123456);
    private const string Name = "SetReserveCard";
    private const string Text = "Wanda";

    private readonly FrameWriter _fw = new(256);
    /// <summary>
    /// Built once, outside the measured methods, so wrapping the arguments does not count towards
    /// the frame codec's figures.
    /// </summary>
    private readonly WireArg[] _args = [WireArg.Int(3), WireArg.Bool(true), WireArg.Str(Text), WireArg.View(Card)];
    private readonly WireArg[] _decoded = new WireArg[CallFrame.MaxArgs];
    private readonly NetDataWriter _ndw = new(true, 256);
    private readonly NetDataReader _ndr = new();

    [Benchmark(Baseline = true)]
    public int NetDataWriterAndReader()
    {
        // Starts again at the front of the same buffer; without this each invocation would append
        // to the last one's bytes.
        _ndw.Reset();
        _ndw.Put((byte)12);
        _ndw.Put(1);
        _ndw.Put((byte)0);
        _ndw.Put(-1);
        _ndw.Put(Channel.A); _ndw.Put(Channel.B); _ndw.Put(Channel.C);
        _ndw.Put(Name);
        _ndw.Put((byte)4);
        _ndw.Put((byte)1); _ndw.Put(3);
        _ndw.Put((byte)2); _ndw.Put(true);
        _ndw.Put((byte)3); _ndw.Put(Text);
        _ndw.Put((byte)4); _ndw.Put(Card.A); _ndw.Put(Card.B); _ndw.Put(Card.C);

        _ndr.SetSource(_ndw);
        // The bytes carry no field names, so the reads must mirror the order of the Puts above. C#
        // evaluates operands from left to right, which makes this a safe way to read four fields
        // in turn.
        var sum = _ndr.GetByte() + _ndr.GetInt() + _ndr.GetByte() + _ndr.GetInt();
        var ch = new ViewId(_ndr.GetInt(), _ndr.GetInt(), _ndr.GetInt());
        var name = _ndr.GetString();
        var argc = _ndr.GetByte();
        _ndr.GetByte(); var i = _ndr.GetInt();
        _ndr.GetByte(); var b = _ndr.GetBool();
        _ndr.GetByte(); var s = _ndr.GetString();
        _ndr.GetByte(); var v = new ViewId(_ndr.GetInt(), _ndr.GetInt(), _ndr.GetInt());
        return sum + ch.B + name.Length + argc + i + (b ? 1 : 0) + s.Length + v.B;
    }

    [Benchmark]
    public int LastlightCallFrame()
    {
        _fw.Clear();
        CallFrame.Write(_fw, 1, CallMode.All, -1, Channel, Name, _args);
        _fw.EndFrame();

        // Decoding starts five bytes in, past the four-byte length prefix and one further byte
        // that precede the call's fields.
        var r = new FrameReader(_fw.Written[5..]);
        CallFrame.TryRead(ref r, out var sender, out var mode, out var target, out var ch, out var name, _decoded, out var argc, null);
        var v = WireArg.As<ViewId>(_decoded[3]);
        return sender + (int)mode + target + ch.B + name.Length + argc + WireArg.As<int>(_decoded[0]) + (WireArg.As<bool>(_decoded[1]) ? 1 : 0)
               + WireArg.As<string>(_decoded[2]).Length + v.B;
    }
}
