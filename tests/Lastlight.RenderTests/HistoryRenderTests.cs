using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.History;

namespace Lastlight.RenderTests;

/// <summary>
/// The history screen and its game night in the real window at the three window shapes, each state
/// audited first. The screenshots are kept under TestArtifacts/history for review.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class HistoryRenderTests(DisplayServer display)
{
    private static readonly (string Name, int Width, int Height)[] Shapes = [("16x9", 1280, 720), ("4x3", 960, 720), ("21x9", 1680, 720)];

    public static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "TestArtifacts", "history");

    /// <summary>Pixels close to the plot's line colour (the theme's bright lantern) in the lower right of the window.</summary>
    private static int LinePixels(Screenshot shot)
    {
        int n = 0;
        for (int y = shot.Height / 4; y < shot.Height; y++)
            for (int x = shot.Width / 2; x < shot.Width; x++)
            {
                var (r, g, b) = shot.Pixel(x, y);
                if (Math.Abs(r - 255) < 24 && Math.Abs(g - 214) < 24 && Math.Abs(b - 120) < 30) n++;
            }
        return n;
    }

    [SkippableFact]
    public void TheLinesAndTheGameNightRenderAtEveryShapeAndPassTheAudit()
    {
        string x = display.Require();
        Directory.CreateDirectory(ArtifactFolder);
        foreach (var state in new[] { HistoryScene.Lines, HistoryScene.Summary })
        {
            string id = HistoryScene.SceneName + ":" + state;
            using (var scene = ScreenScenes.Open(id, seed: 4))
            {
                scene.Advance(1);
                scene.AssertAudit();
                scene.AssertNoErrors();
            }
            foreach (var (shape, w, h) in Shapes)
            {
                using var dir = new TempFolder();
                string png = Path.Combine(ArtifactFolder, $"history-{state}-{shape}.png");
                var run = DesktopApp.Run(["--screen", id, "--seed", "4", "--window-size", $"{w}x{h}", "--screenshot", png, "--data-dir", dir.File("data")],
                    new Dictionary<string, string?> { ["DISPLAY"] = x });
                Assert.True(run.ExitCode == 0, run.ToString());
                var shot = Screenshot.Load(png);
                Assert.Equal((w, h), (shot.Width, shot.Height));
                int line = LinePixels(shot);
                // the danger line is drawn on the game night only
                if (state == HistoryScene.Summary) Assert.True(line > 200, $"{shape}: the danger plot's line shows in only {line} pixels");
                else Assert.True(line < 50, $"{shape}: {line} pixels of the plot's line on the list of lines");
            }
        }
    }
}
