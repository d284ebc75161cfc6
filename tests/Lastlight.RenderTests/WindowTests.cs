/*
 * Checks the app's window from outside: a screenshot run is judged by its exit code, its picture
 * and its log, and a failed one by its exit code and message. The icon test needs no display, as
 * it reads the embedded resource straight from the app's assembly.
 */
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

public sealed class WindowTests
{
    private readonly DisplayServer display = DisplayServer.Shared;

    [SkippableFact]
    public void Screenshot_of_the_empty_scene_has_the_window_size_and_a_dark_backdrop()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        string png = dir.File("shot.png");
        string data = dir.File("data");

        // No --window-size is given and the data folder is new, so nothing is remembered and the
        // default of 1280x720 applies.
        var run = DesktopApp.Run(["--screenshot", png, "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = x });

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(png), "no screenshot written\n" + run);
        var shot = Screenshot.Load(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 16, $"screenshot is blank ({shot.DistinctColours()} colours)");
        // The lower bound rules out a black picture, the upper one a bright one.
        Assert.InRange(shot.MeanLuma(), 3, 60);
        // The backdrop is drawn over the whole window, not only a corner of it.
        Assert.InRange(shot.MeanLuma(1200, 0, 80, 80), 3, 60);
        // With the patch above, this samples the top-right and bottom-left corners, which a
        // backdrop drawn too narrow or too short would miss.
        Assert.InRange(shot.MeanLuma(0, 640, 80, 80), 3, 60);

        string log = File.ReadAllText(Path.Combine(data, "Logs", "Lastlight.log"));
        Assert.Contains("Screenshot written", log);
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_reported_and_fails_the_run()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        // A regular file where a folder is expected: nobody, not even root, can create the PNG.
        File.WriteAllText(dir.File("blocker"), "");
        string png = Path.Combine(dir.File("blocker"), "shot.png");

        var run = DesktopApp.Run(["--screenshot", png, "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("Cannot write the screenshot", run.StdOut + run.StdErr);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void The_window_icon_is_embedded_where_MonoGame_looks_for_it()
    {
        using var stream = typeof(Lastlight.Desktop.Program).Assembly.GetManifestResourceStream("Icon.bmp");
        // A resource name that does not exist yields null rather than an exception, so this comes
        // before decoding.
        Assert.NotNull(stream);
        var icon = StbImageSharp.ImageResult.FromStream(stream!, StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((64, 64), (icon.Width, icon.Height));
        // Four bytes per pixel, row by row, with alpha last: pixel (32, 32) has its alpha at (32 *
        // 64 + 32) * 4 + 3 = 8323.
        int Alpha(int x, int y) => icon.Data[(y * 64 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));      // rounded, transparent corners
        Assert.Equal(255, Alpha(32, 32));  // an opaque tile
        // Without an added offset the index points at the red byte, here of column 32, row 40.
        Assert.True(icon.Data[(40 * 64 + 32) * 4] > 200, "the flame is warm and bright");
    }
}
