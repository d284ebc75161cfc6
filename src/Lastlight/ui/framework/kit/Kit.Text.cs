using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

public static partial class Kit
{
    /// <summary>A text in one of the theme's styles (size and ink from the style unless <paramref name="colour"/> is given).
    /// Body and caption text wrap; headings, titles and banners stay on one line and end in "..." when too long.</summary>
    public static Text Label(Node parent, string name, string text, TextStyle style = TextStyle.Body, Color? colour = null,
        TextAnchor align = TextAnchor.MiddleLeft)
    {
        var t = new Node(name, parent).AddComponent<Text>();
        t.Value = text;
        t.FontSize = Theme.SizeOf(style);
        t.Color = colour ?? Theme.InkOf(style);
        t.Alignment = align;
        t.RaycastTarget = false;
        bool oneLine = style is TextStyle.Heading or TextStyle.Title or TextStyle.Banner or TextStyle.Button;
        t.Wrap = !oneLine;
        t.Ellipsis = oneLine;
        return t;
    }

    /// <summary>A section heading in the lantern colour.</summary>
    public static Text Heading(Node parent, string name, string text) => Label(parent, name, text, TextStyle.Heading);

    /// <summary>A small muted line under or beside something.</summary>
    public static Text Caption(Node parent, string name, string text) => Label(parent, name, text, TextStyle.Caption);
}
