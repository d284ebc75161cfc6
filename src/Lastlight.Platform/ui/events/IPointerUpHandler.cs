namespace Lastlight.Platform.Ui;

/// <summary>The press that went down on this node ended (wherever the pointer is now).</summary>
public interface IPointerUpHandler : IEventHandler
{
    void OnPointerUp(PointerEventData eventData);
}
