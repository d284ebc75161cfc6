using Lastlight.Cards;
using Lastlight.Core;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Trade;

/// <summary>
/// One side agrees while the other changes its offer, neither having heard of the other's call yet.
/// Each device runs its own call first, so the devices see the two calls in different orders; they
/// must still end with one trade, and no card may reach two survivors.
/// </summary>
public class CrossingTradeCallsTests
{
    /// <summary>
    /// A host and two clients: the trader is played on c1, the tradee on c2, each offering one card
    /// it held; the tradee has agreed already.
    /// </summary>
    private sealed class Crossing : IDisposable
    {
        public readonly TradeTable t = new(clients: 2);
        public readonly TradeObject trade;
        public readonly EquipCard traderCard, tradeeCard;
        public Lastlight.Core.Survivor Trader => t.Survivors[1];
        public Lastlight.Core.Survivor Tradee => t.Survivors[2];

        /// <summary>What each device's trade screen has already taken into its survivor's inventory.</summary>
        private readonly HashSet<Lastlight.Tests.Support.TestDevice> _taken = [];

        public Crossing()
        {
            var cards = t.Draw(2);
            var c1 = t.Clients[0];
            var c2 = t.Clients[1];
            traderCard = t.On(c1, cards[0]);
            tradeeCard = t.On(c2, cards[1]);
            c1.Run(() => Assert.True(Trader.AddCardAnyWhere(traderCard)));
            c2.Run(() => Assert.True(Tradee.AddCardAnyWhere(tradeeCard)));
            t.H.Settle();
            trade = c1.Run(() => TradeObject.Create(Trader, t.On(c1, Tradee)));
            t.H.Settle();
            c1.Run(() => { TakeOut(Trader, traderCard); trade.AddTraderOffer(traderCard); });
            c2.Run(() => { TakeOut(Tradee, tradeeCard); t.On(c2, trade).AddTradeeOffer(tradeeCard); });
            t.H.Settle();
            c2.Run(() => t.On(c2, trade).TradeeAgreed = true);
            t.H.Settle();
            // No jitter: calls sent a moment apart reach the host in the order they were sent.
            t.H.Network.Jitter = 0;
        }

        /// <summary>
        /// What the trade screen of a party does when its trade shows as complete: its survivor takes
        /// every card the other side gave that it does not hold yet.
        /// </summary>
        public void ScreenReacts(Lastlight.Tests.Support.TestDevice d)
        {
            if (d == t.Host || _taken.Contains(d)) return;
            var copy = t.On(d, trade);
            if (!d.Run(() => copy.traderAgreed && copy.tradeeAgreed)) return;
            _taken.Add(d);
            bool isTrader = d == t.Clients[0];
            var me = t.On(d, isTrader ? Trader : Tradee);
            var received = (isTrader ? copy.tradeeOffer : copy.traderOffer).ToList();
            d.Run(() => { foreach (var c in received) if (me.HasCard(c) == Lastlight.Core.Survivor.NOWHERE) Assert.True(me.AddCardAnyWhere(c)); });
        }

        public void SettleAndLetScreensReact()
        {
            t.H.Settle();
            foreach (var d in t.All) ScreenReacts(d);
            t.H.Settle();
        }

        /// <summary>Every device holds the same trade, and every card is held by one survivor at most.</summary>
        public void AssertOneOutcome()
        {
            foreach (var d in t.All)
                foreach (var card in new[] { traderCard, tradeeCard })
                {
                    var holders = t.Survivors.Select(s => t.On(d, s)).Where(s => s.HasCard(t.On(d, card)) != Lastlight.Core.Survivor.NOWHERE).ToList();
                    Assert.True(holders.Count <= 1, $"{d}: {card.id} is held by {holders.Count} survivors");
                }
            var flags = t.All.Select(d => d.Run(() => $"{d}: {t.On(d, trade).traderAgreed}/{t.On(d, trade).tradeeAgreed}")).ToList();
            Assert.True(flags.Select(f => f[(f.IndexOf(':') + 1)..]).Distinct().Count() == 1, "agreements differ: " + string.Join(", ", flags));
            t.AssertTradeStateEqual();
        }

        public void Dispose() => t.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAgreementCrossingAnOfferChangeEndsTheSameEverywhere(bool agreementReachesTheHostFirst)
    {
        using var x = new Crossing();
        var (c1, c2) = (x.t.Clients[0], x.t.Clients[1]);
        void TraderAgrees()
        {
            c1.Run(() => x.trade.TraderAgreed = true);
            // The agree button announces the change on the trader's own device at once: its screen reacts now.
            x.ScreenReacts(c1);
        }
        // The tradee thinks better of it: takes the card back into the inventory.
        void TradeeTakesBack() => c2.Run(() =>
        {
            x.t.On(c2, x.trade).RemoveTradeeOffer(x.tradeeCard);
            Assert.True(x.Tradee.AddCardAnyWhere(x.tradeeCard));
        });

        // Both within one one-way trip of each other: neither device has heard of the other's call.
        if (agreementReachesTheHostFirst) { TraderAgrees(); x.t.H.Advance(0.001); TradeeTakesBack(); }
        else { TradeeTakesBack(); x.t.H.Advance(0.001); TraderAgrees(); }
        x.SettleAndLetScreensReact();

        x.AssertOneOutcome();
    }
}
