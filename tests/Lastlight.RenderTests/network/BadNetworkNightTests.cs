using System.Diagnostics;
using Lastlight.RenderTests.Harness;
using Lastlight.RenderTests.Night;
using Xunit.Abstractions;

namespace Lastlight.RenderTests.Network;

/// <summary>
/// The game night (<see cref="GameNight"/>) over a bad home network: the three app processes each in a network
/// namespace of their own, joined by the lab's wire with 80 ms ± 20 ms each way and 2% of the frames lost,
/// driven only through their windows, with the night's checks after every step. Then the network misbehaves:
/// a blip under the disconnect timeout goes unnoticed, and one computer's cable is pulled for longer than the
/// timeout: its players pass to the host, who plays their survivor, and when the cable is back the computer
/// finds the host again by itself and gets its players back.
/// </summary>
public sealed class BadNetworkNightTests(ITestOutputHelper output)
{
    public const string Banner = "ReconnectBanner", Away = "AWAY", ReconnectionScreen = "PlayerReconnection";

    /// <summary>Longer than the transport's disconnect timeout (5 s): the host must notice.</summary>
    private static readonly TimeSpan Cut = TimeSpan.FromSeconds(10);

    /// <summary>Well under the disconnect timeout even when a keep-alive (one a second at most) was just missed.</summary>
    private static readonly TimeSpan Blip = TimeSpan.FromSeconds(2.5);

    private static bool ShowsAway(AppReportView r) => r.Nodes.Any(n => n.Text?.StartsWith(Away, StringComparison.Ordinal) == true);

