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
    public const string StatusLabel = "Status", ProgressLabel = "Progress", ProgressFill = "ProgressFill", ProblemList = "Problems", BtQuit = "BtQuit";
    public static readonly Rect QuitArea = new(760, 930, 400, 100);
    private const float BarWidth = 900;

    private readonly StartupModel _model;
    private readonly Action _quit;
    private Text _status = null!, _progress = null!, _problems = null!;
    private Node _fill = null!, _bar = null!;
    private TextButton _btQuit = null!;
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
        var page = new Node("Page", root);
        page.AddComponent<ScaleToFit>().DesignSize = new Vector2(1920, 1080);
        var title = Widgets.Label("Title", page, "LASTLIGHT", 120, Theme.Lantern, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(title.Node, 360, 250, 1200, 160);
        title.Wrap = false;
        var outline = title.Node.AddComponent<Outline>();
        outline.EffectColor = Theme.InkDark;
        outline.EffectDistance = new Vector2(4, -4);

        _status = Widgets.Label(StatusLabel, page, "", Theme.BodySize, Theme.Ink, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(_status.Node, 360, 470, 1200, 60);

        _bar = Widgets.PlaceTopLeft(new Node("ProgressBar", page), (1920 - BarWidth) / 2, 560, BarWidth, 28);
        _bar.AddComponent<Image>().Color = Theme.PanelRaised;
        var edge = _bar.AddComponent<Outline>();
        edge.EffectColor = Theme.PanelEdge;
        edge.EffectDistance = new Vector2(2, -2);
        _fill = new Node(ProgressFill, _bar) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 0.5f), SizeDelta = Vector2.Zero };
        var fillImage = _fill.AddComponent<Image>();
        fillImage.Color = Theme.Lantern;
        fillImage.RaycastTarget = false;
        _progress = Widgets.Label(ProgressLabel, page, "", Theme.BodySize, Theme.LanternBright, TextAnchor.MiddleCenter);
        Widgets.PlaceTopLeft(_progress.Node, 760, 600, 400, 56);

        _problems = Widgets.Label(ProblemList, page, "", Theme.CaptionSize, Theme.Ink, TextAnchor.UpperLeft);
        Widgets.PlaceTopLeft(_problems.Node, 200, 560, 1520, 340);
        _problems.Wrap = true;
        _problems.BestFit = true;
        _problems.BestFitMinSize = 16;
        _problems.BestFitMaxSize = Theme.CaptionSize;

        _btQuit = Widgets.PillButton(BtQuit, page, "QUIT", new Vector2(QuitArea.width, QuitArea.height), Theme.Ember);
        Widgets.PlaceTopLeft(_btQuit.Node, QuitArea.x, QuitArea.y, QuitArea.width, QuitArea.height);
        _btQuit.OnClick.AddListener(() => _quit());
        Bind();
    }

    protected override void Update() => Bind();

    /// <summary>Shows the model: the bar while checking and loading, the problems and QUIT when the content is broken.</summary>
    public void Bind()
    {
        if (_shown != _model.State)
        {
            _shown = _model.State;
            bool broken = _model.State == StartupModel.Phase.Problems;
            _bar.SetActive(!broken);
            _progress.Node.SetActive(!broken);
            _problems.Node.SetActive(broken);
            _btQuit.Node.SetActive(broken);
            _status.Value = _model.StatusText;
            _status.Color = broken ? Theme.LanternBright : Theme.Ink;
            if (broken) _problems.Value = ProblemsText(_model);
        }
        _fill.AnchorMax = new Vector2(Math.Clamp(_model.Progress, 0, 1), 1);
        _progress.Value = _model.ProgressText;
    }

    public static string ProblemsText(StartupModel model)
    {
        var lines = model.Problems.Take(ContentStartup.ProblemsShown).Select(p => "\u2022 " + p).ToList();
        int rest = model.Problems.Count - lines.Count;
        if (rest > 0) lines.Add($"... and {rest} more (run with --content-report to see them all)");
        lines.Insert(0, $"In {model.ContentDir}:");
        return string.Join("\n", lines);
    }
}
