using System.Buffers.Binary;
using System.Numerics;

namespace Lastlight.Platform.Runtime;

/// <summary>
/// The device's shared pseudo-random source (xoshiro256**, seeded through splitmix64). Seedable;
/// its state can be saved and restored, so a resumed game or a replayed test draws the same numbers.
/// <see cref="Calls"/> counts draws so tests can prove a device never drew a number.
/// </summary>
public sealed class SharedRandom
{
    private const byte StateVersion = 1;
    private const int StateLength = 1 + 4 * sizeof(ulong);

    private ulong _s0, _s1, _s2, _s3;

    public SharedRandom(int seed) => Seed(seed);
    public SharedRandom() : this(Environment.TickCount) { }

    public long Calls { get; private set; }

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        Calls++;
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>Uniform float in [min, max).</summary>
    public float Range(float min, float max)
    {
        Calls++;
        if (!(max > min)) return min;
        var v = min + (max - min) * NextFloat();
        // Rounding can land exactly on max for wide ranges; the interval is half-open.
        return v < max ? v : MathF.BitDecrement(max);
    }

    /// <summary>Uniform float in [0, 1).</summary>
    public float Value { get { Calls++; return NextFloat(); } }

    /// <summary>Uniformly distributed rotation (Shoemake's method from three uniform numbers).</summary>
    public Quaternion Rotation()
    {
        Calls++;
        var u1 = NextDouble();
        var u2 = NextDouble() * 2 * Math.PI;
        var u3 = NextDouble() * 2 * Math.PI;
        var r1 = Math.Sqrt(1 - u1);
        var r2 = Math.Sqrt(u1);
        var q = new Quaternion(
            (float)(r1 * Math.Sin(u2)), (float)(r1 * Math.Cos(u2)),
            (float)(r2 * Math.Sin(u3)), (float)(r2 * Math.Cos(u3)));
        return Quaternion.Normalize(q);
    }

    public void Seed(int seed)
    {
        var x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x); _s1 = SplitMix(ref x); _s2 = SplitMix(ref x); _s3 = SplitMix(ref x);
    }

    public byte[] SaveState()
    {
        var bytes = new byte[StateLength];
        bytes[0] = StateVersion;
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(1), _s0);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(9), _s1);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(17), _s2);
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(25), _s3);
        return bytes;
    }

    /// <summary>Restores a state made by <see cref="SaveState"/>; a malformed state is refused and the current one kept.</summary>
    public void RestoreState(byte[] state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.Length != StateLength || state[0] != StateVersion)
            throw new ArgumentException("Not a saved random state.", nameof(state));
        var s0 = BinaryPrimitives.ReadUInt64LittleEndian(state.AsSpan(1));
        var s1 = BinaryPrimitives.ReadUInt64LittleEndian(state.AsSpan(9));
        var s2 = BinaryPrimitives.ReadUInt64LittleEndian(state.AsSpan(17));
        var s3 = BinaryPrimitives.ReadUInt64LittleEndian(state.AsSpan(25));
        // The all-zero state is the generator's one fixed point: it would return 0 for ever.
        if ((s0 | s1 | s2 | s3) == 0) throw new ArgumentException("Not a saved random state.", nameof(state));
        (_s0, _s1, _s2, _s3) = (s0, s1, s2, s3);
    }

    private ulong Next()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 17;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 45);
        return result;
    }

    private float NextFloat() => (Next() >> 40) * (1.0f / (1 << 24));
    private double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));

    // Unbiased integer in [0, span) by Lemire's multiply-and-reject.
    private ulong Below(ulong span)
    {
        var m = Math.BigMul(Next(), span, out var low);
        if (low < span)
        {
            var threshold = (0 - span) % span;
            while (low < threshold) m = Math.BigMul(Next(), span, out low);
        }
        return m;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
