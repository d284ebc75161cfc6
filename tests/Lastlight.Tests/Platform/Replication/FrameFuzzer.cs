/*
 * Feeds the replication tests a repeatable stream of bad and half-good packets. Next picks one of
 * four recipes: noise, a well-formed frame, or such a frame damaged once or twice. Valid builds
 * frames through WireFrames with random ids, names and arguments, and Mutate damages bytes without
 * knowing what they mean. Each choice draws from one seeded Random, so the same seed and order of
 * calls give the same packets; adding or moving a draw changes everything after it.
 */
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>Makes hostile packets: pure noise, valid frames with bytes flipped, cut or padded, and well-formed frames with random fields.</summary>
internal sealed class FrameFuzzer(int seed, ViewId channel)
{
    /// <summary>
    /// The first five match handlers that Probe registers; the last three match none, so a
    /// well-formed frame can still name an unknown call.
    /// </summary>
    private static readonly string[] Names = ["Set", "Note", "Link", "Mixed", "Paint", "Nope", "", "Set\0"];
    private readonly Random _rng = new(seed);

    public byte[] Next() => _rng.Next(4) switch
    {
        0 => Noise(),
        1 => Mutate(Valid()),
        2 => Valid(),
        _ => Mutate(Mutate(Valid())),
    };

    private byte[] Noise()
    {
        // Lengths run from 0 to 79, so empty packets occur as well.
        var b = new byte[_rng.Next(0, 80)];
        _rng.NextBytes(b);
        // Half of the noise carries a plausible length prefix, so it reaches the frame decoder.
        if (b.Length >= 5 && _rng.Next(2) == 0) BitConverter.TryWriteBytes(b, b.Length - 4);
        return b;
    }

    private byte[] Valid()
    {
        // Two frames in three aim at the real object; the rest get random parts, with -1 among
        // them.
        var id = _rng.Next(3) == 0 ? new ViewId(_rng.Next(-1, 4), _rng.Next(-1, 100), _rng.Next(2) == 0 ? channel.C : _rng.Next()) : channel;
        return _rng.Next(6) switch
        {
            0 => WireFrames.Create(new ViewId(1, _rng.Next(1, 1000), channel.C), _rng.Next(2) == 0 ? Probe.Template : "X", data: RandomBytes()),
            1 => WireFrames.Raw([(byte)_rng.Next(0, 25), .. RandomBytes()]),
            _ => WireFrames.Call(id, Names[_rng.Next(Names.Length)], (byte)_rng.Next(0, 5), _rng.Next(-2, 4), 0, Args()),
        };
    }

    private WireArg[] Args()
    {
        var n = _rng.Next(0, 5);
        var args = new WireArg[n];
        for (var i = 0; i < n; i++)
            args[i] = _rng.Next(6) switch
            {
                0 => WireArg.Int(_rng.Next()),
                1 => WireArg.Bool(_rng.Next(2) == 0),
                2 => WireArg.Str(new string((char)_rng.Next(32, 0x3000), _rng.Next(0, 20))),
                3 => WireArg.View(new ViewId(_rng.Next(3), _rng.Next(5), channel.C)),
                4 => WireArg.PeerArg(new Peer(_rng.Next(0, 5), "", "", 0)),
                _ => WireArg.Bytes(RandomBytes()),
            };
        return args;
    }

    private byte[] RandomBytes()
    {
        var b = new byte[_rng.Next(0, 24)];
        _rng.NextBytes(b);
        return b;
    }

    private byte[] Mutate(byte[] frame)
    {
        var b = frame.ToList();
        switch (_rng.Next(5))
        {
            case 0: // flip a few bytes
                for (var k = _rng.Next(1, 4); k > 0 && b.Count > 0; k--) b[_rng.Next(b.Count)] = (byte)_rng.Next(256);
                break;
            case 1: // cut
                if (b.Count > 0) b.RemoveRange(_rng.Next(b.Count), b.Count - _rng.Next(b.Count) > 0 ? 1 : 0);
                // Ten bytes become nine above, then a random prefix of 0 to 8 of them is kept.
                if (b.Count > 1) b = b.Take(_rng.Next(b.Count)).ToList();
                break;
            case 2: // pad
                for (var k = _rng.Next(1, 8); k > 0; k--) b.Add((byte)_rng.Next(256));
                break;
            case 3: // corrupt the length prefix
                if (b.Count >= 4) BitConverter.TryWriteBytes(b.ToArray().AsSpan(), 0);
                if (b.Count >= 4) { var len = BitConverter.GetBytes(_rng.Next(2) == 0 ? _rng.Next() : _rng.Next(0, 64)); for (var i = 0; i < 4; i++) b[i] = len[i]; }
                break;
            default: // two frames glued, the second damaged
                var tail = Valid().ToList();
                // XOR with 0xFF flips all eight bits, so this byte is sure to change, whereas a
                // random replacement could equal the old one.
                if (tail.Count > 0) tail[_rng.Next(tail.Count)] ^= 0xFF;
                b.AddRange(tail);
                break;
        }
        return b.ToArray();
    }
}
