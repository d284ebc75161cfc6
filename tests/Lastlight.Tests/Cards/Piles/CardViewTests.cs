/*
 * Drives card views with simulated clicks and drags and checks what reaches the piles, dialogs and
 * sounds. The helper builds a card whose use is answered by a dialog, so an empty dialog list
 * shows that the card was not used. Taps and glides depend on time, so the tests advance the
 * table's clock between a gesture and its result. A frame is run after the piles are filled and
 * before the first gesture.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Tests.Cards.Piles;

/// <summary>Taps, zoom and drag and drop on card views, through the real input path.</summary>
public class CardViewTests
{
    private const string TooEarly = "You cannot use this item until you are in the yellow danger level!";

    /// <summary>A survivor's hand holding a card that needs the yellow level (the survivor is blue): using it asks a question.</summary>
    private static (PileTable t, CardPile hand, EquipCard card) HandWithEarlyCard()
    {
        var t = new PileTable();
        var ann = new Survivor();
        var hand = t.Pile("Hand", 100, 100, 250, 350, owner: ann);
        var card = PileTable.Card("Flare", ann);
        // The survivor is still below yellow, so an attempt to use the card shows up as the
        // TooEarly dialog.
        card.minDangerLevel = DangerLevelColor.YELLOW;
        hand.AddCard(card, false);
        t.Driver.Frame();
        return (t, hand, card);
    }

    [Fact]
    public void A_tap_uses_the_card_only_after_the_tap_delay()
    {
        var (t, _, card) = HandWithEarlyCard();
        using var _t = t;

        t.Driver.Click("CardView_Flare");
        // At 0.2 seconds the tap is still pending, because a second click could yet turn it into a
        // zoom; by 0.3 it has been carried out.
        t.Advance(0.2);
        Assert.Empty(t.Dialogs);
        t.Advance(0.1);
        Assert.Equal([TooEarly], t.Dialogs);
        Assert.False(CardView.HasZoomedCard);
    }

    public static TheoryData<string> Zooms => new() { "double click", "right click" };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void A_double_click_or_a_right_click_zooms_the_card_instead_of_using_it(string gesture)
    {
        var (t, _, card) = HandWithEarlyCard();
        using var _t = t;
        var view = PileTable.View(card);

        // The gap of 0.1 seconds is shorter than the tap delay, so the second click arrives before
        // the first one has used the card.
        if (gesture == "double click") t.Driver.DoubleClick("CardView_Flare", gap: 0.1);
        else
        {
            t.Driver.PointerId = Lastlight.Platform.Ui.InputQueue.MouseButtonId(PointerButton.Right);
            t.Driver.Click("CardView_Flare");
            // The pointer is set back to the mouse so that the later click on the copy is an
            // ordinary tap, not another right click.
            t.Driver.PointerId = Lastlight.Platform.Ui.InputQueue.MousePointerId;
        }
        // Waiting longer than the tap delay makes the empty dialog list meaningful: a tap still
        // pending would have fired by now.
        t.Advance(0.5);

        Assert.Empty(t.Dialogs);
        Assert.True(view.IsZoomed);
        var copy = t.Ui.FindNode("CardView_Flare_Zoom")!;
        // The enlarged card is a separate node on the zoom canvas; closing the zoom must remove
        // both it and the blocker.
        Assert.Same(t.Zoom, copy.Canvas);
        Assert.Equal(CardView.ZoomScale, copy.LocalScale.X);

        // any tap now only zooms out: on the blocker, or on the enlarged card itself
        t.Driver.Click(copy);
        t.Advance(0.5);
        Assert.False(CardView.HasZoomedCard);
        Assert.Null(t.Ui.FindNode("CardView_Flare_Zoom"));
        Assert.Null(t.Ui.FindNode(CardView.BlockerName));
        Assert.Empty(t.Dialogs);
    }

    [Fact]
    public void A_tap_on_another_card_while_one_is_zoomed_only_zooms_out()
    {
        var (t, hand, card) = HandWithEarlyCard();
        using var _t = t;
        PileTable.View(card).Zoom(true, true);

        // the blocker covers the hand: the tap lands on it
        t.Driver.ClickAt(t.Driver.CenterOf(PileTable.View(card).Node));
        // The wait outlasts the tap delay, so a tap that had slipped through to the card would
        // have opened the dialog.
        t.Advance(0.5);

        Assert.False(CardView.HasZoomedCard);
        Assert.Empty(t.Dialogs);
    }

    [Fact]
    public void A_dragged_card_lands_in_the_pile_it_is_dropped_on_and_glides_into_place()
    {
        using var t = new PileTable();
        var ann = new Survivor();
        var hand = t.Pile("Hand", 100, 100, 250, 350, owner: ann);
        var reserve = t.Pile("Reserve", 500, 100, 800, 350, maxCards: 3, owner: ann);
        var axe = PileTable.Card("Axe", ann);
        hand.AddCard(axe, false);
        t.Driver.Frame();

        t.Driver.Drag("CardView_Axe", "Reserve");

        Assert.Same(reserve, axe.pile);
        Assert.Null(CardView.DraggedCard);
        // Both piles belong to the same survivor, so the drop is reported as one rearrangement.
        Assert.Equal(["REPLACED - Axe"], t.Changes);
        Assert.Equal(["PLACE_CARD"], t.Sounds.Played);
        var view = PileTable.View(axe);
        // The view already hangs under the new pile while it is still gliding; only its position
        // lags behind the target.
        Assert.Same(reserve.Node, view.Node.Parent);
        Assert.True(view.IsAnimating, "the card glides from where it was dropped");
        t.Advance(1);
        Assert.False(view.IsAnimating);
        Assert.Equal(view.TargetPosition, view.Node.AnchoredPosition);
        // As the only card in the pile, 250 wide, its centre lies 125 from the left edge.
        Assert.Equal(125, view.TargetPosition.X, 2);
    }

    public static TheoryData<string> RefusedDrops => new() { "empty table", "full pile of a browsing kind", "pile not interactable" };

    [Theory]
    [MemberData(nameof(RefusedDrops))]
    public void A_refused_drop_springs_back_to_its_place_with_the_fail_sound(string where)
    {
        using var t = new PileTable();
        var ann = new Survivor();
        var hand = t.Pile("Hand", 100, 100, 250, 350, owner: ann);
        var target = t.Pile("Target", 600, 100, 250, 350, owner: ann);
        var axe = PileTable.Card("Axe", ann);
        hand.AddCard(axe, false);
        if (where == "full pile of a browsing kind")
        {
            // The browsing flag is what makes this drop fail: on a full pile without it, dropping
            // on a card swaps the two.
            target.browsingPile = true;
            target.AddCard(PileTable.Card("Bat", ann), false);
        }
        if (where == "pile not interactable") target.SetInteractive(false);
        t.Driver.Frame();
        var view = PileTable.View(axe);
        // The resting position is recorded before the drag, as the place the card must return to.
        var home = view.Node.AnchoredPosition;

        // The point (1500, 200) lies outside both piles, which end at x 350 and x 850.
        if (where == "empty table") t.Driver.DragFromTo(t.Driver.Aim(view.Node), new System.Numerics.Vector2(1500, 200));
        else if (where == "full pile of a browsing kind") t.Driver.Drag("CardView_Axe", "CardView_Bat");
        else t.Driver.Drag("CardView_Axe", "Target");

        Assert.Same(hand, axe.pile);
        Assert.Same(hand.Node, view.Node.Parent);
        Assert.Null(CardView.DraggedCard);
        Assert.Equal(["PLACE_CARD_FAIL"], t.Sounds.Played);
        // A refused drop is no change to the inventory, so listeners hear nothing; only the fail
        // sound tells the player.
        Assert.Empty(t.Changes);
        t.Advance(1);
        Assert.Equal(home, view.Node.AnchoredPosition);
        // the card takes the pointer again
        t.Driver.Aim(view.Node);
    }

    [Fact]
    public void A_card_dropped_on_a_card_of_a_full_hand_swaps_places_with_it()
    {
        using var t = new PileTable();
        var (ann, ben) = (new Survivor(), new Survivor());
        var left = t.Pile("Left", 100, 100, 250, 350, owner: ann);
        var theirs = t.Pile("Theirs", 600, 100, 250, 350, owner: ben);
        var (axe, bat) = (PileTable.Card("Axe", ann), PileTable.Card("Bat", ben));
        left.AddCard(axe, false);
        theirs.AddCard(bat, false);
        t.Driver.Frame();

        // The drop aims at the card lying in the full pile, which asks for a swap instead of an
        // add. It works even between two survivors, and each card ends up in the other's pile.
        t.Driver.Drag("CardView_Axe", "CardView_Bat");

        Assert.Same(theirs, axe.pile);
        Assert.Same(left, bat.pile);
        Assert.Equal(["PLACE_CARD"], t.Sounds.Played);
    }
}
