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

    [SkippableTheory]
    [InlineData(GameScene.Start)]
    [InlineData(GameScene.Full)]
    [InlineData(GameScene.Dead)]
    public void EachStateRendersAtEveryShapeAndPassesTheAudit(string state)
    {
        string id = GameScene.SceneName + ":" + state;
        using (var scene = ScreenScenes.Open(id, seed: 1))
        {
            scene.Advance(2);
            scene.AssertAudit();
            scene.AssertNoErrors();
        }

        string x = display.Require();
        Directory.CreateDirectory(ArtifactFolder);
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
        }
    }

    [SkippableFact]
    public void ADeadSurvivorIsShownDarkerThanALiveOne()
    {
        string x = display.Require();
        double Portrait(string state)
        {
            using var dir = new TempFolder();
            string png = dir.File("shot.png");
            var run = DesktopApp.Run(["--screen", GameScene.SceneName + ":" + state, "--window-size", "1280x720", "--screenshot", png, "--data-dir", dir.File("data")],
                new Dictionary<string, string?> { ["DISPLAY"] = x });
            Assert.True(run.ExitCode == 0, run.ToString());
            var shot = Screenshot.Load(png);
            // the portrait's frame, in window pixels of a 1280x720 window (canvas scale 2/3, below the 96-unit bar)
            return shot.MeanLuma((int)((364 + 60) * 2 / 3f), (int)((96 + 44) * 2 / 3f), (int)(320 * 2 / 3f), (int)(320 * 2 / 3f));
        }
        double alive = Portrait(GameScene.Start), dead = Portrait(GameScene.Dead);
        Assert.True(dead < alive * 0.75, $"the dead survivor's portrait has luma {dead:F0}, the living one {alive:F0}");
    }
}
