using System.Diagnostics;
using System.Text.Json;

namespace Lastlight.RenderTests.Harness;

/// <summary>
/// One app process of an <see cref="AppFleet"/>, seen as a user sees it: its window on the shared
/// display, what it reports showing (<c>--report-file</c>: the screen, dialogs, named nodes with their
/// rectangles and texts, the game's digest) and input through the window system only.
///
/// <code>
/// var host = fleet.Start("host");
/// host.WaitForScreen("MainMenu");
/// host.Click("BtNewGame");                       // pointer to the node's centre, press, release (XTest)
/// host.ClickAndType("HostAddressField", "127.0.0.1:33333");
/// host.WaitFor(r => r.Node("BtStart")?.Enabled == true, "the start to be allowed");
/// </code>
/// Every wait fails with the app's last report and output, so a failure says what the window showed.
/// </summary>
public sealed class AppWindow : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);

    private readonly AppFleet _fleet;

    internal AppWindow(AppFleet fleet, string name, RunningApp app, string reportFile, string dataDir)
    {
        _fleet = fleet;
        Name = name;
        App = app;
        ReportFile = reportFile;
        DataDir = dataDir;
    }

    public string Name { get; }
    public RunningApp App { get; }
    public string ReportFile { get; }
    public string DataDir { get; }
    public ulong Window { get; internal set; }

    /// <summary>The last report the app wrote (waits for the first one).</summary>
    public AppReportView Report => WaitFor(_ => true, "a first report");

    /// <summary>Waits until a fresh report satisfies <paramref name="condition"/> and returns it.</summary>
    public AppReportView WaitFor(Func<AppReportView, bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        AppReportView? last = null;
        while (watch.Elapsed < Patience)
        {
            var r = TryRead();
            if (r != null)
            {
                last = r;
                if (condition(r)) return r;
            }
            if (App.HasExited) break;
            Thread.Sleep(50);
        }
        Assert.Fail($"{Name}: waited {watch.Elapsed.TotalSeconds:0} s for {what}; last report: {last?.Summary ?? "none"}\n--- output\n{App.Output}");
        return null!;
    }

    public AppReportView WaitForScreen(string screen) => WaitFor(r => r.Screen == screen && r.Dialogs.Count == 0, $"the screen {screen}");

    /// <summary>The node's rectangle once it is on view (and, with <paramref name="enabled"/>, takes input).</summary>
    public AppReportView.NodeView WaitForNode(string node, bool enabled = true) =>
        WaitFor(r => r.Node(node) is { } n && (!enabled || n.Enabled != false), $"the node {node}{(enabled ? " enabled" : "")}").Node(node)!;

    /// <summary>
    /// Clicks the centre of the named node, as the user would with the mouse, once two reports in a row show it
    /// in the same place (a list that is still scrolling would move it from under the pointer).
    /// </summary>
    public void Click(string node)
    {
        AppReportView.NodeView? seen = null;
        int seenFrame = -1;
        var n = WaitFor(r =>
        {
            if (r.Frame == seenFrame) return false;
            var now = r.Node(node);
            bool still = now is { Enabled: not false } && seen is not null && (now.X, now.Y, now.W, now.H) == (seen.X, seen.Y, seen.W, seen.H);
            seen = now;
            seenFrame = r.Frame;
            return still;
        }, $"the node {node} enabled and still").Node(node)!;
        _fleet.Input.Focus(Window);
        _fleet.Input.Click(Window, (int)(n.X + n.W / 2), (int)(n.Y + n.H / 2));
    }

    /// <summary>
    /// Clicks the named node if it is still there, enabled and still, before <paramref name="passed"/> holds
    /// (a screen that closes by itself: the click is then no longer needed). True when it clicked.
    /// </summary>
    public bool ClickUnless(string node, Func<AppReportView, bool> passed, string what)
    {
        AppReportView.NodeView? seen = null;
        int seenFrame = -1;
        bool still = false;
        var r = WaitFor(r =>
        {
            if (passed(r)) return true;
            if (r.Frame == seenFrame) return false;
            var now = r.Node(node);
            still = now is { Enabled: not false } && seen is not null && (now.X, now.Y, now.W, now.H) == (seen.X, seen.Y, seen.W, seen.H);
            seen = now;
            seenFrame = r.Frame;
            return still;
        }, what);
        if (passed(r) || r.Node(node) is not { } n) return false;
        _fleet.Input.Focus(Window);
        _fleet.Input.Click(Window, (int)(n.X + n.W / 2), (int)(n.Y + n.H / 2));
        return true;
    }

    /// <summary>Drags from the centre of one named node to the centre of another with the mouse button held.</summary>
    public void Drag(string from, string to)
    {
        var r = WaitFor(r => r.Node(from) != null && r.Node(to) != null, $"the nodes {from} and {to}");
        var (a, b) = (r.Node(from)!, r.Node(to)!);
        _fleet.Input.Focus(Window);
        _fleet.Input.Drag(Window, (int)(a.X + a.W / 2), (int)(a.Y + a.H / 2), (int)(b.X + b.W / 2), (int)(b.Y + b.H / 2));
    }

    /// <summary>How long a click may take to show in the reports before <see cref="ClickUntil"/> clicks again.</summary>
    public static readonly TimeSpan ClickTakes = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Clicks the node <paramref name="node"/> names in the latest report until a report shows that the click
    /// took. The name is worked out again before every try: a list that was rebuilt or reordered between
    /// the report and the press (another game heard, a status changed) has its rows under other names or
    /// places, and a press on a row that went away is lost. Use it only for clicks that may be repeated
    /// (choosing a row, a tile): a second click on the same row changes nothing.
    /// </summary>
    public AppReportView ClickUntil(Func<AppReportView, string> node, Func<AppReportView, bool> took, string what, int tries = 3)
    {
        for (int attempt = 1; ; attempt++)
        {
            var name = node(WaitFor(r => node(r).Length > 0, $"the node to click for {what}"));
            Click(name);
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < ClickTakes)
            {
                if (TryRead() is { } r && took(r)) return r;
                if (App.HasExited) break;
                Thread.Sleep(50);
            }
            if (attempt >= tries) return WaitFor(took, what);
        }
    }

    /// <summary>Clicks a text field and types into it (with a Return at the end when <paramref name="enter"/>).</summary>
    public void ClickAndType(string node, string text, bool enter = false)
    {
        Click(node);
        WaitFor(r => r.Node(node)?.Focused == true, $"{node} to take the keyboard");
        Type(text + (enter ? "\n" : ""));
    }

    /// <summary>Presses keys together on this window's keyboard (keysyms: <see cref="XTest.ControlKey"/>, 'z').</summary>
    public void Keys(params ulong[] keysyms)
    {
        _fleet.Input.Focus(Window);
        _fleet.Input.Chord(keysyms);
    }

    /// <summary>The latest report as it stands, without waiting (null before the first or while it is being replaced).</summary>
    public AppReportView? Peek() => TryRead();

    /// <summary>Types on the keyboard into whatever has the focus in this window.</summary>
    public void Type(string text)
    {
        _fleet.Input.Focus(Window);
        _fleet.Input.Type(text);
    }

    /// <summary>The app audited <paramref name="screen"/> with the real font and found nothing (needs <see cref="AppFleet.AuditScreens"/>).</summary>
    public void AssertAudited(string screen)
    {
        App.WaitFor($"Audit {screen}: ");
        Assert.True(App.Output.Contains($"Audit {screen}: clean", StringComparison.Ordinal),
            $"{Name}: the audit of {screen} found problems:\n{App.Output}");
    }

    private AppReportView? TryRead()
    {
        try
        {
            if (!File.Exists(ReportFile)) return null;
            return AppReportView.Parse(File.ReadAllText(ReportFile));
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            return null;
        }
    }

    public void Dispose() => App.Dispose();

    public override string ToString() => Name;
}

