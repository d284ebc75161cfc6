using System.Runtime.InteropServices;

namespace Lastlight.RenderTests.Harness;

/// <summary>
/// Just enough Xlib to treat a test's window the way a window manager or a user would: find it by
/// its process, resize it, click it and read back what it shows. libX11 comes with Xvfb itself.
/// </summary>
public sealed class X11 : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int ZPixmap = 2;
    private readonly IntPtr _display;

    // Xlib ends the process on a protocol error unless a handler says otherwise; keep the delegate alive.
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;

    public X11(string display)
    {
        XSetErrorHandler(IgnoreErrors);
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to X display {display}");
    }

    /// <summary>The top-level window of process <paramref name="pid"/> (as the window tells in _NET_WM_PID), or 0.</summary>
    public ulong FindWindow(int pid)
    {
        ulong root = XDefaultRootWindow(_display);
        ulong pidAtom = XInternAtom(_display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        if (XQueryTree(_display, root, out _, out _, out var children, out uint count) == 0) return 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                ulong window = (ulong)Marshal.ReadInt64(children, i * 8);
                if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, 0, out _, out int format, out ulong items, out _, out var data) != 0)
                    continue;
                if (data == IntPtr.Zero) continue;
                // 32-bit properties come back as C longs.
                long value = format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
                XFree(data);
                if (value == pid) return window;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    public void Resize(ulong window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XSync(_display, 0);
    }

    /// <summary>The window's pixels as RGB, rows from the top; null when they cannot be read (yet).</summary>
    public byte[]? Capture(ulong window, int width, int height)
    {
        IntPtr image = XGetImage(_display, window, 0, 0, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        if (image == IntPtr.Zero) return null;
        try
        {
            // XImage: width, height, xoffset, format (ints), data (pointer), ..., bytes_per_line at 44, bits_per_pixel at 48.
            IntPtr data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44);
            int bits = Marshal.ReadInt32(image, 48);
            if (bits != 32) return null;
            var row = new byte[stride];
            var rgb = new byte[width * height * 3];
            for (int y = 0; y < height; y++)
            {
                Marshal.Copy(data + y * stride, row, 0, stride);
                for (int x = 0; x < width; x++)
                {
                    rgb[(y * width + x) * 3] = row[x * 4 + 2];
                    rgb[(y * width + x) * 3 + 1] = row[x * 4 + 1];
                    rgb[(y * width + x) * 3 + 2] = row[x * 4];
                }
            }
            return rgb;
        }
        finally
        {
            XDestroyImage(image);
        }
    }

    /// <summary>Moves the real pointer into the window (the server then reports enter and motion, as for a user).</summary>
    public void MovePointer(ulong window, int x, int y)
    {
        XWarpPointer(_display, 0, window, 0, 0, 0, 0, x, y);
        XSync(_display, 0);
    }

    /// <summary>
    /// Presses and releases the left button at once, as a touchpad tap does, by sending the two
    /// button events straight to the window (no input extension needed).
    /// </summary>
    public void Tap(ulong window, int x, int y)
    {
        SendButton(window, ButtonPress, x, y, 0);
        SendButton(window, ButtonRelease, x, y, Button1Mask);
        XSync(_display, 0);
    }

    /// <summary>Gives the window the keyboard and presses and releases the key with this keysym (Escape is 0xff1b).</summary>
    public void PressKey(ulong window, ulong keysym)
    {
        XSetInputFocus(_display, window, RevertToParent, 0);
        XSync(_display, 0);
        uint keycode = XKeysymToKeycode(_display, keysym);
        SendKey(window, KeyPress, keycode);
        SendKey(window, KeyRelease, keycode);
        XSync(_display, 0);
    }

    private const int KeyPress = 2, KeyRelease = 3, RevertToParent = 2;
    private const long KeyPressMask = 1 << 0, KeyReleaseMask = 1 << 1;

    private void SendKey(ulong window, int type, uint keycode)
    {
        // XKeyEvent shares XButtonEvent's layout; keycode sits where the button does.
        IntPtr e = Marshal.AllocHGlobal(192);
        try
        {
            Marshal.Copy(new byte[192], 0, e, 192);
            Marshal.WriteInt32(e, 0, type);
            Marshal.WriteInt32(e, 16, 1);
            Marshal.WriteIntPtr(e, 24, _display);
            Marshal.WriteInt64(e, 32, (long)window);
            Marshal.WriteInt64(e, 40, (long)XDefaultRootWindow(_display));
            Marshal.WriteInt32(e, 84, (int)keycode);
            Marshal.WriteInt32(e, 88, 1);
            XSendEvent(_display, window, 1, type == KeyPress ? KeyPressMask : KeyReleaseMask, e);
        }
        finally
        {
            Marshal.FreeHGlobal(e);
        }
    }

    private const int ButtonPress = 4, ButtonRelease = 5;
    private const long ButtonPressMask = 1 << 2, ButtonReleaseMask = 1 << 3;
    private const uint Button1Mask = 1 << 8;

    private void SendButton(ulong window, int type, int x, int y, uint state)
    {
        // XButtonEvent inside the 192-byte XEvent union, 64-bit layout.
        IntPtr e = Marshal.AllocHGlobal(192);
        try
        {
            Marshal.Copy(new byte[192], 0, e, 192);
            Marshal.WriteInt32(e, 0, type);
            Marshal.WriteInt32(e, 16, 1);                       // send_event
            Marshal.WriteIntPtr(e, 24, _display);
            Marshal.WriteInt64(e, 32, (long)window);
            Marshal.WriteInt64(e, 40, (long)XDefaultRootWindow(_display));
            Marshal.WriteInt64(e, 56, 0);                        // time: CurrentTime
            Marshal.WriteInt32(e, 64, x);
            Marshal.WriteInt32(e, 68, y);
            Marshal.WriteInt32(e, 72, x);
            Marshal.WriteInt32(e, 76, y);
            Marshal.WriteInt32(e, 80, (int)state);
            Marshal.WriteInt32(e, 84, 1);                        // button 1
            Marshal.WriteInt32(e, 88, 1);                        // same_screen
            XSendEvent(_display, window, 1, type == ButtonPress ? ButtonPressMask : ButtonReleaseMask, e);
        }
        finally
        {
            Marshal.FreeHGlobal(e);
        }
    }

    public void Dispose() => XCloseDisplay(_display);

    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport(Lib)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(Lib)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(Lib)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(Lib)] private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(Lib)] private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong requestedType, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(Lib)] private static extern int XFree(IntPtr data);
    [DllImport(Lib)] private static extern int XResizeWindow(IntPtr display, ulong window, uint width, uint height);
    [DllImport(Lib)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(Lib)] private static extern int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);
    [DllImport(Lib)] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport(Lib)] private static extern int XWarpPointer(IntPtr display, ulong source, ulong destination, int sx, int sy, uint sw, uint sh, int dx, int dy);
    [DllImport(Lib)] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, IntPtr xevent);
    [DllImport(Lib)] private static extern IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport(Lib)] private static extern int XDestroyImage(IntPtr image);
}
