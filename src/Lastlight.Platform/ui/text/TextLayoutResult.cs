namespace Lastlight.Platform.Ui;

/// <summary>The result of <see cref="TextLayout.Run"/>; the lists are reused between layouts.</summary>
public sealed class TextLayoutResult
{
    public readonly List<GlyphQuad> Quads = new();
    public readonly List<CharPlacement> Chars = new();
    public readonly List<TextLine> Lines = new();
    /// <summary>Widest line and total height, canvas units.</summary>
    public float Width, Height;
    /// <summary>The font size actually used (differs from the asked one with best fit).</summary>
    public float FontSize;
    /// <summary>False when lines were cut off (vertical truncation) or a line is wider than the box without wrapping.</summary>
    public bool Fits;

    public void Clear()
    {
        Quads.Clear(); Chars.Clear(); Lines.Clear();
        Width = Height = 0; Fits = true;
    }
}
