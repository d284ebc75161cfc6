/*
 * Follows single cards and the acting turn through a small started game and demands the same
 * result on each device. Table, where used, prepares the game with empty places for Teodor and a
 * watcher already joined; the tests then change the host's objects inside Run and settle so that
 * the others catch up. A device that joins late is built from the state as it stands, while the
 * watcher applied the calls one by one. Digests are compared at the end to catch differences the
 * single asserts miss.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Tests.SavedGames;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Core;

/// <summary>
/// A card moved within one survivor by the two calls an inventory pile sends, and a survivor added
/// while the game is under way: on the host, on a device that watched it happen and on one that
/// joins afterwards (which learns it from the game-state message).
/// </summary>
public class HeldCardsAndTurnTests
{
    /// <summary>A started game on the host (the duffel bag's box among its decks) with a second device watching.</summary>
    private static (PersistenceWorld w, TestDevice watcher) Table()
    {
        var w = new PersistenceWorld();
        // Picked before the start, since the tests draw the duffel bag from the deck of the
        // started game.
        w.Host.Run(() => Game.instance!.fullDecks = [ExpansionId.CORE_2]);
        SmallGame.Start(w);
        // Teodor's starting equipment goes to the discard pile, so that his places start empty.
        w.Host.Run(() =>
        {
            var g = Game.instance!;
            var teodor = FullGame.Find(g, SurvivorId.TEODOR);
            for (int place = 0; place < 3 + teodor.reserve.Length; place++)
            {
                // The place is emptied before the card is trashed, so the card is not held and
                // discarded at once. Reserve places are numbered from RESERVE_OFFSET here, but
                // SetReserveCard counts slots from 0.
                if (teodor.GetCard(place) is not { } card) continue;
                if (place == Survivor.LEFT_HAND) teodor.LeftHand = null;
                else if (place == Survivor.RIGHT_HAND) teodor.RightHand = null;
                else teodor.SetReserveCard(null, place - Survivor.RESERVE_OFFSET);
                g.equipDeck!.Trash(card);
            }
        });
        w.H.Settle();
        return (w, w.Join("watcher"));
    }

    /// <summary>
    /// Writes left hand, right hand and then the reserve slots, so "bag - | - - - -" is the bag in
    /// the left hand and four empty slots. Each device has its own object for the card, hence the
    /// comparison by view id too.
    /// </summary>
    private static string Layout(Survivor s, EquipCard bag)
    {
        string Name(EquipCard? c) => c == null ? "-" : ReferenceEquals(c, bag) || c.ViewId == bag.ViewId ? "bag" : "?";
        return $"{Name(s.leftHand)} {Name(s.rightHand)} | {string.Join(" ", s.reserve.Select(Name))}";
    }

    public static TheoryData<string, string> Moves => new()
    {
        // the move, Teodor's inventory afterwards (the bag gives one reserve slot while he carries it)
        { "hand to reserve: into slot 0, then the hand emptied", "- - | bag - - -" },
        { "reserve to hand: into the left hand, then slot 0 emptied", "bag - | - - - -" },
        { "hand to hand: into the left hand, then the right hand emptied", "bag - | - - - -" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ACardMovedWithinOneSurvivorByTwoCallsStaysEquippedOnce(string move, string layout)
    {
        var (w, watcher) = Table();
        using var _ = w;
        var teodor = w.Host.Run(() => FullGame.Find(Game.instance!, SurvivorId.TEODOR));
        // Three before the bag is carried; the expected layouts show four, the extra one coming
        // from the bag.
        int slots = teodor.reserve.Length;
        var bag = w.Host.Run(() => Game.instance!.equipDeck!.Draw(CardId.DUFFEL_BAG)!);
        w.Host.Run(() =>
        {
            if (move.StartsWith("hand to reserve", StringComparison.Ordinal)) teodor.RightHand = bag;
            else if (move.StartsWith("reserve to hand", StringComparison.Ordinal)) teodor.SetReserveCard(bag, 0);
            else teodor.RightHand = bag;
        });
        w.H.Settle();
        Assert.Equal(slots + 1, teodor.reserve.Length);

        w.Host.Run(() =>
        {
            // The words before the colon pick the case, so a row of Moves renamed without its case
            // would move nothing. Each case fills the new place first and clears the old one
            // second: in between the card is in two places, and the clearing must not unequip it.
            switch (move[..move.IndexOf(':')])
            {
                case "hand to reserve": teodor.SetReserveCard(bag, 0); teodor.RightHand = null; break;
                case "reserve to hand": teodor.LeftHand = bag; teodor.SetReserveCard(null, 0); break;
                case "hand to hand": teodor.LeftHand = bag; teodor.RightHand = null; break;
            }
        });
        w.H.Settle();
        var late = w.Join("late");

        foreach (var d in new[] { w.Host, watcher, late })
        {
            var s = w.On(d, teodor);
            var card = w.On(d, bag);
            Assert.Equal(layout, Layout(s, card));
            Assert.Same(s, card.owner);
            Assert.Single(card.learnedSkills);
            // Equipping twice would leave two skills from this card, and unequipping it with the
            // second call would leave none.
            Assert.Single(s.learnedSkills, k => ReferenceEquals(k.equip, card));
        }
        DigestDiff.AssertSameEverywhere(w.H);
        Assert.Empty(w.Host.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));
    }

    [Fact]
    public void ACardSetIntoASecondPlaceOfItsHolderIsNotEquippedAgain()
    {
        var (w, watcher) = Table();
        using var _ = w;
        var teodor = w.Host.Run(() => FullGame.Find(Game.instance!, SurvivorId.TEODOR));
        int slots = teodor.reserve.Length;
        var bag = w.Host.Run(() => Game.instance!.equipDeck!.Draw(CardId.DUFFEL_BAG)!);
        // Neither place is cleared here, so the bag lies in slot 0 and in the right hand; its
        // extra slot and its skill must still come only once.
        w.Host.Run(() => { teodor.SetReserveCard(bag, 0); teodor.RightHand = bag; });
        w.H.Settle();
        foreach (var d in new[] { w.Host, watcher })
        {
            var s = w.On(d, teodor);
            Assert.Equal(slots + 1, s.reserve.Length);
            Assert.Single(s.learnedSkills, k => k.equip?.ViewId == bag.ViewId);
        }

        // Letting go of one of the two places leaves the card with its holder, still equipped once.
        w.Host.Run(() => teodor.SetReserveCard(null, 0));
        w.H.Settle();
        foreach (var d in new[] { w.Host, watcher })
        {
            var s = w.On(d, teodor);
            Assert.Same(s, w.On(d, bag).owner);
            Assert.Equal(slots + 1, s.reserve.Length);
            Assert.Single(s.learnedSkills, k => k.equip?.ViewId == bag.ViewId);
        }
        DigestDiff.AssertSameEverywhere(w.H);
    }

    [Fact]
    public void AStartingCardSetAsideIsInNoPileOnADeviceJoiningLater()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        // Her starting equipment is still in hand, as this test does not use Table.
        var nessa = w.Host.Run(() => FullGame.Find(Game.instance!, SurvivorId.NESSA));
        var starting = w.Host.Run(() => nessa.leftHand!);
        Assert.Equal(CardType.STARTING, starting.type);
        // Another card takes the hand: the starting card lies nowhere now.
        w.Host.Run(() => nessa.LeftHand = Game.instance!.equipDeck!.Draw(PileType.DRAW_PILE));
        w.H.Settle();

        var late = w.Join("late");

        var deck = w.GameOn(late).equipDeck!;
        Assert.DoesNotContain(deck.startingCards, c => c.ViewId == starting.ViewId);
        // Compares the order as well as the content with the host's pile.
        Assert.Equal(w.GameOn(w.Host).equipDeck!.startingCards.Select(c => c.ViewId), deck.startingCards.Select(c => c.ViewId));
        DigestDiff.AssertSameEverywhere(w.H);
    }

    [Fact]
    public void ASurvivorAddedDuringPlayLeavesTheTurnWithTheSurvivorActing()
    {
        var (w, watcher) = Table();
        using var _ = w;
        // P0 plays Nessa, P1 Teodor and Mara; Mara acts.
        while (w.Host.Run(() => Game.instance!.CurrentSurvivor!.id) != SurvivorId.MARA)
        {
            w.Host.Run(() => Game.instance!.EndSurvivorRound());
            w.H.Settle();
        }
        // P0 is the first player, so Thea enters at index 1 and Mara slides from 2 to 3. A turn
        // kept as a bare index would now point at Teodor.
        var p0 = w.Host.Run(() => Game.instance!.players[0]);
        var placeholder = w.Host.Run(() => Game.instance!.AddDummySurvivor(p0)!);
        w.H.Settle();
        w.Host.Run(() => Game.instance!.ReplaceSurvivor(placeholder, Survivor.FindDefinition(SurvivorId.THEA)));
        w.H.Settle();
        var late = w.Join("late");

        foreach (var d in new[] { w.Host, watcher, late })
        {
            var g = w.GameOn(d);
            Assert.Equal(new[] { SurvivorId.NESSA, SurvivorId.THEA, SurvivorId.TEODOR, SurvivorId.MARA }, g.survivors.Select(s => s.id));
            Assert.Equal(SurvivorId.MARA, g.CurrentSurvivor?.id);
        }
        w.Host.Run(() => Game.instance!.Save());
        var saved = w.Host.Run(Game.GameSave.Load);
        // The save stores the acting survivor's position in the new order: Nessa 0, Thea 1, Teodor
        // 2, Mara 3.
        Assert.Equal(3, saved.currentSurvivor);
        DigestDiff.AssertSameEverywhere(w.H);
    }
}
