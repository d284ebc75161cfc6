using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.RenderTests.Harness;

/// <summary>
/// A real MonoGame graphics device inside the test process, for tests that look at GPU-side
/// details directly. OpenGL contexts belong to the thread that made them, so the device lives on
/// its own thread and tests hand it work through <see cref="Run{T}"/>.
/// </summary>
public sealed class GpuFixture : IDisposable
{
    private readonly DisplayServer _display = new();
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;
    private DeviceGame? _game;

    public string? Problem { get; private set; }

    public GpuFixture()
    {
        if (_display.Display == null)
        {
            Problem = _display.Problem;
            return;
        }
        var ready = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            try
            {
                // SDL reads these through the C library, which .NET's own environment does not reach.
                SetEnv("DISPLAY", _display.Display, 1);
                SetEnv("SDL_VIDEODRIVER", "x11", 1);
                SetEnv("ALSOFT_CONF", DesktopApp.OpenAlConfig("null"), 1);
                _game = new DeviceGame();
                _game.RunOneFrame();
            }
            catch (Exception ex)
            {
                Problem = $"cannot create a graphics device: {ex.Message}";
            }
            ready.Set();
            if (Problem != null) return;
            foreach (var action in _work.GetConsumingEnumerable()) action();
            _game!.Dispose();
        }) { IsBackground = true, Name = "gpu tests" };
        _thread.Start();
        ready.Wait();
    }

    /// <summary>Runs <paramref name="work"/> on the device's thread; skips (or fails, when a display is required) without a device.</summary>
    public T Run<T>(Func<GraphicsDevice, T> work)
    {
        if (Problem != null)
        {
            if (DisplayServer.DisplayRequired) Assert.Fail($"No graphics device for render tests ({Problem})");
            Skip.If(true, $"No graphics device for render tests: {Problem}");
        }
        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = work(_game!.GraphicsDevice); }
            catch (Exception ex) { error = ex; }
            done.Set();
        });
        done.Wait();
        if (error != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(error).Throw();
        return result;
    }

    public void Run(Action<GraphicsDevice> work) => Run<bool>(d => { work(d); return true; });

    /// <summary>Reads a render target's pixels, rows from the top.</summary>
    public static Color[] Pixels(RenderTarget2D target)
    {
        var pixels = new Color[target.Width * target.Height];
        target.GetData(pixels);
        return pixels;
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(10));
        _display.Dispose();
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    private sealed class DeviceGame : Game
    {
        public DeviceGame()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 320, PreferredBackBufferHeight = 240 };
        }
    }
}
