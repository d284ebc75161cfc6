/*
 * Plays a three-device game in which laptops and tablets lose their connection, time out and join
 * again, and checks who then owns the players and what the reconnection screen shows. The nested
 * Table wraps the scene and its simulated network. Its helpers that drop, return, click or answer
 * end in Step, which lets the network settle and compares the game digests of the live devices
 * with the host's. A device must be dropped before it is returned, and the tests go on with the
 * device that Return hands back. The set of gone devices is the shared state that decides who is
 * still compared.
 */
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Reconnection;

namespace Lastlight.Tests.Screens.Reconnection;

/// <summary>
/// Devices that crash and come back during a game of three computers (Ann hosts, Ben on his laptop, Cleo on her
/// tablet), each with the app up on the game screen. After every step every live device holds the host's state.
/// </summary>
public class ReconnectionScreenTests
{
    private sealed class Table : IDisposable
    {
        public SceneTable T { get; }
        /// <summary>
        /// Devices that were cut off. Live leaves them out, so a dropped device's stale state is
        /// not held against the host's.
        /// </summary>
        public readonly HashSet<SceneDevice> Gone = new();

        public Table(string state = ReconnectionScene.Play, bool handBackByItself = false)
        {
            T = ScreenScenes.Open(ReconnectionScene.SceneName + ":" + state, seed: 1);
            // Ann hands players over herself: a device that comes back waits for her choice.
            Host.Run(() => Game.instance!.giveReturningDevicesTheirPlayers = handBackByItself);
            // Runs after the hand-back flag is set, so each test starts from a state in which the
            // digests already agree.
            Step("the table sits down");
        }

        public SceneDevice Host => T.Host;
        public SceneDevice Ben => T.Device(ReconnectionScene.Ben);
        public SceneDevice Cleo => T.Device(ReconnectionScene.Cleo);
        public IEnumerable<SceneDevice> Live => T.Devices.Where(d => !Gone.Contains(d));

        public PlayerReconnectionViewController Screen(SceneDevice d) =>
            d.Run(() => (PlayerReconnectionViewController)NavController.instance!.playerReconnectionView!);

        public bool Showing(SceneDevice d) => d.Run(() => Screen(d).IsVisible);

        /// <summary>
        /// Cuts the device off, waits until one second past the network timeout so that the loss is
        /// noticed, and then closes the host's dialogs. Without that last part a message would lie
        /// on top of the host's screen for the clicks that follow.
        /// </summary>
        public void Drop(SceneDevice d)
        {
            T.Network.Cut(d.Transport);
            // Must come before the Step below, which would otherwise compare the cut-off device
            // with the host.
            Gone.Add(d);
            T.Advance(T.Network.Timeout + 1);
            Step($"{d} drops");
            // the host reads that the device's survivors are now its own
            Host.Run(() =>
            {
                // ToList takes a copy first, because dismissing a box may change the view stack
                // being walked.
                foreach (var box in NavController.instance!.viewStack.OfType<DialogBox>().ToList()) box.Dismiss();
            });
            Step("Ann closes the message");
        }

        /// <summary>The installation of <paramref name="gone"/> starts again, joins, and its app opens the game.</summary>
        public SceneDevice Return(SceneDevice gone, string name)
        {
            // The device passed in stays in Gone, so only the one returned here can count as live;
            // callers have to keep it.
            var back = T.Builder!.Rejoin(gone, name);
            T.Builder!.ShowApp(nav => nav.gameView, on: back);
            Step($"{name} joins again");
            return back;
        }

        /// <summary>
        /// Evaluated on the device itself, so IsMine is that device's own view of ownership.
        /// Sorting by name makes the result independent of the order of players.
        /// </summary>
        public List<string> PlayersOf(SceneDevice d) => d.Run(() => Game.instance!.players.Where(p => p.IsMine).Select(p => p.playerName).OrderBy(n => n).ToList());

        public List<(string line, bool on)> Lines(SceneDevice d) => d.Run(() =>
            Screen(d).playerToggles.Select(t => (t.Node.GetComponentInChildren<Lastlight.Platform.Ui.Text>()!.Value, t.IsOn)).ToList());

        public void Click(SceneDevice d, string node, string what)
        {
            d.Driver().Click(node);
            Step(what);
        }

        /// <summary>
        /// Any value other than RIGHT or LEFT presses the centre button. Throws when the top view
        /// is not a dialog, so a missing question fails here and not at a later assertion.
        /// </summary>
        public void Answer(SceneDevice d, DIALOG_BUTTON_CLICKED which)
        {
            var box = d.Run(() => NavController.instance!.TopViewController as DialogBox) ?? throw new InvalidOperationException($"no question on {d}");
            d.Driver().Click(which == DIALOG_BUTTON_CLICKED.RIGHT ? box.buttonRight.Node : which == DIALOG_BUTTON_CLICKED.LEFT ? box.buttonLeft.Node : box.buttonCenter.Node);
            Step($"{d} answers {which}");
        }

