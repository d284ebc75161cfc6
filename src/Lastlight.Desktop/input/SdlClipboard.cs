using System.Runtime.InteropServices;

namespace Lastlight.Desktop.Input;

/// <summary>
/// The system clipboard through SDL, the same SDL library MonoGame runs the window with (it has no
/// clipboard of its own). Pasting a host address into the join screen is the reason it exists.
/// Any failure reads as an empty clipboard.
/// </summary>
internal static class SdlClipboard
{
    static SdlClipboard() => SdlLibrary.EnsureResolver();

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

    [DllImport(SdlLibrary.Name)]
    private static extern int SDL_HasClipboardText();

    [DllImport(SdlLibrary.Name)]
    private static extern IntPtr SDL_GetClipboardText();

    [DllImport(SdlLibrary.Name)]
    private static extern void SDL_free(IntPtr memory);

    [DllImport(SdlLibrary.Name, CharSet = CharSet.Ansi)]
    private static extern int SDL_SetClipboardText([MarshalAs(UnmanagedType.LPUTF8Str)] string text);
}
