namespace Lastlight.Platform.Ui;

/// <summary>The wheel turned over this node; see PointerEventData.ScrollDelta.</summary>
public interface IScrollHandler : IEventHandler
{
    void OnScroll(PointerEventData eventData);
}
