namespace Lastlight.Platform.Ui;

/// <summary>Callbacks for dragging a node: begin (past the threshold), every move, end.</summary>
public sealed class DragListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public UiEvent<PointerEventData> OnBegin { get; } = new();
    public UiEvent<PointerEventData> OnMove { get; } = new();
    public UiEvent<PointerEventData> OnEnd { get; } = new();
    public void OnBeginDrag(PointerEventData eventData) => OnBegin.Invoke(eventData);
    public void OnDrag(PointerEventData eventData) => OnMove.Invoke(eventData);
    public void OnEndDrag(PointerEventData eventData) => OnEnd.Invoke(eventData);
}
