/*
 * Checks how the window size is remembered between runs. The theory asks WindowSettings directly,
 * with an in-memory store and a given screen size. The other test starts the real app twice on one
 * data folder, so that the second run meets the settings file left by the first.
 */
using Lastlight.Desktop;
using Lastlight.Platform.Storage;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

public sealed class WindowSettingsTests
{
    private readonly DisplayServer display = DisplayServer.Shared;

    [Theory]
    [InlineData(900, 640, 900, 640)]
    [InlineData(5000, 3000, null, null)]  // bigger than the screen: forgotten
    [InlineData(100, 100, null, null)]    // too small to use
    public void A_remembered_size_is_used_only_when_it_fits_the_screen(int w, int h, int? expectedW, int? expectedH)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("width", w);
        store.SetInt("height", h);
        var settings = new WindowSettings(store, new ListLogger());

        var size = settings.Size((1920, 1080));

        // Each row gives both expected numbers or neither, which is what makes the forced read of
        // expectedH valid.
        Assert.Equal(expectedW.HasValue ? (expectedW.Value, expectedH!.Value) : null, size);
    }

    [SkippableFact]
    public void The_window_reopens_at_its_last_size_and_closes_cleanly_on_SIGTERM()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        string data = dir.File("data");
        Directory.CreateDirectory(data);
        // The file has to exist before the app starts, since the first window is expected to open
        // at this size already.
        File.WriteAllText(Path.Combine(data, WindowSettings.FileName), """{ "width": 900, "height": 640, "fullScreen": 0 }""");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = x };

        using (var app = DesktopApp.Start(["--data-dir", data], env))
        {
            app.WaitFor("Window opened: 900x640");
            Assert.Equal(0, app.Terminate());
            Assert.Contains("Lastlight closed", app.Output);
        }
        // An explicit size wins over the remembered one and becomes the one remembered.
        using (var app = DesktopApp.Start(["--data-dir", data, "--window-size", "1000x700"], env))
        {
            app.WaitFor("Window opened: 1000x700");
            Assert.Equal(0, app.Terminate());
        }
        // Read only after the app has ended, so the file holds what the closing run left behind.
        var stored = new JsonFileKeyValueStore(Path.Combine(data, WindowSettings.FileName));
        Assert.Equal((1000, 700, 0), (stored.GetInt("width"), stored.GetInt("height"), stored.GetInt("fullScreen")));
    }
}
