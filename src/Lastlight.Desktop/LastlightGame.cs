using System.Net;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Desktop.Audio;
using Lastlight.Desktop.Fonts;
using Lastlight.Desktop.Input;
using Lastlight.Desktop.Rendering;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Color = Microsoft.Xna.Framework.Color;

namespace Lastlight.Desktop;

/// <summary>
/// The desktop window: owns the graphics device, feeds input to this device's UI, steps its
/// runtime, paces frames and draws the UI's layers over the backdrop.
/// </summary>
internal sealed partial class LastlightGame : Game
{
    public const string WindowTitle = "Lastlight";

    /// <summary>Frames drawn before a screenshot is taken, so that first-frame work has settled.</summary>
    private const int ScreenshotFrame = 4;
    /// <summary>Frames a normal start's screenshot waits at most for the first screen's motion to end.</summary>
    private const int ScreenshotMotionFrames = 90;

    private readonly DesktopOptions _options;
    private readonly DataFolders _folders;
    private readonly ILoggerFactory _logs;
    private readonly ILogger _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DeviceRuntime _runtime;
    private readonly IDisposable _runtimeScope;
    private readonly UiRoot _ui;
    private readonly InputBridge _input;
    private readonly DesktopAudio _audio;
    private readonly WindowSettings? _windowSettings;
    private readonly FrameGuard _guard;
    private readonly AppReport? _report;
    private readonly ExpansionCatalog? _catalog;
    private readonly Task<ContentReport>? _contentCheck;
    // A screen scene (--screen NAME of a scene): its devices run in this process and the window shows
    // and feeds the interface of the device the scene is about (its host unless it presented another).
    private SceneTable? _scene;
    // The frame's steps as delegates made once: a method group or lambda written in Update or Draw
    // would be a new delegate every frame.
    private readonly Action _stepGame, _updateUi, _present, _compose, _stepScene;
    private double _sceneFrameSeconds;
    private SdlMouseButtons? _mouseButtons;
    private Backdrop? _backdrop;
    private UiRenderer? _renderer;
    private FrameCache? _frameCache;
    private Rendering.Dice.LiveTextures? _liveTextures;
    private FontStashFont? _font;
    private int _framesDrawn;
    private IntroStart? _intro;
    private LiveAudit? _liveAudit;
    private int _framesSinceReady;
    private int _currentFps;
    private (int Width, int Height) _windowedSize;
    private Point _drawnSize, _announcedSize;
    private volatile bool _exitRequested;

    /// <summary>True once the window and its GL context exist; a failure before that is a failure to open the window.</summary>
    public bool WindowOpened { get; private set; }

    /// <summary>The process exit code once <see cref="Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Asks the window to close at the next frame, as its close button would; safe from any thread (signal handlers).</summary>
    public void RequestExit() => _exitRequested = true;

    /// <summary>The screens' frame-rate limit (cleared while they animate); the navigation keeps it per device, so the shown device's counts.</summary>
    private bool LimitFps() => _scene is null ? NavController.LimitFPS : _scene.Shown.Run(() => NavController.LimitFPS);

    /// <summary>The interface the window draws and feeds: its own, or a screen scene's host's.</summary>
    private UiRoot Shown => _scene?.Shown.Ui ?? _ui;

