/*
 * Builds glyph paths on a 100-unit grid and prints them on round buttons. ActionGlyph and
 * RerollGlyph return a path, ActionInk gives the matching colour, and PaintRound fits whatever
 * path it is handed to the button face, raised or sunk. PaintDual joins two weapon silhouettes
 * from Pictogram into one path and sends it through the same PaintRound. Nothing is kept between
 * calls, and a returned path belongs to the caller.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>Round action buttons and reroll buttons in two states: UP (ready, raised, lit) and
/// DOWN (spent or pressed: sunk, darker, glyph dimmed), so a used action reads from across a table.</summary>
public static class ButtonPainter
{
    public static SKPath ActionGlyph(string type)
    {
        var p = new SKPath();
        switch (type)
        {
            case "MOVE": // boot print arrow
                p.MoveTo(18, 40); p.LineTo(58, 40); p.LineTo(58, 24); p.LineTo(86, 50); p.LineTo(58, 76); p.LineTo(58, 60); p.LineTo(18, 60); p.Close();
                return p;
            case "COMBAT":
            {
                var a = Pictogram.Blade(60, 12, 0, true);
                var b = Pictogram.Blade(60, 12, 0, true);
                // Scaling x by -1 about x = 50 mirrors the second blade (x 30 becomes 70). Blade
                // has already tilted both, so the pair crosses.
                b.Transform(SKMatrix.CreateScale(-1, 1, 50, 50));
                a.AddPath(b);
                return a;
            }
            case "MELEE": return Pictogram.Blade(64, 14, 4, true);
            case "RANGED":
                p.AddCircle(50, 50, 30); p.AddCircle(50, 50, 22);
                // Even-odd filling turns the inner circle into a hole. It also breaks the ring
                // where a bar crosses it: between y 20 and 28 the outer disc and the bar count
                // two, which prints empty, while inside the hole the count is three and the bar
                // shows.
                p.FillType = SKPathFillType.EvenOdd;
                p.AddRect(new SKRect(47, 8, 53, 36)); p.AddRect(new SKRect(47, 64, 53, 92));
                p.AddRect(new SKRect(8, 47, 36, 53)); p.AddRect(new SKRect(64, 47, 92, 53));
                p.AddCircle(50, 50, 5);
                return p;
            case "SEARCH":
                p.AddCircle(42, 42, 24); p.AddCircle(42, 42, 15);
                p.FillType = SKPathFillType.EvenOdd;
                using (var h = new SKPath()) { h.AddRoundRect(new SKRect(56, 56, 90, 70), 6, 6); h.Transform(SKMatrix.CreateRotationDegrees(45, 62, 62)); p.AddPath(h); }
                return p;
            case "DOOR":
                p.AddRoundRect(new SKRect(26, 10, 74, 92), 4, 4);
                p.AddRect(new SKRect(33, 18, 67, 48)); p.AddRect(new SKRect(33, 54, 67, 84));
                // Under even-odd the two panels become openings. The knob spans y 48 to 56, so it
                // is a hole in the rail between the panels, and its lower tip, already inside the
                // lower panel, prints solid.
                p.FillType = SKPathFillType.EvenOdd;
                p.AddCircle(62, 52, 4);
                return p;
            case "NOISE":
                p.MoveTo(14, 38); p.LineTo(32, 38); p.LineTo(52, 18); p.LineTo(52, 82); p.LineTo(32, 62); p.LineTo(14, 62); p.Close();
                p.AddArc(new SKRect(50, 30, 72, 70), -50, 100); p.AddRect(new SKRect(0, 0, 0, 0));
                using (var w = new SKPath()) { w.AddRoundRect(new SKRect(62, 46, 70, 54), 4, 4); p.AddPath(w); }
                using (var w = new SKPath()) { w.AddRoundRect(new SKRect(76, 40, 84, 60), 4, 4); p.AddPath(w); }
                return p;
            case "DOG":
                p.AddOval(new SKRect(30, 46, 70, 84));
                p.AddOval(new SKRect(16, 30, 32, 50)); p.AddOval(new SKRect(32, 16, 48, 38));
                p.AddOval(new SKRect(52, 16, 68, 38)); p.AddOval(new SKRect(68, 30, 84, 50));
                return p;
            case "TEAM":
                p.AddCircle(34, 34, 13); p.AddRoundRect(new SKRect(14, 50, 54, 86), 16, 16);
                p.AddCircle(66, 34, 13); p.AddRoundRect(new SKRect(46, 50, 86, 86), 16, 16);
                return p;
            case "ANY":
                for (int i = 0; i < 10; i++)
                {
                    // Ten points alternate between radius 40 and 17, starting straight up, which
                    // gives a five-pointed star.
                    float a = -MathF.PI / 2 + i * MathF.PI / 5, r = i % 2 == 0 ? 40 : 17;
                    if (i == 0) p.MoveTo(50 + MathF.Cos(a) * r, 52 + MathF.Sin(a) * r); else p.LineTo(50 + MathF.Cos(a) * r, 52 + MathF.Sin(a) * r);
                }
                p.Close();
                return p;
            default: // NONE: an empty socket
                p.AddCircle(50, 50, 10);
                return p;
        }
    }

    /// <summary>
    /// Keyed by the same strings as ActionGlyph. A new type needs an arm in both, or it falls back
    /// to the small socket circle in Ash.
    /// </summary>
    public static SKColor ActionInk(string type) => type switch
    {
        "MOVE" => Ink.Teal, "COMBAT" => Ink.Rust, "MELEE" => Ink.Ember, "RANGED" => Ink.Amber, "SEARCH" => Ink.Ochre,
        "DOOR" => Ink.Slate, "NOISE" => Ink.Plum, "DOG" => new SKColor(0x9a, 0x6a, 0x3a), "TEAM" => Ink.Moss, "ANY" => Ink.Bone,
        _ => Ink.Ash,
    };

    /// <summary>
    /// The glyph is only read: the canvas is moved and scaled instead of the path, so one path can
    /// be painted in both states. Disposing it is left to the caller.
    /// </summary>
    public static void PaintRound(SKCanvas c, int size, SKPath glyph, SKColor ink, bool down, string? caption = null)
    {
        float s = size / 128f, m = size / 2f;
        SKColor face = down ? Ink.Shade(ink, 0.55f) : ink;
        SKColor rim = down ? Ink.Soot : Ink.Shade(ink, 0.35f);
        // Added to the y of rim, face, glyph, caption and slash alike, so a pressed button moves
        // as one piece: at size 128 its centre drops from 64 to 67.
        float sink = down ? 3 * s : 0;
        // Drop shadow only when raised.
        if (!down) using (var sh = Ink.Fill(Ink.WithAlpha(Ink.Night, 150))) c.DrawCircle(m + 3 * s, m + 5 * s, 58 * s, sh);
        using (var r = Ink.Fill(rim)) c.DrawCircle(m, m + sink, 59 * s, r);
        using (var f = Ink.Fill(face)) c.DrawCircle(m, m + sink, 50 * s, f);
        c.Save();
        using (var clip = new SKPath()) { clip.AddCircle(m, m + sink, 50 * s); c.ClipPath(clip, SKClipOperation.Intersect, true); }
        // The offset sets how much of the face is dotted. At the centre line density is 0.1 when
        // raised and 0.5 when down; 30 units lower it is 0.6 against a full 1.0. Halftone clamps
        // the negative values near the top to no dots.
        Ink.Halftone(c, new SKRect(0, 0, size, size), Ink.Shade(face, 0.25f), 7 * s, (x, y) => (y - m) / (60 * s) + (down ? 0.5f : 0.1f));
        if (!down) using (var hi = Ink.Fill(Ink.WithAlpha(Ink.Bone, 60))) c.DrawOval(new SKRect(m - 36 * s, m - 48 * s, m + 36 * s, m - 12 * s), hi);
        c.Restore();
        using (var key = Ink.Stroke(Ink.Night, 4 * s)) { c.DrawCircle(m, m + sink, 59 * s, key); c.DrawCircle(m, m + sink, 50 * s, Ink.Stroke(Ink.Night, 2.5f * s)); }

        var b = glyph.TightBounds;
        // Scales the longer side of the glyph to 58 units, or 48 when a caption needs room: a
        // glyph 80 wide gets 0.725 at size 128. That side is a divisor, so the glyph must have
        // some extent.
        float fit = (caption == null ? 58 : 48) * s / Math.Max(b.Width, b.Height);
        c.Save();
        // These calls act on the glyph in reverse order: its centre goes to the origin, it is
        // scaled there, then placed on the face, 8 units higher above a caption.
        c.Translate(m, m + sink - (caption == null ? 0 : 8 * s));
        c.Scale(fit);
        c.Translate(-b.MidX, -b.MidY);
        // Dividing by fit cancels the canvas scale, so the outline is 6 units wide for every
        // glyph. The fill that follows covers its inner half.
        using (var gk = Ink.Stroke(Ink.Night, 6 * s / fit)) c.DrawPath(glyph, gk);
        using (var g = Ink.Fill(down ? Ink.Ash : Ink.Bone)) c.DrawPath(glyph, g);
        c.Restore();
        if (caption != null)
            Ink.Label(c, caption, m, m + sink + 36 * s, (caption.Length > 7 ? 11 : 13) * s, down ? Ink.Ash : Ink.Bone, 3 * s, Ink.Night);
        if (down)
        {
            // A spent mark: a diagonal slash in the rim ink.
            using var slash = Ink.Stroke(Ink.WithAlpha(Ink.Night, 170), 7 * s);
            c.DrawLine(m - 30 * s, m + 34 * s + sink, m + 30 * s, m - 26 * s + sink, slash);
        }
    }

    /// <summary>A die face (pips for a value) with a circular arrow around it: the reroll glyph.</summary>
    public static SKPath RerollGlyph(int pips, bool sixesOnly)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(24, 24, 76, 76), 10, 10);
        var pip = new List<(float, float)>();
        float[] c = { 36, 50, 64 };
        switch (pips)
        {
            case 1: pip.Add((50, 50)); break;
            case 2: pip.Add((36, 36)); pip.Add((64, 64)); break;
            case 3: pip.Add((36, 36)); pip.Add((50, 50)); pip.Add((64, 64)); break;
            case 4: pip.AddRange(new[] { (36f, 36f), (64f, 36f), (36f, 64f), (64f, 64f) }); break;
            case 5: pip.AddRange(new[] { (36f, 36f), (64f, 36f), (50f, 50f), (36f, 64f), (64f, 64f) }); break;
            default: pip.AddRange(new[] { (36f, 34f), (64f, 34f), (36f, 50f), (64f, 50f), (36f, 66f), (64f, 66f) }); break;
        }
        foreach (var (x, y) in pip) p.AddCircle(x, y, 5.5f);
        // Even-odd makes the pips holes in the die. The arrow ring, added later, keeps clear of
        // it: its inner edge is 38.5 units from the centre and the die's corners reach about 32.6.
        p.FillType = SKPathFillType.EvenOdd;
        using var arrow = new SKPath();
        // The arc ends at start plus sweep: -150 + 250 = 100 degrees, or -70 + 140 = 70. The
        // arrowhead angle below repeats those sums, so change them together.
        arrow.AddArc(new SKRect(8, 8, 92, 92), sixesOnly ? -70 : -150, sixesOnly ? 140 : 250);
        using var stroked = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 7, StrokeCap = SKStrokeCap.Round };
        // A glyph is printed filled, so the stroke is turned into an outline first; the bare arc
        // would fill as a solid segment.
        using var ring = stroked.GetFillPath(arrow);
        p.AddPath(ring);
        float end = (sixesOnly ? 70 : 100) * MathF.PI / 180;
        float ex = 50 + MathF.Cos(end) * 42, ey = 50 + MathF.Sin(end) * 42;
        p.MoveTo(ex - 10, ey - 8); p.LineTo(ex + 10, ey - 8); p.LineTo(ex, ey + 8); p.Close();
        return p;
    }

    public static void PaintDual(SKCanvas c, int size, bool pistol)
    {
        SKPath a = pistol ? Pictogram.Pistol(40) : Pictogram.Blade(58, 14, 5, false);
        SKPath b = pistol ? Pictogram.Pistol(40) : Pictogram.Blade(58, 14, 5, false);
        if (pistol)
        {
            // Back to back, one above the other: a pair, not a tangle.
            a.Transform(SKMatrix.CreateScale(0.75f, 0.75f, 50, 50)); a.Transform(SKMatrix.CreateTranslation(10, -16));
            // The negative x scale mirrors as it shrinks. The shifts then send the grid centre to
            // (40, 64) here and to (60, 34) for the first pistol.
            b.Transform(SKMatrix.CreateScale(-0.75f, 0.75f, 50, 50)); b.Transform(SKMatrix.CreateTranslation(-10, 14));
        }
        else b.Transform(SKMatrix.CreateScale(-1, 1, 50, 50));
        // Merging the two lets PaintRound measure and centre them as a single glyph.
        a.AddPath(b);
        PaintRound(c, size, a, pistol ? Ink.Amber : Ink.Rust, false, "x2");
    }
}
