using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// A value in [<see cref="MinValue"/>, <see cref="MaxValue"/>] picked by pressing or dragging along the slider.
/// <see cref="FillRect"/> stretches from the start to the value and <see cref="HandleRect"/> sits at the value;
/// both are placed by their anchors inside their parents (the fill area and the handle area). With the keyboard
/// focus, the arrow keys step it (one for whole numbers, a twentieth of the range otherwise) and Home and End
/// take it to its ends.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IKeyboardHandler
{
    private float _min, _max = 1, _value;
    private bool _whole;
    private SliderDirection _direction;
    private Node? _fill, _handle;
    private Vector2 _offset;

    public UiEvent<float> OnValueChanged { get; } = new();
    public Node? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public Node? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }
    public float MinValue { get => _min; set { _min = value; Set(_value, false); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, false); UpdateVisuals(); } }
    public float Value { get => _value; set => Set(value, true); }
    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * value;
    }

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reverse => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        return _whole ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (_fill is not null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            if (Reverse) Set(ref aMin, axis, 1 - n); else Set(ref aMax, axis, n);
            _fill.SetAnchors(aMin, aMax);
        }
        if (_handle is not null)
        {
            Vector2 aMin = Vector2.Zero, aMax = Vector2.One;
            float at = Reverse ? 1 - n : n;
            Set(ref aMin, axis, at);
            Set(ref aMax, axis, at);
            _handle.SetAnchors(aMin, aMax);
        }
    }

    private static void Set(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }
    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>The area a press is measured in: the handle's parent, else the fill's parent, else the slider.</summary>
    private Node ClickArea => _handle?.Parent ?? _fill?.Parent ?? Node;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerButton.Left) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        // a press on the handle keeps the handle under the finger instead of jumping its centre there
        if (_handle is not null && _handle.ContainsScreenPoint(eventData.Position))
            _offset = _handle.ScreenToLocal(eventData.Position) - _handle.Rect.Center;
        else UpdateDrag(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || eventData.Button != PointerButton.Left) return;
        UpdateDrag(eventData);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var area = ClickArea;
        var r = area.Rect;
        int axis = Axis;
        float size = Get(r.Size, axis);
        if (size <= 0) return;
        var local = area.ScreenToLocal(e.Position) - _offset - r.Min;
        float v = Math.Clamp(Get(local, axis) / size, 0f, 1f);
        NormalizedValue = Reverse ? 1 - v : v;
    }

    // ---------------------------------------------------------------- keys

    public void OnKey(KeyEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        float step = _whole ? 1 : MathF.Abs(_max - _min) / 20f;
        // towards the maximum: right and up, whichever way the slider is drawn
        float sign = _max >= _min ? 1 : -1;
        switch (e.Key)
        {
            case Key.Right or Key.Up: Value = _value + step * sign; break;
            case Key.Left or Key.Down: Value = _value - step * sign; break;
            case Key.Home: Value = _min; break;
            case Key.End: Value = _max; break;
            default: return;
        }
        e.Use();
    }

    public void OnTextInput(char character) { }
}
