/*
 * Builds and runs a screen with two panels in one place, the list of history entries and the game
 * night's summary, of which one is active at a time. Create builds the node tree once and Open
 * pushes the screen with the list showing. While shown it listens to the history of the game that
 * was current at that moment, and each change, like each toggle, goes through RefreshView. That
 * method reads the mode and figures from HistoryModel, writes them into the nodes Build has kept,
 * and refreshes the bound lists.
 */
using System.Numerics;
using Lastlight.App;
using Lastlight.Core;
using Lastlight.History;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.History;

/// <summary>
/// What happened tonight, opened from the game screen: the game's history newest first, and from it
/// the game night: turns played, zombies' turns, each survivor's attacks and hits, and the danger
/// level over the turns.
/// </summary>
public sealed class HistoryViewController : ViewController
{
    public const string ViewName = "History";
    public const string HistoryList = "HistoryList", HistoryColumn = "HistoryColumn", SummaryPanel = "GameNight",
        Plot = "DangerPlot", FigTurns = "FigTurns", FigZombies = "FigZombies", FigDanger = "FigDanger", Tallies = "Tallies",
        TitleHistory = "HISTORY", TitleSummary = "GAME NIGHT", ButtonSummary = "GAME NIGHT", ButtonLines = "HISTORY";

    private const float PageWidth = 1920, PageHeight = 1080 - Theme.NavBarHeight;

    private readonly HistoryModel _model = new();
    private Node _column = null!, _summary = null!;
    private DangerPlot _plot = null!;
    private Text _turns = null!, _zombies = null!, _danger = null!, _plotFirst = null!, _plotLast = null!;
    /// <summary>
    /// The history whose Changed event is subscribed to, null while hidden or when there was no
    /// game on showing.
    /// </summary>
    private GameHistory? _heard;

    public HistoryViewController()
    {
        Name = ViewName;
        refreshInterval = 0.5f;
        navBarProperties.navBarTitle = TitleHistory;
        navBarProperties.backButtonTitle = "GAME";
        navBarProperties.rightButtonTitle = ButtonSummary;
        // The method is handed over by name, so nameof keeps the button tied to it through a
        // rename.
        navBarProperties.rightButtonMethod = nameof(ToggleSummary);
    }

    public HistoryModel Model => _model;
    public DangerPlot DangerPlot => _plot;

    /// <summary>The screen of the main scene: built under its main layer, hidden under the scene until the game screen opens it.</summary>
    public static HistoryViewController Create(SceneContext c)
    {
        var vc = Create(c.MainLayer);
        c.Runtime.Add(vc, parent: c.Scene, active: false);
        // Open looks the screen up in the runtime by its type and does nothing if it is not there.
        c.Runtime.Set(vc);
        return vc;
    }

    /// <summary>
    /// Builds the screen under any parent without registering it, so Open does not find one made
    /// this way alone. The view must be built here, because RefreshView uses the nodes unchecked.
    /// </summary>
    public static HistoryViewController Create(Node parent)
    {
        var vc = new HistoryViewController();
        var root = new Node(ViewName, parent).Stretch();
        // Leaves the height of the nav bar free at the top, the same height PageHeight takes off
        // the design size.
        root.OffsetMax = new Vector2(0, -Theme.NavBarHeight);
        vc.view = root;
        vc.Build(root);
        return vc;
    }

    /// <summary>Opens the history over the game screen (its HISTORY button).</summary>
    public static void Open()
    {
        var nav = NavController.instance;
        var vc = nav?.Runtime.Get<HistoryViewController>();
        if (nav is null || vc is null) return;
        // The controller is kept between visits, so without this reset it would reopen on the game
        // night if it was left there.
        vc._model.ShowingSummary = false;
        nav.PushViewController(vc);
    }

