using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string StartingScreen = "StartingCards", StartingPile = "StartingCardsPile", StartingLeftHand = "StartingLeftHand",
        StartingName = "StartingSurvivorName", StartingRow = "SurvivorReady_", StartPlaying = "BtContinue", CardPrefix = "CardView_Cards_";
    public const string WaitForCards = "The server is distributing starting cards.\n\nPlease, wait.";

    /// <summary>The starting card each survivor is handed, in play order (the first core set's six starting cards).</summary>
    public static readonly string[] StartingCards = ["SNUB_REVOLVER", "SNUB_REVOLVER", "CROWBAR", "CROWBAR", "PIPE_WRENCH", "IRON_SKILLET"];

    /// <summary>
    /// The host hands out the starting cards on its starting screen while the others wait: each survivor picked
    /// on the left, a starting card dragged into its left hand; then START PLAYING, and every computer shows its
    /// game screen with the first activation.
    /// </summary>
    public AppReportView StartingEquipment(string step = "starting equipment dealt")
    {
        Host.WaitForScreen(StartingScreen);
        foreach (var w in Windows.Where(w => w != Host)) w.WaitFor(r => r.Dialogs.Contains(WaitForCards), "the wait for the starting cards");
        var names = Seats.SelectMany(s => s.Survivors.Select(v => v.Name)).ToList();
        for (int i = 0; i < names.Count; i++)
        {
            int row = i;
            string name = names[i], card = CardPrefix + StartingCards[i];
            // the survivor is picked by its portrait (the screen opens with the first one picked)
            if (Host.Report.Node(StartingName)?.Text != name) ClickInside(Host, StartingRow + row, "Frame");
            Host.WaitFor(r => r.Node(StartingName)?.Text == name, $"{name} picked on the starting screen");
            Host.Drag(card, StartingLeftHand);
            Host.WaitFor(r => RowText(r, StartingRow + row).Contains("READY") && !RowText(r, StartingRow + row).Contains("NEEDS"),
                $"{name} holding a starting card");
        }
        Host.WaitFor(r => r.NodesStartingWith(CardPrefix).All(n => n.Y > r.Node(StartingPile)!.Y + r.Node(StartingPile)!.H), "the starting pile empty");
        Host.Click(StartPlaying);
        return Check(step);
    }

    /// <summary>Nodes named <paramref name="child"/> inside the rectangle of the node named <paramref name="container"/>.</summary>
    public static IEnumerable<AppReportView.NodeView> Inside(AppReportView r, string container, string child) =>
        r.Node(container) is { } box
            ? r.Nodes.Where(n => n.Name == child && n.X >= box.X && n.Y >= box.Y && n.X + n.W <= box.X + box.W + 1 && n.Y + n.H <= box.Y + box.H + 1)
            : [];

    /// <summary>
    /// Clicks the centre of the first node named <paramref name="child"/> inside <paramref name="container"/> (for parts
    /// of a row that are named alike in every row), once two reports show it still and taking input.
    /// </summary>
    public void ClickInside(AppWindow w, string container, string child)
    {
        AppReportView.NodeView? seen = null;
        var r = w.WaitFor(r =>
        {
            var now = Inside(r, container, child).FirstOrDefault(n => n.Enabled != false);
            bool still = now is not null && seen is not null && (now.X, now.Y, now.W, now.H) == (seen.X, seen.Y, seen.W, seen.H);
            seen = now;
            return still;
        }, $"{child} in {container} taking input");
        var n = Inside(r, container, child).First(n => n.Enabled != false);
        Fleet.Input.Focus(w.Window);
        Fleet.Input.Click(w.Window, (int)(n.X + n.W / 2), (int)(n.Y + n.H / 2));
    }

    /// <summary>The texts of the nodes inside a named node's rectangle.</summary>
    private static string RowText(AppReportView r, string node) =>
        r.Node(node) is { } box
            ? string.Join(" ", r.Nodes.Where(n => n.Text is not null && n.X >= box.X && n.Y >= box.Y && n.X + n.W <= box.X + box.W + 1 && n.Y + n.H <= box.Y + box.H + 1).Select(n => n.Text))
            : "";
}
