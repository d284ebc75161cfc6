namespace Lastlight.Ui.Framework;

/// <summary>The button of a <see cref="DialogBox"/> that was pressed; the box never sends <see cref="NONE"/>.</summary>
public enum DIALOG_BUTTON_CLICKED
{
    NONE = 0,
    LEFT = 1,
    CENTER = 2,
    RIGHT = 3,
}
