namespace Lastlight.Combat;

public static class CombatTypeEx
{
    /// <summary>
    /// Loose match used where "both" must fit either side: never with <see cref="CombatType.NONE"/>,
    /// otherwise equal types or <see cref="CombatType.COMBAT"/> on either side.
    /// </summary>
    public static bool Is(CombatType a, CombatType b)
    {
        if (a == CombatType.NONE || b == CombatType.NONE) return false;
        return a == b || a == CombatType.COMBAT || b == CombatType.COMBAT;
    }
}
