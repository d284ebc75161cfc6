using System.Diagnostics;
using System.Text.RegularExpressions;
using Lastlight.RenderTests.Harness;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.Instructions;
using Lastlight.Ui.Screens.MainMenu;

namespace Lastlight.RenderTests;

/// <summary>
/// The app as a user starts it (only a data folder and the loopback broadcast address given), driven by
/// clicks and keys from the window system: through the start-up screen to the main menu, a new game's
/// configuration, the lobby and back, the instructions, and out. The app audits each screen it shows
/// (the audit variable) and says where the screen's controls lie, so the test knows where to click.
/// </summary>
public sealed class StartFlowRenderTests : IDisposable
{
    private const ulong Escape = 0xff1b;
    // a display of its own: no other test's window may sit over this one while it is clicked
    private readonly DisplayServer display = DisplayServer.Own();

    public void Dispose() => display.Dispose();

    [SkippableFact]
    public void TheNormalStartIsClickedThroughItsScreensAndEachPassesTheAudit()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        using var app = DesktopApp.Start(["--data-dir", dir.File("data"), "--broadcast-address", "127.255.255.255"],
            new Dictionary<string, string?> { ["DISPLAY"] = x, ["LASTLIGHT_AUDIT"] = "1" });
        using var s = new LiveSession(app, x);

        s.Audited("Startup");
        s.Audited(MainMenuViewController.ViewName);

        s.Click(MainMenuViewController.BtNewGame);
        s.Audited(GameConfigViewController.ViewName);
        s.Click(GameConfigViewController.BtStartGame);
        s.Audited("Lobby");
        // back from the lobby (its bar's button: the player's name field has the keyboard) to the
        // configuration, and from there to the main menu
        s.Click(Lastlight.Ui.Framework.NavBar.NodeName + "/BtBack");
        s.Audited(GameConfigViewController.ViewName);
        s.Key(Escape);
        s.Audited(MainMenuViewController.ViewName);

        s.Click(MainMenuViewController.BtInstructions);
        s.Audited(InstructionsViewController.ViewName);
        s.Click(InstructionsViewController.ButtonNext);
        s.Expect("Instructions page 2 of");
        s.Key(Escape);
        s.Audited(MainMenuViewController.ViewName);

        // Escape on the main menu quits, the orderly way
        s.Key(Escape);
        Assert.True(app.WaitForExit(TimeSpan.FromSeconds(30)), "the app did not quit on Escape:\n" + app.Output);
        Assert.Equal(0, app.ExitCode);
        Assert.DoesNotContain(" fail: ", app.Output);
    }

    /// <summary>A live app's output read in order, and its window clicked where the app said its controls are.</summary>
    private sealed class LiveSession(RunningApp app, string display) : IDisposable
    {
        private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
        private readonly X11 _x = new(display);
        private ulong _window;
        private int _read;
        private string _controls = "";

        private ulong Window
        {
            get
            {
                if (_window == 0) _window = _x.FindWindow(app.ProcessId);
                Assert.True(_window != 0, "the app's window is not on the display");
                return _window;
            }
        }

        /// <summary>Waits for <paramref name="text"/> in what the app printed since the last wait, and moves past it.</summary>
        public int Expect(string text)
        {
            var watch = Stopwatch.StartNew();
            while (true)
            {
                int at = app.Output.IndexOf(text, _read, StringComparison.Ordinal);
                if (at >= 0)
                {
                    _read = at + text.Length;
                    return at;
                }
                Assert.True(watch.Elapsed < Patience, $"the app did not print '{text}' in time:\n{app.Output[_read..]}");
                Thread.Sleep(20);
            }
        }

        /// <summary>The app audited <paramref name="screen"/> and found nothing; its controls are remembered for clicks.</summary>
        public void Audited(string screen)
        {
            int at = Expect($"Audit {screen}: ");
            var output = app.Output;
            var verdict = output[at..output.IndexOf('\n', at)];
            Assert.True(verdict.EndsWith("clean", StringComparison.Ordinal), $"the audit of {screen} found problems:\n{output[at..]}");
            int end = Expect($"Controls of {screen} listed");
            _controls = app.Output[at..end];
        }

        /// <summary>Taps the centre of the control named <paramref name="name"/> of the screen audited last.</summary>
        public void Click(string name)
        {
            var m = Regex.Match(_controls, $@"Control \S*/{Regex.Escape(name)} at (-?\d+),(-?\d+) (\d+)x(\d+)");
            Assert.True(m.Success, $"no control {name} on the screen:\n{_controls}");
            int cx = int.Parse(m.Groups[1].Value) + int.Parse(m.Groups[3].Value) / 2;
            int cy = int.Parse(m.Groups[2].Value) + int.Parse(m.Groups[4].Value) / 2;
            _x.MovePointer(Window, cx, cy);
            _x.Tap(Window, cx, cy);
        }

        public void Key(ulong keysym) => _x.PressKey(Window, keysym);

        public void Dispose() => _x.Dispose();
    }
}
