namespace Lastlight.Platform.Ui;

/// <summary>Enter went down while this node had the focus.</summary>
public interface ISubmitHandler : IEventHandler
{
    void OnSubmit(BaseEventData eventData);
}
