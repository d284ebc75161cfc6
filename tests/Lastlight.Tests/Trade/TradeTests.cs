/*
 * Checks that a trade between two survivors stays identical on the host and the clients while
 * offers and agreements change. Started builds a table of devices and has the host create the
 * trade, with Survivors[0] as trader and Survivors[1] as tradee. The host then acts for the trader
 * and the first client for the tradee, each changing its own copy inside Run. Changes are carried
 * to the other devices by t.H.Settle(), so it comes before the checks across devices. A third
 * device, where there is one, plays the outsider or simply holds another copy.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Microsoft.Extensions.Logging;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Trade;

public class TradeTests
{
    /// <summary>
    /// Settles before returning, so the caller starts with the trade already present on the
    /// clients. The returned trade is the host's object; a client has to act on its own copy, found
    /// with t.On(device, trade). The caller must dispose the table.
    /// </summary>
    private static (TradeTable t, TradeObject trade) Started(int clients = 1)
    {
        var t = new TradeTable(clients);
        var trade = t.Host.Run(() => TradeObject.Create(t.Survivors[0], t.Survivors[1]));
        t.H.Settle();
        return (t, trade);
    }

    [Fact]
    public void ATradeExistsOnEveryDeviceUnderTheGame()
    {
        var (t, trade) = Started(clients: 2);
        // A deconstructed tuple cannot carry a using, so this second variable disposes the table
        // when the test ends.
        using var _ = t;
        foreach (var d in t.All)
        {
            var copy = t.CurrentOn(d);
            Assert.NotNull(copy);
            // Devices hold separate objects, so the trade is matched across them by ViewId, while
            // parent, trader and tradee must be the very objects living on that same device.
            Assert.Equal(trade.ViewId, copy!.ViewId);
            Assert.Same(d.Run(() => Game.instance), copy.Parent);
            Assert.Same(t.On(d, t.Survivors[0]), copy.trader);
            Assert.Same(t.On(d, t.Survivors[1]), copy.tradee);
            Assert.Empty(copy.traderOffer);
            Assert.False(copy.traderAgreed || copy.tradeeAgreed);
        }
        t.AssertTradeStateEqual();

        // Destroying the host's trade has to clear the current trade on both clients too.
        t.Host.Run(() => t.Host.Network.Destroy(trade));
        t.H.Settle();
        Assert.All(t.All, d => Assert.Null(t.CurrentOn(d)));
    }

    /// <summary>
    /// Adding and removing a card both count as a change. The tradee agrees to one state of the
    /// offers, so that agreement must not carry over to another.
    /// </summary>
    [Fact]
    public void AnyOfferChangeWithdrawsBothAgreementsEverywhere()
    {
        var (t, trade) = Started();
        using var _ = t;
        var cards = t.Draw(3);
        var tradeeSide = t.On(t.Clients[0], trade);

        t.Host.Run(() => trade.AddTraderOffer(cards[0]));
        t.Clients[0].Run(() => tradeeSide.AddTradeeOffer(t.On(t.Clients[0], cards[1])));
        t.H.Settle();
        t.Clients[0].Run(() => tradeeSide.TradeeAgreed = true);
        t.H.Settle();
        // Shows that the agreement really arrived; without this the False check on tradeeAgreed
        // below could pass on a trade the tradee had never agreed to.
        Assert.All(t.All, d => Assert.True(t.CurrentOn(d)!.tradeeAgreed));

        t.Host.Run(() => trade.AddTraderOffer(cards[2]));
        t.H.Settle();
        foreach (var d in t.All)
        {
            var copy = t.CurrentOn(d)!;
            Assert.False(copy.traderAgreed);
            Assert.False(copy.tradeeAgreed);
            // Order is compared too: cards[2] was added last and comes after cards[0].
            Assert.Equal(new[] { cards[0].ViewId, cards[2].ViewId }, copy.traderOffer.Select(c => c.ViewId));
            Assert.Equal(new[] { cards[1].ViewId }, copy.tradeeOffer.Select(c => c.ViewId));
        }

        t.Clients[0].Run(() => tradeeSide.TradeeAgreed = true);
        // No Settle separates this from the agreement above, so the two changes follow each other
        // directly and the withdrawal must still win.
        t.Clients[0].Run(() => tradeeSide.RemoveTradeeOffer(t.On(t.Clients[0], cards[1])));
        t.H.Settle();
        Assert.All(t.All, d => Assert.False(t.CurrentOn(d)!.tradeeAgreed));
        Assert.All(t.All, d => Assert.Empty(t.CurrentOn(d)!.tradeeOffer));
        t.AssertTradeStateEqual();
    }

    /// <summary>
    /// One agreement leaves the trade open and the second completes it. The test sends no
    /// completion itself; it follows from both sides agreeing to the offers as they stand.
    /// </summary>
    [Fact]
    public void AgreeingToTheSameOffersCompletesTheTradeAndSettlesIt()
    {
        var (t, trade) = Started(clients: 2);
        using var _ = t;
        var cards = t.Draw(2);
        var tradeeSide = t.On(t.Clients[0], trade);
        t.Host.Run(() => trade.AddTraderOffer(cards[0]));
        t.Clients[0].Run(() => tradeeSide.AddTradeeOffer(t.On(t.Clients[0], cards[1])));
        t.H.Settle();
        t.Host.Run(() => trade.TraderAgreed = true);
        t.H.Settle();
        Assert.All(t.All, d => Assert.False(t.CurrentOn(d)!.complete));

        t.Clients[0].Run(() => tradeeSide.TradeeAgreed = true);
        t.H.Settle();
        Assert.All(t.All, d => Assert.True(t.CurrentOn(d)!.complete, $"{d}: the trade is not complete"));

        // Once complete, neither the offers nor the agreements move, on any device.
        t.Clients[0].Run(() => { tradeeSide.RemoveTradeeOffer(t.On(t.Clients[0], cards[1])); tradeeSide.TradeeAgreed = false; });
        t.Host.Run(() => trade.AddTraderOffer(t.Draw(1)[0]));
        t.H.Settle();
        foreach (var d in t.All)
        {
            var copy = t.CurrentOn(d)!;
            Assert.True(copy.complete && copy.traderAgreed && copy.tradeeAgreed);
            Assert.Equal(new[] { cards[0].ViewId }, copy.traderOffer.Select(c => c.ViewId));
            Assert.Equal(new[] { cards[1].ViewId }, copy.tradeeOffer.Select(c => c.ViewId));
        }
        t.AssertTradeStateEqual();
        // A device that joins after completion must receive the finished state as well.
        Assert.Equal(TradeTable.StateOf(t.Host), TradeTable.StateOf(t.Join()));
    }

    [Fact]
    public void ADeviceJoiningDuringATradeHoldsTheSameTrade()
    {
        var (t, trade) = Started();
        using var _ = t;
        var cards = t.Draw(2);
        var tradeeSide = t.On(t.Clients[0], trade);
        t.Host.Run(() => trade.AddTraderOffer(cards[0]));
        t.Clients[0].Run(() => tradeeSide.AddTradeeOffer(t.On(t.Clients[0], cards[1])));
        t.H.Settle();
        t.Clients[0].Run(() => tradeeSide.TradeeAgreed = true);
        t.H.Settle();

        // By now both offers hold a card and the tradee has agreed, so the new device has to be
        // given state that was set before it existed.
        var late = t.Join();

        var copy = t.CurrentOn(late)!;
        Assert.Same(t.On(late, t.Survivors[0]), copy.trader);
        Assert.Same(t.On(late, t.Survivors[1]), copy.tradee);
        Assert.True(copy.tradeeAgreed);
        Assert.Equal(TradeTable.StateOf(t.Host), TradeTable.StateOf(late));
        // The offers keep changing for everyone, the late device included.
        t.Host.Run(() => trade.RemoveTraderOffer(cards[0]));
        t.H.Settle();
        Assert.Empty(t.CurrentOn(late)!.traderOffer);
        // Removing the trader's card also cancels the tradee's agreement that the late device had
        // received on joining.
        Assert.False(t.CurrentOn(late)!.tradeeAgreed);
        Assert.Equal(TradeTable.StateOf(t.Host), TradeTable.StateOf(late));
    }

    [Fact]
    public void ACardIsOnOfferOnceAtMost()
    {
        var (t, trade) = Started();
        using var _ = t;
        var card = t.Draw(1)[0];
        // Both additions happen in one Run, before anything settles, so the repeat has to be
        // dropped at once on the host's own copy or on the way to the others.
        t.Host.Run(() => { trade.AddTraderOffer(card); trade.AddTraderOffer(card); });
        t.H.Settle();
        Assert.All(t.All, d => Assert.Single(t.CurrentOn(d)!.traderOffer));
        t.AssertTradeStateEqual();
    }

    /// <summary>
    /// The flags follow from what was agreed before and what the attempt may do. In the first row
    /// the addition is refused outright and the trader's agreement survives: true, false. In the
    /// second the tradee may withdraw the trader's agreement but may not give it again: false,
    /// false.
    /// </summary>
    public static TheoryData<string, int, bool, bool> Refused => new()
    {
        // what the misbehaving device tries, which device (index into the table's devices),
        // the agreements afterwards (the side that is not the one trying had agreed before)
        { "tradee adds to the trader's offer", 1, true, false },
        { "tradee withdraws then gives the trader's agreement", 1, false, false },
        { "trader withdraws then gives the tradee's agreement", 0, false, false },
        { "tradee changes the trader", 1, true, false },
        { "outsider withdraws an agreement", 2, false, true },
        { "outsider adds to the tradee's offer", 2, false, true },
        { "tradee completes the trade itself", 1, true, false },
    };

    /// <summary>
    /// Runs one attempt on the device picked by who: 0 is the host as trader, 1 the tradee's
    /// client, 2 the outsider. Whatever was tried, the trade must still be open, with empty offers
    /// and its first trader.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void ADeviceCanOnlyActForItsOwnSide(string attempt, int who, bool traderAgreed, bool tradeeAgreed)
    {
        var (t, trade) = Started(clients: 2);
        using var _ = t;
        var card = t.Draw(1)[0];
        var tradeeSide = t.On(t.Clients[0], trade);
        // Both agreements would complete the trade; the other party's one is enough to withdraw.
        if (who == 0 || who == 2) t.Clients[0].Run(() => tradeeSide.TradeeAgreed = true);
        else t.Host.Run(() => trade.TraderAgreed = true);
        t.H.Settle();

        var d = t.All[who];
        var mine = t.On(d, trade);
        var myCard = t.On(d, card);
        d.Run(() =>
        {
            switch (attempt)
            {
                case "tradee adds to the trader's offer": mine.AddTraderOffer(myCard); break;
                // Withdrawing is either party's right; agreeing for the other side is not.
                case "tradee withdraws then gives the trader's agreement": mine.TraderAgreed = false; mine.TraderAgreed = true; break;
                case "trader withdraws then gives the tradee's agreement": mine.TradeeAgreed = false; mine.TradeeAgreed = true; break;
                case "tradee changes the trader": mine.Trader = t.On(d, t.Survivors[2]); break;
                case "outsider withdraws an agreement": mine.TradeeAgreed = false; break;
                case "outsider adds to the tradee's offer": mine.AddTradeeOffer(myCard); break;
                // Sends the completion message directly instead of agreeing. The revision comes
                // from the device's own settled copy, so the refusal does not hang on an outdated
                // number.
                case "tradee completes the trade itself": mine.Send("NetCompleteTrade", Lastlight.Platform.Replication.Delivery.ALL, mine.offerRevision, Array.Empty<byte>(), Array.Empty<byte>()); break;
            }
        });
        t.H.Settle();

        foreach (var x in t.All)
        {
            var copy = t.CurrentOn(x)!;
            Assert.Equal((traderAgreed, tradeeAgreed), (copy.traderAgreed, copy.tradeeAgreed));
            Assert.False(copy.complete);
            Assert.Empty(copy.traderOffer);
            Assert.Empty(copy.tradeeOffer);
            Assert.Same(t.On(x, t.Survivors[0]), copy.trader);
        }
        t.AssertTradeStateEqual();
        // The right end state is not enough: the host must also have logged a warning, which shows
        // that the attempt was noticed and turned down.
        Assert.Contains(t.Host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Refused", StringComparison.Ordinal) && l.Message.Contains("on the trade"));
    }

    /// <summary>
    /// Without agreement each side gets its own card back; with both agreements the cards change
    /// hands, so the trader ends with cards[1] and the tradee with cards[0].
    /// </summary>
    [Theory]
    // both agreed, trader gets, tradee gets
    [InlineData(false, "trader's own", "tradee's own")]
    [InlineData(true, "tradee's offer", "trader's offer")]
    public void ReturningCardsGivesEachSideWhatIsDue(bool bothAgreed, string traderGets, string tradeeGets)
    {
        var (t, trade) = Started();
        using var _ = t;
        var cards = t.Draw(2);
        var tradeeSide = t.On(t.Clients[0], trade);
        t.Host.Run(() => trade.AddTraderOffer(cards[0]));
        t.Clients[0].Run(() => tradeeSide.AddTradeeOffer(t.On(t.Clients[0], cards[1])));
        t.H.Settle();
        if (bothAgreed)
        {
            t.Host.Run(() => trade.TraderAgreed = true);
            t.Clients[0].Run(() => tradeeSide.TradeeAgreed = true);
            t.H.Settle();
        }

        t.Host.Run(() => { trade.ReturnCardToTrader(); trade.ReturnCardToTradee(); });
        t.H.Settle();

        // Turns the row's texts into cards: cards[0] was offered by the trader, cards[1] by the
        // tradee.
        var traderCard = traderGets == "trader's own" ? cards[0] : cards[1];
        var tradeeCard = tradeeGets == "tradee's own" ? cards[1] : cards[0];
        foreach (var d in t.All)
        {
            Assert.Equal(traderCard.ViewId, t.On(d, t.Survivors[0]).leftHand?.ViewId);
            Assert.Equal(tradeeCard.ViewId, t.On(d, t.Survivors[1]).leftHand?.ViewId);
        }
        Assert.Empty(trade.traderOffer);
        Assert.Empty(trade.tradeeOffer);
    }

    [Fact]
    public void AReturnedCardThatFitsNowhereGoesToTheTrash()
    {
        var (t, trade) = Started();
        using var _ = t;
        var trader = t.Survivors[0];
        // Two cards plus one per reserve slot fill the trader up. With a reserve of 3, for
        // example, 5 cards are carried, 6 are drawn and cards[5] is the one put on offer.
        int carried = 2 + trader.reserve.Length;
        var cards = t.Draw(carried + 1);
        t.Host.Run(() =>
        {
            trader.AddCards(cards.Take(carried));
            trade.AddTraderOffer(cards[^1]);
        });
        t.H.Settle();
        // A free slot would take the returned card and keep it out of the trash, so the full
        // reserve is checked first.
        Assert.All(trader.reserve, c => Assert.NotNull(c));

        t.Host.Run(trade.ReturnCardToTrader);
        t.H.Settle();

        Assert.All(t.All, d => Assert.Contains(d.Run(() => Game.instance!.equipDeck!.trash), c => c.ViewId == cards[^1].ViewId));
        Assert.Empty(trade.traderOffer);
    }
}