/// <summary>One report of a window, as <c>--report-file</c> writes it.</summary>
public sealed class AppReportView
{
    public sealed record NodeView(string Name, float X, float Y, float W, float H, string? Text, bool? Enabled, bool? Focused);

    /// <summary>
    /// Where the device sees the game's cards: equipment (wounds apart, as <c>Special</c>) and zombie cards owned,
    /// per place (draw, discard, car, companion, starting, fitted, hands, reserves, trade), in no place (on their
    /// way, on a search or spawn screen) and in two places at once (a fault).
    /// </summary>
    public sealed record CardsView(int Equipment, int Special, int EquipmentLoose, int EquipmentTwice, IReadOnlyDictionary<string, int> EquipmentPlaces,
        int Zombie, int ZombieLoose, int ZombieTwice, IReadOnlyDictionary<string, int> ZombiePlaces)
    {
        /// <summary>Cards the places hold; with the loose ones, the cards owned.</summary>
        public int EquipmentPlaced => EquipmentPlaces.Values.Sum();
        public int ZombiePlaced => ZombiePlaces.Values.Sum();

        /// <summary>Every card in exactly one place (none on its way).</summary>
        public bool Settled => EquipmentLoose == 0 && EquipmentTwice == 0 && ZombieLoose == 0 && ZombieTwice == 0;

        public override string ToString() =>
            $"equipment {Equipment} (+{Special} special; {string.Join(" ", EquipmentPlaces.Select(p => $"{p.Key}={p.Value}"))}; loose {EquipmentLoose}, twice {EquipmentTwice}), "
            + $"zombie {Zombie} ({string.Join(" ", ZombiePlaces.Select(p => $"{p.Key}={p.Value}"))}; loose {ZombieLoose}, twice {ZombieTwice})";

        internal static CardsView Parse(JsonElement e)
        {
            static IReadOnlyDictionary<string, int> Places(JsonElement o) => o.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
            return new CardsView(e.GetProperty("equipment").GetInt32(), e.GetProperty("special").GetInt32(),
                e.GetProperty("equipmentLoose").GetInt32(), e.GetProperty("equipmentTwice").GetInt32(), Places(e.GetProperty("equipmentPlaces")),
                e.GetProperty("zombie").GetInt32(), e.GetProperty("zombieLoose").GetInt32(), e.GetProperty("zombieTwice").GetInt32(),
                Places(e.GetProperty("zombiePlaces")));
        }
    }

