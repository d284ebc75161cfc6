namespace Lastlight.Ui.Framework;

/// <summary>The type scale of the interface: every text the kit makes has one of these styles.</summary>
public enum TextStyle
{
    Caption,
    Body,
    Heading,
    Button,
    Title,
    Banner,
}
