using Lastlight.Cards;

namespace Lastlight.Combat;

/// <summary>Adds one hit to an attack whose first weapon is one of <see cref="equipType"/>.</summary>
public class BonusHitsSkill : Skill
{
    public List<CardId> equipType = new();

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        ((BonusHitsSkill)target).equipType = new List<CardId>(equipType);
    }
}
