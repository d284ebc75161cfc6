using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The look every screen shares: a dark, slightly warm night palette with lantern-amber accents and
/// parchment for anything the survivors "hold" (dialogs, notes). Sizes are canvas units on the
/// 1920x1080 reference canvas; text sizes are chosen to stay readable across a table.
/// </summary>
public static class Theme
{
    // surfaces, darkest first
    public static readonly Color Night = Color.FromBytes(18, 17, 20);
    public static readonly Color Panel = Color.FromBytes(34, 31, 33);
    public static readonly Color PanelRaised = Color.FromBytes(50, 45, 44);
    public static readonly Color PanelEdge = Color.FromBytes(86, 72, 58);
    public static readonly Color Bar = Color.FromBytes(26, 23, 24, 245);

    // ink
    public static readonly Color Ink = Color.FromBytes(240, 228, 206);
    // light enough to read at 4.5:1 also where a danger glow tints the dark behind it
    public static readonly Color InkMuted = Color.FromBytes(176, 162, 142);
    public static readonly Color InkDark = Color.FromBytes(44, 30, 18);

    // accents
    public static readonly Color Lantern = Color.FromBytes(255, 176, 56);
    public static readonly Color LanternBright = Color.FromBytes(255, 214, 120);
    public static readonly Color Ember = Color.FromBytes(214, 84, 40);
    public static readonly Color Blood = Color.FromBytes(150, 28, 26);
    public static readonly Color Moss = Color.FromBytes(110, 150, 80);
    /// <summary>
    /// Moss as the face of a button or badge that carries dark ink: lighter than <see cref="Moss"/>,
    /// which stays the colour of light-inked moss text, so the ink reads at 4.5:1 on the shaded pill.
    /// </summary>
    public static readonly Color MossFace = Color.FromBytes(132, 176, 96);

    // paper
    public static readonly Color Parchment = Color.FromBytes(226, 208, 170);
    public static readonly Color ParchmentEdge = Color.FromBytes(66, 33, 1);

    /// <summary>The shade behind a dialog.</summary>
    public static readonly Color Shade = new(0, 0, 0, 0.62f);

    // text sizes
    public const int CaptionSize = 22;
    public const int BodySize = 30;
    public const int ButtonSize = 32;
    public const int TitleSize = 44;
    public const int BannerSize = 72;

    public const int HeadingSize = 26;

    // metrics
    public const float NavBarHeight = 96;
    public const float ButtonHeight = 84;
    public const float Margin = 32;
    /// <summary>Height of a field, toggle, drop-down or compact button: well above the 40-unit smallest hit target.</summary>
    public const float ControlHeight = 64;
    /// <summary>Side of a square icon button.</summary>
    public const float IconSize = 64;
    /// <summary>Height of a row in a list.</summary>
    public const float RowHeight = 88;
    /// <summary>Width of the strip that holds a list's thin scroll bar: wide enough to grab.</summary>
    public const float ScrollStrip = 48;

    /// <summary>Gaps between and inside widgets, on one scale so screens line up with each other.</summary>
    public static class Space
    {
        public const float XS = 4;
        public const float S = 8;
        public const float M = 16;
        public const float L = 24;
        public const float XL = 32;
        public const float XXL = 48;
    }

    /// <summary>Corner radii of the generated rounded pictures (panels, fields, badges).</summary>
    public static class Radius
    {
        public const int Small = 8;
        public const int Medium = 14;
        public const int Large = 24;
    }

    /// <summary>The text size of a style of text.</summary>
    public static int SizeOf(TextStyle style) => style switch
    {
        TextStyle.Caption => CaptionSize,
        TextStyle.Heading => HeadingSize,
        TextStyle.Button => ButtonSize,
        TextStyle.Title => TitleSize,
        TextStyle.Banner => BannerSize,
        _ => BodySize,
    };

    /// <summary>The ink of a style of text on the dark surfaces.</summary>
    public static Color InkOf(TextStyle style) => style switch
    {
        TextStyle.Caption => InkMuted,
        TextStyle.Heading => Lantern,
        TextStyle.Banner => LanternBright,
        _ => Ink,
    };

    /// <summary>State colours of a button drawn in <see cref="Lantern"/> (the tint multiplies its colour).</summary>
    public static ColorBlock ButtonColors => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(1.12f, 1.08f, 1.0f, 1f),
        // dark ink on a pressed lantern face still reads at 4.5:1
        PressedColor = new Color(0.82f, 0.78f, 0.74f, 1f),
        SelectedColor = Color.White,
        DisabledColor = new Color(0.45f, 0.42f, 0.4f, 0.7f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };

    /// <summary>State colours that a <c>TextButton</c> gives its label.</summary>
    public static ColorBlock LabelColors => new()
    {
        NormalColor = Ink,
        HighlightedColor = LanternBright,
        PressedColor = Lantern,
        SelectedColor = Ink,
        DisabledColor = new Color(Ink.r, Ink.g, Ink.b, 0.35f),
        ColorMultiplier = 1f,
        FadeDuration = 0.1f,
    };
}
