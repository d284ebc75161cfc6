namespace Lastlight.Platform.Ui;

/// <summary>The drag ended (after any drop was delivered).</summary>
public interface IEndDragHandler : IEventHandler
{
    void OnEndDrag(PointerEventData eventData);
}
