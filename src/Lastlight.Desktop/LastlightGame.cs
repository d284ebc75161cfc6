using Lastlight.Desktop.Rendering;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;

namespace Lastlight.Desktop;

/// <summary>The desktop window: owns the graphics device, paces frames and draws the scene.</summary>
internal sealed class LastlightGame : Game
{
    public const string WindowTitle = "Lastlight";
    public const int InitialWidth = 1280;
    public const int InitialHeight = 720;

    /// <summary>Frames drawn before a screenshot is taken, so that first-frame work has settled.</summary>
    private const int ScreenshotFrame = 4;

    private readonly DesktopOptions _options;
    private readonly ILogger _log;
    private readonly GraphicsDeviceManager _graphics;
    private Backdrop? _backdrop;
    private int _framesDrawn;
    private int _currentFps;

    /// <summary>True once the window and its GL context exist; a failure before that is a failure to open the window.</summary>
    public bool WindowOpened { get; private set; }

    /// <summary>The process exit code once <see cref="Game.Run()"/> returns.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Set by screens that animate; while false the window draws at full rate.</summary>
    public Func<bool> LimitFps { get; set; } = () => true;

    public LastlightGame(DesktopOptions options, ILoggerFactory logs)
    {
        _options = options;
        _log = logs.CreateLogger("Desktop");
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = InitialWidth,
            PreferredBackBufferHeight = InitialHeight,
            IsFullScreen = false,
            // Pacing comes from the fixed time step; waiting for vertical retrace on top of it
            // would only add latency.
            SynchronizeWithVerticalRetrace = false,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = true;
        SetFrameRate(options.ScreenshotFile != null
            ? FrameRatePolicy.ActiveFramesPerSecond
            : FrameRatePolicy.IdleFramesPerSecond);
    }

    protected override void Initialize()
    {
        Window.Title = WindowTitle;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        base.Initialize();
        WindowOpened = true;
        _log.LogInformation("Window opened: {Width}x{Height}, {Adapter}", GraphicsDevice.PresentationParameters.BackBufferWidth,
            GraphicsDevice.PresentationParameters.BackBufferHeight, GraphicsAdapter.DefaultAdapter.Description);
    }

    protected override void LoadContent()
    {
        _backdrop = new Backdrop(GraphicsDevice);
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return; // minimised
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _graphics.PreferredBackBufferWidth = bounds.Width;
        _graphics.PreferredBackBufferHeight = bounds.Height;
        _graphics.ApplyChanges();
    }

    protected override void Update(GameTime gameTime)
    {
        if (_options.ScreenshotFile == null)
        {
            bool touching = TouchPanel.GetState().Count > 0;
            bool mouseDown = IsActive && Mouse.GetState().LeftButton == ButtonState.Pressed;
            SetFrameRate(FrameRatePolicy.FramesPerSecond(LimitFps(), touching, mouseDown));
        }
        base.Update(gameTime);
    }

    private void SetFrameRate(int fps)
    {
        if (fps == _currentFps) return;
        _currentFps = fps;
        TargetElapsedTime = FrameRatePolicy.FrameTime(fps);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        _backdrop?.Draw(GraphicsDevice);
        base.Draw(gameTime);
        _framesDrawn++;

        if (_options.ScreenshotFile is { } file && _framesDrawn == ScreenshotFrame)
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
            Exit();
        }
    }

    protected override void UnloadContent()
    {
        _backdrop?.Dispose();
        _backdrop = null;
    }
}