        public string? Question(SceneDevice d) => d.Run(() => NavController.instance?.TopViewController is DialogBox box ? box.Text : null);

        /// <summary>
        /// Settles, lets 0.6 seconds pass for whatever runs on time, and settles again to deliver
        /// what that time set off. Only then are digests compared, since messages still in flight
        /// would make devices differ.
        /// </summary>
        public void Step(string what)
        {
            T.Settle();
            T.Advance(0.6);
            T.Settle();
            var reference = Host.Run(() => Host.Runtime.Network.Digest());
            // Skips the first live device as the host, which is the reference; this relies on the
            // host coming first in T.Devices.
            foreach (var d in Live.Skip(1))
                Assert.True(reference == d.Run(() => d.Runtime.Network.Digest()), $"after \"{what}\" {d} holds another state than the host");
            T.AssertNoErrors();
        }

        /// <summary>
        /// The screen audit of what this screen draws, at every window shape (the game screen beneath it has its own
        /// audit and its own findings).
        /// </summary>
        public void AssertScreenAudit(SceneDevice d)
        {
            // Keeps only findings whose path has the reconnection view as a whole segment between
            // slashes.
            var mine = ScreenAudit.RunAllShapes(d.Ui, T.StepAll).Where(f => f.Path.Contains("/" + ReconnectionNodes.View + "/")).ToList();
            Assert.True(mine.Count == 0, $"the reconnection screen on {d}:\n{string.Join("\n", mine)}");
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_device_that_comes_back_is_offered_its_own_players_and_takes_them_on_one_click()
    {
        using var t = new Table();
        t.Drop(t.Ben);
        // Ben's player moved to the host when his laptop dropped, so the host now owns two.
        Assert.Equal(["Ann", "Ben"], t.PlayersOf(t.Host));
        var back = t.Return(t.Ben, ReconnectionScene.BenAgain);

        Assert.True(t.Showing(t.Host) && t.Showing(t.Cleo));
        Assert.False(t.Showing(back));
        Assert.Equal("BEN'S LAPTOP CONNECTED", t.Host.Run(() => t.Screen(t.Host).labelDevice.Value));
        // The lines list the host's players, and only the one belonging to the returning device
        // starts ticked. That is why a single click on Transfer is enough below.
        Assert.Equal([("Ann: Rufus", false), ("Ben: Magnolia, Lorcan", true)], t.Lines(t.Host));
        // Cleo's device does not choose: it shows the waiting label while the panel with the
        // choice stays hidden.
        Assert.True(t.Cleo.Run(() => t.Screen(t.Cleo).labelWait.Node.ActiveInHierarchy && !t.Screen(t.Cleo).panelPlayersToDevice.ActiveInHierarchy));
        foreach (var d in new[] { t.Host, t.Cleo }) t.AssertScreenAudit(d);

        t.Click(t.Host, ReconnectionNodes.Transfer, "Ann hands the players over");
        Assert.All(t.Live, d => Assert.False(t.Showing(d)));
        Assert.Equal(["Ben"], t.PlayersOf(back));
        Assert.Equal(["Ann"], t.PlayersOf(t.Host));
        Assert.Equal(["Cleo"], t.PlayersOf(t.Cleo));
        // Both sides are sorted, so the check is about which survivors came back and not about
        // their order.
        Assert.True(back.Run(() => Game.instance!.survivors.Where(s => s.IsMine).Select(s => s.id).Order().SequenceEqual(new[] { SurvivorId.MAGNOLIA, SurvivorId.LORCAN }.Order())));
    }

    [Fact]
    public void Handing_over_nobody_asks_first_and_confirmed_leaves_every_player_on_the_host()
    {
        using var t = new Table();
        t.Drop(t.Ben);
        var back = t.Return(t.Ben, ReconnectionScene.BenAgain);
        // the host's choice stands through the screen's refreshes
        t.Click(t.Host, ReconnectionNodes.TogglePrefix + 1, "Ann unticks Ben");
        // Toggle 1 is Ben's line, after Ann's at 0. Ann's was never ticked, so now none is, and
        // the Step after the click has not ticked Ben's again.
        Assert.All(t.Lines(t.Host), l => Assert.False(l.on));

        t.Click(t.Host, ReconnectionNodes.Transfer, "Ann hands over nobody");
        Assert.Equal(ReconnectionModel.NoneChosenText.ToUpperInvariant(), t.Question(t.Host));
        // LEFT backs out of the question: the screen stays open and the empty choice is kept.
        // RIGHT, further down, confirms it.
        t.Answer(t.Host, DIALOG_BUTTON_CLICKED.LEFT);
        Assert.True(t.Showing(t.Host) && t.Showing(t.Cleo));
        Assert.All(t.Lines(t.Host), l => Assert.False(l.on));

        t.Click(t.Host, ReconnectionNodes.Transfer, "Ann hands over nobody again");
        t.Answer(t.Host, DIALOG_BUTTON_CLICKED.RIGHT);
        Assert.All(t.Live, d => Assert.False(t.Showing(d)));
        Assert.Empty(t.PlayersOf(back));
        Assert.Equal(["Ann", "Ben"], t.PlayersOf(t.Host));
    }

    [Fact]
    public void Two_devices_that_come_back_one_after_the_other_are_served_in_order_and_the_screen_stays_until_both_are()
    {
        using var t = new Table();
        t.Drop(t.Ben);
        t.Drop(t.Cleo);
        var ben = t.Return(t.Ben, ReconnectionScene.BenAgain);
        var cleo = t.Return(t.Cleo, "Cleo's tablet, again");
        Assert.True(t.Showing(t.Host));
        Assert.Equal(2, t.Host.Run(() => t.Screen(t.Host).devicesConnected.Count));
        Assert.True(ben.Run(() => t.Screen(ben).IsVisible), "Ben waits while Cleo's tablet is served");

        Assert.Equal("BEN'S LAPTOP CONNECTED", t.Host.Run(() => t.Screen(t.Host).labelDevice.Value));
        // With both devices gone the host holds all three players, yet only Ben's is ticked,
        // because his laptop is the one being served.
        Assert.Equal([("Ann: Rufus", false), ("Ben: Magnolia, Lorcan", true), ("Cleo: Mara", false)], t.Lines(t.Host));
        t.Click(t.Host, ReconnectionNodes.Transfer, "Ann hands Ben back");
        Assert.True(t.Showing(t.Host) && t.Showing(ben));
        Assert.Equal("CLEO'S TABLET CONNECTED", t.Host.Run(() => t.Screen(t.Host).labelDevice.Value));
        // Ben's line has left the list with his player, and the tick has moved to Cleo's for the
        // second device.
        Assert.Equal([("Ann: Rufus", false), ("Cleo: Mara", true)], t.Lines(t.Host));
        t.Click(t.Host, ReconnectionNodes.Transfer, "Ann hands Cleo back");

        Assert.All(t.Live, d => Assert.False(t.Showing(d)));
        Assert.Equal(["Ann"], t.PlayersOf(t.Host));
        Assert.Equal(["Ben"], t.PlayersOf(ben));
        Assert.Equal(["Cleo"], t.PlayersOf(cleo));
    }

    [Fact]
    public void A_device_that_leaves_again_before_it_is_served_closes_the_screen_everywhere()
    {
        using var t = new Table();
        t.Drop(t.Ben);
        var back = t.Return(t.Ben, ReconnectionScene.BenAgain);
        Assert.True(t.Showing(t.Host) && t.Showing(t.Cleo));
        // Drops the returned device before Transfer is clicked, so Ben's player never left the
        // host and is still listed there afterwards.
        t.Drop(back);
        Assert.All(t.Live, d => Assert.False(t.Showing(d)));
        Assert.Equal(["Ann", "Ben"], t.PlayersOf(t.Host));
    }

    [Fact]
    public void A_device_the_host_gives_its_players_back_by_itself_is_shown_with_them_and_the_screen_closes_everywhere()
    {
        using var t = new Table(handBackByItself: true);
        t.Drop(t.Ben);
        var back = t.Return(t.Ben, ReconnectionScene.BenAgain);
        Assert.Equal(["Ben"], t.PlayersOf(back));
        foreach (var d in new[] { t.Host, t.Cleo })
        {
            Assert.True(t.Showing(d));
            // With the automatic hand-back there is nothing to choose, so host and client alike
            // show this text in the waiting label and keep the choice panel hidden.
            Assert.Equal("Ben: Magnolia, Lorcan\nplay on it again.", d.Run(() => t.Screen(d).labelWait.Value));
            Assert.False(d.Run(() => t.Screen(d).panelPlayersToDevice.ActiveInHierarchy));
            t.AssertScreenAudit(d);
        }
        // Passes the display time by half a second, so the screen has to close without a click.
        t.T.Advance(Game.ReturnShownSeconds + 0.5);
        t.Step("the moment passes");
        Assert.All(t.Live, d => Assert.False(t.Showing(d)));
    }
}
