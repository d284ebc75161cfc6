/*
 * Paints one box icon onto a canvas the caller owns. The prefix of boxId picks the badge outline,
 * and anything without a known prefix gets the jagged star. The badge is then built up back to
 * front: shadow, ink, clipped rays and dots, key line, flame, printed mark and last the scuffs, so
 * the order of calls decides what covers what. One generator named after the box id feeds both the
 * ray phase and the scuffs.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>Box icons: the badge shape tells the kind of box (core set, expansion, survivor pack,
/// zombie pack), the colour and the printed mark tell which one.</summary>
public static class BoxPainter
{
    public static void Paint(SKCanvas c, int size, string boxId, string mark, SKColor ink)
    {
        // Measures are written for a 128-unit square and scaled by s: at size 256, s is 2 and a
        // 59-unit radius becomes 118 pixels.
        float s = size / 128f, m = size / 2f;
        var rng = new Rng("box:" + boxId);
        using var badge = new SKPath();
        if (boxId.StartsWith("CORE_"))
        {
            for (int i = 0; i < 6; i++)
            {
                // Starting at -90 degrees puts the first corner straight up, at (64, 4) for size
                // 128; the others follow in 60-degree steps.
                float a = -MathF.PI / 2 + i * MathF.PI / 3;
                if (i == 0) badge.MoveTo(m + MathF.Cos(a) * 60 * s, m + MathF.Sin(a) * 60 * s); else badge.LineTo(m + MathF.Cos(a) * 60 * s, m + MathF.Sin(a) * 60 * s);
            }
            badge.Close();
        }
        else if (boxId.StartsWith("EXPANSION_"))
        {
            badge.MoveTo(12 * s, 10 * s); badge.LineTo(size - 12 * s, 10 * s); badge.LineTo(size - 12 * s, 64 * s);
            badge.QuadTo(size - 14 * s, 104 * s, m, 122 * s); badge.QuadTo(14 * s, 104 * s, 12 * s, 64 * s); badge.Close();
        }
        else if (boxId.StartsWith("SURVIVOR_PACK_"))
        {
            badge.AddCircle(m, m, 59 * s);
        }
        else
        {
            int n = 14;
            for (int i = 0; i < n * 2; i++)
            {
                // Even points sit at radius 61 and odd ones at 50, so 28 points make 14 spikes.
                float a = i * MathF.PI / n, r = (i % 2 == 0 ? 61 : 50) * s;
                if (i == 0) badge.MoveTo(m + MathF.Cos(a) * r, m + MathF.Sin(a) * r); else badge.LineTo(m + MathF.Cos(a) * r, m + MathF.Sin(a) * r);
            }
            badge.Close();
        }
        using (var sh = Ink.Fill(Ink.WithAlpha(Ink.Night, 140))) { c.Save(); c.Translate(3 * s, 4 * s); c.DrawPath(badge, sh); c.Restore(); }
        using (var f = Ink.Fill(ink)) c.DrawPath(badge, f);
        // The clip keeps rays and dots inside the badge. It is restored before the key line, which
        // would otherwise lose the outer half of its stroke.
        c.Save();
        c.ClipPath(badge, SKClipOperation.Intersect, true);
        Ink.Rays(c, new SKPoint(m, m), size, 16, Ink.Shade(ink, 0.15f), rng.Range(0, 1));
        // Density is zero down to y = 50 units and reaches about 0.87 at the bottom edge, so the
        // dots grow downwards.
        Ink.Halftone(c, new SKRect(0, 0, size, size), Ink.Shade(ink, 0.4f), 8 * s, (x, y) => (y - 50 * s) / (90 * s));
        c.Restore();
        using (var key = Ink.Stroke(Ink.Night, 5 * s)) c.DrawPath(badge, key);

        // A flame: the last light that gives Lastlight its name, on every box.
        using var flame = new SKPath();
        flame.MoveTo(m, 24 * s); flame.QuadTo(m + 26 * s, 50 * s, m + 14 * s, 70 * s); flame.QuadTo(m, 80 * s, m - 14 * s, 70 * s); flame.QuadTo(m - 24 * s, 50 * s, m, 24 * s); flame.Close();
        using (var f = Ink.Fill(Ink.Night)) { c.Save(); c.Translate(2 * s, 2 * s); c.DrawPath(flame, f); c.Restore(); }
        using (var f = Ink.Fill(boxId.StartsWith("ZOMBIE_") ? Ink.Bile : Ink.Amber)) c.DrawPath(flame, f);
        using (var f = Ink.Fill(Ink.Bone)) c.DrawOval(new SKRect(m - 6 * s, 52 * s, m + 6 * s, 70 * s), f);
        c.DrawPath(flame, Ink.Stroke(Ink.Night, 3 * s));
        Ink.Label(c, mark, m, 106 * s, (mark.Length > 2 ? 22 : 28) * s, Ink.Bone, 5 * s, Ink.Night);
        Ink.Wear(c, rng, new SKRect(14 * s, 14 * s, size - 14 * s, size - 14 * s), Ink.WithAlpha(ink, 200), 10, s);
    }
}
