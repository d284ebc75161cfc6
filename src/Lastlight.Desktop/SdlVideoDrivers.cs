using System.Runtime.InteropServices;

namespace Lastlight.Desktop;

/// <summary>
/// SDL falls back to its off-screen video driver when no display server answers. For a game that
/// means an invisible window that nobody can close, so on Linux we allow only the drivers that
/// show a real window, unless the user chose one through SDL_VIDEODRIVER.
/// </summary>
internal static class SdlVideoDrivers
{
    public const string Variable = "SDL_VIDEODRIVER";
    public const string WindowedDrivers = "x11,wayland";

    public static void RequireVisibleWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) return;
        // SDL reads the process environment through getenv(); .NET's SetEnvironmentVariable does
        // not reach it on Unix, so the C library has to set it.
        SetEnv(Variable, WindowedDrivers, 0);
    }

    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);
}
