/*
 * Turns pointer input into a value from 0 to 1 and places the handle through its anchors. Pointer
 * presses and drags assign Value, which passes through Set to be clamped, snapped, stored and
 * drawn before OnValueChanged fires. A press on the handle records the grab offset that later
 * OnDrag calls subtract, so OnPointerDown has to come first. Without a handle the value still
 * works, but pointer input is ignored.
 */
using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// A handle of relative <see cref="Size"/> that slides along the bar; <see cref="Value"/> is its position (0..1).
/// Dragging the handle moves it; pressing the bar beside it pages one handle length towards the press.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    private float _value, _size = 0.2f;

    // the wheel and the list itself move it; Tab would only stop on it for nothing
    public Scrollbar() => TabStop = false;
    private int _steps;
    private SliderDirection _direction;
    private Node? _handle;
    private Vector2 _offset;

    public UiEvent<float> OnValueChanged { get; } = new();
    public Node? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    /// <summary>0 = no steps; otherwise the value snaps to that many evenly spaced positions.</summary>
    public int NumberOfSteps { get => _steps; set { _steps = value; Set(_value, false); } }
    public float Size { get { return _size; } set { value = Math.Clamp(value, 0f, 1f); if (_size != value) { _size = value; UpdateVisuals(); } } }
    public float Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reverse => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        // Positions include both ends, so 5 steps lie 0.25 apart and 0.6 becomes round(2.4) / 4 =
        // 0.5. A count of 1 skips this, which avoids dividing by zero.
        if (_steps > 1) v = MathF.Round(v * (_steps - 1)) / (_steps - 1);
        if (_value == v) { UpdateVisuals(); return; }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    private void UpdateVisuals()
    {
        if (_handle is null) return;
        int axis = Axis;
        // The value covers only the travel the handle leaves free: value 0.25 with size 0.2 starts
        // at 0.2, or at 0.6 when reversed.
        float start = _value * (1 - _size);
        if (Reverse) start = 1 - start - _size;
        Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
        if (axis == 0) { aMin.X = start; aMax.X = start + _size; } else { aMin.Y = start; aMax.Y = start + _size; }
        _handle.SetAnchors(aMin, aMax);
    }

    private Node Container => _handle?.Parent ?? Node;

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerButton.Left || _handle is null) return;
        _offset = Vector2.Zero;
        if (_handle.ContainsScreenPoint(eventData.Position))
        {
            // Keeps the grabbed point under the pointer, so the handle's centre doesn't jump there
            // when dragging starts.
            _offset = Container.ScreenToLocal(eventData.Position) - HandleCentreInContainer();
            return;
        }
        // page towards the press
        var local = Container.ScreenToLocal(eventData.Position);
        int axis = Axis;
        float centre = axis == 0 ? HandleCentreInContainer().X : HandleCentreInContainer().Y;
        float p = axis == 0 ? local.X : local.Y;
        // On a reversed bar the value grows towards lower coordinates, so the comparison flips.
        bool towardsEnd = (p > centre) ^ Reverse;
        Value = _value + (towardsEnd ? _size : -_size);
    }

    private Vector2 HandleCentreInContainer() => Container.ScreenToLocal(_handle!.LocalToScreen(_handle.Rect.Center));

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerButton.Left || _handle is null) return;
        var c = Container;
        var r = c.Rect;
        int axis = Axis;
        var local = c.ScreenToLocal(eventData.Position) - _offset - r.Min;
        float length = axis == 0 ? r.width : r.height;
        float remaining = length * (1 - _size);
        // A handle as long as the bar has no travel, and the division below needs a positive
        // length.
        if (remaining <= 0) return;
        // The local point is where the handle's centre belongs; half a handle back is its starting
        // edge. With length 200, size 0.2 and centre 100, that gives 80 / 160 = 0.5.
        float handleStart = (axis == 0 ? local.X : local.Y) - length * _size * 0.5f;
        float v = handleStart / remaining;
        Value = Reverse ? 1 - v : v;
    }
}
