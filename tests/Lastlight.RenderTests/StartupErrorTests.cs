/*
 * Runs the desktop app to its end with a chosen command line and judges the run by its exit code,
 * standard output and standard error. The failure cases demand the message the user should read;
 * the two start-up failures also demand that no stack trace comes with it. The last two tests
 * cover requests that only print a list, which must end with 0.
 */
using Lastlight.Desktop;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>Start-up failures the user must see as one clear message, not a crash.</summary>
public sealed class StartupErrorTests
{
    [Fact]
    public void Without_a_display_server_the_app_says_so_and_exits_non_zero()
    {
        using var dir = new TempFolder();
        string data = dir.File("data");

        var run = DesktopApp.Run(["--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = UnusedDisplay() });

        // Passing the run itself as the failure message shows what the app printed, not just that
        // the exit codes differ.
        Assert.True(run.ExitCode == Program.ExitFailure, run.ToString());
        Assert.Contains("cannot open the game window", run.StdErr);
        // .NET starts each stack-trace line with "   at ", so this text stands for a leaked trace
        // here, and for a properly recorded one in the log check below.
        Assert.DoesNotContain("   at ", run.StdErr);
        Assert.DoesNotContain("   at ", run.StdOut);
        // The technical details are kept for a bug report.
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(data, "Logs", "Lastlight.log")));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_reported_before_any_window_opens()
    {
        using var dir = new TempFolder();
        string file = dir.File("taken");
        File.WriteAllText(file, "a file, not a folder");

        // The data path lies beneath a regular file, so creating the folder fails whatever the
        // user's permissions are.
        var run = DesktopApp.Run(["--data-dir", Path.Combine(file, "data")]);

        Assert.True(run.ExitCode == Program.ExitFailure, run.ToString());
        Assert.Contains("cannot use the data folder", run.StdErr);
        Assert.DoesNotContain("   at ", run.StdErr);
    }

    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("option --data-dir needs a value", "--data-dir")]
    [InlineData("option --screenshot needs a value", "--screenshot", "--data-dir", "x")]
    [InlineData("needs an IPv4 address", "--broadcast-address", "255.255.255")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("unknown screen 'no-such-screen'; screens: ", "--screen", "no-such-screen")]
    [InlineData("needs a size such as 1280x720", "--window-size", "100x100")]
    public void A_bad_command_line_exits_with_code_2_and_a_message_on_stderr(string message, params string[] args)
    {
        // In the --screenshot case the next word is itself an option, so it must not be swallowed
        // as the file name.
        var run = DesktopApp.Run(args);

        Assert.True(run.ExitCode == Program.ExitUsage, run.ToString());
        Assert.Contains(message, run.StdErr);
        Assert.Equal("", run.StdOut);
    }

    [Fact]
    public void Screen_without_a_name_lists_the_screens_and_exits_0()
    {
        var run = DesktopApp.Run(["--screen"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The names come from the app's own list, so a newly added screen is covered here without
        // an edit.
        foreach (var name in StartScreens.Names) Assert.Contains(name, run.StdOut);
        Assert.Contains("display-check", run.StdOut);
        Assert.Equal("", run.StdErr);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var run = DesktopApp.Run(["--help"]);

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var option in DesktopOptions.All)
            Assert.Contains(option.Usage, run.StdOut);
    }

    private static string UnusedDisplay()
    {
        // Counts up until a number has neither a socket nor a lock file: with X917 present and
        // nothing for 918, the result is ":918". Either file alone rules a number out.
        for (int n = 917; ; n++)
        {
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"))
                return ":" + n;
        }
    }
}
