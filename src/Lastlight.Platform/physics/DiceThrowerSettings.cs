using System.Numerics;

namespace Lastlight.Platform.Physics;

/// <summary>
/// Where and how hard a thrower throws. A throw gives each die the push of a force along
/// <see cref="Forward"/> of <see cref="ForcePerMass"/> times its mass held for one physics step,
/// and the spin of a torque of a random vector inside the unit sphere times
/// <see cref="TorquePerMass"/> times its mass, capped at <see cref="MaxAngularSpeed"/>: the torque
/// is so large that every die leaves the hand spinning at the cap about a random axis.
/// </summary>
public sealed record DiceThrowerSettings
{
    /// <summary>Centre of the hand above the tray (tray coordinates, floor at 0).</summary>
    public Vector3 Position { get; init; } = new(-5.2f, 4.2f, 0f);
    /// <summary>Direction of the throw; normalised when used.</summary>
    public Vector3 Forward { get; init; } = new(1f, -0.35f, 0.08f);
    /// <summary>Random offset of each die around its place in the hand (a radius, in die edges).</summary>
    public float OffsetRadius { get; init; } = 0.1f;
    /// <summary>Spacing of the dice in the hand, so no two start inside each other.</summary>
    public float HandSpacing { get; init; } = 1.15f;

    public float ForcePerMass { get; init; } = 600f;
    public float TorquePerMass { get; init; } = 100000f * 20f;
    public float MaxAngularSpeed { get; init; } = 30f;

    /// <summary>Whole re-throws of one reading when a die leans; past this only the leaning die is thrown again.</summary>
    public int MaxRethrows { get; init; } = 5;
    /// <summary>Re-throws of a single leaning die; past this the face nearest the top is read.</summary>
    public int MaxNudges { get; init; } = 10;
    /// <summary>Seconds after a throw before dice that still move are read as they lie.</summary>
    public float SettleTimeout { get; init; } = 12f;
    /// <summary>Upward speed given to a leaning die that is thrown again on its own.</summary>
    public float NudgeSpeed { get; init; } = 9f;
}
