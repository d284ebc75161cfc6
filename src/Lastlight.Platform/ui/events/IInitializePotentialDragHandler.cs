namespace Lastlight.Platform.Ui;

/// <summary>A press landed on a drag handler: a drag may follow once the pointer moves past the threshold.</summary>
public interface IInitializePotentialDragHandler : IEventHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
