/*
 * Starts the app on a test table and watches the intro's model go from checking the content
 * through loading to the main menu, or stop at a list of problems. The check is passed in as a
 * function, so a test can run the real validator on a chosen folder or hold the check open. Start
 * is used where the outcome is examined, Begin where the test steps the frames itself to look at a
 * phase in between.
 */
using Lastlight.App;
using Lastlight.Platform.Ui;
using Lastlight.Tests.App;
using Lastlight.Tests.Content;
using Lastlight.Ui.Screens.MainMenu;
using Lastlight.Ui.Screens.Startup;

namespace Lastlight.Tests.Screens;

/// <summary>The start-up screen: the content check with its progress, broken content named with QUIT, and Escape.</summary>
public class StartupTests
{
    [Fact]
    public void BrokenContentIsNamedProblemByProblemWithAQuitButtonInsteadOfAMenu()
    {
        using var content = new ContentFixture();
        // Two separate faults, an emptied page and a deleted file, so the list has to go on after
        // the first problem.
        content.Edit("instructions.json", root => root["pages"]![0]!["paragraphs"] = new System.Text.Json.Nodes.JsonArray());
        File.Delete(Path.Combine(content.Dir, AppLinks.File));
        using var t = new AppTable();

        var app = StartedApp.Start(t, "host", check: dir => ContentValidator.Validate(dir), contentDir: content.Dir);

        Assert.Equal(StartupModel.Phase.Problems, app.Intro.Model.State);
        var shown = app.Run(() => app.Ui.FindNode(StartupViewController.ProblemList)!.GetComponent<Text>()!.Value);
        Assert.Contains(content.Dir, shown);
        Assert.Contains("instructions.json: pages[0]: has no text", shown);
        Assert.Contains("links.json", shown);
        Assert.Null(app.Intro.Scene);
        Assert.Null(app.Device.Run(() => LastlightDevice.instance));

        app.Click(StartupViewController.BtQuit);
        // Quits holds one flag per quit: the button records true here, while Escape records false
        // in the test below.
        Assert.Equal([true], app.Quits);
    }

    [Fact]
    public void AMissingContentFolderIsAProblemOnTheScreenNotACrash()
    {
        using var t = new AppTable();
        // The path is only composed, not created, so the validator gets a folder that does not
        // exist.
        var missing = Path.Combine(t.Root, "no-content-here");

        var app = StartedApp.Start(t, "host", check: dir => ContentValidator.Validate(dir), contentDir: missing);

        Assert.Equal(StartupModel.Phase.Problems, app.Intro.Model.State);
        Assert.NotEmpty(app.Intro.Model.Problems);
        Assert.True(app.Run(() => app.Ui.FindNode(StartupViewController.BtQuit)!.ActiveInHierarchy));
    }

    [Fact]
    public void EscapeQuitsWhileTheContentIsCheckedButNotOnceTheSceneLoads()
    {
        using var t = new AppTable();
        using var gate = new ManualResetEventSlim();
        // The gate keeps the check running until the test opens it; the 30 seconds stop a failed
        // test from blocking the check forever.
        var app = StartedApp.Begin(t, "host", check: _ => { gate.Wait(TimeSpan.FromSeconds(30)); return StartedApp.Shipped(); });
        app.Frames(0.1);
        Assert.Equal((StartupModel.Phase.Checking, StartupModel.CheckingText), (app.Intro.Model.State, app.Intro.Model.StatusText));
        app.PressKey(Key.Escape);
        Assert.Equal([false], app.Quits);

        gate.Set();
        // Stepping frame by frame catches the loading phase, which waiting for the whole start-up
        // would run past.
        SpinUntil(app, () => app.Intro.loadingScene);
        Assert.Equal(StartupModel.Phase.Loading, app.Intro.Model.State);
        app.Run(() => app.Driver.PressKey(Key.Escape));
        // Still the one entry from the first Escape; the second added none.
        Assert.Single(app.Quits);

        app.WaitForStartup();
        Assert.IsType<MainMenuViewController>(app.Top);
        Assert.Equal(1f, app.Intro.Model.Progress);
        Assert.Equal("100 %", app.Intro.Model.ProgressText);
    }

    [Fact]
    public void TheProgressClimbsInWholePercentsAsPicturesLoad()
    {
        using var t = new AppTable();
        var seen = new List<string>();
        var app = StartedApp.Begin(t, "host");
        while (!app.Intro.IsDestroyed)
        {
            app.Frames(1 / 60.0);
            // The frame just run may have destroyed the intro, so it is asked again before its
            // model is read.
            if (!app.Intro.IsDestroyed) seen.Add(app.Intro.Model.ProgressText);
            Thread.Yield();
        }
        // Distinct keeps the order of first sight, and "40 %" is trimmed to 40 before parsing.
        var values = seen.Distinct().Select(p => int.Parse(p.TrimEnd('%', ' '), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(values.Count >= 2, string.Join(", ", seen.Distinct()));
        // Comparing with the sorted list catches a step back: 40, 60, 50 would fail.
        Assert.Equal(values.Order(), values);
        Assert.IsType<MainMenuViewController>(app.Top);
    }

    /// <summary>
    /// The limit is measured in real time, not in simulated frames, and the yield gives background
    /// work a chance to run between them.
    /// </summary>
    private static void SpinUntil(StartedApp app, Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the start-up did not get there");
            app.Frames(1 / 60.0);
            Thread.Yield();
        }
    }
}
