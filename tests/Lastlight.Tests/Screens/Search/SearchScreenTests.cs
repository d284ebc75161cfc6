/*
 * Plays searches from opening to closing: a test opens the screen for a survivor, clicks a source,
 * answers the questions that follow and reads the result with Drawn. Cards still under a destiny
 * question sit in that question's box and reach the drawn pile only once it is answered. The
 * brother in arms question comes first, and destiny or matching set questions follow it. Every
 * SearchTable helper that acts ends in Step, which checks that the devices agree and that each
 * card has one place; changes made directly to the game need their own Step.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Search;

namespace Lastlight.Tests.Screens.Search;

/// <summary>The equipment search screen: its draws, its questions, its listings and what it gives back when it closes.</summary>
public class SearchScreenTests
{
    /// <summary>
    /// The expected number is one card, plus one for the map, plus one for answering right to the
    /// brother question, so map and friend together give 1 + 1 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    [InlineData(true, true, 3)]
    public void A_search_draws_one_card_plus_the_draw_skills_and_one_more_beside_a_brother_in_arms(bool withMap, bool friendNear, int expected)
    {
        using var t = new SearchTable();
        var rufus = t.SurvivorOn(t.Host, SurvivorId.RUFUS);
        // the road map adds a card to every search while it is carried in hand
        if (withMap) t.Host.Run(() =>
        {
            // Draw takes the map out of the deck by its id. This happens before the draw pile is
            // counted, so the map does not distort the difference checked at the end.
            var map = Game.instance!.equipDeck!.Draw(CardId.ROAD_MAP)!;
            rufus.RightHand = map;
        });
        t.Step("Rufus picks up a map");
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        int before = t.Host.Run(() => Game.instance!.equipDeck!.drawPile.Count);
        t.Click(t.Host, SearchNodes.Draw, "Ann searches");
        // The model works out the question for Rufus, and the next assert pins it to the one
        // expected text, so a wrong choice in the model can't slip through.
        Assert.Equal(t.Host.Run(() => new CardPickerModel { Survivor = rufus }.BrotherInArmsQuestion), t.Question(t.Host));
        Assert.Equal(CardPickerModel.BrotherOtherText, t.Question(t.Host));
        t.Answer(t.Host, friendNear);
        // Rufus may send one card back: every card drawn is offered, each in its own question
        var offered = t.Host.Run(() => t.Picker(t.Host).destinyBoxes.Select(b => b.cardPile.Cards.Single()).ToList());
        Assert.Equal(expected, offered.Count);
        // Cards waiting in the question boxes have already left the draw pile, on every device: 3
        // offered cards make it 3 shorter.
        Assert.All(t.Live, d => Assert.Equal(before - expected, t.Deck(d).drawPile.Count));
        Assert.False(t.Host.Run(() => t.Picker(t.Host).panelDraw.ActiveSelf), "one search per opening");
    }

    [Fact]
    public void Destiny_replaces_the_card_of_the_question_answered_and_closes_the_others_then_is_spent_for_the_turn()
    {
        using var t = new SearchTable();
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.Click(t.Host, SearchNodes.Draw, "Ann searches");
        // The right answer means a friend is near, which gives the two cards, and so the two
        // destiny questions, that this test needs.
        t.Answer(t.Host, right: true);
        var picker = t.Picker(t.Host);
        var boxes = t.Host.Run(() => picker.destinyBoxes.ToList());
        Assert.Equal(2, boxes.Count);
        var first = t.Host.Run(() => (EquipCard)boxes[0].cardPile.Cards.Single());
        var second = t.Host.Run(() => (EquipCard)boxes[1].cardPile.Cards.Single());
        // The question for the last card lies on top.
        Assert.Equal(string.Format(CardPickerModel.DestinyText, second.title), t.Question(t.Host));
        // With two cards already drawn, the top of the draw pile is the card that will replace the
        // one sent back.
        var next = t.Host.Run(() => Game.instance!.equipDeck!.drawPile[0]);

        // The boxes are clicked directly because Answer reaches only the top question, and the
        // first card's box lies beneath the second's.
        t.Host.Run(() => boxes[0].ClickedLeft());
        t.Step("Ann keeps the first card");
        t.Host.Run(() => boxes[1].ClickedRight());
        t.Step("Ann sends the second card back");

        Assert.Empty(t.Host.Run(() => picker.destinyBoxes.ToList()));
        Assert.Equal([first, next], t.Drawn(t.Host));
        // Index 0 is the newest discard, so the card sent back must be there on each device.
        Assert.All(t.Live, d => Assert.Equal(second.ViewId, t.Deck(d).trash[0].ViewId));
        Assert.Contains(t.T.Log.Lines, l => l.Text.Contains(CardPickerModel.DestinyLog));

        // once a turn: the next search offers nothing
        t.CloseSearch(t.Host);
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.Click(t.Host, SearchNodes.Draw, "Ann searches again");
        t.Answer(t.Host, right: false);
        // With destiny spent, no question follows the brother one and the single card goes
        // straight to the drawn pile.
        Assert.Null(t.Question(t.Host));
        Assert.Single(t.Drawn(t.Host));
    }

    [Fact]
    public void Matching_set_asks_about_a_dual_weapon_and_brings_its_twin_from_the_deck()
    {
        using var t = new SearchTable();
        // The group must hold at least two cards in the draw pile, so that a twin is still there
        // to be fetched after the first is drawn.
        var dual = t.Host.Run(() => Game.instance!.equipDeck!.drawPile.OfType<WeaponCard>().Where(w => w.dual)
            .GroupBy(w => w.id).First(g => g.Count() >= 2).First());
        // one of a pair on top of the draw pile, for Magnolia's search to find
        t.Host.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            // The card is taken out before it is put back, so it never lies in the draw pile
            // twice.
            deck.Take(dual);
            deck.ReInsertCard(dual);
        });
        t.Step("a dual weapon lies on top of the deck");
        t.OpenSearch(t.Ben, SurvivorId.MAGNOLIA);
        t.Click(t.Ben, SearchNodes.Draw, "Ben searches for Magnolia");
        // Without a friend near, only the top card is drawn, so the question that follows must be
        // about the prepared weapon.
        t.Answer(t.Ben, right: false);
        Assert.Equal(string.Format(CardPickerModel.MatchingSetText, dual.title), t.Question(t.Ben));
        t.Answer(t.Ben, right: true);
        var drawn = t.Drawn(t.Ben);
        Assert.Equal(2, drawn.Count);
        Assert.All(drawn, c => Assert.Equal(dual.id, c.id));
        // Different ViewIds prove that two separate cards were drawn, not one shown twice.
        Assert.NotEqual(drawn[0].ViewId, drawn[1].ViewId);
    }

    [Theory]
    [InlineData(SearchNodes.Car, PileType.PIMP_MOBILE)]
    [InlineData(SearchNodes.Companion, PileType.COMPANION)]
    public void The_car_and_the_companion_draw_the_top_card_of_their_pile_and_ask_nothing(string button, PileType pile)
    {
        using var t = new SearchTable();
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        // The top card has to be read before the click, since drawing removes it from the pile.
        var top = t.Host.Run(() => Game.instance!.equipDeck!.GetPile(pile)[0]);
        t.Click(t.Host, button, "Ann draws from " + pile);
        Assert.Null(t.Question(t.Host));
        Assert.Equal([top], t.Drawn(t.Host));
    }

    [Fact]
    public void The_police_car_discards_until_a_weapon_and_wounds_come_as_three_new_cards()
    {
        using var t = new SearchTable();
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.Click(t.Host, SearchNodes.Police, "Ann searches the police car");
        // Rufus may send the weapon back; he keeps it
        t.Answer(t.Host, right: false);
        var found = t.Drawn(t.Host).Single();
        // A zombie encounter ends the police car's search just as a weapon does, so either is
        // accepted.
        Assert.True(found.id == CardId.AAAHH || found.equipType is EquipType.MELEE_WEAPON or EquipType.RANGED_WEAPON, found.ToString());
        // No weapon may have been passed over on the way. This must be checked before closing,
        // which discards the weapon found.
        Assert.All(t.Host.Run(() => Game.instance!.equipDeck!.trash.ToList()), c => Assert.False(c.equipType is EquipType.MELEE_WEAPON or EquipType.RANGED_WEAPON));
        t.CloseSearch(t.Host);

        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        // Wounds are newly made, not drawn: three are added to this count and closing destroys the
        // two not placed, which leaves the count plus one.
        int cards = t.Host.Run(() => Game.instance!.equipDeck!.cards.Count);
        t.Click(t.Host, SearchNodes.Wounds, "Ann takes wounds");
        var wounds = t.Drawn(t.Host);
        Assert.Equal(3, wounds.Count);
        Assert.All(wounds, w => Assert.True(w.id == CardId.WOUNDED && w.specialCard));
        t.DragTo(t.Host, wounds[0], SearchNodes.Reserve);
        t.CloseSearch(t.Host);
        // the two left are destroyed on every device; the one placed stays with Rufus
        Assert.All(t.Live, d => Assert.Equal(cards + 1, t.Deck(d).cards.Count));
        // A wound card dragged to the reserve counts as a wound of Rufus.
        Assert.Equal(1, t.SurvivorOn(t.Host, SurvivorId.RUFUS).Wounds);
    }

    [Fact]
    public void Closing_a_search_discards_what_is_left_first_to_last_and_keeps_what_was_dragged_into_the_hands()
    {
        using var t = new SearchTable();
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.Click(t.Host, SearchNodes.Draw, "Ann searches");
        t.Answer(t.Host, right: true);
        // Each of the two cards brings its own destiny question; answering left both times keeps
        // both cards.
        foreach (var _ in Enumerable.Range(0, 2)) t.Answer(t.Host, right: false);
        var drawn = t.Drawn(t.Host);
        Assert.Equal(2, drawn.Count);
        t.DragTo(t.Host, drawn[0], SearchNodes.RightHand);
        Assert.Equal(drawn[0].ViewId, t.Host.Run(() => t.SurvivorOn(t.Host, SurvivorId.RUFUS).rightHand!.ViewId));
        t.CloseSearch(t.Host);
        // The card left on the screen becomes the newest discard, at index 0, while the one in the
        // hand stays there.
        Assert.All(t.Live, d => Assert.Equal(drawn[1].ViewId, t.Deck(d).trash[0].ViewId));
        Assert.All(t.Live, d => Assert.Equal(drawn[0].ViewId, t.SurvivorOn(d, SurvivorId.RUFUS).rightHand!.ViewId));
    }
}
