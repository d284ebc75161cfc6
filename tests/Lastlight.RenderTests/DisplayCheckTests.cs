using System.Text.RegularExpressions;
using Lastlight.Desktop.Screens;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>
/// The display-check screen through the real window and renderer: layers in order, masks,
/// text at every size screens use, scaling to the window, and idle frames that upload nothing.
/// </summary>
public sealed class DisplayCheckTests
{
    private readonly DisplayServer display = DisplayServer.Shared;

    private const double ShadeFactor = 0.5;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    public void Dialog_layer_covers_everything_below_it_and_masks_clip(int width, int height)
    {
        var (shot, _) = Capture(width, height);
        var map = new CanvasMap(width, height);

        // Inside the dialog (away from its text) only the dialog's colour shows, even where the
        // green probe of the main layer lies underneath.
        var underDialog = Intersect(DisplayCheckScreen.ProbeArea, DisplayCheckScreen.DialogArea);
        AssertColour(shot, map.Inner(underDialog), DisplayCheckScreen.DialogColour, 1.0, "main-layer probe under the dialog");
        var dialogBody = new Rect(DisplayCheckScreen.DialogArea.x + 420, DisplayCheckScreen.DialogArea.y + 100, 340, 100);
        AssertColour(shot, map.Inner(dialogBody), DisplayCheckScreen.DialogColour, 1.0, "dialog body");

        // Outside the dialog the main layer shows through the half-transparent shade.
        var probeOutside = new Rect(DisplayCheckScreen.ProbeArea.x + 20, DisplayCheckScreen.ProbeArea.y + 20, 180, 100);
        AssertColour(shot, map.Inner(probeOutside), DisplayCheckScreen.ProbeColour, ShadeFactor, "probe beside the dialog");

        // The masked content shows inside its viewport and nowhere outside it.
        var maskInside = new Rect(DisplayCheckScreen.MaskArea.x + 20, DisplayCheckScreen.MaskArea.y + 20, 200, 120);
        AssertColour(shot, map.Inner(maskInside), DisplayCheckScreen.MaskContentColour, ShadeFactor, "content inside the mask");
        var mask = DisplayCheckScreen.MaskArea;
        var rightOfMask = new Rect(mask.XMax + 10, mask.y + 20, 300, mask.height - 40);
        var belowMask = new Rect(mask.x + 20, mask.YMax + 10, mask.width - 40, 1080 - mask.YMax - 20);
        AssertColour(shot, map.Inner(rightOfMask), DisplayCheckScreen.Background, ShadeFactor, "content clipped right of the mask");
        AssertColour(shot, map.Inner(belowMask), DisplayCheckScreen.Background, ShadeFactor, "content clipped below the mask");
    }

    [SkippableFact]
    public void Text_is_legible_at_every_size_screens_use()
    {
        var (shot, _) = Capture(1280, 720);
        var map = new CanvasMap(1280, 720);
        double background = Luma(DisplayCheckScreen.Background) * ShadeFactor;

        float top = DisplayCheckScreen.TextTop;
        foreach (int size in DisplayCheckScreen.TextSizes)
        {
            var line = map.Outer(new Rect(DisplayCheckScreen.TextLeft, top, DisplayCheckScreen.TextWidth, size * 1.4f));
            top += size * 1.4f + DisplayCheckScreen.TextLineGap;
            var ink = InkStats.Measure(shot, line, background + 30);
            float pixelSize = size * map.Scale;

            Assert.True(ink.Coverage is > 0.01 and < 0.5, $"size {size}: ink covers {ink.Coverage:P1} of its line");
            // Cap height plus descender of a sans-serif face is roughly the font size.
            Assert.True(ink.Height >= 0.6 * pixelSize && ink.Height <= 1.3 * pixelSize,
                $"size {size}: ink is {ink.Height}px tall, expected about {pixelSize:F0}px");
            // Separate glyphs: a row through the middle of the letters crosses many strokes.
            Assert.True(ink.MaxStrokesInARow >= DisplayCheckScreen.SampleText.Length / 2,
                $"size {size}: only {ink.MaxStrokesInARow} strokes in a row; glyphs run together or are missing");
            // Letters stand on one baseline: most ink columns end on the same row.
            Assert.True(ink.BaselineShare >= 0.5, $"size {size}: only {ink.BaselineShare:P0} of the letters end on the baseline");
            // Text is bright against the dark panel, as the screens draw it.
            Assert.True(ink.PeakLuma > background + 60, $"size {size}: faint text (peak {ink.PeakLuma:F0})");
        }
    }

    [SkippableFact]
    public void Idle_frames_rebuild_upload_and_compose_nothing()
    {
        var (_, log) = Capture(1280, 720);

        var frames = Regex.Matches(log, @"Frame (\d+): ui meshes rebuilt (\d+).*?gpu frame \d+: (\d+) draw calls.*?(\d+) layers uploaded.*?composed (\d+)")
            .Select(m => (Frame: int.Parse(m.Groups[1].Value), Rebuilt: int.Parse(m.Groups[2].Value),
                Draws: int.Parse(m.Groups[3].Value), Uploaded: int.Parse(m.Groups[4].Value), Composed: int.Parse(m.Groups[5].Value)))
            .ToList();

        Assert.True(frames.Count >= 3, "per-frame statistics missing from the log:\n" + log);
        Assert.True(frames[0].Uploaded >= 2 && frames[0].Draws >= 2, "the first frame must upload and draw both layers");
        foreach (var f in frames.Skip(1))
        {
            // Nothing changed: no mesh built, nothing sent to the GPU, the last frame shown again.
            Assert.Equal((0, 0, 0, frames[0].Composed), (f.Rebuilt, f.Uploaded, f.Draws, f.Composed));
        }
    }

    private (Screenshot Shot, string Log) Capture(int width, int height)
    {
        string x = display.Require();
        using var dir = new TempFolder();
        string png = dir.File("shot.png");
        string data = dir.File("data");
        var run = DesktopApp.Run(["--screen", DisplayCheckScreen.Name, "--window-size", $"{width}x{height}", "--screenshot", png, "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Screenshot.Load(png);
        Assert.Equal((width, height), (shot.Width, shot.Height));
        return (shot, File.ReadAllText(Path.Combine(data, "Logs", "Lastlight.log")));
    }

    private static void AssertColour(Screenshot shot, (int X, int Y, int W, int H) area, Color expected, double factor, string what)
    {
        var (r, g, b) = shot.MeanColour(area.X, area.Y, area.W, area.H);
        double er = expected.r * 255 * factor, eg = expected.g * 255 * factor, eb = expected.b * 255 * factor;
        double error = Math.Max(Math.Abs(r - er), Math.Max(Math.Abs(g - eg), Math.Abs(b - eb)));
        Assert.True(error <= 6, $"{what}: mean colour ({r:F0}, {g:F0}, {b:F0}), expected ({er:F0}, {eg:F0}, {eb:F0}) in {area}");
    }

    private static double Luma(Color c) => (0.299 * c.r + 0.587 * c.g + 0.114 * c.b) * 255;

    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMaxRect(Math.Max(a.XMin, b.XMin), Math.Max(a.YMin, b.YMin), Math.Min(a.XMax, b.XMax), Math.Min(a.YMax, b.YMax));
}