    public int Frame { get; private init; }
    public string Screen { get; private init; } = "";
    public IReadOnlyList<string> Dialogs { get; private init; } = [];
    public bool Connected { get; private init; }
    public bool Host { get; private init; }
    public int Port { get; private init; }
    public string Digest { get; private init; } = "";
    /// <summary>The name of the app's game screen, empty while the app has none.</summary>
    public string GameScreen { get; private init; } = "";
    /// <summary>This device's game has started (known on the host).</summary>
    public bool Started { get; private init; }
    /// <summary>The survivors of this device's game in play order, by id.</summary>
    public IReadOnlyList<string> Survivors { get; private init; } = [];
    public IReadOnlyList<NodeView> Nodes { get; private init; } = [];
    /// <summary>Where this device sees the game's cards (all zero without a game).</summary>
    public CardsView Cards { get; private init; } = null!;

    /// <summary>The first node on view with that name (the topmost layer's nodes come last, so the last one wins).</summary>
    public NodeView? Node(string name) => Nodes.LastOrDefault(n => n.Name == name);

    public IEnumerable<NodeView> NodesStartingWith(string prefix) => Nodes.Where(n => n.Name.StartsWith(prefix, StringComparison.Ordinal));

    public string Summary => $"frame {Frame}, screen {Screen}, dialogs [{string.Join(" | ", Dialogs)}], connected {Connected}, "
                             + $"{Nodes.Count} nodes: {string.Join(", ", Nodes.Where(n => n.Enabled != null).Select(n => n.Name + (n.Enabled == false ? "(off)" : "")))}";

    public static AppReportView Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        return new AppReportView
        {
            Frame = root.GetProperty("frame").GetInt32(),
            Screen = root.GetProperty("screen").GetString() ?? "",
            Dialogs = root.GetProperty("dialogs").EnumerateArray().Select(d => d.GetString() ?? "").ToList(),
            Connected = root.GetProperty("connected").GetBoolean(),
            Host = root.GetProperty("host").GetBoolean(),
            Port = root.GetProperty("port").GetInt32(),
            Digest = root.GetProperty("digest").GetString() ?? "",
            GameScreen = root.GetProperty("gameScreen").GetString() ?? "",
            Started = root.GetProperty("started").GetBoolean(),
            Survivors = root.GetProperty("survivors").EnumerateArray().Select(d => d.GetString() ?? "").ToList(),
            Cards = CardsView.Parse(root.GetProperty("cards")),
            Nodes = root.GetProperty("nodes").EnumerateArray().Select(n => new NodeView(
                n.GetProperty("name").GetString() ?? "",
                n.GetProperty("x").GetSingle(), n.GetProperty("y").GetSingle(), n.GetProperty("w").GetSingle(), n.GetProperty("h").GetSingle(),
                n.TryGetProperty("text", out var t) ? t.GetString() : null,
                n.TryGetProperty("enabled", out var e) ? e.GetBoolean() : null,
                n.TryGetProperty("focused", out var f) ? f.GetBoolean() : null)).ToList(),
        };
    }
}
