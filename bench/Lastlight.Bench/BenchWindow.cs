using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Lastlight.Bench;

/// <summary>
/// A MonoGame window for the benchmarks that draw (under xvfb-run on a machine without a display; on a
/// software renderer such as Mesa's llvmpipe the figures are the CPU's). Drawing benchmarks carry the
/// <see cref="Category"/> and are left out, with a line saying so, when no display can be had.
/// </summary>
internal sealed class BenchWindow : Game
{
    public const string Category = "Display";

    public BenchWindow(int width, int height)
    {
        SetEnv("SDL_VIDEODRIVER", "x11", 1);
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Opens the window and its GL context (one frame of the framework's loop).</summary>
    public static BenchWindow Open(int width, int height)
    {
        var w = new BenchWindow(width, height);
        w.RunOneFrame();
        return w;
    }

    /// <summary>Whether a window can be opened here: an X or Wayland display is named.</summary>
    public static bool DisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);
}
