using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Reconnection;
using Lastlight.Ui.Screens.TradeView;

namespace Lastlight.RenderTests;

/// <summary>
/// The trade screen (one device's trade, both sides of a trade across two, the exchange) and the reconnection
/// screen (the host's choice, the others' wait, the confirmation) in the real window at the three window shapes,
/// each state passing the screen audit. The screenshots are kept under TestArtifacts/trade for review.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TradeScreensRenderTests(DisplayServer display)
{
    private static readonly (string Name, int Width, int Height)[] Shapes = [("16x9", 1280, 720), ("4x3", 960, 720), ("21x9", 1680, 720)];

    public static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "TestArtifacts", "trade");

    public static TheoryData<string> States =>
    [
        .. new[] { TradeScene.Offer, TradeScene.Local, TradeScene.Answer, TradeScene.Done }.Select(s => TradeScene.SceneName + ":" + s),
        .. new[] { ReconnectionScene.HostState, ReconnectionScene.Waiting, ReconnectionScene.NoneChosen }.Select(s => ReconnectionScene.SceneName + ":" + s),
    ];

    [SkippableTheory]
    [MemberData(nameof(States))]
    public void EachStateRendersAtEveryShapeAndPassesTheAudit(string id)
    {
        string x = display.Require();
        Directory.CreateDirectory(ArtifactFolder);
        using (var scene = ScreenScenes.Open(id, seed: 1))
        {
            scene.Advance(2);
            if (id.StartsWith(TradeScene.SceneName + ":", StringComparison.Ordinal)) scene.AssertAudit();
            else
            {
                // the modal's own findings: the game screen beneath it is audited by its own test
                var mine = ScreenAudit.RunAllShapes(scene.Shown.Ui, scene.StepAll)
                    .Where(f => f.Path.Contains("/" + ReconnectionNodes.View + "/", StringComparison.Ordinal)).ToList();
                Assert.True(mine.Count == 0, string.Join("\n", mine));
            }
            scene.AssertNoErrors();
        }
        foreach (var (shape, w, h) in Shapes)
        {
            using var dir = new TempFolder();
            string png = Path.Combine(ArtifactFolder, $"{id.Replace(':', '-')}-{shape}.png");
            var run = DesktopApp.Run(["--screen", id, "--window-size", $"{w}x{h}", "--screenshot", png, "--data-dir", dir.File("data")],
                new Dictionary<string, string?> { ["DISPLAY"] = x });
            Assert.True(run.ExitCode == 0, run.ToString());
            var shot = Screenshot.Load(png);
            Assert.Equal((w, h), (shot.Width, shot.Height));
            // portraits and cards: a screen of pictures, not of flat panels
            Assert.True(shot.DistinctColours() > 1500, $"{id} at {shape}: only {shot.DistinctColours()} colours");
        }
    }
}
