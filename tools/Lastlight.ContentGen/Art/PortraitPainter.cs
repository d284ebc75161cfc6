/*
 * Paints a 256-pixel bust token of a survivor, or of the zombie that person became. Roll turns a
 * seed and an index into a set of looks, which LookKey condenses for comparison and Paint renders.
 * Paint works from back to front: backdrop, rear hair, body, neck, ears, head, facial features,
 * front hair, accessory, then wear and frame. The helpers receive the same head centre and half
 * sizes, so their offsets line up. Zombie damage is rolled from a second generator, which leaves
 * the looks untouched.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>Bust portraits in the poster style. A survivor's looks are drawn from its own seed;
/// the zombie variant reuses the living person's seed, so the same face, hair and clothes come
/// back rotten, torn and green.</summary>
public static class PortraitPainter
{
    /// <summary>
    /// Edge of the square token. Much of the drawing uses literal positions made for 256, such as
    /// the centre at 128 and the hem at 262, so changing this value alone would misplace the
    /// picture.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Roll takes the remainder by this length with a stride of 3, so a length divisible by 3 would
    /// make neighbouring indices cycle through fewer skins.
    /// </summary>
    private static readonly SKColor[] Skins =
    {
        new(0xf2, 0xc9, 0xa3), new(0xe3, 0xae, 0x84), new(0xc9, 0x8c, 0x60), new(0xa8, 0x6c, 0x45),
        new(0x80, 0x50, 0x33), new(0x5d, 0x3b, 0x27), new(0xf5, 0xd6, 0xbd), new(0xd6, 0x9e, 0x72),
    };

    /// <summary>
    /// Ten entries against a stride of 7 in Roll. Growing the table to 14 would leave the stride
    /// only two starting points, 0 and 7.
    /// </summary>
    private static readonly SKColor[] Hairs =
    {
        new(0x1f, 0x1a, 0x18), new(0x3c, 0x2a, 0x1d), new(0x6d, 0x45, 0x28), new(0x91, 0x3e, 0x22),
        new(0xd8, 0xb3, 0x5f), new(0x9b, 0x96, 0x8d), new(0xdc, 0xd6, 0xca), new(0x2f, 0x7e, 0x78),
        new(0xb7, 0x3a, 0x2d), new(0x52, 0x36, 0x5a),
    };

    /// <summary>
    /// Used for both garment colours. Twelve entries and a stride of 5 give twelve different main
    /// colours before the first repeats.
    /// </summary>
    private static readonly SKColor[] Clothes =
    {
        new(0x3f, 0x5e, 0x3b), new(0x7a, 0x2e, 0x22), new(0x2e, 0x46, 0x6a), new(0xb8, 0x7a, 0x2c),
        new(0x55, 0x4b, 0x42), new(0x6b, 0x2f, 0x55), new(0x2f, 0x6f, 0x6b), new(0x9c, 0x4a, 0x1e),
        new(0x3a, 0x3a, 0x3f), new(0x8d, 0x86, 0x4a), new(0xa9, 0x35, 0x35), new(0x47, 0x5f, 0x7d),
    };

    /// <summary>
    /// The backdrop depends on the index alone: indices 0, 1, 2 and 3 take entries 0, 9, 4 and 13,
    /// and index 14 is the first to repeat one.
    /// </summary>
    private static readonly SKColor[] Backdrops =
    {
        new(0xd9, 0x8a, 0x35), new(0xb9, 0x4b, 0x2e), new(0x3f, 0x7c, 0x78), new(0xc9, 0xa4, 0x4a),
        new(0x8a, 0x4f, 0x7a), new(0x55, 0x7a, 0x99), new(0xa6, 0x6a, 0x3c), new(0x6f, 0x8c, 0x4e),
        new(0xcf, 0x6b, 0x4b), new(0x4e, 0x5e, 0x8c), new(0xb0, 0x8b, 0x5a), new(0x93, 0x3a, 0x4a),
        new(0x5f, 0x93, 0x85), new(0xd4, 0x7a, 0x22),
    };

    /// <summary>
    /// HeadW and HeadH are half extents: the head reaches HeadW to either side of its centre, so 33
    /// to 43 means a face 66 to 86 units wide before enlargement. EyeGap is likewise measured from
    /// the centre line to one eye. A FacialHair of 0 means none. RayPhase and RayCount affect only
    /// the backdrop.
    /// </summary>
    private sealed record Looks(
        SKColor Skin, SKColor Hair, SKColor Cloth, SKColor Cloth2, SKColor Backdrop,
        int HairStyle, int ClothStyle, int Accessory, int FacialHair, int Mouth,
        float HeadW, float HeadH, float Jaw, float BrowTilt, float EyeGap, float RayPhase, int RayCount);

    /// <summary>
    /// Gives the same looks for the same seed and index, which is what ties a zombie to its living
    /// portrait. The index must be zero or more, because a negative remainder would fall outside
    /// the tables. Cloth2 sits at least 4 and less than 12 entries beyond Cloth, so the two garment
    /// colours differ.
    /// </summary>
    private static Looks Roll(string seed, int index)
    {
        // Named arguments are evaluated in the order written, so the calls on r follow that order.
        // Adding, removing or moving one can change the later values, and with them existing
        // faces. The beard kind is drawn only when the chance succeeds, so that too affects what
        // follows.
        var r = new Rng("face:" + seed);
        // Strides co-prime with the table sizes spread neighbours in the roster apart.
        return new Looks(
            Skin: Skins[(index * 3 + r.Int(3)) % Skins.Length],
            Hair: Hairs[(index * 7 + r.Int(2)) % Hairs.Length],
            Cloth: Clothes[(index * 5) % Clothes.Length],
            Cloth2: Clothes[(index * 5 + 4 + r.Int(5)) % Clothes.Length],
            Backdrop: Backdrops[(index * 9) % Backdrops.Length],
            HairStyle: (index * 5 + r.Int(2)) % 12,
            ClothStyle: (index * 3 + r.Int(2)) % 8,
            Accessory: (index * 7 + r.Int(3)) % 13,
            FacialHair: r.Chance(0.4f) ? 1 + r.Int(4) : 0,
            Mouth: r.Int(4),
            HeadW: r.Range(33, 43), HeadH: r.Range(43, 51), Jaw: r.Range(0.55f, 0.95f),
            BrowTilt: r.Range(-4, 5), EyeGap: r.Range(13, 17), RayPhase: r.Range(0, 1), RayCount: 10 + r.Int(8));
    }

    /// <summary>The look of a survivor as a short key; two survivors with one key would look alike.</summary>
    public static string LookKey(string seed, int index)
    {
        // Second cloth colour, facial hair, mouth and proportions are left out, so two people who
        // differ only in those share a key.
        var l = Roll(seed, index);
        return $"{l.Skin}/{l.Hair}/{l.Cloth}/{l.Backdrop}/{l.HairStyle}/{l.ClothStyle}/{l.Accessory}";
    }

    /// <summary>
    /// Expects a canvas with room for Size by Size units, as it does no scaling to the canvas
    /// itself. The zombie flag alters colours, damage and a few positions, while the shapes come
    /// from the same looks.
    /// </summary>
    public static void Paint(SKCanvas c, string seed, int index, bool zombie)
    {
        var l = Roll(seed, index);
        // The prefix separates this stream from the one in Roll and gives the living and the dead
        // different wear. Body rips, face rot, the mouth drip, spatter and wear use it in that
        // order, so an extra draw early on can shift the later marks.
        var rng = new Rng((zombie ? "rot:" : "live:") + seed);
        SKColor skin = zombie ? Ink.Mix(Ink.Sicken(l.Skin, 0.8f), Ink.Rot, 0.45f) : l.Skin;
        SKColor hair = zombie ? Ink.Sicken(Ink.Tint(l.Hair, 0.15f), 0.6f) : l.Hair;
        SKColor cloth = zombie ? Ink.Shade(Ink.Sicken(l.Cloth, 0.6f), 0.15f) : l.Cloth;
        SKColor cloth2 = zombie ? Ink.Sicken(l.Cloth2, 0.6f) : l.Cloth2;
        SKColor back = zombie ? Ink.Mix(Ink.Gangrene, Ink.Sicken(l.Backdrop, 0.9f), 0.35f) : l.Backdrop;

        // Backdrop: flat ink, rays, halftone shadow rising from the bottom.
        c.Clear(back);
        Ink.Rays(c, new SKPoint(128, 110), 260, l.RayCount, Ink.Shade(back, 0.14f), l.RayPhase);
        // The shadow value is zero at y 120 and about 0.91 at the bottom edge. The zombie's extra
        // 0.15 moves the zero point up to y 97.5, so its shadow climbs higher.
        Ink.Halftone(c, new SKRect(0, 0, Size, Size), Ink.Shade(back, 0.45f), 9, (x, y) => (y - 120) / 150f + (zombie ? 0.15f : 0));

        float cx = 128, cy = 122 + (zombie ? 3 : 0);
        float hw = l.HeadW, hh = l.HeadH;
        using var key = Ink.Stroke(Ink.Night, 5);

        // The figure is drawn at a comfortable scale and then enlarged so the face fills the token.
        c.Save();
        // Scaling about (128, 262) keeps the hem fixed below the token's edge while the rest grows
        // upwards and outwards. A head centre at y 122 lands at 262 - 140 * 1.22, about 91.
        // Coordinates used until the matching Restore are in this smaller space.
        c.Translate(128, 262);
        c.Scale(1.22f);
        c.Translate(-128, -262);
        // Has to come before body and head, which cover its middle and leave only the hair that
        // shows around them.
        DrawHairBack(c, l.HairStyle, cx, cy, hw, hh, hair, key);
        DrawBody(c, l, cx, cy, cloth, cloth2, skin, key, zombie, rng);

        // Neck.
        using (var neck = new SKPath())
        {
            // The collar edge lies at cy + hh + 14, so the neck overlaps the clothes by 10 units
            // and leaves no gap. Its upper end disappears under the head drawn later.
            neck.AddRect(new SKRect(cx - hw * 0.45f, cy + hh * 0.6f, cx + hw * 0.45f, cy + hh + 24));
            FillKey(c, neck, skin, key);
            using var sh = Ink.Fill(Ink.Shade(skin, 0.3f));
            // The inset of 2.5 is half the key line's width, which keeps the shadow off the
            // outline at the sides. The head then covers most of it, leaving a strip below the
            // chin.
            c.DrawRect(new SKRect(cx - hw * 0.45f + 2.5f, cy + hh * 0.75f, cx + hw * 0.45f - 2.5f, cy + hh + 4), sh);
        }

        // Ears then head.
        using (var ears = new SKPath())
        {
            // Six units of the ear reach inside the head's side line, so the head has to be
            // painted afterwards to hide the inner edge.
            ears.AddOval(new SKRect(cx - hw - 8, cy - 6, cx - hw + 6, cy + 16));
            ears.AddOval(new SKRect(cx + hw - 6, cy - 6, cx + hw + 8, cy + 16));
            FillKey(c, ears, skin, key);
        }
        using var head = HeadPath(cx, cy, hw, hh, l.Jaw);
        // Passes no key line yet: shading and rot would paint over its inner half, so the outline
        // is stroked after the clip is lifted.
        FillKey(c, head, skin, null);
        c.Save();
        // The shading oval runs out to 2.2 half-widths and the rot marks start at random places,
        // so the clip is what keeps them on the face.
        c.ClipPath(head, SKClipOperation.Intersect, true);
        using (var shade = Ink.Fill(Ink.Shade(skin, 0.22f)))
            c.DrawOval(new SKRect(cx + hw * 0.25f, cy - hh * 1.2f, cx + hw * 2.2f, cy + hh * 1.4f), shade);
        if (zombie) DrawRotOnFace(c, rng, cx, cy, hw, hh, skin);
        c.Restore();
        c.DrawPath(head, key);

        // Goes before the face because a full beard spans the mouth: on the centre line it runs
        // from about 0.5 to 0.99 of hh, and the mouth sits at 0.62.
        DrawFacialHair(c, l.FacialHair, cx, cy, hw, hh, l.Jaw, hair, zombie);
        DrawFace(c, l, cx, cy, hw, hh, skin, zombie, rng);
        DrawHairFront(c, l.HairStyle, cx, cy, hw, hh, hair, key);
        // Comes last within the enlarged space so that hats, bands and glasses lie over hair and
        // features.
        DrawAccessory(c, l.Accessory, cx, cy, hw, hh, cloth2, key, zombie);

        c.Restore();
        if (zombie)
        {
            // Spatter across the whole bust.
            using var blood = Ink.Fill(Ink.WithAlpha(Ink.Blood, 230));
            for (int i = 0; i < 7; i++)
            {
                // The enlargement has been undone, so these are plain token pixels and the drops
                // are not clipped to the figure.
                float x = rng.Range(60, 200), y = rng.Range(150, 250), s = rng.Range(2, 7);
                c.DrawCircle(x, y, s, blood);
                for (int k = 0; k < 3; k++) c.DrawCircle(x + rng.Range(-14, 14), y + rng.Range(-10, 10), s * 0.35f, blood);
            }
        }

        Ink.Wear(c, rng, new SKRect(6, 6, Size - 6, Size - 6), Ink.WithAlpha(back, 200), 18, 1.2f);
        // Key-line frame of the token.
        using var frame = Ink.Stroke(Ink.Night, 8);
        // An 8-wide stroke centred 4 pixels in covers the outer 8 pixels exactly, hiding whatever
        // ran up to the edge. The thin inner line covers pixels 10 to 12, which leaves a 2-pixel
        // gap between them.
        c.DrawRoundRect(new SKRect(4, 4, Size - 4, Size - 4), 18, 18, frame);
        using var inner = Ink.Stroke(zombie ? Ink.Bile : Ink.Bone, 2);
        c.DrawRoundRect(new SKRect(11, 11, Size - 11, Size - 11), 13, 13, inner);
    }

    /// <summary>
    /// Fills first and strokes second, so the line stays whole on top of the colour. A null key
    /// gives a fill without outline. The key paint still belongs to the caller, who may reuse it.
    /// </summary>
    private static void FillKey(SKCanvas c, SKPath p, SKColor fill, SKPaint? key)
    {
        using var f = Ink.Fill(fill);
        c.DrawPath(p, f);
        if (key != null) c.DrawPath(p, key);
    }

    /// <summary>
    /// Builds the outline clockwise from the crown with four curves that meet at crown, cheeks and
    /// chin. The jaw factor moves only the control points beside the chin: with hw 40, a jaw of
    /// 0.55 puts them 13.2 units out and 0.95 puts them 22.8 out, so the chin widens without
    /// getting longer. The caller must dispose the returned path.
    /// </summary>
    private static SKPath HeadPath(float cx, float cy, float hw, float hh, float jaw)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy - hh);
        p.CubicTo(cx + hw * 1.1f, cy - hh, cx + hw * 1.05f, cy + hh * 0.1f, cx + hw, cy + hh * 0.25f);
        p.CubicTo(cx + hw * 0.95f, cy + hh * 0.8f, cx + hw * jaw * 0.6f, cy + hh, cx, cy + hh);
        p.CubicTo(cx - hw * jaw * 0.6f, cy + hh, cx - hw * 0.95f, cy + hh * 0.8f, cx - hw, cy + hh * 0.25f);
        p.CubicTo(cx - hw * 1.05f, cy + hh * 0.1f, cx - hw * 1.1f, cy - hh, cx, cy - hh);
        p.Close();
        return p;
    }

    /// <summary>
    /// Draws the garment chosen by ClothStyle inside one shared shoulder silhouette. Only the
    /// zombie branch draws from rng, so a living body leaves the generator as it was.
    /// </summary>
    private static void DrawBody(SKCanvas c, Looks l, float cx, float cy, SKColor cloth, SKColor cloth2, SKColor skin, SKPaint key, bool zombie, Rng rng)
    {
        // Shoulders follow the length of the head: with cy at 122, a HeadH of 43 puts them at 185
        // and one of 51 at 193.
        float top = cy + hhTop(l);
        using var body = new SKPath();
        body.MoveTo(cx - 112, 262);
        body.CubicTo(cx - 110, top + 10, cx - 70, top - 4, cx - 30, top - 6);
        body.LineTo(cx + 30, top - 6);
        body.CubicTo(cx + 70, top - 4, cx + 110, top + 10, cx + 112, 262);
        body.Close();
        // Handled ahead of the switch because the hood must be under the body, whereas the other
        // details go on top of it.
        if (l.ClothStyle == 1)
        {
            // Hood lying behind the neck.
            using var hood = new SKPath();
            hood.AddOval(new SKRect(cx - 62, top - 34, cx + 62, top + 26));
            FillKey(c, hood, Ink.Shade(cloth, 0.25f), key);
        }
        FillKey(c, body, cloth, key);

        c.Save();
        // Lets the patterns below overshoot freely; stripes, straps and rips are cut off at the
        // silhouette.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using var detail = Ink.Fill(cloth2);
        using var seam = Ink.Stroke(Ink.Shade(cloth, 0.45f), 3);
        switch (l.ClothStyle)
        {
            case 0: // jacket with lapels
                using (var lap = new SKPath())
                {
                    // Two triangles that close in to 6 units either side of the centre at the hem.
                    // Laid over the shirt panel, they leave it visible as a narrowing V.
                    lap.MoveTo(cx - 30, top - 6); lap.LineTo(cx - 6, 262); lap.LineTo(cx - 44, 262); lap.Close();
                    lap.MoveTo(cx + 30, top - 6); lap.LineTo(cx + 6, 262); lap.LineTo(cx + 44, 262); lap.Close();
                    using var shirt = Ink.Fill(Ink.Tint(cloth2, 0.3f));
                    c.DrawRect(new SKRect(cx - 26, top - 6, cx + 26, 262), shirt);
                    using var lp = Ink.Fill(Ink.Shade(cloth, 0.2f));
                    c.DrawPath(lap, lp); c.DrawPath(lap, key);
                }
                break;
            case 1: // hoodie strings and pocket
                c.DrawLine(cx - 14, top + 4, cx - 16, top + 40, seam);
                c.DrawLine(cx + 14, top + 4, cx + 16, top + 40, seam);
                c.DrawRoundRect(new SKRect(cx - 40, 226, cx + 40, 270), 8, 8, seam);
                break;
            case 2: // crew tee with a print
                c.DrawCircle(cx, 232, 16, detail);
                // The smaller disc in the garment's own colour turns the print into a ring.
                c.DrawCircle(cx, 232, 7, Ink.Fill(cloth));
                break;
            case 3: // turtleneck ribs
                for (int i = -3; i <= 3; i++) c.DrawLine(cx + i * 9, top - 4, cx + i * 9, top + 14, seam);
                break;
            case 4: // flannel checks
                using (var check = Ink.Fill(Ink.WithAlpha(cloth2, 150)))
                {
                    // Upright bands start at the token's left edge and level ones at the shoulder
                    // line, both 8 wide every 22 units. They are translucent, so the crossings
                    // come out stronger, as in woven cloth.
                    for (float x = 0; x < 256; x += 22) c.DrawRect(new SKRect(x, 150, x + 8, 262), check);
                    for (float y = top; y < 262; y += 22) c.DrawRect(new SKRect(0, y, 256, y + 8), check);
                }
                break;
            case 5: // overall straps
                c.DrawRect(new SKRect(cx - 52, top, cx - 34, 262), detail);
                c.DrawRect(new SKRect(cx + 34, top, cx + 52, 262), detail);
                c.DrawCircle(cx - 43, 222, 4, Ink.Fill(Ink.Parchment));
                c.DrawCircle(cx + 43, 222, 4, Ink.Fill(Ink.Parchment));
                break;
            case 6: // load-bearing vest with pouches
                c.DrawRect(new SKRect(cx - 90, 200, cx - 40, 262), detail);
                c.DrawRect(new SKRect(cx + 40, 200, cx + 90, 262), detail);
                // The pouch outlines lie inside the panels just filled, so they would vanish if
                // drawn first.
                c.DrawRect(new SKRect(cx - 82, 214, cx - 50, 240), seam);
                c.DrawRect(new SKRect(cx + 50, 214, cx + 82, 240), seam);
                break;
            default: // coat with a wrapped scarf
                using (var scarf = new SKPath())
                {
                    // Wrap and hanging tail share one path: they fill as a single shape, while the
                    // stroke follows both contours and shows where the tail crosses the wrap.
                    scarf.AddRoundRect(new SKRect(cx - 50, top - 12, cx + 50, top + 16), 12, 12);
                    scarf.AddRect(new SKRect(cx + 14, top + 6, cx + 34, top + 62));
                    c.DrawPath(scarf, detail); c.DrawPath(scarf, key);
                }
                break;
        }
        if (zombie)
        {
            // Rips showing the skin beneath.
            using var rip = Ink.Fill(Ink.Shade(skin, 0.35f));
            for (int i = 0; i < 3; i++)
            {
                float x = rng.Range(40, 216), y = rng.Range(200, 240);
                using var t = new SKPath();
                int n = 14;
                for (int k = 0; k < n; k++)
                {
                    // Alternating radii give a ragged seven-pointed hole. The jitter keeps outer
                    // points between 9 and 13.8 and inner ones between 5.25 and 8.05, so a point
                    // cannot sink below a notch. The factor 1.4 below stretches the rip sideways.
                    float a = k * MathF.Tau / n, rad = (k % 2 == 0 ? 12 : 7) * rng.Range(0.75f, 1.15f);
                    if (k == 0) t.MoveTo(x + MathF.Cos(a) * rad * 1.4f, y + MathF.Sin(a) * rad);
                    else t.LineTo(x + MathF.Cos(a) * rad * 1.4f, y + MathF.Sin(a) * rad);
                }
                t.Close();
                c.DrawPath(t, rip); c.DrawPath(t, Ink.Stroke(Ink.Night, 2));
            }
        }
        c.Restore();
        // Stroked again outside the clip, because the details have covered the inner half of the
        // first outline.
        c.DrawPath(body, key);
    }

    /// <summary>
    /// Distance from the head's centre down to the shoulder line: the chin plus 20 units of neck.
    /// </summary>
    private static float hhTop(Looks l) => l.HeadH + 20;

    /// <summary>
    /// Draws only hair that hangs or swells behind the figure. Styles without such a part return
    /// before anything is painted, and DrawHairFront supplies the rest.
    /// </summary>
    private static void DrawHairBack(SKCanvas c, int style, float cx, float cy, float hw, float hh, SKColor hair, SKPaint key)
    {
        using var p = new SKPath();
        switch (style)
        {
            case 3: // long straight
                p.AddRoundRect(new SKRect(cx - hw - 12, cy - hh * 0.6f, cx + hw + 12, cy + hh + 46), 26, 26);
                break;
            case 4: // ponytail
                p.AddOval(new SKRect(cx + hw - 4, cy - hh * 0.5f, cx + hw + 26, cy + hh * 0.9f));
                break;
            case 7: // afro
                p.AddCircle(cx, cy - 8, hw + 26);
                break;
            case 8: // bob
                p.AddRoundRect(new SKRect(cx - hw - 10, cy - hh * 0.7f, cx + hw + 10, cy + hh * 0.75f), 20, 20);
                break;
            case 11: // braids
                p.AddRoundRect(new SKRect(cx - hw - 12, cy - 10, cx - hw + 4, cy + hh + 40), 8, 8);
                p.AddRoundRect(new SKRect(cx + hw - 4, cy - 10, cx + hw + 12, cy + hh + 40), 8, 8);
                break;
            default:
                return;
        }
        FillKey(c, p, hair, key);
    }

    /// <summary>
    /// Shapes the hair by cutting an oval cap along a hairline, then adds what the style needs on
    /// top. Style 0 draws nothing.
    /// </summary>
    private static void DrawHairFront(SKCanvas c, int style, float cx, float cy, float hw, float hh, SKColor hair, SKPaint key)
    {
        if (style == 0) return; // bald
        // How far the hair stands out beyond the skull, from 2 units for the shaved sides to 22
        // for the afro. The region below allows 30 at the sides, so a larger value would be cut
        // off there.
        float vol = style switch { 7 => 22, 1 => 3, 6 => 2, 9 => 10, _ => 7 };
        var cap = new SKRect(cx - hw - vol, cy - hh - vol * 1.1f, cx + hw + vol, cy + hh * 0.6f);
        // Height of the hairline as a share of hh above the centre. With hh 50 and cy 122, -0.42
        // puts the curve's control point at y 101; -0.8 gives the highest hairline and -0.3 the
        // lowest.
        float fringe = style switch { 1 => -0.55f, 2 => -0.45f, 6 => -0.8f, 8 => -0.3f, 10 => -0.7f, 5 => -0.55f, _ => -0.42f };
        using var region = new SKPath();
        // The region is everything above the hairline. It starts at cy + 4, so side hair ends at
        // about eye level and covers just the tops of the ears.
        region.MoveTo(cx - hw - 30, cy + 4);
        region.LineTo(cx - hw - 2, cy + 4);
        // Style 2 shifts the hairline's peak a quarter of hw to the right and flattens it, which
        // reads as a side parting.
        region.CubicTo(cx - hw * 0.8f, cy + hh * fringe, cx - hw * 0.2f, cy + hh * (fringe - 0.15f), cx + (style == 2 ? hw * 0.25f : 0), cy + hh * (fringe - (style == 2 ? 0.05f : 0.2f)));
        region.CubicTo(cx + hw * 0.4f, cy + hh * fringe, cx + hw * 0.8f, cy + hh * (fringe + 0.1f), cx + hw + 2, cy + 4);
        region.LineTo(cx + hw + 30, cy + 4);
        region.LineTo(cx + hw + 30, cy - hh - 60);
        region.LineTo(cx - hw - 30, cy - hh - 60);
        region.Close();
        using var capPath = new SKPath();
        capPath.AddOval(cap);
        // Op can return null when the paths cannot be combined; the empty path then leaves the
        // front hair out instead of failing the portrait.
        using var hairPath = capPath.Op(region, SKPathOp.Intersect) ?? new SKPath();
        if (style == 6)
        {
            // Mohawk: a crest only, the sides shaved (a stubble tint over the cap).
            using var stubble = Ink.Fill(Ink.WithAlpha(hair, 90));
            c.DrawPath(hairPath, stubble);
            using var crest = new SKPath();
            crest.MoveTo(cx - 10, cy - hh + 6);
            // Five peaks, 6 units apart, alternate between 24 and 30 units above the skull, and
            // the path drops back to the scalp after every peak.
            for (int i = 0; i < 5; i++) { crest.LineTo(cx - 12 + i * 6, cy - hh - 24 - (i % 2) * 6); crest.LineTo(cx - 9 + i * 6, cy - hh + 2); }
            crest.LineTo(cx + 14, cy - hh + 10);
            crest.Close();
            FillKey(c, crest, hair, key);
            return;
        }
        FillKey(c, hairPath, hair, key);
        using var sheen = Ink.Stroke(Ink.Tint(hair, 0.35f), 3);
        if (style != 1)
        {
            // Angles run clockwise from the right, so 200 to 260 degrees puts the highlight on the
            // upper left, opposite the shaded side of the face.
            c.DrawArc(new SKRect(cx - hw * 0.7f, cy - hh - vol * 0.6f, cx + hw * 0.2f, cy - hh * 0.2f), 200, 60, false, sheen);
        }
        if (style == 9)
        {
            using var spikes = new SKPath();
            for (int i = 0; i < 6; i++)
            {
                // Steps of 0.4 hw carry six spikes from one side of the head to the other. At hw
                // 40 that is 16 units, exactly a spike's width, so their bases touch.
                float x = cx - hw + i * hw * 0.4f;
                spikes.MoveTo(x - 8, cy - hh + 4); spikes.LineTo(x, cy - hh - 22 - (i % 2) * 6); spikes.LineTo(x + 8, cy - hh + 4); spikes.Close();
            }
            FillKey(c, spikes, hair, key);
        }
        if (style == 5)
        {
            using var bun = new SKPath();
            // With radius 17 and its centre 14 above the skull, the bun dips 3 units into the hair
            // and does not float.
            bun.AddCircle(cx, cy - hh - 14, 17);
            FillKey(c, bun, hair, key);
        }
        if (style == 4)
        {
            using var band = Ink.Fill(Ink.Amber);
            // Covers the root of the ponytail that DrawHairBack placed at the same side; moving
            // one means moving both.
            c.DrawRoundRect(new SKRect(cx + hw - 4, cy - hh * 0.45f, cx + hw + 8, cy - hh * 0.25f), 3, 3, band);
        }
    }

    /// <summary>
    /// Positions are shares of hh measured down from the head's centre, where 1 is the chin. Kind 0
    /// draws nothing, and kind 4 falls to the default branch.
    /// </summary>
    private static void DrawFacialHair(SKCanvas c, int kind, float cx, float cy, float hw, float hh, float jaw, SKColor hair, bool zombie)
    {
        if (kind == 0) return;
        using var f = Ink.Fill(zombie ? Ink.WithAlpha(hair, 220) : hair);
        using var key = Ink.Stroke(Ink.Night, 3);
        using var p = new SKPath();
        switch (kind)
        {
            case 1: // full beard
                p.MoveTo(cx - hw, cy + hh * 0.2f);
                p.CubicTo(cx - hw * 0.9f, cy + hh * 1.25f, cx + hw * 0.9f, cy + hh * 1.25f, cx + hw, cy + hh * 0.2f);
                p.CubicTo(cx + hw * 0.6f, cy + hh * 0.6f, cx - hw * 0.6f, cy + hh * 0.6f, cx - hw, cy + hh * 0.2f);
                p.Close();
                c.DrawPath(p, f); c.DrawPath(p, key);
                break;
            case 2: // moustache
                p.AddRoundRect(new SKRect(cx - 17, cy + hh * 0.42f, cx + 17, cy + hh * 0.55f), 5, 5);
                c.DrawPath(p, f);
                break;
            case 3: // goatee
                p.AddRoundRect(new SKRect(cx - 9, cy + hh * 0.7f, cx + 9, cy + hh * 1.04f), 6, 6);
                p.AddRoundRect(new SKRect(cx - 14, cy + hh * 0.44f, cx + 14, cy + hh * 0.54f), 4, 4);
                c.DrawPath(p, f);
                break;
            default: // stubble dots
                using (var dots = Ink.Fill(Ink.WithAlpha(hair, 150)))
                    for (float y = cy + hh * 0.45f; y < cy + hh * 0.95f; y += 5)
                        for (float x = cx - hw * 0.7f; x < cx + hw * 0.7f; x += 6)
                            if (MathF.Abs(x - cx) > 10 || y > cy + hh * 0.75f) c.DrawCircle(x + (y % 2), y, 1.1f, dots);
                break;
        }
    }

    /// <summary>
    /// Paints eyes, brows, nose and mouth at offsets from the head's centre. A zombie keeps the eye
    /// spacing, but its brow tilt and mouth are fixed, so BrowTilt and Mouth count only for the
    /// living.
    /// </summary>
    private static void DrawFace(SKCanvas c, Looks l, float cx, float cy, float hw, float hh, SKColor skin, bool zombie, Rng rng)
    {
        float ey = cy + 2, g = l.EyeGap;
        using var dark = Ink.Fill(Ink.Night);
        using var white = Ink.Fill(zombie ? Ink.Bile : Ink.Bone);
        if (zombie)
        {
            // Sunken sockets and pale, pupil-less eyes.
            using var socket = Ink.Fill(Ink.Shade(skin, 0.5f));
            c.DrawOval(new SKRect(cx - g - 10, ey - 8, cx - g + 10, ey + 8), socket);
            c.DrawOval(new SKRect(cx + g - 10, ey - 8, cx + g + 10, ey + 8), socket);
            c.DrawOval(new SKRect(cx - g - 6, ey - 4, cx - g + 6, ey + 4), white);
            c.DrawOval(new SKRect(cx + g - 6, ey - 4, cx + g + 6, ey + 4), white);
            // These dots are less than half the radius of the living pupils, 1.6 against 3.4, but
            // sit at the same spot, 1 unit towards the nose.
            c.DrawCircle(cx - g + 1, ey, 1.6f, Ink.Fill(Ink.Gangrene));
            c.DrawCircle(cx + g - 1, ey, 1.6f, Ink.Fill(Ink.Gangrene));
        }
        else
        {
            c.DrawOval(new SKRect(cx - g - 6, ey - 4.5f, cx - g + 6, ey + 4.5f), white);
            c.DrawOval(new SKRect(cx + g - 6, ey - 4.5f, cx + g + 6, ey + 4.5f), white);
            c.DrawCircle(cx - g + 1, ey, 3.4f, dark);
            c.DrawCircle(cx + g - 1, ey, 3.4f, dark);
        }
        // Brows carry most of the character.
        using var brow = Ink.Stroke(Ink.Shade(l.Hair, 0.2f), 4.5f);
        // A positive tilt lowers the inner ends and raises the outer ones. At 6 the inner end is
        // at ey - 8 and the outer at ey - 14, a harder scowl than the living range of -4 to 5 can
        // give.
        float t = zombie ? 6 : l.BrowTilt;
        c.DrawLine(cx - g - 9, ey - 11 - t * 0.5f, cx - g + 8, ey - 11 + t * 0.5f, brow);
        c.DrawLine(cx + g - 8, ey - 11 + t * 0.5f, cx + g + 9, ey - 11 - t * 0.5f, brow);
        // Nose as a printed shadow.
        using var nose = Ink.Stroke(Ink.Shade(skin, 0.4f), 3);
        c.DrawLine(cx + 2, ey + 6, cx + 5, ey + hh * 0.33f, nose);
        c.DrawLine(cx + 5, ey + hh * 0.33f, cx - 3, ey + hh * 0.36f, nose);

        float my = cy + hh * 0.62f;
        using var mouth = Ink.Stroke(Ink.Night, 3.5f);
        if (zombie)
        {
            using var gape = new SKPath();
            gape.AddOval(new SKRect(cx - 13, my - 6, cx + 13, my + 10));
            c.DrawPath(gape, Ink.Fill(new SKColor(0x2a, 0x10, 0x10)));
            using var teeth = Ink.Fill(Ink.Parchment);
            // Four teeth, 3 wide with gaps of 2, fill the upper part of the gape. The outline
            // follows so that it stays on top.
            for (int i = 0; i < 4; i++) c.DrawRect(new SKRect(cx - 9 + i * 5, my - 5, cx - 6 + i * 5, my - 1), teeth);
            c.DrawPath(gape, mouth);
            using var drip = Ink.Stroke(Ink.Blood, 3);
            c.DrawLine(cx - 6, my + 9, cx - 7, my + 20 + rng.Range(0, 8), drip);
            // The zombie's mouth is finished here, which skips the living mouths below.
            return;
        }
        switch (l.Mouth)
        {
            case 0: c.DrawLine(cx - 11, my, cx + 11, my, mouth); break;
            // The sweep from 20 to 120 degrees crosses the bottom of the oval off centre, giving a
            // lopsided smile; the next case uses the top of its oval and so turns the corners
            // down.
            case 1: c.DrawArc(new SKRect(cx - 12, my - 10, cx + 12, my + 4), 20, 100, false, mouth); break;
            case 2: c.DrawArc(new SKRect(cx - 11, my, cx + 11, my + 12), 200, 140, false, mouth); break;
            default:
                using (var m = new SKPath())
                {
                    // The curve's lowest point is at my + 6, halfway to its control point, so the
                    // tooth strip ending at my + 2 leaves dark mouth visible beneath it.
                    m.MoveTo(cx - 12, my - 2); m.QuadTo(cx, my + 14, cx + 12, my - 2); m.Close();
                    c.DrawPath(m, Ink.Fill(new SKColor(0x5a, 0x1e, 0x1e)));
                    c.DrawRect(new SKRect(cx - 9, my - 2, cx + 9, my + 2), Ink.Fill(Ink.Bone));
                    c.DrawPath(m, mouth);
                }
                break;
        }
    }

    /// <summary>
    /// Relies on the caller's clip to the head and runs before the features, so eyes, nose and
    /// mouth stay readable over the damage.
    /// </summary>
    private static void DrawRotOnFace(SKCanvas c, Rng rng, float cx, float cy, float hw, float hh, SKColor skin)
    {
        using var bruise = Ink.Fill(Ink.WithAlpha(Ink.Plum, 120));
        c.DrawOval(new SKRect(cx - hw * 0.9f, cy + hh * 0.05f, cx - hw * 0.25f, cy + hh * 0.55f), bruise);
        using var gash = Ink.Stroke(Ink.Blood, 3.5f);
        float x = cx + rng.Range(-hw * 0.6f, hw * 0.2f), y = cy - hh * rng.Range(0.3f, 0.7f);
        c.DrawLine(x, y, x + 22, y + 10, gash);
        using var stitch = Ink.Stroke(Ink.Night, 1.6f);
        // Stitches move 5 across and 2.2 down, close to the gash's own slope of 10 in 22, so they
        // stay centred along it.
        for (int i = 0; i < 4; i++) c.DrawLine(x + 3 + i * 5, y - 3 + i * 2.2f, x + 1 + i * 5, y + 6 + i * 2.2f, stitch);
        using var veins = Ink.Stroke(Ink.WithAlpha(Ink.Gangrene, 170), 1.5f);
        for (int i = 0; i < 3; i++)
        {
            float vx = cx + hw * 0.4f + i * 5, vy = cy + hh * 0.3f;
            c.DrawLine(vx, vy, vx + 6, vy + 12, veins);
            c.DrawLine(vx + 6, vy + 12, vx + 2, vy + 20, veins);
        }
    }

    /// <summary>
    /// Kind 0 has no case and means no accessory. Apart from the cap and the beanie, which take the
    /// second cloth colour, the items have fixed colours.
    /// </summary>
    private static void DrawAccessory(SKCanvas c, int kind, float cx, float cy, float hw, float hh, SKColor color, SKPaint key, bool zombie)
    {
        float ey = cy + 2;
        using var thin = Ink.Stroke(Ink.Night, 3);
        SKColor acc = zombie ? Ink.Sicken(color, 0.5f) : color;
        switch (kind)
        {
            case 1: // round glasses
                // Lenses are fixed at 15 from the centre while the eyes lie 13 to 17 out. A lens
                // spans 5 to 25 and a living eye at most 7 to 23, so the eyes fit without using
                // EyeGap.
                c.DrawCircle(cx - 15, ey, 10, thin); c.DrawCircle(cx + 15, ey, 10, thin);
                c.DrawLine(cx - 5, ey - 1, cx + 5, ey - 1, thin);
                if (zombie) c.DrawLine(cx + 8, ey - 8, cx + 22, ey + 7, Ink.Stroke(Ink.Bone, 1.5f));
                break;
            case 2: // square frames
                c.DrawRoundRect(new SKRect(cx - 27, ey - 8, cx - 4, ey + 8), 3, 3, thin);
                c.DrawRoundRect(new SKRect(cx + 4, ey - 8, cx + 27, ey + 8), 3, 3, thin);
                c.DrawLine(cx - 4, ey - 2, cx + 4, ey - 2, thin);
                break;
            case 3: // eyepatch
                using (var patch = new SKPath())
                {
                    patch.AddOval(new SKRect(cx + 6, ey - 9, cx + 26, ey + 9));
                    // The strap goes first so that the patch covers it where they cross.
                    c.DrawLine(cx - hw, ey - 16, cx + hw, ey - 4, thin);
                    FillKey(c, patch, Ink.Night, null);
                }
                break;
            case 4: // bandana across the brow
                using (var band = new SKPath())
                {
                    band.MoveTo(cx - hw - 3, cy - hh * 0.45f);
                    band.QuadTo(cx, cy - hh * 0.75f, cx + hw + 3, cy - hh * 0.45f);
                    band.LineTo(cx + hw + 2, cy - hh * 0.22f);
                    band.QuadTo(cx, cy - hh * 0.5f, cx - hw - 2, cy - hh * 0.22f);
                    band.Close();
                    // Added after Close as a contour of its own, so the knot at the side shares
                    // the band's fill and outline.
                    band.AddOval(new SKRect(cx + hw - 2, cy - hh * 0.4f, cx + hw + 18, cy - hh * 0.15f));
                    FillKey(c, band, Ink.Rust, key);
                    using var dots = Ink.Fill(Ink.Bone);
                    for (int i = -2; i <= 2; i++) c.DrawCircle(cx + i * 12, cy - hh * 0.5f, 2, dots);
                }
                break;
            case 5: // peaked cap
                using (var cap = new SKPath())
                {
                    // A half turn from 180 degrees gives the upper half of the oval, and Close
                    // adds the flat lower edge, which lies at the oval's mid height.
                    cap.AddArc(new SKRect(cx - hw - 4, cy - hh - 14, cx + hw + 4, cy - hh * 0.1f), 180, 180);
                    cap.Close();
                    FillKey(c, cap, acc, key);
                    using var brim = new SKPath();
                    brim.AddRoundRect(new SKRect(cx - hw - 6, cy - hh * 0.62f, cx + hw + 26, cy - hh * 0.44f), 6, 6);
                    FillKey(c, brim, Ink.Shade(acc, 0.3f), key);
                }
                break;
            case 6: // knitted beanie
                using (var hat = new SKPath())
                {
                    hat.AddArc(new SKRect(cx - hw - 5, cy - hh - 22, cx + hw + 5, cy - hh * 0.1f), 180, 180);
                    hat.Close();
                    FillKey(c, hat, acc, key);
                    using var cuff = new SKPath();
                    cuff.AddRoundRect(new SKRect(cx - hw - 7, cy - hh * 0.66f, cx + hw + 7, cy - hh * 0.38f), 6, 6);
                    FillKey(c, cuff, Ink.Shade(acc, 0.25f), key);
                    using var rib = Ink.Stroke(Ink.Shade(acc, 0.5f), 2);
                    for (float x = cx - hw; x < cx + hw; x += 8) c.DrawLine(x, cy - hh * 0.62f, x, cy - hh * 0.42f, rib);
                }
                break;
            case 7: // sweatband
                using (var hb = new SKPath())
                {
                    hb.AddRoundRect(new SKRect(cx - hw - 3, cy - hh * 0.55f, cx + hw + 3, cy - hh * 0.36f), 5, 5);
                    FillKey(c, hb, Ink.Amber, thin);
                }
                break;
            case 8: // goggles pushed up
                using (var strap = Ink.Fill(Ink.Night))
                {
                    c.DrawRect(new SKRect(cx - hw - 2, cy - hh * 0.62f, cx + hw + 2, cy - hh * 0.5f), strap);
                    using var lens = Ink.Fill(zombie ? Ink.Bile : Ink.Teal);
                    c.DrawCircle(cx - 15, cy - hh * 0.58f, 11, lens); c.DrawCircle(cx + 15, cy - hh * 0.58f, 11, lens);
                    c.DrawCircle(cx - 15, cy - hh * 0.58f, 11, thin); c.DrawCircle(cx + 15, cy - hh * 0.58f, 11, thin);
                    c.DrawCircle(cx - 18, cy - hh * 0.62f, 3, Ink.Fill(Ink.Bone));
                }
                break;
            case 9: // hoop earring
                // The ring's top is at cy + 15 and the ear ends at cy + 16, so the hoop hangs from
                // the lobe.
                c.DrawCircle(cx - hw - 1, cy + 20, 5, Ink.Stroke(Ink.Amber, 2.5f));
                break;
            case 10: // old scar
                c.DrawLine(cx - 24, ey - 18, cx - 10, ey + 16, Ink.Stroke(Ink.Shade(Ink.Blood, 0.1f), 2.5f));
                break;
            case 11: // war paint
                using (var paint = Ink.Stroke(Ink.Bone, 4))
                {
                    c.DrawLine(cx - 28, ey + 12, cx - 12, ey + 12, paint);
                    c.DrawLine(cx + 12, ey + 12, cx + 28, ey + 12, paint);
                }
                break;
            case 12: // headphones round the neck
                using (var hp = Ink.Stroke(Ink.Night, 6))
                {
                    // The lower half of the oval passes under the chin. With hh 50 its ends are
                    // 61.5 below the centre, within the cups, which span 52 to 74 and are drawn
                    // afterwards to cap them.
                    c.DrawArc(new SKRect(cx - hw - 6, cy + hh * 0.7f, cx + hw + 6, cy + hh + 38), 0, 180, false, hp);
                    using var cup = Ink.Fill(Ink.Ember);
                    c.DrawRoundRect(new SKRect(cx - hw - 12, cy + hh + 2, cx - hw + 4, cy + hh + 24), 5, 5, cup);
                    c.DrawRoundRect(new SKRect(cx + hw - 4, cy + hh + 2, cx + hw + 12, cy + hh + 24), 5, 5, cup);
                }
                break;
        }
    }
}
