using Lastlight.Cards;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The plainest pile a dialog box can hold a card in: it takes the card out of the pile it was in and keeps
/// it (as <see cref="Card.pile"/>) until the box gives it back. Drawing the card is the card screens' business.
/// </summary>
public sealed class DialogCardSlot : ICardPileSlot
{
    private readonly List<Card> _cards = new();

    public IReadOnlyList<Card> Cards => _cards;
    public bool Interactive { get; private set; } = true;

    public void SetInteractive(bool interactive) => Interactive = interactive;

    public void AddCard(Card card, bool announce)
    {
        if (_cards.Contains(card)) return;
        if (card.pile is { } old && !ReferenceEquals(old, this)) old.RemoveCard(card, announce);
        _cards.Add(card);
        card.pile = this;
    }

    public void RemoveCard(Card card, bool announce)
    {
        if (!_cards.Remove(card)) return;
        if (ReferenceEquals(card.pile, this)) card.pile = null;
    }

    public void SwitchCards(Card target, Card dragged) { }

    /// <summary>Lets go of every card (the box is gone).</summary>
    public void Release()
    {
        foreach (var c in _cards) if (ReferenceEquals(c.pile, this)) c.pile = null;
        _cards.Clear();
    }
}
