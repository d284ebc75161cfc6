namespace Lastlight.RenderTests.Harness;

/// <summary>
/// Several app processes on one X display of their own, as several computers at one table: each with
/// its own data folder, announcing games on the loopback broadcast address, its window placed in a
/// tile of the screen so none covers another, and driven only by pointer and key events of the window
/// system (<see cref="XTest"/>). Tests aim with what each app reports (<see cref="AppWindow.Report"/>).
///
/// <code>
/// using var fleet = AppFleet.Create();              // skips (or fails with LASTLIGHT_REQUIRE_DISPLAY=1) without Xvfb
/// var host = fleet.Start("host");
/// var guest = fleet.Start("guest");
/// host.WaitForScreen("MainMenu").
/// ...
/// Assert.Equal(host.Report.Digest, guest.Report.Digest);
/// </code>
/// Up to four windows of 960x540 tile the 1920x1080 screen. Given a <see cref="Network.NetLab"/>, the app of
/// tile N runs inside the lab's namespace N instead (its address <see cref="AddressOf"/>, announcing games on
/// the lab's subnet), so the lab's wire carries everything the apps say to each other.
/// </summary>
public sealed class AppFleet : IDisposable
{
    public const string BroadcastAddress = "127.255.255.255";
    public const int TileWidth = 960, TileHeight = 540;

    private readonly DisplayServer _display;
    private readonly TempFolder _dir = new();
    private readonly List<AppWindow> _windows = new();
    private readonly X11 _x;
    private readonly System.Net.Sockets.Socket _discoveryReservation;

    private readonly Network.NetLab? _lab;

