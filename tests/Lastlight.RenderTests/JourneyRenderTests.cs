using System.Diagnostics;
using Lastlight.RenderTests.Harness;
using Xunit.Abstractions;

namespace Lastlight.RenderTests;

/// <summary>
/// One evening at the table, from the app's normal start to every screen of a game, with nothing but clicks,
/// drags and keys from the window system: a new game keeping both decks in the app, a survivor in the lobby,
/// the game screen, a weapon's dice, a search, the zombies' turn and the rest. The app audits each screen it
/// shows (the audit variable) and the test keeps a picture of each under TestArtifacts/journey.
/// </summary>
public sealed class JourneyRenderTests(ITestOutputHelper output)
{
    private const ulong Escape = 0xff1b;

    public static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "TestArtifacts", "journey");

    [SkippableFact]
    public void FromTheNormalStartEveryScreenIsReachedByClickingAndPassesTheAudit()
    {
        var watch = Stopwatch.StartNew();
        using var fleet = AppFleet.Create();
        fleet.AuditScreens = true;
        Directory.CreateDirectory(ArtifactFolder);
        var host = fleet.Start("host");
        using var j = new Journey(fleet, host);

        j.Reached("Startup", wait: false);
        j.Reached("MainMenu");
        host.Click("BtNewGame");
        j.Reached("GameConfig");
        // both decks kept by the app, the starting cards handed out by hand
        foreach (var toggle in new[] { "ToggleInAppEquip", "ToggleInAppZombie", "ToggleStartingByHand" }) host.Click(toggle);
        host.WaitFor(r => r.Node("Summary")?.Text?.StartsWith("You shuffle", StringComparison.Ordinal) == false, "the summary to say the app keeps the decks");
        host.Click("BtStartGame");
        j.Reached("Lobby");
        // the host's player (added for it) gets two survivors, chosen by name
        host.ClickAndType("Player0Name", "Ann", enter: true);
        foreach (var (k, id, name) in new[] { (0, "MARA", "Mara"), (1, "TOBIAS", "Tobias") })
        {
            host.Click("Player0AddSurvivor");
            host.WaitForNode($"Player0Survivor{k}");
            host.Click($"Player0Survivor{k}");
            if (k == 0) j.Reached("SurvivorSelection");
            else host.WaitForScreen("SurvivorSelection");
            host.ClickAndType("SurvivorNameFilter", name);
            host.WaitFor(r => r.Node("Survivor_" + id) != null && r.NodesStartingWith("Survivor_").Count() <= 4, $"the list narrowed to {name}");
            host.Click("Survivor_" + id);
            host.Click("BtChooseSurvivor");
            host.WaitFor(r => r.Screen == "Lobby" && r.Nodes.Any(n => n.Name == "Name" && n.Text?.StartsWith(name, StringComparison.Ordinal) == true), $"{name} in the lobby");
        }
        host.WaitFor(r => r.Node("BtStart")?.Enabled == true, "the start to be allowed");
        host.Click("BtStart");
        host.WaitFor(r => r.Started, "the game to start");
        // the host hands out the starting cards: a skillet to Mara, a pry bar to Tobias
        j.Reached("StartingCards");
        host.Drag("CardView_Cards_IRON_SKILLET", "StartingLeftHand");
        host.WaitFor(r => r.Nodes.Any(n => n.Name == "Text" && n.Text == "READY"), "Mara ready");
        j.ClickInside("SurvivorReady_1", "Frame");
        host.WaitFor(r => r.Node("StartingSurvivorName")?.Text == "Tobias", "Tobias chosen");
        host.Drag("CardView_Cards_CROWBAR", "StartingLeftHand");
        host.WaitFor(r => r.Nodes.Count(n => n.Name == "Text" && n.Text == "READY") == 2, "Tobias ready");
        host.Click("BtContinue");
        j.Reached("GameView");
        // a tap on Mara's skillet: its attack on the dice roll screen
        host.Click("CardView_Cards_IRON_SKILLET");
        j.Reached("DiceRoll");
        host.Click("BtAttack");
        host.WaitFor(r => r.Node("LabelHits")?.Text is { Length: > 0 }, "the dice to settle on a result");
        j.Picture("DiceRoll-thrown");
        host.Click("BtBack");
        j.Reached("GameView");

        // a search: the card found goes into Mara's right hand
        host.Click("BtEquipDeck");
        j.Reached("CardPicker");
        host.Click("BtSearch");
        var found = j.CardInside("DrawnCardsPile");
        j.Picture("CardPicker-found");
        j.DragCard(found, "SearchRightHand");
        host.WaitFor(r => j.CardsInside(r, "SearchRightHand").Contains(found), $"{found} in Mara's right hand");
        host.Click("BtBack");
        j.Reached("GameView");
        Assert.Contains(found, j.CardsInside(host.Report, "RightHandSlot"));

        // Mara's skillet dragged onto Tobias in the survivor list: a trade between the two, done on this computer
        host.Drag("CardView_Cards_IRON_SKILLET", "SurvivorButton_TOBIAS");
        j.Reached("Trade");
        j.DragCard("CardView_Cards_IRON_SKILLET", "TradeeRightHand");
        host.WaitFor(r => j.CardsInside(r, "TradeeRightHand").Contains("CardView_Cards_IRON_SKILLET"), "the skillet in Tobias's right hand");
        j.Picture("Trade-given");
        host.Click("BtBack");
        j.Reached("GameView");
        Assert.DoesNotContain("CardView_Cards_IRON_SKILLET", j.CardsInside(host.Report, "LeftHandSlot"));

        // the end of every activation: the zombies' turn brings up the spawn screen
        host.Click("BtEndTurn");
        host.WaitFor(r => r.Node("Title")?.Text == "ANN - TOBIAS'S TURN", "Tobias's activation");
        host.WaitFor(r => j.CardsInside(r, "RightHandSlot").Contains("CardView_Cards_IRON_SKILLET"), "the skillet in Tobias's right hand");
        host.Click("BtEndTurn");
        j.Reached("ZombieCardPicker");
        host.Click("BtDrawZombie");
        host.WaitForNode("BtDrawNext");
        j.Picture("ZombieCardPicker-drawn");
        host.Click("BtDrawNext");
        host.WaitFor(r => j.CardsInside(r, "ZombieDrawnPile").Count == 2, "two zombie cards drawn");
        // the first Escape puts the enlarged card back; the next leaves the spawn screen as its DONE does (the
        // drawn cards go to the discard pile)
        j.Key(Escape);
        host.WaitFor(r => r.Screen == "ZombieCardPicker" && r.Node("BtDrawNext") is null, "the enlarged card put back, the spawn screen still up");
        j.Key(Escape);
        j.Reached("GameView");
        host.WaitFor(r => r.Node("Title")?.Text == "ANN - MARA'S TURN", "Mara's activation in the next turn");

        // what happened tonight, from the bar's HISTORY button, once the new turn's banner has run its course
        // (the live audit looks 0.5 s after a screen comes up, and would see the banner's text fading over it)
        Thread.Sleep(TimeSpan.FromSeconds(2));
        host.Click("BtRight");
        j.Reached("History");
        host.Click("BtBack");
        j.Reached("GameView");

        // a second computer joins the game under way by the host's address: the host decides on the
        // reconnection screen which of its players the newcomer takes (here Ann, with both survivors)
        int port = host.Report.Port;
        var guest = fleet.Start("guest");
        using var g = new Journey(fleet, guest, "guest-");
        g.Reached("MainMenu");
        guest.Click("BtJoinGame");
        g.Reached("JoinGame");
        guest.ClickAndType("HostAddressField", "127.0.0.1:" + port, enter: true);
        j.Reached("PlayerReconnection");
        host.WaitFor(r => r.Node("TogglePlayer_0") is { Enabled: true }, "Ann offered to the newcomer");
        host.Click("TogglePlayer_0");
        host.Click("BtTransferPlayers");
        j.Reached("GameView");
        g.Reached("GameView");
        // Mara is the newcomer's to play now, and no longer the host's
        guest.WaitFor(r => r.Node("Title")?.Text == "ANN - MARA'S TURN" && r.Node("BtEndTurn") is { Enabled: true }, "Mara playable on the newcomer");
        host.WaitFor(r => r.Node("BtEndTurn") is null, "Mara no longer played on the host");
        Assert.Equal(host.Report.Digest, guest.WaitFor(r => r.Digest == host.Report.Digest, "one game on both").Digest);

        output.WriteLine($"journey: {watch.Elapsed.TotalSeconds:0.0} s");
    }

    /// <summary>The screens reached so far, each audited by the app and pictured once.</summary>
    private sealed class Journey(AppFleet fleet, AppWindow w, string prefix = "") : IDisposable
    {
        private readonly X11 _x = new(fleet.Display);
        private int _count;

        /// <summary>Keeps a picture of the window as it is now.</summary>
        public void Picture(string what)
        {
            var rgb = _x.Capture(w.Window, AppFleet.TileWidth, AppFleet.TileHeight);
            Assert.NotNull(rgb);
            var rgba = new byte[AppFleet.TileWidth * AppFleet.TileHeight * 4];
            for (int i = 0, k = 0; i < rgb!.Length; i += 3, k += 4)
            {
                rgba[k] = rgb[i];
                rgba[k + 1] = rgb[i + 1];
                rgba[k + 2] = rgb[i + 2];
                rgba[k + 3] = 255;
            }
            Lastlight.Ui.Graphics.GeneratedTextures.WritePng(Path.Combine(ArtifactFolder, $"{prefix}{++_count:00}-{what}.png"), AppFleet.TileWidth, AppFleet.TileHeight, rgba);
        }

        /// <summary>The window shows <paramref name="screen"/> (unless <paramref name="wait"/> is off), the app's audit of it is clean, and its picture is kept.</summary>
        public void Reached(string screen, bool wait = true)
        {
            if (wait) w.WaitForScreen(screen);
            // this visit's audit: the app audits a screen each time it comes on top
            string mark = $"Audit {screen}: ";
            int seen = _audits.GetValueOrDefault(screen);
            var clock = Stopwatch.StartNew();
            List<int> at;
            while ((at = Occurrences(w.App.Output, mark)).Count <= seen)
            {
                Assert.True(clock.Elapsed < AppWindow.Patience && !w.App.HasExited, $"no audit of {screen} (visit {seen + 1}):\n{w.App.Output}");
                Thread.Sleep(50);
            }
            _audits[screen] = at.Count;
            var output = w.App.Output;
            var verdict = output[at[seen]..output.IndexOf('\n', at[seen])];
            Assert.True(verdict.EndsWith("clean", StringComparison.Ordinal), $"the audit of {screen} found problems:\n{output[at[seen]..]}");
            // the picture once the screen has settled (the audit runs after its motion)
            Picture(screen);
        }

        private readonly Dictionary<string, int> _audits = new();

        /// <summary>Clicks the control named <paramref name="child"/> that lies inside the node <paramref name="parent"/> (names repeat from row to row).</summary>
        public void ClickInside(string parent, string child)
        {
            var r = w.WaitFor(r => r.Node(parent) is { } p && Inside(r, p, child) != null, $"{child} of {parent}");
            var n = Inside(r, r.Node(parent)!, child)!;
            fleet.Input.Focus(w.Window);
            fleet.Input.Click(w.Window, (int)(n.X + n.W / 2), (int)(n.Y + n.H / 2));
        }

        private static AppReportView.NodeView? Inside(AppReportView r, AppReportView.NodeView p, string child) =>
            r.Nodes.LastOrDefault(n => n.Name == child && n.Enabled != false && n.X >= p.X && n.Y >= p.Y && n.X + n.W <= p.X + p.W + 0.5f && n.Y + n.H <= p.Y + p.H + 0.5f);

        /// <summary>The cards (their views' names) lying inside the node <paramref name="pile"/>.</summary>
        public List<string> CardsInside(AppReportView r, string pile) =>
            r.Node(pile) is { } p ? r.Nodes.Where(n => n.Name.StartsWith("CardView_", StringComparison.Ordinal) && Within(n, p)).Select(n => n.Name).ToList() : [];

        /// <summary>Waits for a card in <paramref name="pile"/> and names it.</summary>
        public string CardInside(string pile) => CardsInside(w.WaitFor(r => CardsInside(r, pile).Count > 0, $"a card in {pile}"), pile)[0];

        /// <summary>Drags the card's view (the last of that name on view) onto the node <paramref name="to"/>.</summary>
        public void DragCard(string card, string to) => w.Drag(card, to);

        public void Key(ulong keysym)
        {
            fleet.Input.Focus(w.Window);
            fleet.Input.Key(keysym);
        }

        private static bool Within(AppReportView.NodeView n, AppReportView.NodeView p) =>
            n.X + n.W / 2 >= p.X && n.X + n.W / 2 <= p.X + p.W && n.Y + n.H / 2 >= p.Y && n.Y + n.H / 2 <= p.Y + p.H;

        private static List<int> Occurrences(string text, string mark)
        {
            var list = new List<int>();
            for (int i = text.IndexOf(mark, StringComparison.Ordinal); i >= 0; i = text.IndexOf(mark, i + 1, StringComparison.Ordinal)) list.Add(i);
            return list;
        }

        public void Dispose() => _x.Dispose();
    }
}
