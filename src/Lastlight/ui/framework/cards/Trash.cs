/*
 * Dims the dragged card's view while the pointer is over this node and discards the card on a
 * drop. The handlers share only CardView.DraggedCard; a drop with a card ends in FinishDrag or
 * CancelDrag.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>The discard target: a card dropped here leaves its pile and goes to the equipment deck's discard pile.</summary>
public sealed class Trash : Component, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float HoverAlpha = 0.7f;

    private ILogger Log => Runtime?.Log(nameof(Trash)) ?? NullLogger.Instance;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (CardView.DraggedCard?.group is { } g) g.Alpha = HoverAlpha;
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (CardView.DraggedCard?.group is { } g) g.Alpha = 1;
    }

    public void OnDrop(PointerEventData eventData)
    {
        var dragged = CardView.DraggedCard;
        if (dragged?.Card is not { } card)
        {
            Log.LogInformation("No card");
            return;
        }
        // undoes the hover dimming before either outcome, so a refused card does not go back faded
        if (dragged.group is not null) dragged.group.Alpha = 1;
        var pile = dragged.Pile;
        // true lets the pile's listeners hear the removal; a null result means nothing left the
        // pile, so nothing is trashed
        if (pile is not null && pile.RemoveCard(card, true) is not null)
        {
            // a card of another kind only leaves its pile
            if (card is EquipCard e) Game.instance?.equipDeck?.Trash(e);
            dragged.FinishDrag();
            SoundManager.PlayUI(UISFX.DISCARD_CARD);
            return;
        }
        Log.LogInformation("Cant Remove card {View}", dragged.Name);
        dragged.CancelDrag(eventData);
    }
}
