/*
 * Checks how a Text breaks, sizes, aligns, colours and cuts its string, and how the resulting
 * glyphs are drawn. Most tests make a label, call LayoutNow and compare lines and quads with
 * widths worked out by hand, which the fixed-metrics font makes possible. Quad positions are in
 * the node's space, with y up from the lower-left pivot. Tests of rasterising, atlas pages and
 * pixel snapping run Root.Update instead and look at the font requests or the built vertices.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

/// <summary>With the fixed-metrics font every character is half the size wide and a line is one size tall.</summary>
public class TextLayoutTests
{
    private readonly UiHarness _ui = new();

    /// <summary>
    /// At the default size 20 a character is 10 units wide. The box's lower-left corner is the
    /// origin, so its top lies at y = height.
    /// </summary>
    private Text Label(string text, float width, float height = 500, int size = 20)
    {
        var n = UiHarness.Box("Label", _ui.Main, 0, 0, width, height, image: false);
        var t = n.AddComponent<Text>();
        t.FontSize = size;
        t.Value = text;
        return t;
    }

    private static string[] Lines(Text t, string source)
    {
        var l = t.LayoutNow();
        // Start and End index into the source, so it must be the string given to the label.
        // Trimming keeps a space or line break at the end of a range out of the comparison.
        return l.Lines.Select(x => source[x.Start..x.End].TrimEnd()).ToArray();
    }

    /// <summary>
    /// A line may fill the width exactly: "one two" needs 70, so one unit less pushes "two" down. A
    /// closing line break opens an empty last line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000, new[] { "one two three" })]
    [InlineData("one two three", 70, new[] { "one two", "three" })]   // 7 chars = 70
    [InlineData("one two three", 69, new[] { "one", "two", "three" })]
    [InlineData("abcdefghij", 40, new[] { "abcd", "efgh", "ij" })]     // a long word breaks between characters
    [InlineData("a\n\nb", 1000, new[] { "a", "", "b" })]
    [InlineData("ends with break\n", 1000, new[] { "ends with break", "" })]
    public void Wrapping(string text, float width, string[] expected)
    {
        var t = Label(text, width);
        Assert.Equal(expected, Lines(t, text));
    }

    [Fact]
    public void Without_wrapping_lines_overflow()
    {
        var t = Label("one two three", 30);
        t.Wrap = false;
        var l = t.LayoutNow();
        Assert.Single(l.Lines);
        Assert.False(l.Fits);
        // Width reports the full 13 × 10 even though the box is 30 wide; Fits tells that it spills
        // over.
        Assert.Equal(130, l.Width);
    }

    [Fact]
    public void Size_tags_change_glyph_size_and_line_height_and_are_not_drawn()
    {
        // the dialog that describes a skill: a large first line, then the text
        var t = Label("<size=70>Tough</size>\n\nHard to kill", 2000, 500, 20);
        var l = t.LayoutNow();
        // The empty line has no glyphs but still takes the label's own size, so the total is 70 +
        // 20 + 20 = 110.
        Assert.Equal(new[] { 70f, 20f, 20f }, l.Lines.Select(x => x.Height));
        Assert.Equal(110f, l.Height);
        // Spaces, line breaks and the tags produce no quads, which leaves 5 + 10 = 15.
        Assert.Equal("Tough\n\nHard to kill".Replace("\n", "").Replace(" ", "").Length, l.Quads.Count);
        var first = l.Quads[0];
        Assert.Equal(35, first.Max.X - first.Min.X, 3);   // 70 / 2 wide
        Assert.Equal(70, first.Max.Y - first.Min.Y, 3);
        // top line starts at the top of the box: its glyphs rise from the baseline 0.8 × 70 below the top
        Assert.Equal(500, first.Max.Y, 3);
    }

    [Fact]
    public void Colour_tags_colour_their_glyphs_and_malformed_tags_stay_text()
    {
        var t = Label("a<color=#ff000080>b</color>c<size=x>", 1000);
        t.Color = new Color(1, 1, 1, 1);
        var l = t.LayoutNow();
        Assert.Equal(new Color32(255, 255, 255, 255), l.Quads[0].Color);
        // The last two hex digits of the tag are the alpha: 80 in hex is 128.
        Assert.Equal(new Color32(255, 0, 0, 128), l.Quads[1].Color);
        Assert.Equal(new Color32(255, 255, 255, 255), l.Quads[2].Color);
        // "x" is not a size, so the eight characters of that tag are drawn as text.
        Assert.Equal(3 + "<size=x>".Length, l.Quads.Count);

        t.RichText = false;
        Assert.Equal("a<color=#ff000080>b</color>c<size=x>".Length, t.LayoutNow().Quads.Count);
    }

    /// <summary>
    /// Centred, the block starts at (200 - 40) / 2 = 80 and its top is 250 + 10 = 260. At the lower
    /// right it starts at 200 - 40 = 160 with its top one line above the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 500)]
    [InlineData(TextAnchor.MiddleCenter, 80, 260)]
    [InlineData(TextAnchor.LowerRight, 160, 20)]
    public void Alignment_places_the_block_in_the_box(TextAnchor anchor, float x, float top)
    {
        var t = Label("abcd", 200, 500, 20); // 40 wide, 20 tall
        t.Alignment = anchor;
        var q = t.LayoutNow().Quads[0];
        Assert.Equal(x, q.Min.X, 3);
        Assert.Equal(top, q.Max.Y, 3);
    }

    [Fact]
    public void Kerning_pulls_pairs_together()
    {
        var t = Label("AVA", 1000, 100, 20);
        var l = t.LayoutNow();
        // V is pulled 2 units back towards the first A, to 8. The pair V, A has no kerning, so the
        // last A follows a full 10 later.
        Assert.Equal(new[] { 0f, 8f, 18f }, l.Quads.Select(q => q.Min.X));
        Assert.Equal(28, t.PreferredWidth, 3);
    }

    [Fact]
    public void Best_fit_takes_the_largest_size_that_fits()
    {
        var t = Label("abcdefghij", 100, 30, 40);
        t.BestFit = true;
        t.Wrap = false;
        t.BestFitMinSize = 5;
        t.BestFitMaxSize = 60;
        // Width is the limit here, since a line of 20 would leave room in the height of 30. The
        // label's own size of 40 does not count once best fit is on.
        Assert.Equal(20, t.LayoutNow().FontSize); // 10 chars × 10 = 100 wide
    }

    [Fact]
    public void Vertical_truncation_drops_lines_below_the_box()
    {
        var t = Label("a b c d", 10, 45, 20);
        t.TruncateVertically = true;
        // The width of 10 puts each letter on its own line. Two lines take 40 of the 45 units, and
        // a third would need 60.
        Assert.Equal(2, t.LayoutNow().Lines.Count);
    }

    [Fact]
    public void Text_is_rasterised_at_screen_size_and_measured_in_canvas_units()
    {
        var ui = new UiHarness(960, 540); // half scale
        var n = UiHarness.Box("Label", ui.Main, 0, 0, 1000, 100, image: false);
        var font = new RecordingFont();
        var t = n.AddComponent<Text>();
        t.Font = font;
        t.FontSize = 40;
        t.Value = "ab";
        ui.Root.Update();
        // Size 40 at half scale is requested from the font as 20 pixels, and the measurements are
        // then converted back to canvas units.
        Assert.Equal(20, font.LastPixelSize);
        Assert.Equal(40, t.PreferredWidth, 3); // 2 × 20 canvas units at size 40
        Assert.Equal(40, t.PreferredHeight, 3);
    }

    /// <summary>
    /// Forwards to the fixed-metrics font and remembers the pixel size of the latest metrics or
    /// glyph request; kerning requests are not recorded.
    /// </summary>
    private sealed class RecordingFont : IFont
    {
        private readonly FixedMetricsFont _inner = new();
        public int LastPixelSize;
        public string Name => "rec";
        public FontLineMetrics GetLineMetrics(int px) { LastPixelSize = px; return _inner.GetLineMetrics(px); }
        public bool TryGetGlyph(int c, int px, out Glyph g) { LastPixelSize = px; return _inner.TryGetGlyph(c, px, out g); }
        public float GetKerning(int a, int b, int px) => _inner.GetKerning(a, b, px);
    }

    [Fact]
    public void Glyphs_on_two_atlas_pages_draw_as_two_parts()
    {
        var t = Label("a\u2003b\u2010", 1000);
        _ui.Root.Update();
        Assert.Equal(2, t.BuiltPartCount);
        // Each part becomes an item of its own in the layer, so the two pages are not merged into
        // one draw.
        Assert.Equal(2, _ui.Main.RenderLayer.Items.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Glyphs_land_on_whole_pixels_unless_turned_off(bool snap)
    {
        var ui = new UiHarness(1000, 700); // an awkward canvas scale
        var n = UiHarness.Box("Label", ui.Main, 100.3f, 200.7f, 500, 100, image: false);
        var t = n.AddComponent<Text>();
        t.FontSize = 23;
        t.Value = "AVAVA wide text";
        t.PixelPerfect = snap;
        ui.Root.Update();
        var layer = ui.Main.RenderLayer;
        // A glyph has four vertices, so every fourth one is its first corner, the one compared
        // with the quad's Min below.
        var corners = Enumerable.Range(0, layer.VertexCount / 4).Select(q => layer.Vertices[q * 4].position).ToList();
        bool allWhole = corners.All(p => p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y));
        // The unsnapped run must show fractions, which proves that the size and position chosen
        // here really need snapping.
        Assert.Equal(snap, allWhole);
        // snapping moves a glyph by half a pixel at most
        var unsnapped = t.Layout.Quads.Select(q => n.LocalToScreen(q.Min)).ToList();
        // Half a pixel on both axes is √0.5, about 0.707. The layout keeps the positions from
        // before snapping, so it serves as the reference.
        for (int i = 0; i < corners.Count; i++) Assert.True(Vector2.Distance(corners[i], unsnapped[i]) <= 0.71f);
    }

    /// <summary>
    /// A carriage return followed by a line feed counts as one break; counting both would give
    /// three lines.
    /// </summary>
    [Theory]
    [InlineData("one\r\ntwo", 2, 6)]
    [InlineData("one\rtwo", 2, 6)]
    [InlineData("a\u0007b", 1, 2)]   // a stray control character draws nothing, not a question mark
    [InlineData("a\tb", 1, 2)]
    public void Line_ends_from_any_platform_and_control_characters(string text, int lines, int quads)
    {
        var t = Label(text, 1000);
        var l = t.LayoutNow();
        Assert.Equal(lines, l.Lines.Count);
        Assert.Equal(quads, l.Quads.Count);
    }

    [Fact]
    public void A_tab_advances_four_spaces()
    {
        var t = Label("a\tb", 1000, 100, 20);
        var q = t.LayoutNow().Quads;
        // The tab has no quad, so index 1 is "b", which starts after one character of 10 and four
        // spaces of 10.
        Assert.Equal(10 + 40, q[1].Min.X, 3);
    }

    /// <summary>
    /// Room is kept for the ellipsis: five characters and the ellipsis take 50 + 10 = 60. In the
    /// wrapped case "one two" and "three" keep 3 + 3 + 5 = 11 glyphs.
    /// </summary>
    [Theory]
    [InlineData("Bartholomew", 60f, false, 1, 5)]         // no wrap: cut to fit with the ellipsis
    [InlineData("Bart", 60f, false, 1, 4)]                // fits: left alone
    [InlineData("one two three four", 90f, true, 2, 11)]  // wrapped, "four" dropped: "three" ends in an ellipsis
    public void Ellipsis_marks_cut_text(string text, float width, bool wrap, int lines, int keptChars)
    {
        var t = Label(text, width, 45, 20); // 10 units a character, two lines of 20 fit
        t.Wrap = wrap;
        t.TruncateVertically = true;
        t.Ellipsis = true;
        var l = t.LayoutNow();
        Assert.Equal(lines, l.Lines.Count);
        // A negative CharIndex marks a quad that stands for no character of the text, which here
        // is the ellipsis.
        Assert.Equal(keptChars, l.Quads.Count(q => q.CharIndex >= 0));
        bool cut = l.Quads.Any(q => q.CharIndex < 0);
        // Spaces have no quads, so they are left out when deciding whether anything was dropped.
        Assert.Equal(keptChars < text.Replace(" ", "").Length, cut);
        Assert.All(l.Lines, x => Assert.True(x.Width <= width + 0.01f));
        // the ellipsis follows the last kept character of the last line
        int lastLine = l.Lines.Count - 1;
        // Single also requires that the ellipsis is one glyph and appears once.
        if (cut) Assert.Equal(l.Quads.Where(q => q.CharIndex >= 0 && l.Chars[q.CharIndex].Line == lastLine).Max(q => q.Max.X), l.Quads.Single(q => q.CharIndex < 0).Min.X, 3);
    }
}
