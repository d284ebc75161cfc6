using Lastlight.Persistence;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

public partial class EquipDeck
{
    public const string CouldNotFindUnownedCard = "Could not find unowned card: ";
    public const string CouldNotFindCard = "Could not find card: ";

    /// <summary>
    /// Empties the draw, car, companion and discard piles on this device and refills them from the
    /// record, in that order, each in saved order. A reference that finds no card is logged and left out.
    /// </summary>
    public void Load<T>(EquipDeckSave<T> save) where T : class, ICardId, new()
    {
        drawPile.Clear();
        pimpMobile.Clear();
        companion.Clear();
        trash.Clear();
        Refill(drawPile, save.drawPile, CouldNotFindUnownedCard);
        Refill(pimpMobile, save.pimpMobile, CouldNotFindUnownedCard);
        Refill(companion, save.companion, CouldNotFindUnownedCard);
        Refill(trash, save.trash, CouldNotFindCard);
        if (save.startingCards != null)
        {
            startingCards.Clear();
            Refill(startingCards, save.startingCards, CouldNotFindCard);
        }
    }

    private void Refill<T>(List<EquipCard> pile, List<T> references, string missing) where T : class, ICardId, new() =>
        Refill(pile, references, static (_, reference) => reference.GetCard(), reference => DeckLog.LogError(missing + reference));

    /// <summary>
    /// After a joining device loaded the host's piles: the starting cards that nobody holds and no
    /// other pile has are the starting pile (which the record does not carry), in the order the deck
    /// deals them (each new one on top).
    /// </summary>
    internal void RebuildStartingPile()
    {
        startingCards.Clear();
        var placed = new HashSet<EquipCard>(drawPile.Concat(trash).Concat(pimpMobile).Concat(companion));
        foreach (var card in cards)
            if (card.accessory != null) placed.Add(card.accessory);
        // A card on offer in a trade is out of every hand but is not a starting card either; the trade
        // reaches this device (buffered) before the game-state message.
        if (Lastlight.Trading.Trade.current is { } trade) placed.UnionWith(trade.traderOffer.Concat(trade.tradeeOffer));
        foreach (var card in cards)
            if (card.type == CardType.STARTING && card.owner == null && !placed.Contains(card))
                startingCards.Insert(0, card);
    }
}
