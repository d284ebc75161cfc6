using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string EndTurn = "BtEndTurn", SurvivorName = "LabelSurvivorName";

    /// <summary>The one window whose app may end the running activation (it plays the acting survivor).</summary>
    public AppWindow Acting()
    {
        var acting = Windows.Select(w => (w, r: w.WaitFor(r => r.Screen == r.GameScreen, "the game screen")))
            .Where(x => x.r.Node(EndTurn)?.Enabled == true).Select(x => x.w).ToList();
        Assert.True(acting.Count == 1, $"{acting.Count} computers may end the activation ({string.Join(", ", acting)})");
        return acting[0];
    }

    /// <summary>The computer playing the acting survivor ends its activation; every game follows.</summary>
    public AppReportView EndActivation(string step)
    {
        var before = Settled.Digest;
        var w = Acting();
        w.Click(EndTurn);
        return Check(step, changedFrom: before);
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
