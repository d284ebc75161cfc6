using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>The shared print palette and the few drawing habits every picture uses: flat inks,
/// a dark key line, a warm accent printed slightly off register, halftone dots and worn edges.</summary>
public static class Ink
{
    public static readonly SKColor Night = new(0x1d, 0x19, 0x16);
    public static readonly SKColor Soot = new(0x2e, 0x29, 0x25);
    public static readonly SKColor Ash = new(0x4a, 0x43, 0x3c);
    public static readonly SKColor Bone = new(0xee, 0xe3, 0xc8);
    public static readonly SKColor Parchment = new(0xd6, 0xc6, 0xa2);
    public static readonly SKColor Amber = new(0xe8, 0x92, 0x2e);
    public static readonly SKColor Ember = new(0xd8, 0x5a, 0x28);
    public static readonly SKColor Rust = new(0xa8, 0x3e, 0x2a);
    public static readonly SKColor Blood = new(0x8a, 0x1c, 0x1c);
    public static readonly SKColor Teal = new(0x3d, 0x76, 0x72);
    public static readonly SKColor Slate = new(0x5a, 0x6b, 0x78);
    public static readonly SKColor Olive = new(0x7a, 0x7a, 0x38);
    public static readonly SKColor Moss = new(0x5c, 0x74, 0x3a);
    public static readonly SKColor Ochre = new(0xc2, 0x93, 0x3d);
    public static readonly SKColor Plum = new(0x6e, 0x3f, 0x63);
    public static readonly SKColor Bile = new(0xa9, 0xc0, 0x3c);
    public static readonly SKColor Rot = new(0x6f, 0x86, 0x4a);
    public static readonly SKColor Gangrene = new(0x3c, 0x4a, 0x2c);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Shade(SKColor c, float t) => Mix(c, Night, t);
    public static SKColor Tint(SKColor c, float t) => Mix(c, Bone, t);

    /// <summary>Washes a colour out towards a grey-green, the way the infected see the world.</summary>
    public static SKColor Sicken(SKColor c, float t)
    {
        byte grey = (byte)((c.Red * 0.3f + c.Green * 0.55f + c.Blue * 0.15f));
        var dull = new SKColor((byte)(grey * 0.85f), (byte)Math.Min(255, grey * 1.02f + 8), (byte)(grey * 0.78f));
        return Mix(c, dull, t);
    }

    public static SKColor WithAlpha(SKColor c, byte a) => c.WithAlpha(a);

    /// <summary>Halftone dots on a grid; density(x, y) in 0..1 gives each dot's size.</summary>
    public static void Halftone(SKCanvas canvas, SKRect area, SKColor color, float cell, Func<float, float, float> density)
    {
        using var p = Fill(color);
        for (float y = area.Top + cell / 2; y < area.Bottom; y += cell)
        {
            bool odd = ((int)((y - area.Top) / cell) & 1) == 1;
            for (float x = area.Left + (odd ? cell : cell / 2); x < area.Right; x += cell)
            {
                float d = Math.Clamp(density(x, y), 0, 1);
                if (d < 0.06f) continue;
                canvas.DrawCircle(x, y, d * cell * 0.62f, p);
            }
        }
    }

    /// <summary>Sunburst rays from a centre, alternating with the background: the poster backdrop.</summary>
    public static void Rays(SKCanvas canvas, SKPoint centre, float radius, int count, SKColor color, float phase)
    {
        using var p = Fill(color);
        using var path = new SKPath();
        for (int i = 0; i < count; i++)
        {
            float a0 = phase + i * MathF.Tau / count;
            float a1 = a0 + MathF.Tau / count * 0.5f;
            path.MoveTo(centre);
            path.LineTo(centre.X + MathF.Cos(a0) * radius, centre.Y + MathF.Sin(a0) * radius);
            path.LineTo(centre.X + MathF.Cos(a1) * radius, centre.Y + MathF.Sin(a1) * radius);
            path.Close();
        }
        canvas.DrawPath(path, p);
    }

    /// <summary>Scuffs: short strokes and specks in a colour (usually the background) so flat
    /// shapes look printed and handled. Few, larger marks keep the PNGs small.</summary>
    public static void Wear(SKCanvas canvas, Rng rng, SKRect area, SKColor color, int count, float scale)
    {
        using var stroke = Stroke(color, 1.2f * scale);
        using var dot = Fill(color);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            if (rng.Chance(0.55f))
            {
                float a = rng.Range(0, MathF.Tau), l = rng.Range(3, 9) * scale;
                canvas.DrawLine(x, y, x + MathF.Cos(a) * l, y + MathF.Sin(a) * l, stroke);
            }
            else canvas.DrawCircle(x, y, rng.Range(0.6f, 1.8f) * scale, dot);
        }
    }

    /// <summary>Draws a shape twice: the accent ink shifted down-right (off register), then the key ink.</summary>
    public static void Offprint(SKCanvas canvas, SKPath path, SKColor key, SKColor accent, float shift)
    {
        using var a = Fill(accent);
        canvas.Save();
        canvas.Translate(shift, shift);
        canvas.DrawPath(path, a);
        canvas.Restore();
        using var k = Fill(key);
        canvas.DrawPath(path, k);
    }

    private static SKTypeface? heavy;

    /// <summary>The heavy face used for the few printed labels (box numbers, button captions).</summary>
    public static SKTypeface Heavy => heavy ??= LoadFace();

    private static SKTypeface LoadFace()
    {
        foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSansCondensed-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" })
            if (File.Exists(f)) return SKTypeface.FromFile(f);
        return SKTypeface.Default;
    }

    public static void Label(SKCanvas canvas, string text, float cx, float baseline, float size, SKColor color, float outline = 0, SKColor outlineColor = default)
    {
        using var font = new SKFont(Heavy, size);
        float w = font.MeasureText(text);
        if (outline > 0)
        {
            using var o = Stroke(outlineColor, outline);
            canvas.DrawText(text, cx - w / 2, baseline, font, o);
        }
        using var p = Fill(color);
        canvas.DrawText(text, cx - w / 2, baseline, font, p);
    }
}
