using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Screens.Startup;
using Microsoft.Extensions.Logging;

namespace Lastlight.App;

/// <summary>
/// The start-up: checks the shipped content (on a worker thread, so the window keeps drawing), then loads
/// the main scene in steps across frames (the device's setup, the pictures the first screens show, the
/// screens), with the progress on the start-up screen. Broken content stops here with every problem named
/// and a QUIT button. Escape quits while checking, not once loading has begun.
/// </summary>
public sealed class IntroStart : SceneObject
{
    public const string LogCategory = "Startup";
    /// <summary>Time the loading steps may take in one frame, so the bar moves and the window stays responsive.</summary>
    public const double FrameBudgetSeconds = 0.012;

    private readonly IntroStartSettings _settings;
    private readonly StartupModel _model = new();
    private StartupViewController? _view;
    private Task<ContentReport>? _check;
    private Action? _backKey;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public IntroStart(IntroStartSettings settings)
    {
        _settings = settings;
        Name = "IntroStart";
    }

    public StartupModel Model => _model;
    public bool loadingScene { get; private set; }
    /// <summary>The main scene once it is loaded.</summary>
    public AppScene? Scene { get; private set; }

    protected override void OnCreate()
    {
        _log = Runtime.Log(LogCategory);
        _model.ContentDir = _settings.ContentDir;
        var ui = _settings.Ui;
        _view = StartupViewController.Create(Runtime, Layer(ui, "Main", 0), _model, Quit);
        _backKey = OnBackKey;
        ui.EventSystem.BackKey += _backKey;
        var dir = _settings.ContentDir;
        var check = _settings.Check;
        _check = Task.Run(() => check(dir));
    }

    protected override void OnDestroy()
    {
        if (_backKey is not null) _settings.Ui.EventSystem.BackKey -= _backKey;
        if (_view is { IsDestroyed: false }) Runtime.Destroy(_view);
    }

    private static Canvas Layer(UiRoot ui, string name, int order) => ui.GetLayer(name) ?? ui.CreateLayer(name, order);

    private void OnBackKey()
    {
        if (_model.BackKeyQuits) Quit();
    }

    private void Quit()
    {
        _log.LogInformation("Quitting from the start-up screen");
        _settings.Quit(_model.State == StartupModel.Phase.Problems);
    }

    protected override void Update()
    {
        if (loadingScene || _check is not { IsCompleted: true } check) return;
        ContentReport report;
        try { report = check.Result; }
        catch (AggregateException e)
        {
            report = new ContentReport();
            report.Problems.Add(new ContentProblem(ContentLoader.CatalogFile, "", "the content check failed: " + e.InnerException?.Message));
        }
        _check = null;
        if (!report.Ok)
        {
            _model.Problems = report.Problems.Count > 0 ? report.Problems : [new ContentProblem(ContentLoader.CatalogFile, "", "no content found")];
            _model.State = StartupModel.Phase.Problems;
            _log.LogError("Lastlight cannot start: the content in {Dir} has {Count} problems:\n  {Problems}", _settings.ContentDir, _model.Problems.Count,
                string.Join("\n  ", _model.Problems));
            return;
        }
        loadingScene = true;
        _model.State = StartupModel.Phase.Loading;
        StartRoutine(LoadScene(report.Catalog!), nameof(LoadScene));
    }

    private IEnumerable<Wait?> LoadScene(ExpansionCatalog catalog)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        _settings.ContentReady(catalog);
        _model.Progress = 0.2f;
        yield return Wait.NextFrame;

        var pictures = _settings.Pictures;
        var wanted = PicturesToWarm(catalog).ToList();
        var frame = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < wanted.Count; i++)
        {
            pictures.Preload(wanted[i]);
            _model.Progress = 0.2f + 0.7f * (i + 1) / wanted.Count;
            if (frame.Elapsed.TotalSeconds > FrameBudgetSeconds)
            {
                yield return Wait.NextFrame;
                frame.Restart();
            }
        }
        _model.Progress = 0.9f;
        yield return Wait.NextFrame;

        Scene = Runtime.Add(_settings.MakeScene());
        _model.Progress = 1f;
        _log.LogInformation("Main scene loaded in {Ms} ms after the content check", (int)clock.Elapsed.TotalMilliseconds);
        // the main scene replaces the start-up screen
        Runtime.Destroy(this);
    }

    /// <summary>The pictures of the main menu, the configuration and the instructions, in the order they are first seen.</summary>
    private IEnumerable<string> PicturesToWarm(ExpansionCatalog catalog)
    {
        foreach (var p in _settings.FirstPictures) yield return p;
        foreach (var e in catalog.expansions.OrderBy(e => (int)e.id)) yield return e.icon;
    }
}

/// <summary>What the start-up is given: where the content is, how it is checked, and what to do once it is good.</summary>
public sealed class IntroStartSettings
{
    public required UiRoot Ui { get; init; }
    public required string ContentDir { get; init; }
    public required ContentPictures Pictures { get; init; }
    /// <summary>Checks the content folder; runs on a worker thread.</summary>
    public Func<string, ContentReport> Check { get; init; } = dir => ContentValidator.Validate(dir);
    /// <summary>Sets the device up with the checked content (options, saves, network).</summary>
    public required Action<ExpansionCatalog> ContentReady { get; init; }
    /// <summary>Makes the main scene (added to the runtime by the start-up).</summary>
    public required Func<AppScene> MakeScene { get; init; }
    /// <summary>Quits the app; true when it quits because the content is broken.</summary>
    public required Action<bool> Quit { get; init; }
    /// <summary>Pictures the first screens show, warmed before the box icons.</summary>
    public IReadOnlyList<string> FirstPictures { get; init; } = [];
}
