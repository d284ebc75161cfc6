using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string EndTurn = "BtEndTurn", SurvivorName = "LabelSurvivorName";

    /// <summary>The survivor a game screen shows (the sidebar's names come after it).</summary>
    public static string Shown(AppReportView r) => r.Nodes.FirstOrDefault(n => n.Name == SurvivorName)?.Text ?? "";

    /// <summary>The one window whose app may end the running activation (it plays the acting survivor).</summary>
    public AppWindow Acting()
    {
        var acting = Windows.Select(w => (w, r: w.WaitFor(r => r.Screen == r.GameScreen, "the game screen")))
            .Where(x => x.r.Node(EndTurn)?.Enabled == true).Select(x => x.w).ToList();
        Assert.True(acting.Count == 1, $"{acting.Count} computers may end the activation ({string.Join(", ", acting)})");
        return acting[0];
    }

    /// <summary>The computer playing the acting survivor ends its activation; every game follows.</summary>
    public AppReportView EndActivation(string step) => EndActivation(step, next: null);

    /// <summary>
    /// <see cref="EndActivation(string)"/>, then the survivor named <paramref name="next"/> acts: the one computer that
    /// may end the activation now shows it.
    /// </summary>
    public AppReportView EndActivation(string step, string? next)
    {
        var before = Settled.Digest;
        var w = Acting();
        w.Click(EndTurn);
        var r = Check(step, changedFrom: before);
        if (next is not null) Assert.Equal(next, Shown(Acting().Report));
        return r;
    }

    /// <summary>
    /// The game night's summary, opened from the history on every computer (the same on all): its figures and,
    /// for each survivor row on view, the tally line ("2 attacks · 1 hit · 0 searches") by name.
    /// </summary>
    public (string Turns, string Zombies, Dictionary<string, string> Tallies) Summary()
    {
        var seen = new List<(string, string, Dictionary<string, string>)>();
        foreach (var w in Windows)
        {
            w.Click("BtRight");
            var r = w.WaitFor(r => r.Node("FigTurns")?.Text is { Length: > 0 } && r.Nodes.Any(n => n.Name == "Tally"), "the game night's summary");
            var tallies = new Dictionary<string, string>();
            foreach (var row in r.NodesStartingWith("Row_").Where(n => Inside(r, n.Name, "Tally").Any()))
                tallies[Inside(r, row.Name, "Name").First(n => !string.IsNullOrEmpty(n.Text)).Text!] = Inside(r, row.Name, "Tally").First().Text ?? "";
            seen.Add((r.Node("FigTurns")!.Text!, r.Node("FigZombies")?.Text ?? "", tallies));
        }
        foreach (var (turns, zombies, tallies) in seen)
        {
            Assert.Equal(seen[0].Item1, turns);
            Assert.Equal(seen[0].Item2, zombies);
            Assert.Equal(seen[0].Item3, tallies);
        }
        return seen[0];
    }

    /// <summary>
    /// The history opened through each game screen's HISTORY button: the lines every computer shows, newest
    /// first (the three lists are equal). The history screen stays open.
    /// </summary>
    public List<string> History()
    {
        var lines = new List<List<string>>();
        foreach (var w in Windows)
        {
            w.Click("BtRight");
            var r = w.WaitFor(r => r.Node("HistoryList") != null && r.Nodes.Any(n => n.Name == "Line"), "the history");
            lines.Add(r.Nodes.Where(n => n.Name == "Line").Select(n => n.Text ?? "").ToList());
        }
        Assert.All(lines, l => Assert.Equal(lines[0], l));
        return lines[0];
    }
}
