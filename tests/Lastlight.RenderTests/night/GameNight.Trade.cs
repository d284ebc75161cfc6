using Lastlight.RenderTests.Harness;

namespace Lastlight.RenderTests.Night;

public sealed partial class GameNight
{
    public const string TradeScreen = "Trade", SurvivorButton = "SurvivorButton_";

    /// <summary>
    /// A trade across two computers: the acting survivor's card is dragged from its left hand onto the other
    /// survivor's button in the sidebar, which opens the trade on both; the other side drags a card from its left
    /// hand into its offer; both AGREE; each then drags what it receives into its left hand and leaves with DONE.
    /// </summary>
    public AppReportView Trade(string step, AppWindow tradeeWindow, string tradee, string give, string take)
    {
        var before = Settled.Digest;
        var trader = Acting();
        Assert.NotSame(trader, tradeeWindow);
        string Give = CardPrefix + give, Take = CardPrefix + take;
        DragUntil(trader, r => Inside(r, LeftHand, Give).FirstOrDefault(), SurvivorButton + tradee, r => r.Screen == TradeScreen, "the trade opened");
        tradeeWindow.WaitFor(r => r.Screen == TradeScreen && Inside(r, "TraderOffer", Give).Any(), $"the trade offered to {tradee}");

        DragUntil(tradeeWindow, r => Inside(r, "TradeeLeftHand", Take).FirstOrDefault(), "TradeeOffer", r => Inside(r, "TradeeOffer", Take).Any(), "the answer offered");
        trader.WaitFor(r => Inside(r, "TradeeOffer", Take).Any(), "the answer seen by the trader");
        trader.Click("TraderBtAgree");
        // the agreement shows on the trader's button (it now withdraws it); the other computer holds it once their games agree
        trader.WaitFor(r => Inside(r, "TraderBtAgree", "Label").Any(l => l.Text == "CANCEL"), "the trader's agreement");
        tradeeWindow.WaitFor(r => r.Digest == trader.Report.Digest, "the trader's agreement heard");
        tradeeWindow.Click("TradeeBtAgree");

        // once both agree, each side's offer holds what it receives
        foreach (var (w, side, card) in new[] { (trader, "Trader", Take), (tradeeWindow, "Tradee", Give) })
        {
            w.WaitFor(r => Inside(r, side + "Offer", card).Any() && r.Node(side + "BtAgree") == null, $"{card} to take on the {side.ToLowerInvariant()}'s side");
            DragUntil(w, r => Inside(r, side + "Offer", card).FirstOrDefault(), side + "LeftHand", r => Inside(r, side + "LeftHand", card).Any(), $"{card} taken");
            w.Click(Back);
        }
        var done = Check(step, changedFrom: before);
        Assert.Contains(Inside(trader.Report, LeftHand, Take), _ => true);
        return done;
    }
}
