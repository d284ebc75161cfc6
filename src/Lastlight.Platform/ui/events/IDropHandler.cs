namespace Lastlight.Platform.Ui;

/// <summary>A drag ended over this node (nearest handler under the pointer).</summary>
public interface IDropHandler : IEventHandler
{
    void OnDrop(PointerEventData eventData);
}
