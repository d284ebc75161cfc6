/*
 * Checks how the equipment deck is put together from boxes, and how its cards move between the
 * draw, discard, car, companion and starting piles. A pile is a list with its top at index 0. The
 * separate list of all cards keeps creation order, and a drawn card stays in it after leaving its
 * pile. Tests build a deck in a CardsWorld of their own, draw or discard, and then compare piles,
 * using sets or sorted lists where shuffling makes the order random. A few send DeckCalls directly
 * to reach the guards behind the deck's own methods.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Cards;

public class EquipDeckTests
{
    /// <summary>
    /// The CORE_1 equipment in the order the deck must create it, repeats included: three crowbars
    /// and two bats make 20 entries for 17 different ids.
    /// </summary>
    private static readonly CardId[] HarborEquip =
    [
        CardId.CROWBAR, CardId.CROWBAR, CardId.CROWBAR, CardId.AAAHH, CardId.BASEBALL_BAT, CardId.BASEBALL_BAT,
        CardId.NAILS, CardId.BOTTLE, CardId.GASOLINE, CardId.SERVICE_PISTOL, CardId.LASER_POINTER,
        CardId.LEATHER_JACKET, CardId.DOG_WHISTLE, CardId.FIRE_AXE, CardId.PIPE_WRENCH, CardId.HUNTING_KNIFE,
        CardId.MEAT_CLEAVER, CardId.SNUB_REVOLVER, CardId.GUARD_DOG, CardId.ALLEY_CAT,
    ];
    /// <summary>
    /// The car cards of the same box, created after its equipment.
    /// </summary>
    private static readonly CardId[] HarborCar = [CardId.GLOVEBOX_REVOLVER, CardId.TRUNK_SHOTGUN, CardId.TIRE_IRON];

    [Fact]
    public void CardsComeCoreFirstThenFullThenExtraThenSurvivorCards()
    {
        using var w = new CardsWorld();
        var player = w.AddPlayer(0);
        // The survivor must join before the deck is built, because that is when the survivors' own
        // cards are collected.
        w.AddSurvivor(player, withStove: true); // brings CAMP_STOVE
        var deck = w.BuildDeck(ExpansionId.CORE_1, extra: [ExpansionId.EXPANSION_1]);

        // The extra box adds only what is new: two AAAHH whatever it lists, the shotguns, the new car card.
        CardId[] expected = [.. HarborEquip, .. HarborCar, CardId.AAAHH, CardId.AAAHH, CardId.PUMP_SHOTGUN, CardId.PUMP_SHOTGUN, CardId.SAWN_OFF, CardId.CAMP_STOVE];
        // The list of all cards is not shuffled, so the exact sequence can be compared.
        Assert.Equal(expected, deck.cards.Select(c => c.id));

        // Every card sits in the pile of its type; the first card inserted stays at the bottom.
        Assert.Same(deck.cards[0], deck.drawPile[^1]);
        // The draw pile is shuffled. Sorting both sides by the same part of the view id compares
        // their contents without regard to order.
        Assert.Equal(deck.cards.Where(c => c.type == CardType.EQUIP).OrderBy(c => c.ViewId.B), deck.drawPile.OrderBy(c => c.ViewId.B));
        // This pile is not shuffled. Cards are inserted on top one after another, so it holds them
        // in reverse order of creation.
        Assert.Equal(deck.cards.Where(c => c.type == CardType.STARTING).Reverse(), deck.startingCards);
        Assert.Equal(deck.cards.Where(c => c.type == CardType.PIMP_MOBILE).ToHashSet(), deck.pimpMobile.ToHashSet());
        Assert.Same(deck.cards.First(c => c.type == CardType.PIMP_MOBILE), deck.pimpMobile[^1]);
        Assert.Equal(new[] { CardId.GUARD_DOG, CardId.ALLEY_CAT }.Order(), deck.companion.Select(c => c.id).Order());
        Assert.Empty(deck.trash);
    }

    /// <summary>
    /// The second box lists two crowbars and five AAAHH. As a full box it brings the totals to 3 +
    /// 2 and 1 + 5. As an extra box it adds no crowbar, since the first box has that card, and
    /// exactly two AAAHH.
    /// </summary>
    [Theory]
    // full box: every line, the repeated ones too, and all its special cards
    [InlineData(false, 3 + 2, 1 + 5, "Cards/MOLOTOV,Cards/NAILBAT,Cards/WOUNDED,Cards/IRON_SKILLET,Cards/MOLOTOV,Cards/SIGNAL_FLARE")]
    // extra cards only: no repeated card, exactly two AAAHH, only the new special card
    [InlineData(true, 3, 1 + 2, "Cards/MOLOTOV,Cards/NAILBAT,Cards/WOUNDED,Cards/IRON_SKILLET,Cards/SIGNAL_FLARE")]
    public void SecondBoxAsFullOrExtraCards(bool extraOnly, int crowbars, int aaahhs, string specials)
    {
        using var w = new CardsWorld();
        var deck = extraOnly
            ? w.BuildDeck(ExpansionId.CORE_1, extra: [ExpansionId.EXPANSION_1])
            : w.BuildDeck(ExpansionId.CORE_1, full: [ExpansionId.EXPANSION_1]);

        Assert.Equal(crowbars, deck.cards.Count(c => c.id == CardId.CROWBAR));
        Assert.Equal(aaahhs, deck.cards.Count(c => c.id == CardId.AAAHH));
        // Car cards follow the same rule: the revolver of the second box is a repeat, so only a
        // full box adds it.
        Assert.Equal(extraOnly ? 1 : 2, deck.cards.Count(c => c.id == CardId.GLOVEBOX_REVOLVER));
        // Joining the paths checks order and repeats in one comparison; the full box registers
        // MOLOTOV a second time.
        Assert.Equal(specials, string.Join(",", deck.specialCardResources.Select(r => r.resourcePath)));
    }

    [Fact]
    public void ABoxInBothListsCountsAsFullAndBoxesInNeitherAreIgnored()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1, full: [ExpansionId.EXPANSION_1], extra: [ExpansionId.EXPANSION_1]);
        // Six is 1 + 5, the full count. Treating the box as extra would give 3, and applying both
        // lists would give more than 6.
        Assert.Equal(6, deck.cards.Count(c => c.id == CardId.AAAHH));
        Assert.DoesNotContain(deck.cards, c => c.expansion == ExpansionId.CORE_3);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheVestIsRegisteredOnlyInCompetitiveMode(bool competitive, bool registered)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_3, competitive: competitive);
        Assert.Equal(registered, deck.specialCardResources.Any(r => r.cardTemplate.id == CardId.BULLETPROOF_VEST));
        // Spawning looks only at the registered resources, so an unregistered card gives null
        // instead of being made.
        Assert.Equal(registered, deck.SpawnSpecialCard(CardId.BULLETPROOF_VEST) != null);
        // MOLOTOV is there in both modes, which shows that the mode filters the vest and not the
        // special cards as a whole.
        Assert.Contains(deck.specialCardResources, r => r.cardTemplate.id == CardId.MOLOTOV);
    }

    [Fact]
    public void UniqueIdsListDeckCardsThenSpecialCards()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // Repeated ids count once, at the place where they first appear.
        var distinct = HarborEquip.Concat(HarborCar).Distinct();
        Assert.Equal(distinct.Concat([CardId.MOLOTOV, CardId.NAILBAT, CardId.WOUNDED, CardId.IRON_SKILLET]), deck.UniqueIDs());
    }

    [Fact]
    public void DrawingFromAnEmptyDrawPileReshufflesTheDiscardPile()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var drawn = new List<EquipCard>();
        while (deck.drawPile.Count > 0) drawn.Add(deck.Draw(PileType.DRAW_PILE)!);
        // Only four of the drawn cards are discarded. The others stay out of both piles, so the
        // reshuffle has exactly these four to work with.
        foreach (var c in drawn.Take(4)) deck.Trash(c);
        Assert.Equal(4, deck.trash.Count);

        var next = deck.Draw(PileType.DRAW_PILE);

        Assert.NotNull(next);
        Assert.Contains(next, drawn.Take(4));
        Assert.Empty(deck.trash);
        // Four cards came back and one was drawn at once, which leaves three.
        Assert.Equal(3, deck.drawPile.Count);
        Assert.DoesNotContain(next, deck.drawPile);
    }

    [Fact]
    public void DrawingWhenDrawAndDiscardPilesAreBothEmptyGivesNone()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        while (deck.drawPile.Count > 0) deck.Draw(PileType.DRAW_PILE);
        // The drawn cards were not discarded, so there is nothing to reshuffle, and the deck
        // returns null instead of failing.
        Assert.Null(deck.Draw(PileType.DRAW_PILE));
        Assert.Empty(deck.drawPile);
    }

    [Theory]
    [InlineData(PileType.PIMP_MOBILE)]
    [InlineData(PileType.COMPANION)]
    [InlineData(PileType.STARTING_CARDS)]
    public void DrawingFromAnEmptySidePileGivesNoneAndDrawsNoNumber(PileType pile)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        deck.DrawAll(pile);
        // The state and the number of random calls are noted before the draw. An empty side pile
        // must use no random number, since one extra call would shift the results of the later
        // ones.
        var before = w.Digest();
        var calls = w.Host.Random.Calls;
        Assert.Null(deck.Draw(pile));
        Assert.Equal(before, w.Digest());
        Assert.Equal(calls, w.Host.Random.Calls);
    }

    [Fact]
    public void DrawAllEmptiesAPileInOrder()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // A copy is needed because DrawAll empties the list itself.
        var order = deck.startingCards.ToList();
        Assert.Equal(order, deck.DrawAll(PileType.STARTING_CARDS));
        Assert.Empty(deck.startingCards);
        // The list of all cards cannot be drawn: the call gives an empty result, and the list
        // keeps its 20 + 3 cards.
        Assert.Empty(deck.DrawAll(PileType.ALL_CARDS));
        Assert.Equal(HarborEquip.Length + HarborCar.Length, deck.cards.Count);
    }

    /// <summary>
    /// With an empty pile or a single card left, the returning card goes on top. With three left it
    /// lands at index 0 or 1; index 2, just above the bottom card, is not among the expected
    /// places.
    /// </summary>
    [Theory]
    // car pile size before the discard -> positions the returning card may take
    [InlineData(0, new[] { 0 })]
    [InlineData(1, new[] { 0 })]
    [InlineData(3, new[] { 0, 1 })]
    public void ACarCardGoesBackAnywhereButTheBottom(int carCards, int[] positions)
    {
        // The position is random, so it is collected over 24 seeds. Comparing whole sets at the
        // end shows both that the listed positions do occur and that no other one does.
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 24; seed++)
        {
            using var w = new CardsWorld(seed: seed);
            // One of the four is held, which leaves the three that the last row needs.
            var deck = w.BuildDeck(ExpansionId.CORE_1, extra: [ExpansionId.EXPANSION_1]); // four car cards
            var held = deck.Draw(PileType.PIMP_MOBILE)!;
            while (deck.pimpMobile.Count > carCards) deck.Draw(PileType.PIMP_MOBILE);
            // This is null when the pile is empty, and then there is no bottom card to compare.
            var bottom = deck.pimpMobile.LastOrDefault();
            deck.Trash(held);
            seen.Add(deck.pimpMobile.IndexOf(held));
            Assert.Equal(carCards + 1, deck.pimpMobile.Count);
            if (bottom != null) Assert.Same(bottom, deck.pimpMobile[^1]);
            Assert.DoesNotContain(held, deck.trash);
        }
        Assert.Equal(positions.ToHashSet(), seen);
    }

    [Theory]
    [InlineData(CardId.NAILS, PileType.TRASH_PILE)]
    [InlineData(CardId.FIRE_AXE, PileType.TRASH_PILE)]   // a starting card is discarded like any other
    [InlineData(CardId.GUARD_DOG, PileType.COMPANION)]
    [InlineData(CardId.TIRE_IRON, PileType.PIMP_MOBILE)]
    public void WhereADiscardGoes(CardId id, PileType pile)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var card = deck.Draw(id)!;
        // Counted after the draw, so the discard must add exactly one card even when it goes back
        // to the pile it came from.
        var before = deck.GetPile(pile).Count;
        deck.Trash(card);
        Assert.Equal(before + 1, deck.GetPile(pile).Count);
        Assert.Contains(card, deck.GetPile(pile));
        // A discard lands on top of the trash. Car and companion cards go back to their own piles
        // and must not show up there as well.
        if (pile == PileType.TRASH_PILE) Assert.Same(card, deck.trash[0]);
        else Assert.DoesNotContain(card, deck.trash);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASearchedCardPutBackLosesTheSearchersModifiers(bool reinsert)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var searcher = w.Survivor("LASER_POINTER"); // +1 to hit with ranged weapons
        var pistol = (WeaponCard)deck.Draw(CardId.SERVICE_PISTOL)!;
        // The modifiers are applied while nobody owns the card, so unequipping cannot be what
        // removes them later; putting the card back has to do it.
        searcher.ApplyCardModifiers(pistol); // what the search shows
        Assert.Equal(3, pistol.toHit);

        if (reinsert) deck.ReInsertCard(pistol); else deck.Trash(pistol);

        // Back to the printed 4. Without the reset, the next player to draw the pistol would
        // inherit the searcher's bonus.
        Assert.Equal(4, pistol.toHit);
        var other = w.Survivor();
        // The search includes the trash because the card lies there in one case and in the draw
        // pile in the other.
        other.LeftHand = deck.DrawIncludeTrash(CardId.SERVICE_PISTOL, false);
        Assert.Equal(4, pistol.toHit);
    }

    [Fact]
    public void DiscardingAWeaponWithAnAccessoryDiscardsTheAccessoryFirst()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var pistol = deck.Draw(CardId.SERVICE_PISTOL)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        pistol.AddAccessory(laser, true, true);
        Assert.Same(laser, pistol.accessory);
        Assert.Equal(3, ((WeaponCard)pistol).toHit); // the red dot's +1 to hit

        deck.Trash(pistol);

        // The top comes first, so the accessory was discarded before the pistol that carried it.
        Assert.Equal(new EquipCard[] { pistol, laser }, deck.trash.Take(2));
        Assert.Null(pistol.accessory);
        // Detaching the accessory also restores the weapon's own number, from 3 to 4.
        Assert.Equal(4, ((WeaponCard)pistol).toHit);
    }

    [Fact]
    public void ReInsertingAnAccessorizedCardPutsBothOnTheDrawPileWithTheCardOnTop()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var pistol = deck.Draw(CardId.SERVICE_PISTOL)!;
        var laser = deck.Draw(CardId.LASER_POINTER)!;
        pistol.AddAccessory(laser, true, true);
        deck.ReInsertCard(pistol);
        Assert.Equal(new EquipCard[] { pistol, laser }, deck.drawPile.Take(2));
        // Reinserting does not shuffle, so the card put back is the next one drawn.
        Assert.Same(pistol, deck.Draw(PileType.DRAW_PILE));
    }

    /// <summary>
    /// Unlike a discard, which sends the fire axe to the trash, reinserting returns a starting card
    /// to the starting pile. In both cases the card comes to lie on top.
    /// </summary>
    [Theory]
    [InlineData(CardId.FIRE_AXE, PileType.STARTING_CARDS)]
    [InlineData(CardId.GUARD_DOG, PileType.COMPANION)]
    public void ReInsertingPutsACardBackIntoItsOwnPile(CardId id, PileType pile)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var card = deck.Draw(id)!;
        deck.ReInsertCard(card);
        Assert.Same(card, deck.GetPile(pile)[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThrowingASpecialCardAwayDestroysIt(bool reinsert)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var molotov = deck.SpawnSpecialCard(CardId.MOLOTOV)!;
        // A spawned card belongs to the list of all cards but starts outside the draw pile.
        Assert.Contains(molotov, deck.cards);
        Assert.DoesNotContain(molotov, deck.drawPile);

        if (reinsert) deck.ReInsertCard(molotov); else deck.Trash(molotov);

        Assert.True(molotov.IsDestroyed);
        // A special card has no pile to return to. It must leave the list of all cards too, or the
        // deck would still count a destroyed card as in play.
        Assert.DoesNotContain(molotov, deck.cards);
        Assert.DoesNotContain(molotov, deck.trash);
        Assert.DoesNotContain(molotov, deck.drawPile);
    }

    [Fact]
    public void SearchByIdSkipsTheDiscardPileUnlessAskedTo()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var nails = deck.Draw(CardId.NAILS)!;
        deck.Trash(nails);

        Assert.Null(deck.Draw(CardId.NAILS));
        // The card was in the trash all along; only this variant looks there, and finding the card
        // also takes it out.
        Assert.Same(nails, deck.DrawIncludeTrash(CardId.NAILS, false));
        Assert.Empty(deck.trash);

        // "starting" searches the starting pile instead of the draw pile.
        Assert.Null(deck.DrawIncludeTrash(CardId.CROWBAR, true));
        Assert.NotNull(deck.DrawIncludeTrash(CardId.FIRE_AXE, true));
        // The pipe wrench is a starting card, so it is missed unless the starting pile is asked
        // for.
        Assert.Null(deck.DrawIncludeTrash(CardId.PIPE_WRENCH, false));
        // Draw by id also finds car and companion cards.
        Assert.NotNull(deck.Draw(CardId.TIRE_IRON));
        Assert.NotNull(deck.Draw(CardId.ALLEY_CAT));
    }

    [Fact]
    public void FindUnownedCardFindsOnlyLooseCards()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // A card lying in a pile is not loose; it becomes loose once it is drawn and nobody owns
        // it.
        Assert.Null(deck.FindUnownedCard(CardId.NAILS, false)); // in the draw pile
        var nails = deck.Draw(CardId.NAILS)!;
        Assert.Same(nails, deck.FindUnownedCard(CardId.NAILS, false));
        // The flag chooses between starting cards and the others, so a loose card of the wrong
        // sort is not found.
        Assert.Null(deck.FindUnownedCard(CardId.NAILS, true));
        var axe = deck.Draw(CardId.FIRE_AXE)!;
        Assert.Null(deck.FindUnownedCard(CardId.FIRE_AXE, false));
        Assert.Same(axe, deck.FindUnownedCard(CardId.FIRE_AXE, true));
    }

    /// <summary>
    /// The numbers 3, 6 and -1 all fall back to the draw pile, so GetPile neither throws nor
    /// returns null for them.
    /// </summary>
    [Theory]
    [InlineData(0, "draw")]
    [InlineData(1, "trash")]
    [InlineData(2, "car")]
    [InlineData(3, "draw")]
    [InlineData(4, "companion")]
    [InlineData(5, "starting")]
    [InlineData(1000, "all")]
    [InlineData(6, "draw")]
    [InlineData(-1, "draw")]
    public void GetPileSelectsByNumber(int pileType, string expected)
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var piles = new Dictionary<string, List<EquipCard>>
        {
            ["draw"] = deck.drawPile, ["trash"] = deck.trash, ["car"] = deck.pimpMobile,
            ["companion"] = deck.companion, ["starting"] = deck.startingCards, ["all"] = deck.cards,
        };
        // The deck's own list is returned, not a copy, so a change made through the result changes
        // the deck.
        Assert.Same(piles[expected], deck.GetPile(pileType));
    }

    [Fact]
    public void ShuffleKeepsThePileAndPutsTheOldTopAtTheBottom()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // Copied first because shuffling rearranges the list in place.
        var before = deck.drawPile.ToList();
        deck.Shuffle(PileType.DRAW_PILE);
        Assert.Equal(before.ToHashSet(), deck.drawPile.ToHashSet());
        // The one fixed point of the shuffle: the card that was on top always ends at the bottom
        // and so cannot be drawn again straight away.
        Assert.Same(before[0], deck.drawPile[^1]);

        var trash = deck.trash.ToList();
        deck.Shuffle(PileType.TRASH_PILE); // not a shuffled pile: nothing happens
        Assert.Equal(trash, deck.trash);
    }

    [Fact]
    public void ReShuffleTakesTheDiscardPileBack()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        for (int i = 0; i < 5; i++) deck.Trash(deck.Draw(PileType.DRAW_PILE)!);
        var all = deck.drawPile.Concat(deck.trash).ToHashSet();
        deck.ReShuffle();
        Assert.Empty(deck.trash);
        Assert.Equal(all, deck.drawPile.ToHashSet());
        // The sets alone would hide a card inserted twice, so the count is compared as well.
        Assert.Equal(all.Count, deck.drawPile.Count);
    }

    [Fact]
    public void AnInsertPositionOutsideThePileIsClampedAndAnUnknownCardIgnored()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var nails = deck.Draw(CardId.NAILS)!;
        var bottle = deck.Draw(CardId.BOTTLE)!;
        // The calls are sent directly to get past the deck's own choice of position. In an empty
        // pile 7 is clamped to 0; then -3 also becomes 0, which puts the bottle above the nails.
        DeckCalls.InsertCard.Send(deck, nails.ViewId, (int)PileType.TRASH_PILE, 7);
        DeckCalls.InsertCard.Send(deck, bottle.ViewId, (int)PileType.TRASH_PILE, -3);
        // No card has this id, so the call must leave the pile as it is.
        DeckCalls.InsertCard.Send(deck, new ViewId(9, 9999, 9), (int)PileType.TRASH_PILE, 0);
        Assert.Equal(new[] { bottle, nails }, deck.trash);
        Assert.Contains(w.HostLogs.Messages, m => m.Contains("outside pile"));
    }

    [Fact]
    public void ProvisionalPilesForAReceivedGameStateFollowTheCardTypes()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // Three piles are emptied while the starting pile is left alone, to show which of them
        // NetInit fills.
        foreach (var pile in new[] { PileType.DRAW_PILE, PileType.PIMP_MOBILE, PileType.COMPANION }) deck.DrawAll(pile);
        var starting = deck.startingCards.ToList();
        var calls = w.Host.Random.Calls;

        deck.NetInit();

        // The pile follows the order of the list of all cards, neither reversed nor shuffled, and
        // the unchanged count of random calls below confirms that.
        Assert.Equal(deck.cards.Where(c => c.type == CardType.EQUIP), deck.drawPile);
        Assert.Equal(deck.cards.Where(c => c.type == CardType.PIMP_MOBILE), deck.pimpMobile);
        // Companions are left out, although the list of all cards still contains them.
        Assert.Empty(deck.companion);
        Assert.Equal(starting, deck.startingCards);
        Assert.Equal(calls, w.Host.Random.Calls);
    }

    [Fact]
    public void NoCallMayInsertIntoOrClearTheListOfAllCards()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var all = deck.cards.ToList();
        DeckCalls.InsertCard.Send(deck, all[0].ViewId, (int)PileType.ALL_CARDS, 0);
        DeckCalls.ClearPile.Send(deck, (int)PileType.ALL_CARDS);
        Assert.Equal(all, deck.cards);
        // One message for the insert and one for the clear, counted before the same calls go to
        // the zombie deck.
        Assert.Equal(2, w.HostLogs.CountContaining("on the list of all cards refused"));

        // The zombie deck receives the same calls, so the refusal has to hold for both kinds of
        // deck.
        var zombies = w.BuildZombies(ExpansionId.CORE_1);
        var allZombies = zombies.cards.ToList();
        DeckCalls.ClearPile.Send(zombies, (int)PileType.ALL_CARDS);
        DeckCalls.InsertCard.Send(zombies, allZombies[0].ViewId, (int)PileType.ALL_CARDS, 0);
        Assert.Equal(allZombies, zombies.cards);
        // Removing from it is how a special card is forgotten everywhere, and stays allowed.
        DeckCalls.RemoveCard.Send(zombies, allZombies[0].ViewId, (int)PileType.ALL_CARDS);
        Assert.Equal(allZombies.Skip(1), zombies.cards);
    }

    [Fact]
    public void AnUnknownCardIdIsReportedAndGivesNone()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // An id that matches nothing gives null and a logged warning, not an exception.
        Assert.Null(deck.GetCardById(new ViewId(5, 5, 5)));
        Assert.Contains(EquipDeck.BadCardIdWarning, w.HostLogs.Messages);
        Assert.Null(deck.GetCardById(ViewId.None));
    }

    [Fact]
    public void AllSpecialCardsMakesOneOfEachRegisteredResource()
    {
        using var w = new CardsWorld();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        var made = deck.AllSpecialCards();
        // One card per resource, in the order the resources were registered.
        Assert.Equal(new[] { CardId.MOLOTOV, CardId.NAILBAT, CardId.WOUNDED, CardId.IRON_SKILLET }, made.Select(c => c.id));
        Assert.All(made, c => Assert.Contains(c, deck.cards));
        // This card comes with EXPANSION_1, which is not part of this deck, so nothing is
        // registered under its id.
        Assert.Null(deck.SpawnSpecialCard(CardId.SIGNAL_FLARE));
    }
}
