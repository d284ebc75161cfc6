namespace Lastlight.Platform.Ui;

/// <summary>This node took the keyboard focus.</summary>
public interface ISelectHandler : IEventHandler
{
    void OnSelect(BaseEventData eventData);
}
