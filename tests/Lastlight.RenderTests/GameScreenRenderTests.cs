using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.RenderTests;

/// <summary>
/// The game screen in the real window, in its three states (the first activation; a survivor with full hands,
/// a full reserve and a skill at every level; a dead survivor) at the three window shapes. Each state also
/// passes the screen audit at those shapes. The screenshots are kept under TestArtifacts/game-screen for review.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class GameScreenRenderTests(DisplayServer display)
{
    private static readonly (string Name, int Width, int Height)[] Shapes = [("16x9", 1280, 720), ("4x3", 960, 720), ("21x9", 1680, 720)];

    public static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "TestArtifacts", "game-screen");

    [SkippableFact]
    public void EachStateRendersAtEveryShapeAndPassesTheAudit()
    {
        string x = display.Require();
        Directory.CreateDirectory(ArtifactFolder);
        var portraits = new Dictionary<string, double>();
        foreach (var state in new[] { GameScene.Start, GameScene.Full, GameScene.Dead })
        {
            string id = GameScene.SceneName + ":" + state;
            using (var scene = ScreenScenes.Open(id, seed: 1))
            {
                scene.Advance(2);
                scene.AssertAudit();
                scene.AssertNoErrors();
            }
            foreach (var (shape, w, h) in Shapes)
            {
                using var dir = new TempFolder();
                string png = Path.Combine(ArtifactFolder, $"game-{state}-{shape}.png");
                var run = DesktopApp.Run(["--screen", id, "--window-size", $"{w}x{h}", "--screenshot", png, "--data-dir", dir.File("data")],
                    new Dictionary<string, string?> { ["DISPLAY"] = x });
                Assert.True(run.ExitCode == 0, run.ToString());
                var shot = Screenshot.Load(png);
                Assert.Equal((w, h), (shot.Width, shot.Height));
                // portraits and card pictures: a screen of pictures, not of flat panels
                Assert.True(shot.DistinctColours() > 3000, $"{state} at {shape}: only {shot.DistinctColours()} colours");
                // the portrait's frame in a 1280x720 window (canvas scale 2/3, below the 96-unit bar)
                if (shape == "16x9") portraits[state] = shot.MeanLuma((int)((364 + 60) * 2 / 3f), (int)((96 + 44) * 2 / 3f), (int)(320 * 2 / 3f), (int)(320 * 2 / 3f));
            }
        }
        Assert.True(portraits[GameScene.Dead] < portraits[GameScene.Start] * 0.75,
            $"the dead survivor's portrait has luma {portraits[GameScene.Dead]:F0}, the living one {portraits[GameScene.Start]:F0}");
    }
}
