using System.Diagnostics;
using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

/// <summary>
/// The night's mishaps and the next evening: a computer that crashes and starts again, one that drops off
/// the network and comes back by itself, the host taking back a card move and an activation's end, and the
/// host quitting, resuming the saved game and everybody playing on, each with their own players again.
/// </summary>
public sealed partial class GameNight
{
    public const string Reconnection = "PlayerReconnection", Undo = "BtUndo", DeviceBadge = "ImgDeviceIcon", AwayBadge = "BadgeAway";
    public const string BannerText = "ReconnectBannerText", CancelReconnect = "BtCancelReconnect", Billboard = "Billboard";
    public const string DroppedSuffix = " disconnected! Its survivors can now be controlled from this device.";
    public const string LostConnection = "Lost connection to server!";
    /// <summary>Longer than the transport's disconnect timeout (5 s): the host lets the device go.</summary>
    public static readonly TimeSpan CutOffFor = TimeSpan.FromSeconds(10);
    /// <summary>How long the host may stand still while a device wakes: well under the disconnect timeout.</summary>
    public static readonly TimeSpan HostHoldsStill = TimeSpan.FromSeconds(2.5);

    /// <summary>Every one of this part's steps in the night's order, each checked.</summary>
    public void Resuming()
    {
        CrashAndRestart("list crashed and started again");
        CutOff("address cut off and back by itself");
        UndoCardMove("a card move undone on the host");
        UndoActivationEnd("an activation's end undone on the host");
        QuitAndResume("the host resumes the saved game, both others back");
        OneMoreTurn("one more turn");
    }

    /// <summary>Every window back from the screens it shows over its game (the history and its summary, say) to the game screen.</summary>
    public void BackToGame()
    {
        foreach (var w in Windows)
        {
            for (int back = 0; back < 4; back++)
            {
                var r = w.Report;
                if (r.Screen == r.GameScreen && r.Dialogs.Count == 0) break;
                string screen = r.Screen;
                w.Click("BtBack");
                w.WaitFor(r => r.Screen != screen || r.Dialogs.Count > 0, $"{w} to leave {screen}");
            }
            w.WaitFor(r => r.Screen == r.GameScreen && r.Dialogs.Count == 0, $"{w}'s game screen again");
        }
    }

    /// <summary>The survivors a window's sidebar marks as played on that computer ("YOU").</summary>
    public static IReadOnlyList<string> Mine(AppReportView r) => Marked(r, DeviceBadge);

    /// <summary>The survivors a window's sidebar marks as away ("AWAY 12s": their computer is gone).</summary>
    public static IReadOnlyList<string> Away(AppReportView r) => Marked(r, AwayBadge);

