/*
 * Checks that the equipment and zombie decks stay the same on a host and its clients while cards
 * are built, moved, spawned, dealt and destroyed. Each test makes a Table, acts on a device inside
 * that device's Run scope, calls Settle so that the replicated calls arrive, and only then reads
 * the state on the devices. Piles and CardsDigest turn that state into text that can be compared
 * between devices. A client that joins late gets the catalogue installed before the next Settle.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Cards;

public class DeckReplicationTests
{
    /// <summary>
    /// Callers get the harness and dispose that. The notification center is switched off here, so a
    /// test that starts a game has to instantiate one itself.
    /// </summary>
    private static (MultiDeviceHarness h, TestDevice host, TestDevice[] clients) Table(int clients, ExpansionCatalog catalog,
        MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory)
    {
        var t = new TestTable(new TableOptions { Clients = clients, Catalog = catalog, Transport = kind, NotificationCenter = false });
        return (t.H, t.Host, [.. t.Clients]);
    }

    /// <summary>
    /// Cards are printed in pile order, so a different order shows just as a missing card does. An
    /// empty pile leaves its label and one space, which the first test uses to see that the discard
    /// piles are empty.
    /// </summary>
    private static string Piles(TestDevice d) => d.Run(() =>
    {
        var e = Game.instance!.equipDeck!;
        var z = Game.instance!.zombieDeck!;
        string Ids<T>(IEnumerable<T> cards) where T : Card => string.Join(",", cards.Select(c => c.ViewId.B));
        return $"cards {Ids(e.cards)}\ndraw {Ids(e.drawPile)}\ntrash {Ids(e.trash)}\ncar {Ids(e.pimpMobile)}\n" +
               $"companion {Ids(e.companion)}\nstarting {Ids(e.startingCards)}\nspecial {string.Join(",", e.specialCardResources)}\n" +
               $"zombies {Ids(z.cards)}\nzdraw {Ids(z.drawPile)}\nztrash {Ids(z.trash)}";
    });

    /// <summary>The replicated state of every deck and card object on a device, in view-id order.</summary>
    private static string CardsDigest(TestDevice d) => d.Run(() =>
    {
        var w = new DigestWriter();
        // Sorting makes the text independent of the order in which a device happens to list its
        // objects.
        foreach (var o in d.Network.Objects.Where(o => o is Card or EquipDeck or ZombieDeck)
                     .OrderBy(o => o.ViewId.A).ThenBy(o => o.ViewId.B))
        {
            w.Add("object", o.ViewId);
            o.WriteDigest(w);
        }
        return w.ToString();
    });

    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void EveryDeviceHoldsTheSamePilesAndOnlyTheActingDeviceDrawsNumbers(MultiDeviceHarness.Transport kind)
    {
        var catalog = TestContent.Fixture;
        var (h, host, clients) = Table(2, catalog, kind);
        using var _ = h;

        host.Run(() =>
        {
            EquipDeck.Initialize(ExpansionId.CORE_1, [], [ExpansionId.EXPANSION_1]);
            ZombieDeck.Initialize([ExpansionId.CORE_1, ExpansionId.EXPANSION_1]);
        });
        h.Settle();
        var built = Piles(host);
        // Initialize ran on the host alone, so equal piles here mean that the clients received the
        // decks and did not build them.
        Assert.All(clients, c => Assert.Equal(built, Piles(c)));

        host.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            deck.Shuffle(PileType.DRAW_PILE);
            deck.Shuffle(PileType.PIMP_MOBILE);
            for (int i = 0; i < 6; i++) deck.Trash(deck.Draw(PileType.DRAW_PILE)!);
            deck.Trash(deck.Draw(PileType.PIMP_MOBILE)!);
            var zombies = Game.instance!.zombieDeck!;
            zombies.Trash(zombies.Draw()!);
            zombies.Trash(zombies.Draw()!);
        });
        // A client acts too, with moves that need no random number: the host relays them in order.
        var c0 = clients[0];
        c0.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            var card = deck.Draw(PileType.DRAW_PILE)!;
            deck.Trash(card);
            deck.ReInsertCard(deck.Draw(CardId.FIRE_AXE)!);
            // This zombie is drawn and not discarded, so the host's reshuffle below runs while one
            // card is in neither zombie pile.
            Game.instance!.zombieDeck!.Draw();
        });
        // The client's moves must have reached the host before it reshuffles, or its discards
        // would arrive after the new order was made.
        h.Settle();
        host.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            deck.ReShuffle();
            Game.instance!.zombieDeck!.ReShuffle();
        });
        h.Settle();

        var final = Piles(host);
        // Without this check, a run in which no card moved at all would pass the comparisons that
        // follow.
        Assert.NotEqual(built, final);
        Assert.All(clients, c => Assert.Equal(final, Piles(c)));
        // Both reshuffles must leave an empty discard pile. The zombie line comes last and has no
        // newline after it, so "trash " followed by a newline can only be the equipment line.
        Assert.Contains("trash \n", final);
        Assert.EndsWith("ztrash ", final);
        var digest = CardsDigest(host);
        // Shows that card values such as toHit are part of the digest, so the comparison below
        // covers more than ids and piles.
        Assert.Contains("toHit=", digest);
        Assert.All(clients, c => Assert.Equal(digest, CardsDigest(c)));
        h.AssertDigestsEqual();
        h.AssertNoErrors();
        // The shuffles need random numbers, and only the host may draw them; a client that
        // shuffled for itself could end up with another order. The host's count above zero shows
        // that the counter does register calls.
        Assert.All(clients, c => Assert.Equal(0, c.Runtime.Random.Calls));
        Assert.True(host.Runtime.Random.Calls > 0);
    }

    [Fact]
    public void ASpecialCardThrownAwayOnAClientIsGoneOnEveryDevice()
    {
        var catalog = TestContent.Fixture;
        var (h, host, clients) = Table(2, catalog);
        using var _ = h;
        host.Run(() => EquipDeck.Initialize(ExpansionId.CORE_1, [], []));
        h.Settle();

        var molotov = host.Run(() => Game.instance!.equipDeck!.SpawnSpecialCard(CardId.MOLOTOV)!);
        h.Settle();
        // The id is kept because every device has its own object for the card, and the object is
        // about to disappear.
        var id = molotov.ViewId;
        Assert.All(clients, c => Assert.True(c.Run(() => Game.instance!.equipDeck!.cards.Any(k => k.ViewId == id))));

        clients[1].Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            deck.Trash(deck.cards.Single(k => k.ViewId == id));
        });
        h.Settle();

        foreach (var d in new[] { host }.Concat(clients))
        {
            d.Run(() =>
            {
                var deck = Game.instance!.equipDeck!;
                // An ordinary card moves to the discard pile when it is trashed. A special card
                // must be in neither list afterwards, and its network object must be gone as well.
                Assert.DoesNotContain(deck.cards, k => k.ViewId == id);
                Assert.DoesNotContain(deck.trash, k => k.ViewId == id);
                Assert.Null(d.Network.Find(id));
            });
        }
        // A device joining later never sees it either.
        var late = h.AddClient(settle: false);
        // The client was added without settling so that its catalogue, which holds the card
        // templates, is in place before replicated cards arrive.
        late.Run(() => catalog.InstallOn(late.Runtime));
        h.Settle();
        // A device that failed to join would not find the card either, so the connection is
        // checked before the lookup means anything.
        Assert.True(late.Network.IsConnected);
        Assert.Null(late.Network.Find(id));
        h.AssertNoErrors();
    }

    [Fact]
    public void ALateDeviceGetsEveryCardAndTheSpecialCardsRegistered()
    {
        var catalog = TestContent.Fixture;
        var (h, host, _) = Table(1, catalog);
        using var __ = h;
        host.Run(() => EquipDeck.Initialize(ExpansionId.CORE_1, [], [ExpansionId.EXPANSION_1]));
        h.Settle();

        var late = h.AddClient(settle: false);
        late.Run(() => catalog.InstallOn(late.Runtime));
        h.Settle();

        // Pairs each card's id with its design, in the deck's own order, and adds the special card
        // list, so a missing, reordered or wrongly typed card shows.
        string Known(TestDevice d) => d.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            return string.Join(",", deck.cards.Select(c => $"{c.ViewId.B}:{c.id}")) + "|" + string.Join(",", deck.specialCardResources);
        });
        Assert.Equal(Known(host), Known(late));
        // The late device takes over the finished deck; a random call here would mean that it
        // shuffled or built something itself.
        Assert.Equal(0, late.Runtime.Random.Calls);
    }

    [Fact]
    public void OnlyTheHostRegistersSpecialCardsWhileAnyDeviceMovesCards()
    {
        var catalog = TestContent.Fixture;
        var (h, host, clients) = Table(2, catalog);
        using var _ = h;
        host.Run(() => EquipDeck.Initialize(ExpansionId.CORE_1, [], []));
        h.Settle();
        string Specials(TestDevice d) => d.Run(() => string.Join(",", Game.instance!.equipDeck!.specialCardResources.Select(r => r.resourcePath)));
        var registered = Specials(host);
        // A real template, so only the sender rule can keep it out.
        var path = host.Run(() => Game.instance!.equipDeck!.cards.First(c => c.type == CardType.EQUIP).resourcePath);

        clients[0].Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            // Sends the replicated call straight from a client, which is how a registration can
            // reach the host without having started there.
            DeckCalls.AddSpecialCardResource.Send(deck, path);
            // An ordinary move from the same client right after it shows that the refusal concerns
            // that one call and not the client as a whole.
            deck.Trash(deck.Draw(PileType.DRAW_PILE)!);
        });
        h.Settle();
        var late = h.AddClient(settle: false);
        late.Run(() => catalog.InstallOn(late.Runtime));
        h.Settle();

        Assert.Equal(1, host.Logs.CountContaining("Refused AddSpecialCardResource from peer#1"));
        // The late device is included because a refused registration must not reach it through the
        // joining state either.
        Assert.All(new[] { host, clients[1], late }, d => Assert.Equal(registered, Specials(d)));
        // The card move of the same device went through on every device that was there (a later one gets
        // the piles with the game state).
        var discard = host.Run(() => Game.instance!.equipDeck!.trash.Select(c => c.ViewId).ToList());
        Assert.Single(discard);
        Assert.All(clients, d => Assert.Equal(discard, d.Run(() => Game.instance!.equipDeck!.trash.Select(c => c.ViewId).ToList())));
        // The counts cannot be negative, so a sum of zero means that neither kind of pile move was
        // refused.
        Assert.Equal(0, host.Logs.CountContaining("Refused InsertCard") + host.Logs.CountContaining("Refused RemoveCard"));
    }

    [Fact]
    public void EndingTheGameTakesBothDecksAndEveryCardAwayOnEveryDevice()
    {
        var catalog = TestContent.Fixture;
        var (h, host, clients) = Table(2, catalog);
        using var _ = h;
        host.Run(() =>
        {
            EquipDeck.Initialize(ExpansionId.CORE_1, [], []);
            ZombieDeck.Initialize([ExpansionId.CORE_1]);
            Game.instance!.equipDeck!.SpawnSpecialCard(CardId.WOUNDED);
        });
        h.Settle();
        // Keeps the client's own card objects, because after the game ends no deck is left to
        // reach them through.
        var held = clients[0].Run(() => Game.instance!.equipDeck!.cards.ToList());
        // The exact count also guards the check at the end: Assert.All passes on an empty list.
        Assert.Equal(24, held.Count);

        // Only the game object is destroyed; the decks and their cards must go with it, without a
        // call for each.
        host.Run(() => host.Network.Destroy(Game.instance!));
        h.Settle();

        foreach (var d in new[] { host }.Concat(clients))
        {
            Assert.DoesNotContain(d.Network.Objects, o => o is Card or EquipDeck or ZombieDeck);
            Assert.Null(d.Run(() => Game.instance));
        }
        Assert.All(held, c => Assert.True(c.IsDestroyed));
        h.AssertNoErrors();
    }

    [Theory]
    [InlineData(ExpansionId.CORE_1, false)]
    [InlineData(ExpansionId.CORE_3, true)]
    public void StartingAGameDealsToSurvivorsOfEveryDeviceAndAllDevicesAgree(ExpansionId coreSet, bool competitive)
    {
        var catalog = TestContent.Fixture;
        var (h, host, clients) = Table(2, catalog);
        using var _ = h;
        // Table leaves the notification center out, so it is created and settled here before
        // players and the game need it.
        host.Run(() => host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE));
        h.Settle();
        int team = 0;
        foreach (var c in clients)
        {
            // Client 0 plays team 0 and client 1 team 1. Each instantiates two survivors itself,
            // so the cards are later dealt to four survivors that the host did not create.
            var t = team++;
            c.Run(() =>
            {
                var player = Player.InstantiatePlayer();
                player.Team = t;
                for (int i = 0; i < 2; i++) c.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE).Owner = player;
            });
        }
        h.Settle();
        host.Run(() =>
        {
            var game = Game.instance!;
            game.CoreSet = coreSet;
            game.CompetitiveMode = competitive;
            game.UseEquipDeck = true;
            game.UseZombieDeck = true;
            game.zombieDecks.Add(ExpansionId.CORE_1);
            game.StartGame(false);
        });
        h.Settle();

        // By survivor: the list order of survivors is the game core's business.
        string Hands(TestDevice d) => d.Run(() => string.Join(" | ", Game.instance!.survivors.OrderBy(s => s.ViewId.A).ThenBy(s => s.ViewId.B).Select(s =>
            $"{s.ViewId.B}@{s.ViewId.A}: {s.leftHand?.ViewId.B} {s.rightHand?.ViewId.B} [{string.Join(",", s.reserve.Select(r => r?.ViewId.B))}]")));
        var hands = Hands(host);
        // Two clients with two survivors each make four, so every survivor must have been dealt a
        // card for the left hand.
        Assert.Equal(4, host.Run(() => Game.instance!.survivors.Count(s => s.leftHand != null)));
        // A reserve slot can be empty, hence the null-conditional read; an empty slot never equals
        // the vest and adds nothing to the sum.
        if (competitive)
            Assert.Equal(6, host.Run(() => Game.instance!.survivors.Sum(s => s.reserve.Count(r => r?.id == CardId.BULLETPROOF_VEST))));
        Assert.All(clients, c => Assert.Equal(hands, Hands(c)));
        var digest = CardsDigest(host);
        Assert.All(clients, c => Assert.Equal(digest, CardsDigest(c)));
        h.AssertDigestsEqual();
        // Although the survivors were created on the clients, dealing to them must not draw a
        // random number there.
        Assert.All(clients, c => Assert.Equal(0, c.Runtime.Random.Calls));
        h.AssertNoErrors();
    }

    [Fact]
    public void ACardObjectThatGoesAwayLeavesNoPileHoldingItOnAnyDevice()
    {
        var catalog = TestContent.Fixture;
        var (h, host, clients) = Table(2, catalog);
        using var _ = h;
        host.Run(() =>
        {
            EquipDeck.Initialize(ExpansionId.CORE_1, [], []);
            ZombieDeck.Initialize([ExpansionId.CORE_1]);
        });
        h.Settle();
        // Index 3 needs at least four cards in the draw pile and index 1 at least two zombies;
        // neither card is the first of its pile.
        var (card, zombie) = host.Run(() => (Game.instance!.equipDeck!.drawPile[3], Game.instance!.zombieDeck!.drawPile[1]));
        var (cardId, zombieId) = (card.ViewId, zombie.ViewId);
        // Ids and counts are read before the objects are destroyed, as the state to compare with
        // afterwards.
        var (cards, zombieCards) = host.Run(() => (Game.instance!.equipDeck!.cards.Count, Game.instance!.zombieDeck!.cards.Count));

        // Destroys the objects through the network and not through a deck, so the decks have to
        // notice the loss and drop the cards themselves.
        host.Run(() => { host.Network.Destroy(card); host.Network.Destroy(zombie); });
        h.Settle();

        foreach (var d in new[] { host }.Concat(clients))
            d.Run(() =>
            {
                var deck = Game.instance!.equipDeck!;
                Assert.DoesNotContain(deck.cards.Concat(deck.drawPile), c => c.ViewId == cardId || c.IsDestroyed);
                var zombies = Game.instance!.zombieDeck!;
                Assert.DoesNotContain(zombies.cards.Concat(zombies.drawPile), c => c.ViewId == zombieId || c.IsDestroyed);
                // Exactly one less in each deck: the destroyed card has left and took no other
                // with it.
                Assert.Equal((cards - 1, zombieCards - 1), (deck.cards.Count, zombies.cards.Count));
                // Nothing was drawn in this test, so the draw pile must still hold every remaining
                // card of type EQUIP; cards of other types are counted in the deck but do not lie
                // on this pile.
                Assert.Equal(deck.cards.Count(c => c.type == CardType.EQUIP), deck.drawPile.Count);
                Assert.Equal(zombies.cards.Count, zombies.drawPile.Count);
            });
        // The piles were checked by id and count above; this also compares the replicated state of
        // the decks and the remaining cards.
        Assert.Equal(CardsDigest(host), CardsDigest(clients[1]));
    }
}
