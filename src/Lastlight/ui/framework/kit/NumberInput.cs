using System.Globalization;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A whole number kept between <see cref="Min"/> and <see cref="Max"/>: the minus and plus buttons step it, the field in
/// between takes typing and clamps what was typed when editing ends (an empty or unreadable entry puts the old value
/// back). The buttons grey out at the ends of the range.
/// </summary>
public sealed class NumberInput : Component
{
    private TextField _field = null!;
    private Button _minus = null!, _plus = null!;
    private int _value;

    public int Min { get; private set; }
    public int Max { get; private set; }
    public int Step { get; private set; } = 1;
    public int Value { get => _value; set => Set(value, true); }
    public UiEvent<int> OnValueChanged { get; } = new();
    public TextField Field => _field;

    /// <summary>Whether the user can change the number (the buttons and the field together).</summary>
    public bool Interactable
    {
        get => _field.Interactable;
        set { _field.Interactable = value; Show(); }
    }

    internal void Setup(TextField field, Button minus, Button plus, int min, int max, int step)
    {
        _field = field;
        _minus = minus;
        _plus = plus;
        Min = Math.Min(min, max);
        Max = Math.Max(min, max);
        Step = Math.Max(1, step);
        _minus.OnClick.AddListener(() => Value = _value - Step);
        _plus.OnClick.AddListener(() => Value = _value + Step);
        _field.OnEndEdit.AddListener(Typed);
        _value = Min;
        Show();
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Changes the range; the value is clamped into it (without telling the listeners).</summary>
    public void SetRange(int min, int max)
    {
        Min = Math.Min(min, max);
        Max = Math.Max(min, max);
        Set(_value, false);
        Show();
    }

    private void Typed(string text)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) Set(v, true);
        else if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long big)) Set(big > 0 ? Max : Min, true);
        Show();
    }

    private void Set(int value, bool notify)
    {
        value = Math.Clamp(value, Min, Max);
        if (value == _value) { Show(); return; }
        _value = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        _field.SetTextWithoutNotify(_value.ToString(CultureInfo.InvariantCulture));
        _minus.Interactable = _field.Interactable && _value > Min;
        _plus.Interactable = _field.Interactable && _value < Max;
    }
}
