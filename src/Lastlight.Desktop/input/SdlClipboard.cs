using System.Reflection;
using System.Runtime.InteropServices;

namespace Lastlight.Desktop.Input;

/// <summary>
/// The system clipboard through SDL, the same SDL library MonoGame runs the window with (it has no
/// clipboard of its own). Pasting a host address into the join screen is the reason it exists.
/// Any failure reads as an empty clipboard.
/// </summary>
internal static class SdlClipboard
{
    private const string Library = "SDL2";

    static SdlClipboard()
    {
        NativeLibrary.SetDllImportResolver(typeof(SdlClipboard).Assembly, Resolve);
    }

    /// <summary>The clipboard's text, or "" when it holds none (or SDL cannot be reached).</summary>
    public static string GetText()
    {
        try
        {
            if (SDL_HasClipboardText() == 0) return "";
            IntPtr text = SDL_GetClipboardText();
            if (text == IntPtr.Zero) return "";
            try { return Marshal.PtrToStringUTF8(text) ?? ""; }
            finally { SDL_free(text); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Puts text on the clipboard; false when that did not work.</summary>
    public static bool SetText(string text)
    {
        try
        {
            return SDL_SetClipboardText(text) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // MonoGame ships SDL under its platform's file name; load that very file so both share one SDL.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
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
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        if (os == "osx") return os;
        string arch = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "arm64" : "x64";
        return $"{os}-{arch}";
    }

    [DllImport(Library)]
    private static extern int SDL_HasClipboardText();

    [DllImport(Library)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport(Library)]
    private static extern void SDL_free(IntPtr memory);

    [DllImport(Library, CharSet = CharSet.Ansi)]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);
}
