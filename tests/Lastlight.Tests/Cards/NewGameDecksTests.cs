/*
 * Starts a game under all four combinations of the two deck switches. The equipment switch decides
 * whether survivors are dealt a left-hand card, while the zombie switch decides whether that deck
 * exists.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Tests.Cards;

public class NewGameDecksTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void StartingANewGameBuildsTheDecksAndDealsAsConfigured(bool useEquipDeck, bool useZombieDeck)
    {
        using var w = new CardsWorld();
        w.Host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
        var p = w.AddPlayer(0);
        var survivors = new[] { w.AddSurvivor(p), w.AddSurvivor(p) };
        w.Game.UseEquipDeck = useEquipDeck;
        w.Game.UseZombieDeck = useZombieDeck;
        // The zombie deck is built from the boxes named here, so the three cards expected in its
        // draw pile are those of EXPANSION_1.
        w.Game.zombieDecks.Add(ExpansionId.EXPANSION_1);

        w.Game.StartGame(false);

        Assert.True(w.Game.started);
        Assert.NotNull(w.Game.equipDeck); // built whether or not the app keeps the equipment
        Assert.All(survivors, s => Assert.Equal(useEquipDeck, s.leftHand != null));
        Assert.Equal(useZombieDeck, w.Game.zombieDeck != null);
        if (useZombieDeck) Assert.Equal(3, w.Game.zombieDeck!.drawPile.Count);
    }
}
