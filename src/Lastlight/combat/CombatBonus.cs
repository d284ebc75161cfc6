namespace Lastlight.Combat;

/// <summary>A bonus and the kind of attack (or weapon) it counts for.</summary>
public sealed class CombatBonus
{
    public CombatType combatType = CombatType.NONE;
    public int bonus;

    public CombatBonus() { }
    public CombatBonus(CombatType combatType, int bonus) { this.combatType = combatType; this.bonus = bonus; }

    public CombatBonus Copy() => new(combatType, bonus);

    /// <summary>
    /// Strict match against a weapon's own type: <see cref="CombatType.COMBAT"/> fits every weapon,
    /// anything else only the same type (so a NONE bonus fits only a NONE weapon).
    /// </summary>
    public bool Matches(CombatType weaponType) => combatType == CombatType.COMBAT || combatType == weaponType;
}
