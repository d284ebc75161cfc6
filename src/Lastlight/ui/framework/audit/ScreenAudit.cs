using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Checks a screen the way a careful reviewer would look at it, at every window shape the app must
/// work at: no text needs more room than its box (unless it ends in "…" on purpose), every enabled
/// control takes the pointer at its centre, nothing is drawn outside the window, every control is at
/// least <see cref="MinTargetSize"/> canvas units on a side, and every text stands out from what is
/// drawn behind it by at least <see cref="MinContrast"/>:1. It reads the built meshes, so what it
/// judges is what the window draws.
///
/// <code>
/// ScreenAudit.AssertAllShapes(ui);                      // throws, listing every finding with its node's path
/// var findings = ScreenAudit.RunAllShapes(ui);         // or look at them yourself
/// ScreenAudit.Exempt(panel, "slides in from the right edge", AuditRule.OffCanvas);
/// </code>
///
/// Controls behind a full-window shade (a dialog's) are covered on purpose and not reported; texts of
/// disabled controls need no contrast (they are meant to look switched off); a text with an outline
/// is judged against its outline. A picture's see-through parts (read from its PNG file) show what lies below;
/// its colours count only when asked (<c>pictureColours</c>), otherwise its tint stands for them.
/// </summary>
public static class ScreenAudit
{
    public const float MinTargetSize = 40f;
    public const double MinContrast = 4.5;

    /// <summary>Window pixels by which a graphic may stray past the window's edge (rounding, pixel snapping).</summary>
    private const float EdgeTolerance = 1f;
    /// <summary>Canvas units a text's lines may exceed its box by (rounding of glyph metrics).</summary>
    private const float TextTolerance = 0.5f;

    /// <summary>What the window shows where nothing is drawn.</summary>
    public static Color Backdrop { get; set; } = Theme.Night;

    /// <summary>Marks <paramref name="node"/> and what is inside it as breaking <paramref name="rules"/> on purpose.</summary>
    public static AuditExemption Exempt(Node node, string reason, params AuditRule[] rules)
    {
        var e = node.GetComponent<AuditExemption>() ?? node.AddComponent<AuditExemption>();
        e.Rules = e.Rules.Concat(rules).Distinct().ToArray();
        e.Reason = e.Reason.Length == 0 ? reason : e.Reason + "; " + reason;
        return e;
    }

    /// <summary>
    /// Audits at each of <see cref="WindowShape.All"/> in turn and puts the window size back. After each
    /// resize <paramref name="frame"/> runs (one UI frame when not given) so that the screen lays itself out.
    /// </summary>
    public static IReadOnlyList<AuditFinding> RunAllShapes(UiRoot ui, Action? frame = null, IEnumerable<WindowShape>? shapes = null,
        bool pictureColours = false)
    {
        frame ??= ui.Update;
        var size = ui.ScreenSize;
        var findings = new List<AuditFinding>();
        try
        {
            foreach (var shape in shapes ?? WindowShape.All)
            {
                ui.SetScreenSize(shape.Width, shape.Height);
                frame();
                findings.AddRange(Run(ui, shape.Name, pictureColours));
            }
        }
        finally
        {
            ui.SetScreenSize((int)size.X, (int)size.Y);
            frame();
        }
        return findings;
    }

    /// <summary>Throws <see cref="ScreenAuditException"/> listing every finding at every shape; <paramref name="what"/> names the screen state.</summary>
    public static void AssertAllShapes(UiRoot ui, string? what = null, Action? frame = null, bool pictureColours = false)
    {
        var findings = RunAllShapes(ui, frame, pictureColours: pictureColours);
        if (findings.Count > 0) throw new ScreenAuditException(what, findings);
    }

    /// <summary>Throws <see cref="ScreenAuditException"/> listing every finding at the window's current size.</summary>
    public static void Assert(UiRoot ui, string? what = null, bool pictureColours = false)
    {
        var findings = Run(ui, pictureColours: pictureColours);
        if (findings.Count > 0) throw new ScreenAuditException(what, findings);
    }

    /// <summary>
    /// The findings at the window's current size (laid out as it stands; run a frame first after changes). A
    /// picture's see-through parts always let what is below show; with <paramref name="pictureColours"/> its
    /// pixels' colours count too (text over card art), otherwise its tint stands for its colour.
    /// </summary>
    public static IReadOnlyList<AuditFinding> Run(UiRoot ui, string? shape = null, bool pictureColours = false)
    {
        ui.LayoutNow();
        var scene = new Walk(ui, pictureColours);
        scene.Collect();
        shape ??= $"{ui.ScreenSize.X:0}x{ui.ScreenSize.Y:0}";
        var findings = new List<AuditFinding>();
        CheckTexts(scene, shape, findings);
        CheckControls(ui, scene, shape, findings);
        CheckEdges(ui, scene, shape, findings);
        return findings;
    }

