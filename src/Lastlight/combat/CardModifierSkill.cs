using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>
/// Changes the printed statistics of its owner's weapon cards (and can make them dual) for as long
/// as both the skill and the card stay with the survivor. Every change is undone exactly once.
/// </summary>
public class CardModifierSkill : Skill
{
    public CombatType affectsCardType = CombatType.COMBAT;
    public bool grantsDual;
    public BuffSkill[] buffSkills = [];

    private readonly List<EquipCard> affectedCards = new();
    // Only cards this skill made dual lose the flag again; a weapon printed as dual keeps it.
    private readonly HashSet<EquipCard> madeDual = new();

    public IReadOnlyList<EquipCard> AffectedCards => affectedCards;

    public override bool Apply(Survivor s)
    {
        if (!base.Apply(s)) return false;
        if (s.leftHand != null) ModifyCard(s.leftHand);
        if (s.rightHand != null) ModifyCard(s.rightHand);
        foreach (var card in s.reserve)
            if (card != null) ModifyCard(card);
        return true;
    }

    public override bool Remove(Survivor s)
    {
        while (affectedCards.Count > 0) RevertCard(affectedCards[0]);
        return base.Remove(s);
    }

    public virtual void ModifyCard(EquipCard c)
    {
        if (affectedCards.Contains(c) || c is not WeaponCard weapon) return;
        if (affectsCardType != CombatType.COMBAT && weapon.combatType != affectsCardType) return;
        bool changed = false;
        if (grantsDual && !weapon.dual)
        {
            weapon.dual = true;
            madeDual.Add(c);
            weapon.view?.SetDualIcon(weapon.combatType == CombatType.MELEE ? "MACHETE" : "PISTOL");
            changed = true;
        }
        foreach (var buff in buffSkills)
        {
            buff.BuffCard(weapon);
            changed = true;
        }
        if (changed) affectedCards.Add(c);
    }

    public virtual void RevertCard(EquipCard c)
    {
        if (affectedCards.Contains(c) && c is WeaponCard weapon)
        {
            if (grantsDual && madeDual.Remove(c))
            {
                weapon.dual = false;
                weapon.view?.SetDualIcon(null);
            }
            foreach (var buff in buffSkills) buff.DebuffCard(weapon);
        }
        affectedCards.Remove(c);
    }

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        var t = (CardModifierSkill)target;
        t.affectsCardType = affectsCardType;
        t.grantsDual = grantsDual;
        t.buffSkills = buffSkills.Select(b => (BuffSkill)b.Copy()).ToArray();
    }
}
