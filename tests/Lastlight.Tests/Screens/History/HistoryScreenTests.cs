using Lastlight.Core;
using Lastlight.History;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.History;

namespace Lastlight.Tests.Screens.History;

/// <summary>The history screen over the real game screen: its lines newest first, the game night from them, both audited.</summary>
public class HistoryScreenTests
{
    private static List<string> RowTexts(Node list) =>
        list.FindDescendant("Content")!.Children.Where(r => r.ActiveSelf)
            .Select(r => r.FindDescendant("Line")!.GetComponent<Text>()!.Value).ToList();

    [Fact]
    public void TheGameScreensHistoryButtonOpensTheLinesNewestFirstAndTheGameNightFromThem()
    {
        using var t = ScreenScenes.Open(HistoryScene.SceneName + ":" + HistoryScene.Lines, seed: 2);
        t.Advance(1);
        var host = t.Host;
        var lines = host.Run(() => Game.instance!.history.Entries.Select(e => e.Describe()).ToList());
        Assert.True(lines.Count > 20, $"the scene's three turns wrote only {lines.Count} lines");
        // every device of the table holds the host's history
        foreach (var d in t.Devices) Assert.Equal(lines, d.Run(() => Game.instance!.history.Entries.Select(e => e.Describe()).ToList()));

        var driver = host.Driver();
        // Back to the game screen and in again through its HISTORY button.
        driver.Click("BtBack");
        t.Advance(0.6);
        Assert.Throws<InvalidOperationException>(() => driver.Find(HistoryViewController.HistoryList));
        driver.Click("BtRight");
        t.Advance(0.6);
        var shown = RowTexts(driver.Find(HistoryViewController.HistoryList));
        Assert.Equal(Enumerable.Reverse(lines), shown);
        t.AssertAudit();

        driver.Click("BtRight");
        t.Advance(0.6);
        var summary = host.Run(() => GameNightSummary.From(Game.instance!.history.Entries));
        Assert.Equal(summary.TurnsPlayed + " turns played", driver.Find(HistoryViewController.FigTurns).GetComponent<Text>()!.Value);
        Assert.Equal(summary.ZombiesTurns + " zombies' turns", driver.Find(HistoryViewController.FigZombies).GetComponent<Text>()!.Value);
        Assert.Equal(summary.DangerByTurn, driver.Find(HistoryViewController.Plot).GetComponent<DangerPlot>()!.Levels);
        var rows = driver.Find(HistoryViewController.Tallies).FindDescendant("Content")!.Children.Where(r => r.ActiveSelf).ToList();
        Assert.Equal(4, rows.Count);
        // each survivor's hits as a bar against the night's best
        int best = summary.Survivors.Max(s => s.Hits);
        Assert.Equal(summary.Survivors.Select(s => (float)s.Hits / best),
            rows.Select(r => r.FindDescendant(HistoryViewController.HitsBar)!.GetComponent<ProgressBar>()!.Value));
        Assert.Throws<InvalidOperationException>(() => driver.Find(HistoryViewController.HistoryColumn)); // the lines make room for the summary
        t.AssertAudit();

        // A line written while the screen is open shows at the top at once.
        host.Run(() => GameHistory.ReportAttack(Game.instance!.CurrentSurvivor, "Crowbar", false, false, 2, [6, 5]));
        t.Settle();
        driver.Click("BtRight");
        t.Advance(0.1);
        Assert.StartsWith(host.Run(() => Game.instance!.CurrentSurvivor!.survivorName) + " attacks with Crowbar: 2 hits",
            RowTexts(driver.Find(HistoryViewController.HistoryList))[0]);
        t.AssertNoErrors();
    }

    [Fact]
    public void TheSummaryStatePassesTheAudit()
    {
        using var t = ScreenScenes.Open(HistoryScene.SceneName + ":" + HistoryScene.Summary, seed: 5);
        t.Advance(1);
        t.AssertAudit();
        t.AssertNoErrors();
    }
}
