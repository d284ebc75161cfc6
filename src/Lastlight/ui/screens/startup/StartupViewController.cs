/*
 * Draws the start-up screen from a StartupModel that other code changes while loading runs. Create
 * builds the nodes, binds them once and hands the controller to the runtime; from then on Update
 * calls Bind again. Bind redoes the layout, status and problem list only when the phase changes,
 * but copies the progress on each call. The controller never writes to the model, and its one
 * action is the quit callback.
 */
using System.Numerics;
using Lastlight.App;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Screens.Startup;

/// <summary>
/// The first screen: the name, the status, a progress bar with its whole percentage while content and
/// pictures load; or, when the content is broken, every problem it has and a QUIT button.
/// </summary>
public sealed class StartupViewController : ViewController
{
    public const string ViewName = "Startup";
    public const string StatusLabel = "Status", ProgressNode = "Progress", ProblemList = "Problems", BtQuit = "BtQuit";

    private readonly StartupModel _model;
    private readonly Action _quit;
    private Text _status = null!, _problems = null!;
    private ProgressBar _bar = null!;
    private TextButton _btQuit = null!;
    /// <summary>
    /// Minus one matches no phase, so the first Bind sees a change and sets up which parts are
    /// visible.
    /// </summary>
    private StartupModel.Phase _shown = (StartupModel.Phase)(-1);

    public StartupViewController(StartupModel model, Action quit)
    {
        _model = model;
        _quit = quit;
        Name = ViewName;
        refreshInterval = 0;
        navBarProperties.showNavBar = false;
    }

    public StartupModel Model => _model;

    public static StartupViewController Create(Lastlight.Platform.Runtime.DeviceRuntime runtime, Canvas layer, StartupModel model, Action quit)
    {
        var root = new Node(ViewName, layer).Stretch();
        var vc = new StartupViewController(model, quit) { view = root };
        vc.Build(root);
        runtime.Add(vc);
        return vc;
    }

    private void Build(Node root)
    {
        root.AddComponent<Image>().Color = Theme.Night;
        var page = Kit.Column(root, "Page", Theme.Space.XL, align: TextAnchor.MiddleCenter)
            .Region(new(0, 0), new(1, 1), new(200, 120), new(200, 120));
        var title = Kit.Label(page, "Title", "LASTLIGHT", TextStyle.Banner, Theme.Lantern, TextAnchor.MiddleCenter);
        title.FontSize = 120;
        title.Node.Height(150);
        var outline = title.Node.AddComponent<Outline>();
        outline.EffectColor = Theme.InkDark;
        outline.EffectDistance = new Vector2(4, -4);
        _status = Kit.Label(page, StatusLabel, "", TextStyle.Body, Theme.Ink, TextAnchor.MiddleCenter);
        _status.Node.Height(56);
        var barRow = Kit.Row(page, "BarRow", align: TextAnchor.MiddleCenter);
        _bar = Kit.ProgressBar(barRow, ProgressNode);
        _bar.Node.Width(900);
        _problems = Kit.Label(page, ProblemList, "", TextStyle.Caption, Theme.Ink, TextAnchor.UpperLeft);
        _problems.Node.GrowY();
        var buttons = Kit.Row(page, "Buttons", align: TextAnchor.MiddleCenter);
        _btQuit = Kit.Button(buttons, BtQuit, "Quit", () => _quit(), ButtonStyle.Danger);
        _btQuit.Node.Width(360);
        // Binding here means the screen is already right before the first Update.
        Bind();
    }

    protected override void Update() => Bind();

    /// <summary>Shows the model: the bar while checking and loading, the problems and QUIT when the content is broken.</summary>
    public void Bind()
    {
        // The problem list is read only at this change of phase, so Problems and ContentDir must
        // be filled in by the first Bind that sees the Problems phase; later additions would not
        // show.
        if (_shown != _model.State)
        {
            _shown = _model.State;
            bool broken = _model.State == StartupModel.Phase.Problems;
            // The whole row is switched, not just the bar, so the hidden part takes no row of its
            // own in the page; the quit button's row is treated alike.
            _bar.Node.Parent!.SetActive(!broken);
            _problems.Node.SetActive(broken);
            _btQuit.Node.Parent!.SetActive(broken);
            _status.Value = _model.StatusText;
            _status.Color = broken ? Theme.LanternBright : Theme.Ink;
            if (broken) _problems.Value = ProblemsText(_model);
        }
        // Outside the phase check because progress moves while the phase stays the same.
        _bar.Value = _model.Progress;
        _bar.Text = _model.ProgressText;
    }

    public static string ProblemsText(StartupModel model)
    {
        var lines = model.Problems.Take(ContentStartup.ProblemsShown).Select(p => "\u2022 " + p).ToList();
        // Counted before the heading goes in at the top, or the rest would come out one short.
        // With 12 problems and room for 10, lines holds 10 and the last line says 2 more.
        int rest = model.Problems.Count - lines.Count;
        if (rest > 0) lines.Add($"... and {rest} more (run with --content-report to see them all)");
        lines.Insert(0, $"In {model.ContentDir}:");
        return string.Join("\n", lines);
    }
}
