/*
 * Decides which native file the "SDL2" imports of this assembly bind to. EnsureResolver registers
 * Resolve with the runtime, which calls it when such an import is first bound, so EnsureResolver
 * must run before the first SDL call. Resolve tries the app's own folders before the system's
 * library search.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Lastlight.Desktop.Input;

/// <summary>
/// Points this assembly's SDL imports at the very SDL file MonoGame runs the window with, so both
/// share one SDL (one event queue, one clipboard).
/// </summary>
internal static class SdlLibrary
{
    public const string Name = "SDL2";
    private static int _installed;

    public static void EnsureResolver()
    {
        // Exchange returns the old value, so one caller registers even when threads race;
        // SetDllImportResolver throws if an assembly gets a second resolver.
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        NativeLibrary.SetDllImportResolver(typeof(SdlLibrary).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // A zero handle passes the name on to the runtime's default lookup.
        if (name != Name) return IntPtr.Zero;
        string file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        foreach (var candidate in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, file),
                     Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file),
                     Path.Combine(AppContext.BaseDirectory, "runtimes", PortableRid(), "native", file),
                 })
        {
            if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        }
        return NativeLibrary.TryLoad(file, out var fallback) ? fallback : IntPtr.Zero;
    }

    private static string PortableRid()
    {
        if (OperatingSystem.IsMacOS()) return "osx";
        string os = OperatingSystem.IsWindows() ? "win" : "linux";
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        return $"{os}-{arch}";
    }
}
