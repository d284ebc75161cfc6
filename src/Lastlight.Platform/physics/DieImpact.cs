namespace Lastlight.Platform.Physics;

/// <summary>What a die struck.</summary>
public enum ImpactSurface
{
    /// <summary>The felt floor of the tray.</summary>
    Floor,
    /// <summary>A wall of the tray (or its invisible lid).</summary>
    Wall,
    /// <summary>Another die; <see cref="DieImpact.OtherDie"/> names it.</summary>
    Die,
}

/// <summary>
/// One die striking something during a physics step.
/// </summary>
/// <param name="Die">Index of the die that was struck (for two dice, the lower index).</param>
/// <param name="Surface">What it struck.</param>
/// <param name="OtherDie">Index of the other die for <see cref="ImpactSurface.Die"/>, else -1.</param>
/// <param name="Speed">Closing speed of the two touching points just before the step, in die edges per second.</param>
/// <param name="Time">Seconds since the throw (the thrower's timer after the step).</param>
public readonly record struct DieImpact(int Die, ImpactSurface Surface, int OtherDie, float Speed, float Time);

/// <summary>Callback of an impact: the thrower and what happened.</summary>
public delegate void DieImpactHandler(DiceThrower thrower, DieImpact impact);
