using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests;

/// <summary>
/// Three computers at one table, each a real app process with its own window and data folder: one
/// hosts, one joins from the list of games heard, one by the host's typed address; all add players
/// and survivors, the host starts, and all three show the same game. Only pointer and key events of
/// the window system reach the apps.
/// </summary>
public sealed class GatheringTests
{
    internal const string MainMenu = "MainMenu", Config = "GameConfig", Lobby = "Lobby", Join = "JoinGame", Chooser = "SurvivorSelection";

    /// <summary>Adds a player on <paramref name="w"/> (the host already has one), names it and gives it a survivor found by name.</summary>
    internal static void Seat(AppWindow w, string player, string survivorId, string survivorName, bool addPlayer = true)
    {
        int Mine(AppReportView r) =>
            r.NodesStartingWith("Player").Where(n => n.Name.EndsWith("Device", StringComparison.Ordinal) && n.Text == "THIS DEVICE")
                .Select(n => int.Parse(n.Name["Player".Length..^"Device".Length], System.Globalization.CultureInfo.InvariantCulture))
                .DefaultIfEmpty(-1).First();
        // The panels scrolled out of the list are not reported: the newest player is the highest row number on view.
        int Last(AppReportView r) =>
            r.NodesStartingWith("Player").Where(n => n.Name.EndsWith("Device", StringComparison.Ordinal))
                .Select(n => int.Parse(n.Name["Player".Length..^"Device".Length], System.Globalization.CultureInfo.InvariantCulture))
                .DefaultIfEmpty(-1).Max();
        if (addPlayer)
        {
            int before = Last(w.Report);
            w.Click("BtAddPlayer");
            w.WaitFor(r => Last(r) > before, "the new player");
        }
        int i = Mine(w.WaitFor(r => Mine(r) >= 0, "a player of this device"));
        w.ClickAndType($"Player{i}Name", player, enter: true);
        i = Mine(w.Report);
        w.Click($"Player{i}AddSurvivor");
        w.WaitForNode($"Player{i}Survivor0");
        w.Click($"Player{i}Survivor0");
        w.WaitForScreen(Chooser);
        w.ClickAndType("SurvivorNameFilter", survivorName);
        w.WaitFor(r => r.Node("Survivor_" + survivorId) != null && r.NodesStartingWith("Survivor_").Count() <= 4, $"the list narrowed to {survivorName}");
        w.ClickUntil(_ => "Survivor_" + survivorId, r => r.Node("BtChooseSurvivor")?.Enabled == true, $"{survivorName} chosen");
        w.Click("BtChooseSurvivor");
        w.WaitFor(r => r.Screen == Lobby && r.Nodes.Any(n => n.Name == "Name" && n.Text?.StartsWith(survivorName, StringComparison.Ordinal) == true),
            $"{survivorName} in the lobby");
    }

    [SkippableFact]
    public void AHostAndTwoJoiningComputersGatherAndStartTheSameGame()
    {
        using var fleet = AppFleet.Create();
        fleet.AuditScreens = true;
        var (host, byList, byAddress, settled) = Gather(fleet);
        // each screen of the gathering passed the audit with the real font in the real window
        foreach (var (w, screen) in new[] { (host, Lobby), (host, Chooser), (byList, Join), (byList, Lobby), (byAddress, Join), (byAddress, Chooser) })
            w.AssertAudited(screen);
        foreach (var w in fleet.Windows)
        {
            var r = w.Report;
            Assert.Equal(settled.Digest, r.Digest);
            Assert.NotEqual("", r.GameScreen);
            Assert.Equal(r.GameScreen, r.Screen);
            Assert.Equal(["MARA", "TOBIAS", "ABEL"], r.Survivors);
        }
    }

    /// <summary>
    /// Starts three apps and gathers them: "host" hosts Ann with Mara, "list" joins from the list of games as Ben
    /// with Tobias, "address" by the host's address as Cy with Abel; the host starts and every window shows the
    /// same game. Returns the windows and the host's report once all digests agree.
    /// </summary>
    internal static (AppWindow host, AppWindow byList, AppWindow byAddress, AppReportView settled) Gather(AppFleet fleet)
    {
        var host = fleet.Start("host");
        var byList = fleet.Start("list");
        var byAddress = fleet.Start("address");
        foreach (var w in fleet.Windows) w.WaitForScreen(MainMenu);

        host.Click("BtNewGame");
        host.WaitForScreen(Config);
        host.Click("BtStartGame");
        var hosting = host.WaitFor(r => r.Screen == Lobby && r.Port > 0, "the host's lobby");
        string address = "127.0.0.1:" + hosting.Port;

        // Other tests on this machine may announce games too: the row to join is the one at the host's port.
        byList.Click("BtJoinGame");
        byList.WaitForScreen(Join);
        var heard = byList.WaitFor(r => r.NodesStartingWith("GameRow").Any(), "a game in the list");
        string Row(AppReportView r)
        {
            var rows = r.Nodes.Where(n => n.Name.StartsWith("GameRow", StringComparison.Ordinal) && !n.Name.Contains('/')).ToList();
            var addressLabels = r.Nodes.Where(n => n.Name == "Address" && n.Text == address).ToList();
            var at = addressLabels.Select(a => rows.FirstOrDefault(row => a.Y >= row.Y && a.Y < row.Y + row.H)).FirstOrDefault(row => row != null);
            return at?.Name ?? "";
        }
        byList.WaitFor(r => Row(r).Length > 0, $"the game at {address} in the list");
        // Choosing the row puts its address in the field (the row's own label is "Address") and allows joining.
        byList.ClickUntil(Row, r => r.Node("BtJoin")?.Enabled == true && r.Nodes.Any(n => n.Name != "Address" && n.Text == address),
            $"the game at {address} chosen");
        byList.Click("BtJoin");
        byList.WaitForScreen(Lobby);

        byAddress.Click("BtJoinGame");
        byAddress.WaitForScreen(Join);
        byAddress.ClickAndType("HostAddressField", address, enter: true);
        byAddress.WaitForScreen(Lobby);
        host.WaitFor(r => r.Node("DeviceLabel2") != null, "three devices in the host's lobby");

        Seat(host, "Ann", "MARA", "Mara", addPlayer: false);
        Seat(byList, "Ben", "TOBIAS", "Tobias");
        Seat(byAddress, "Cy", "ABEL", "Abel");

        host.WaitFor(r => r.Node("BtStart")?.Enabled == true, "the start to be allowed");
        host.Click("BtStart");
        Assert.True(host.WaitFor(r => r.Started, "the game to start").Started);
        // Every window follows into the game screen and holds the same game: the digests settle once the
        // start's calls have reached everyone.
        var settled = host.WaitFor(r => r.Started && fleet.Windows.All(w => w.Report is var o && o.Digest == r.Digest
                                                                          && o.GameScreen.Length > 0 && o.Screen == o.GameScreen),
            "every window to show the game screen with the same started game");
        return (host, byList, byAddress, settled);
    }
}
