/*
 * Plays trades through the trade screens of two computers, where Ann has Rufus and Mara on the
 * host and Ben has Magnolia on his laptop. A card dropped on another survivor's button opens the
 * trade: between survivors of one device it stays local and has no shared Trade object, while
 * across devices both screens follow one Trade and both sides must agree. The table's helpers end
 * in a Step that settles the network and compares the live devices, so the tests assert only what
 * is special to their case. Most cards are followed by ViewId, because each device has its own
 * game.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.TradeView;
using static Lastlight.Ui.Screens.TradeView.TradeNodes;

namespace Lastlight.Tests.Screens.Trade;

public class TradeScreenTests
{
    /// <summary>
    /// Looks in the left hand, then the right, then the reserve, skipping empty places; it throws
    /// if the survivor holds nothing. The card comes from the host's game, and the table's helpers
    /// find its counterpart on other devices by ViewId.
    /// </summary>
    private static EquipCard FirstHeld(TradeScreenTable t, SurvivorId id) => t.Host.Run(() =>
    {
        var s = t.On(t.Host, id);
        return new[] { s.leftHand, s.rightHand }.Concat(s.reserve).OfType<EquipCard>().First();
    });

    [Fact]
    public void A_trade_between_two_survivors_of_one_device_moves_cards_freely_and_sends_what_is_left_home()
    {
        using var t = new TradeScreenTable();
        var pryBar = FirstHeld(t, SurvivorId.RUFUS);
        var axe = t.Give(t.Host, SurvivorId.RUFUS, CardId.FIRE_AXE);
        // Taken before the trade starts, as the base for the exact count of Mara's cards at the
        // end.
        var maraBefore = t.Held(t.Host, SurvivorId.MARA);

        t.DropOnSurvivor(t.Host, SurvivorId.RUFUS, pryBar, SurvivorId.MARA);
        var screen = t.Screen(t.Host);
        Assert.True(t.Trading(t.Host));
        Assert.False(screen.networkTrade);
        // Both survivors belong to the host, so no Trade is created and there is nobody to agree
        // with; the cards on offer are held by the screen alone.
        Assert.Null(t.TradeOn(t.Host));
        t.Host.Run(() =>
        {
            Assert.False(screen.traderElements.btAgree.Node.ActiveInHierarchy);
            Assert.False(screen.tradeeElements.check.Node.ActiveInHierarchy);
            Assert.Equal([pryBar.ViewId], screen.traderElements.offer.cards.Select(c => c.ViewId));
        });
        // An offered card has left the hand, so until the trade closes it lies only in the offer.
        Assert.DoesNotContain(pryBar.ViewId, t.HeldIds(t.Host, SurvivorId.RUFUS));

        // the axe goes on offer, then straight on to Mara's right hand; the pry bar stays on offer
        t.DragTo(t.Host, axe, TraderSide, Offer);
        // No agreement is needed in a local trade: Mara can take the axe at once.
        t.DragTo(t.Host, axe, TradeeSide, RightHand);
        Assert.Equal(axe.ViewId, t.On(t.Host, SurvivorId.MARA).rightHand?.ViewId);
        t.T.AssertAudit();

        t.Leave(t.Host);
        Assert.False(t.Trading(t.Host));
        // Leaving sends the pry bar, still on offer, back to Rufus, who put it there.
        Assert.Contains(pryBar.ViewId, t.HeldIds(t.Host, SurvivorId.RUFUS));
        Assert.DoesNotContain(axe.ViewId, t.HeldIds(t.Host, SurvivorId.RUFUS));
        // Held returns its ids sorted, so the expected list is sorted again after the axe is
        // appended.
        Assert.Equal(maraBefore.Append(CardId.FIRE_AXE).OrderBy(c => c), t.Held(t.Host, SurvivorId.MARA));
        foreach (var d in t.Live) Assert.Equal(t.HeldIds(t.Host, SurvivorId.MARA), t.HeldIds(d, SurvivorId.MARA));
    }

    [Fact]
    public void Across_two_devices_a_changed_offer_withdraws_both_agreements_and_each_side_takes_what_the_other_gave()
    {
        using var t = new TradeScreenTable();
        var pryBar = FirstHeld(t, SurvivorId.RUFUS);
        var wrench = FirstHeld(t, SurvivorId.MAGNOLIA);
        var axe = t.Give(t.Host, SurvivorId.RUFUS, CardId.FIRE_AXE);

        // The drop both proposes the trade and puts the pry bar on offer; Ben's screen opens
        // without the test answering anything for him.
        t.DropOnSurvivor(t.Host, SurvivorId.RUFUS, pryBar, SurvivorId.MAGNOLIA);
        Assert.True(t.Trading(t.Host) && t.Trading(t.Ben));
        Assert.Null(t.Question(t.Host)); // accepted: the waiting message is gone
        var ann = t.Screen(t.Host);
        var ben = t.Screen(t.Ben);
        Assert.Equal(TradeType.TRADER, ann.tradeType);
        Assert.Equal(TradeType.TRADEE, ben.tradeType);
        // each side touches only its own offer
        t.Ben.Run(() =>
        {
            Assert.False(ben.traderElements.btAgree.Node.ActiveInHierarchy);
            Assert.False(ben.traderElements.offer.Interactable);
            Assert.Equal([pryBar.ViewId], ben.traderElements.offer.cards.Select(c => c.ViewId));
        });

        t.DragTo(t.Ben, wrench, TradeeSide, Offer);
        t.Click(t.Ben, Of(TradeeSide, Agree), "Ben agrees");
        t.Click(t.Host, Of(TraderSide, Agree), "Ann agrees");
        // Both agreements together complete the trade; the checks below then find the two offers
        // swapped.
        Assert.True(ann.tradeComplete && ben.tradeComplete);
        t.T.AssertAudit();
        // Ann's own side now holds Ben's wrench and Ben's side her pry bar, ready for each to take
        // from their own offer.
        Assert.Equal([wrench.ViewId], t.Host.Run(() => ann.traderElements.offer.cards.Select(c => c.ViewId).ToList()));
        Assert.Equal([pryBar.ViewId], t.Ben.Run(() => ben.tradeeElements.offer.cards.Select(c => c.ViewId).ToList()));

        t.DragTo(t.Host, wrench, TraderSide, LeftHand);
        t.DragTo(t.Ben, pryBar, TradeeSide, LeftHand);
        // Both offers have been emptied by now, so DONE closes each screen with no question about
        // leftovers.
        t.Leave(t.Ben);
        t.Leave(t.Host);
        Assert.False(t.Trading(t.Host) || t.Trading(t.Ben));
        Assert.All(t.Live, d => Assert.Null(t.TradeOn(d)));
        // Read crosswise: Rufus on Ben's laptop and Magnolia on the host, so the hands must have
        // reached the other device.
        Assert.Equal(wrench.ViewId, t.On(t.Ben, SurvivorId.RUFUS).leftHand?.ViewId);
        Assert.Equal(pryBar.ViewId, t.On(t.Host, SurvivorId.MAGNOLIA).leftHand?.ViewId);
        // The axe was never offered, so the trade must leave it with Rufus.
        Assert.Contains(axe.ViewId, t.HeldIds(t.Ben, SurvivorId.RUFUS));
    }

    [Fact]
    public void An_offer_changed_after_both_sides_agreed_to_the_old_one_resets_the_agreement_on_every_device()
    {
        using var t = new TradeScreenTable();
        var pryBar = FirstHeld(t, SurvivorId.RUFUS);
        var wrench = FirstHeld(t, SurvivorId.MAGNOLIA);
        var axe = t.Give(t.Host, SurvivorId.RUFUS, CardId.FIRE_AXE);
        t.DropOnSurvivor(t.Host, SurvivorId.RUFUS, pryBar, SurvivorId.MAGNOLIA);
        var ann = t.Screen(t.Host);
        var ben = t.Screen(t.Ben);

        t.DragTo(t.Ben, wrench, TradeeSide, Offer);
        t.Click(t.Ben, Of(TradeeSide, Agree), "Ben agrees");
        // Ben's agreement must be known on both devices before the offer changes, or its
        // withdrawal would prove nothing.
        foreach (var d in t.Live) Assert.True(t.TradeOn(d)!.tradeeAgreed);
        Assert.True(t.Host.Run(() => ann.tradeeElements.check.IsOn));
        // Ann adds the axe: Ben agreed to other offers
        t.DragTo(t.Host, axe, TraderSide, Offer);
        foreach (var d in t.Live)
        {
            var trade = t.TradeOn(d)!;
            Assert.False(trade.tradeeAgreed || trade.traderAgreed);
            // The offer keeps the order in which the cards were put down: first the pry bar, then
            // the axe.
            Assert.Equal([pryBar.ViewId, axe.ViewId], trade.traderOffer.Select(c => c.ViewId));
        }
        Assert.False(t.Ben.Run(() => ben.tradeeElements.check.IsOn));
        // The flag in the Trade is not enough: Ben's check mark and button label must also fall
        // back, so that he can see he has to agree again.
        Assert.Equal(TradeModel.AgreeButton(false), t.Ben.Run(() => ben.tradeeElements.btAgree.Label));
        Assert.Equal(2, t.Ben.Run(() => ben.traderElements.offer.cards.Count));

        // agreeing twice withdraws; then both agree to the new offers
        t.Click(t.Host, Of(TraderSide, Agree), "Ann agrees");
        // The same button toggles: agreed, withdrawn, agreed. The withdrawal is read on Ben's
        // device to show that it travels.
        t.Click(t.Host, Of(TraderSide, Agree), "Ann withdraws");
        Assert.False(t.TradeOn(t.Ben)!.traderAgreed);
        t.Click(t.Host, Of(TraderSide, Agree), "Ann agrees again");
        t.Click(t.Ben, Of(TradeeSide, Agree), "Ben agrees to the axe too");
        Assert.True(ben.tradeComplete);
        Assert.Equal([pryBar.ViewId, axe.ViewId], t.Ben.Run(() => ben.tradeeElements.offer.cards.Select(c => c.ViewId).ToList()));

        // Ben leaves the axe behind: asked, it goes to the trash
        t.DragTo(t.Ben, pryBar, TradeeSide, LeftHand);
        t.Leave(t.Ben);
        Assert.Equal(TradeModel.LeftoverText, t.Question(t.Ben));
        // RIGHT confirms leaving; the axe then goes to the trash on both devices and not back to
        // Rufus, since the exchange was already complete.
        t.Answer(t.Ben, DIALOG_BUTTON_CLICKED.RIGHT);
        Assert.False(t.Trading(t.Ben));
        Assert.All(t.Live, d => Assert.Contains(axe.ViewId, d.Run(() => Game.instance!.equipDeck!.trash.Select(c => c.ViewId).ToList())));
        // Ann empties her offer first, so she leaves without a question, and the Trade ends once
        // both sides are gone.
        t.DragTo(t.Host, wrench, TraderSide, LeftHand);
        t.Leave(t.Host);
        Assert.All(t.Live, d => Assert.Null(t.TradeOn(d)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_side_may_cancel_and_each_gets_its_own_offer_back_and_the_other_is_told(bool traderCancels)
    {
        using var t = new TradeScreenTable();
        var pryBar = FirstHeld(t, SurvivorId.RUFUS);
        var wrench = FirstHeld(t, SurvivorId.MAGNOLIA);
        t.DropOnSurvivor(t.Host, SurvivorId.RUFUS, pryBar, SurvivorId.MAGNOLIA);
        t.DragTo(t.Ben, wrench, TradeeSide, Offer);
        // Ann on the host is the trader and Ben the tradee, so the flag decides who walks out and
        // who is told.
        var (leaver, other) = traderCancels ? (t.Host, t.Ben) : (t.Ben, t.Host);
        // One agreement alone does not complete the trade, so it can still be cancelled, even
        // against a side that has agreed.
        t.Click(other, Of(traderCancels ? TradeeSide : TraderSide, Agree), "the other side agrees");

        t.Leave(leaver);
        Assert.Equal(TradeModel.CancelText, t.Question(leaver));
        // LEFT declines the question and the trade goes on; only RIGHT, after leaving a second
        // time, cancels it.
        t.Answer(leaver, DIALOG_BUTTON_CLICKED.LEFT);
        Assert.True(t.Trading(leaver));
        t.Leave(leaver);
        t.Answer(leaver, DIALOG_BUTTON_CLICKED.RIGHT);
        Assert.False(t.Trading(leaver));
        Assert.Equal(TradeModel.CancelledText, t.Question(other));
        t.Answer(other, DIALOG_BUTTON_CLICKED.CENTER);
        Assert.False(t.Trading(other));
        // Both cards must be back with their first owners on both devices, whichever side
        // cancelled.
        foreach (var d in t.Live)
        {
            Assert.Null(t.TradeOn(d));
            Assert.Contains(pryBar.ViewId, t.HeldIds(d, SurvivorId.RUFUS));
            Assert.Contains(wrench.ViewId, t.HeldIds(d, SurvivorId.MAGNOLIA));
        }
    }

    /// <summary>
    /// Covers a drop before completion with Ben in either role, and one after completion with Ben
    /// as the tradee.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_party_whose_device_drops_mid_trade_loses_no_card_and_the_other_side_is_told(bool droppedIsTrader, bool complete)
    {
        using var t = new TradeScreenTable();
        var wrench = FirstHeld(t, SurvivorId.MAGNOLIA);
        var pryBar = FirstHeld(t, SurvivorId.RUFUS);
        // Ben's laptop is the one that drops: as the trader it starts the trade, as the tradee Ann does
        if (droppedIsTrader) t.DropOnSurvivor(t.Ben, SurvivorId.MAGNOLIA, wrench, SurvivorId.RUFUS);
        else
        {
            t.DropOnSurvivor(t.Host, SurvivorId.RUFUS, pryBar, SurvivorId.MAGNOLIA);
            t.DragTo(t.Ben, wrench, TradeeSide, Offer);
        }
        // The side names follow the role, not the player: when Ben starts the trade, Ann's places
        // are on the tradee side.
        var (annSide, benSide) = droppedIsTrader ? (TradeeSide, TraderSide) : (TraderSide, TradeeSide);
        if (droppedIsTrader) t.DragTo(t.Host, pryBar, annSide, Offer);
        Assert.True(t.Trading(t.Host) && t.Trading(t.Ben));
        if (complete)
        {
            t.Click(t.Ben, Of(benSide, Agree), "Ben agrees");
            t.Click(t.Host, Of(annSide, Agree), "Ann agrees");
            Assert.True(t.Screen(t.Host).tradeComplete);
        }

        // Cuts the connection and waits past the network's timeout, so the host has noticed the
        // loss before the dialogs are read.
        t.Drop(t.Ben);
        // The whole stack is searched because several notices may lie on top of each other, and
        // Question would show only the uppermost.
        var dialogs = t.Host.Run(() => NavController.instance!.viewStack.OfType<DialogBox>().Select(b => b.Text).ToList());
        Assert.Contains($"Device {TradeScene.Ben} disconnected! Its survivors can now be controlled from this device.", dialogs);
        if (!complete)
        {
            // Magnolia gets her wrench back from the host, Rufus his own offer from Ann's screen
            Assert.Contains(TradeModel.CancelledText, dialogs);
            // Both hands are read on the host, the only live device left, which now has to hold
            // Ben's card as well.
            Assert.Contains(wrench.ViewId, t.HeldIds(t.Host, SurvivorId.MAGNOLIA));
            Assert.Contains(pryBar.ViewId, t.HeldIds(t.Host, SurvivorId.RUFUS));
            Assert.Null(t.TradeOn(t.Host));
            while (t.Question(t.Host) is not null) t.Answer(t.Host, DIALOG_BUTTON_CLICKED.CENTER);
            Assert.False(t.Trading(t.Host));
            return;
        }
        // the exchange stands: Magnolia, now played from the host, holds the pry bar; Ann still takes the wrench
        Assert.Contains(pryBar.ViewId, t.HeldIds(t.Host, SurvivorId.MAGNOLIA));
        while (t.Question(t.Host) is not null) t.Answer(t.Host, DIALOG_BUTTON_CLICKED.CENTER);
        // Dismissing the notices must not close Ann's screen, because her wrench still lies there
        // to be taken.
        Assert.True(t.Trading(t.Host));
        t.DragTo(t.Host, wrench, annSide, LeftHand);
        Assert.Equal(wrench.ViewId, t.On(t.Host, SurvivorId.RUFUS).leftHand?.ViewId);
        t.Leave(t.Host);
        // With Ben gone, Ann's leaving is enough to end the Trade.
        Assert.Null(t.TradeOn(t.Host));
    }
}
