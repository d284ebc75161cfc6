using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>
/// A game night through the windows of three app processes: gathered as at any table (one joins from
/// the list, one by the typed address), the activations played by the device whose survivor acts,
/// a whole players' turn and the zombies' turn, and the history opened on every computer. After every step the three games are equal (the digest
/// holds the history too).
/// </summary>
public sealed class GameNightTests
{
    private const string MainMenu = "MainMenu", Config = "GameConfig", Lobby = "Lobby", Join = "JoinGame";

    private static AppReportView AllEqual(AppFleet fleet, AppWindow by, string what, string? not = null) =>
        by.WaitFor(r => r.Started && (not is null || r.Digest != not) && fleet.Windows.All(w => w.Report is var o && o.Digest == r.Digest && o.Screen == o.GameScreen),
            $"every window to hold the same game after {what}");

    [SkippableFact]
    public void ThreeComputersPlayActivationsAndAllReadTheSameHistory()
    {
        using var fleet = AppFleet.Create();
        var host = fleet.Start("host");
        var byList = fleet.Start("list");
        var byAddress = fleet.Start("address");
        foreach (var w in fleet.Windows) w.WaitForScreen(MainMenu);

        host.Click("BtNewGame");
        host.WaitForScreen(Config);
        host.Click("BtStartGame");
        string address = "127.0.0.1:" + host.WaitFor(r => r.Screen == Lobby && r.Port > 0, "the host's lobby").Port;

        byList.Click("BtJoinGame");
        byList.WaitForScreen(Join);
        string Row(AppReportView r)
        {
            var rows = r.Nodes.Where(n => n.Name.StartsWith("GameRow", StringComparison.Ordinal) && !n.Name.Contains('/')).ToList();
            var labels = r.Nodes.Where(n => n.Name == "Address" && n.Text == address);
            return labels.Select(a => rows.FirstOrDefault(row => a.Y >= row.Y && a.Y < row.Y + row.H)).FirstOrDefault(row => row != null)?.Name ?? "";
        }
        byList.ClickUntil(Row, r => r.Node("BtJoin")?.Enabled == true && r.Nodes.Any(n => n.Name != "Address" && n.Text == address), "the host's game chosen");
        byList.Click("BtJoin");
        byList.WaitForScreen(Lobby);
        byAddress.Click("BtJoinGame");
        byAddress.WaitForScreen(Join);
        byAddress.ClickAndType("HostAddressField", address, enter: true);
        byAddress.WaitForScreen(Lobby);
        host.WaitFor(r => r.Node("DeviceLabel2") != null, "three devices in the host's lobby");

        GatheringTests.Seat(host, "Ann", "MARA", "Mara", addPlayer: false);
        GatheringTests.Seat(byList, "Ben", "TOBIAS", "Tobias");
        GatheringTests.Seat(byAddress, "Cy", "ABEL", "Abel");
        host.WaitFor(r => r.Node("BtStart")?.Enabled == true, "the start to be allowed");
        host.Click("BtStart");
        var state = AllEqual(fleet, host, "the start");

        // Each survivor in turn: the computer that plays it ends its activation; after the third the
        // zombies have their turn and the next players' turn begins with the next seat.
        for (int step = 0; step < 4; step++)
        {
            var acting = fleet.Windows.Select(w => (w, r: w.WaitFor(r => r.Screen == r.GameScreen, "the game screen")))
                .Where(x => x.r.Node("BtEndTurn")?.Enabled == true).Select(x => x.w).ToList();
            Assert.True(acting.Count == 1, $"step {step}: {acting.Count} computers may end the activation ({string.Join(", ", acting)})");
            acting[0].Click("BtEndTurn");
            state = AllEqual(fleet, host, $"activation {step + 1} ended on {acting[0]}", not: state.Digest);
        }

        // The history on every computer, opened from its game screen, says the same.
        var lines = new List<List<string>>();
        foreach (var w in fleet.Windows)
        {
            w.Click("BtRight");
            var r = w.WaitFor(r => r.Node("HistoryList") != null && r.Nodes.Any(n => n.Name == "Line"), "the history");
            lines.Add(r.Nodes.Where(n => n.Name == "Line").Select(n => n.Text ?? "").ToList());
        }
        Assert.Contains("The night begins", lines[0]);
        // newest first: the second turn's second activation on top, the zombies' turn below it
        Assert.Equal(["Abel acts", "Tobias acts", "Turn 2 begins", "The zombies' turn"], lines[0].Take(4));
        Assert.Contains("Mara acts", lines[0]);
        Assert.All(lines, l => Assert.Equal(lines[0], l));
    }
}
