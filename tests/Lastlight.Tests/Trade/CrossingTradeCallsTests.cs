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
    /// A host and two clients: the trader is played on c1 (or on the host), the tradee on c2, each
    /// offering one card it held; the tradee has agreed already.
    /// </summary>
    private sealed class Crossing : IDisposable
    {
        public readonly TradeTable t = new(clients: 2);
        public readonly TradeObject trade;
        public readonly EquipCard traderCard, tradeeCard, tradeeSpare;
        public readonly Lastlight.Tests.Support.TestDevice traderDevice;
        public Lastlight.Core.Survivor Trader { get; }
        public Lastlight.Core.Survivor Tradee => t.Survivors[2];

        /// <summary>What each device's trade screen has already taken into its survivor's inventory.</summary>
        private readonly HashSet<Lastlight.Tests.Support.TestDevice> _taken = [];

        public Crossing(bool traderOnHost = false)
        {
            var cards = t.Draw(3);
            var c1 = traderDevice = traderOnHost ? t.Host : t.Clients[0];
            Trader = t.Survivors[traderOnHost ? 0 : 1];
            var c2 = t.Clients[1];
            traderCard = t.On(c1, cards[0]);
            tradeeCard = t.On(c2, cards[1]);
            tradeeSpare = t.On(c2, cards[2]);
            c1.Run(() => Assert.True(Trader.AddCardAnyWhere(traderCard)));
            c2.Run(() => { Assert.True(Tradee.AddCardAnyWhere(tradeeCard)); Assert.True(Tradee.AddCardAnyWhere(tradeeSpare)); });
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
            if ((d != traderDevice && d != t.Clients[1]) || _taken.Contains(d)) return;
            var copy = t.On(d, trade);
            if (!d.Run(() => copy.complete)) return;
            _taken.Add(d);
            bool isTrader = d == traderDevice;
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

        /// <summary>
        /// Every device holds the same trade, and every card is held by one survivor at most, and by
        /// one unless it is on offer.
        /// </summary>
        public void AssertOneOutcome()
        {
            foreach (var d in t.All)
                foreach (var card in new[] { traderCard, tradeeCard, tradeeSpare })
                {
                    var here = t.On(d, card);
                    var holders = t.Survivors.Select(s => t.On(d, s)).Where(s => s.HasCard(here) != Lastlight.Core.Survivor.NOWHERE).ToList();
                    Assert.True(holders.Count <= 1, $"{d}: {card.id} is held by {holders.Count} survivors");
                    var copy = t.On(d, trade);
                    Assert.True(holders.Count == 1 || copy.traderOffer.Contains(here) || copy.tradeeOffer.Contains(here), $"{d}: {card.id} is nowhere");
                }
            var flags = t.All.Select(d => d.Run(() => $"{d}: {t.On(d, trade).traderAgreed}/{t.On(d, trade).tradeeAgreed}")).ToList();
            Assert.True(flags.Select(f => f[(f.IndexOf(':') + 1)..]).Distinct().Count() == 1, "agreements differ: " + string.Join(", ", flags));
            t.AssertTradeStateEqual();
        }

        public void Dispose() => t.Dispose();
    }

    [Theory]
    [InlineData(true, "takes back", false)]
    [InlineData(false, "takes back", false)]
    [InlineData(true, "adds a card", false)]
    [InlineData(false, "adds a card", false)]
    [InlineData(true, "cancels", false)]
    [InlineData(false, "cancels", false)]
    // The host's own agreement is in the host's order the moment it is given.
    [InlineData(true, "takes back", true)]
    [InlineData(false, "adds a card", true)]
    public void AnAgreementCrossingAnOfferChangeEndsTheSameEverywhere(bool agreementReachesTheHostFirst, string tradeeChange, bool traderOnHost)
    {
        using var x = new Crossing(traderOnHost);
        var (c1, c2) = (x.traderDevice, x.t.Clients[1]);
        void TraderAgrees()
        {
            c1.Run(() => x.trade.TraderAgreed = true);
            // The agree button announces the change on the trader's own device at once: its screen reacts now.
            x.ScreenReacts(c1);
        }
        // The tradee thinks better of it: takes the card back into the inventory, or adds another.
        void TradeeTakesBack() => c2.Run(() =>
        {
            if (tradeeChange == "takes back")
            {
                x.t.On(c2, x.trade).RemoveTradeeOffer(x.tradeeCard);
                Assert.True(x.Tradee.AddCardAnyWhere(x.tradeeCard));
            }
            else if (tradeeChange == "cancels")
            {
                // As the trade screen cancels: its agreement first, then its offered cards back to its
                // survivor straight from the pile, and the other side told.
                x.t.On(c2, x.trade).TradeeAgreed = false;
                x.Tradee.AddCards([x.tradeeCard]);
                NotificationCenter.NetAnnounce(Notification.TRADE_CANCELLED, x.t.On(c2, x.trade), Lastlight.Platform.Replication.Delivery.ALL);
            }
            else
            {
                TakeOut(x.Tradee, x.tradeeSpare);
                x.t.On(c2, x.trade).AddTradeeOffer(x.tradeeSpare);
            }
        });

        // Both within one one-way trip of each other: neither device has heard of the other's call.
        if (agreementReachesTheHostFirst) { TraderAgrees(); x.t.H.Advance(0.001); TradeeTakesBack(); }
        else { TradeeTakesBack(); x.t.H.Advance(0.001); TraderAgrees(); }
        x.SettleAndLetScreensReact();

        x.AssertOneOutcome();
    }

    [Fact]
    public void AnAgreementStillOnItsWayWhenTheOtherSideDropsCompletesNothing()
    {
        using var x = new Crossing();
        var (c1, c2) = (x.t.Clients[0], x.t.Clients[1]);
        var host = x.t.Host;
        x.t.H.Kill(c2);
        // The host has just handed the tradee's card back; the trader's device has not heard yet.
        x.t.H.SettleUntil(() => host.Run(() => Game.instance!.devices.Count) == 2);
        c1.Run(() => x.trade.TraderAgreed = true);
        x.ScreenReacts(c1);
        x.t.H.Settle();

        foreach (var d in new[] { host, c1 })
        {
            var copy = x.t.On(d, x.trade);
            Assert.False(copy.complete, $"{d}: the trade completed after the tradee dropped");
            Assert.Empty(copy.tradeeOffer);
            Assert.Equal(new[] { x.traderCard.ViewId }, copy.traderOffer.Select(c => c.ViewId));
            // The tradee's card is back with the tradee (played from the host now, under a new view id).
            var card = x.t.On(d, x.tradeeCard);
            var holders = d.Run(() => Game.instance!.survivors.Where(s => s.HasCard(card) != Lastlight.Core.Survivor.NOWHERE).ToList());
            Assert.Equal(Lastlight.Core.SurvivorId.NONE, Assert.Single(holders).id);
            Assert.NotSame(x.t.On(d, x.Trader), holders[0]);
            Assert.NotSame(x.t.On(d, x.t.Survivors[0]), holders[0]);
        }
        Assert.Equal(TradeTable.StateOf(host), TradeTable.StateOf(c1));
    }
}
