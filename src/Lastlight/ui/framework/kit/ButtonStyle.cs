namespace Lastlight.Ui.Framework;

/// <summary>How loud a button is: one primary action per screen region, secondary ones beside it, quiet text links.</summary>
public enum ButtonStyle
{
    /// <summary>Lantern amber with dark ink: the action the screen is for.</summary>
    Primary,
    /// <summary>A raised dark surface with light ink.</summary>
    Secondary,
    /// <summary>Blood red: leaving, discarding, ending.</summary>
    Danger,
    /// <summary>Text only, lit on hover.</summary>
    Quiet,
}
