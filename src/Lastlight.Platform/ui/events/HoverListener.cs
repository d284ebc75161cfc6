namespace Lastlight.Platform.Ui;

/// <summary>Callbacks for the pointer entering and leaving a node (and its children).</summary>
public sealed class HoverListener : Component, IPointerEnterHandler, IPointerExitHandler
{
    public UiEvent<PointerEventData> OnEnter { get; } = new();
    public UiEvent<PointerEventData> OnExit { get; } = new();
    public void OnPointerEnter(PointerEventData eventData) => OnEnter.Invoke(eventData);
    public void OnPointerExit(PointerEventData eventData) => OnExit.Invoke(eventData);
}
