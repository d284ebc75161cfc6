using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>A bar filled to <see cref="Value"/> (0..1) with an optional text on it ("Dealing cards 3/8").</summary>
public sealed class ProgressBar : Component
{
    internal Node fill = null!;
    internal Text label = null!;
    private float _value = -1;

    public float Value
    {
        get => _value;
        set
        {
            value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            if (value == _value) return;
            _value = value;
            fill.SetAnchors(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(value, 1));
            // a sliced pill narrower than its caps would fold over itself
            fill.SetActive(value > 0);
        }
    }

    public string Text { get => label.Value; set => label.Value = value; }
}
