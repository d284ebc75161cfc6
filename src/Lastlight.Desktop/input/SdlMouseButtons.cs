using System.Runtime.InteropServices;
using Lastlight.Platform.Ui;

namespace Lastlight.Desktop.Input;

/// <summary>
/// Mouse button presses and releases as SDL receives them, in order. Polling the button state once
/// a frame loses a touchpad tap that goes down and up between two frames (at 15 frames a second
/// that is most taps); watching SDL's event stream sees every one. Each is handed on the moment
/// SDL takes it in, before the keys and text of the same batch, so a click that focuses a field
/// comes before the typing that follows it. Touch-made mouse events are left out, since fingers
/// arrive as touches.
/// </summary>
internal sealed class SdlMouseButtons : IDisposable
{
    public readonly record struct ButtonEvent(bool Down, PointerButton Button, int X, int Y);

    private const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = uint.MaxValue;

    private readonly Action<ButtonEvent> _handler;
    private readonly EventFilter _filter;
    private bool _installed;

    private SdlMouseButtons(Action<ButtonEvent> handler)
    {
        _handler = handler;
        _filter = OnEvent;
    }

    /// <summary>Starts watching; null when SDL cannot be reached (the caller then polls).</summary>
    public static SdlMouseButtons? TryInstall(Action<ButtonEvent> handler)
    {
        var watch = new SdlMouseButtons(handler);
        try
        {
            SdlLibrary.EnsureResolver();
            SDL_AddEventWatch(watch._filter, IntPtr.Zero);
            watch._installed = true;
            return watch;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (uint32 each), button, state, clicks, padding, x, y (int32).
        uint type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if (type != MouseButtonDown && type != MouseButtonUp) return 1;
        if ((uint)Marshal.ReadInt32(sdlEvent, 12) == TouchMouseId) return 1;
        PointerButton? button = Marshal.ReadByte(sdlEvent, 16) switch
        {
            1 => PointerButton.Left,
            2 => PointerButton.Middle,
            3 => PointerButton.Right,
            _ => null,
        };
        if (button is { } b)
        {
            try
            {
                _handler(new ButtonEvent(type == MouseButtonDown, b, Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24)));
            }
            catch (Exception)
            {
                // Nothing may be thrown back into SDL's native code; a lost click is the lesser harm.
            }
        }
        return 1;
    }

    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        try { SDL_DelEventWatch(_filter, IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [DllImport(SdlLibrary.Name)]
    private static extern void SDL_AddEventWatch(EventFilter filter, IntPtr userData);

    [DllImport(SdlLibrary.Name)]
    private static extern void SDL_DelEventWatch(EventFilter filter, IntPtr userData);
}
