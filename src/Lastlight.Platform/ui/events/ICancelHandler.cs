namespace Lastlight.Platform.Ui;

/// <summary>The back key (Escape) went down while this node had the focus.</summary>
public interface ICancelHandler : IEventHandler
{
    void OnCancel(BaseEventData eventData);
}
