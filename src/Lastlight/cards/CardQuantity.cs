namespace Lastlight.Cards;

/// <summary>One line of a box's card list: a card template and how many copies the box holds.</summary>
public sealed class CardQuantity
{
    public CardQuantity(EquipCard card, int quantity = 1)
    {
        this.card = card;
        this.quantity = quantity;
    }

    public EquipCard card;
    public int quantity = 1;

    public override string ToString() => $"{quantity}x{card.id}";
}
