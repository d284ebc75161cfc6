using Lastlight.Core;

namespace Lastlight.Cards;

public class ArmorCard : EquipCard
{
    /// <summary>The armour only works while the owner keeps a dog in the reserve.</summary>
    public bool requiresAnimal;

    protected internal override void CopyFrom(Card template)
    {
        base.CopyFrom(template);
        requiresAnimal = ((ArmorCard)template).requiresAnimal;
    }

    public override bool CanDefend(Survivor owner)
    {
        if (!requiresAnimal) return armor > 0;
        foreach (var card in owner.reserve)
            if (card is CompanionCard { dog: true }) return true;
        return false;
    }
}
