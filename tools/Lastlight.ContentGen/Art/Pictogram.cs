/*
 * Builds each silhouette from overlapping simple shapes in upright or level coordinates, takes
 * details out with Cut where it needs them, and turns the result last. Rot, Cut and RoundRect are
 * the shared tools; GunFlat is the common body behind Gun, Flamer and NailGun, which add their own
 * parts before tilting it. Every public builder returns a new path that the caller owns. Shapes
 * may reach past the 100-unit grid, because the painters scale and centre by the path's real
 * bounds.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>Silhouette builders on a 100x100 design grid centred at (50, 50). Each returns one
/// path so the icon painter can print it with the key and off-register accent inks.</summary>
public static class Pictogram
{
    /// <summary>
    /// Turns the path in place and hands the same object back. With y running down, positive
    /// degrees turn clockwise: 90 would move (50, 0) to (100, 50).
    /// </summary>
    private static SKPath Rot(SKPath p, float degrees)
    {
        var m = SKMatrix.CreateRotationDegrees(degrees, 50, 50);
        p.Transform(m);
        return p;
    }

    /// <summary>Cuts a detail out of a silhouette, so flat shapes read as objects (a cross, a label, a seam).</summary>
    private static SKPath Cut(SKPath p, Action<SKPath> cut)
    {
        using var c = new SKPath();
        cut(c);
        // Op returns a new path, or null when it fails, in which case the shape is kept uncut.
        var result = p.Op(c, SKPathOp.Difference) ?? p;
        // The input is disposed once a new path replaces it, so callers must go on with the
        // returned path and drop the one they passed in.
        if (!ReferenceEquals(result, p)) p.Dispose();
        return result;
    }

    /// <summary>
    /// Takes four edges, not a width and height: 46, 15, 54, 85 is a bar 8 wide and 70 tall.
    /// </summary>
    private static void RoundRect(SKPath p, float l, float t, float r, float b, float rad) => p.AddRoundRect(new SKRect(l, t, r, b), rad, rad);

    /// <summary>Hafted tools and weapons: a handle with a head of some kind, laid diagonally.</summary>
    public static SKPath Hafted(string head, float handleLen = 70)
    {
        var p = new SKPath();
        // The handle is centred on y 50: a length of 70 runs from 15 to 85. Heads are placed
        // relative to top, so they follow the handle when its length changes.
        float top = 50 - handleLen / 2, bottom = 50 + handleLen / 2;
        // Laid down for every head. An unknown name matches no case and returns this bare handle.
        RoundRect(p, 46, top, 54, bottom, 4);
        switch (head)
        {
            case "axe":
                p.MoveTo(52, top + 2); p.CubicTo(72, top - 4, 82, top + 10, 80, top + 30); p.CubicTo(70, top + 24, 60, top + 24, 52, top + 26); p.Close();
                break;
            case "hammer":
                RoundRect(p, 30, top - 4, 70, top + 16, 3);
                break;
            case "pick":
                p.MoveTo(14, top + 14); p.QuadTo(50, top - 14, 86, top + 14); p.QuadTo(50, top + 2, 14, top + 14); p.Close();
                break;
            case "mace":
                p.AddCircle(50, top + 6, 15);
                for (int i = 0; i < 8; i++)
                {
                    // Eight studs, 45 degrees apart, start from points on the head's 15-unit
                    // circle; each tip lies 9 further out, 24 from the centre.
                    float a = i * MathF.Tau / 8, x = 50 + MathF.Cos(a) * 15, y = top + 6 + MathF.Sin(a) * 15;
                    p.MoveTo(x + MathF.Cos(a + 1.2f) * 5, y + MathF.Sin(a + 1.2f) * 5);
                    p.LineTo(x + MathF.Cos(a) * 9, y + MathF.Sin(a) * 9);
                    p.LineTo(x + MathF.Cos(a - 1.2f) * 5, y + MathF.Sin(a - 1.2f) * 5); p.Close();
                }
                break;
            case "bat":
                // Drops the plain handle, because this outline includes its own, widening from 6
                // units at the grip to 16 near the top.
                p.Reset();
                p.MoveTo(47, bottom); p.LineTo(53, bottom); p.LineTo(58, top + 4); p.QuadTo(50, top - 6, 42, top + 4); p.Close();
                p.AddOval(new SKRect(43, bottom - 3, 57, bottom + 4));
                break;
            case "nailbat":
                p.Reset();
                p.MoveTo(47, bottom); p.LineTo(53, bottom); p.LineTo(58, top + 4); p.QuadTo(50, top - 6, 42, top + 4); p.Close();
                // Nails alternate sides, left on even steps and right on odd ones, 7 units apart.
                // With the default length they start at y 19, 26, 33, 40 and 47.
                for (int i = 0; i < 5; i++) { float y = top + 4 + i * 7; p.AddRect(new SKRect(i % 2 == 0 ? 34 : 55, y, i % 2 == 0 ? 45 : 66, y + 2.5f)); }
                break;
            case "wrench":
                p.AddCircle(50, top + 4, 13);
                p.AddRect(new SKRect(46, top - 12, 54, top + 2));
                break;
            case "crowbar":
                p.Reset();
                p.MoveTo(47, bottom); p.LineTo(47, top + 8); p.QuadTo(47, top - 8, 36, top - 4); p.LineTo(38, top + 2); p.QuadTo(53, top - 2, 53, top + 10); p.LineTo(53, bottom - 6); p.LineTo(58, bottom + 2); p.Close();
                break;
            case "halberd":
                p.MoveTo(52, top + 6); p.QuadTo(78, top + 2, 78, top + 24); p.QuadTo(64, top + 18, 52, top + 22); p.Close();
                p.MoveTo(46, top + 10); p.LineTo(34, top + 16); p.LineTo(46, top + 20); p.Close();
                p.MoveTo(47, top); p.LineTo(50, top - 14); p.LineTo(53, top); p.Close();
                break;
            case "club":
                p.Reset();
                p.MoveTo(47, bottom); p.LineTo(53, bottom); p.LineTo(64, top + 6); p.QuadTo(50, top - 12, 36, top + 6); p.Close();
                p.AddCircle(40, top + 12, 4); p.AddCircle(60, top + 18, 4);
                break;
            case "hook":
                p.AddArc(new SKRect(40, top - 10, 66, top + 16), 180, 200);
                p.AddRect(new SKRect(46, top - 2, 54, top + 6));
                break;
            case "pan":
                // The pan uses fixed coordinates after the reset, so handleLen has no effect on
                // it.
                p.Reset();
                p.AddCircle(50, 36, 22);
                RoundRect(p, 46, 56, 54, 92, 4);
                break;
            case "staff":
                p.AddCircle(50, top - 4, 9);
                p.MoveTo(40, top + 6); p.LineTo(50, top - 18); p.LineTo(60, top + 6); p.Close();
                break;
        }
        // Every head is drawn upright and tilted only here, so new heads should be laid out
        // upright too.
        return Rot(p, 35);
    }

    /// <summary>Blades from a dagger to a greatsword: length, width, curve and guard vary.</summary>
    public static SKPath Blade(float length, float width, float curve, bool guard, bool cleaver = false)
    {
        var p = new SKPath();
        // The blade is set 8 units above centre to leave room for the grip: length 60 gives a tip
        // at 12 and a hilt at 72, with the pommel ending at 98.
        float tip = 50 - length / 2 - 8, hilt = tip + length;
        if (cleaver)
        {
            // The cleaver's slab has a fixed width and takes only its height from length; curve is
            // not used, and width matters only to the guard.
            RoundRect(p, 30, tip, 62, hilt, 4);
            p.AddCircle(54, tip + 8, 3.5f);
        }
        else
        {
            p.MoveTo(50 - width / 2, hilt);
            // curve pushes both side control points across by the same amount and the tip by 0.4
            // of it, while the hilt corners stay put. Width 14 and curve 5 give controls at x 48
            // and 62 and a tip at 52.
            p.QuadTo(50 - width / 2 + curve, (tip + hilt) / 2, 50 + curve * 0.4f, tip);
            p.QuadTo(50 + width / 2 + curve, (tip + hilt) / 2, 50 + width / 2, hilt);
            p.Close();
        }
        if (guard) RoundRect(p, 50 - width / 2 - 9, hilt, 50 + width / 2 + 9, hilt + 5, 2);
        // With a guard the grip starts 4 units lower, still 1 unit inside the 5-unit guard, so no
        // seam opens between them.
        RoundRect(p, 46, hilt + (guard ? 4 : 0), 54, hilt + 20, 3);
        p.AddCircle(50, hilt + 22, 4);
        return Rot(p, 40);
    }

    /// <summary>Long guns in profile: stock, receiver, grip and guard, barrel with a handguard or a pump,
    /// optional magazine, drum or scope; laid on a slant so they fill a square icon.</summary>
    public static SKPath Gun(float barrel, bool stock, bool mag, bool scope, bool drum = false, float bore = 7, bool pump = false)
    {
        var p = GunFlat(barrel, stock, mag, scope, drum, bore, pump);
        // The muzzle points right, so a negative turn lifts it.
        p.Transform(SKMatrix.CreateRotationDegrees(-28, 50, 50));
        return p;
    }

    /// <summary>
    /// The gun before its tilt, kept apart so that callers can add parts in level coordinates and
    /// then turn the whole.
    /// </summary>
    private static SKPath GunFlat(float barrel, bool stock, bool mag, bool scope, bool drum = false, float bore = 7, bool pump = false)
    {
        var p = new SKPath();
        float total = (stock ? 24 : 0) + 30 + barrel;
        // x0 is the back end and r the left edge of the receiver, from which nearly all parts are
        // measured. Stock and barrel 34 give a total of 88, x0 = 6, r = 30 and a muzzle at 94.
        float x0 = 50 - total / 2, r = x0 + (stock ? 24 : 0);
        if (stock)
        {
            p.MoveTo(x0, 44); p.LineTo(x0 + 4, 38); p.LineTo(r + 2, 41); p.LineTo(r + 2, 51); p.LineTo(x0 + 9, 60); p.LineTo(x0 + 1, 61); p.Close();
        }
        RoundRect(p, r, 37, r + 30, 51, 3);                                              // receiver
        p.MoveTo(r + 5, 49); p.LineTo(r + 15, 49); p.LineTo(r + 11, 67); p.QuadTo(r + 6, 69, r + 2, 66); p.Close(); // grip
        using (var guard = new SKPath())
        using (var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 3 })
        {
            // Sweeping from 0 to 180 degrees follows the lower half of the oval, since y runs
            // down. GetFillPath then turns the 3-unit stroke into a thin ring; the arc itself
            // would fill solid.
            guard.AddArc(new SKRect(r + 13, 46, r + 27, 60), 0, 180);
            using var ring = pen.GetFillPath(guard);
            p.AddPath(ring);
        }
        // Starts 2 units inside the receiver so that the two merge.
        RoundRect(p, r + 28, 39, r + 30 + barrel, 39 + bore, 2);                           // barrel
        RoundRect(p, r + 30 + barrel - 4, 35, r + 30 + barrel - 1, 40, 1);                 // front sight
        // The pump sits 4 units clear of the receiver and covers 42 percent of the barrel; the
        // handguard overlaps the receiver and runs along half of it.
        if (pump) RoundRect(p, r + 34, 44, r + 34 + barrel * 0.42f, 52, 3);
        else RoundRect(p, r + 29, 43, r + 30 + barrel * 0.5f, 49, 2);                      // handguard
        if (mag) { p.MoveTo(r + 19, 50); p.LineTo(r + 27, 50); p.LineTo(r + 30, 68); p.LineTo(r + 22, 70); p.Close(); }
        if (drum) p.AddCircle(r + 23, 60, 10);
        // The two mounts run from y 32 to 38, one unit into the tube above and one into the
        // receiver below, which ties the scope to the gun.
        if (scope) { RoundRect(p, r + 2, 26, r + 32, 33, 3); p.AddRect(new SKRect(r + 8, 32, r + 11, 38)); p.AddRect(new SKRect(r + 23, 32, r + 26, 38)); }
        return Cut(p, c =>
        {
            c.AddRect(new SKRect(r + 9, 40, r + 20, 43));                                  // ejection port
            // Without a stock x0 equals r, and this oval would land in the receiver, hence the
            // test.
            if (stock) c.AddOval(new SKRect(x0 + 8, 45, x0 + 18, 52));                   // thumbhole
        });
    }

    public static SKPath Revolver(float barrel = 34) => Pistol(barrel, revolver: true, mag: false);

    /// <summary>A handgun in profile: slide or cylinder, angled grip, a trigger guard ring and a hammer.</summary>
    public static SKPath Pistol(float barrel = 40, bool revolver = false, bool mag = false)
    {
        var p = new SKPath();
        float length = revolver ? barrel + 34 : barrel + 10;
        // All parts are measured from back. A revolver with barrel 34 is 68 long, from 16 to 84; a
        // pistol with barrel 40 is 50 long, from 25 to 75.
        float back = 50 - length / 2, front = back + length;
        if (revolver)
        {
            RoundRect(p, back + 14, 34, back + 34, 52, 5);          // cylinder
            RoundRect(p, back + 32, 37, front, 45, 2);              // barrel
            RoundRect(p, back + 32, 45, front - 8, 48, 1.5f);       // ejector rod
            p.MoveTo(back + 4, 30); p.LineTo(back + 12, 30); p.LineTo(back + 16, 40); p.LineTo(back + 8, 42); p.Close(); // hammer
            RoundRect(p, back + 6, 38, back + 18, 50, 3);            // frame
        }
        else
        {
            RoundRect(p, back + 2, 34, front, 48, 3);                // slide
            RoundRect(p, back + 18, 46, front - 4, 52, 2);           // frame
            RoundRect(p, front - 5, 31, front - 2, 35, 1);           // front sight
        }
        p.MoveTo(back + 4, 46); p.LineTo(back + 20, 46); p.LineTo(back + 16, 80); p.QuadTo(back + 9, 83, back + 1, 80); p.Close(); // grip
        // Begins 2 units above the grip's lower corners, so the magazine joins the grip and sticks
        // out below it.
        if (mag) RoundRect(p, back + 6, 78, back + 14, 90, 2);
        using (var guard = new SKPath())
        using (var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f })
        {
            guard.AddArc(new SKRect(back + 16, 44, back + 34, 62), 0, 180);
            using var ring = pen.GetFillPath(guard);
            p.AddPath(ring);
        }
        RoundRect(p, back + 23, 49, back + 27, 57, 1.5f);            // trigger
        return Cut(p, c =>
        {
            // The revolver gets a hole in the exact middle of its cylinder; the pistol gets three
            // slots, 1.5 wide and 4 apart, at the rear of its slide.
            if (revolver) { c.AddCircle(back + 24, 43, 2.5f); }
            else for (int i = 0; i < 3; i++) c.AddRect(new SKRect(back + 7 + i * 4, 36, back + 8.5f + i * 4, 44));
            c.AddOval(new SKRect(back + 6, 54, back + 14, 74));       // grip panel
        });
    }

    public static SKPath Bow(bool cross)
    {
        var p = new SKPath();
        if (cross)
        {
            RoundRect(p, 20, 47, 80, 53, 2);
            p.MoveTo(62, 18); p.QuadTo(76, 50, 62, 82); p.LineTo(66, 82); p.QuadTo(82, 50, 66, 18); p.Close();
            p.AddRect(new SKRect(24, 52, 32, 68));
        }
        else
        {
            // A quadratic curve goes only halfway to its control point: at y 50 the two edges lie
            // at x 59 and 64, so the limb is 5 units thick there and 4 at its ends.
            p.MoveTo(40, 12); p.QuadTo(78, 50, 40, 88); p.LineTo(44, 88); p.QuadTo(84, 50, 44, 12); p.Close();
            p.AddRect(new SKRect(40.5f, 12, 42, 88));
            p.AddRect(new SKRect(18, 49, 74, 51.5f));
            p.MoveTo(74, 45); p.LineTo(84, 50); p.LineTo(74, 55); p.Close();
        }
        return p;
    }

    public static SKPath Flamer()
    {
        // The tank and flame below use fixed coordinates that rely on this layout, with its muzzle
        // at x 94. Another barrel length recentres the gun, and they would have to move with it.
        var p = GunFlat(34, true, false, false);
        p.AddCircle(44, 64, 10);
        p.MoveTo(88, 42); p.QuadTo(104, 26, 100, 46); p.QuadTo(108, 56, 88, 48); p.Close();
        p.Transform(SKMatrix.CreateRotationDegrees(-28, 50, 50));
        return p;
    }

    public static SKPath Chainsaw()
    {
        var p = new SKPath();
        RoundRect(p, 10, 38, 46, 70, 8);                                                 // motor
        RoundRect(p, 42, 45, 94, 61, 8);                                                 // bar
        // Each tooth is 6 wide and the step is also 6, so eight of them line both edges of the bar
        // from x 46 to 94 without gaps.
        for (int i = 0; i < 8; i++) { float x = 46 + i * 6; p.MoveTo(x, 45); p.LineTo(x + 3, 40); p.LineTo(x + 6, 45); p.Close(); p.MoveTo(x, 61); p.LineTo(x + 3, 66); p.LineTo(x + 6, 61); p.Close(); }
        using (var loop = new SKPath())
        using (var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 6 })
        {
            loop.AddArc(new SKRect(12, 18, 44, 50), 180, 180);
            using var handle = pen.GetFillPath(loop);
            p.AddPath(handle);
        }
        // The slot and hole are cut while the saw is still level. p is reassigned because Cut may
        // have disposed the path it was given.
        p = Cut(p, c => { RoundRect(c, 48, 51, 90, 55, 2); c.AddCircle(24, 54, 5); });
        p.Transform(SKMatrix.CreateRotationDegrees(-20, 50, 50));
        return p;
    }

    public static SKPath Shield(bool round)
    {
        var p = new SKPath();
        if (round) { p.AddCircle(50, 50, 34); }
        else { p.MoveTo(22, 20); p.LineTo(78, 20); p.LineTo(78, 50); p.QuadTo(78, 76, 50, 88); p.QuadTo(22, 76, 22, 50); p.Close(); }
        // The var pattern matches any result and merely names it, so round alone decides whether
        // the boss is added.
        return Cut(p, c =>
        {
            // Even-odd on the cutting path leaves only the band between radii 24 and 27, a 3-unit
            // groove. With the default fill the whole inner disc would be removed.
            if (round) { c.AddCircle(50, 50, 27); c.AddCircle(50, 50, 24); c.FillType = SKPathFillType.EvenOdd; }
            else RoundRect(c, 30, 28, 70, 38, 2);
        }) is var cut && round ? AddBoss(cut) : cut;
    }

    /// <summary>
    /// Adds to the path in place and returns it, which lets Shield use it inside an expression.
    /// </summary>
    private static SKPath AddBoss(SKPath p) { p.AddCircle(50, 50, 9); return p; }

    public static SKPath Vest()
    {
        var p = new SKPath();
        p.MoveTo(30, 16); p.LineTo(42, 16); p.QuadTo(50, 30, 58, 16); p.LineTo(70, 16); p.LineTo(80, 36); p.LineTo(76, 86); p.LineTo(24, 86); p.LineTo(20, 36); p.Close();
        // The neckline dips to y 23 and the front slot starts at 30, so 7 solid units hold the two
        // sides together at the top; the slot is open at the hem. The pockets mirror each other
        // about x 50.
        return Cut(p, c => { c.AddRect(new SKRect(48.5f, 30, 51.5f, 86)); RoundRect(c, 28, 50, 44, 70, 2); RoundRect(c, 56, 50, 72, 70, 2); });
    }

    public static SKPath Jacket()
    {
        var p = new SKPath();
        p.MoveTo(36, 16); p.LineTo(64, 16); p.LineTo(88, 34); p.LineTo(84, 62); p.LineTo(74, 58); p.LineTo(74, 88); p.LineTo(26, 88); p.LineTo(26, 58); p.LineTo(16, 62); p.LineTo(12, 34); p.Close();
        // The slot starts at y 24, inside the collar notch that reaches down to 30. The two cuts
        // join and part the jacket into left and right halves.
        return Cut(p, c => { c.AddRect(new SKRect(48.5f, 24, 51.5f, 88)); c.MoveTo(40, 16); c.LineTo(50, 30); c.LineTo(60, 16); c.Close(); });
    }

    public static SKPath Helmet(bool mask)
    {
        var p = new SKPath();
        // The dome's arc ends at y 48 and the rectangle begins at 47, an overlap that avoids a
        // seam.
        if (mask) { RoundRect(p, 24, 18, 76, 84, 22); }
        else { p.AddArc(new SKRect(18, 16, 82, 80), 180, 180); p.AddRect(new SKRect(18, 47, 82, 70)); }
        return Cut(p, c =>
        {
            if (mask) RoundRect(c, 32, 36, 68, 50, 3);
            else RoundRect(c, 30, 44, 82, 60, 6);
        });
    }

    public static SKPath Dog()
    {
        var p = new SKPath();
        p.AddOval(new SKRect(28, 30, 72, 78)); // head
        p.MoveTo(28, 40); p.LineTo(18, 14); p.LineTo(44, 30); p.Close(); // ears
        p.MoveTo(72, 40); p.LineTo(82, 14); p.LineTo(56, 30); p.Close();
        p.AddOval(new SKRect(38, 60, 62, 88)); // muzzle
        return p;
    }

    public static SKPath Cat()
    {
        var p = new SKPath();
        p.AddOval(new SKRect(24, 32, 76, 80));
        // The ears mirror each other about x 50 (26 and 74, 28 and 72, 46 and 54); a change to one
        // line needs its mirror in the next.
        p.MoveTo(26, 46); p.LineTo(28, 16); p.LineTo(46, 34); p.Close();
        p.MoveTo(74, 46); p.LineTo(72, 16); p.LineTo(54, 34); p.Close();
        return p;
    }

    public static SKPath Mule()
    {
        var p = new SKPath();
        p.AddOval(new SKRect(32, 24, 68, 90));
        // The ears reach down to y 36 because the narrow head starts only near y 30 at x 40;
        // stopped at the head's top, 24, they would float.
        RoundRect(p, 30, 2, 40, 36, 5);
        RoundRect(p, 60, 2, 70, 36, 5);
        return p;
    }

    public static SKPath Bottle(bool flame)
    {
        var p = new SKPath();
        RoundRect(p, 34, 40, 66, 90, 8);
        p.MoveTo(38, 42); p.QuadTo(44, 30, 45, 20); p.LineTo(55, 20); p.QuadTo(56, 30, 62, 42); p.Close();
        RoundRect(p, 43, 12, 57, 22, 2);
        // The flame rises to y -8, above the grid. Nothing is lost, but the height grows from 78
        // to 98, so a painter that fits by bounds prints the bottle smaller.
        if (flame) { p.MoveTo(50, 12); p.QuadTo(36, 0, 52, -8); p.QuadTo(50, 2, 62, 4); p.QuadTo(64, 10, 50, 12); p.Close(); }
        return p;
    }

    public static SKPath Jerrycan()
    {
        var p = new SKPath();
        p.MoveTo(24, 22); p.LineTo(60, 22); p.LineTo(78, 36); p.LineTo(78, 88); p.LineTo(24, 88); p.Close();
        RoundRect(p, 64, 12, 74, 28, 2);                                                 // spout
        return Cut(p, c =>
        {
            RoundRect(c, 30, 28, 50, 36, 3);                                             // handle opening
            // The embossed X of a fuel can.
            c.MoveTo(32, 44); c.LineTo(37, 44); c.LineTo(72, 82); c.LineTo(67, 82); c.Close();
            // Both bars wind the same way, so under the default fill their crossing stays part of
            // the cut.
            c.MoveTo(67, 44); c.LineTo(72, 44); c.LineTo(37, 82); c.LineTo(32, 82); c.Close();
        });
    }

    public static SKPath Can(bool tall)
    {
        var p = new SKPath();
        if (tall) RoundRect(p, 30, 16, 70, 88, 6); else RoundRect(p, 22, 34, 78, 82, 8);
        return Cut(p, c =>
        {
            // The bands are as wide as the can, so they divide it into separate lid, label and
            // base pieces.
            if (tall) { c.AddRect(new SKRect(30, 40, 70, 44)); c.AddRect(new SKRect(30, 64, 70, 68)); RoundRect(c, 42, 20, 58, 26, 2); }
            else { c.AddRect(new SKRect(22, 44, 78, 48)); c.AddRect(new SKRect(22, 68, 78, 72)); }
        });
    }

    public static SKPath Sack()
    {
        var p = new SKPath();
        p.MoveTo(38, 22); p.LineTo(62, 22); p.LineTo(58, 32); p.QuadTo(84, 46, 78, 86); p.LineTo(22, 86); p.QuadTo(16, 46, 42, 32); p.Close();
        return Cut(p, c => { c.AddRect(new SKRect(40, 32, 60, 35)); c.AddCircle(50, 62, 10); });
    }

    public static SKPath Box(bool handle)
    {
        var p = new SKPath();
        RoundRect(p, 16, 34, 84, 82, 5);
        if (handle) { p.AddArc(new SKRect(36, 18, 64, 44), 180, 180); }
        return Cut(p, c =>
        {
            // Shells standing in the open box.
            c.AddRect(new SKRect(16, 44, 84, 48));
            // Slots 7 wide on an 11-unit step: the first spans x 24 to 31, the last 68 to 75.
            for (int i = 0; i < 5; i++) RoundRect(c, 24 + i * 11, 54, 31 + i * 11, 74, 3);
        });
    }

    public static SKPath Flashlight()
    {
        var p = new SKPath();
        RoundRect(p, 20, 42, 62, 58, 4);
        p.MoveTo(60, 38); p.LineTo(76, 32); p.LineTo(76, 68); p.LineTo(60, 62); p.Close();
        // The beam starts 4 units beyond the head, and that gap keeps light and lamp apart in a
        // one-colour print.
        p.MoveTo(80, 34); p.LineTo(96, 22); p.LineTo(96, 78); p.LineTo(80, 66); p.Close();
        return Rot(p, -30);
    }

    public static SKPath Medkit()
    {
        var p = new SKPath();
        RoundRect(p, 16, 28, 84, 82, 8);
        p.AddArc(new SKRect(38, 16, 62, 38), 180, 180);
        // Two bars, each 12 by 32 and centred on (50, 56), form the cross; the third rectangle
        // opens the handle.
        return Cut(p, c => { c.AddRect(new SKRect(44, 40, 56, 72)); c.AddRect(new SKRect(34, 50, 66, 62)); c.AddRect(new SKRect(42, 22, 58, 27)); });
    }

    public static SKPath Rounds(int count)
    {
        var p = new SKPath();
        for (int i = 0; i < count; i++)
        {
            // Spreads the rounds over 40 units from x 30: three stand at 30, 50 and 70, while a
            // single one stays at 30. Max keeps the divisor at 1 in that case, where 0 would give
            // NaN. From five rounds on the spacing is 10 or less, so the 12-wide cases overlap.
            float x = 30 + i * (40f / Math.Max(1, count - 1));
            RoundRect(p, x - 6, 44, x + 6, 84, 2);
            p.MoveTo(x - 6, 46); p.QuadTo(x - 6, 24, x, 18); p.QuadTo(x + 6, 24, x + 6, 46); p.Close();
        }
        return p;
    }

    public static SKPath Nails()
    {
        var p = new SKPath();
        for (int i = 0; i < 3; i++)
        {
            float x = 32 + i * 18;
            // Heads are 18 wide, the same as the step, so neighbours touch: 23 to 41, then 41 to
            // 59.
            RoundRect(p, x - 9, 18, x + 9, 24, 2);
            p.MoveTo(x - 3, 24); p.LineTo(x + 3, 24); p.LineTo(x, 86); p.Close();
        }
        return Rot(p, 12);
    }

    public static SKPath Scope()
    {
        var p = new SKPath();
        RoundRect(p, 14, 42, 86, 58, 8);
        RoundRect(p, 10, 38, 26, 62, 4);
        RoundRect(p, 74, 36, 90, 64, 4);
        RoundRect(p, 44, 56, 56, 68, 2);
        return Rot(p, -15);
    }

    public static SKPath Laser()
    {
        var p = new SKPath();
        RoundRect(p, 16, 40, 60, 60, 6);
        p.AddRect(new SKRect(60, 48, 96, 52));
        p.AddCircle(96, 50, 5);
        return Rot(p, -20);
    }

    public static SKPath Jar()
    {
        var p = new SKPath();
        RoundRect(p, 24, 30, 76, 88, 12);
        RoundRect(p, 30, 16, 70, 30, 3);
        return Cut(p, c => { RoundRect(c, 40, 21, 60, 25, 2); c.AddCircle(40, 66, 6); c.AddCircle(58, 58, 6); c.AddCircle(52, 76, 6); });
    }

    public static SKPath Radio()
    {
        var p = new SKPath();
        RoundRect(p, 30, 26, 70, 90, 7);
        RoundRect(p, 56, 4, 63, 28, 3);
        // Four slots, 3 high on a 7-unit step, fill y 36 to 60; the round hole below starts at 67.
        return Cut(p, c => { for (int i = 0; i < 4; i++) RoundRect(c, 38, 36 + i * 7, 62, 39 + i * 7, 1.5f); c.AddCircle(50, 74, 7); });
    }

    public static SKPath Binoculars()
    {
        var p = new SKPath();
        RoundRect(p, 16, 34, 44, 84, 10);
        RoundRect(p, 56, 34, 84, 84, 10);
        // The bridge reaches 4 units into each barrel, which makes one connected shape.
        RoundRect(p, 40, 40, 60, 60, 4);
        return Cut(p, c => { c.AddCircle(30, 72, 8); c.AddCircle(70, 72, 8); });
    }

    public static SKPath Map()
    {
        var p = new SKPath();
        p.MoveTo(14, 24); p.LineTo(38, 16); p.LineTo(62, 24); p.LineTo(86, 16); p.LineTo(86, 76); p.LineTo(62, 84); p.LineTo(38, 76); p.LineTo(14, 84); p.Close();
        return Cut(p, c =>
        {
            // The slots are centred on x 38 and 62, where the outline changes direction, so they
            // read as folds. Move them if those corners move.
            c.AddRect(new SKRect(36.5f, 18, 39.5f, 78)); c.AddRect(new SKRect(60.5f, 24, 63.5f, 84));
            // The X that marks the safe house.
            c.MoveTo(66, 38); c.LineTo(70, 38); c.LineTo(80, 56); c.LineTo(76, 56); c.Close();
            c.MoveTo(76, 38); c.LineTo(80, 38); c.LineTo(70, 56); c.LineTo(66, 56); c.Close();
        });
    }

    public static SKPath Bag()
    {
        var p = new SKPath();
        RoundRect(p, 12, 38, 88, 84, 12);
        p.AddArc(new SKRect(30, 20, 70, 52), 180, 180);
        // The first cut spans the full width of the bag and separates its top from its lower part.
        return Cut(p, c => { c.AddRect(new SKRect(12, 52, 88, 55)); RoundRect(c, 36, 60, 64, 76, 3); });
    }

    public static SKPath Stove()
    {
        var p = new SKPath();
        RoundRect(p, 22, 56, 78, 88, 6);
        // Cut may dispose the path it receives, so p must take the result before the flame is
        // added.
        p = Cut(p, c => { c.AddCircle(36, 72, 5); c.AddCircle(64, 72, 5); });
        p.MoveTo(50, 52); p.QuadTo(34, 36, 48, 14); p.QuadTo(48, 30, 60, 34); p.QuadTo(64, 46, 50, 52); p.Close();
        return p;
    }

    public static SKPath Bars()
    {
        var p = new SKPath();
        // Each bar is 20 units lower and 8 narrower than the one before: 68, 60 and 52 wide, with
        // 6 units between them.
        for (int i = 0; i < 3; i++) RoundRect(p, 16 + i * 4, 22 + i * 20, 84 - i * 4, 36 + i * 20, 4);
        return Rot(p, -12);
    }

    public static SKPath Ham()
    {
        var p = new SKPath();
        p.AddOval(new SKRect(14, 22, 72, 78));
        RoundRect(p, 64, 44, 90, 54, 4);
        p.AddCircle(90, 44, 6); p.AddCircle(90, 54, 6);
        return Rot(p, -25);
    }

    public static SKPath Book()
    {
        var p = new SKPath();
        RoundRect(p, 22, 14, 80, 88, 4);
        p.AddRect(new SKRect(18, 18, 26, 84));
        return Cut(p, c =>
        {
            // An eye on the cover: the grimoire watches back.
            c.AddOval(new SKRect(36, 40, 70, 60));
            c.AddRect(new SKRect(28, 22, 76, 26)); c.AddRect(new SKRect(28, 76, 76, 80));
        });
    }

    public static SKPath Amulet()
    {
        var p = new SKPath();
        using (var chain = new SKPath())
        using (var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round })
        {
            chain.AddOval(new SKRect(30, 8, 70, 50));
            // Turns the oval into a 5-unit band; added directly, it would print as a solid disc.
            // The pendant's top corner at y 40 reaches past the band's lowest point, so the two
            // connect.
            using var band = pen.GetFillPath(chain);
            p.AddPath(band);
        }
        p.MoveTo(50, 40); p.LineTo(74, 64); p.LineTo(50, 92); p.LineTo(26, 64); p.Close();
        return Cut(p, c => c.AddCircle(50, 64, 8));
    }

    public static SKPath Throwing()
    {
        var p = Hafted("axe", 44);
        p.Transform(SKMatrix.CreateTranslation(-14, 0));
        var q = Hafted("axe", 44);
        // Mirror first, then shift: the second axe ends up 14 units to the right, matching the
        // first on the left. The other way round, the mirror would turn the shift to the left and
        // put both on one side.
        q.Transform(SKMatrix.CreateScale(-1, 1, 50, 50));
        q.Transform(SKMatrix.CreateTranslation(14, 0));
        p.AddPath(q);
        return p;
    }

    public static SKPath Totem()
    {
        var p = new SKPath();
        RoundRect(p, 32, 10, 68, 90, 6);
        p.MoveTo(32, 30); p.LineTo(14, 20); p.LineTo(32, 44); p.Close();
        p.MoveTo(68, 30); p.LineTo(86, 20); p.LineTo(68, 44); p.Close();
        return p;
    }

    public static SKPath Flask()
    {
        var p = new SKPath();
        p.MoveTo(42, 12); p.LineTo(58, 12); p.LineTo(58, 38); p.LineTo(82, 84); p.QuadTo(82, 90, 76, 90); p.LineTo(24, 90); p.QuadTo(18, 90, 18, 84); p.LineTo(42, 38); p.Close();
        return p;
    }

    public static SKPath Whistle()
    {
        var p = new SKPath();
        p.AddCircle(38, 58, 22);
        RoundRect(p, 38, 36, 88, 52, 4);
        p.AddArc(new SKRect(8, 20, 36, 48), 90, 180);
        return Rot(p, -10);
    }

    public static SKPath Belt()
    {
        var p = new SKPath();
        RoundRect(p, 8, 40, 92, 54, 3);
        RoundRect(p, 40, 34, 60, 60, 3);
        RoundRect(p, 66, 52, 84, 82, 5);
        return p;
    }

    public static SKPath Lockpicks()
    {
        var p = new SKPath();
        for (int i = 0; i < 3; i++)
        {
            float y = 30 + i * 18;
            RoundRect(p, 12, y, 40, y + 10, 4);
            p.AddRect(new SKRect(40, y + 3, 82, y + 6));
            // The bit starts 2 units before the shaft ends and is taller than it, so each pick
            // keeps a joined tip.
            p.AddRect(new SKRect(80, y + 1, 84, y + 8));
        }
        return Rot(p, -20);
    }

    public static SKPath Cutters()
    {
        var p = new SKPath();
        // Each handle passes x 50 near the pivot, where it overlaps its mirror image in the next
        // outline. Change the two in step, as with the blades below.
        p.MoveTo(46, 52); p.LineTo(26, 94); p.LineTo(34, 96); p.LineTo(52, 56); p.Close();
        p.MoveTo(54, 52); p.LineTo(74, 94); p.LineTo(66, 96); p.LineTo(48, 56); p.Close();
        p.MoveTo(42, 54); p.LineTo(40, 10); p.LineTo(50, 20); p.LineTo(50, 54); p.Close();
        p.MoveTo(58, 54); p.LineTo(60, 10); p.LineTo(50, 20); p.LineTo(50, 54); p.Close();
        return p;
    }

    public static SKPath Extinguisher()
    {
        var p = new SKPath();
        RoundRect(p, 32, 28, 64, 92, 12);
        RoundRect(p, 40, 16, 56, 30, 3);
        p.MoveTo(56, 20); p.LineTo(80, 14); p.LineTo(82, 22); p.LineTo(58, 26); p.Close();
        return p;
    }

    public static SKPath Flare()
    {
        var p = new SKPath();
        RoundRect(p, 42, 34, 58, 92, 4);
        p.MoveTo(50, 32); p.QuadTo(34, 18, 50, 2); p.QuadTo(50, 16, 62, 16); p.QuadTo(64, 26, 50, 32); p.Close();
        return Rot(p, 20);
    }

    public static SKPath Bandage()
    {
        var p = new SKPath();
        p.AddCircle(44, 50, 28);
        RoundRect(p, 44, 62, 92, 78, 2);
        return p;
    }

    public static SKPath Arrows()
    {
        var p = new SKPath();
        // Counting from -1 to 1 centres the group: the shafts stand at x 36, 50 and 64.
        for (int i = -1; i <= 1; i++)
        {
            float x = 50 + i * 14;
            p.AddRect(new SKRect(x - 1.5f, 26, x + 1.5f, 88));
            p.MoveTo(x - 7, 30); p.LineTo(x, 12); p.LineTo(x + 7, 30); p.Close();
            p.MoveTo(x - 6, 88); p.LineTo(x, 78); p.LineTo(x + 6, 88); p.LineTo(x, 94); p.Close();
        }
        return Rot(p, 20);
    }

    public static SKPath Knuckles()
    {
        var p = new SKPath();
        RoundRect(p, 12, 30, 88, 58, 12);
        p.MoveTo(28, 54); p.QuadTo(50, 90, 72, 54); p.Close();                          // palm grip
        // Finger holes of radius 7 on an 18.5-unit step leave 4.5 units of metal between them, and
        // at least 3 at either end.
        return Cut(p, c => { for (int i = 0; i < 4; i++) c.AddCircle(22 + i * 18.5f, 43, 7); c.AddOval(new SKRect(40, 58, 60, 66)); });
    }

    public static SKPath Scream()
    {
        // A grasping hand bursting upward: the shock of meeting the dead while searching.
        var p = new SKPath();
        RoundRect(p, 34, 54, 70, 96, 10);
        float[] xs = { 34, 44, 54, 64 };
        // The outer two fingers start 10 units lower than the middle ones. Each is 9 wide on a
        // 10-unit step, leaving a 1-unit gap, and runs 10 units into the palm to join it.
        for (int i = 0; i < 4; i++) RoundRect(p, xs[i], 16 + (i == 0 || i == 3 ? 10 : 0), xs[i] + 9, 64, 4.5f);
        p.MoveTo(68, 62); p.LineTo(86, 40); p.LineTo(92, 46); p.LineTo(74, 72); p.Close();
        return p;
    }

    public static SKPath Wound()
    {
        var p = new SKPath();
        p.MoveTo(50, 8); p.QuadTo(82, 52, 76, 66); p.QuadTo(70, 90, 50, 90); p.QuadTo(30, 90, 24, 66); p.QuadTo(18, 52, 50, 8); p.Close();
        return p;
    }

    public static SKPath NailGun()
    {
        // Without a stock and with barrel 22 the receiver spans x 24 to 54 and the muzzle is at
        // 76. The nail strip's fixed coordinates depend on those numbers.
        var p = GunFlat(22, false, true, false, false, 10);
        RoundRect(p, 60, 38, 78, 44, 2);  // nail strip
        p.Transform(SKMatrix.CreateRotationDegrees(-20, 50, 50));
        return p;
    }
}
