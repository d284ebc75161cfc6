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
            DragUntil(Host, r => r.Node(card), StartingLeftHand,
                r => RowText(r, StartingRow + row).Contains("READY") && !RowText(r, StartingRow + row).Contains("NEEDS"), $"{name} holding a starting card");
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

    /// <summary>
    /// Drags the node <paramref name="from"/> picks to the centre of the node named <paramref name="to"/> once two
    /// reports in a row show both in the same place (a card still sliding into its new place in a pile would
    /// move from under the pointer and the press would miss it).
    /// </summary>
    public void DragStill(AppWindow w, Func<AppReportView, AppReportView.NodeView?> from, string to)
    {
        (float, float, float, float, float, float)? seen = null;
        int seenFrame = -1;
        AppReportView.NodeView? a = null, b = null;
        var report = w.WaitFor(r =>
        {
            if (r.Frame == seenFrame) return false;
            seenFrame = r.Frame;
            a = from(r);
            b = r.Node(to);
            if (a is null || b is null) { seen = null; return false; }
            var now = (a.X, a.Y, a.W, b.X, b.Y, b.W);
            bool still = seen == now;
            seen = now;
            return still;
        }, $"a card to drag to {to}, lying still");
        var (x, y) = Uncovered(report, a!);
        Fleet.Input.Focus(w.Window);
        Fleet.Input.Drag(w.Window, x, y, (int)(b!.X + b.W / 2), (int)(b.Y + b.H / 2));
    }

    /// <summary>
    /// Where a card can be pressed: the middle of the part of it no later card of a fanned pile lies over (the cards
    /// of a pile overlap from left to right, each drawn over the one before).
    /// </summary>
    public static (int X, int Y) Uncovered(AppReportView r, AppReportView.NodeView card)
    {
        float right = card.X + card.W;
        int index = r.Nodes.ToList().IndexOf(card);
        foreach (var over in r.Nodes.Skip(index + 1).Where(n => n.Name.StartsWith("CardView_", StringComparison.Ordinal) && !n.Name.EndsWith("_Zoom", StringComparison.Ordinal)))
            if (over.X > card.X && over.X < right && over.Y < card.Y + card.H && over.Y + over.H > card.Y) right = over.X;
        return ((int)((card.X + right) / 2), (int)(card.Y + card.H / 2));
    }

    /// <summary>
    /// <see cref="DragStill"/> until a report shows the drag took (<paramref name="took"/>), up to three tries: a
    /// card let go over no pile goes back where it lay, so a drag that missed may be made again. (Now and then
    /// the press of a drag right after another is not taken as the start of one.)
    /// </summary>
    public void DragUntil(AppWindow w, Func<AppReportView, AppReportView.NodeView?> from, string to, Func<AppReportView, bool> took, string what)
    {
        for (int attempt = 1; ; attempt++)
        {
            DragStill(w, from, to);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            while (watch.Elapsed < AppWindow.ClickTakes)
            {
                if (w.Report is var r && took(r)) return;
                Thread.Sleep(50);
            }
            if (attempt >= 3)
            {
                w.WaitFor(took, what);
                return;
            }
        }
    }

    /// <summary>The texts of the nodes inside a named node's rectangle.</summary>
    private static string RowText(AppReportView r, string node) =>
        r.Node(node) is { } box
            ? string.Join(" ", r.Nodes.Where(n => n.Text is not null && n.X >= box.X && n.Y >= box.Y && n.X + n.W <= box.X + box.W + 1 && n.Y + n.H <= box.Y + box.H + 1).Select(n => n.Text))
            : "";
}