    /// <param name="contentCheck">The normal start's content check, begun before the window opens so the two overlap.</param>
    public LastlightGame(DesktopOptions options, DataFolders folders, ILoggerFactory logs, ExpansionCatalog? catalog = null, Task<ContentReport>? contentCheck = null)
    {
        _contentCheck = contentCheck;
        _options = options;
        _catalog = catalog;
        _folders = folders;
        _logs = logs;
        _log = logs.CreateLogger("Desktop");
        _graphics = new GraphicsDeviceManager(this)
        {
            IsFullScreen = false,
            // Full screen is a borderless window over the desktop: switching is instant and
            // other windows (a rules PDF) stay one Alt+Tab away.
            HardwareModeSwitch = false,
            // Pacing comes from the fixed time step; vertical sync only keeps moving cards from
            // tearing. Screenshots have no one watching and need not wait for it.
            SynchronizeWithVerticalRetrace = options.ScreenshotFile == null && !options.Audit,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        SetFrameRate(FrameRatePolicy.IdleFramesPerSecond);

        _runtime = new DeviceRuntime("local", new RealClock(), logs);
        _runtimeScope = _runtime.Enter();
        // Screenshots are reproducible: they neither use nor change what the last run remembered.
        _windowSettings = options.ScreenshotFile == null && !options.Audit ? WindowSettings.In(folders, _log) : null;
        var screen = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _windowedSize = options.WindowSize
                        ?? _windowSettings?.Size((screen.Width, screen.Height))
                        ?? (DesktopOptions.DefaultWindowWidth, DesktopOptions.DefaultWindowHeight);
        _graphics.PreferredBackBufferWidth = _windowedSize.Width;
        _graphics.PreferredBackBufferHeight = _windowedSize.Height;
        _graphics.IsFullScreen = options.WindowSize == null && (_windowSettings?.FullScreen ?? false);
        _ui = new UiRoot(_runtime, _windowedSize.Width, _windowedSize.Height)
        {
            // A handler that throws is logged with its component and the rest of the frame goes on.
            HandlerErrors = HandlerErrorPolicy.LogAndContinue,
            Logger = logs.CreateLogger("Ui"),
        };
        if (options.ReportFile is { } reportFile) _report = new AppReport(reportFile, logs.CreateLogger("Report"));
        _guard = new FrameGuard(logs.CreateLogger("Frame"), () => _runtime.Clock.Now);
        _stepGame = _runtime.Step;
        _updateUi = _ui.Update;
        _present = Present;
        _compose = Compose;
        _stepScene = () => _scene?.Frame(_sceneFrameSeconds);
        _runtime.Set(_ui);
        _input = new InputBridge(_ui.Input);
        _audio = new DesktopAudio(logs.CreateLogger("Audio"), now: () => _runtime.Clock.Now);
        _runtime.Set(_audio);
        // The normal start checks the content on its start-up screen and sets the device up once the
        // content is good; a screen opened on its own gets content that was checked before the window opened.
        if (catalog is not null) ConfigureDevice(catalog);
    }

    /// <summary>
    /// Everything a Lastlight device has beyond the window: templates, installation id, options, saved
    /// game, discovery (announcing to the address the command line gave), sounds.
    /// </summary>
    private void ConfigureDevice(ExpansionCatalog catalog)
    {
        DeviceSetup.Configure(_runtime, new DeviceSetupOptions(_folders)
        {
            Discovery = new DiscoverySettings { BroadcastAddress = IPAddress.Parse(_options.BroadcastAddress), Port = _options.DiscoveryPort },
            Audio = _audio,
            Catalog = catalog,
        });
    }

    public UiRoot Ui => Shown;

    protected override void Initialize()
    {
        Window.Title = WindowTitle;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.KeyDown += (_, e) =>
        {
            if (IsFullScreenToggle(e.Key)) ToggleFullScreen();
            else if (IsPaste(e.Key)) _input.Paste(SdlClipboard.GetText());
            else _input.KeyDown(e.Key);
        };
        Window.KeyUp += (_, e) => _input.KeyUp(e.Key);
        Window.TextInput += (_, e) => _input.Text(e.Character);
        _mouseButtons = SdlMouseButtons.TryInstall(e => _input.MouseButton(e.Down, e.Button, new System.Numerics.Vector2(e.X, e.Y)));
        _input.ButtonsFromEvents = _mouseButtons != null;
        WindowOpened = true;
        var pp = GraphicsDevice.PresentationParameters;
        _log.LogInformation("Window opened: {Width}x{Height}, {Adapter}", pp.BackBufferWidth, pp.BackBufferHeight,
            GraphicsAdapter.DefaultAdapter.Description);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _backdrop = new Backdrop(GraphicsDevice);
        _renderer = new UiRenderer(GraphicsDevice, _logs.CreateLogger("Renderer"));
        _frameCache = new FrameCache(GraphicsDevice);
        _liveTextures = new Rendering.Dice.LiveTextures(GraphicsDevice, _logs.CreateLogger("Dice view"));
        LoadFont();
        _ui.SetScreenSize(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

        var context = new StartContext(_runtime, _ui, _audio, _options, _folders, _logs);
        if (_options.StartScreen is { } name)
        {
            _log.LogInformation("Opening screen {Screen}", name);
            if (StartScreens.IsScene(name)) OpenScene(name);
            else StartScreens.All[name](context);
            return;
        }
        var renderer = _renderer;
        _liveAudit = LiveAudit.FromEnvironment(_logs.CreateLogger("Audit"), CurrentScreen);
        _intro = AppStart.Begin(_runtime, new AppStartSettings
        {
            Ui = _ui,
            CacheFolder = Path.Combine(_folders.DataFolder, "Cache"),
            ConfigureDevice = ConfigureDevice,
            Opener = new SystemUrlOpener(_logs.CreateLogger("Browser")),
            Clipboard = new SdlClipboardService(),
            Warm = texture => renderer.Textures.Resolve(texture),
            Check = _contentCheck is { } started ? _ => started.Result : null,
            Quit = brokenContent =>
            {
                if (brokenContent) ExitCode = Program.ExitFailure;
                RequestExit();
            },
        });
    }

    /// <summary>Builds the scene's seeded game (its host and clients in this process) and shows the screen it is about.</summary>
    private void OpenScene(string id)
    {
        var pp = GraphicsDevice.PresentationParameters;
        try
        {
            _scene = ScreenScenes.Open(id, _options.Seed, new SceneOptions
            {
                ContentDir = Path.Combine(AppContext.BaseDirectory, "content"),
                Catalog = _catalog,
                HostAudio = _audio,
                Font = _font,
                Width = pp.BackBufferWidth,
                Height = pp.BackBufferHeight,
                CacheDir = Path.Combine(_folders.DataFolder, "Cache"),
                Logs = _logs,
                LogHandlerErrors = true,
                Warm = texture => _renderer?.Textures.Resolve(texture),
                Clipboard = new SdlClipboardService(),
            });
        }
        catch (Exception ex)
        {
            _log.LogError(ex, "Cannot build the screen scene {Scene}", id);
            Console.Error.WriteLine($"Lastlight: cannot build the screen scene {id}: {ex.Message}");
            ExitCode = 1;
            _exitRequested = true;
            return;
        }
        _input.Queue = _scene.Shown.Ui.Input;
        _log.LogInformation("Scene {Scene} with seed {Seed}: devices {Devices}, showing {Shown}", _scene.Id, _scene.Seed,
            string.Join(", ", _scene.Devices), _scene.Shown);
    }

    /// <summary>The screen the window shows now, by name: the start-up, the navigation's top view, or none.</summary>
    private string CurrentScreen()
    {
        if (_intro is { IsDestroyed: false }) return LiveAudit.StartupScreen;
        return NavController.instance?.TopViewController?.Name ?? "";
    }

    private void LoadFont()
    {
        string? path = FontLocator.ForApp().Find();
        if (path == null)
        {
            _log.LogError("No TrueType font found in content/Fonts or the system's fonts; text will not be shown");
            return;
        }
        try
        {
            _font = FontStashFont.FromFile(GraphicsDevice, path);
            _ui.DefaultFont = _font;
            _log.LogInformation("Interface font: {Font}", path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            _log.LogError("Cannot read the font {Font}: {Reason}; text will not be shown", path, ex.Message);
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        _windowSettings?.Remember(_windowedSize, _graphics.IsFullScreen);
        // Closing the window is quitting: a host saves the game and ends it everywhere, any device
        // leaves the network game cleanly so the others see it go at once instead of after a timeout.
        using (_runtime.Enter()) HostFlow.Quit();
        _scene?.Dispose();
        base.OnExiting(sender, args);
    }

    protected override void Update(GameTime gameTime)
    {
        if (_exitRequested)
        {
            Exit();
            return;
        }
        // By now the last drawn frame has been presented: say so once per size, for whoever
        // watches the log (a test that resized the window waits for exactly this).
        if (_drawnSize != _announcedSize)
        {
            _announcedSize = _drawnSize;
            _log.LogInformation("Showing {Width}x{Height}", _drawnSize.X, _drawnSize.Y);
        }
        var mouse = Mouse.GetState(Window);
        _input.PollMouse(mouse, IsActive);
        _input.PollTouches(TouchPanel.GetState());

        _guard.Run("game", _stepGame);
        var pp = GraphicsDevice.PresentationParameters;
        Shown.SetScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);
        if (_scene is { } scene)
        {
            // every device of the scene runs a frame on the time that really passed; the host's interface with it
            _sceneFrameSeconds = gameTime.ElapsedGameTime.TotalSeconds;
            _guard.Run("scene", _stepScene);
        }
        else _guard.Run("interface", _updateUi);
        _report?.Tick(_scene?.Shown.Runtime ?? _runtime, Shown);
        _liveAudit?.AfterFrame(Shown);

        ShowCursor(Shown.EventSystem.Cursor);
        if (_options.ScreenshotFile == null && !_options.Audit)
        {
            bool mouseDown = IsActive && mouse.LeftButton == ButtonState.Pressed;
            SetFrameRate(FrameRatePolicy.FramesPerSecond(LimitFps(), _input.Touching, mouseDown, Shown.WantsHighFrameRate));
        }
        else
        {
            SetFrameRate(FrameRatePolicy.ActiveFramesPerSecond);
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _renderer!.Stats.BeginFrame();
        _guard.Run("draw", _present);
        base.Draw(gameTime);
        _framesDrawn++;
        _drawnSize = new Point(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        if (_options.ScreenshotFile != null && _frameCache != null)
            _log.LogInformation("Frame {Frame}: ui {Ui}; gpu {Gpu}; composed {Composed}", _framesDrawn, Shown.Stats, _renderer.Stats, _frameCache.Composed);

        // the normal start is pictured once its start-up is over: the main menu, or the content's problems
        // (with its opening motion finished, or after a second and a half at most)
        bool ready = _intro is null || _intro.Model.State == Lastlight.Ui.Screens.Startup.StartupModel.Phase.Problems
            || (_intro.IsDestroyed && (LimitFps() || _framesDrawn > ScreenshotMotionFrames));
        if (ready) _framesSinceReady++;
        if (_options.Audit && _options.ScreenshotFile is null && _framesSinceReady == ScreenshotFrame)
        {
            RunAudit();
            Exit();
        }
        if (_options.ScreenshotFile is { } file && _framesSinceReady == ScreenshotFrame)
        {
            try
            {
                BackBufferCapture.SavePng(GraphicsDevice, file);
                _log.LogInformation("Screenshot written to {File}", Path.GetFullPath(file));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.LogError("Cannot write the screenshot to {File}: {Reason}", file, ex.Message);
                ExitCode = 1;
            }
            if (_options.Audit) RunAudit();
            // A screenshot is for review: a frame that went wrong must not pass as a good picture.
            int faults = _guard.FaultCount + Shown.HandlerErrorCount + (_scene?.UnexpectedErrors.Count ?? 0);
            if (faults > 0)
            {
                _log.LogError("{Faults} faults while rendering the screenshot; see the errors above", faults);
                ExitCode = 1;
            }
            Exit();
        }
    }

    /// <summary>
    /// The screen audit with the window's real font, at every window shape (the interface is laid out at each in
    /// turn; the window itself keeps its size). Each finding goes to stdout; any finding makes the exit code 1.
    /// </summary>
    private void RunAudit()
    {
        var shown = Shown;
        Action frame = _scene is { } scene ? scene.StepAll : () => { _runtime.Step(); _ui.Update(); };
        var findings = ScreenAudit.RunAllShapes(shown, frame);
        foreach (var f in findings) Console.Out.WriteLine(f);
        _log.LogInformation("Screen audit of {Screen}: {Count} findings", _options.StartScreen ?? "the start", findings.Count);
        if (findings.Count > 0) ExitCode = 1;
    }

    private void Present()
    {
        bool animating = !LimitFps() || Shown.WantsHighFrameRate;
        // 3D views are drawn into their own textures first; one that moved makes the cached frame stale.
        if (_liveTextures!.Prepare(Shown.RenderLayers)) _frameCache!.Invalidate();
        _frameCache!.Present(Shown.RenderLayers, animating, _compose);
    }

    private void Compose()
    {
        GraphicsDevice.Clear(Color.Black);
        _backdrop?.Draw(GraphicsDevice);
        _renderer!.Draw(Shown.RenderLayers);
    }

    protected override void UnloadContent()
    {
        _frameCache?.Dispose();
        _frameCache = null;
        _liveTextures?.Dispose();
        _liveTextures = null;
        _renderer?.Dispose();
        _renderer = null;
        _font?.Dispose();
        _font = null;
        _backdrop?.Dispose();
        _backdrop = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _mouseButtons?.Dispose();
            (_runtime.Get<IAnalyticsSink>() as IDisposable)?.Dispose();
            _audio.Dispose();
            _runtimeScope.Dispose();
        }
        base.Dispose(disposing);
    }
}
