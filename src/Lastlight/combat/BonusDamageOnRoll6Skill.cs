using Lastlight.Cards;

namespace Lastlight.Combat;

/// <summary>Dice showing a 6 deal extra damage with the listed weapons (or with any weapon).</summary>
public class BonusDamageOnRoll6Skill : Skill
{
    public List<CardId> equipType = new();
    public bool anyWeapon;

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        var t = (BonusDamageOnRoll6Skill)target;
        t.equipType = new List<CardId>(equipType);
        t.anyWeapon = anyWeapon;
    }
}
