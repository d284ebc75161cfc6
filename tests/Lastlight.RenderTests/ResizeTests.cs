using Lastlight.Desktop.Screens;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>A window resized while it runs lays its screens out again on the scaled canvas.</summary>
public sealed class ResizeTests : IDisposable
{
    // A display of its own: no other test's window may cover this one while it is read back.
    private readonly DisplayServer display = DisplayServer.Own();

    public void Dispose() => display.Dispose();

    [SkippableFact]
    public void Resizing_the_running_window_scales_the_canvas_to_the_new_size()
    {
        using var w = new DisplayCheckWindow(display.Require());

        w.X.Resize(w.Window, 960, 540);
        w.App.WaitFor("Window resized to 960x540");
        w.App.WaitFor("Showing 960x540");
        var pixels = w.X.Capture(w.Window, 960, 540);

        Assert.NotNull(pixels);
        // At half scale the dialog spans x 280..680; at the old two-thirds scale it spanned 373..907.
        var dialog = DisplayCheckScreen.DialogColour;
        AssertNear(Pixel(pixels!, 320, 300), dialog, 1.0, "left part of the dialog at the new scale");
        AssertNear(Pixel(pixels!, 800, 300), DisplayCheckScreen.Background, 0.5, "right of the dialog at the new scale");
        Assert.Equal(0, w.App.Terminate());
    }

    private static (int R, int G, int B) Pixel(byte[] rgb, int x, int y)
    {
        int i = (y * 960 + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }

    private static void AssertNear((int R, int G, int B) actual, Color expected, double factor, string what)
    {
        var e = ((int)(expected.r * 255 * factor), (int)(expected.g * 255 * factor), (int)(expected.b * 255 * factor));
        int error = Math.Max(Math.Abs(actual.R - e.Item1), Math.Max(Math.Abs(actual.G - e.Item2), Math.Abs(actual.B - e.Item3)));
        Assert.True(error <= 8, $"{what}: {actual}, expected about {e}");
    }
}
