/*
 * Turns a string and its settings into lines, character placements and glyph quads, keeping
 * nothing between calls but per-thread scratch buffers. Run and RunBestFit both have Parse flatten
 * the text into one CharRun per code point, then hand the list to Layout, which best fit calls
 * once per size it tries. Layout measures the characters, cuts lines with AddLine, stacks and
 * truncates them, cuts overlong ones with Shorten, and only then aligns them and has EmitLine
 * write the quads. The runs and the result's Chars share one index throughout, and Start and End
 * of a line are positions in both. Fonts are asked in whole screen pixels, and their answers are
 * multiplied by 1 / scale to get canvas units, with y up.
 */
using System.Globalization;
using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Lays text out into glyph quads: rich-text tags (&lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name,
/// &lt;b&gt; and &lt;i&gt; which are accepted and ignored), explicit line breaks, greedy word wrapping (a word
/// longer than the line breaks between characters), kerning, alignment in the box, line spacing, vertical
/// truncation and best fit.
/// </summary>
public static class TextLayout
{
    /// <summary>
    /// One code point with the style in force where it stood. Size is kept before any best-fit
    /// scaling, so the same runs can be laid out at many sizes without parsing again. Source is the
    /// index of its first UTF-16 unit in the string.
    /// </summary>
    private struct CharRun { public int Code; public float Size; public Color32 Color; public int Source; }

    /// <summary>
    /// Scratch buffers, one set per thread. They are created on first use because an initialiser on
    /// a ThreadStatic field runs for one thread only. A font called during a layout must not start
    /// another layout on the same thread, as that would clear the runs still being read.
    /// </summary>
    [ThreadStatic] private static List<CharRun>? _runs;
    [ThreadStatic] private static Stack<float>? _sizes;
    [ThreadStatic] private static Stack<Color32>? _colors;

    public static void Run(string text, in TextSettings s, TextLayoutResult result)
    {
        var runs = _runs ??= new List<CharRun>();
        runs.Clear();
        Parse(text ?? "", s, runs);
        Layout(runs, s, 1f, result);
    }

    /// <summary>Lays out with the largest whole font size in [min, max] whose text fits the box.</summary>
    public static void RunBestFit(string text, in TextSettings s, int minSize, int maxSize, TextLayoutResult result)
    {
        var runs = _runs ??= new List<CharRun>();
        runs.Clear();
        Parse(text ?? "", s, runs);
        if (maxSize < minSize) maxSize = minSize;
        // Binary search that assumes a smaller size fits whenever a larger one does. For 10 to 40
        // it tries 25 first, then 33 if that fits or 17 if not. When nothing fits, best stays at
        // the minimum, and a maximum below the minimum has been raised to it.
        int lo = Math.Max(1, minSize), hi = Math.Max(lo, maxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            // The scale multiplies the size of each run, so parts sized by a tag shrink and grow
            // along with the base size.
            Layout(runs, s, mid / s.FontSize, result);
            // The height alone can't decide: a truncated text reports only the height of the lines
            // it kept, and Fits is what tells that some were dropped.
            if (result.Fits && result.Height <= s.Box.height + 0.01f) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        // Each try overwrites the result and the last one may have been a size that failed, so the
        // winner is laid out once more.
        Layout(runs, s, best / s.FontSize, result);
    }

    private static void Parse(string text, in TextSettings s, List<CharRun> runs)
    {
        // The stacks hold the style to return to, not the current one. With base size 32,
        // "<size=20>a<size=10>b</size>c</size>d" gives a 20, b 10, c 20 and d 32. A closing tag
        // with nothing open falls back to the base style.
        var sizes = _sizes ??= new Stack<float>();
        var colors = _colors ??= new Stack<Color32>();
        sizes.Clear();
        colors.Clear();
        float size = s.FontSize;
        Color32 color = s.Color;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (s.RichText && ch == '<' && TryTag(text, i, out int end, out string tag, out string? value))
            {
                bool closing = tag.StartsWith('/');
                string name = closing ? tag[1..] : tag;
                bool handled = true;
                switch (name)
                {
                    case "size" when closing: size = sizes.Count > 0 ? sizes.Pop() : s.FontSize; break;
                    case "size" when value is not null && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && v > 0:
                        sizes.Push(size); size = v; break;
                    case "color" when closing: color = colors.Count > 0 ? colors.Pop() : (Color32)s.Color; break;
                    case "color" when value is not null && TryColor(value, out var c):
                        // The base colour's alpha is multiplied in, so fading the whole text also
                        // fades its coloured parts.
                        colors.Push(color); c.a = (byte)(c.a * s.Color.a); color = c; break;
                    case "b" or "i" when value is null: break;
                    // A known tag with an unusable value, such as a size that is no number, is not
                    // swallowed: its characters go on to be shown as plain text.
                    default: handled = false; break;
                }
                if (handled) { i = end; continue; }
            }
            // "\r\n" and a lone "\r" are line breaks; other control characters (but tabs) have no glyph to draw
            if (ch == '\r') { if (i + 1 < text.Length && text[i + 1] == '\n') continue; ch = '\n'; }
            else if (ch < ' ' && ch != '\n' && ch != '\t') continue;
            int code = ch;
            // Taken before the low surrogate is skipped, so it points at the pair's first unit. A
            // pair becomes one run, which is one reason why run indices and string indices drift
            // apart.
            int source = i;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                code = char.ConvertToUtf32(ch, text[i + 1]);
                i++;
            }
            runs.Add(new CharRun { Code = code, Size = size, Color = color, Source = source });
        }
    }

    private static bool TryTag(string text, int start, out int end, out string tag, out string? value)
    {
        end = text.IndexOf('>', start + 1);
        tag = ""; value = null;
        // Without a closing bracket within 40 characters the '<' counts as ordinary text, as in "a
        // < b".
        if (end < 0 || end - start > 40) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        int eq = body.IndexOf('=');
        if (eq >= 0)
        {
            tag = body[..eq].ToString().ToLowerInvariant();
            value = body[(eq + 1)..].ToString().Trim('"', '\'');
        }
        else tag = body.ToString().ToLowerInvariant();
        // Only these names count as tags, so other text in angle brackets stays visible. The name
        // was lower-cased above, while the value keeps its case.
        return tag is "size" or "/size" or "color" or "/color" or "b" or "/b" or "i" or "/i";
    }

    private static bool TryColor(string v, out Color32 c)
    {
        c = default;
        switch (v.ToLowerInvariant())
        {
            case "white": c = new Color32(255, 255, 255, 255); return true;
            case "black": c = new Color32(0, 0, 0, 255); return true;
            case "red": c = new Color32(255, 0, 0, 255); return true;
            case "green": c = new Color32(0, 128, 0, 255); return true;
            case "blue": c = new Color32(0, 0, 255, 255); return true;
            case "yellow": c = new Color32(255, 235, 4, 255); return true;
            case "orange": c = new Color32(255, 165, 0, 255); return true;
            case "grey" or "gray": c = new Color32(128, 128, 128, 255); return true;
        }
        if (v.Length is not (7 or 9) || v[0] != '#') return false;
        if (!uint.TryParse(v.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
        // Six digits get an opaque alpha appended, so both forms unpack alike: "#FF8000" becomes
        // 0xFF8000FF, that is 255, 128, 0, 255.
        if (v.Length == 7) x = (x << 8) | 0xFF;
        c = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
        return true;
    }

    /// <summary>
    /// Measuring and drawing both get their font size here, so they ask for the same glyphs. Size
    /// 10 at scale 1.25 is 12.5 and rounds to the even 12; tiny sizes stop at 1.
    /// </summary>
    private static int PixelSize(float size, float scale) => Math.Max(1, (int)MathF.Round(size * scale));

    private static void Layout(List<CharRun> runs, in TextSettings s, float sizeScale, TextLayoutResult r)
    {
        r.Clear();
        r.FontSize = s.FontSize * sizeScale;
        var font = s.Font;
        // A scale of zero or less counts as 1, which keeps the division below finite.
        float scale = s.PixelScale <= 0 ? 1f : s.PixelScale;
        float inv = 1f / scale;
        float maxWidth = s.Box.width;
        int n = runs.Count;

        // advances, in canvas units
        var chars = r.Chars;
        for (int i = 0; i < n; i++)
        {
            var run = runs[i];
            int px = PixelSize(run.Size * sizeScale, scale);
            float adv = 0;
            if (run.Code == '\t')
            {
                font.TryGetGlyph(' ', px, out var sp);
                adv = sp.Advance * 4 * inv;
            }
            else if (run.Code != '\n')
            {
                if (!font.TryGetGlyph(run.Code, px, out var g)) font.TryGetGlyph('?', px, out g);
                adv = g.Advance * inv;
            }
            chars.Add(new CharPlacement { Advance = adv, Char = run.Code <= 0xFFFF ? (char)run.Code : '?', SourceIndex = run.Source });
        }

        // line breaking
        int lineStart = 0;
        while (lineStart <= n)
        {
            int end = lineStart, lastSpace = -1;
            float x = 0;
            int lineEnd = n, next = n + 1;
            for (end = lineStart; end < n; end++)
            {
                int code = runs[end].Code;
                if (code == '\n') { lineEnd = end; next = end + 1; break; }
                float adv = chars[end].Advance + (end > lineStart ? Kern(font, runs[end - 1], runs[end], sizeScale, scale) * inv : 0);
                // A space never starts a wrap, so spaces may hang over the edge. The end >
                // lineStart test puts at least one character on each line, without which a box
                // narrower than a glyph would loop forever.
                if (s.Wrap && code != ' ' && end > lineStart && x + adv > maxWidth + 0.001f)
                {
                    // The breaking space belongs to neither line. With advances of 16 and a width
                    // of 80, "abc defg" overflows at 'e' and splits into "abc" and "defg". Without
                    // a space in the line, the overflowing character itself opens the next one.
                    if (lastSpace >= lineStart) { lineEnd = lastSpace; next = lastSpace + 1; }
                    else { lineEnd = end; next = end; }
                    break;
                }
                x += adv;
                if (code == ' ') lastSpace = end;
            }
            if (end >= n) { lineEnd = n; next = n + 1; }
            AddLine(runs, s, r, lineStart, lineEnd, sizeScale, scale);
            lineStart = next;
        }

        // vertical placement and truncation
        float cursor = 0;
        int keep = r.Lines.Count;
        for (int li = 0; li < r.Lines.Count; li++)
        {
            var line = r.Lines[li];
            float h = line.Height * s.LineSpacing;
            // The first line is kept even when it is taller than the box. The test uses the bare
            // line height, so spacing below a line doesn't push it out. Lines of 32 in a box of 80
            // keep two, as the third would end at 96.
            if (s.TruncateVertically && li > 0 && cursor + line.Height > s.Box.height + 0.01f) { keep = li; r.Fits = false; break; }
            line.Top = cursor;
            cursor += h;
            r.Lines[li] = line;
        }
        bool dropped = keep < r.Lines.Count;
        if (dropped) r.Lines.RemoveRange(keep, r.Lines.Count - keep);
        // This has to come before the total width and the alignment, because Shorten changes a
        // line's width. The last line gets an ellipsis after truncation even if it is short, to
        // show that text is missing.
        if (s.Ellipsis && r.Lines.Count > 0)
        {
            for (int li = 0; li < r.Lines.Count; li++)
            {
                bool last = li == r.Lines.Count - 1;
                if (r.Lines[li].Width > s.Box.width + 0.01f || (last && dropped)) Shorten(runs, s, r, li, sizeScale, scale);
            }
        }
        r.Height = cursor;
        foreach (var l in r.Lines) r.Width = MathF.Max(r.Width, l.Width);
        if (!s.Wrap && r.Width > s.Box.width + 0.01f) r.Fits = false;
        if (r.Height > s.Box.height + 0.01f) r.Fits = false;

        // The anchor's number is read as a 3 by 3 grid, column by remainder and row by whole
        // division. Number 5 gives 1 and 0.5: all spare width goes left of the line and half the
        // spare height above the text.
        float hAlign = (int)s.Alignment % 3 * 0.5f;
        float vAlign = (int)s.Alignment / 3 * 0.5f;
        var box = s.Box;
        float top = box.YMax - (box.height - r.Height) * vAlign;
        for (int li = 0; li < r.Lines.Count; li++)
        {
            var line = r.Lines[li];
            line.X = box.x + (box.width - line.Width) * hAlign;
            // All glyphs of a line share one baseline, set by its largest ascent. With an ascent
            // of 25.6 and the text's top at 100, the first baseline is at 74.4.
            line.Baseline = top - line.Top - LineAscent(runs, s, line, sizeScale, scale) * inv;
            r.Lines[li] = line;
            EmitLine(runs, s, r, line, li, sizeScale, scale);
        }
    }

    private static readonly int[] EllipsisCodes = [0x2026];
    private static readonly int[] DotsCodes = ['.', '.', '.'];

    /// <summary>"…" when the font has it, else three dots.</summary>
    private static int[] EllipsisGlyphs(IFont font, int px) => font.TryGetGlyph(0x2026, px, out _) ? EllipsisCodes : DotsCodes;

    /// <summary>
    /// Picks and skips glyphs by the same rules as the drawing in EmitLine; a font with neither "…"
    /// nor a dot gives width 0.
    /// </summary>
    private static float EllipsisWidth(IFont font, int px, float inv)
    {
        float w = 0;
        foreach (var c in EllipsisGlyphs(font, px)) if (font.TryGetGlyph(c, px, out var g)) w += g.Advance * inv;
        return w;
    }

    /// <summary>
    /// With advances of 16, an ellipsis of 16 and a box of 80, "abcdefgh" keeps "abcd" and ends up
    /// 80 wide. If the ellipsis alone is too wide, no characters are kept and it stands by itself.
    /// A line with room to spare keeps its characters and just gains the ellipsis.
    /// </summary>
    private static void Shorten(List<CharRun> runs, in TextSettings s, TextLayoutResult r, int li, float sizeScale, float scale)
    {
        float inv = 1f / scale;
        var line = r.Lines[li];
        float size = line.End > line.Start ? runs[line.End - 1].Size : s.FontSize;
        int px = PixelSize(size * sizeScale, scale);
        float ell = EllipsisWidth(s.Font, px, inv);
        // the longest start of the line that leaves room for the ellipsis
        float w = 0, keptWidth = 0;
        int end = line.Start;
        for (int i = line.Start; i < line.End; i++)
        {
            w += r.Chars[i].Advance + (i > line.Start ? Kern(s.Font, runs[i - 1], runs[i], sizeScale, scale) * inv : 0);
            if (w + ell > s.Box.width + 0.01f) break;
            end = i + 1;
            keptWidth = w;
        }
        // Spaces just before the cut go too, so the ellipsis follows a visible character.
        while (end > line.Start && runs[end - 1].Code == ' ') { end--; keptWidth -= r.Chars[end].Advance; }
        line.End = end;
        line.Width = MathF.Max(0, keptWidth) + ell;
        line.Ellipsis = true;
        r.Lines[li] = line;
        // Makes best fit reject a size at which text had to be cut.
        r.Fits = false;
    }

    /// <summary>
    /// Kerning is looked up at the right-hand character's size and returned in pixels, so callers
    /// convert it.
    /// </summary>
    private static float Kern(IFont font, CharRun a, CharRun b, float sizeScale, float scale) =>
        font.GetKerning(a.Code, b.Code, PixelSize(b.Size * sizeScale, scale));

    /// <summary>
    /// Returns pixels, not canvas units. An empty line has no characters to measure, so it borrows
    /// the size of the run at its start (often its own line break), else the last run's, else the
    /// base size.
    /// </summary>
    private static float LineAscent(List<CharRun> runs, in TextSettings s, TextLine line, float sizeScale, float scale)
    {
        float asc = 0;
        if (line.End == line.Start)
        {
            float size = line.Start < runs.Count ? runs[line.Start].Size : (runs.Count > 0 ? runs[^1].Size : s.FontSize);
            return s.Font.GetLineMetrics(PixelSize(size * sizeScale, scale)).Ascent;
        }
        for (int i = line.Start; i < line.End; i++) asc = MathF.Max(asc, s.Font.GetLineMetrics(PixelSize(runs[i].Size * sizeScale, scale)).Ascent);
        return asc;
    }

    private static void AddLine(List<CharRun> runs, in TextSettings s, TextLayoutResult r, int start, int end, float sizeScale, float scale)
    {
        float inv = 1f / scale;
        float width = 0, height = 0;
        // Trailing spaces are left out of the width, so centred and right-aligned lines sit by
        // their visible text. They still count towards the height below.
        int lastVisible = end;
        while (lastVisible > start && runs[lastVisible - 1].Code == ' ') lastVisible--;
        for (int i = start; i < lastVisible; i++)
            width += r.Chars[i].Advance + (i > start ? Kern(s.Font, runs[i - 1], runs[i], sizeScale, scale) * inv : 0);
        if (start == end)
        {
            float size = start < runs.Count ? runs[start].Size : (runs.Count > 0 ? runs[^1].Size : s.FontSize);
            height = s.Font.GetLineMetrics(PixelSize(size * sizeScale, scale)).LineHeight * inv;
        }
        for (int i = start; i < end; i++)
            height = MathF.Max(height, s.Font.GetLineMetrics(PixelSize(runs[i].Size * sizeScale, scale)).LineHeight * inv);
        // an empty text has no line at all, so its preferred height is 0
        if (runs.Count == 0) return;
        r.Lines.Add(new TextLine { Start = start, End = end, Width = width, Height = height });
    }

    /// <summary>The quad of glyph <paramref name="g"/> with its origin at (<paramref name="pen"/>, <paramref name="baseline"/>); blank glyphs (a space) add none.</summary>
    private static void AddQuad(TextLayoutResult r, in Glyph g, float pen, float baseline, float inv, Color32 color, int charIndex)
    {
        if (g.Texture is null || g.Width <= 0 || g.Height <= 0) return;
        float x0 = pen + g.OffsetX * inv, yTop = baseline + g.OffsetY * inv;
        var uv = g.UvRect;
        // The atlas has v = 0 at the top and the mesh at the bottom, so v is flipped: a cell at
        // 0.25 with height 0.0625 becomes 0.6875 to 0.75.
        r.Quads.Add(new GlyphQuad
        {
            Min = new Vector2(x0, yTop - g.Height * inv),
            Max = new Vector2(x0 + g.Width * inv, yTop),
            UvMin = new Vector2(uv.x, 1f - (uv.y + uv.height)),
            UvMax = new Vector2(uv.x + uv.width, 1f - uv.y),
            Color = color,
            Texture = g.Texture,
            CharIndex = charIndex,
        });
    }

    private static void EmitLine(List<CharRun> runs, in TextSettings s, TextLayoutResult r, TextLine line, int lineIndex, float sizeScale, float scale)
    {
        float inv = 1f / scale;
        float pen = line.X;
        var font = s.Font;
        for (int i = line.Start; i < line.End; i++)
        {
            var run = runs[i];
            if (i > line.Start) pen += Kern(font, runs[i - 1], run, sizeScale, scale) * inv;
            var cp = r.Chars[i];
            cp.X = pen;
            cp.Line = lineIndex;
            r.Chars[i] = cp;
            int px = PixelSize(run.Size * sizeScale, scale);
            // Uses the same '?' fallback as the measuring step, so what is drawn matches the width
            // reserved for it. Tabs only move the pen.
            if (run.Code != '\t' && (font.TryGetGlyph(run.Code, px, out var g) || font.TryGetGlyph('?', px, out g)))
                AddQuad(r, g, pen, line.Baseline, inv, run.Color, i);
            pen += cp.Advance;
        }
        if (line.Ellipsis)
        {
            var last = line.End > line.Start ? runs[line.End - 1] : (runs.Count > 0 ? runs[0] : default);
            float size = line.End > line.Start ? last.Size : s.FontSize;
            int px = PixelSize(size * sizeScale, scale);
            Color32 color = line.End > line.Start ? last.Color : s.Color;
            foreach (var code in EllipsisGlyphs(font, px))
            {
                if (!font.TryGetGlyph(code, px, out var g)) continue;
                // The index -1 marks a quad that stands for no character of the text.
                AddQuad(r, g, pen, line.Baseline, inv, color, -1);
                pen += g.Advance * inv;
            }
        }
        // characters of a line that the wrap swallowed (the breaking space, the newline) sit at the line's end
        int stop = lineIndex + 1 < r.Lines.Count ? r.Lines[lineIndex + 1].Start : r.Chars.Count;
        // For the last line this runs to the end of the text, so characters cut by an ellipsis or
        // lost with truncated lines also get a position, after the ellipsis if there is one.
        for (int i = line.End; i < stop && i < r.Chars.Count; i++)
        {
            var cp = r.Chars[i];
            cp.X = pen;
            cp.Line = lineIndex;
            r.Chars[i] = cp;
        }
    }
}
