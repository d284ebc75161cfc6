using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>
/// What the multi-window tests read besides the nodes: the card count each app reports, and the
/// pictures of every window kept per step (taken from the X server, written as PNG by the harness).
/// </summary>
public sealed class ReportCardsAndSnapshotTests
{
    [Fact]
    public void PngFileKeepsEveryPixel()
    {
        // Channels and rows that differ everywhere: a swapped channel, a row off by one or a bad
        // checksum (the decoder refuses it) all show.
        const int w = 7, h = 5;
        var rgb = new byte[w * h * 3];
        for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 37 + i / 3);
        string path = Path.Combine(Path.GetTempPath(), $"lastlight-png-{Guid.NewGuid():N}.png");
        try
        {
            PngFile.Write(path, w, h, rgb);
            var shot = Screenshot.Load(path);
            Assert.Equal((w, h), (shot.Width, shot.Height));
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 3;
                    Assert.Equal((rgb[i], rgb[i + 1], rgb[i + 2]), shot.Pixel(x, y));
                }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("Game night: after the restart!", "game-night-after-the-restart")]
    [InlineData("  ", "step")]
    [InlineData("03 zombies' turn", "03-zombies-turn")]
    public void StepNamesBecomeFileNames(string step, string file) => Assert.Equal(file, AppFleet.FileSafe(step));

    [SkippableFact]
    public void AGameWindowReportsItsCardsInPlaceAndIsPictured()
    {
        using var fleet = AppFleet.Create();
        var game = fleet.Start("table", "--screen", "game");
        var r = game.WaitFor(r => r.Cards.Equipment > 0 && r.Screen == r.GameScreen && r.GameScreen.Length > 0, "the game scene with its cards");
        var cards = r.Cards;
        // The scene deals from a real deck: every card lies in one place, most of them on the draw pile,
        // and the survivors hold some.
        Assert.True(cards.EquipmentTwice == 0 && cards.EquipmentPlaced + cards.EquipmentLoose == cards.Equipment, cards.ToString());
        Assert.True(cards.EquipmentPlaces.GetValueOrDefault("draw") > 0 && cards.EquipmentPlaces.GetValueOrDefault("hands") > 0, cards.ToString());

        string folder = Path.Combine(AppContext.BaseDirectory, "TestArtifacts", "harness");
        var files = fleet.Snapshot(folder, "Game scene");
        Assert.Equal([Path.Combine(folder, "game-scene-table.png")], files);
        var shot = Screenshot.Load(files[0]);
        Assert.Equal((AppFleet.TileWidth, AppFleet.TileHeight), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 50, "the picture shows the game screen, not an empty window");
    }
}