    /// <summary>
    /// The one of <paramref name="windows"/> whose user may end the running activation. A game screen that was covered
    /// (by the reconnection screen) while its survivors changed hands catches up at its next refresh, half a second
    /// at most, so this waits a few seconds for exactly one before it fails.
    /// </summary>
    private static AppWindow Acting(IReadOnlyList<AppWindow> windows, string step)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var reports = windows.Select(w => (w, r: w.WaitFor(r => r.Screen == r.GameScreen, "the game screen"))).ToList();
            var acting = reports.Where(x => x.r.Node(GameNight.EndTurn)?.Enabled == true).Select(x => x.w).ToList();
            if (acting.Count == 1) return acting[0];
            if (watch.Elapsed > TimeSpan.FromSeconds(5))
                Assert.Fail($"{step}: {acting.Count} computers may end the activation ({string.Join(", ", acting)}); they show: "
                    + string.Join("; ", reports.Select(x => $"{x.w}: {Acts(x.r)} ({x.r.Nodes.FirstOrDefault(n => n.Name == "LabelSubtitle")?.Text})")));
            Thread.Sleep(100);
        }
    }

    /// <summary>The name of the survivor the game screen shows (the sidebar's names come after it).</summary>
    private static string Acts(AppReportView r) => r.Nodes.FirstOrDefault(n => n.Name == GameNight.SurvivorName)?.Text ?? "";

    private static (string Id, string Name) Survivor(string name) =>
        GameNight.Seats.SelectMany(s => s.Survivors).Single(s => s.Name == name);

    [SkippableFact]
    public void AGameNightOverABadNetworkSurvivesABlipAndAComputerCutOffAndBack()
    {
        var watch = Stopwatch.StartNew();
        using var lab = NetLab.Require(3, LinkConditions.BadWifi, seed: 2323);
        using var night = GameNight.Create(lab);
        try
        {
            Play(lab, night, watch);
        }
        catch
        {
            // A failed wait shows one app's output; what the others said is needed as often.
            foreach (var w in night.Fleet.Windows)
            {
                output.WriteLine($"--- {w} said:\n{string.Join('\n', w.App.Output.Split('\n').TakeLast(60))}");
            }
            throw;
        }
    }

    private void Play(NetLab lab, GameNight night, Stopwatch watch)
    {
        night.Gather();
        night.StartingEquipment();
        var (host, byList, byAddress) = (night.Host, night.ByList, night.ByAddress);
        int Port(AppWindow w) => night.Fleet.Windows.ToList().IndexOf(w);
        output.WriteLine($"{watch.Elapsed.TotalSeconds:0} s: gathered; the wire so far: {lab.Wire.Total()}");

        // The first players' turn and the zombies' turn, as on any evening.
        int survivors = GameNight.Seats.Sum(s => s.Survivors.Length);
        for (int step = 0; step < survivors - 1; step++)
            night.EndActivation($"activation {step + 1} ended");
        night.ZombiesTurn("the zombies' turn");
        output.WriteLine($"{watch.Elapsed.TotalSeconds:0} s: a players' turn and a zombies' turn played");

        // Turn 2 opens with Ben's Tobias. A blip shorter than the disconnect timeout goes unnoticed: "list" ends
        // Tobias's activation with its cable out; what it sent arrives once the cable is back, nobody is told anything.
        var before = night.Settled.Digest;
        Assert.Same(byList, night.Acting());
        lab.Wire.Partition(Port(byList));
        var blip = Stopwatch.StartNew();
        byList.Click(GameNight.EndTurn);
        while (blip.Elapsed < Blip)
        {
            Assert.Null(byList.Report.Node(Banner));
            Assert.Empty(host.Report.Dialogs);
            Thread.Sleep(100);
        }
        lab.Wire.Heal(Port(byList));
        night.Check("Tobias's activation ended during a blip", changedFrom: before);
        Assert.DoesNotContain("Player disconnected", host.App.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Lost the host", byList.App.Output, StringComparison.Ordinal);
        night.EndActivation("Giselle's activation ended");

        // One of Cy's and Dee's survivors acts on "address", whose cable is now pulled for longer than the timeout.
        Assert.Same(byAddress, night.Acting());
        var gone = Survivor(Acts(byAddress.Report));
        var returning = GameNight.Seats.Where(s => s.Device == "address").SelectMany(s => s.Survivors).Single(s => s != gone);
        lab.Wire.Partition(Port(byAddress));
        var cut = Stopwatch.StartNew();
        byAddress.WaitFor(r => r.Node(Banner) != null, "the cut-off computer to try reconnecting");
        var told = host.WaitFor(r => r.Dialogs.Any(d => d.Contains("disconnected", StringComparison.OrdinalIgnoreCase)), "the host to be told the computer is gone");
        output.WriteLine($"{cut.Elapsed.TotalSeconds:0.0} s into the cut the host says: {told.Dialogs[0]}");
        host.Click("ButtonCenter");
        host.WaitForScreen(host.Report.GameScreen);
        // Both of its players are marked away on both computers still at the table; the host plays them now:
        // its user picks the acting survivor on the sidebar and only the host may end the activation, which "list" sees.
        foreach (var w in new[] { host, byList }) w.WaitFor(ShowsAway, "the gone players marked away");
        host.Click("SurvivorButton_" + gone.Id);
        host.WaitFor(r => Acts(r) == gone.Name && r.Node(GameNight.EndTurn)?.Enabled == true, $"the host to play {gone.Name} of the gone computer");
        Assert.Same(host, Acting([host, byList], $"{gone.Name} played from the host"));
        var during = host.Report.Digest;
        host.Click(GameNight.EndTurn);
        host.WaitFor(r => r.Digest != during && byList.Report.Digest == r.Digest, $"the host and the other computer to agree after {gone.Name}'s activation ended on the host");
        var rest = Cut - cut.Elapsed;
        if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        Assert.NotNull(byAddress.Report.Node(Banner)); // still trying: a minute is far from up

        lab.Wire.Heal(Port(byAddress));
        var healed = Stopwatch.StartNew();
        byAddress.WaitFor(r => r.Node(Banner) == null && r.Connected && r.Screen == r.GameScreen, "the computer to be back in the game by itself");
        // The host's reconnection screen says who came back and closes by itself: nobody presses anything.
        host.WaitFor(r => r.Screen == ReconnectionScreen, "the host's reconnection screen");
        night.Check("the cut-off computer came back");
        output.WriteLine($"back in the game {healed.Elapsed.TotalSeconds:0.0} s after the cable was back");
        foreach (var w in night.Windows) w.WaitFor(r => !ShowsAway(r), "the away marks to clear");

        // The other survivor of "address" acts next, and "address" plays it again.
        Assert.Same(byAddress, Acting(night.Windows, $"{returning.Name}'s activation after the return"));
        Assert.Equal(returning.Name, Acts(byAddress.Report));
        night.EndActivation($"{returning.Name}'s activation ended on its own computer again");

        // The rest of the night over the same bad network: a crash and restart, a frozen computer, undo on the
        // host, the host quitting and resuming the next evening, one more turn (see GameNight.Resume).
        night.Resuming();

        output.WriteLine($"{watch.Elapsed.TotalSeconds:0} s in all; the wire: {lab.Wire.Total()}");
        for (int a = 0; a < 3; a++)
            for (int b = 0; b < 3; b++)
                if (a != b) output.WriteLine($"  {night.Fleet.Windows[a]} -> {night.Fleet.Windows[b]}: {lab.Wire.Stats(a, b)}");
    }
}
