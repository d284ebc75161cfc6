/*
 * Checks the rules of card piles: capacity, moves and swaps, the changes they report, and where
 * the card views are placed. A PileTable creates the piles and records reported changes as text in
 * Changes, so a test can compare both the final contents and the exact sequence of reports. Who
 * owns the two piles decides how a move is reported and whether a skill can block it. Setup adds
 * cards with false as the second argument, which leaves no entry in Changes; the moves under test
 * pass true.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Tests.Cards.Piles;

public class CardPileTests
{
    /// <summary>
    /// Vetoes the removal of its card whichever survivor is asked about, to exercise the refusal
    /// path.
    /// </summary>
    private sealed class StuckSkill : Skill
    {
        public override bool CanBeRemoved(Survivor s) => false;
    }

    [Fact]
    public void A_full_pile_takes_only_its_own_cards_and_an_unlimited_pile_never_fills()
    {
        using var t = new PileTable();
        var full = t.Pile("Full", 0, 0, 600, 350, maxCards: 2);
        var source = t.Pile("Source", 0, 400, 600, 350, maxCards: 0);
        var (a, b, c) = (PileTable.Card("A"), PileTable.Card("B"), PileTable.Card("C"));
        full.AddCard(a, false);
        full.AddCard(b, false);
        source.AddCard(c, false);

        Assert.True(full.IsFull);
        // A full pile still accepts a card it already holds, so A passes where C is refused.
        Assert.True(full.CanTakeCard(a));
        Assert.False(full.CanTakeCard(c));
        // A refused add must leave no trace: C stays in its source pile, the full pile keeps its
        // order and nothing is reported.
        Assert.False(full.AddCard(c, true));
        Assert.Same(source, c.pile);
        Assert.Equal("A,B", PileTable.Names(full));
        Assert.Empty(t.Changes);

        // A maxCards of 0 means no limit: C plus these six makes seven cards, and the pile is
        // still not full.
        for (int i = 0; i < 6; i++) Assert.True(source.AddCard(PileTable.Card("X" + i), false));
        Assert.False(source.IsFull);
        Assert.Equal(7, source.cards.Count);
    }

    [Theory]
    [InlineData("same survivor", "REPLACED - X")]
    [InlineData("another survivor", "REMOVED From X|ADDED To X")]
    [InlineData("nobody", "REMOVED From X|ADDED To X")]
    public void A_move_within_one_survivors_inventory_is_one_rearrangement(string target, string expected)
    {
        using var t = new PileTable();
        var ann = new Survivor();
        var ben = new Survivor();
        var from = t.Pile("From", 0, 0, 300, 350, owner: ann);
        // An unowned pile gets null here. Leaving the survivor's inventory for it is reported like
        // a move to another survivor.
        var to = t.Pile("To", 400, 0, 300, 350, owner: target switch { "same survivor" => ann, "another survivor" => ben, _ => null });
        var x = PileTable.Card("X", ann);
        from.AddCard(x, false);

        Assert.True(to.AddCard(x, true));

        // The expected text holds one report per part between bars, so a change of owner must give
        // two reports, REMOVED before ADDED.
        Assert.Equal(expected.Split('|'), t.Changes);
        Assert.Same(to, x.pile);
        Assert.Empty(from.cards);
    }

    [Fact]
    public void Swapping_two_cards_of_one_pile_leaves_the_others_in_place()
    {
        using var t = new PileTable();
        var ann = new Survivor();
        var reserve = t.Pile("Reserve", 0, 0, 1200, 350, maxCards: 5, owner: ann);
        var cards = "ABCDE".Select(ch => PileTable.Card(ch.ToString(), ann)).ToList();
        foreach (var c in cards) reserve.AddCard(c, false);

        Assert.True(CardPile.SwitchCards(cards[1], cards[3]));

        // Only indexes 1 and 3 trade places, so A,B,C,D,E becomes A,D,C,B,E, and the swap is
        // reported once with both names.
        Assert.Equal("A,D,C,B,E", PileTable.Names(reserve));
        Assert.Equal(["REPLACED - B D"], t.Changes);
    }

    [Fact]
    public void Swapping_between_a_hand_and_another_survivors_full_pile_tells_both_piles()
    {
        using var t = new PileTable();
        var (ann, ben) = (new Survivor(), new Survivor());
        var hand = t.Pile("Hand", 0, 0, 300, 350, owner: ann);
        var other = t.Pile("Other", 400, 0, 300, 350, owner: ben);
        var (a, b) = (PileTable.Card("A", ann), PileTable.Card("B", ben));
        hand.AddCard(a, false);
        other.AddCard(b, false);

        Assert.True(CardPile.SwitchCards(a, b));

        Assert.Equal("B", PileTable.Names(hand));
        Assert.Equal("A", PileTable.Names(other));
        // Both removals are reported before either addition, so a listener sees both cards gone
        // from their old piles before they turn up in the new ones.
        Assert.Equal(["REMOVED Hand A", "REMOVED Other B", "ADDED Hand B", "ADDED Other A"], t.Changes);
    }

    /// <summary>
    /// Each row gives the distance of every card's centre from the start of the pile. Three cards
    /// of 250 with gaps of 10 need 770 of 800, so they step by 260. Four need 1030, so the step
    /// shrinks to (800 - 250 + 10) / 3, about 186.67, which puts the last centre at 685. The
    /// vertical rows run with spacing 50: three cards of 350 do not fit, and (800 - 350 + 50) / 2
    /// gives steps of 250.
    /// </summary>
    public static TheoryData<CardPileFlow, int, float[]> Layouts => new()
    {
        // pile 800 long, cards 250 wide (350 tall), spacing 10, offset (5, 7)
        { CardPileFlow.HORIZONTAL, 1, [125] },
        { CardPileFlow.HORIZONTAL, 3, [125, 385, 645] },
        { CardPileFlow.HORIZONTAL, 4, [125, 125 + 560 / 3f, 125 + 2 * 560 / 3f, 685] },
        { CardPileFlow.VERTICAL, 1, [175] },
        { CardPileFlow.VERTICAL, 3, [175, 425, 675] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Cards_lie_side_by_side_while_they_fit_and_overlap_evenly_when_they_do_not(CardPileFlow flow, int n, float[] centres)
    {
        using var t = new PileTable();
        var pile = flow == CardPileFlow.HORIZONTAL
            ? t.Pile("Pile", 0, 0, 800, 350, maxCards: 0, flow: flow)
            : t.Pile("Pile", 0, 0, 250, 800, maxCards: 0, flow: flow);
        pile.offset = new Vector2(5, 7);
        pile.spacing = flow == CardPileFlow.VERTICAL ? 50 : 10;
        var cards = Enumerable.Range(0, n).Select(i => PileTable.Card("C" + i)).ToList();
        foreach (var c in cards) pile.AddCard(c, false);

        // Vertical piles grow towards negative Y, and the offset is added afterwards: a centre
        // distance of 175 becomes (5, -168).
        var expected = centres.Select(d => flow == CardPileFlow.HORIZONTAL ? new Vector2(d + 5, 7) : new Vector2(5, -d + 7)).ToArray();
        var actual = cards.Select(c => PileTable.View(c).TargetPosition).ToArray();
        for (int i = 0; i < n; i++)
        {
            Assert.Equal(expected[i].X, actual[i].X, 2);
            Assert.Equal(expected[i].Y, actual[i].Y, 2);
        }
        // later cards lie on top
        Assert.Equal(cards.Select(c => PileTable.View(c).Node.GetSiblingIndex()).Order(), cards.Select(c => PileTable.View(c).Node.GetSiblingIndex()));
    }

    [Fact]
    public void In_an_overlapping_browsing_pile_the_selected_card_lies_on_top_and_the_others_fan_behind_it()
    {
        using var t = new PileTable();
        // Five cards of 250 in a length of 500 must overlap, so the drawing order matters.
        var pile = t.Pile("Search", 0, 0, 500, 350, maxCards: 0);
        pile.browsingPile = true;
        var cards = Enumerable.Range(0, 5).Select(i => PileTable.Card("C" + i)).ToList();
        foreach (var c in cards) pile.AddCard(c, false);

        pile.SelectCard(cards[1]);

        var depth = cards.Select(c => PileTable.View(c).Node.GetSiblingIndex()).ToList();
        // A higher sibling index is drawn later and so lies on top. Behind the selected card 1
        // come its neighbours 0 and 2, then 3, then 4; the order between 0 and 2 is left open.
        Assert.Equal(depth.Max(), depth[1]);
        Assert.True(depth[0] > depth[3] && depth[2] > depth[3], string.Join(",", depth));
        Assert.True(depth[3] > depth[4], string.Join(",", depth));
    }

    [Fact]
    public void A_bulk_change_with_the_layout_suspended_lays_the_pile_out_once_at_the_next_change()
    {
        using var t = new PileTable();
        var pile = t.Pile("Drawn", 0, 0, 800, 350, maxCards: 0);
        var cards = Enumerable.Range(0, 6).Select(i => PileTable.Card("C" + i)).ToList();
        foreach (var c in cards) pile.AddCard(c, false);
        var last = PileTable.View(cards[5]);
        var before = last.TargetPosition;

        pile.SuspendLayout();
        for (int i = 0; i < 4; i++) Assert.NotNull(pile.RemoveCard(cards[i], true));
        pile.ResumeLayout();
        // Resuming does not lay the pile out by itself, so the last card keeps its old target
        // until the next add.
        Assert.Equal(before, last.TargetPosition);

        pile.AddCard(PileTable.Card("New"), false);
        // C4, C5 and the new card now lie side by side: C5 is the second of three
        Assert.Equal(385, last.TargetPosition.X, 2);
        // Suspending holds back only the layout: each of the four removals was still reported.
        Assert.Equal(4, t.Changes.Count(c => c.StartsWith("REMOVED", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_card_whose_skill_refuses_removal_stays_with_its_survivor_but_moves_within_its_inventory()
    {
        using var t = new PileTable();
        var (ann, ben) = (new Survivor(), new Survivor());
        var hand = t.Pile("Hand", 0, 0, 300, 350, owner: ann);
        var reserve = t.Pile("Reserve", 400, 0, 800, 350, maxCards: 3, owner: ann);
        var other = t.Pile("Other", 0, 500, 300, 350, owner: ben);
        var loose = t.Pile("Loose", 400, 500, 300, 350);
        var stuck = PileTable.Card("Stuck", ann);
        stuck.learnedSkills.Add(new StuckSkill());
        hand.AddCard(stuck, false);

        // RemoveCard signals a refusal by returning null, and the card stays in its pile.
        Assert.Null(hand.RemoveCard(stuck, true));
        Assert.False(other.AddCard(stuck, true));
        Assert.False(loose.AddCard(stuck, true));
        Assert.Same(hand, stuck.pile);
        // A move between two piles of the same owner does not count as removal from the survivor,
        // so the skill cannot block it.
        Assert.True(reserve.AddCard(stuck, true));
        Assert.Same(reserve, stuck.pile);
        // The three refused attempts reported nothing; only the successful move appears.
        Assert.Equal(["REPLACED - Stuck"], t.Changes);
    }
}
