namespace Lastlight.Platform.Ui;

/// <summary>The mouse cursor the window should show over what the pointer hovers.</summary>
public enum HoverCursor
{
    Arrow,
    /// <summary>Over an enabled control: it can be pressed.</summary>
    Hand,
    /// <summary>Over a text field that can be typed into.</summary>
    Text,
}
