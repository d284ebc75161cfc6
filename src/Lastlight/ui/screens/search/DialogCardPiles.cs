using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Ui.Screens.Search;

/// <summary>
/// The card a question is about, drawn in the dialog as in any pile: the deck screens ask about cards (send this
/// one back? draw its twin?) and the player must see the card asked about.
/// </summary>
public sealed class DialogCardPiles : ICardPileSlotFactory
{
    public ICardPileSlot Create(Node slot)
    {
        var pile = slot.GetComponent<CardPile>() ?? slot.AddComponent<CardPile>();
        pile.MaxCards = 1;
        pile.canTakeCards = false;
        pile.cardScale = MathF.Min(DialogBoxTemplate.CardWidth / CardFace.Size.X,
            (DialogBoxTemplate.Height - DialogBoxTemplate.ButtonsHeight - DialogBoxTemplate.Pad) / CardFace.Size.Y);
        return pile;
    }
}
