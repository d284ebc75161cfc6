/*
 * Prints a single card icon around a glyph path supplied by the caller. Inks chooses three colours
 * for the family, and Paint lays down the token, a clipped backdrop, the fitted glyph, scuffs and
 * finally the frame. The generator built from the seed is drawn on in a fixed order, gradient
 * angle, ray phase, tilt, scuffs, and that order must stay if existing icons are to keep their
 * look.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>Card icons: a worn square token, the family's frame ink, halftone backdrop and the
/// object's silhouette printed in bone with an off-register accent.</summary>
public static class IconPainter
{
    /// <summary>
    /// The last arm serves Special and any value without its own arm. Paint replaces all three
    /// colours when ultra is set.
    /// </summary>
    public static (SKColor frame, SKColor accent, SKColor field) Inks(IconKind kind) => kind switch
    {
        IconKind.Melee => (Ink.Rust, Ink.Ember, new SKColor(0x33, 0x22, 0x1d)),
        IconKind.Ranged => (Ink.Amber, Ink.Rust, new SKColor(0x30, 0x28, 0x1e)),
        IconKind.Armor => (Ink.Slate, Ink.Teal, new SKColor(0x22, 0x28, 0x2c)),
        IconKind.Companion => (Ink.Ochre, Ink.Amber, new SKColor(0x32, 0x2a, 0x1c)),
        IconKind.Item => (Ink.Teal, Ink.Amber, new SKColor(0x1e, 0x2b, 0x2a)),
        IconKind.Food => (Ink.Moss, Ink.Ochre, new SKColor(0x24, 0x2b, 0x1c)),
        IconKind.Magic => (Ink.Plum, Ink.Amber, new SKColor(0x2a, 0x1f, 0x2a)),
        IconKind.Zombie => (Ink.Bile, Ink.Blood, new SKColor(0x1f, 0x26, 0x18)),
        _ => (Ink.Blood, Ink.Amber, new SKColor(0x2c, 0x18, 0x18)),
    };

    public static void Paint(SKCanvas c, int size, SKPath glyph, IconKind kind, string seed, bool ultra = false)
    {
        var rng = new Rng("icon:" + seed);
        var (frame, accent, field) = Inks(kind);
        if (ultra) { frame = Ink.Blood; accent = Ink.Amber; field = new SKColor(0x2e, 0x12, 0x12); }
        float s = size / 128f;
        var token = new SKRect(3 * s, 3 * s, size - 3 * s, size - 3 * s);
        using (var f = Ink.Fill(field)) c.DrawRoundRect(token, 16 * s, 16 * s, f);

        c.Save();
        using (var clip = new SKPath()) { clip.AddRoundRect(token, 16 * s, 16 * s); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        float ang = rng.Range(0, MathF.Tau);
        float dx = MathF.Cos(ang), dy = MathF.Sin(ang);
        // Projects each dot onto a random direction: density is 0.35 at the centre, 0.95 at the
        // edge it points to and below zero, so no dots, at the opposite one.
        Ink.Halftone(c, token, Ink.Mix(field, frame, 0.35f), 7 * s,
            (x, y) => 0.35f + (((x - size / 2f) * dx + (y - size / 2f) * dy) / size) * 1.2f);
        Ink.Rays(c, new SKPoint(size / 2f, size / 2f), size, 12, Ink.WithAlpha(Ink.Mix(field, frame, 0.2f), 120), rng.Range(0, 1));
        c.Restore();

        // Glyph, fitted to the token with a small per-card tilt.
        var bounds = glyph.TightBounds;
        // The longer side becomes 84 units at any glyph size. Widths and shifts below are divided
        // by fit so that the canvas scale does not alter them.
        float fit = 84 * s / Math.Max(bounds.Width, bounds.Height);
        c.Save();
        c.Translate(size / 2f, size / 2f);
        c.RotateDegrees(rng.Range(-7, 7));
        c.Scale(fit);
        c.Translate(-bounds.MidX, -bounds.MidY);
        using (var keyline = Ink.Stroke(Ink.Night, 7 / fit * s))
        {
            c.Save(); c.Translate(3.2f * s / fit, 3.2f * s / fit);
            using var acc = Ink.Fill(accent);
            c.DrawPath(glyph, acc);
            c.Restore();
            // Stroked between accent and bone: it covers the accent's edge, and the bone fill then
            // hides the stroke's inner half.
            c.DrawPath(glyph, keyline);
            using var bone = Ink.Fill(Ink.Bone);
            c.DrawPath(glyph, bone);
        }
        // A printed highlight stripe across the glyph keeps large shapes from looking flat.
        c.Save();
        // The clip trims a plain rectangle to the glyph. For bounds 80 high centred on y 50, the
        // parchment starts at 59.6 and covers everything below.
        c.ClipPath(glyph, SKClipOperation.Intersect, true);
        using (var shade = Ink.Fill(Ink.WithAlpha(Ink.Parchment, 255)))
            c.DrawRect(new SKRect(bounds.Left, bounds.MidY + bounds.Height * 0.12f, bounds.Right, bounds.Bottom + 10), shade);
        c.Restore();
        c.Restore();

        Ink.Wear(c, rng, token, Ink.WithAlpha(field, 220), 10, s);
        // The frame comes after the scuffs so that its lines stay unbroken.
        using var border = Ink.Stroke(frame, 5 * s);
        c.DrawRoundRect(new SKRect(6 * s, 6 * s, size - 6 * s, size - 6 * s), 13 * s, 13 * s, border);
        using var outer = Ink.Stroke(Ink.Night, 3 * s);
        c.DrawRoundRect(new SKRect(2 * s, 2 * s, size - 2 * s, size - 2 * s), 16 * s, 16 * s, outer);
        // Corner notches in the frame ink: the family mark.
        using var notch = Ink.Fill(frame);
        c.DrawCircle(16 * s, 16 * s, 3.5f * s, notch);
        c.DrawCircle(size - 16 * s, size - 16 * s, 3.5f * s, notch);
    }
}