    private void Build(Node root)
    {
        var page = new Node("HistoryPage", root);
        // the page takes the whole window at any shape: a 4:3 window gives the lists more rows, not an empty band
        var fit = page.AddComponent<ScaleToFit>();
        fit.DesignSize = new Vector2(PageWidth, PageHeight);
        fit.FillHeight = fit.FillWidth = true;
        var inner = new Node("Inner", page).Stretch();

        _column = Kit.Column(inner, HistoryColumn, padding: Kit.Pad(Theme.Space.XXL, Theme.Space.XL)).Region(new(0, 0), new(1, 1));
        Kit.Heading(_column, "HdHistory", "WHAT HAPPENED TONIGHT, NEWEST FIRST");
        // Rows are keyed by the entry's sequence number. No update callback is given, unlike for
        // the tallies below, whose figures change under the same key.
        Kit.List<HistoryEntry>(_column, HistoryList, e => e.seq.ToString(System.Globalization.CultureInfo.InvariantCulture),
                build: (row, e) =>
                {
                    Kit.Badge(row, "Turn", HistoryModel.TurnBadge(e), KindColour(e.Kind)).Node.Width(84);
                    Kit.Label(row, "Line", e.Describe()).Node.GrowX();
                },
                emptyText: HistoryModel.EmptyText, rowHeight: 72)
            .Bind(bindings, () => _model.Lines).Node.Grow();

        _summary = Kit.Column(inner, SummaryPanel, spacing: Theme.Space.L, padding: Kit.Pad(Theme.Space.XXL, Theme.Space.XL)).Region(new(0, 0), new(1, 1));
        Kit.Heading(_summary, "HdNight", "TONIGHT AT THE TABLE");
        var figures = Kit.Row(_summary, "Figures", spacing: Theme.Space.XL);
        _turns = Figure(figures, FigTurns);
        _zombies = Figure(figures, FigZombies);
        _danger = Figure(figures, FigDanger);
        var lower = Kit.Row(_summary, "Lower", spacing: Theme.Space.XL, stretch: true);
        lower.Grow();
        var left = Kit.Column(lower, "SurvivorsColumn");
        left.Width(760).GrowY();
        Kit.Caption(left, "HdSurvivors", "ATTACKS AND HITS");
        // One row per survivor, keyed by the survivor's number; the same number, cast to
        // SurvivorId, picks the portrait.
        Kit.List<GameNightSummary.SurvivorTally>(left, Tallies, t => t.Survivor.ToString(System.Globalization.CultureInfo.InvariantCulture),
                build: (row, t) =>
                {
                    Kit.Portrait(row, "Face", (SurvivorId)t.Survivor, "", 96);
                    var words = Kit.Column(row, "Words", spacing: Theme.Space.XS);
                    words.GrowX();
                    Kit.Label(words, "Name", t.Name);
                    Kit.Caption(words, "Tally", HistoryModel.Tally(t));
                    // the hits as a bar against the night's best, so who carried the fight shows at a glance
                    Kit.ProgressBar(words, HitsBar, HitsShare(t)).Node.Width(420);
                },
                update: (row, t) =>
                {
                    // Found by node name, so "Tally" and HitsBar must match the names used in the
                    // build callback; a mismatch ends in a null dereference here.
                    row.FindDescendant("Tally")!.GetComponent<Text>()!.Value = HistoryModel.Tally(t);
                    row.FindDescendant(HitsBar)!.GetComponent<ProgressBar>()!.Value = HitsShare(t);
                },
                emptyText: "No survivor has acted yet.", rowHeight: 128)
            .Bind(bindings, () => _model.Summary.Survivors).Node.Grow();
        var right = Kit.Column(lower, "PlotColumn");
        right.GrowX().GrowY();
        Kit.Caption(right, "HdPlot", "DANGER OVER THE TURNS");
        var plotNode = new Node(Plot, right);
        plotNode.GrowY();
        _plot = plotNode.AddComponent<DangerPlot>();
        _plot.RaycastTarget = false;
        var axis = Kit.Row(right, "Axis");
        _plotFirst = Kit.Caption(axis, "AxisFirst", "");
        Kit.Fill(axis);
        _plotLast = Kit.Caption(axis, "AxisLast", "");
        // Matches the model's initial mode, in which ShowingSummary is false.
        _summary.SetActive(false);
    }

    public const string HitsBar = "HitsBar";

