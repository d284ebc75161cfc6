using System.Diagnostics;

namespace Lastlight.RenderTests.Harness;

/// <summary>
/// The X display the render tests draw on: the caller's DISPLAY when set, otherwise a private Xvfb
/// started for this test run (Xvfb picks a free display number itself and reports it once it
/// accepts clients). When neither is possible the tests skip, unless LASTLIGHT_REQUIRE_DISPLAY=1,
/// where a missing display is a failure.
/// </summary>
public sealed class DisplayServer : IDisposable
{
    public const string RequireVariable = "LASTLIGHT_REQUIRE_DISPLAY";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process? _xvfb;

    /// <summary>The value for DISPLAY, or null when no display could be had.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display (shown when the tests skip or fail).</summary>
    public string? Problem { get; }

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    private static readonly Lazy<DisplayServer> SharedServer = new(() =>
    {
        var server = new DisplayServer();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => server.Dispose();
        return server;
    });

    /// <summary>
    /// One display for the whole test run, so that test classes can run side by side
    /// (a collection fixture would make them take turns).
    /// </summary>
    public static DisplayServer Shared => SharedServer.Value;

    public DisplayServer() : this(ownServer: false) { }

    /// <summary>
    /// A private Xvfb even when DISPLAY is set (DISPLAY only without Xvfb): for tests that move
    /// the pointer or read the window back, which other windows must not cover.
    /// </summary>
    public static DisplayServer Own() => new(ownServer: true);

    private DisplayServer(bool ownServer)
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        string? xvfb = FindOnPath("Xvfb");
        if (!string.IsNullOrEmpty(existing) && (!ownServer || xvfb == null))
        {
            Display = existing;
            return;
        }
        if (xvfb == null)
        {
            Problem = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb)";
            return;
        }
        try
        {
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -displayfd 1: Xvfb chooses an unused display and writes its number to stdout when ready.
            foreach (var arg in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1920x1080x24" })
                start.ArgumentList.Add(arg);
            _xvfb = Process.Start(start)!;
            _xvfb.ErrorDataReceived += (_, _) => { };
            _xvfb.BeginErrorReadLine();
            var line = _xvfb.StandardOutput.ReadLineAsync();
            if (!line.Wait(StartTimeout) || string.IsNullOrWhiteSpace(line.Result))
            {
                Problem = "Xvfb did not report a display number";
                Stop();
                return;
            }
            Display = ":" + line.Result.Trim();
        }
        catch (Exception ex)
        {
            Problem = $"cannot start Xvfb: {ex.Message}";
            Stop();
        }
    }

    /// <summary>Skips the calling test when there is no display, or fails it when a display is required.</summary>
    public string Require()
    {
        if (Display != null) return Display;
        if (DisplayRequired)
            Assert.Fail($"No display for render tests ({Problem}) and {RequireVariable}=1");
        Skip.If(true, $"No display for render tests: {Problem}");
        return "";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private void Stop()
    {
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
        _xvfb.Dispose();
    }

    public void Dispose() => Stop();
}
