namespace Lastlight.Cards;

/// <summary>The button of a dialog box that was pressed (same numbers as the dialog box's own).</summary>
public enum DialogChoice
{
    NONE = 0,
    LEFT = 1,
    CENTER = 2,
    RIGHT = 3,
}
