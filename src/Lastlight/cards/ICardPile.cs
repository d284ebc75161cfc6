namespace Lastlight.Cards;

/// <summary>
/// A pile of cards shown on a screen (a hand, a reserve slot, the search result, ...). The pile sets
/// and clears <see cref="Card.pile"/> itself.
/// </summary>
public interface ICardPile
{
    /// <summary>Puts the card at the end of this pile; <paramref name="announce"/> tells the pile's listeners.</summary>
    void AddCard(Card card, bool announce);
    /// <summary>Takes the card out of this pile; nothing when it is not here.</summary>
    void RemoveCard(Card card, bool announce);
    /// <summary>Exchanges two cards between their piles: what a drop does when the cards are not combined.</summary>
    void SwitchCards(Card target, Card dragged);
}