    private static IReadOnlyList<string> Marked(AppReportView r, string badge)
    {
        var badges = r.Nodes.Where(n => n.Name == badge).ToList();
        return r.NodesStartingWith("SurvivorButton_").Where(b => badges.Any(d => Inside(d, b)))
            .Select(b => b.Name["SurvivorButton_".Length..]).Distinct().Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>The survivors seated at <paramref name="device"/>, as <see cref="Mine"/> lists them.</summary>
    public static IReadOnlyList<string> SeatedAt(string device) =>
        Seats.Where(s => s.Device == device).SelectMany(s => s.Survivors.Select(v => v.Id)).Order(StringComparer.Ordinal).ToList();

    private static bool Inside(AppReportView.NodeView inner, AppReportView.NodeView outer, float slack = 12)
    {
        float x = inner.X + inner.W / 2, y = inner.Y + inner.H / 2;
        return x >= outer.X - slack && x <= outer.X + outer.W + slack && y >= outer.Y - slack && y <= outer.Y + outer.H + slack;
    }

    /// <summary>Each computer plays the survivors of its seats again (the host's reconnection screen has closed).</summary>
    private void AssertSeatsAtHome(string step)
    {
        foreach (var (name, w) in new[] { ("host", Host), ("list", ByList), ("address", ByAddress) })
            w.WaitFor(r => Mine(r).SequenceEqual(SeatedAt(name)), $"{name} to play {string.Join(", ", SeatedAt(name))} again after \"{step}\"");
    }

    private static void CloseDialogs(AppWindow w, Func<string, bool> which)
    {
        for (var r = w.Report; r.Dialogs.Any(which); r = w.Report)
        {
            int before = r.Dialogs.Count;
            w.Click("ButtonCenter");
            w.WaitFor(x => x.Dialogs.Count < before, "the dialog to close");
        }
    }

    private string HostAddress => Fleet.AddressOf(Host) + ":" + Host.WaitFor(r => r.Host && r.Port > 0, "the host's port").Port;

    /// <summary>From the main menu into the game under way by the typed address.</summary>
    private static void JoinByAddress(AppWindow w, string address)
    {
        w.WaitForScreen(MainMenu);
        w.Click("BtJoinGame");
        w.WaitForScreen(Join);
        w.ClickAndType("HostAddressField", address, enter: true);
    }

    /// <summary>From the main menu into the game under way by choosing the host's row of the games heard.</summary>
    private static void JoinFromList(AppWindow w, string address)
    {
        w.WaitForScreen(MainMenu);
        w.Click("BtJoinGame");
        w.WaitForScreen(Join);
        string Row(AppReportView r)
        {
            var rows = r.Nodes.Where(n => n.Name.StartsWith("GameRow", StringComparison.Ordinal) && !n.Name.Contains('/')).ToList();
            return r.Nodes.Where(n => n.Name == "Address" && n.Text == address)
                .Select(a => rows.FirstOrDefault(row => a.Y >= row.Y && a.Y < row.Y + row.H)).FirstOrDefault(row => row != null)?.Name ?? "";
        }
        w.ClickUntil(Row, r => r.Node("BtJoin")?.Enabled == true && r.Nodes.Any(n => n.Name != "Address" && n.Text == address), $"the game at {address} chosen");
        w.Click("BtJoin");
    }

    /// <summary>
    /// "list" crashes (SIGKILL): the host says its survivors are played here now. It starts again on its data
    /// folder, joins the game under way, and gets Ben's survivors back without anyone handing them over.
    /// </summary>
    public AppReportView CrashAndRestart(string step)
    {
        string address = HostAddress;
        ByList.App.Kill();
        Host.WaitFor(r => r.Dialogs.Any(d => d.EndsWith(DroppedSuffix, StringComparison.Ordinal)), "the host to tell that list left");
        CloseDialogs(Host, d => d.EndsWith(DroppedSuffix, StringComparison.Ordinal));
        Host.WaitFor(r => SeatedAt("list").All(Mine(r).Contains), "the host to play list's survivors");
        ByList = Fleet.Restart(ByList, "list-again");
        JoinFromList(ByList, address);
        // the host shows the returning device a moment on its reconnection screen, which closes by itself
        Host.WaitFor(r => r.Screen == Reconnection || Mine(r).SequenceEqual(SeatedAt("host")), "the host to give list its players back");
        var settled = Check(step);
        AssertSeatsAtHome(step);
        return settled;
    }

    /// <summary>
    /// "address" drops off the network for longer than the disconnect timeout (its process stopped, as a
    /// laptop whose lid closes): everybody sees its players away. Back, it says "Reconnecting..." and gets into
    /// the game by itself, its players its own again.
    /// </summary>
    public AppReportView CutOff(string step)
    {
        var before = Settled.Digest;
        var watch = Stopwatch.StartNew();
        ByAddress.App.Freeze();
        try
        {
            foreach (var w in new[] { Host, ByList })
                w.WaitFor(r => Away(r).SequenceEqual(SeatedAt("address")), $"{w} to mark address's players away");
            CloseDialogs(Host, d => d.EndsWith(DroppedSuffix, StringComparison.Ordinal));
            var left = CutOffFor - watch.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
        }
        catch
        {
            ByAddress.App.Thaw();
            throw;
        }
        // It notices it lost the host and tries again at once; on this machine it would be back before its banner
        // was ever reported. The host holds still a moment as address wakes (less than the timeout, so list
        // notices nothing): address's first attempt waits on it, its banner up.
        Host.App.Freeze();
        ByAddress.App.Thaw();
        bool banner = false;
        try
        {
            var held = Stopwatch.StartNew();
            while (!banner && held.Elapsed < HostHoldsStill)
            {
                banner = ByAddress.Peek()?.Node(BannerText)?.Text == "Reconnecting...";
                if (!banner) Thread.Sleep(20);
            }
        }
        finally
        {
            Host.App.Thaw();
        }
        ByAddress.WaitFor(r =>
        {
            banner |= r.Node(BannerText)?.Text == "Reconnecting...";
            return banner || (r.Digest.Length > 0 && r.Digest != before && r.Screen == r.GameScreen);
        }, "address to reconnect");
        Assert.True(banner || ByAddress.App.Output.Contains("reconnecting for", StringComparison.Ordinal), "address came back without trying to reconnect");
        CloseDialogs(Host, d => d.EndsWith(DroppedSuffix, StringComparison.Ordinal));
        var settled = Check(step);
        Assert.True(banner, "address came back, but no report showed its \"Reconnecting...\" banner");
        AssertSeatsAtHome(step);
        foreach (var w in Windows)
            Assert.Empty(Away(w.Report));
        return settled;
    }

    /// <summary>Waits until every window's billboard has said <paramref name="text"/> (it shows for a moment only, in capitals).</summary>
    private void BillboardSaid(string text, string step)
    {
        var said = new HashSet<AppWindow>();
        var watch = Stopwatch.StartNew();
        while (said.Count < Windows.Count && watch.Elapsed < AppWindow.Patience)
        {
            foreach (var w in Windows)
                if (w.Peek() is { } r && r.Node(Billboard) is { } board
                    && r.Nodes.Any(n => n.Name == "Label" && string.Equals(n.Text, text, StringComparison.OrdinalIgnoreCase) && Inside(n, board, 0))) said.Add(w);
            Thread.Sleep(20);
        }
        Assert.True(said.Count == Windows.Count, $"after \"{step}\" the billboard said \"{text}\" only on {string.Join(", ", said)}");
    }

    /// <summary>
    /// The acting survivor's computer moves a card from a hand to the reserve; the host presses UNDO and every
    /// computer holds the game as it was before, its billboard saying what was taken back.
    /// </summary>
    public AppReportView UndoCardMove(string step)
    {
        var before = Settled.Digest;
        var w = ActingOnceShown();
        var r = w.WaitFor(r => CardIn(r, "LeftHandSlot") != null || CardIn(r, "RightHandSlot") != null, "a card in the acting survivor's hands");
        w.Drag(CardIn(r, "LeftHandSlot") ?? CardIn(r, "RightHandSlot")!, "Reserve");
        Check(step + ": the move", changedFrom: before);
        Host.WaitFor(r => r.Node(Undo)?.Enabled == true, "UNDO to be offered");
        Host.Click(Undo);
        BillboardSaid("Undone: the card move", step);
        var settled = Check(step);
        Assert.Equal(before, settled.Digest);
        return settled;
    }

    /// <summary>The acting computer ends the activation; the host takes it back with Ctrl+Z.</summary>
    public AppReportView UndoActivationEnd(string step)
    {
        var before = Settled.Digest;
        var acting = ActingOnceShown();
        acting.Click(EndTurn);
        Check(step + ": the end", changedFrom: before);
        Host.WaitFor(r => r.Node(Undo)?.Enabled == true, "UNDO to be offered");
        Host.Keys(XTest.ControlKey, 'z');
        BillboardSaid("Undone: the end of the activation", step);
        var settled = Check(step);
        Assert.Equal(before, settled.Digest);
        Assert.Same(acting, ActingOnceShown());
        return settled;
    }

    /// <summary>
    /// The host quits the game (saved) and the app; the others give up waiting for it. The host starts again
    /// and resumes the saved game; both others join again and get their players back by themselves.
    /// </summary>
    public AppReportView QuitAndResume(string step)
    {
        var before = Settled;
        string address = HostAddress;
        Host.Click("BtBack");
        Host.WaitFor(r => r.Dialogs.Count == 1 && r.Node("ButtonRight") != null, "the host's question whether to quit");
        Host.Click("ButtonRight");
        Host.WaitForScreen(MainMenu);
        Host.Keys(XTest.EscapeKey);
        Assert.True(Host.App.WaitForExit(TimeSpan.FromSeconds(20)), "Escape on the main menu did not quit the host's app:\n" + Host.App.Output);

        // the others hear the host go: they try to reach it, then are told, and go back to their main menus
        foreach (var w in new[] { ByList, ByAddress })
        {
            w.WaitFor(r => r.Node(CancelReconnect) != null || r.Dialogs.Contains(LostConnection), $"{w} to notice the host left");
            if (w.Report.Node(CancelReconnect) != null) w.ClickUnless(CancelReconnect, r => r.Dialogs.Contains(LostConnection), $"{w} to give up waiting");
            w.WaitFor(r => r.Dialogs.Contains(LostConnection), $"{w} to say it lost the host");
            w.Click("ButtonCenter");
            w.WaitForScreen(MainMenu);
        }

        Host = Fleet.Restart(Host, "host-again");
        Host.WaitForScreen(MainMenu);
        Host.Click("BtNewGame");
        Host.WaitFor(r => r.Dialogs.Count == 1 && r.Dialogs[0].StartsWith("You have a save file", StringComparison.Ordinal) && r.Node("ButtonRight") != null,
            "the offer to load the saved game");
        Host.Click("ButtonRight");
        var resumed = Host.WaitFor(r => r.Started && r.Screen == r.GameScreen && r.Dialogs.Count == 0 && r.Port > 0, "the resumed game");
        Assert.Equal(before.Survivors, resumed.Survivors);
        Host.WaitFor(r => Mine(r).Count == before.Survivors.Count, "the host to play everybody's survivors");
        address = Fleet.AddressOf(Host) + ":" + resumed.Port;

        JoinFromList(ByList, address);
        JoinByAddress(ByAddress, address);
        var settled = Check(step);
        AssertSeatsAtHome(step);
        return settled;
    }

    /// <summary>
    /// The one window that may end the running activation, once the screens have caught up with a hand-over
    /// (a screen redraws its buttons from the game a moment after the game changed): fails when two or none
    /// still may after the usual patience.
    /// </summary>
    public AppWindow ActingOnceShown()
    {
        var watch = Stopwatch.StartNew();
        List<AppWindow> acting = [];
        while (watch.Elapsed < AppWindow.Patience)
        {
            acting = Windows.Where(w => w.Peek() is { } r && r.Screen == r.GameScreen && r.Node(EndTurn)?.Enabled == true).ToList();
            if (acting.Count == 1) return Acting();
            Thread.Sleep(100);
        }
        Assert.Fail($"{acting.Count} computers may end the activation ({string.Join(", ", acting)}): "
                    + string.Join(" | ", Windows.Select(w => $"{w}: {w.Report.Node("LabelSubtitle")?.Text}, plays {string.Join(",", Mine(w.Report))}")));
        return null!;
    }

    /// <summary>Every activation left of this players' turn, and the zombies' turn with one spawn card.</summary>
    public AppReportView OneMoreTurn(string step)
    {
        for (int activation = 1; activation <= Seats.Sum(s => s.Survivors.Length); activation++)
        {
            var before = Settled.Digest;
            ActingOnceShown().Click(EndTurn);
            var r = Host.WaitFor(r => r.Screen == SpawnScreen || (r.Screen == r.GameScreen && r.Digest != before), $"activation {activation} of {step} to end");
            if (r.Screen != SpawnScreen)
            {
                Check($"{step}: activation {activation}", changedFrom: before);
                continue;
            }
            foreach (var w in Windows) w.WaitFor(r => r.Screen == SpawnScreen, "the spawn screen to open by itself");
            Host.Click(DrawZombie);
            var drawn = Host.WaitFor(r => SpawnCards(r).Count == 1, "a spawn card drawn");
            foreach (var w in Windows.Where(w => w != Host))
                w.WaitFor(r => SpawnCards(r).SequenceEqual(SpawnCards(drawn)), "the host's spawn card watched");
            if (Host.Report.Node(ZoomBlocker) != null)
            {
                Host.Click(Back);
                Host.WaitFor(r => r.Node(ZoomBlocker) == null, "the enlarged spawn card put back");
            }
            Host.Click(Back);
            return Check(step, changedFrom: before);
        }
        Assert.Fail($"no zombies' turn after {Seats.Sum(s => s.Survivors.Length)} activations");
        return null!;
    }

    /// <summary>The card shown inside the pile node <paramref name="pile"/>, or none.</summary>
    public static string? CardIn(AppReportView r, string pile)
    {
        if (r.Node(pile) is not { } p) return null;
        return r.NodesStartingWith("CardView_").Where(n => !n.Name.Contains('/') && !n.Name.EndsWith("_Zoom", StringComparison.Ordinal))
            .LastOrDefault(n => Inside(n, p, 0))?.Name;
    }
}
