namespace Lastlight.Platform.Ui;

/// <summary>This node lost the keyboard focus.</summary>
public interface IDeselectHandler : IEventHandler
{
    void OnDeselect(BaseEventData eventData);
}
