namespace Lastlight.Cards;

/// <summary>A companion (usually a dog) that fights like a weapon and may carry one item.</summary>
public class CompanionCard : WeaponCard
{
    public const string GiveText = "Are you sure you want to give {1} to {0}?";

    public bool dog = true;
    public bool canCarryEquip;
    /// <summary>A companion that cannot attack never starts an attack.</summary>
    public bool canAttack = true;

    public CompanionCard()
    {
        equipType = EquipType.COMPANION;
    }

    protected internal override void CopyFrom(Card template)
    {
        base.CopyFrom(template);
        var t = (CompanionCard)template;
        dog = t.dog;
        canCarryEquip = t.canCarryEquip;
        canAttack = t.canAttack;
        equipType = EquipType.COMPANION;
    }

    /// <summary>
    /// Only a carrying dog with free paws takes an item, and only a loose one (such as a card just
    /// drawn): an item a survivor holds cannot be handed over this way.
    /// </summary>
    public override bool CanCombineWith(EquipCard card)
    {
        if (!dog || !canCarryEquip) return false;
        if (accessory != null) return false;
        if (card.owner != null) return false;
        if (card is CompanionCard) return false;
        return true;
    }

    public override string GetCombineText(EquipCard card) => string.Format(GiveText, title, card.title);

    /// <summary>The dog carries the card; its skills are not applied to the dog.</summary>
    public override void CombineCard(EquipCard card) => AddAccessory(card, true, false);
}
