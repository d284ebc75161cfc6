using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>A small pill with a count or a word ("3", "HOST"); it hides itself while its text is empty.</summary>
public sealed class Badge : Component
{
    internal Text label = null!;
    internal Image face = null!;

    public string Text
    {
        get => label.Value;
        set
        {
            label.Value = value ?? "";
            Node.SetActive(label.Value.Length > 0);
        }
    }

    public Color Colour { get => face.Color; set => face.Color = value; }
}
