/*
 * Builds zombie silhouettes as single vector paths and paints them, with their marks, onto a
 * canvas. PaintType is the route for a zombie type: Glyph maps the type string to a path, drawn on
 * a grid of about 100 units by Figure or one of the special builders, IconPainter.Paint renders
 * it, and overlays chosen from the same string go on top. Those overlays use a different grid, 128
 * units across, scaled to the pixel size. PaintSpecialSpawn stands apart from that route and draws
 * a manhole or a bed tile straight onto the canvas. No state is kept between calls.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>Spawn-type icons: a shambling silhouette whose build, posture and marks say what it is,
/// printed on the zombie token. Special-spawn markers are drawn here too.</summary>
public static class ZombiePainter
{
    /// <summary>A shambling figure on the 100-unit grid: torso width, head size, forward lean, arms
    /// reaching or hanging. Hunched shoulders, a ragged hem, a dragging leg and hollow eyes.</summary>
    public static SKPath Figure(float cx, float w, float headR, float lean, bool armsOut, float scale = 1, float baseY = 94, bool crawling = false)
    {
        // Scales lengths only. cx and baseY are used as given, so a smaller figure shrinks towards
        // its feet and stays on the same ground line: at scale 0.62 the top is 94 - 48.36 = 45.64
        // instead of 16.
        float S(float v) => v * scale;
        var p = new SKPath();
        if (crawling)
        {
            // The crawling pose reads cx, headR, scale and baseY; w, lean and armsOut have no
            // effect here. With cx 50 and scale 1 it runs from x = 10 to the claw tips at x = 96.
            p.AddOval(new SKRect(cx - S(30), baseY - S(22), cx + S(22), baseY - S(6)));
            p.AddCircle(cx + S(28), baseY - S(18), S(headR));
            p.AddRoundRect(new SKRect(cx + S(10), baseY - S(10), cx + S(40), baseY - S(4)), 3, 3);
            p.AddRoundRect(new SKRect(cx - S(40), baseY - S(12), cx - S(20), baseY - S(6)), 3, 3);
            for (int i = 0; i < 3; i++) { float x = cx + S(40); float y = baseY - S(10) + i * S(2.5f); p.MoveTo(x, y); p.LineTo(x + S(6), y - S(1)); p.LineTo(x, y + S(1.5f)); p.Close(); }
            return CutEyes(p, cx + S(28) + S(headR) * 0.3f, baseY - S(19), S(headR));
        }
        float top = baseY - S(78);
        float headX = cx + lean * S(10), headY = top + S(headR) + S(2);
        // The shoulders hang below the head, while the hem is fixed above baseY, so a bigger head
        // shortens the torso. At scale 1 and baseY 94, headR 9 puts the shoulders at 38 and headR
        // 12 puts them at 44.
        float shoulderY = top + S(headR) * 2 + S(4);
        // Lean shears the body: shoulders and arms move by 8 units per unit of lean and the head
        // by 10, while hem and legs stay centred on cx.
        float sl = lean * S(8);
        p.AddOval(new SKRect(headX - S(headR), headY - S(headR) * 1.05f, headX + S(headR), headY + S(headR) * 1.05f));
        // Torso: one shoulder higher than the other, a torn hem.
        p.MoveTo(cx - S(w / 2) + sl, shoulderY + S(3));
        p.LineTo(cx + S(w / 2) + sl, shoulderY - S(1));
        p.LineTo(cx + S(w / 2.4f), baseY - S(32));
        int teeth = 5;
        for (int i = 0; i <= teeth; i++)
        {
            // Walks the hem from right to left, since w / 1.2 is twice w / 2.4. For w = 26 at
            // scale 1, x goes from cx + 10.83 to cx - 10.83 in steps of 4.33, with even points
            // hanging 6 units lower than odd ones.
            float x = cx + S(w / 2.4f) - i * S(w / 1.2f) / teeth;
            p.LineTo(x, baseY - S(i % 2 == 0 ? 26 : 32));
        }
        // With five teeth the loop already ends on this point, because its last index is odd. An
        // even count would end low, and this line would then bring the hem back up.
        p.LineTo(cx - S(w / 2.4f), baseY - S(32));
        p.Close();
        // Legs: one planted, one dragging behind.
        p.AddRoundRect(new SKRect(cx - S(w / 2.6f), baseY - S(32), cx - S(2), baseY), S(4), S(4));
        using (var drag = new SKPath())
        {
            // The leg needs its own path because Transform moves a whole path; applied to p it
            // would turn the head and torso too. Turning -14 degrees about the inner hip corner
            // swings the foot to the right by about 7 units.
            drag.AddRoundRect(new SKRect(cx + S(2), baseY - S(32), cx + S(w / 2.6f), baseY - S(2)), S(4), S(4));
            drag.Transform(SKMatrix.CreateRotationDegrees(-14, cx + S(2), baseY - S(32)));
            p.AddPath(drag);
        }
        float ay = shoulderY + S(3);
        float handX;
        if (armsOut)
        {
            // Both reaching arms start near the right shoulder, the second 4 units further back
            // and 9 lower, so the figure reads as facing right.
            float ax = cx + S(w / 2) - S(2) + sl;
            p.AddRoundRect(new SKRect(ax, ay, ax + S(26), ay + S(7)), S(3), S(3));
            p.AddRoundRect(new SKRect(ax - S(4), ay + S(9), ax + S(20), ay + S(16)), S(3), S(3));
            handX = ax + S(26);
            Claw(p, handX, ay + S(3.5f), S(1));
            Claw(p, ax + S(20), ay + S(12.5f), S(1));
        }
        else
        {
            p.AddRoundRect(new SKRect(cx - S(w / 2) - S(7) + sl, ay + S(2), cx - S(w / 2) + sl, ay + S(34)), S(3), S(3));
            p.AddRoundRect(new SKRect(cx + S(w / 2) + sl, ay, cx + S(w / 2) + S(7) + sl, ay + S(30)), S(3), S(3));
        }
        return CutEyes(p, headX + lean * S(2), headY - S(1), S(headR));
    }

    /// <summary>
    /// Adds three triangular fingers to p, fanning out because the tips are spaced 2.8 * s apart
    /// and the bases 2.4 * s. The bases start s behind x, so they overlap the hand instead of just
    /// touching it.
    /// </summary>
    private static void Claw(SKPath p, float x, float y, float s)
    {
        for (int i = -1; i <= 1; i++)
        {
            p.MoveTo(x - s, y + i * 2.4f * s - s); p.LineTo(x + 6 * s, y + i * 2.8f * s); p.LineTo(x - s, y + i * 2.4f * s + s); p.Close();
        }
    }

    /// <summary>
    /// Takes ownership of p: when the subtraction succeeds, p is disposed and a new path comes
    /// back, so callers must go on with the return value only. If Op gives null, p itself is
    /// returned without eyes. Shapes added afterwards are not cut.
    /// </summary>
    private static SKPath CutEyes(SKPath p, float x, float y, float r)
    {
        using var eyes = new SKPath();
        eyes.AddCircle(x - r * 0.38f, y, r * 0.2f);
        eyes.AddCircle(x + r * 0.38f, y - r * 0.06f, r * 0.17f);
        var result = p.Op(eyes, SKPathOp.Difference) ?? p;
        if (!ReferenceEquals(result, p)) p.Dispose();
        return result;
    }

    private static SKPath Glyph(string type)
    {
        string family = type.StartsWith("TOXIC_") ? "TOXIC" : type.StartsWith("BERSERKER_") ? "BERSERKER" : type.Contains("SKINNER") ? "SKINNER" : "";
        // Reduces the type to its build, so variants share a silhouette: TOXIC_RUNNER becomes
        // RUNNER, HORDE_SKINNER_WALKER becomes HORDE_WALKER, and ZOMBIE_PACK_5_STANDARD_WALKER
        // becomes WALKER.
        string body = type.Replace("TOXIC_", "").Replace("BERSERKER_", "").Replace("HORDE_SKINNER_", "HORDE_").Replace("SKINNER_", "").Replace("ZOMBIE_PACK_5_STANDARD_", "");
        // Names without their own arm, WALKER included, get the medium build. An unknown or
        // misspelt type therefore draws a plain figure and raises no error here.
        SKPath one(string b, float cx, float s) => b switch
        {
            "RUNNER" => Figure(cx, 20, 8, 1.3f, true, s),
            "FATTY" => Figure(cx, 44, 9, 0.2f, false, s),
            "ABOMINATION" or "A_BOMB_BOMINATION" => Abomination(cx, s),
            _ => Figure(cx, 26, 9, 0.5f, true, s),
        };
        switch (body)
        {
            case "HORDE_WALKER": case "HORDE_RUNNER": case "HORDE_FATTY":
            {
                string b = body.Replace("HORDE_", "");
                // Two small figures at the sides and a larger one in the middle share the baseline
                // of 94, since scale does not move baseY. They are merged into one path because
                // callers expect a single glyph.
                var p = one(b, 30, 0.62f);
                p.AddPath(one(b, 70, 0.62f));
                p.AddPath(one(b, 50, 0.8f));
                return p;
            }
            case "ZOMBIE_DOG": return Hound();
            case "CRAWLER": return Figure(50, 26, 9, 0, false, 1, 90, crawling: true);
            case "CROWS": return Crows();
            case "SEEKER":
            {
                var p = Figure(50, 26, 12, 0.2f, true, 1);
                return p;
            }
            case "LOST_ZOMBIVOR":
            {
                var p = Figure(50, 30, 10, 0.3f, true, 1);
                p.AddRoundRect(new SKRect(30, 42, 70, 50), 3, 3); // a backpack strap across: once one of us
                return p;
            }
            default: return one(body, 50, 1);
        }
    }

    /// <summary>
    /// The 96 in the spike heights must match the baseY given to Figure, or spikes and body drift
    /// apart when s changes. At cx 50 and s = 1 the spikes stand at x = 32, 44, 56 and 68, with
    /// bases at y = 32 and tips at 16.
    /// </summary>
    private static SKPath Abomination(float cx, float s)
    {
        var p = Figure(cx, 50, 10, 0.3f, true, s * 1.05f, 96);
        for (int i = 0; i < 4; i++)
        {
            float x = cx - 18 * s + i * 12 * s, y = 96 - 70 * s;
            p.MoveTo(x - 5 * s, y + 6 * s); p.LineTo(x, y - 10 * s); p.LineTo(x + 5 * s, y + 6 * s); p.Close();
        }
        return p;
    }

    private static SKPath Hound()
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(22, 44, 72, 66), 10, 10);
        p.AddOval(new SKRect(64, 30, 90, 54));
        p.MoveTo(70, 34); p.LineTo(74, 18); p.LineTo(80, 32); p.Close();
        p.AddRoundRect(new SKRect(84, 42, 98, 52), 3, 3);
        // The legs start at y = 60, inside the body that ends at 66, so the overlap leaves no gap
        // at the body's rounded lower corners.
        foreach (float x in new[] { 26f, 36f, 58f, 66f }) p.AddRoundRect(new SKRect(x, 60, x + 7, 86), 3, 3);
        p.MoveTo(24, 48); p.LineTo(8, 36); p.LineTo(10, 44); p.LineTo(22, 56); p.Close();
        return p;
    }

    private static SKPath Crows()
    {
        var p = new SKPath();
        // x and y mark the dip between the wings, and the wings reach 20 * s to each side. The
        // bird at 66 with s = 1.3 spans x = 40 to 92.
        void bird(float x, float y, float s)
        {
            p.MoveTo(x - 20 * s, y - 4 * s); p.QuadTo(x - 8 * s, y - 14 * s, x, y); p.QuadTo(x + 8 * s, y - 14 * s, x + 20 * s, y - 4 * s);
            p.QuadTo(x + 8 * s, y - 4 * s, x, y + 6 * s); p.QuadTo(x - 8 * s, y - 4 * s, x - 20 * s, y - 4 * s); p.Close();
        }
        bird(36, 40, 1.1f); bird(66, 58, 1.3f); bird(40, 76, 0.9f);
        return p;
    }

    public static void PaintType(SKCanvas c, int size, string type)
    {
        var kind = IconKind.Zombie;
        var glyph = Glyph(type);
        // The base icon must be painted first, because the marks below are drawn over it. They
        // test the full type rather than the reduced body, which no longer holds the family.
        IconPainter.Paint(c, size, glyph, kind, "zombie:" + type);
        float s = size / 128f;
        // Family marks over the token.
        if (type.StartsWith("TOXIC_"))
        {
            using var drip = Ink.Fill(new SKColor(0xb8, 0xe0, 0x2a));
            // Drips start at x = 28, 52, 76 and 100 and end by turns at y = 24 and 34.
            for (int i = 0; i < 4; i++) { float x = (28 + i * 24) * s; c.DrawRoundRect(new SKRect(x, 8 * s, x + 7 * s, (24 + (i % 2) * 10) * s), 3.5f * s, 3.5f * s, drip); }
            using var ring = Ink.Stroke(new SKColor(0xb8, 0xe0, 0x2a), 5 * s);
            c.DrawRoundRect(new SKRect(6 * s, 6 * s, size - 6 * s, size - 6 * s), 13 * s, 13 * s, ring);
        }
        else if (type.StartsWith("BERSERKER_"))
        {
            using var ring = Ink.Stroke(Ink.Blood, 7 * s);
            // A stroke straddles its outline, so 7 units of width on a 6 unit inset cover 2.5 to
            // 9.5 and the ring is not clipped by the canvas edge.
            c.DrawRoundRect(new SKRect(6 * s, 6 * s, size - 6 * s, size - 6 * s), 13 * s, 13 * s, ring);
            using var plate = Ink.Fill(Ink.Ash);
            using var key = Ink.Stroke(Ink.Night, 2 * s);
            var r = new SKRect(size - 40 * s, size - 40 * s, size - 14 * s, size - 14 * s);
            c.DrawRoundRect(r, 4 * s, 4 * s, plate); c.DrawRoundRect(r, 4 * s, 4 * s, key);
            c.DrawLine(r.Left + 5 * s, r.MidY, r.Right - 5 * s, r.MidY, key);
        }
        else if (type.Contains("SKINNER"))
        {
            // The test for this branch is Contains, since HORDE_SKINNER_ types carry the word in
            // mid-string. Being last in the chain, it gives way to the toxic and berserker marks.
            using var ring = Ink.Stroke(Ink.Plum, 7 * s);
            c.DrawRoundRect(new SKRect(6 * s, 6 * s, size - 6 * s, size - 6 * s), 13 * s, 13 * s, ring);
            using var rib = Ink.Stroke(Ink.Blood, 3 * s);
            for (int i = 0; i < 3; i++) c.DrawLine(52 * s, (56 + i * 7) * s, 76 * s, (56 + i * 7) * s, rib);
        }
        if (type == "A_BOMB_BOMINATION")
        {
            using var sign = Ink.Fill(Ink.Amber);
            c.DrawCircle(size - 26 * s, 26 * s, 14 * s, sign);
            using var blades = Ink.Fill(Ink.Night);
            // Start angles are -120, 0 and 120 with a sweep of 60, so the wedges centre on -90
            // (straight up), 30 and 150. The hub has to be drawn after them to cover the point
            // where they meet.
            for (int i = 0; i < 3; i++) c.DrawArc(new SKRect(size - 38 * s, 14 * s, size - 14 * s, 38 * s), i * 120 - 90 - 30, 60, true, blades);
            c.DrawCircle(size - 26 * s, 26 * s, 3 * s, Ink.Fill(Ink.Amber));
        }
        if (type == "SEEKER")
        {
            using var eye = Ink.Fill(Ink.Amber);
            c.DrawOval(new SKRect(size - 44 * s, 14 * s, size - 14 * s, 32 * s), eye);
            c.DrawCircle(size - 29 * s, 23 * s, 5 * s, Ink.Fill(Ink.Night));
        }
        if (type == "ZOMBIE_PACK_5_STANDARD_WALKER")
        {
            using var star = Ink.Fill(Ink.Teal);
            c.DrawCircle(26 * s, 26 * s, 11 * s, star);
            Ink.Label(c, "5", 26 * s, 31 * s, 15 * s, Ink.Bone);
        }
    }

    /// <summary>
    /// The spawn name is matched exactly, including case. ManHole returns early; any other value
    /// draws a bed, blue for BlueBed and green for the rest.
    /// </summary>
    public static void PaintSpecialSpawn(SKCanvas c, int size, string spawn)
    {
        float s = size / 128f, m = size / 2f;
        using var key = Ink.Stroke(Ink.Night, 5 * s);
        if (spawn == "ManHole")
        {
            using var iron = Ink.Fill(new SKColor(0x4d, 0x48, 0x42));
            c.DrawCircle(m, m, 58 * s, iron);
            c.DrawCircle(m, m, 58 * s, key);
            using var groove = Ink.Stroke(new SKColor(0x2c, 0x28, 0x24), 4 * s);
            c.DrawCircle(m, m, 46 * s, groove);
            // Seven grooves lie at offsets -30 to 30. The outermost ends are 50 units from the
            // centre, as 40 and 30 are the sides of a right triangle, so they stay within the 58
            // unit disc.
            for (int i = -3; i <= 3; i++) c.DrawLine(m - 40 * s, m + i * 10 * s, m + 40 * s, m + i * 10 * s, groove);
            using var rust = Ink.Fill(Ink.WithAlpha(Ink.Rust, 150));
            var r = new Rng("manhole");
            for (int i = 0; i < 8; i++) c.DrawCircle(m + r.Range(-40, 40) * s, m + r.Range(-40, 40) * s, r.Range(3, 8) * s, rust);
            using var hand = Ink.Fill(Ink.Rot);
            using var path = Pictogram.Scream();
            // Translate comes before Scale so that the 22 and 26 unit shift is not itself shrunk
            // by 0.45. The outline is scaled too, making its width of 6 about 2.7 units, and
            // Restore keeps this transform from leaking to the caller.
            c.Save(); c.Translate(m - 22 * s, m - 26 * s); c.Scale(0.45f * s); c.DrawPath(path, hand); c.DrawPath(path, Ink.Stroke(Ink.Night, 6)); c.Restore();
            return;
        }
        SKColor bed = spawn == "BlueBed" ? new SKColor(0x3b, 0x6f, 0xb0) : new SKColor(0x4f, 0x9a, 0x4a);
        var rect = new SKRect(10 * s, 10 * s, size - 10 * s, size - 10 * s);
        using (var f = Ink.Fill(Ink.Shade(bed, 0.35f))) c.DrawRoundRect(rect, 14 * s, 14 * s, f);
        // The callback falls evenly from 0.8 at the top of the rectangle to 0.2 at the bottom.
        Ink.Halftone(c, rect, bed, 8 * s, (x, y) => 0.8f - (y - rect.Top) / rect.Height * 0.6f);
        using (var frame = Ink.Stroke(bed, 6 * s)) c.DrawRoundRect(new SKRect(16 * s, 16 * s, size - 16 * s, size - 16 * s), 10 * s, 10 * s, frame);
        c.DrawRoundRect(rect, 14 * s, 14 * s, key);
        // A cot with a body-shaped hump: the dead rise where they were laid.
        using var cot = Ink.Fill(Ink.Bone);
        // Each part is filled and outlined before the next, so the head covers some of the cot's
        // outline and the body hump covers the right edge of the head. Grouping the fills and the
        // outlines would show those hidden lines.
        c.DrawRoundRect(new SKRect(26 * s, 62 * s, size - 26 * s, 80 * s), 5 * s, 5 * s, cot);
        c.DrawRoundRect(new SKRect(26 * s, 62 * s, size - 26 * s, 80 * s), 5 * s, 5 * s, Ink.Stroke(Ink.Night, 3 * s));
        c.DrawOval(new SKRect(30 * s, 48 * s, 52 * s, 66 * s), cot);
        c.DrawOval(new SKRect(30 * s, 48 * s, 52 * s, 66 * s), Ink.Stroke(Ink.Night, 3 * s));
        c.DrawRoundRect(new SKRect(48 * s, 54 * s, size - 30 * s, 66 * s), 6 * s, 6 * s, cot);
        c.DrawRoundRect(new SKRect(48 * s, 54 * s, size - 30 * s, 66 * s), 6 * s, 6 * s, Ink.Stroke(Ink.Night, 3 * s));
        using var leg = Ink.Stroke(Ink.Night, 4 * s);
        c.DrawLine(32 * s, 80 * s, 32 * s, 94 * s, leg); c.DrawLine(size - 32 * s, 80 * s, size - 32 * s, 94 * s, leg);
    }
}
