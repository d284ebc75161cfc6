namespace Lastlight.Platform.Ui;

/// <summary>Settings for one text layout, in canvas units except <see cref="PixelScale"/>.</summary>
public struct TextSettings
{
    public IFont Font;
    public float FontSize;
    /// <summary>Window pixels per canvas unit: glyphs are asked for at FontSize × PixelScale pixels.</summary>
    public float PixelScale;
    public bool RichText;
    public Color Color;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool TruncateVertically;
    /// <summary>A line cut short (too wide without wrapping, or the last one kept when lines were dropped) ends with "…".</summary>
    public bool Ellipsis;
    public float LineSpacing;
    /// <summary>The box the text is laid out in (node space, y up).</summary>
    public Rect Box;
}
