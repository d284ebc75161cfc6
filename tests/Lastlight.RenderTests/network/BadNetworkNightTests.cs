using System.Diagnostics;
using Lastlight.RenderTests.Harness;
using Xunit.Abstractions;

namespace Lastlight.RenderTests.Network;

/// <summary>
/// A game night over a bad home network: the three app processes each in a network namespace of their own,
/// joined by the lab's wire with 80 ms ± 20 ms each way and 2% of the frames lost, driven only through their
/// windows. Gathered, activations and a zombies' turn played with the same checks as on a good network; then
/// one computer's cable is pulled for longer than the disconnect timeout: its player passes to the host, who
/// plays its survivor, and when the cable is back it finds the host again by itself and gets its player back.
/// A shorter blip, under the timeout, goes unnoticed.
/// </summary>
public sealed class BadNetworkNightTests(ITestOutputHelper output)
{
    private const string MainMenu = "MainMenu", Config = "GameConfig", Lobby = "Lobby", Join = "JoinGame";

    /// <summary>Longer than the transport's disconnect timeout (5 s), as the issue asks: the host must notice.</summary>
    private static readonly TimeSpan Cut = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Well under the disconnect timeout even with a keep-alive just missed (one a second at most) before the cut.
    /// </summary>
    private static readonly TimeSpan Blip = TimeSpan.FromSeconds(2.5);

    private static AppReportView AllEqual(AppFleet fleet, AppWindow by, string what, string? not = null) =>
        by.WaitFor(r => r.Started && (not is null || r.Digest != not) && fleet.Windows.All(w => w.Report is var o && o.Digest == r.Digest && o.Screen == o.GameScreen && o.Dialogs.Count == 0),
            $"every window to hold the same game after {what}");

    /// <summary>The one window whose user may end the activation now (fails unless exactly one may).</summary>
    private static AppWindow Acting(IEnumerable<AppWindow> windows, string step)
    {
        var acting = windows.Select(w => (w, r: w.WaitFor(r => r.Screen == r.GameScreen, "the game screen")))
            .Where(x => x.r.Node("BtEndTurn")?.Enabled == true).Select(x => x.w).ToList();
        Assert.True(acting.Count == 1, $"{step}: {acting.Count} computers may end the activation ({string.Join(", ", acting)})");
        return acting[0];
    }

