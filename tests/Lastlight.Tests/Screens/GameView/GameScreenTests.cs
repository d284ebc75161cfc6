/*
 * Plays the game screen with real drags, clicks and taps and then compares the devices. A test
 * acts through the driver of one device, calls Step so that messages and refreshes get through,
 * and reads each copy of the game through Run. Objects are not shared between devices, so cards
 * are matched by ViewId and survivors by SurvivorId. GiveMara and MaraOn supply the usual starting
 * point, while TradeScreenDouble takes the place of Ben's trade screen. The notifications a device
 * has received are found in Heard under its name.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using TradeObject = Lastlight.Trading.Trade;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Tests.Screens.GameView;

/// <summary>
/// The game screen played at a table of three computers through their own interfaces: Ann (Mara) on the host,
/// Ben (Nessa, Tobias) and Cleo (Desmond) on theirs. After every step all devices hold the same game.
/// </summary>
public class GameScreenTests
{
    private const string Right = "ButtonRight", Left = "ButtonLeft", Centre = "ButtonCenter";

    /// <summary>A card from the draw pile into Mara's reserve, as a search would leave it, and the host's screen redrawn.</summary>
    private static EquipCard GiveMara(GameTable g, Func<EquipCard, bool>? kind = null)
    {
        var card = g.Host.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            // Leaves out AAAHH and any card above the blue level, then applies the caller's own
            // condition. First throws if the pile has no match, so a test cannot go on without its
            // card.
            var pick = deck.drawPile.First(c => c.id != CardId.AAAHH && c.minDangerLevel == DangerLevelColor.BLUE && (kind?.Invoke(c) ?? true));
            var drawn = deck.Draw(pick.id)!;
            Assert.True(g.SurvivorOn(g.Host, SurvivorId.MARA).AddReserveCard(drawn));
            return drawn;
        });
        g.Step("Mara finds a card");
        // The card was added straight to the survivor and not through the screen, so the host's
        // view has to be redrawn before a card view can be looked up and dragged.
        g.Host.Run(() => g.Screen(g.Host).RefreshView());
        return card;
    }

    /// <summary>
    /// Each device has its own Mara. She is looked up again at each use because changes of survivor
    /// and network updates act on the device's current game.
    /// </summary>
    private static Survivor MaraOn(GameTable g, SceneDevice d) => g.SurvivorOn(d, SurvivorId.MARA);

    [Fact]
    public void A_card_dragged_into_a_hand_is_equipped_on_every_device_and_a_refused_drop_springs_back()
    {
        using var g = new GameTable();
        var found = GiveMara(g);
        var host = g.Driver(g.Host);
        Assert.All(g.T.Devices, d => Assert.Same(MaraOn(g, d), g.Shown(d)));

        host.Drag(g.ViewOn(g.Host, found).Node, host.CenterOf(host.Find(GameNodes.RightHand)));
        g.Step("Ann drags the find into Mara's right hand");

        foreach (var d in g.T.Devices)
        {
            var mara = MaraOn(g, d);
            Assert.Equal(found.ViewId, mara.rightHand?.ViewId);
            // The reserve is a fixed-length array with null for an empty slot, so "empty" means
            // all entries are null, not a length of zero.
            Assert.All(mara.reserve, c => Assert.Null(c));
            // every screen shows it there: the others' by their periodic refresh
            var pile = g.Screen(d).rightHandSlot;
            Assert.Equal(found.ViewId, Assert.Single(pile.cards).ViewId);
        }

        // on Ben's laptop Mara is read-only: the card does not even lift
        var ben = g.Driver(g.Ben);
        var onBen = g.ViewOn(g.Ben, found);
        Assert.False(g.Screen(g.Ben).IsInteractive);
        ben.Drag(onBen.Node, ben.CenterOf(ben.Find(GameNodes.Reserve)));
        g.Step("Ben tries to take Mara's card");
        Assert.Equal(found.ViewId, MaraOn(g, g.Ben).rightHand?.ViewId);
        Assert.Same(g.Screen(g.Ben).rightHandSlot.Node, onBen.Node.Parent);

        // Ann lets go of it over the caption above her hands: nothing takes it, it glides back into her hand
        var view = g.ViewOn(g.Host, found);
        // Taken before the drag, as the place the card has to be back at once the glide is over.
        var home = view.TargetPosition;
        host.Drag(view.Node, host.CenterOf(host.Find("CaptionLeft")));
        Assert.Same(g.Screen(g.Host).rightHandSlot.Node, view.Node.Parent);
        // Checked before Step: the card already belongs to the hand again but is still on its way
        // there. Step gives it the time to arrive.
        Assert.True(view.IsAnimating);
        g.Step("Ann drops the card on nothing");
        Assert.Equal(home, view.Node.AnchoredPosition);
        Assert.All(g.T.Devices, d => Assert.Equal(found.ViewId, MaraOn(g, d).rightHand?.ViewId));

        // and onto the discard target: out of her hand and onto the discard pile everywhere
        host.Drag(view.Node, host.CenterOf(host.Find(GameNodes.Trash)));
        g.Step("Ann throws the card away");
        foreach (var d in g.T.Devices)
        {
            Assert.Null(MaraOn(g, d).rightHand);
            // The ids are copied out inside Run, and the card is recognised by ViewId since each
            // device's discard pile holds its own object.
            Assert.Contains(found.ViewId, d.Run(() => Game.instance!.equipDeck!.trash.Select(c => c.ViewId).ToList()));
            Assert.Empty(g.Screen(d).rightHandSlot.cards);
        }
    }

    [Fact]
    public void The_reserve_follows_its_size_on_every_device_and_never_shrinks_below_the_cards_it_holds()
    {
        using var g = new GameTable();
        var a = GiveMara(g);
        var b = GiveMara(g);

        // Compares the model, the reserve view and the caption on each device. The two cards must
        // keep their order at any size, so with five slots the caption reads "RESERVE 2/5".
        void Capacity(int slots, string what)
        {
            g.Step(what);
            foreach (var d in g.T.Devices)
            {
                var screen = g.Screen(d);
                Assert.Equal(slots, MaraOn(g, d).reserve.Length);
                Assert.Equal(slots, screen.reserve.MaxCards);
                Assert.Equal([a.ViewId, b.ViewId], screen.reserve.cards.Select(c => c.ViewId));
                Assert.Equal($"RESERVE 2/{slots}", screen.labelReserve.Value);
            }
        }

        Assert.True(g.Host.Run(() => MaraOn(g, g.Host).SetReserveSlots(5)));
        Capacity(5, "a skill gives Mara five reserve slots");
        // Two slots for two cards is the boundary that is still allowed; one slot below is refused
        // with false and leaves the size at two.
        Assert.True(g.Host.Run(() => MaraOn(g, g.Host).SetReserveSlots(2)));
        Capacity(2, "the reserve shrinks to the two cards it holds");
        Assert.False(g.Host.Run(() => MaraOn(g, g.Host).SetReserveSlots(1)));
        Capacity(2, "shrinking below the cards held is refused");
    }

    public static TheoryData<string> Gestures => new() { "tap", "double click", "right click" };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_tap_on_a_held_weapon_attacks_after_the_tap_delay_while_a_double_or_right_click_only_zooms(string gesture)
    {
        using var g = new GameTable();
        var weapon = g.Host.Run(() => MaraOn(g, g.Host).leftHand as WeaponCard);
        Assert.NotNull(weapon);
        var host = g.Driver(g.Host);
        var view = g.ViewOn(g.Host, weapon!);

        if (gesture == "tap")
        {
            host.Click(view.Node);
            // A single tap waits in case a second one follows. After 0.2 no attack has begun yet,
            // and the Step below carries the time past the delay.
            g.T.Advance(0.2);
            Assert.DoesNotContain(Notification.SURVIVOR_STARTED_ATTACK, g.Heard[g.Host.Name]);
        }
        else if (gesture == "double click") host.DoubleClick(view.Node.Path, gap: 0.1);
        else
        {
            // The driver clicks with whatever pointer is set, so the right button is chosen for
            // this click only and the ordinary mouse pointer restored for those that follow.
            host.PointerId = InputQueue.MouseButtonId(PointerButton.Right);
            host.Click(view.Node);
            host.PointerId = InputQueue.MousePointerId;
        }
        g.Step("Ann " + gesture + "s Mara's weapon");

        bool attacked = g.Heard[g.Host.Name].Contains(Notification.SURVIVOR_STARTED_ATTACK);
        Assert.Equal(gesture == "tap", attacked);
        var top = g.Host.Run(() => NavController.instance!.TopViewController);
        if (gesture == "tap")
        {
            // the attack is rolled on the dice screen, over the game screen
            var dice = Assert.IsType<Lastlight.Ui.Screens.DiceRoll.DiceRollViewController>(top);
            // The roll must be for the weapon that was tapped, as the same object, and not merely
            // for some weapon of Mara's.
            Assert.Same(weapon, Assert.IsType<AttackCtx>(dice.DiceRollCtx).weapons[0]);
            return;
        }
        Assert.Same(g.Screen(g.Host), top);
        Assert.Equal(gesture != "tap", g.Host.Run(() => CardView.HasZoomedCard));
        // an attack is this device's business: nothing of it goes over the network
        Assert.All(g.T.Clients, d => Assert.DoesNotContain(Notification.SURVIVOR_STARTED_ATTACK, g.Heard[d.Name]));
        if (gesture != "tap")
        {
            // the blocker covers the whole screen beneath the enlarged card
            host.ClickAt(new System.Numerics.Vector2(40, 1040));
            g.Step("Ann taps beside the enlarged card");
            Assert.False(g.Host.Run(() => CardView.HasZoomedCard));
            Assert.DoesNotContain(Notification.SURVIVOR_STARTED_ATTACK, g.Heard[g.Host.Name]);
        }
    }

    /// <summary>Ben's side of a trade: the screen a trade opens, noting what it was given.</summary>
    private sealed class TradeScreenDouble : ViewController, ITradeScreen
    {
        public TradeObject? Received;
        public TradeScreenDouble() { Name = "TradeView"; refreshInterval = 0; }
        /// <summary>
        /// Does nothing, because in these tests Ben only receives trades; ReceiveTrade records the
        /// one handed to him.
        /// </summary>
        public void StartTrade(Survivor trader, Survivor tradee, EquipCard? initialOffer) { }
        public void ReceiveTrade(TradeObject trade) => Received = trade;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_card_dropped_on_another_devices_survivor_opens_a_trade_that_device_answers(bool benHasTradeScreen)
    {
        using var g = new GameTable();
        TradeScreenDouble? benTrade = null;
        if (benHasTradeScreen)
        {
            // Runs on Ben's device so that NavController.instance is his. Without this step he has
            // no screen to answer with, which is the case that yields TRADE_BUSY.
            g.Ben.Run(() =>
            {
                benTrade = new TradeScreenDouble { view = new Node("TradeView", g.Ben.MainLayer).Stretch() };
                g.Ben.Runtime.Add(benTrade, active: false);
                NavController.instance!.tradeView = benTrade;
            });
        }
        var card = g.Host.Run(() => MaraOn(g, g.Host).leftHand!);
        var host = g.Driver(g.Host);

        host.Drag(g.ViewOn(g.Host, card).Node, host.CenterOf(host.Find(SurvivorButton.NamePrefix + SurvivorId.NESSA)));
        g.Step("Ann drops Mara's card on Nessa");

        foreach (var d in g.T.Devices)
        {
            Assert.Contains(Notification.TRADE_STARTED, g.Heard[d.Name]);
            // An offer moves nothing: until the trade is concluded, Mara holds the card on every
            // device.
            Assert.Equal(card.ViewId, MaraOn(g, d).leftHand?.ViewId);
        }
        var answer = benHasTradeScreen ? Notification.TRADE_ACCEPTED : Notification.TRADE_BUSY;
        Assert.All(g.T.Devices, d => Assert.Contains(answer, g.Heard[d.Name]));
        if (benHasTradeScreen)
        {
            var trade = g.Ben.Run(() => TradeObject.current);
            Assert.NotNull(trade);
            // The screen must be given the trade that Ben's device regards as current, not a copy
            // of it.
            Assert.Same(trade, benTrade!.Received);
            Assert.Equal((SurvivorId.MARA, SurvivorId.NESSA), (trade!.trader!.id, trade.tradee!.id));
            Assert.Same(benTrade, g.Ben.Run(() => NavController.instance!.TopViewController));
            Assert.Null(g.DialogText(g.Host));
            // An accepted trade is open on all three devices, Cleo's included, although she takes
            // no part in it.
            Assert.All(g.T.Devices, d => Assert.NotNull(d.Run(() => TradeObject.current)));
            return;
        }
        Assert.Equal(TradeRequest.BusyText, g.DialogText(g.Host));
        host.Click(Centre);
        g.Step("Ann acknowledges that Ben is busy");
        // The refused trade is cleared on all devices once Ann has closed the message, so a later
        // trade does not find an old one in its way.
        Assert.All(g.T.Devices, d => Assert.Null(d.Run(() => TradeObject.current)));
        Assert.Null(g.DialogText(g.Host));
    }

    [Fact]
    public void Raising_the_danger_level_unlocks_a_skill_that_is_chosen_and_seen_on_every_device()
    {
        using var g = new GameTable();
        var host = g.Driver(g.Host);
        Assert.False(g.Screen(g.Host).skillSlot2.IsPulsing);

        // Seven clicks take Mara from 0 to 7, which is yellow. The short steps only pass each
        // click on; the longer one afterwards gives the other screens time for their periodic
        // refresh.
        for (int i = 0; i < 7; i++)
        {
            host.Click(DangerBar.PlusName);
            g.Step($"Ann raises Mara's danger level ({i + 1})", 0.05);
        }
        g.Step("the others' screens refresh");
        foreach (var d in g.T.Devices)
        {
            Assert.Equal(7, MaraOn(g, d).dangerLevel);
            Assert.Equal(7, g.Screen(d).dangerBar.DangerLevel);
            Assert.Contains("· YELLOW", g.Screen(d).dangerBar.labelDanger.Value);
        }
        var slot = g.Screen(g.Host).skillSlot2;
        Assert.True(slot.IsPulsing);
        // The slot invites a choice only on the device that owns Mara. Ben sees the same level but
        // can neither be prompted nor choose.
        Assert.False(g.Screen(g.Ben).skillSlot2.IsPulsing);
        Assert.False(g.Screen(g.Ben).skillSlot2.IsInteractable());

        host.Click(slot.Node);
        // Index 1 of the skill table is the yellow band, shown by skillSlot2. Its first skill is
        // read from the model, so the test does not depend on which skill that is.
        var choice = g.Host.Run(() => MaraOn(g, g.Host).SkillTable(1)[0]);
        host.Click(SkillSlot.RowPrefix + choice.id);
        Assert.StartsWith(choice.skillName + "\n", g.DialogText(g.Host));
        host.Click(Right);
        g.Step("Ann learns the yellow skill");

        foreach (var d in g.T.Devices)
        {
            Assert.True(MaraOn(g, d).HasSkill(choice.id));
            Assert.Equal(choice.skillName, g.Screen(d).skillSlot2.labelSelected.Value);
            Assert.False(g.Screen(d).skillSlot2.IsPulsing);
        }

        // on Ben's laptop the skill can only be read about
        var ben = g.Driver(g.Ben);
        ben.Click(g.Screen(g.Ben).skillSlot2.Node);
        ben.Click(SkillSlot.RowPrefix + choice.id);
        // For a reader the dialog gives name and description with a single CLOSE button, the left
        // one being hidden. On Ann's side the same row asked for a decision.
        Assert.Equal(choice.skillName + "\n\n" + choice.description, g.DialogText(g.Ben));
        Assert.Equal("CLOSE", g.Ben.Run(() => ((DialogBox)NavController.instance!.TopViewController!).buttonRight.Label));
        Assert.False(g.Ben.Run(() => ((DialogBox)NavController.instance!.TopViewController!).buttonLeft.Node.ActiveSelf));
        ben.Click(Right);
        g.Step("Ben reads about Mara's new skill");
        Assert.True(MaraOn(g, g.Ben).HasSkill(choice.id));
        Assert.Null(g.DialogText(g.Ben));
    }

    [Fact]
    public void A_trade_offered_while_the_dice_screen_covers_the_game_is_answered_busy()
    {
        using var g = new GameTable();
        g.Ben.Run(() =>
        {
            var trade = new TradeScreenDouble { view = new Node("TradeView", g.Ben.MainLayer).Stretch() };
            g.Ben.Runtime.Add(trade, active: false);
            NavController.instance!.tradeView = trade;
            // Ben does have a trade screen this time. The dice screen lying on top is therefore
            // the only reason for the busy answer.
            NavController.instance.PushViewController(NavController.instance.diceRollView!);
        });
        var card = g.Host.Run(() => MaraOn(g, g.Host).leftHand!);
        var host = g.Driver(g.Host);

        host.Drag(g.ViewOn(g.Host, card).Node, host.CenterOf(host.Find(SurvivorButton.NamePrefix + SurvivorId.NESSA)));
        g.Step("Ann offers a card while Ben rolls dice");

        Assert.All(g.T.Devices, d => Assert.Contains(Notification.TRADE_BUSY, g.Heard[d.Name]));
        Assert.Equal(TradeRequest.BusyText, g.DialogText(g.Host));
    }

    [Fact]
    public void Activations_run_through_a_whole_players_turn_with_a_delayed_and_a_dead_survivor()
    {
        using var g = new GameTable();
        var visited = new List<SurvivorId>();
        // The turn is over when this value changes, so it serves both as the loop's end and as the
        // check afterwards.
        int firstPlayer = g.Host.Run(() => Game.instance!.firstPlayer);

        // Asks each device whether the current survivor is its own and returns the one that says
        // yes, since only that device can act for the activation.
        SceneDevice DeviceOfCurrent()
        {
            var current = g.Host.Run(() => Game.instance!.CurrentSurvivor!);
            return g.T.Devices.First(d => d.Run(() => Game.instance!.CurrentSurvivor!.IsMine));
        }

        // Twelve steps are more than the five a correct run needs. The limit keeps a turn that
        // never ends from hanging the test and lets the list of visits show what went wrong.
        for (int step = 0; step < 12 && g.Host.Run(() => Game.instance!.firstPlayer) == firstPlayer; step++)
        {
            var d = DeviceOfCurrent();
            var current = d.Run(() => Game.instance!.CurrentSurvivor!);
            visited.Add(current.id);
            // the device whose survivor's activation begins shows it, with the end button
            Assert.Same(current, g.Shown(d));
            var driver = g.Driver(d);
            // Nessa delays on her first visit only. On her second she falls through to the end
            // button, otherwise the turn could not finish.
            if (current.id == SurvivorId.NESSA && !d.Run(() => current.IsDelayed) && visited.Count(v => v == SurvivorId.NESSA) == 1)
            {
                driver.Click(GameNodes.Delay);
                g.Step("Nessa delays her activation");
                continue;
            }
            if (current.id == SurvivorId.TOBIAS)
            {
                driver.Click(GameNodes.Zombivor);
                driver.Click(Right);
                g.Step("Tobias is killed");
                // Killing Tobias ends his activation as well, so the end button must not be
                // clicked for him.
                continue;
            }
            driver.Click(GameNodes.EndTurn);
            g.Step(current.id + " ends the activation");
        }

        // Nessa's delay puts her behind the others: she comes up second, gives way to Tobias and
        // Desmond, and returns as the fifth and last visit.
        Assert.Equal([SurvivorId.MARA, SurvivorId.NESSA, SurvivorId.TOBIAS, SurvivorId.DESMOND, SurvivorId.NESSA], visited);
        foreach (var d in g.T.Devices)
        {
            Assert.Contains(Notification.PLAYERS_TURN_ENDED, g.Heard[d.Name]);
            Assert.NotEqual(firstPlayer, d.Run(() => Game.instance!.firstPlayer));
            Assert.True(g.SurvivorOn(d, SurvivorId.TOBIAS).isDead);
        }
        // Tobias, shown anywhere, is shown dead
        var ben = g.Screen(g.Ben);
        g.Ben.Run(() => ben.Survivor = g.SurvivorOn(g.Ben, SurvivorId.TOBIAS));
        Assert.True(ben.imgDead.Node.ActiveInHierarchy);
    }

    [Fact]
    public void The_status_dialog_turns_a_survivor_into_its_zombivor_and_back_keeping_levels_and_cards()
    {
        using var g = new GameTable();
        GiveMara(g);
        g.Host.Run(() => MaraOn(g, g.Host).DangerLevel = 12);
        g.Step("Mara has seen some fighting");
        // Collects left hand, right hand being empty, and then the reserve; OfType drops the null
        // slots. The same order is used after the change, so the comparison also proves that the
        // cards kept their places.
        var cards = g.Host.Run(() => new[] { MaraOn(g, g.Host).leftHand }.Concat(MaraOn(g, g.Host).reserve).OfType<EquipCard>().Select(c => c.ViewId).ToList());
        var host = g.Driver(g.Host);

        host.Click(GameNodes.Zombivor);
        host.Click(Centre);
        g.Step("Mara turns");

        foreach (var d in g.T.Devices)
        {
            var survivors = d.Run(() => Game.instance!.survivors.Select(s => s.id).ToList());
            // The zombivor takes over Mara's place at the head of the list and does not join it as
            // an extra survivor, which keeps the order of activation.
            Assert.Equal(SurvivorId.MARA_Z, survivors[0]);
            Assert.DoesNotContain(SurvivorId.MARA, survivors);
            var z = g.SurvivorOn(d, SurvivorId.MARA_Z);
            Assert.Equal(12, z.dangerLevel);
            Assert.Equal(cards, new[] { z.leftHand, z.rightHand }.Concat(z.reserve).OfType<EquipCard>().Select(c => c.ViewId));
        }
        Assert.Equal(SurvivorId.MARA_Z, g.Shown(g.Host).id);
        Assert.Equal(g.Shown(g.Host).survivorName, g.Screen(g.Host).labelSurvivorName.Value);

        host.Click(GameNodes.Zombivor);
        host.Click(Left);
        g.Step("Mara comes back");
        Assert.All(g.T.Devices, d => Assert.Equal(SurvivorId.MARA, d.Run(() => Game.instance!.survivors[0].id)));
        // Read on Ben's device, so it shows that the level survived both changes and the network.
        Assert.Equal(12, MaraOn(g, g.Ben).dangerLevel);
    }

    [Fact]
    public void Defense_and_door_rolls_open_the_dice_screen_with_the_survivors_own_cards()
    {
        using var g = new GameTable();
        var host = g.Driver(g.Host);
        // Defending needs armour, so the button is hidden at first. It appears when an armour card
        // enters the reserve, and only for Ann, because Ben sees Mara read-only.
        Assert.False(g.Screen(g.Host).btDefend.Node.ActiveInHierarchy);
        var armour = GiveMara(g, c => c.armor > 0);
        Assert.True(g.Screen(g.Host).btDefend.Node.ActiveInHierarchy);
        Assert.False(g.Screen(g.Ben).btDefend.Node.ActiveInHierarchy);

        host.Click(GameNodes.Defend);
        var dice = g.Host.Run(() => (Lastlight.Ui.Screens.DiceRoll.DiceRollViewController)NavController.instance!.TopViewController!);
        Assert.Equal(RollType.Defense, dice.DiceRollCtx!.Type);
        // The number to roll is taken from the armour card itself and not fixed by the screen.
        Assert.Equal(armour.armor, dice.DiceRollCtx.TargetNumber);
        g.Host.Run(() => NavController.instance!.PopViewController());
        g.Step("Ann closes the defense roll");
        Assert.Same(g.Screen(g.Host), g.Host.Run(() => NavController.instance!.TopViewController));

        var door = g.Host.Run(() => MaraOn(g, g.Host).leftHand as WeaponCard);
        Assert.True(door is { opensDoors: true }, "Mara starts with a weapon that opens doors");
        // A right click enlarges the weapon without attacking, and the button for opening a door
        // is offered on the enlarged card.
        host.PointerId = InputQueue.MouseButtonId(PointerButton.Right);
        host.Click(g.ViewOn(g.Host, door!).Node);
        host.PointerId = InputQueue.MousePointerId;
        host.Click(GameViewController.OpenDoorButton);
        var doorRoll = g.Host.Run(() => ((Lastlight.Ui.Screens.DiceRoll.DiceRollViewController)NavController.instance!.TopViewController!).DiceRollCtx!);
        Assert.Equal((RollType.OpenDoor, GameViewController.DoorRoll), (doorRoll.Type, doorRoll.TargetNumber));
        // Starting the door roll must also put the enlarged card away, or it would remain zoomed
        // while the dice screen is up.
        Assert.False(g.Host.Run(() => CardView.HasZoomedCard));
        g.Step("Ann forces a door");
    }
}
