using System.Diagnostics;

namespace Lastlight.RenderTests.Harness;

/// <summary>Runs the built desktop app as its own process, the way a user starts it.</summary>
public static class DesktopApp
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
    }

    /// <summary>The dotnet host running these tests (the CLI tells its children where it is).</summary>
    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The app built alongside these tests (the project reference copies it here).</summary>
    public static string DllPath =>
        Environment.GetEnvironmentVariable("LASTLIGHT_DESKTOP_DLL") is { Length: > 0 } overridden
            ? overridden
            : Path.Combine(AppContext.BaseDirectory, "Lastlight.Desktop.dll");

    /// <summary>
    /// An OpenAL Soft configuration file that picks one output driver ("null", "wave" writing to
    /// <paramref name="waveFile"/>, or a name that exists nowhere to simulate a machine without audio).
    /// </summary>
    public static string OpenAlConfig(string driver, string? waveFile = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lastlight-render-tests");
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, $"alsoft-{driver}-{Guid.NewGuid():N}.conf");
        string text = $"[general]\ndrivers={driver}\n";
        if (waveFile != null) text += $"[wave]\nfile={waveFile}\n";
        File.WriteAllText(path, text);
        return path;
    }

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Process.Start(StartInfo(args, environment))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"Lastlight.Desktop did not exit within {Timeout.TotalSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the app and leaves it running, for tests that talk to a live window.</summary>
    /// <param name="launcher">
    /// A command that runs the app as its last arguments and then becomes it (the same process id), such as
    /// <c>ip netns exec NS</c>; null starts the app directly.
    /// </param>
    public static RunningApp Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, IReadOnlyList<string>? launcher = null)
        => new(Process.Start(StartInfo(args, environment, launcher))!);

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment, IReadOnlyList<string>? launcher = null)
    {
        var start = new ProcessStartInfo(launcher is { Count: > 0 } ? launcher[0] : DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (launcher is { Count: > 0 })
        {
            foreach (var a in launcher.Skip(1)) start.ArgumentList.Add(a);
            start.ArgumentList.Add(DotnetHost);
        }
        start.ArgumentList.Add(DllPath);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // A window must come from the display the test chose, never from whatever the machine offers.
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEODRIVER");
        // Keep tests from ever touching the user's own folders.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Path.GetTempPath(), "lastlight-render-tests", "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "lastlight-render-tests", "data");
        // Test runs are silent even on a machine with speakers: OpenAL's null output plays into nothing.
        start.Environment["ALSOFT_CONF"] = OpenAlConfig("null");
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        }

        return start;
    }
}
