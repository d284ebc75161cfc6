using Lastlight.Desktop.Screens;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>Input from the window system to the interface, through SDL, MonoGame and the toolkit.</summary>
public sealed class TapTests : IDisposable
{
    // A display of its own: no other test's window may sit over this one while it is clicked.
    private readonly DisplayServer display = DisplayServer.Own();

    public void Dispose() => display.Dispose();

    [SkippableFact]
    public void A_tap_that_goes_down_and_up_between_two_frames_still_presses_the_button()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        using var app = DesktopApp.Start(["--screen", DisplayCheckScreen.Name, "--window-size", "1280x720", "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        app.WaitFor("Showing 1280x720");
        using var xlib = new X11(x);
        ulong window = xlib.FindWindow(app.ProcessId);
        Assert.True(window != 0, "the app's window is not on the display");

        // The dialog's button, in window pixels (the canvas is at two thirds at 1280x720).
        var d = DisplayCheckScreen.DialogArea;
        var b = DisplayCheckScreen.ButtonArea;
        int px = (int)((d.x + b.x + b.width / 2) * 2 / 3), py = (int)((d.y + b.y + b.height / 2) * 2 / 3);
        xlib.MovePointer(window, px, py);
        xlib.Tap(window, px, py);

        app.WaitFor(DisplayCheckScreen.ButtonClickedLog + " (1)");
        Assert.Equal(0, app.Terminate());
    }

    [SkippableFact]
    public void Escape_reaches_the_interface_as_the_back_key()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        using var app = DesktopApp.Start(["--screen", DisplayCheckScreen.Name, "--window-size", "1280x720", "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        app.WaitFor("Showing 1280x720");
        using var xlib = new X11(x);
        ulong window = xlib.FindWindow(app.ProcessId);
        Assert.True(window != 0, "the app's window is not on the display");

        xlib.PressKey(window, 0xff1b); // XK_Escape

        app.WaitFor(DisplayCheckScreen.BackKeyLog + " (1)");
        Assert.Equal(0, app.Terminate());
    }

    [SkippableFact]
    public void Keys_typed_into_a_tapped_field_become_its_text()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        using var app = DesktopApp.Start(["--screen", DisplayCheckScreen.Name, "--window-size", "1280x720", "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        app.WaitFor("Showing 1280x720");
        using var xlib = new X11(x);
        ulong window = xlib.FindWindow(app.ProcessId);
        Assert.True(window != 0, "the app's window is not on the display");
        var d = DisplayCheckScreen.DialogArea;
        var f = DisplayCheckScreen.FieldArea;
        int px = (int)((d.x + f.x + f.width / 2) * 2 / 3), py = (int)((d.y + f.y + f.height / 2) * 2 / 3);

        xlib.MovePointer(window, px, py);
        xlib.Tap(window, px, py);
        foreach (char c in "lit") xlib.PressKey(window, c); // Latin-1 keysyms are the characters themselves

        app.WaitFor(DisplayCheckScreen.FieldLog + " 'lit'");
        Assert.Equal(0, app.Terminate());
    }
}
