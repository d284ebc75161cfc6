namespace Lastlight.Platform.Ui;

/// <summary>The keys the UI reacts to; typed characters arrive separately as text input.</summary>
public enum Key
{
    None,
    /// <summary>The back key: Escape on a keyboard, the back button on a phone.</summary>
    Escape,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    Tab,
    /// <summary>Either shift key, held with Tab to move the focus backwards.</summary>
    Shift,
    /// <summary>Letters and the space bar that screens use as shortcuts.</summary>
    Space,
    E,
    Z,
    /// <summary>Either control key, held for Ctrl+Z (undo) and Ctrl+Y (redo).</summary>
    Control,
    Y,
}
