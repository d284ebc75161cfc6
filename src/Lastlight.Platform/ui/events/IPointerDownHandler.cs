namespace Lastlight.Platform.Ui;

/// <summary>A button or touch went down over this node (nearest handler up the tree).</summary>
public interface IPointerDownHandler : IEventHandler
{
    void OnPointerDown(PointerEventData eventData);
}