    private AppFleet(DisplayServer display, string name, Network.NetLab? lab)
    {
        _display = display;
        _lab = lab;
        Display = name;
        _x = new X11(name);
        Input = new XTest(name);
        // A discovery port of the fleet's own: other test runs on this machine (and other fleets running
        // beside this one) announce games too, and every app hears every game on a shared port. The
        // reservation stays bound (address reuse, as the apps bind it) so the system hands it to nobody else.
        _discoveryReservation = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork,
            System.Net.Sockets.SocketType.Dgram, System.Net.Sockets.ProtocolType.Udp);
        _discoveryReservation.SetSocketOption(System.Net.Sockets.SocketOptionLevel.Socket, System.Net.Sockets.SocketOptionName.ReuseAddress, true);
        _discoveryReservation.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        DiscoveryPort = ((System.Net.IPEndPoint)_discoveryReservation.LocalEndPoint!).Port;
    }

    /// <summary>The UDP port this fleet's apps announce and hear games on.</summary>
    public int DiscoveryPort { get; }

    /// <summary>
    /// A fleet on a display of its own (no other test's window may cover its windows); with
    /// <paramref name="network"/>, its apps run in that lab's namespaces (the lab outlives the fleet).
    /// </summary>
    public static AppFleet Create(Network.NetLab? network = null)
    {
        var display = DisplayServer.Own();
        try
        {
            if (network is not null && network.Count < 1) throw new ArgumentException("the lab has no namespaces", nameof(network));
            return new AppFleet(display, display.Require(), network);
        }
        catch
        {
            display.Dispose();
            throw;
        }
    }

    public string Display { get; }

    /// <summary>The lab the apps run in, or null when they share this machine's loopback.</summary>
    public Network.NetLab? Network => _lab;

    /// <summary>Where the apps announce games.</summary>
    public string Broadcast => _lab?.BroadcastAddress ?? BroadcastAddress;

    /// <summary>The address others reach <paramref name="window"/>'s app at, as its user would tell them.</summary>
    public string AddressOf(AppWindow window)
    {
        int tile = _windows.IndexOf(window);
        if (tile < 0) throw new ArgumentException($"{window} is not one of this fleet's windows", nameof(window));
        return _lab?.AddressOf(tile) ?? "127.0.0.1";
    }
    public XTest Input { get; }
    public IReadOnlyList<AppWindow> Windows => _windows;

    /// <summary>
    /// Has every app audit each screen it shows (the app logs "Audit SCREEN: clean" or its findings), for
    /// <see cref="AppWindow.AssertAudited"/>. Set before starting the apps.
    /// </summary>
    public bool AuditScreens { get; set; }

    /// <summary>Starts one more app on the normal start, in the next free tile, and waits for its window.</summary>
    public AppWindow Start(string name, params string[] extraArgs) => Start(name, name, _windows.Count, extraArgs);

    /// <summary>
    /// Starts the installation of <paramref name="gone"/> again (its data folder, so the same device id) in its
    /// tile, as <paramref name="name"/>, after it ended; it stands in for the old window from then on.
    /// </summary>
    public AppWindow Restart(AppWindow gone, string name)
    {
        if (!gone.App.HasExited) throw new InvalidOperationException($"{gone} is still running");
        int tile = _windows.IndexOf(gone);
        _windows.RemoveAt(tile);
        gone.Dispose();
        return Start(name, Path.GetFileName(gone.DataDir), tile, []);
    }

    private AppWindow Start(string name, string folder, int tile, string[] extraArgs)
    {
        if (tile >= 4) throw new InvalidOperationException("four windows fill the screen");
        if (_lab is not null && tile >= _lab.Count) throw new InvalidOperationException($"the lab has {_lab.Count} namespaces, not one for tile {tile}");
        string dataDir = _dir.File(folder);
        string report = _dir.File(name + "-report.json");
        var args = new List<string>
        {
            "--data-dir", dataDir, "--broadcast-address", Broadcast,
            "--discovery-port", DiscoveryPort.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--window-size", $"{TileWidth}x{TileHeight}", "--report-file", report,
        };
        args.AddRange(extraArgs);
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = Display };
        if (AuditScreens) environment["LASTLIGHT_AUDIT"] = "1";
        var app = DesktopApp.Start(args, environment, _lab?.Launcher(tile));
        var w = new AppWindow(this, name, app, report, dataDir);
        _windows.Insert(tile, w);
        app.WaitFor($"Showing {TileWidth}x{TileHeight}");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while ((w.Window = _x.FindWindow(app.ProcessId)) == 0)
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"{name}: the app's window is not on the display\n{app.Output}");
            Thread.Sleep(50);
        }
        Input.Place(w.Window, (tile % 2) * TileWidth, (tile / 2) * TileHeight);
        return w;
    }

    /// <summary>
    /// What <paramref name="window"/> shows now, read from the X server as any screenshot tool reads it
    /// (null while its pixels cannot be had).
    /// </summary>
    public byte[]? Capture(AppWindow window) => _x.Capture(window.Window, TileWidth, TileHeight);

    /// <summary>
    /// A picture of every window, kept as <paramref name="folder"/>/STEP-WINDOW.png for whoever reads a failed
    /// (or a passed) run; returns the files written. A window that cannot be read is left out, not fatal.
    /// </summary>
    public IReadOnlyList<string> Snapshot(string folder, string step)
    {
        var written = new List<string>();
        string safe = FileSafe(step);
        foreach (var w in _windows)
        {
            if (w.App.HasExited || Capture(w) is not { } rgb) continue;
            string path = Path.Combine(folder, $"{safe}-{FileSafe(w.Name)}.png");
            PngFile.Write(path, TileWidth, TileHeight, rgb);
            written.Add(path);
        }
        return written;
    }

    /// <summary>Letters, digits and dashes: a step's words become a file name on any system.</summary>
    public static string FileSafe(string text)
    {
        var chars = text.Trim().ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray();
        var name = string.Join('-', new string(chars).Split('-', StringSplitOptions.RemoveEmptyEntries));
        return name.Length == 0 ? "step" : name;
    }

    public void Dispose()
    {
        _discoveryReservation.Dispose();
        foreach (var w in _windows)
        {
            try { w.Dispose(); }
            catch (Exception) { /* best effort at teardown */ }
        }
        Input.Dispose();
        _x.Dispose();
        _display.Dispose();
        _dir.Dispose();
    }
}
