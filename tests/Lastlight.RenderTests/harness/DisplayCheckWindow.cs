using Lastlight.Desktop.Screens;
using Lastlight.Platform.Ui;

namespace Lastlight.RenderTests.Harness;

/// <summary>
/// The real app showing the display-check screen at 1280x720 on a given X display, with its window found,
/// so a test can move the pointer, press keys and read pixels of it.
/// </summary>
public sealed class DisplayCheckWindow : IDisposable
{
    // At 1280x720 the 1920x1080 canvas is drawn at two thirds.
    private const float Scale = 2f / 3f;

    private readonly TempFolder _dir = new();

    public DisplayCheckWindow(string display)
    {
        App = DesktopApp.Start(["--screen", DisplayCheckScreen.Name, "--window-size", "1280x720", "--data-dir", _dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        App.WaitFor("Showing 1280x720");
        X = new X11(display);
        Window = X.FindWindow(App.ProcessId);
        Assert.True(Window != 0, "the app's window is not on the display");
    }

    public RunningApp App { get; }
    public X11 X { get; }
    public ulong Window { get; }

    /// <summary>Window pixel at the centre of an area of the screen's dialog.</summary>
    public (int x, int y) CentreOfDialogPart(Rect part)
    {
        var d = DisplayCheckScreen.DialogArea;
        return ((int)((d.x + part.x + part.width / 2) * Scale), (int)((d.y + part.y + part.height / 2) * Scale));
    }

    public void TapAt((int x, int y) at)
    {
        X.MovePointer(Window, at.x, at.y);
        X.Tap(Window, at.x, at.y);
    }

    public void Dispose()
    {
        X.Dispose();
        App.Dispose();
        _dir.Dispose();
    }
}
