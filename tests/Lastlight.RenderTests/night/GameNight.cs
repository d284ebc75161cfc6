using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

/// <summary>
/// One game night at a table of three computers, each a real app process with its own window, data
/// folder and sockets, driven only by pointer and key events of the window system: "host" hosts, "list"
/// joins from the list of games heard, "address" by the host's typed address. The night is told as
/// steps (one method each, in partial files by what they play); after each the test calls
/// <see cref="Check"/>, which waits until the three games are equal.
///
/// <code>
/// using var night = GameNight.Create();
/// night.Gather();
/// night.StartingEquipment();  night.Check("starting equipment");
/// </code>
/// The seats: Ann (Mara, Philippa) on the host, Ben (Tobias, Giselle) on "list", Cy (Abel) and Dee
/// (Thea) on "address": four players, six survivors; Philippa and Giselle search better beside a friend,
/// Thea may delay her activation. The game uses two boxes (the first core set and Cold Storage) for both
/// the equipment deck and the zombie deck, both kept by the app, and the host hands out the starting
/// cards by hand (<see cref="StartingEquipment"/> is the first step after <see cref="Gather"/>).
/// </summary>
public sealed partial class GameNight : IDisposable
{
    public const string MainMenu = "MainMenu", Config = "GameConfig", Lobby = "Lobby", Join = "JoinGame", Chooser = "SurvivorSelection";
    /// <summary>The second box of the night (the first core set is the first).</summary>
    public const string SecondBox = "EXPANSION_1";

    /// <summary>Who sits where: device, player, survivors (id and shown name) in the order they are chosen.</summary>
    public static readonly (string Device, string Player, (string Id, string Name)[] Survivors)[] Seats =
    [
        ("host", "Ann", [("MARA", "Mara"), ("PHILIPPA", "Philippa")]),
        ("list", "Ben", [("TOBIAS", "Tobias"), ("GISELLE", "Giselle")]),
        ("address", "Cy", [("ABEL", "Abel")]),
        ("address", "Dee", [("THEA", "Thea")]),
    ];

    private readonly List<string> _steps = [];

    private GameNight(AppFleet fleet) => Fleet = fleet;

    public AppFleet Fleet { get; }
    public AppWindow Host { get; private set; } = null!;
    public AppWindow ByList { get; private set; } = null!;
    public AppWindow ByAddress { get; private set; } = null!;
    public IReadOnlyList<AppWindow> Windows => [Host, ByList, ByAddress];

    /// <summary>The host's report when the last <see cref="Check"/> found every game equal.</summary>
    public AppReportView Settled { get; private set; } = null!;

    /// <summary>The steps checked so far, in order (their names also name the step's artefacts).</summary>
    public IReadOnlyList<string> Steps => _steps;

    /// <summary>The window whose app now plays the window of the named device ("host", "list", "address").</summary>
    public AppWindow Device(string name) => name switch
    {
        "host" => Host,
        "list" => ByList,
        "address" => ByAddress,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such device at this table"),
    };

    /// <summary>
    /// A night on a display of its own (skips without Xvfb, as <see cref="AppFleet.Create"/>); with
    /// <paramref name="network"/>, the three computers sit in that lab's namespaces and talk over its wire.
    /// </summary>
    public static GameNight Create(Network.NetLab? network = null) => new(AppFleet.Create(network));

    /// <summary>
    /// Starts the three apps and gathers them: the host sets up the decks and opens its lobby, one computer
    /// joins from the list and one by the address, everybody takes their seats and the host starts.
    /// </summary>
    public void Gather()
    {
        Host = Fleet.Start("host");
        ByList = Fleet.Start("list");
        ByAddress = Fleet.Start("address");
        foreach (var w in Windows) w.WaitForScreen(MainMenu);

        Host.Click("BtNewGame");
        Host.WaitForScreen(Config);
        Configure(Host);
        Host.Click("BtStartGame");
        string address = Fleet.AddressOf(Host) + ":" + Host.WaitFor(r => r.Screen == Lobby && r.Port > 0, "the host's lobby").Port;

        // Choosing the row puts its address in the field (the row's own label is "Address") and allows joining.
        ByList.Click("BtJoinGame");
        ByList.WaitForScreen(Join);
        string Row(AppReportView r)
        {
            var rows = r.Nodes.Where(n => n.Name.StartsWith("GameRow", StringComparison.Ordinal) && !n.Name.Contains('/')).ToList();
            var labels = r.Nodes.Where(n => n.Name == "Address" && n.Text == address);
            return labels.Select(a => rows.FirstOrDefault(row => a.Y >= row.Y && a.Y < row.Y + row.H)).FirstOrDefault(row => row != null)?.Name ?? "";
        }
        ByList.ClickUntil(Row, r => r.Node("BtJoin")?.Enabled == true && r.Nodes.Any(n => n.Name != "Address" && n.Text == address), $"the game at {address} chosen");
        ByList.Click("BtJoin");
        ByList.WaitForScreen(Lobby);
        ByAddress.Click("BtJoinGame");
        ByAddress.WaitForScreen(Join);
        ByAddress.ClickAndType("HostAddressField", address, enter: true);
        ByAddress.WaitForScreen(Lobby);
        Host.WaitFor(r => r.Node("DeviceLabel2") != null, "three devices in the host's lobby");

        bool first = true;
        foreach (var (device, player, survivors) in Seats)
        {
            var w = Device(device);
            // the host's lobby opens with a player of its own; every other player is added
            Seat(w, player, survivors, addPlayer: !(first && w == Host));
            first = false;
        }
        Host.WaitFor(r => r.Node("BtStart")?.Enabled == true, "the start to be allowed");
        Host.Click("BtStart");
        Host.WaitFor(r => r.Started, "the game to start");
        var started = Check("gathered", screen: _ => true);
        Assert.Equal(Seats.SelectMany(s => s.Survivors.Select(v => v.Id)), started.Survivors);
    }

