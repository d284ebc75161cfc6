namespace Lastlight.Platform.Ui;

/// <summary>
/// A font with exact, simple metrics, so headless layouts are predictable: every character advances half the
/// size, ascent is 0.8 and descent 0.2 of the size (line height = size), and the pair "AV" kerns by −0.1 of the
/// size. Glyphs are cells of a 16x16 grid on one 256x256 atlas texture that nothing needs to load; code points
/// from 0x2000 up live on a second atlas page, so multi-page text can be exercised too.
/// </summary>
public sealed class FixedMetricsFont : IFont
{
    public UiTexture Atlas { get; } = new("<fixed-font-atlas>", 256, 256);
    public UiTexture SecondAtlas { get; } = new("<fixed-font-atlas-2>", 256, 256);

    public string Name => "FixedMetrics";

    public FontLineMetrics GetLineMetrics(int pixelSize) => new(0.8f * pixelSize, 0.2f * pixelSize, pixelSize);

    public bool TryGetGlyph(int codepoint, int pixelSize, out Glyph glyph)
    {
        if (codepoint < 32 && codepoint != '\t') { glyph = default; return false; }
        float adv = 0.5f * pixelSize;
        if (codepoint == ' ' || codepoint == '\t' || codepoint == 0xA0)
        {
            glyph = new Glyph(adv, 0, 0, 0, 0, null, default);
            return true;
        }
        int cell = codepoint & 0xFF;
        var uv = new Rect(cell % 16 / 16f, cell / 16 / 16f, 1 / 16f, 1 / 16f);
        var tex = codepoint >= 0x2000 ? SecondAtlas : Atlas;
        glyph = new Glyph(adv, 0, 0.8f * pixelSize, adv, pixelSize, tex, uv);
        return true;
    }

    public float GetKerning(int left, int right, int pixelSize) => left == 'A' && right == 'V' ? -0.1f * pixelSize : 0f;
}
