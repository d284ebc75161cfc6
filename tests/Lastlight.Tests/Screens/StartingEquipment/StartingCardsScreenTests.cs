/*
 * Runs the screen on which the host hands out the starting cards, on a table of simulated devices
 * that share one game. Two tests open the ready-made hand-out scene, one opens the configuration,
 * and one builds its own scene to catch the moment before the screen opens. State is read inside
 * Run on the device it belongs to, input goes through the host's driver or straight to the screen,
 * and Step must follow before the results are checked on the devices.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.StartingEquipment;

namespace Lastlight.Tests.Screens.StartingEquipment;

/// <summary>Handing out the starting cards by hand: offered when the host chose it, the others wait, nothing lost.</summary>
public class StartingCardsScreenTests
{
    /// <summary>
    /// The view is fetched whether or not it is showing, so a test has to check IsVisible itself.
    /// </summary>
    private static StartingCardsViewController Screen(SceneDevice d) => d.Run(() => (StartingCardsViewController)NavController.instance!.startingCardsView!);

    /// <summary>
    /// Sees only the dialog on top: null means that something else is on top, or that the device
    /// has no NavController yet.
    /// </summary>
    private static string? Notice(SceneDevice d) => d.Run(() => NavController.instance?.TopViewController is DialogBox b ? b.Text : null);

    /// <summary>
    /// The second settle delivers whatever the 0.6 seconds set off, so that the devices agree
    /// before anything is compared.
    /// </summary>
    private static void Step(SceneTable t)
    {
        t.Settle();
        t.Advance(0.6);
        t.Settle();
        t.AssertNoErrors();
    }

    [Fact]
    public void The_host_hands_out_the_cards_while_the_others_wait_and_what_is_left_goes_back_on_top_of_the_starting_pile()
    {
        using var t = ScreenScenes.Open(StartingCardsScene.SceneName + ":" + StartingCardsScene.Start, seed: 1);
        var ben = t.Device(StartingCardsScene.Ben);
        var screen = Screen(t.Host);
        Assert.True(t.Host.Run(() => screen.IsVisible && screen.IsTopViewController));
        Assert.Equal(GameViewController.WaitText, Notice(ben));
        Assert.Null(Notice(t.Host));
        // nobody was dealt a card at random, and the whole starting pile is on the screen
        Assert.All(t.Devices, d => Assert.All(d.Run(() => Game.instance!.survivors.ToList()), s => Assert.Null(s.leftHand)));
        // A snapshot in pile order, taken before the drag, because the expected order of the
        // returned cards is worked out from it below.
        var offered = t.Host.Run(() => screen.startingCardsPile.cards.OfType<EquipCard>().ToList());
        Assert.NotEmpty(offered);
        // The offered cards have left the deck's starting pile and lie on the screen instead, so
        // none is in two places.
        Assert.Empty(t.Host.Run(() => Game.instance!.equipDeck!.startingCards.ToList()));

        // Ann gives Nessa a card by dragging it into her left hand
        var nessa = t.Host.Run(() => Game.instance!.survivors.Single(s => s.id == SurvivorId.NESSA));
        var host = t.Host.Driver();
        // The button is picked by index, so the check on selectedSurvivor below proves that index
        // 2 is Nessa's.
        host.Click(t.Host.Run(() => screen.survivorButtons[2].buttonSurvivor.Node));
        Step(t);
        Assert.Same(nessa, t.Host.Run(() => screen.selectedSurvivor));
        var card = offered[^1];
        host.Drag(t.Host.Run(() => ((CardView)card.view!).Node), host.CenterOf(host.Find(StartingNodes.LeftHand)));
        Step(t);
        // Devices are compared by ViewId, since each one looks up the card in its own game.
        Assert.All(t.Devices, d => Assert.Equal(card.ViewId, d.Run(() => Game.instance!.survivors.Single(s => s.id == SurvivorId.NESSA).leftHand!.ViewId)));
        Assert.Equal(SurvivorReady.ReadyText, t.Host.Run(() => screen.survivorButtons[2].toggleReady.Text));

        host.Click(StartingNodes.Continue);
        Step(t);
        Assert.Null(Notice(ben));
        Assert.False(t.Host.Run(() => screen.IsVisible));
        // the rest back on the starting pile, the last one returned on top
        var left = offered.Where(c => c != card).Select(c => c.ViewId).Reverse().ToList();
        // With A, B, C and D offered and D given to Nessa, the expected pile reads C, B, A on
        // every device, the host included.
        Assert.All(t.Devices, d => Assert.Equal(left, d.Run(() => Game.instance!.equipDeck!.startingCards.Select(c => c.ViewId).ToList())));
    }

    [Fact]
    public void A_card_that_is_not_a_starting_card_dropped_on_the_starting_pile_goes_back_to_the_hand()
    {
        using var t = ScreenScenes.Open(StartingCardsScene.SceneName + ":" + StartingCardsScene.Start, seed: 2);
        var screen = Screen(t.Host);
        var other = t.Host.Run(() =>
        {
            var mara = Game.instance!.survivors.Single(s => s.id == SurvivorId.MARA);
            // Drawn from the draw pile and put straight into Mara's hand, which gives the screen a
            // held card that was not among the starting cards.
            var c = Game.instance!.equipDeck!.Draw(PileType.DRAW_PILE)!;
            mara.RightHand = c;
            screen.Survivor = mara;
            return c;
        });
        Step(t);
        // The drop is made by calling the pile directly; the Step after it gives the screen time
        // to send the card back.
        t.Host.Run(() => screen.startingCardsPile.AddCard(other, true));
        Step(t);
        Assert.Equal(other.ViewId, t.Host.Run(() => Game.instance!.survivors.Single(s => s.id == SurvivorId.MARA).rightHand?.ViewId));
        Assert.DoesNotContain(t.Host.Run(() => screen.startingCardsPile.cards.ToList()), c => c == other);
    }

    [Fact]
    public void The_configuration_offers_handing_out_the_starting_cards_by_hand()
    {
        using var t = ScreenScenes.Open("configuration", seed: 1);
        var config = t.Host.Run(() => (GameConfigViewController)NavController.instance!.gameConfigView!);
        // Checked before the click, so that the change to true can only come from the toggle.
        Assert.False(t.Host.Run(() => Game.instance!.handOutStartingCards));
        t.Host.Driver().Click(GameConfigViewController.ToggleStartingByHand);
        Step(t);
        Assert.True(t.Host.Run(() => Game.instance!.handOutStartingCards));
        Assert.True(t.Host.Run(() => config.toggleStartingByHand.IsOn));
    }

    /// <summary>The starting scene's table once the game has started: Ben's laptop shows its game, the host's app is not up yet.</summary>
    private sealed class JustStartedScene() : ScreenScene("test-startingequipment-juststarted")
    {
        /// <summary>
        /// The order matters: the options are set while the game is created, the survivors need
        /// their players, and Ben's player needs his client.
        /// </summary>
        public override void Build(SceneBuilder s)
        {
            s.NewGame(() =>
            {
                Persistence.Options.coreSet.Value = ExpansionId.CORE_2;
                Persistence.Options.useEquipDeck.Value = true;
            });
            var ben = s.AddClient(StartingCardsScene.Ben);
            var ann = s.AddPlayer("Ann");
            s.AddSurvivor(ann, SurvivorId.MARA);
            s.AddSurvivor(s.AddPlayer("Ben", ben), SurvivorId.NESSA);
            // Set before StartGame, so the started game already knows that the cards are handed
            // out by hand.
            s.On(s.Host, () => Game.instance!.handOutStartingCards = true);
            s.StartGame();
            s.ShowApp(nav => nav.gameView, on: ben);
        }
    }

    [Fact]
    public void Nobody_plays_on_while_the_hand_out_waits_for_the_first_banner()
    {
        // built by hand: opening a scene settles it, and the banner would be over before anyone looks
        using var t = new SceneTable("starting cards, just started", 3, new SceneOptions());
        new JustStartedScene().Build(new SceneBuilder(t, ""));
        var ben = t.Device(StartingCardsScene.Ben);
        var game = t.Host.Run(() =>
        {
            // The app, the game screen and the queued banner are all made in one Run, so no frame
            // of the test's own passes before the banner is waiting.
            var nav = t.Host.Runtime.Add(new Lastlight.App.AppScene(root => t.Host.MakeContext(root))).Nav!;
            nav.PushViewController(nav.gameView!);
            var g = (GameViewController)nav.gameView!;
            // the first turn's banner is still to run
            g.billboard!.Enqueue("Mara" + Billboard.TurnSuffix);
            return g;
        });
        var screen = Screen(t.Host);
        // Five frames are about 0.08 seconds, enough for the screens to react; the IsAnimating
        // check below confirms that the banner has not run out.
        for (int i = 0; i < 5; i++) t.Frame(1.0 / 60);
        t.Settle();
        // the banner still runs and the hand-out is not open yet, yet Ben already waits and Ann cannot end Mara's activation
        Assert.True(t.Host.Run(() => game.billboard is { IsAnimating: true }));
        Assert.False(t.Host.Run(() => screen.IsVisible));
        Assert.Equal(GameViewController.WaitText, Notice(ben));
        Assert.False(t.Host.Run(() => game.btEndTurn.Node.ActiveInHierarchy));

        // Two clip lengths and half a second let the banner finish; Step then adds its own 0.6
        // seconds for the hand-out to open.
        t.Advance(2 * Billboard.ClipLength + 0.5);
        Step(t);
        Assert.True(t.Host.Run(() => screen.IsVisible && screen.IsTopViewController));
        Assert.Equal(GameViewController.WaitText, Notice(ben));
        // Continue is pressed without giving anyone a card, so an untouched hand-out can be closed
        // too.
        t.Host.Driver().Click(StartingNodes.Continue);
        Step(t);
        Assert.Null(Notice(ben));
        // The same button was inactive during the banner, so this shows that play is released once
        // the hand-out closes.
        Assert.True(t.Host.Run(() => game.IsTopViewController && game.btEndTurn.Node.ActiveInHierarchy));
    }
}
