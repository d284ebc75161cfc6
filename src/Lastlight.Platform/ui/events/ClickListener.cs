namespace Lastlight.Platform.Ui;

/// <summary>Makes any node clickable with a callback, without a component class of its own (it takes clicks only, so
/// drags still reach a scroll view above it). <see cref="OnClick"/> is the primary action (left button, a finger);
/// <see cref="OnSecondaryClick"/> is the right button's.</summary>
public sealed class ClickListener : Component, IPointerClickHandler, ISecondaryClickHandler
{
    public UiEvent<PointerEventData> OnClick { get; } = new();
    public UiEvent<PointerEventData> OnSecondaryClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        // the right button's click is the secondary action, never the primary one
        if (eventData.Button == PointerButton.Left) OnClick.Invoke(eventData);
    }

    void ISecondaryClickHandler.OnSecondaryClick(PointerEventData eventData) => OnSecondaryClick.Invoke(eventData);
}
