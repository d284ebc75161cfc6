namespace Lastlight.Combat;

/// <summary>The numbers a buff contributes, as the dice roll screen and the card views read them.</summary>
public interface IBuffSkill
{
    int ExtraDiceBonus { get; }
    int HitModifierBonus { get; }
    int ExtraDamageBonus { get; }
    int MaxDamage { get; }
    string BuffName { get; }
}
