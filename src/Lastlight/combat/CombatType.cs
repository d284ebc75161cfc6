namespace Lastlight.Combat;

/// <summary>Which kind of attack something is for. <see cref="COMBAT"/> stands for both.</summary>
public enum CombatType
{
    MELEE = 0,
    RANGED = 1,
    COMBAT = 2,
    NONE = 3,
}
