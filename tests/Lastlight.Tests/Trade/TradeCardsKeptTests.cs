/*
 * Plays trades across simulated devices and checks where the cards end up when the trade is cut
 * short. One test drops the tradee's device after both sides agreed but before every received card
 * was taken; the other saves with cards on offer and loads the save in a second world. Changes
 * made on one device are settled before another device relies on them. The save test compares text
 * snapshots from Places, which count an offered card with the survivor who offered it.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.Handover;
using Lastlight.Tests.SavedGames;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Trade;

/// <summary>No card is duplicated or lost when a trade ends early or the game is saved while one is open.</summary>
public class TradeCardsKeptTests
{
    [Fact]
    public void ADropAfterACompletedTradeGivesBackOnlyTheCardsNotTakenYet()
    {
        // The onlooker plays neither side, so after the drop a client remains whose copy can be
        // compared with the host's.
        using var t = new HandoverTable();
        var c = t.Join("c1");
        var onlooker = t.Join("onlooker");
        var ann = t.AddPlayer(t.Host, "Ann");
        var cid = t.AddPlayer(c, "Cid");
        t.StartGame();
        var trader = ann.survivors[0];
        // Cid's survivor was added on the client, so the host's copy is looked up before the trade
        // is created there.
        var tradee = t.On(t.Host, cid.survivors[0]);
        var cards = t.Host.Run(() => Enumerable.Range(0, 3).Select(_ => Game.instance!.equipDeck!.Draw(PileType.DRAW_PILE)!).ToArray());
        var trade = t.Host.Run(() => TradeObject.Create(trader, tradee));
        t.H.Settle();
        var tradeeSide = t.On(c, trade);
        t.Host.Run(() => { trade.AddTraderOffer(cards[0]); trade.AddTraderOffer(cards[2]); });
        c.Run(() => tradeeSide.AddTradeeOffer(t.On(c, cards[1])));
        t.H.Settle();
        t.Host.Run(() => trade.TraderAgreed = true);
        c.Run(() => tradeeSide.TradeeAgreed = true);
        t.H.Settle();
        // Without this check the drop could hit a trade that is still open, which is a different
        // case.
        Assert.True(trade.complete);

        // Each side takes one received card into its inventory; the tradee's second one is still on offer.
        t.Host.Run(() => trader.LeftHand = cards[1]);
        c.Run(() => t.On(c, tradee).RightHand = t.On(c, cards[0]));
        t.H.Settle();
        t.H.Drop(c);
        t.H.Settle();

        // The tradee gave cards[1] and was due cards[0] and cards[2]. It had put cards[0] in its
        // right hand, so the drop must place cards[2] in the left and leave the reserve empty,
        // while cards[1] stays with the trader.
        foreach (var d in new[] { t.Host, onlooker })
        {
            var g = t.GameOn(d);
            Assert.Empty(GameFacts.CardsInTwoPlaces(g));
            var s = t.On(d, tradee);
            Assert.Equal(cards[0].ViewId, s.rightHand?.ViewId);
            Assert.Equal(cards[2].ViewId, s.leftHand?.ViewId);
            Assert.DoesNotContain(s.reserve, r => r != null);
            Assert.Equal(cards[1].ViewId, t.On(d, trader).leftHand?.ViewId);
        }
        t.AssertSameEverywhere();
    }

    [Fact]
    public void AGameSavedDuringATradeResumesWithEveryOfferedCardBackWithItsOwner()
    {
        using var first = new PersistenceWorld();
        SmallGame.Start(first);
        var g = first.GameOn(first.Host);
        var nessa = FullGame.Find(g, SurvivorId.NESSA);
        var teodor = FullGame.Find(g, SurvivorId.TEODOR);
        var pistols = first.Host.Run(() => new[] { g.equipDeck!.Draw(CardId.SERVICE_PISTOL)!, g.equipDeck!.Draw(CardId.SERVICE_PISTOL)! });
        // Both pistols have the same card id, one to offer and one to keep, so a loss shows as a
        // count of one and a duplicate as three.
        first.Host.Run(() => { nessa.SetReserveCard(pistols[0], 0); nessa.SetReserveCard(pistols[1], 1); });
        first.H.Settle();
        string before = first.Host.Run(() => Places(Game.instance!, TradeObject.current));

        var trade = first.Host.Run(() => TradeObject.Create(nessa, teodor));
        first.H.Settle();
        var offered = first.Host.Run(() =>
        {
            var card = nessa.reserve[1]!;
            // The slot is emptied before the card is offered; otherwise Places would list it
            // twice, once as held and once as offered.
            nessa.SetReserveCard(null, 1);
            trade.AddTraderOffer(card);
            return card;
        });
        first.Host.Run(() =>
        {
            var card = teodor.leftHand!;
            teodor.LeftHand = null;
            trade.AddTradeeOffer(card);
        });
        first.H.Settle();
        Assert.Equal(before, first.Host.Run(() => Places(Game.instance!, TradeObject.current)));

        first.Host.Run(() => Game.instance!.Save());

        // The running trade is left as it was.
        Assert.Equal(new[] { offered.ViewId }, trade.traderOffer.Select(c => c.ViewId));
        Assert.Single(trade.tradeeOffer);
        // Saving must not put the offered card back into the live survivor's inventory.
        Assert.Equal(Survivor.NOWHERE, first.Host.Run(() => nessa.HasCard(offered)));

        using var second = new PersistenceWorld(first.Folder);
        var after = second.Host.Run(() =>
        {
            Game.instance!.LoadGame();
            // With no trade passed, an offered card counts only if loading put it in a survivor's
            // own places.
            return Places(Game.instance!, null);
        });
        Assert.Equal(before, after);
        Assert.Empty(second.Host.Run(() => GameFacts.CardsInTwoPlaces(Game.instance!)));
        var resumed = second.GameOn(second.Host);
        var resumedNessa = FullGame.Find(resumed, SurvivorId.NESSA);
        Assert.Equal(2, new[] { resumedNessa.leftHand, resumedNessa.rightHand }.Concat(resumedNessa.reserve).Count(c => c?.id == CardId.SERVICE_PISTOL));
        second.H.AssertNoErrors();
    }

    /// <summary>
    /// Where each card of the deck lies, by design: each survivor's places (an offered card counted
    /// with its survivor, as if the trade were cancelled) and the piles, the starting pile unordered.
    /// </summary>
    private static string Places(Game g, TradeObject? trade)
    {
        var lines = new List<string>();
        foreach (var s in g.survivors)
        {
            var held = new[] { s.leftHand, s.rightHand }.Concat(s.reserve).Where(c => c != null).Select(c => c!.id.ToString()).ToList();
            if (trade != null && ReferenceEquals(trade.trader, s)) held.AddRange(trade.traderOffer.Select(c => c.id.ToString()));
            if (trade != null && ReferenceEquals(trade.tradee, s)) held.AddRange(trade.tradeeOffer.Select(c => c.id.ToString()));
            // Sorting drops the slot, so a card may return to another place of the same survivor
            // and still match.
            lines.Add($"{s.id}: {string.Join(",", held.Order(StringComparer.Ordinal))}");
        }
        var deck = g.equipDeck!;
        // The draw and trash piles keep their order, so a save that reordered either would fail
        // the comparison.
        lines.Add("draw: " + string.Join(",", deck.drawPile.Select(c => c.id)));
        lines.Add("trash: " + string.Join(",", deck.trash.Select(c => c.id)));
        lines.Add("starting: " + string.Join(",", deck.startingCards.Select(c => c.id.ToString()).Order(StringComparer.Ordinal)));
        lines.Add("all: " + string.Join(",", deck.cards.Select(c => c.id.ToString()).Order(StringComparer.Ordinal)));
        return string.Join("\n", lines);
    }
}
