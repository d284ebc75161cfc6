/*
 * Runs the desktop app on its check screen with an OpenAL configuration chosen by the test, then
 * judges the sound by what the finished process left behind. One test has OpenAL write to a wave
 * file and looks for non-zero audio bytes in it; the other names a driver that does not exist and
 * expects a normal exit with a screenshot. Both read the app's log from the temporary data folder.
 */
using Lastlight.Desktop.Screens;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>Sound through the real app and OpenAL: heard when a device works, silence and one log line when none does.</summary>
public sealed class SoundTests
{
    private readonly DisplayServer display = DisplayServer.Shared;

    [SkippableFact]
    public void The_check_chime_reaches_the_audio_device()
    {
        string x = display.Require();
        using var dir = new TempFolder();
        string output = dir.File("speaker.wav");

        var run = RunCheckScreen(dir, x, DesktopApp.OpenAlConfig("wave", output));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(output), "OpenAL wrote no output\n" + run);
        var bytes = File.ReadAllBytes(output);
        // Skips the 4-byte chunk tag and its 4-byte size to reach the samples. A missing tag gives
        // -1 + 8 = 7, which the check for more than 8 catches.
        int data = IndexOf(bytes, "data"u8) + 8;
        Assert.True(data > 8, "no data chunk in the OpenAL output");
        int nonZero = bytes.Skip(data).Count(b => b != 0);
        Assert.True(nonZero > 1000, $"the audio output is silent ({nonZero} non-zero bytes)");
        Assert.DoesNotContain("sounds are off", Log(dir));
    }

    [SkippableFact]
    public void Without_a_working_audio_device_the_app_runs_silently_and_says_so_once()
    {
        string x = display.Require();
        using var dir = new TempFolder();

        var run = RunCheckScreen(dir, x, DesktopApp.OpenAlConfig("no-such-driver"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(dir.File("shot.png")));
        string log = Log(dir);
        // Exactly one line: none would hide the missing sound, and more would mean the message
        // repeats.
        Assert.Equal(1, log.Split('\n').Count(l => l.Contains("sounds are off")));
    }

    private static DesktopApp.Result RunCheckScreen(TempFolder dir, string x, string alsoftConf) =>
        DesktopApp.Run(["--screen", DisplayCheckScreen.Name, "--screenshot", dir.File("shot.png"), "--data-dir", dir.File("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = x, ["ALSOFT_CONF"] = alsoftConf });

    private static string Log(TempFolder dir) => File.ReadAllText(Path.Combine(dir.File("data"), "Logs", "Lastlight.log"));

    private static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle) => haystack.AsSpan().IndexOf(needle);
}
