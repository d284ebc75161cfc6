namespace Lastlight.Platform.Ui;

/// <summary>The pointer left this node and its children.</summary>
public interface IPointerExitHandler : IEventHandler
{
    void OnPointerExit(PointerEventData eventData);
}
