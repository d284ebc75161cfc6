/*
 * Runs undo and redo against a table of one host and two clients, c1 and c2. Playing sets up a
 * started game, a step makes an action on one device, and the host's UndoHistory then takes it
 * back or repeats it. Results are judged by comparing host digests, or card places for the trade,
 * and by the restore text or state each device holds. Other tests cover refusals: while dice roll,
 * while a trade or deck is open, when a client sends a restore, and when no steps are left.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.EndToEnd;

/// <summary>
/// The host takes actions back (and makes them again) on a three-device game: every device ends
/// with the game exactly as it was before the action (or after it), and refuses while something
/// is under way that a restored game would pull the floor from under.
/// </summary>
public class UndoTests
{
    /// <summary>
    /// Only the names go to the theory, and the test looks the rest up by name, so a new dictionary
    /// entry is a new test case.
    /// </summary>
    public static TheoryData<string> Actions() => new(ActionsByName.Keys);

    /// <summary>One action of each kind the history keeps, on the device that would make it, and what undo then says.</summary>
    private static readonly Dictionary<string, (string Device, string Said, Action<PlayTable, TestDevice> Act)> ActionsByName = new()
    {
        ["card move on the host"] = ("host", "Undone: the card move", (t, d) =>
        {
            // Mara must hold a card in at least one hand; with both empty, card would be null
            // despite the null-forgiving mark.
            var mara = t.SurvivorOn(d, SurvivorId.MARA);
            var card = mara.leftHand ?? mara.rightHand!;
            TakeOut(mara, card);
            Assert.True(mara.AddReserveCard(card));
        }),
        ["draw on a client"] = ("c1", "Undone: the card move", (t, d) =>
            Assert.Single(t.SurvivorOn(d, SurvivorId.TOBIAS).DrawCard(PileType.DRAW_PILE, true))),
        [Wound] = ("c2", "Undone: the card move", (t, d) =>
            Assert.True(t.SurvivorOn(d, SurvivorId.DESMOND).AddReserveCard(Game.instance!.equipDeck!.SpawnSpecialCard(CardId.WOUNDED)!))),
        ["danger level"] = ("c2", "Undone: the danger level change", (t, d) => t.SurvivorOn(d, SurvivorId.DESMOND).DangerLevel = 8),
        ["ultrared"] = ("host", "Undone: the ultrared change", (t, d) => t.SurvivorOn(d, SurvivorId.MARA).UltraredLevel = 2),
        ["skill learned"] = ("c1", "Undone: the skill learned", (t, d) =>
        {
            // Relies on Nessa having at least one skill in skillsDanger1; an empty list would
            // throw here instead of testing undo.
            var s = t.SurvivorOn(d, SurvivorId.NESSA);
            s.LearnSkill(s.skillsDanger1[0], 1, Delivery.ALL);
        }),
        ["players' turn ended"] = ("host", "Undone: the end of the turn", (t, d) => Game.instance!.EndPlayersTurn()),
        ["activation ended"] = ("host", "Undone: the end of the activation", (t, d) => Game.instance!.EndSurvivorRound()),
        ["spawn card drawn"] = ("host", "Undone: the spawn cards drawn", (t, d) => Assert.NotNull(Game.instance!.zombieDeck!.Draw())),
    };

    /// <summary>
    /// Shared by the dictionary key and the branch in the test that expects no redo, so the two
    /// cannot drift apart.
    /// </summary>
    private const string Wound = "wound on a client";

    private static (PlayTable t, TestDevice c1, TestDevice c2) Playing()
    {
        var (t, c1, c2) = Lobby(MultiDeviceHarness.Transport.InMemory);
        Start(t);
        // Each action of a test is its own moment; the history tells actions apart by time.
        t.H.Advance(1);
        return (t, c1, c2);
    }

    /// <summary>
    /// Single throws unless exactly one device has the name, so a mistyped device in the table of
    /// actions fails at once.
    /// </summary>
    private static TestDevice Named(PlayTable t, string name) => t.H.Devices.Single(d => d.Name == name);

    /// <summary>
    /// This is the host's history, even when a client made the action; its Undo and Redo are called
    /// in the host's context.
    /// </summary>
    private static UndoHistory History(PlayTable t) => t.GameOn(t.Host).undo!;

    [Theory]
    [MemberData(nameof(Actions))]
    public void EachKindOfActionIsUndoneAndRedoneOnEveryDevice(string action)
    {
        var (t, _, _) = Playing();
        using var _t = t;
        var (device, said, act) = ActionsByName[action];
        var before = t.Host.Digest();
        var at = Named(t, device);
        t.Step(action, at, () => act(t, at));
        // Read on the host even if a client acted, so the inequality below also proves that the
        // action reached the host.
        var after = t.Host.Digest();
        Assert.NotEqual(before, after);
        // A count of one shows that the lobby and start left no steps behind, and that the action
        // was kept as a single step.
        Assert.Equal(1, History(t).UndoCount);

        t.Step("the host undoes it", t.Host, () => Assert.True(History(t).Undo()));
        Assert.Equal(before, t.Host.Digest());
        foreach (var d in t.H.Devices) Assert.Equal(said, t.GameOn(d).lastRestoreText);

        if (action == Wound)
        {
            // The wound card the action made is gone again, and with it the way forward.
            Assert.All(t.H.Devices, d => Assert.DoesNotContain(t.GameOn(d).equipDeck!.cards, c => c.id == CardId.WOUNDED));
            Assert.False(t.Host.Run(History(t).Redo));
            return;
        }
        t.Step("the host redoes it", t.Host, () => Assert.True(History(t).Redo()));
        Assert.Equal(after, t.Host.Digest());
        // The expected text is derived from the undo text: "Undone: the card move" becomes
        // "Redone: the card move".
        Assert.All(t.H.Devices, d => Assert.Equal(said.Replace("Undone", "Redone", StringComparison.Ordinal), t.GameOn(d).lastRestoreText));
    }

    [Fact]
    public void ACompletedTradeIsUndoneToBeforeItOpened()
    {
        var (t, c1, c2) = Playing();
        using var _t = t;
        // Each survivor is the copy on its own player's device; t.On looks up the counterpart
        // wherever another device has to use an object.
        var tobias = t.SurvivorOn(c1, SurvivorId.TOBIAS);
        var desmond = t.SurvivorOn(c2, SurvivorId.DESMOND);
        var tobiasCard = Held(tobias).First();
        var desmondsCard = desmond.leftHand ?? desmond.rightHand!;
        // Recorded before the trade exists, because one undo must go back past both offers and not
        // just to the moment before the trade completed.
        var placesBefore = Places(t, tobiasCard, desmondsCard);
        TradeObject trade = null!;
        t.Step("Tobias offers Desmond a trade", c1, () =>
        {
            trade = TradeObject.Create(tobias, desmond);
            NotificationCenter.NetAnnounce(Notification.TRADE_STARTED, trade, Delivery.ALL);
        });
        t.Step("Cleo accepts", c2, () => NotificationCenter.NetAnnounce(Notification.TRADE_ACCEPTED, t.On(c2, trade), Delivery.ALL));
        t.H.Advance(1);
        t.Step("Tobias offers a card", c1, () => { TakeOut(tobias, tobiasCard); trade.AddTraderOffer(tobiasCard); });
        // The refused undo must also leave the trade intact, since the steps below carry on with
        // it.
        Assert.False(t.Host.Run(() => History(t).Undo()), "undo while a trade is open");
        t.H.Advance(1);
        t.Step("Desmond offers a card", c2, () => { TakeOut(desmond, t.On(c2, desmondsCard)); t.On(c2, trade).AddTradeeOffer(t.On(c2, desmondsCard)); });
        t.H.Advance(1);
        t.Step("both agree", c1, () => trade.TraderAgreed = true);
        t.Step("both agree", c2, () => t.On(c2, trade).TradeeAgreed = true);
        t.H.Advance(1);
        Assert.True(t.Host.Run(() => TradeObject.current!.Complete), "the trade did not complete");
        // NextUndo holds the bare name, "the trade", so the newest step is the whole trade and not
        // one of the card offers.
        Assert.Equal("Undone: the trade", t.Host.Run(() => "Undone: " + History(t).NextUndo));
        t.Step("the host undoes the trade", t.Host, () => Assert.True(History(t).Undo()));
        Assert.Equal(placesBefore, Places(t, tobiasCard, desmondsCard));
        Assert.All(t.H.Devices, d => Assert.Null(d.Run(() => TradeObject.current)));
    }

    /// <summary>Where the two cards are on every device, one line per device.</summary>
    private static string Places(PlayTable t, EquipCard a, EquipCard b) => string.Join("\n", t.H.Devices.Select(d =>
        string.Join(", ", t.GameOn(d).survivors.SelectMany(s => new[] { a, b }.Select(c => $"{s.id}:{Where(s, t.On(d, c))}")))));

    [Fact]
    public void UndoIsRefusedWhileDiceRollOrADeckIsOpenElsewhere()
    {
        var (t, c1, _) = Playing();
        using var _t = t;
        // Gives the history a step to undo, so the refusals below come from the dice and the deck
        // and not from an empty history. It is also the step undone at the end, which makes Mara
        // the current survivor again.
        t.Step("Mara ends", t.Host, () => Game.instance!.EndSurvivorRound());
        var history = History(t);

        bool rolling = true;
        // The lambda captures the local variable, so setting rolling to false later changes the
        // answer without assigning DiceRolling again.
        history.DiceRolling = () => rolling;
        Assert.Equal("Dice are rolling", t.Host.Run(history.Unavailable));
        Assert.False(t.Host.Run(history.Undo));
        rolling = false;

        // Announced to all devices, which is how the host's history learns of a deck opened on c1.
        t.Step("c1 opens the equipment deck", c1, () => NotificationCenter.NetAnnounce(Notification.CARD_PICKER_OPENED, Game.instance!, Delivery.ALL));
        Assert.Equal("A deck is open on another device", t.Host.Run(history.Unavailable));
        Assert.False(t.Host.Run(history.Undo));
        t.Step("c1 closes it", c1, () => NotificationCenter.NetAnnounce(Notification.CARD_PICKER_CLOSED, Game.instance!, Delivery.ALL));
        // Null means that nothing stands in the way of an undo; otherwise the result is the reason
        // shown to the player.
        Assert.Null(t.Host.Run(history.Unavailable));
        t.Step("the host undoes", t.Host, () => Assert.True(history.Undo()));
        Assert.All(t.H.Devices, d => Assert.Equal(SurvivorId.MARA, t.GameOn(d).CurrentSurvivor!.id));
    }

    [Fact]
    public void OnlyTheHostRestoresAnEarlierGame()
    {
        var (t, c1, c2) = Playing();
        using var _t = t;
        // Encoded before Mara's activation ends, so the record differs from the game when c1 sends
        // it and loading it would change the host's digest.
        var record = t.Host.Run(() => Lastlight.Net.GameCalls.RPC_SetGameState is not null ? new Lastlight.Persistence.GameStateCodec().GetBytes(Game.instance!) : null!);
        t.Step("Mara ends", t.Host, () => Game.instance!.EndSurvivorRound());
        var now = t.Host.Digest();
        t.Step("c1 sends an earlier game", c1, () => Lastlight.Net.GameCalls.RPC_RestoreGameState.Send(Game.instance!, record, "Undone: everything"));
        Assert.Equal(now, t.Host.Digest());
        // The restore text would be set on a device that had taken the record, so null on all of
        // them shows that it was not passed on either.
        Assert.All(t.H.Devices, d => Assert.Null(t.GameOn(d).lastRestoreText));
        Assert.Contains(t.Host.Logs.Lines, l => l.Message.Contains("RPC_RestoreGameState", StringComparison.Ordinal) && l.Message.StartsWith("Refused", StringComparison.Ordinal));
        _ = c2;
    }

    [Fact]
    public void TwentyStepsBackAndForwardAndANewActionEndsRedo()
    {
        var (t, _, c2) = Playing();
        using var _t = t;
        // Entry 0 is the game before any action and entry i the game after action i, which lets
        // the loops below count back from the end.
        var digests = new List<string> { t.Host.Digest() };
        // Two actions more than the history keeps, so the oldest two must drop out. With a
        // MaxSteps of 20 there are 22 actions and 23 digests.
        for (int i = 1; i <= UndoHistory.MaxSteps + 2; i++)
        {
            t.Step($"danger {i}", c2, () => t.SurvivorOn(c2, SurvivorId.DESMOND).DangerLevel = i);
            // Moves time on so that the next change counts as a separate action and not as part of
            // this one.
            t.H.Advance(0.5);
            digests.Add(t.Host.Digest());
        }
        var history = History(t);
        Assert.Equal(UndoHistory.MaxSteps, history.UndoCount);
        for (int back = 1; back <= UndoHistory.MaxSteps; back++)
        {
            t.Step($"undo {back}", t.Host, () => Assert.True(history.Undo()));
            // The newest digest is ^1, so the first undo must match ^2. After MaxSteps undos the
            // match is entry 2, the game after "danger 2"; entries 0 and 1 can no longer be
            // reached.
            Assert.Equal(digests[^(back + 1)], t.Host.Digest());
        }
        Assert.False(t.Host.Run(history.Undo), "more than the steps kept");
        // Runs the same digests forward: the first redo must match entry 3 and the last, with fwd
        // at 0, the newest one.
        for (int fwd = UndoHistory.MaxSteps - 1; fwd >= 0; fwd--)
        {
            t.Step($"redo", t.Host, () => Assert.True(history.Redo()));
            Assert.Equal(digests[^(fwd + 1)], t.Host.Digest());
        }
        Assert.False(t.Host.Run(history.Redo));

        // Leaves one step to redo; without it RedoCount would be zero anyway and the new action
        // would prove nothing.
        t.Step("undo once more", t.Host, () => Assert.True(history.Undo()));
        t.H.Advance(0.5);
        t.Step("a new action", c2, () => t.SurvivorOn(c2, SurvivorId.DESMOND).UltraredLevel = 1);
        Assert.Equal(0, history.RedoCount);
        Assert.False(t.Host.Run(history.Redo));
    }
}
