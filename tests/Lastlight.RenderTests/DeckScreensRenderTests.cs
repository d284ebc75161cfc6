using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Search;
using Lastlight.Ui.Screens.StartingEquipment;
using Lastlight.Ui.Screens.ZombieSpawn;

namespace Lastlight.RenderTests;

/// <summary>
/// The three deck screens (search, zombie spawn, starting equipment) in the real window with cards on them: each
/// state at 16:9, one state of each at 4:3 and 21:9 too. The screenshots are kept under TestArtifacts/deck-screens
/// for review. The headless audit of every state runs in the screen tests.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class DeckScreensRenderTests(DisplayServer display)
{
    public static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "TestArtifacts", "deck-screens");

    public static TheoryData<string, int, int> Shots()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var id in new[] { SearchScene.Open, SearchScene.Found, SearchScene.DestinyState, SearchScene.Listing }.Select(s => SearchScene.SceneName + ":" + s)
                     .Concat(new[] { ZombieSpawnScene.Drawn, ZombieSpawnScene.Watching, ZombieSpawnScene.Reshuffle }.Select(s => ZombieSpawnScene.SceneName + ":" + s))
                     .Concat(new[] { StartingCardsScene.Start, StartingCardsScene.Handing, StartingCardsScene.Waiting }.Select(s => StartingCardsScene.SceneName + ":" + s)))
            data.Add(id, 1280, 720);
        foreach (var id in new[] { "search:found", "zombiespawn:drawn", "startingequipment:handing" })
        {
            data.Add(id, 960, 720);
            data.Add(id, 1680, 720);
        }
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Shots))]
    public void EachStateRendersWithItsCards(string id, int w, int h)
    {
        string x = display.Require();
        Directory.CreateDirectory(ArtifactFolder);
        using var dir = new TempFolder();
        string png = Path.Combine(ArtifactFolder, $"{id.Replace(':', '-')}-{w}x{h}.png");
        var run = DesktopApp.Run(["--screen", id, "--window-size", $"{w}x{h}", "--screenshot", png, "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Screenshot.Load(png);
        Assert.Equal((w, h), (shot.Width, shot.Height));
        // card pictures and portraits: a screen of pictures, not of flat panels
        Assert.True(shot.DistinctColours() > 1500, $"{id} at {w}x{h}: only {shot.DistinctColours()} colours");
    }
}
