using Lastlight.Cards;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A pile a dialog box can show a card in. The card screens' own pile implements it; until then (and in
/// tests) <see cref="DialogCardSlot"/> holds the card without drawing a card face.
/// </summary>
public interface ICardPileSlot : ICardPile
{
    IReadOnlyList<Card> Cards { get; }
    /// <summary>Whether the pile's cards react to taps and the pile accepts drops.</summary>
    void SetInteractive(bool interactive);
}

/// <summary>Makes the card pile of each dialog box inside the node the template keeps for it.</summary>
public interface ICardPileSlotFactory
{
    ICardPileSlot Create(Lastlight.Platform.Ui.Node slot);
}