    // ------------------------------------------------------------------ texts

    private static void CheckTexts(Walk scene, string shape, List<AuditFinding> findings)
    {
        for (int i = 0; i < scene.Drawn.Count; i++)
        {
            if (scene.Drawn[i].Graphic is not Text text || !IsShownText(text, scene.Drawn[i])) continue;
            var node = text.Node;
            var layout = text.Layout;
            var box = node.Rect;
            bool cutOnPurpose = text.Ellipsis && layout.Lines.Any(l => l.Ellipsis);
            bool tooWide = layout.Width > box.width + TextTolerance;
            bool tooTall = layout.Height > box.height + TextTolerance;
            bool cutSilently = !layout.Fits && !cutOnPurpose;
            if ((tooWide || tooTall || cutSilently) && !AuditExemption.Applies(node, AuditRule.TextOverflow))
                findings.Add(new(AuditRule.TextOverflow, shape, node.Path,
                    $"\"{Short(text.Value)}\" needs {layout.Width:0}x{layout.Height:0} but its box is {box.width:0}x{box.height:0}"
                    + (cutSilently && !tooWide && !tooTall ? " (lines cut off without an ellipsis)" : "")));

            if (InDisabledControl(node) || AuditExemption.Applies(node, AuditRule.LowContrast)) continue;
            var (ratio, fg, bg) = WorstContrast(scene, i, text);
            if (ratio < MinContrast)
                findings.Add(new(AuditRule.LowContrast, shape, node.Path,
                    $"\"{Short(text.Value)}\" has contrast {ratio:0.00}:1 (text {Hex(fg)} on {Hex(bg)}), needs {MinContrast}:1"));
        }
    }

    private static bool IsShownText(Text text, Walk.Item item) =>
        !string.IsNullOrWhiteSpace(text.Value) && text.Layout.Quads.Count > 0 && item.Alpha * text.Color.a * text.Tint.a > 0.05f
        && item.Clip.width > 0 && item.Clip.height > 0 && item.Clip.Overlaps(text.Node.ScreenBounds);

    /// <summary>Text on a switched-off control is meant to look faint.</summary>
    private static bool InDisabledControl(Node node)
    {
        for (var n = node; n is not null; n = n.Parent)
            foreach (var c in n.Components)
                if (c is Selectable s && s.IsActiveAndEnabled && !s.IsInteractable()) return true;
        return !FadeGroup.AllowsInteraction(node) && node.GetComponentInParent<Selectable>() is not null;
    }

