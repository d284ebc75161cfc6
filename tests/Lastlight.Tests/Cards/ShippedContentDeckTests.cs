/*
 * Builds the equipment and zombie decks from the shipped catalogue for three core sets and deals
 * the starting cards. Each case makes a world, adds its survivors, builds the decks with the other
 * sets mixed in, deals, and then inspects hands, special cards and the host log. Survivors must
 * exist before the deal, since it is their hands that it fills.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Cards;

/// <summary>The decks and the starting deal work with the content the application ships, not only with the fixture.</summary>
public class ShippedContentDeckTests
{
    /// <summary>
    /// Read on first use and then shared by the theory's cases.
    /// </summary>
    private static readonly Lazy<ExpansionCatalog> Shipped = new(() => TestContent.Shipped);

    [Theory]
    [InlineData(ExpansionId.CORE_1, false, 6)]
    [InlineData(ExpansionId.CORE_2, false, 7)]
    [InlineData(ExpansionId.CORE_3, false, 6)]
    [InlineData(ExpansionId.CORE_3, true, 6)]
    public void EveryCoreSetBuildsItsDecksAndDealsEverySurvivorAStartingCard(ExpansionId core, bool competitive, int survivors)
    {
        using var w = new CardsWorld(catalog: Shipped.Value);
        var teams = ExpansionIdEx.HasTeams(core) ? 2 : 1;
        var all = new List<Survivor>();
        for (int t = 0; t < teams; t++)
        {
            var p = w.AddPlayer(t);
            // The division must come out even: 6 survivors in 2 teams make 3 each, and 7 stay
            // whole in a single team.
            for (int i = 0; i < survivors / teams; i++) all.Add(w.AddSurvivor(p));
        }
        var others = w.Catalog.expansions.Where(e => !e.IsCoreSet).Select(e => e.id).ToArray();
        var deck = w.BuildDeck(core, extra: others, competitive: competitive);
        var zombies = w.BuildZombies(w.Catalog.expansions.Where(e => e.zombieDeck.Count > 0).Select(e => e.id).ToArray());

        w.Game.DistributeInitialEquip();

        Assert.All(all, s => Assert.NotNull(s.leftHand));
        Assert.All(all, s => Assert.True(s.leftHand!.type == CardType.STARTING || s.leftHand.specialCard, $"{s.leftHand.id} is no starting card"));
        Assert.NotEmpty(deck.drawPile);
        Assert.Contains(deck.specialCardResources, r => r.cardTemplate.id == CardId.MOLOTOV);
        Assert.Contains(deck.specialCardResources, r => r.cardTemplate.id == CardId.WOUNDED);
        // Vests are expected among the special cards in the competitive case and must be missing
        // from the others.
        Assert.Equal(competitive, deck.specialCardResources.Any(r => r.cardTemplate.id == CardId.BULLETPROOF_VEST));
        Assert.True(zombies.drawPile.Count >= 120);
        Assert.Empty(w.HostLogs.WarningsAndErrors);
    }
}
