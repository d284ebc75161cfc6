namespace Lastlight.Platform.Ui;

/// <summary>A press and release on the same handler without a drag; see PointerEventData.ClickCount.</summary>
public interface IPointerClickHandler : IEventHandler
{
    void OnPointerClick(PointerEventData eventData);
}
