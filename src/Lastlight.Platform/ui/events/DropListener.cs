namespace Lastlight.Platform.Ui;

/// <summary>A callback for a drag that ends over this node; <see cref="PointerEventData.PointerDrag"/> is what was dragged.</summary>
public sealed class DropListener : Component, IDropHandler
{
    public UiEvent<PointerEventData> OnDropped { get; } = new();
    public void OnDrop(PointerEventData eventData) => OnDropped.Invoke(eventData);
}
