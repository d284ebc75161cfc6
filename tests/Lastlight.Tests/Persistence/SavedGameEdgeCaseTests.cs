/*
 * Covers games that are unusual but must still load, along the two paths a game can take. Resume
 * writes the host's record to its file, edited if asked, and loads it in a second world over the
 * same folder; Join and GameStateCodec carry the state to another device as a message. The file
 * path is checked on the fields that come back, the message path mostly by comparing digests
 * across the devices. The first world owns the folder, so the resumed one is declared after it and
 * thereby disposed before it.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Cards;
using Microsoft.Extensions.Logging;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.SavedGames;

public class SavedGameEdgeCaseTests
{
    /// <summary>
    /// Builds the record from the live game without writing it. It runs on the host because
    /// Game.instance is the game of the device whose Run is executing.
    /// </summary>
    private static Game.GameSave<SavedCardID> Record(PersistenceWorld w) =>
        w.Host.Run(() => new Game.GameSave<SavedCardID>(Game.instance!));

    /// <summary>Saves the host's game, starts the app again over the same folder and loads it.</summary>
    private static PersistenceWorld Resume(PersistenceWorld w, Action<Game.GameSave<SavedCardID>>? edit = null)
    {
        w.Host.Run(() =>
        {
            // The edit changes the record and not the game, so the first world still holds the
            // unedited state and can serve as the expected value afterwards.
            var save = new Game.GameSave<SavedCardID>(Game.instance!);
            edit?.Invoke(save);
            save.Save();
        });
        // The catalog is handed on because the ids in the file are looked up in the content of the
        // world that loads them.
        var again = new PersistenceWorld(w.Folder, w.Catalog);
        again.Host.Run(() => Game.instance!.LoadGame());
        again.H.Settle();
        return again;
    }

    [Fact]
    public void AGameWithoutTheEquipmentDeckSavesNoPilesAndLoadingDealsANewDeck()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w, useEquipDeck: false);
        Assert.Null(Record(w).equipDeckSave);

        using var again = Resume(w);
        again.Host.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            // Built from the boxes and dealt as for a new game: every equipment card that is in no hand is in the draw pile.
            var held = Game.instance.survivors.SelectMany(s => new[] { s.leftHand, s.rightHand }.Concat(s.reserve)).OfType<EquipCard>().ToHashSet();
            // Both sides are sorted by view id, so the test asks which cards are in the pile and
            // not in what order they were dealt. Cards of other types are left out of the expected
            // side, and OfType has already dropped the empty places from the held cards.
            Assert.Equal(deck.cards.Where(c => c.type == CardType.EQUIP && !held.Contains(c)).Select(c => c.ViewId).Order(), deck.drawPile.Select(c => c.ViewId).Order());
            Assert.Empty(deck.trash);
        });
    }

    [Fact]
    public void TheFirstPlayerIndexIsWrittenAsFirstSurvivorAndReadBack()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w, ids: [SurvivorId.NESSA, SurvivorId.TEODOR, SurvivorId.MARA]);
        w.Host.Run(() =>
        {
            var g = Game.instance!;
            // Index 2 means the third player, so one more is added to the small game's two.
            g.players.Add(Player.InstantiatePlayer());
            g.firstPlayer = 2;
        });
        // The record keeps firstPlayer under the name firstSurvivor: the number is a player's
        // index, not a survivor's.
        Assert.Equal(2, Record(w).firstSurvivor);

        using var again = Resume(w);
        Assert.Equal(2, again.GameOn(again.Host).firstPlayer);
    }

    [Fact]
    public void DelayedSurvivorsComeBackInOrderAndAnIdNoSurvivorHasIsDropped()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        // WINIFRED, the id that no survivor has, stands in the middle: three ids go in, and MARA
        // and NESSA must come out with their order kept.
        using var again = Resume(w, save => save.delayedSurvivors = [SurvivorId.MARA, SurvivorId.WINIFRED, SurvivorId.NESSA]);
        Assert.Equal(new[] { SurvivorId.MARA, SurvivorId.NESSA }, again.GameOn(again.Host).delayedSurvivors.Select(s => s.id));
    }

    [Fact]
    public void MissingSurvivorsAndCardsAreLoggedAndTheRestLoads()
    {
        // The small fixture content has neither this survivor nor this card.
        using var w = new PersistenceWorld(catalog: TestContent.Fixture);
        SmallGame.Start(w, ids: [SurvivorId.MARA, SurvivorId.TOBIAS, SurvivorId.IRENKA]);
        using var again = Resume(w, save =>
        {
            // The unknown survivor and the unknown card go in front of the good ones, so a load
            // that gave up at the first miss would lose everything behind them.
            save.players[0].survivors.Insert(0, new Survivor.SurvivorSave<SavedCardID> { id = SurvivorId.NESSA });
            save.equipDeckSave!.drawPile.Insert(0, new SavedCardID(CardId.BROADHEAD_ARROWS));
            save.equipDeckSave.trash.Add(new SavedCardID(CardId.BROADHEAD_ARROWS));
        });
        var g = again.GameOn(again.Host);
        Assert.Equal(new[] { SurvivorId.MARA, SurvivorId.TOBIAS, SurvivorId.IRENKA }, g.survivors.Select(s => s.id));
        // The expected pile comes from the first world's live game, which never had the extra
        // card.
        Assert.Equal(Record(w).equipDeckSave!.drawPile.Select(r => r.id), g.equipDeck!.drawPile.Select(c => c.id));
        var errors = again.Host.Logs.Errors.Select(l => l.Message).ToList();
        Assert.Contains("Cant find Survivor with id NESSA", errors);
        Assert.Contains("Could not find unowned card: BROADHEAD_ARROWS", errors);
        Assert.Contains("Could not find card: BROADHEAD_ARROWS", errors);
    }

    [Fact]
    public void TheMessageOnAJoiningDeviceMakesNoObjectsAndOnlySetsState()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var late = w.Join("late");
        // Noted before the message is loaded, so an object made or removed by the load would show
        // as a different list.
        var objects = late.Run(() => late.Network.Objects.Select(o => o.ViewId).Order().ToList());
        // Set before the message is built, so the record carries the 11. No Settle is called
        // between here and the load, which leaves the message to bring the change.
        w.Host.Run(() => PlayerSurvivor(1, 1).DangerLevel = 11);
        var message = w.Host.Run(() => new GameStateCodec().GetBytes(Game.instance!));

        late.Run(() => new GameStateCodec().Load(Game.instance!, message));

        Assert.Equal(objects, late.Run(() => late.Network.Objects.Select(o => o.ViewId).Order().ToList()));
        Assert.Equal(11, late.Run(() => PlayerSurvivor(1, 1).dangerLevel));
        DigestDiff.AssertSameEverywhere(w.H);
    }

    [Fact]
    public void AChangeMadeRightAfterTheMessageWasSentIsNotUndoneByTheJoiningDevice()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var late = w.Join("late");
        w.Host.Run(() =>
        {
            var g = Game.instance!;
            var peer = w.Host.Network.Peers.Single(p => p.Guid == "guid-late");
            // The message and both changes leave in one Run, so the record holds the old state and
            // the changes come after it. If the joining device applied them in another order, the
            // older record would overwrite the 15 and the drawn card.
            g.SendTo("RPC_SetGameState", peer, new GameStateCodec().GetBytes(g));
            // Still on its way to the late device when the state it carries changes.
            PlayerSurvivor(1, 0).DangerLevel = 15;
            PlayerSurvivor(1, 0).LeftHand = g.equipDeck!.Draw(PileType.DRAW_PILE);
        });
        w.H.Settle();

        foreach (var d in w.H.Devices) Assert.Equal(15, d.Run(() => PlayerSurvivor(1, 0).dangerLevel));
        DigestDiff.AssertSameEverywhere(w.H);
    }

    [Fact]
    public void ADeviceJoiningMidGameHasTheSurvivorsInPlayOrderNotInTheOrderTheyWereChosen()
    {
        using var w = new PersistenceWorld();
        var bob = w.Join("bob");
        var ann = w.Host.Run(() => { var p = Player.InstantiatePlayer(); p.Name = "Ann"; return p; });
        w.H.Settle();
        var bobs = bob.Run(() => { var p = Player.InstantiatePlayer(); p.Name = "Bob"; return p; });
        w.H.Settle();
        // Chosen in turns: Ann, Bob, Ann. Play order is by player: Ann, Ann, Bob.
        w.Host.Run(() => Survivor.InstantiateByID(SurvivorId.NESSA)!.Owner = ann);
        // Settling after each choice fixes the order in which the survivors arrive: NESSA, TEODOR,
        // MARA.
        w.H.Settle();
        bob.Run(() => Survivor.InstantiateByID(SurvivorId.TEODOR)!.Owner = w.On(bob, bobs));
        w.H.Settle();
        w.Host.Run(() =>
        {
            Survivor.InstantiateByID(SurvivorId.MARA)!.Owner = ann;
            var g = Game.instance!;
            g.CoreSet = ExpansionId.CORE_1;
            g.StartGame(false);
            // Moves the turn on from the first survivor to the second. In play order that is MARA,
            // in the order of choosing it would be TEODOR, so the current survivor checked below
            // also shows which order the late device uses.
            g.EndSurvivorRound();
        });
        w.H.Settle();

        var late = w.Join("late");

        Assert.Equal(new[] { SurvivorId.NESSA, SurvivorId.MARA, SurvivorId.TEODOR }, late.Run(() => Game.instance!.survivors.Select(s => s.id)));
        Assert.Equal(SurvivorId.MARA, late.Run(() => Game.instance!.CurrentSurvivor!.id));
        DigestDiff.AssertSameEverywhere(w.H);
    }

    /// <summary>
    /// Counts within one player's survivors, so (1, 0) is the first survivor of the second player.
    /// The answer belongs to the device whose Run is executing.
    /// </summary>
    private static Survivor PlayerSurvivor(int player, int index) => Game.instance!.players[player].survivors[index];

    [Fact]
    public void AJoiningDeviceGetsThePilesAlsoWhenTheAppDoesNotKeepTheEquipment()
    {
        using var w = new PersistenceWorld();
        // With these settings the saved file leaves the equipment piles out, but a joining device
        // cannot do without them, so the message has to carry them.
        SmallGame.Start(w, useEquipDeck: false, useZombieDeck: false);
        w.Host.Run(() =>
        {
            var g = Game.instance!;
            // One card goes to a hand and one to the trash, so the piles differ from a newly built
            // deck. A device that dealt its own would have the held card in its draw pile as well,
            // which the last check would find.
            g.survivors[0].RightHand = g.equipDeck!.Draw(PileType.DRAW_PILE);
            g.equipDeck.Trash(g.equipDeck.Draw(PileType.DRAW_PILE)!);
        });
        w.H.Settle();
        var late = w.Join("late");
        DigestDiff.AssertSameEverywhere(w.H);
        Assert.Empty(late.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TwoZombieCardsOfOneNumberBothComeBack(bool message)
    {
        var catalog = TestContent.Fixture;
        using var w = new PersistenceWorld(catalog: catalog);
        // The fixture's fog box holds two copies of card 10.
        w.Host.Run(() =>
        {
            var g = Game.instance!;
            g.UseZombieDeck = true;
            g.zombieDecks = [ExpansionId.EXPANSION_1];
            // A started game has a player.
            Survivor.InstantiateByID(SurvivorId.MARA)!.Owner = Player.InstantiatePlayer();
            g.started = true;
            EquipDeck.Initialize(ExpansionId.CORE_1, [], []);
            var deck = ZombieDeck.Initialize(g.zombieDecks)!;
            // The first copy of 10 made is discarded, the second stays in the draw pile: a device that
            // took "the first 10" for the draw pile would hold the two objects the other way round.
            var tens = deck.cards.Where(c => c.number == 10).ToList();
            var eleven = deck.cards.Single(c => c.number == 11);
            // Both piles are emptied and laid by hand, so the outcome does not depend on how the
            // deck was dealt: 10 and 11 to draw, the other 10 in the trash.
            DeckCalls.ClearPile.Send(deck, (int)PileType.DRAW_PILE);
            DeckCalls.ClearPile.Send(deck, (int)PileType.TRASH_PILE);
            DeckCalls.InsertCard.Send(deck, tens[1].ViewId, (int)PileType.DRAW_PILE, 0);
            DeckCalls.InsertCard.Send(deck, eleven.ViewId, (int)PileType.DRAW_PILE, 1);
            DeckCalls.InsertCard.Send(deck, tens[0].ViewId, (int)PileType.TRASH_PILE, 0);
        });
        w.H.Settle();

        if (message)
        {
            // By message the devices share the same card objects, so the digests must agree on
            // which of the two copies lies where.
            var late = w.Join("late");
            DigestDiff.AssertSameEverywhere(w.H);
            return;
        }
        var piles = w.Host.Run(() => Piles(Game.instance!.zombieDeck!));
        using var again = Resume(w);
        again.Host.Run(() =>
        {
            var deck = Game.instance!.zombieDeck!;
            Assert.Equal(piles, Piles(deck));
            // Equal numbers could also come from one card object listed in both piles. Counting
            // distinct objects shows that both copies are there.
            Assert.Equal(2, deck.drawPile.Concat(deck.trash).Where(c => c.number == 10).Distinct().Count());
        });
    }

    /// <summary>
    /// Writes the numbers of both piles in order, such as "10,11 | 10" for the deck above.
    /// </summary>
    private static string Piles(ZombieDeck d) =>
        string.Join(",", d.drawPile.Select(c => c.number)) + " | " + string.Join(",", d.trash.Select(c => c.number));
}