    /// <summary>Both decks kept by the app, from the first core set and <see cref="SecondBox"/>; starting cards handed out by hand.</summary>
    private static void Configure(AppWindow host)
    {
        string Summary(AppReportView r) => r.Node("Summary")?.Text ?? "";
        var r0 = host.WaitFor(r => Summary(r).Length > 0, "the configuration's summary");
        if (!Summary(r0).Contains("equipment deck", StringComparison.Ordinal))
        {
            host.Click("ToggleInAppEquip");
            host.WaitFor(r => Summary(r).Contains("equipment deck", StringComparison.Ordinal), "the equipment deck kept by the app");
        }
        if (!Summary(host.Report).Contains("zombie deck", StringComparison.Ordinal))
        {
            host.Click("ToggleInAppZombie");
            host.WaitFor(r => Summary(r).Contains("zombie deck from 1 box", StringComparison.Ordinal), "the zombie deck kept by the app");
        }
        host.Click("Row_Equipment_" + SecondBox);
        host.WaitFor(r => Summary(r).Contains("equipment deck from 2 boxes", StringComparison.Ordinal), "the second box in the equipment deck");
        host.Click("Row_Zombie_" + SecondBox);
        host.WaitFor(r => Summary(r).Contains("zombie deck from 2 boxes", StringComparison.Ordinal) && r.Node("BtStartGame")?.Enabled == true,
            "the second box in the zombie deck");
        // the toggle shows its state only in the picture: the starting screen opening after the start tells
        host.Click("ToggleStartingByHand");
    }

    /// <summary>Adds a player on <paramref name="w"/> (unless it is the host's first), names it and gives it its survivors.</summary>
    private static void Seat(AppWindow w, string player, (string Id, string Name)[] survivors, bool addPlayer)
    {
        // A player's panels are numbered by its place in the list; this device's newest player is the last one it may edit.
        static int Number(AppReportView.NodeView n) =>
            int.Parse(n.Name["Player".Length..^"Device".Length], System.Globalization.CultureInfo.InvariantCulture);
        static IEnumerable<AppReportView.NodeView> Devices(AppReportView r) =>
            r.NodesStartingWith("Player").Where(n => n.Name.EndsWith("Device", StringComparison.Ordinal));
        int Last(AppReportView r) => Devices(r).Select(Number).DefaultIfEmpty(-1).Max();
        int Mine(AppReportView r) => Devices(r).Where(n => n.Text == "THIS DEVICE").Select(Number).DefaultIfEmpty(-1).Max();
        if (addPlayer)
        {
            int before = Last(w.Report);
            w.Click("BtAddPlayer");
            w.WaitFor(r => Last(r) > before && Mine(r) > before, "the new player");
        }
        int i = Mine(w.WaitFor(r => Mine(r) >= 0, "a player of this device"));
        w.ClickAndType($"Player{i}Name", player, enter: true);
        i = Mine(w.Report);
        for (int k = 0; k < survivors.Length; k++)
        {
            var (id, name) = survivors[k];
            w.Click($"Player{i}AddSurvivor");
            w.WaitForNode($"Player{i}Survivor{k}");
            w.Click($"Player{i}Survivor{k}");
            w.WaitForScreen(Chooser);
            w.ClickAndType("SurvivorNameFilter", name);
            w.WaitFor(r => r.Node("Survivor_" + id) != null && r.NodesStartingWith("Survivor_").Count() <= 4, $"the list narrowed to {name}");
            w.ClickUntil(_ => "Survivor_" + id, r => r.Node("BtChooseSurvivor")?.Enabled == true, $"{name} chosen");
            w.Click("BtChooseSurvivor");
            w.WaitFor(r => r.Screen == Lobby && r.Nodes.Any(n => n.Name == "Name" && n.Text?.StartsWith(name, StringComparison.Ordinal) == true),
                $"{name} in the lobby");
        }
    }

    /// <summary>
    /// After a step: waits until the three apps hold the same game (the digest holds the history too) and
    /// each shows what <paramref name="screen"/> allows (by default its game screen, no dialog open), then
    /// lets the artefact and card hooks look at the step. With <paramref name="changedFrom"/>, the step must have
    /// changed the game from that digest. Returns the host's report.
    /// </summary>
    public AppReportView Check(string step, Func<AppReportView, bool>? screen = null, string? changedFrom = null)
    {
        screen ??= r => r.Screen == r.GameScreen && r.Dialogs.Count == 0;
        var settled = Host.WaitFor(h => h.Started && h.Digest.Length > 0 && screen(h) && h.Digest != changedFrom
                                        && Windows.All(w => w == Host || (w.Report is var o && o.Digest == h.Digest && screen(o))),
            $"every window to hold the same game after \"{step}\"");
        Settled = settled;
        _steps.Add(step);
        CheckCards(step);
        Keep(step);
        return settled;
    }

    /// <summary>The card count of every window's report is the one of the game's first step (filled in where the report carries it).</summary>
    partial void CheckCards(string step);

    /// <summary>Keeps what every window shows after the step as test artefacts (filled in by the artefact part).</summary>
    partial void Keep(string step);

    public void Dispose() => Fleet.Dispose();
}
