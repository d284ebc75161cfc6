namespace Lastlight.Platform.Ui;

/// <summary>
/// A font as the toolkit's text layout needs it. Sizes are in pixels (the text's font size times the canvas
/// scale, rounded), so glyphs are rasterised at the size they appear on screen. The desktop backend implements
/// it over FontStashSharp's glyph atlases; <see cref="FixedMetricsFont"/> is a deterministic headless one.
/// </summary>
public interface IFont
{
    string Name { get; }
    FontLineMetrics GetLineMetrics(int pixelSize);
    /// <summary>False when the font has no glyph for the code point (the layout then tries '?').</summary>
    bool TryGetGlyph(int codepoint, int pixelSize, out Glyph glyph);
    /// <summary>Extra advance (usually negative) between two code points.</summary>
    float GetKerning(int left, int right, int pixelSize);
}
