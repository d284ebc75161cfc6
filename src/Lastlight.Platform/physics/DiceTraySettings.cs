namespace Lastlight.Platform.Physics;

/// <summary>
/// The tray and the dice material. Lengths in die edges, times in seconds. The defaults make a
/// tray for up to 30 dice in which dice bounce two or three times, roll a little and lie still
/// within about two seconds, as real dice do on felt.
/// </summary>
public sealed record DiceTraySettings
{
    public float Width { get; init; } = 16f;
    public float Depth { get; init; } = 10f;
    /// <summary>Height of the invisible lid; walls are shown lower, the lid only keeps dice in.</summary>
    public float LidHeight { get; init; } = 7f;
    /// <summary>Height of the walls as drawn.</summary>
    public float WallHeight { get; init; } = 1.6f;

    /// <summary>A die drawn one unit wide stands for a big table die, so gravity is scaled up to match its fall.</summary>
    public float Gravity { get; init; } = 40f;
    public int Substeps { get; init; } = 4;
    /// <summary>
    /// Sweeps fast dice between steps. Off: the substeps already keep a thrown die from passing
    /// through another, the thick walls keep it in the tray, and the sweeps made a step of 30 dice
    /// in flight eight times dearer.
    /// </summary>
    public bool ContinuousCollision { get; init; }
    public int SolverIterations { get; init; } = 6;
    public int RelaxationIterations { get; init; } = 2;

    // Dice are smooth against each other and the walls, so a die caught against a neighbour
    // slides down flat instead of staying wedged; the felt floor grips them.
    public float DieMass { get; init; } = 1f;
    public float DieFriction { get; init; } = 0.05f;
    public float DieRestitution { get; init; } = 0.35f;
    public float FloorFriction { get; init; } = 0.9f;
    public float FloorRestitution { get; init; } = 0.3f;
    public float WallFriction { get; init; } = 0.05f;
    public float WallRestitution { get; init; } = 0.55f;
    public float LinearDamping { get; init; } = 0.004f;
    public float AngularDamping { get; init; } = 0.02f;

    /// <summary>A die counts as at rest after staying below both sleep speeds for this long.</summary>
    public float SleepAfter { get; init; } = 0.25f;
    public float SleepLinearSpeed { get; init; } = 0.12f;
    public float SleepAngularSpeed { get; init; } = 0.25f;
}
