using Lastlight.Desktop;
using Lastlight.Platform.Ui;
using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Framework;

namespace Lastlight.RenderTests;

/// <summary>
/// A screen scene in the real window: the window shows the scene's screen and the keyboard of the window
/// system reaches it, as the same scene does headless.
/// </summary>
public sealed class SceneWindowTests : IDisposable
{
    private const string Scene = "mainmenu:plain";
    private const int Seed = 4;

    // a display of its own: no other test's window may take the keys meant for this one
    private readonly DisplayServer display = DisplayServer.Own();

    public void Dispose() => display.Dispose();

    /// <summary>What Tab then Enter opens on the scene, worked out headless with the same scene and seed.</summary>
    private static string ViewAfterTabAndEnter()
    {
        using var t = ScreenScenes.Open(Scene, Seed);
        var driver = t.Shown.Driver();
        var before = t.Shown.Nav!.TopViewController;
        driver.Tab();
        Assert.NotNull(driver.Focused);
        driver.PressKey(Key.Enter);
        t.Settle();
        var after = t.Shown.Nav!.TopViewController!;
        Assert.NotSame(before, after);
        return after.Name;
    }

    [SkippableFact]
    public void TabAndEnterInTheWindowDriveTheScenesScreenAsTheyDoHeadless()
    {
        string expected = ViewAfterTabAndEnter();
        string x = display.Require();
        using var dir = new TempFolder();
        using var app = DesktopApp.Start(["--screen", Scene, "--seed", Seed.ToString(), "--window-size", "1280x720", "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        app.WaitFor("Showing 1280x720");
        app.WaitFor($"Scene {Scene} with seed {Seed}: devices host, showing host");
        using var x11 = new X11(x);
        var window = x11.FindWindow(app.ProcessId);
        Assert.True(window != 0, "the app's window is not on the display");

        x11.PressKey(window, 0xff09); // XK_Tab
        x11.PressKey(window, 0xff0d); // XK_Return
        app.WaitFor($"Showing view {expected}");
        Assert.Equal(0, app.Terminate());
    }

    [SkippableFact]
    public void AScenesScreenshotIsDrawnAndAnUnknownStateIsRefusedWithTheStates()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        string png = dir.File("scene.png");
        var run = DesktopApp.Run(["--screen", Scene, "--seed", Seed.ToString(), "--window-size", "1280x720", "--screenshot", png, "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x });
        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = Screenshot.Load(png);
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, "the main menu with its pictures is drawn");
        // the user's own files are untouched: the scene kept its devices' files elsewhere
        Assert.False(File.Exists(Path.Combine(dir.File("data"), "Saves", "Game.xgame")));

        var bad = DesktopApp.Run(["--screen", "mainmenu:nope"]);
        Assert.Equal(Program.ExitUsage, bad.ExitCode);
        Assert.Contains("unknown screen 'mainmenu:nope'", bad.StdErr);
        Assert.Contains("mainmenu:plain", bad.StdErr);
    }
}