    private static (double Ratio, Color Fg, Color Bg) WorstContrast(Walk scene, int index, Text text)
    {
        var item = scene.Drawn[index];
        var quads = text.Layout.Quads;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var q in quads) { min = Vector2.Min(min, q.Min); max = Vector2.Max(max, q.Max); }
        // the middle of the written part and its first and last glyph: a label half over a plate shows up
        var samples = new[] { (min + max) / 2, (quads[0].Min + quads[0].Max) / 2, (quads[^1].Min + quads[^1].Max) / 2 };
        var outline = text.Node.Components.OfType<Shadow>().FirstOrDefault(s => s.IsActiveAndEnabled && s.EffectColor.a >= 0.5f
                                                                                && s.EffectDistance.Length() >= 1f);
        var colours = quads.Select(q => (Color)q.Color).Distinct().ToList();
        (double Ratio, Color Fg, Color Bg) worst = (double.MaxValue, default, default);
        foreach (var local in samples)
        {
            var p = text.Node.LocalToScreen(local);
            if (!item.Clip.Contains(p)) continue;
            var bg = scene.ColourBehind(index, p);
            if (outline is not null) bg = Over(bg, outline.EffectColor * new Color(1, 1, 1, item.Alpha * text.Tint.a));
            foreach (var c in colours)
            {
                var fg = Over(bg, c * text.Tint * new Color(1, 1, 1, item.Alpha));
                var ratio = Contrast(fg, bg);
                if (ratio < worst.Ratio) worst = (ratio, fg, bg);
            }
        }
        return worst.Ratio == double.MaxValue ? (MinContrast, default, default) : worst;
    }

    /// <summary>The contrast ratio of two opaque colours, from 1 (the same) to 21 (black on white).</summary>
    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c)
    {
        static double Channel(float v)
        {
            double x = Math.Clamp(v, 0f, 1f);
            return x <= 0.03928 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4);
        }
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    internal static Color Over(Color below, Color above)
    {
        float a = Math.Clamp(above.a, 0f, 1f);
        return new Color(below.r + (above.r - below.r) * a, below.g + (above.g - below.g) * a, below.b + (above.b - below.b) * a, 1f);
    }

    // ------------------------------------------------------------------ controls

    private static void CheckControls(UiRoot ui, Walk scene, string shape, List<AuditFinding> findings)
    {
        var screen = new Rect(0, 0, ui.ScreenSize.X, ui.ScreenSize.Y);
        var shades = ModalShades(scene, screen);
        foreach (var (node, clip, order) in scene.Controls)
        {
            var bounds = node.ScreenBounds;
            var visible = Rect.Intersect(bounds, clip);
            // scrolled out of its list, or parked behind a mask: not on screen now, nothing to press
            if (visible.width <= 0 || visible.height <= 0) continue;

            var size = bounds.Size / ui.ScaleFactor;
            if ((size.X < MinTargetSize - 0.5f || size.Y < MinTargetSize - 0.5f) && !AuditExemption.Applies(node, AuditRule.SmallTarget))
                findings.Add(new(AuditRule.SmallTarget, shape, node.Path,
                    $"hit target is {size.X:0}x{size.Y:0} canvas units, needs {MinTargetSize:0}x{MinTargetSize:0}"));

            var p = node.LocalToScreen(node.Rect.Center);
            if (!visible.Contains(p)) p = visible.Center;
            if (!screen.Contains(p)) continue; // reported as off the window
            var hit = ui.Raycast(p);
            if (hit is not null && (hit.Node == node || hit.Node.IsChildOf(node))) continue;
            // behind a dialog: a shade over the whole window drawn after the control takes every press meant for it
            if (shades.Any(sh => sh.Order >= order && !sh.Node.IsChildOf(node))) continue;
            if (AuditExemption.Applies(node, AuditRule.Covered)) continue;
            findings.Add(new(AuditRule.Covered, shape, node.Path, hit is null
                ? $"nothing takes the pointer at its centre {p.X:0},{p.Y:0}"
                : $"covered by {hit.Node.Path} at its centre {p.X:0},{p.Y:0}"));
        }
    }

    /// <summary>The pointer-stopping graphics over the whole window, with their place in the drawing order: the shades
    /// that make a dialog (or an open drop-down list) modal.</summary>
    private static List<(Node Node, int Order)> ModalShades(Walk scene, Rect screen)
    {
        var shades = new List<(Node, int)>();
        for (int i = 0; i < scene.Drawn.Count; i++)
        {
            var g = scene.Drawn[i].Graphic;
            if (!g.RaycastTarget || scene.Drawn[i].Blocked) continue;
            var b = Rect.Intersect(g.Node.ScreenBounds, scene.Drawn[i].Clip);
            if (b.XMin <= screen.XMin + EdgeTolerance && b.YMin <= screen.YMin + EdgeTolerance
                && b.XMax >= screen.XMax - EdgeTolerance && b.YMax >= screen.YMax - EdgeTolerance)
                shades.Add((g.Node, i));
        }
        return shades;
    }

    // ------------------------------------------------------------------ edges

    private static void CheckEdges(UiRoot ui, Walk scene, string shape, List<AuditFinding> findings)
    {
        var screen = new Rect(-EdgeTolerance, -EdgeTolerance, ui.ScreenSize.X + 2 * EdgeTolerance, ui.ScreenSize.Y + 2 * EdgeTolerance);
        var reported = new List<Node>();
        foreach (var item in scene.Drawn)
        {
            if (item.Alpha * item.Graphic.Color.a * item.Graphic.Tint.a <= 0.01f || item.Graphic.BuiltPartCount == 0) continue;
            if (item.Graphic is Text t && string.IsNullOrWhiteSpace(t.Value)) continue;
            var node = item.Graphic.Node;
            var visible = Rect.Intersect(node.ScreenBounds, item.Clip);
            if (visible.width <= 0 || visible.height <= 0) continue;
            if (visible.XMin >= screen.XMin && visible.YMin >= screen.YMin && visible.XMax <= screen.XMax && visible.YMax <= screen.YMax) continue;
            // one finding per stray subtree: a panel off the edge takes its contents with it
            if (reported.Any(r => node == r || node.IsChildOf(r))) continue;
            if (AuditExemption.Applies(node, AuditRule.OffCanvas)) continue;
            reported.Add(node);
            findings.Add(new(AuditRule.OffCanvas, shape, node.Path,
                $"drawn at {visible} but the window is {ui.ScreenSize.X:0}x{ui.ScreenSize.Y:0}"));
        }
    }

    private static string Short(string s)
    {
        s = s.Replace('\n', ' ');
        return s.Length <= 40 ? s : s[..37] + "...";
    }

    private static string Hex(Color c)
    {
        Color32 b = c;
        return $"#{b.r:X2}{b.g:X2}{b.b:X2}";
    }

    /// <summary>The drawn graphics in painter's order with their clips and fades, and the enabled controls.</summary>
    private sealed class Walk(UiRoot ui, bool pictureColours)
    {
        /// <summary>A drawn graphic, its clip and fade, and whether a fade group above lets the pointer through it.</summary>
        public readonly record struct Item(Graphic Graphic, Rect Clip, float Alpha, bool Blocked);

        public List<Item> Drawn { get; } = new();
        public List<(Node Node, Rect Clip, int Order)> Controls { get; } = new();

        public void Collect()
        {
            var everything = new Rect(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
            foreach (var layer in ui.Layers)
                if (layer.ActiveInHierarchy) Visit(layer, everything, blocked: false);
        }

        private void Visit(Node n, Rect clip, bool blocked)
        {
            if (!n.ActiveInHierarchy) return;
            foreach (var c in n.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is RectMask) clip = Rect.Intersect(clip, n.ScreenBounds);
                if (c is FadeGroup g) blocked = g.IgnoreParentGroups ? !g.BlocksRaycasts : blocked || !g.BlocksRaycasts;
            }
            float alpha = FadeGroup.InheritedAlpha(n);
            foreach (var c in n.Components)
                if (c is Graphic gr && gr.IsActiveAndEnabled) Drawn.Add(new Item(gr, clip, alpha, blocked));
            // a control inside a group that lets the pointer through is not meant to be pressed now
            if (!blocked && alpha > 0 && IsControl(n)) Controls.Add((n, clip, Drawn.Count));
            foreach (var child in n.Children) Visit(child, clip, blocked);
        }

        private static bool IsControl(Node n)
        {
            foreach (var c in n.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is Selectable s) { if (s.IsInteractable()) return true; continue; }
                if (c is IPointerClickHandler or ISecondaryClickHandler && FadeGroup.AllowsInteraction(n)) return true;
            }
            return false;
        }

        /// <summary>What the graphics drawn before item <paramref name="index"/> leave at screen point <paramref name="p"/>.</summary>
        public Color ColourBehind(int index, Vector2 p)
        {
            var colour = Backdrop;
            colour.a = 1;
            for (int i = 0; i < index; i++)
            {
                var item = Drawn[i];
                var g = item.Graphic;
                if (g is Text || !item.Clip.Contains(p) || !g.Node.ScreenBounds.Contains(p)) continue;
                var local = g.Node.ScreenToLocal(p);
                var tint = g.Tint * new Color(1, 1, 1, item.Alpha);
                for (int part = 0; part < g.BuiltPartCount; part++)
                {
                    var verts = g.GetBuiltVertices(part);
                    var tris = g.GetBuiltIndices(part);
                    var texture = g.GetBuiltTexture(part);
                    for (int t = 0; t + 2 < tris.Count; t += 3)
                    {
                        if (!Inside(verts[tris[t]], verts[tris[t + 1]], verts[tris[t + 2]], local, out var c, out var uv)) continue;
                        var texel = TexturePixels.Sample(texture, uv);
                        if (!pictureColours) texel = new Color(1, 1, 1, texel.a);
                        colour = Over(colour, c * texel * tint);
                    }
                }
            }
            return colour;
        }

        private static bool Inside(UiVertex a, UiVertex b, UiVertex c, Vector2 p, out Color colour, out Vector2 uv)
        {
            colour = default;
            uv = default;
            var v0 = b.position - a.position;
            var v1 = c.position - a.position;
            var v2 = p - a.position;
            float den = v0.X * v1.Y - v1.X * v0.Y;
            if (MathF.Abs(den) < 1e-6f) return false;
            float u = (v2.X * v1.Y - v1.X * v2.Y) / den;
            float v = (v0.X * v2.Y - v2.X * v0.Y) / den;
            if (u < -1e-4f || v < -1e-4f || u + v > 1 + 1e-4f) return false;
            Color ca = a.color, cb = b.color, cc = c.color;
            colour = ca * (1 - u - v) + cb * u + cc * v;
            uv = a.uv * (1 - u - v) + b.uv * u + c.uv * v;
            return true;
        }
    }
}
