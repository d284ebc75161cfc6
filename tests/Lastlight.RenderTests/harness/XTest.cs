using System.Runtime.InteropServices;

namespace Lastlight.RenderTests.Harness;

/// <summary>
/// Input as a user gives it, through the X server's test extension (libXtst): the pointer moves and
/// clicks on the screen, keys go to the window with the keyboard focus. Unlike events sent to one
/// window, these go through the server's own routing, as a real mouse and keyboard do. The few window
/// manager jobs a bare Xvfb lacks (placing a window, raising it, giving it the focus) are here too.
/// </summary>
public sealed class XTest : IDisposable
{
    private const string X11Lib = "libX11.so.6";
    private const string XtstLib = "libXtst.so.6";
    private readonly IntPtr _display;
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    public XTest(string display)
    {
        XSetErrorHandler(IgnoreErrors);
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to X display {display}");
        if (!XTestQueryExtension(_display, out _, out _, out _, out _))
            throw new InvalidOperationException($"the X server at {display} has no XTEST extension");
    }

    /// <summary>Moves the window's top-left corner to (x, y) of the screen, above every other window.</summary>
    public void Place(ulong window, int x, int y)
    {
        XMoveWindow(_display, window, x, y);
        XRaiseWindow(_display, window);
        XSync(_display, 0);
    }

    /// <summary>Where the window's inside starts on the screen.</summary>
    public (int X, int Y) Origin(ulong window)
    {
        XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>Moves the pointer to a point of the window, presses and releases the left button there.</summary>
    public void Click(ulong window, int x, int y)
    {
        var (ox, oy) = Origin(window);
        // Arrive beside the point first, then on it: the window sees the pointer enter and move, as with a hand
        // on a mouse, and an app idling at a low frame rate has polled the new place before the press comes.
        XTestFakeMotionEvent(_display, -1, ox + x - 3, oy + y - 3, 0);
        XSync(_display, 0);
        Thread.Sleep(120);
        XTestFakeMotionEvent(_display, -1, ox + x, oy + y, 0);
        XSync(_display, 0);
        Thread.Sleep(150);
        XTestFakeButtonEvent(_display, 1, true, 0);
        XSync(_display, 0);
        Thread.Sleep(80);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses the left button at one point of the window, moves the pointer in steps to another and lets go there.</summary>
    public void Drag(ulong window, int x1, int y1, int x2, int y2, int steps = 12)
    {
        var (ox, oy) = Origin(window);
        XTestFakeMotionEvent(_display, -1, ox + x1, oy + y1, 0);
        XSync(_display, 0);
        Thread.Sleep(150);
        XTestFakeButtonEvent(_display, 1, true, 0);
        XSync(_display, 0);
        Thread.Sleep(150);
        for (int i = 1; i <= steps; i++)
        {
            XTestFakeMotionEvent(_display, -1, ox + x1 + (x2 - x1) * i / steps, oy + y1 + (y2 - y1) * i / steps, 0);
            XSync(_display, 0);
            Thread.Sleep(60);
        }
        Thread.Sleep(150);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XSync(_display, 0);
    }

    /// <summary>Gives the window the keyboard, as a window manager does when the user clicks it.</summary>
    public void Focus(ulong window)
    {
        XSetInputFocus(_display, window, 2, 0);
        XSync(_display, 0);
    }

    /// <summary>Types the text on the keyboard, one key at a time (shift for the characters that need it).</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            ulong keysym = c switch { '\n' => 0xff0d, ' ' => 0x20, _ => c };
            byte keycode = XKeysymToKeycode(_display, keysym);
            if (keycode == 0) throw new ArgumentException($"no key types '{c}'");
            bool shift = XKeycodeToKeysym(_display, keycode, 0) != keysym;
            byte shiftKey = XKeysymToKeycode(_display, 0xffe1);
            if (shift) XTestFakeKeyEvent(_display, shiftKey, true, 0);
            XTestFakeKeyEvent(_display, keycode, true, 0);
            XTestFakeKeyEvent(_display, keycode, false, 0);
            if (shift) XTestFakeKeyEvent(_display, shiftKey, false, 0);
            XSync(_display, 0);
            Thread.Sleep(15);
        }
    }

    public const ulong ControlKey = 0xffe3, EscapeKey = 0xff1b;

    /// <summary>Holds the keys down in order and lets them go in reverse, as fingers play Ctrl+Z.</summary>
    public void Chord(params ulong[] keysyms)
    {
        var codes = keysyms.Select(k => XKeysymToKeycode(_display, k)).ToArray();
        if (Array.IndexOf(codes, (byte)0) is var missing and >= 0) throw new ArgumentException($"no key has the keysym 0x{keysyms[missing]:x}");
        foreach (var c in codes)
        {
            XTestFakeKeyEvent(_display, c, true, 0);
            XSync(_display, 0);
            Thread.Sleep(15);
        }
        foreach (var c in codes.Reverse())
        {
            XTestFakeKeyEvent(_display, c, false, 0);
            XSync(_display, 0);
            Thread.Sleep(15);
        }
    }

    /// <summary>Presses and releases one key by keysym (Return 0xff0d, Escape 0xff1b).</summary>
    public void Key(ulong keysym)
    {
        byte keycode = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, keycode, true, 0);
        XTestFakeKeyEvent(_display, keycode, false, 0);
        XSync(_display, 0);
    }

    public void Dispose() => XCloseDisplay(_display);

    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport(X11Lib)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(X11Lib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11Lib)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11Lib)] private static extern int XMoveWindow(IntPtr display, ulong window, int x, int y);
    [DllImport(X11Lib)] private static extern int XRaiseWindow(IntPtr display, ulong window);
    [DllImport(X11Lib)] private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
    [DllImport(X11Lib)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(X11Lib)] private static extern ulong XKeycodeToKeysym(IntPtr display, byte keycode, int index);
    [DllImport(X11Lib)] private static extern int XTranslateCoordinates(IntPtr display, ulong src, ulong dest, int x, int y, out int dx, out int dy, out ulong child);
    [DllImport(XtstLib)] private static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
    [DllImport(XtstLib)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(XtstLib)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
    [DllImport(XtstLib)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool isPress, ulong delay);
}