    /// <summary>
    /// The share is relative to the highest hit count, not to the total: with a best of 8, a
    /// survivor with 2 hits gets 0.25 and the best gets 1. An empty list is caught before Max,
    /// which would throw, and a night without hits gives 0 rather than a division by zero.
    /// </summary>
    private float HitsShare(GameNightSummary.SurvivorTally t)
    {
        int best = _model.Summary.Survivors.Count == 0 ? 0 : _model.Summary.Survivors.Max(s => s.Hits);
        return best == 0 ? 0 : (float)t.Hits / best;
    }

    /// <summary>
    /// The text starts blank; RefreshView fills it through the returned reference.
    /// </summary>
    private static Text Figure(Node parent, string name)
    {
        var panel = Kit.Panel(parent, name + "Panel", padding: Kit.Pad(Theme.Space.L));
        panel.Width(520);
        return Kit.Label(panel, name, "", TextStyle.Heading, Theme.Lantern);
    }

    // Deep tones of the theme's blood, ember, moss and danger orange: the light turn number stays readable on them.
    private static readonly Color Zombies = Color.FromBytes(150, 56, 24), Turns = Color.FromBytes(62, 96, 44), Danger = Color.FromBytes(150, 84, 20);

    /// <summary>
    /// Kinds without an arm of their own, such as a search, get the neutral panel tone, so a new
    /// kind works here unchanged.
    /// </summary>
    private static Color KindColour(HistoryKind k) => k switch
    {
        HistoryKind.Attack or HistoryKind.AttackReroll => Theme.Blood,
        HistoryKind.ZombiesTurn or HistoryKind.SpawnCard => Zombies,
        HistoryKind.PlayersTurn or HistoryKind.GameStarted or HistoryKind.GameResumed => Turns,
        HistoryKind.DangerColour => Danger,
        _ => Theme.PanelRaised,
    };

    protected override void OnShow()
    {
        base.OnShow();
        // Kept in a field so that OnHide unsubscribes from this same object, even if Game.instance
        // has changed by then.
        _heard = Game.instance?.history;
        if (_heard != null) _heard.Changed += OnHistoryChanged;
        RefreshView();
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (_heard != null) _heard.Changed -= OnHistoryChanged;
        _heard = null;
    }

    private void OnHistoryChanged() => RefreshView();

    /// <summary>The nav bar's right button: the game night from the history, the history from the game night.</summary>
    public void ToggleSummary()
    {
        // Only the mode flips here; RefreshView derives panels, title and button text from it.
        _model.ShowingSummary = !_model.ShowingSummary;
        RefreshView();
    }

    /// <summary>
    /// Fills both panels whichever is showing, so a toggle never uncovers old figures. Needs Build
    /// to have run, but no game: with no history the model supplies an empty list.
    /// </summary>
    public override void RefreshView()
    {
        _column.SetActive(!_model.ShowingSummary);
        _summary.SetActive(_model.ShowingSummary);
        navBarProperties.navBarTitle = _model.ShowingSummary ? TitleSummary : TitleHistory;
        navBarProperties.rightButtonTitle = _model.ShowingSummary ? ButtonLines : ButtonSummary;
        // Comes after both titles are set, since the bar is told to reread them; there may be no
        // controller or bar yet.
        navController?.navBar?.RefreshNavProperties();
        // Read once, so the figures, the plot and the axis labels below come from the same state
        // of the history.
        var s = _model.Summary;
        _turns.Value = HistoryModel.Count(s.TurnsPlayed, "turn played", "turns played");
        _zombies.Value = HistoryModel.Count(s.ZombiesTurns, "zombies' turn", "zombies' turns");
        _danger.Value = "highest danger " + s.HighestDanger.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _plot.Levels = s.DangerByTurn;
        _plotFirst.Value = s.TurnsPlayed > 0 ? "turn 1" : "";
        // With no turns both ends of the axis are blank, with one only "turn 1" stands at the
        // left, and with five the ends read "turn 1" and "turn 5".
        _plotLast.Value = s.TurnsPlayed > 1 ? "turn " + s.TurnsPlayed.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
        // The two lists take their rows from the lambdas given to Bind, not from the assignments
        // above.
        bindings.Refresh();
    }
}
