using FontStashSharp;
using Glyph = Lastlight.Platform.Ui.Glyph;
using Lastlight.Platform.Ui;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lastlight.Desktop.Fonts;

/// <summary>
/// A TrueType font for the toolkit, rasterised by FontStashSharp into glyph atlases at the exact
/// pixel size text appears on screen. Glyphs, line metrics and kerning pairs are cached per size,
/// so laying out the same text again costs dictionary look-ups only. Main thread only (it draws
/// into GPU textures).
/// </summary>
public sealed class FontStashFont : IFont, IDisposable
{
    /// <summary>Sizes outside this range are clamped: a zero-sized or a poster-sized glyph is a layout slip, not a reason to fail.</summary>
    public const int MinPixelSize = 1, MaxPixelSize = 400;

    private readonly FontSystem _system;
    private readonly TrueTypeMetrics _metrics;
    private readonly GlyphCapture _capture;
    private readonly Dictionary<int, SizeCache> _sizes = new();
    private readonly Dictionary<Texture2D, UiTexture> _atlases = new(ReferenceEqualityComparer.Instance);

    public string Name { get; }
    public string? Path { get; }

    public FontStashFont(GraphicsDevice device, byte[] fontFile, string name, string? path = null)
    {
        Name = name;
        Path = path;
        _metrics = TrueTypeMetrics.Read(fontFile);
        // Premultiplied, like every texture the renderer draws: scaled edges then blend without
        // dark fringes. The atlas is white, so vertex colours give text its colour.
        _system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true })
        {
            UseKernings = true,
            // Missing glyphs must be reported as missing (the toolkit substitutes '?'),
            // not silently drawn as a space.
            DefaultCharacter = null,
        };
        _system.AddFont(fontFile);
        _capture = new GlyphCapture(device);
    }

    public static FontStashFont FromFile(GraphicsDevice device, string path)
        => new(device, File.ReadAllBytes(path), System.IO.Path.GetFileNameWithoutExtension(path), path);

    /// <summary>Glyph atlas textures made so far (for diagnostics and tests).</summary>
    public int AtlasCount => _system.Atlases.Count;

    public FontLineMetrics GetLineMetrics(int pixelSize) => Size(pixelSize).Metrics;

    public bool TryGetGlyph(int codepoint, int pixelSize, out Glyph glyph)
    {
        var size = Size(pixelSize);
        if (!size.Glyphs.TryGetValue(codepoint, out var cached))
        {
            cached = Rasterise(size, codepoint);
            size.Glyphs[codepoint] = cached;
        }
        glyph = cached ?? default;
        return cached.HasValue;
    }

    public float GetKerning(int left, int right, int pixelSize)
    {
        var size = Size(pixelSize);
        if (size.Kerning.TryGetValue((left, right), out float kern)) return kern;
        kern = MeasureKerning(size, left, right);
        size.Kerning[(left, right)] = kern;
        return kern;
    }

    private SizeCache Size(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        if (_sizes.TryGetValue(pixelSize, out var size)) return size;
        var font = _system.GetFont(pixelSize);
        int ascent = _metrics.AscentPixels(pixelSize);
        size = new SizeCache(font, ascent,
            new FontLineMetrics(ascent, _metrics.DescentPixels(pixelSize), font.LineHeight));
        _sizes[pixelSize] = size;
        return size;
    }

    private Glyph? Rasterise(SizeCache size, int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return null;
        if (codepoint < 32 && codepoint != '\t') return null;
        string text = codepoint == '\t' ? " " : char.ConvertFromUtf32(codepoint);

        var glyphs = size.Font.GetGlyphs(text, XnaVector2.Zero, XnaVector2.Zero);
        if (glyphs.Count == 0) return null;
        var info = glyphs[0];
        // FontStashSharp reports a code point the font lacks as an empty glyph that does not advance.
        if (info.XAdvance <= 0 && info.Bounds.Width <= 0) return null;
        float advance = codepoint == '\t' ? info.XAdvance * 4 : info.XAdvance;
        if (info.Bounds.Width <= 0 || info.Bounds.Height <= 0)
            return new Glyph(advance, 0, 0, 0, 0, null, default);

        _capture.Reset();
        size.Font.DrawText(_capture, text, XnaVector2.Zero, XnaColor.White);
        if (!_capture.Captured || _capture.Texture == null)
            return new Glyph(advance, 0, 0, 0, 0, null, default);

        var topLeft = _capture.TopLeft;
        var bottomRight = _capture.BottomRight;
        var uv0 = _capture.UvTopLeft;
        var uv1 = _capture.UvBottomRight;
        // FontStashSharp puts the baseline `ascent` pixels below the point it draws at.
        return new Glyph(advance,
            OffsetX: topLeft.X,
            OffsetY: size.Ascent - topLeft.Y,
            Width: bottomRight.X - topLeft.X,
            Height: bottomRight.Y - topLeft.Y,
            Texture: AtlasTexture(_capture.Texture),
            UvRect: new Rect(uv0.X, uv0.Y, uv1.X - uv0.X, uv1.Y - uv0.Y));
    }

    private float MeasureKerning(SizeCache size, int left, int right)
    {
        if (left < 32 || right < 32 || left > 0x10FFFF || right > 0x10FFFF) return 0;
        if ((left >= 0xD800 && left <= 0xDFFF) || (right >= 0xD800 && right <= 0xDFFF)) return 0;
        // The pair's second glyph lands at advance(left) + kerning + its own bearing.
        var pair = size.Font.GetGlyphs(char.ConvertFromUtf32(left) + char.ConvertFromUtf32(right), XnaVector2.Zero, XnaVector2.Zero);
        var alone = size.Font.GetGlyphs(char.ConvertFromUtf32(right), XnaVector2.Zero, XnaVector2.Zero);
        if (pair.Count != 2 || alone.Count != 1) return 0;
        return pair[1].Bounds.X - pair[0].XAdvance - alone[0].Bounds.X;
    }

    private UiTexture AtlasTexture(Texture2D texture)
    {
        if (!_atlases.TryGetValue(texture, out var ui))
        {
            ui = new UiTexture(null, texture.Width, texture.Height, texture);
            _atlases[texture] = ui;
        }
        return ui;
    }

    public void Dispose() => _system.Dispose();

    private sealed class SizeCache(DynamicSpriteFont font, int ascent, FontLineMetrics metrics)
    {
        public DynamicSpriteFont Font { get; } = font;
        public int Ascent { get; } = ascent;
        public FontLineMetrics Metrics { get; } = metrics;
        public Dictionary<int, Glyph?> Glyphs { get; } = new();
        public Dictionary<(int, int), float> Kerning { get; } = new();
    }
}
