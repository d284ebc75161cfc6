namespace Lastlight.Platform.Ui;

/// <summary>Makes any node clickable with a callback, without a component class of its own (it takes clicks only, so
/// drags still reach a scroll view above it).</summary>
public sealed class ClickListener : Component, IPointerClickHandler
{
    public UiEvent<PointerEventData> OnClick { get; } = new();
    public void OnPointerClick(PointerEventData eventData) => OnClick.Invoke(eventData);
}
