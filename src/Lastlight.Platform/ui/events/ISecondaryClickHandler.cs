namespace Lastlight.Platform.Ui;

/// <summary>
/// A right-button press and release on the same handler without a drag: the secondary action (zoom a
/// card, show details). It goes to the nearest handler up the tree, past primary click handlers in
/// between, so a button on a card does not swallow the card's right click.
/// </summary>
public interface ISecondaryClickHandler : IEventHandler
{
    void OnSecondaryClick(PointerEventData eventData);
}
