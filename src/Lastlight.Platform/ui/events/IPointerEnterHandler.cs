namespace Lastlight.Platform.Ui;

/// <summary>The pointer came over this node or one of its children.</summary>
public interface IPointerEnterHandler : IEventHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
