using System.Numerics;

namespace Lastlight.Platform.Runtime;

/// <summary>
/// The device's shared pseudo-random source. Seedable; its state can be saved and restored.
/// <see cref="Calls"/> counts draws so tests can prove a device never drew a number.
/// CONTRACT STUB: implementation pending.
/// </summary>
public sealed class SharedRandom
{
    public SharedRandom(int seed) => throw new NotImplementedException();
    public SharedRandom() : this(Environment.TickCount) { }

    public long Calls { get; private set; }
    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public int Range(int min, int max) => throw new NotImplementedException();
    /// <summary>Uniform float in [min, max).</summary>
    public float Range(float min, float max) => throw new NotImplementedException();
    /// <summary>Uniform float in [0, 1).</summary>
    public float Value => throw new NotImplementedException();
    /// <summary>Uniformly distributed rotation.</summary>
    public Quaternion Rotation() => throw new NotImplementedException();
    public void Seed(int seed) => throw new NotImplementedException();
    public byte[] SaveState() => throw new NotImplementedException();
    public void RestoreState(byte[] state) => throw new NotImplementedException();
}
