using Lastlight.Cards;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>A change of a pile: the operation, the pile (none for a rearrangement), the card and the other card of a swap.</summary>
public delegate void CardPileChangeHandler(CardPileOperation operation, CardPile? pile, Card? card, Card? other);