    [SkippableFact]
    public void AGameNightOverABadNetworkSurvivesAComputerCutOffAndBack()
    {
        var watch = Stopwatch.StartNew();
        using var lab = NetLab.Require(3, LinkConditions.BadWifi, seed: 2323);
        using var fleet = AppFleet.Create(lab);
        var host = fleet.Start("host");
        var byList = fleet.Start("list");
        var byAddress = fleet.Start("address");
        foreach (var w in fleet.Windows) w.WaitForScreen(MainMenu);

        host.Click("BtNewGame");
        host.WaitForScreen(Config);
        host.Click("BtStartGame");
        string address = fleet.AddressOf(host) + ":" + host.WaitFor(r => r.Screen == Lobby && r.Port > 0, "the host's lobby").Port;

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
        output.WriteLine($"{watch.Elapsed.TotalSeconds:0} s: gathered over the bad network; wire so far: {lab.Wire.Total()}");

        // Turn 1 (Mara, Tobias, Abel) and the zombies' turn; turn 2 opens with Tobias.
        for (int step = 0; step < 3; step++)
        {
            var acting = Acting(fleet.Windows, $"activation {step + 1}");
            acting.Click("BtEndTurn");
            state = AllEqual(fleet, host, $"activation {step + 1} ended on {acting}", not: state.Digest);
        }
        output.WriteLine($"{watch.Elapsed.TotalSeconds:0} s: a players' turn and a zombies' turn played");

        // A blip shorter than the disconnect timeout goes unnoticed: "list" ends Tobias's activation with its
        // cable out; what it sent arrives once the cable is back, and nobody was told anything.
        Assert.Same(byList, Acting(fleet.Windows, "Tobias's activation"));
        int listPort = fleet.Windows.ToList().IndexOf(byList);
        lab.Wire.Partition(listPort);
        var blip = Stopwatch.StartNew();
        byList.Click("BtEndTurn");
        while (blip.Elapsed < Blip)
        {
            Assert.Null(byList.Report.Node("ReconnectBanner"));
            Assert.Empty(host.Report.Dialogs);
            Thread.Sleep(100);
        }
        lab.Wire.Heal(listPort);
        state = AllEqual(fleet, host, "Tobias's activation ended during a blip", not: state.Digest);
        Assert.DoesNotContain("Player disconnected", host.App.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Lost the host", byList.App.Output, StringComparison.Ordinal);

        // Abel acts now, and "address" plays him. Its cable is pulled for longer than the disconnect timeout.
        Assert.Same(byAddress, Acting(fleet.Windows, "Abel's activation"));
        lab.Wire.Partition(fleet.Windows.ToList().IndexOf(byAddress));
        var cutAt = Stopwatch.StartNew();
        byAddress.WaitFor(r => r.Node("ReconnectBanner") != null, "the cut-off computer to try reconnecting");
        var told = host.WaitFor(r => r.Dialogs.Any(d => d.Contains("disconnected", StringComparison.OrdinalIgnoreCase)), "the host to be told the computer is gone");
        output.WriteLine($"{cutAt.Elapsed.TotalSeconds:0.0} s into the cut the host says: {told.Dialogs[0]}");
        host.Click("ButtonCenter");
        // The host plays Abel now: its user picks him on the sidebar and only it may end his activation.
        var both = new[] { host, byList };
        host.WaitForScreen(host.Report.GameScreen);
        host.Click("SurvivorButton_ABEL");
        host.WaitFor(r => r.Node("BtEndTurn")?.Enabled == true, "the host to play the gone computer's survivor");
        host.WaitFor(r => r.Nodes.Any(n => n.Text?.StartsWith("AWAY", StringComparison.Ordinal) == true), "the gone player marked away on the host");
        byList.WaitFor(r => r.Nodes.Any(n => n.Text?.StartsWith("AWAY", StringComparison.Ordinal) == true), "the gone player marked away on the other computer");
        Assert.Same(host, Acting(both, "Abel played from the host"));
        host.Click("BtEndTurn");
        state = host.WaitFor(r => r.Digest != state.Digest && byList.Report.Digest == r.Digest, "the host and the other computer to agree after Abel's activation ended on the host");
        var left = Cut - cutAt.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
        Assert.True(byAddress.Report.Node("ReconnectBanner") != null, "the cut-off computer gave up within the cut");

        lab.Wire.Heal(fleet.Windows.ToList().IndexOf(byAddress));
        var healedAt = Stopwatch.StartNew();
        byAddress.WaitFor(r => r.Node("ReconnectBanner") == null && r.Screen == r.GameScreen && r.Connected, "the computer to be back in the game by itself");
        // The host's reconnection screen shows it got its player back, and closes by itself (nobody presses anything).
        host.WaitFor(r => r.Screen == "PlayerReconnection", "the host's reconnection screen");
        state = AllEqual(fleet, host, "the computer came back");
        output.WriteLine($"back in the game {healedAt.Elapsed.TotalSeconds:0.0} s after the cable was back");
        foreach (var w in fleet.Windows)
            w.WaitFor(r => !r.Nodes.Any(n => n.Text?.StartsWith("AWAY", StringComparison.Ordinal) == true), "the away marks to clear");

        // Mara ends turn 2 on the host, the zombies play, and turn 3 opens with Abel: played from "address" again.
        Assert.Same(host, Acting(fleet.Windows, "Mara's activation after the return"));
        host.Click("BtEndTurn");
        state = AllEqual(fleet, host, "turn 2 ended after the return", not: state.Digest);
        Assert.Same(byAddress, Acting(fleet.Windows, "Abel's activation after his computer came back"));
        byAddress.Click("BtEndTurn");
        state = AllEqual(fleet, host, "Abel's activation ended on his own computer again", not: state.Digest);

        output.WriteLine($"{watch.Elapsed.TotalSeconds:0} s in all; the wire: {lab.Wire.Total()}");
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++)
                if (a != b) output.WriteLine($"  {fleet.Windows[a]} -> {fleet.Windows[b]}: {lab.Wire.Stats(a, b)}");
    }
}
