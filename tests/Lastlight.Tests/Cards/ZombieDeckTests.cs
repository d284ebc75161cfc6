/*
 * Covers the zombie deck: build order, drawing, discarding, reshuffling and lookup. A deck keeps
 * its full card list in creation order beside a draw pile and a discard pile, both with the top at
 * index 0. Tests build a deck from chosen sets, move cards between the piles and compare them with
 * the full list.
 */
using Lastlight.Cards;

namespace Lastlight.Tests.Cards;

public class ZombieDeckTests
{
    [Fact]
    public void CardsFollowTheCatalogueOrderAndTheFirstCardEndsAtTheBottom()
    {
        using var w = new CardsWorld();
        // Listed the other way round: the catalogue's order decides.
        var deck = w.BuildZombies(ExpansionId.EXPANSION_1, ExpansionId.CORE_1);

        // The core set gives 1, 2, 3 and the expansion 10, 10, 11, although the expansion was
        // named first.
        Assert.Equal(new[] { 1, 2, 3, 10, 10, 11 }, deck.cards.Select(c => c.number));
        Assert.Same(deck.cards[0], deck.drawPile[^1]);
        // Compared as sets, so the order between top and bottom stays open.
        Assert.Equal(deck.cards.ToHashSet(), deck.drawPile.ToHashSet());
        Assert.Empty(deck.trash);
        Assert.All(deck.cards, c => Assert.Equal((CardId.ZOMBIE, CardType.ZOMBIE), (c.id, c.type)));
        Assert.Equal(4, deck.cards[0].dangerLevels.Count);
    }

    [Fact]
    public void DrawingPastTheLastCardGivesNoneWithoutReshuffling()
    {
        using var w = new CardsWorld();
        var deck = w.BuildZombies(ExpansionId.CORE_1);
        // The core set has three zombie cards, so three draws empty the pile.
        for (int i = 0; i < 3; i++) deck.Trash(deck.Draw()!);
        Assert.Empty(deck.drawPile);
        // The count of random calls is taken before the extra draw; an unchanged count afterwards
        // proves that no shuffle took place.
        var calls = w.Host.Random.Calls;
        Assert.Null(deck.Draw());
        Assert.Empty(deck.drawPile);
        Assert.Equal(3, deck.trash.Count);
        Assert.Equal(calls, w.Host.Random.Calls);
    }

    [Fact]
    public void TrashPutsTheCardOnTopOfTheDiscardPile()
    {
        using var w = new CardsWorld();
        var deck = w.BuildZombies(ExpansionId.CORE_1);
        var first = deck.Draw()!;
        var second = deck.Draw()!;
        deck.Trash(first);
        deck.Trash(second);
        Assert.Equal(new[] { second, first }, deck.trash);
    }

    [Fact]
    public void ReShuffleTakesBackEveryCardAlsoThoseStillOnScreen()
    {
        using var w = new CardsWorld();
        var deck = w.BuildZombies(ExpansionId.CORE_1, ExpansionId.EXPANSION_1);
        // One card is now discarded and the next is in neither pile. A reshuffle that only moved
        // the discard pile back would lose the second.
        deck.Trash(deck.Draw()!);
        var shown = deck.Draw()!; // drawn, on the spawn screen, not discarded
        deck.ReShuffle();
        Assert.Equal(deck.cards.Count, deck.drawPile.Count);
        Assert.Contains(shown, deck.drawPile);
        Assert.Empty(deck.trash);
    }

    [Fact]
    public void CardsAreFoundByNumberFirstInCreationOrder()
    {
        using var w = new CardsWorld();
        var deck = w.BuildZombies(ExpansionId.CORE_1, ExpansionId.EXPANSION_1);
        // Both cards numbered 10 come from the expansion; the lookup must settle on the earlier
        // one.
        var tens = deck.cards.Where(c => c.number == 10).ToList();
        Assert.Equal(2, tens.Count);
        Assert.Same(tens[0], deck.GetCardByNumber(10));
        Assert.Same(deck.cards[1], deck.GetCardById(deck.cards[1].ViewId));
        Assert.Null(deck.GetCardByNumber(77));
        Assert.Contains("Bad GetCardByNumber called!! (77)", w.HostLogs.Messages);
    }

    [Fact]
    public void NoZombieBoxGivesAnEmptyDeck()
    {
        using var w = new CardsWorld();
        // This set brings no zombie cards, and drawing from the empty deck gives null instead of
        // failing.
        var deck = w.BuildZombies(ExpansionId.CORE_3);
        Assert.Empty(deck.cards);
        Assert.Null(deck.Draw());
    }
}
