/*
 * Loads a system TrueType font on a real graphics device and checks the line metrics, glyph boxes,
 * atlas use and kerning that FontStashFont reports. SystemFont supplies the path or skips the
 * test. The font lives only inside the gpu.Run callback, which returns the values asserted
 * afterwards. Bounds are ranges where they depend on the typeface, since the font is whichever one
 * the machine has.
 */
using Lastlight.Desktop.Fonts;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.RenderTests;

/// <summary>Glyphs as the toolkit gets them from a real TrueType font rasterised on the GPU.</summary>
[Collection(GpuCollection.Name)]
public sealed class FontStashFontTests(GpuFixture gpu)
{
    /// <summary>
    /// A missing font fails the test when a display is required and skips it otherwise. Skip.If
    /// throws, so the path is not null at the return; callers need SkippableFact for the skip to be
    /// reported as one.
    /// </summary>
    private static string SystemFont()
    {
        var path = FontLocator.ForApp().Find();
        if (path == null && DisplayServer.DisplayRequired) Assert.Fail("no TrueType font on this machine");
        Skip.If(path == null, "no TrueType font on this machine");
        return path!;
    }

    [SkippableFact]
    public void Glyphs_stand_on_the_baseline_and_descenders_hang_below_it()
    {
        string path = SystemFont();
        var (h, g, x, metrics) = gpu.Run(device =>
        {
            using var font = FontStashFont.FromFile(device, path);
            Assert.True(font.TryGetGlyph('H', 32, out var h));
            Assert.True(font.TryGetGlyph('g', 32, out var g));
            Assert.True(font.TryGetGlyph('x', 32, out var x));
            return (h, g, x, font.GetLineMetrics(32));
        });

        Assert.Equal(32, metrics.LineHeight);
        Assert.InRange(metrics.Ascent + metrics.Descent, 31, 33);
        // 'H' and 'x' end on the baseline: their tops rise exactly their height above it.
        Assert.InRange(h.OffsetY - h.Height, -1, 1);
        Assert.InRange(x.OffsetY - x.Height, -1, 1);
        Assert.True(h.OffsetY > x.OffsetY + 4, "capitals are taller than the x-height");
        // 'g' reaches well below the baseline.
        Assert.True(g.Height - g.OffsetY >= 5, $"'g' descends only {g.Height - g.OffsetY}px");
        // At size 32 a capital must be between 17.6 and 25.6 pixels high.
        Assert.InRange(h.Height, 0.55 * 32, 0.8 * 32);
        Assert.True(h.Advance > h.Width);
        Assert.IsType<Texture2D>(h.Texture!.Native);
        Assert.Same(h.Texture, g.Texture); // one atlas for all
        // The texture rectangle has the glyph's pixel size in the atlas.
        Assert.Equal(h.Width, h.UvRect.width * h.Texture.Width, 1);
        // UvRect is a fraction of the atlas, so multiplying by the atlas size gives pixels. The
        // last argument is a number of decimal places, not a tolerance of one pixel.
        Assert.Equal(h.Height, h.UvRect.height * h.Texture.Height, 1);
    }

    [SkippableFact]
    public void Spaces_advance_without_ink_and_missing_characters_are_reported_missing()
    {
        string path = SystemFont();
        var result = gpu.Run(device =>
        {
            using var font = FontStashFont.FromFile(device, path);
            bool space = font.TryGetGlyph(' ', 20, out var spaceGlyph);
            // Three kinds of code point without a glyph: the first private use character, a
            // control character and a lone surrogate.
            bool privateUse = font.TryGetGlyph(0xE000, 20, out _);
            bool control = font.TryGetGlyph(7, 20, out _);
            bool surrogate = font.TryGetGlyph(0xD800, 20, out _);
            return (space, spaceGlyph, privateUse, control, surrogate);
        });

        Assert.True(result.space);
        Assert.True(result.spaceGlyph.Advance > 0);
        // A successful lookup can carry no texture, so drawing code has to check for null.
        Assert.Null(result.spaceGlyph.Texture);
        Assert.False(result.privateUse);
        Assert.False(result.control);
        Assert.False(result.surrogate);
    }

    [SkippableFact]
    public void Asking_again_rasterises_nothing_new_and_pairs_kern()
    {
        string path = SystemFont();
        var (first, again, atlasesBefore, atlasesAfter, kernAV, kernHH) = gpu.Run(device =>
        {
            using var font = FontStashFont.FromFile(device, path);
            // Each glyph used below is requested before the atlases are counted, including 'A',
            // which the phrase lacks. A higher count later would then mean repeated rasterising.
            foreach (char c in "Lanterns lit at dusk") font.TryGetGlyph(c, 24, out _);
            font.TryGetGlyph('A', 24, out var first);
            int before = font.AtlasCount;
            for (int i = 0; i < 50; i++) foreach (char c in "Lanterns lit at dusk") font.TryGetGlyph(c, 24, out _);
            font.TryGetGlyph('A', 24, out var again);
            return (first, again, before, font.AtlasCount, font.GetKerning('A', 'V', 48), font.GetKerning('H', 'H', 48));
        });

        Assert.Equal(first, again);
        Assert.Equal(atlasesBefore, atlasesAfter);
        // Kerning is an adjustment to the advance, so a negative value pulls the pair together.
        Assert.True(kernAV < 0, $"'AV' should be drawn closer together (kerning {kernAV})");
        Assert.Equal(0, kernHH);
    }
}
