/*
 * Drives the search screen's card listings on Ann's host and Ben's laptop and checks what taking,
 * returning and closing do to the deck. Each test builds its own SearchTable, whose helpers act on
 * one device and then call Step, which settles the network, compares the devices' states and fails
 * if a card lies in no place or in two. The asserts here add what that general check can't tell,
 * such as which pile a card came back to. Cards are matched across devices by ViewId. Tests on the
 * Listing scene begin with the listing already open; the others call OpenSearch first.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Search;

namespace Lastlight.Tests.Screens.Search;

/// <summary>
/// The search screen's listings (the whole deck when the app does not keep it, finding a card, the starting
/// cards), what taking from them and putting back does to the deck, and the one-searcher-at-a-time rule.
/// </summary>
public class SearchListingTests
{
    [Fact]
    public void The_whole_deck_lists_each_kind_once_per_id_without_zombie_encounters_and_a_taken_card_leaves_its_own_pile()
    {
        using var t = new SearchTable(SearchScene.Listing);
        var picker = t.Picker(t.Host);
        Assert.True(t.Host.Run(() => picker.showWholeDeck));
        Assert.False(t.Host.Run(() => picker.panelDraw.ActiveInHierarchy));
        foreach (var (button, kind) in new[] { (SearchNodes.Melee, EquipType.MELEE_WEAPON), (SearchNodes.Ranged, EquipType.RANGED_WEAPON),
                     (SearchNodes.Items, EquipType.ITEM), (SearchNodes.Companions, EquipType.COMPANION), (SearchNodes.Special, EquipType.SPECIAL) })
        {
            t.Click(t.Host, button, "Ann shows " + kind);
            var shown = t.Drawn(t.Host);
            Assert.NotEmpty(shown);
            // Equal counts prove one entry per id: five shown cards with only four different ids
            // would compare 5 with 4 and fail.
            Assert.Equal(shown.Count, shown.Select(c => c.id).Distinct().Count());
            Assert.DoesNotContain(shown, c => c.id == CardId.AAAHH);
            // A special card belongs under SPECIAL whatever its equipType, so a special melee
            // weapon listed under the melee filter fails here.
            Assert.All(shown, c => Assert.True(kind == EquipType.SPECIAL ? c.specialCard : c.equipType == kind && !c.specialCard, $"{c} under {kind}"));
            Assert.False(t.Host.Run(() => t.Host.Driver().Find(button).GetComponent<Lastlight.Ui.Graphics.TextButton>()!.Interactable), "the chosen filter shows as chosen");
        }

        // a special card can be taken again and again: another copy takes its place
        var special = t.Drawn(t.Host)[0];
        t.DragTo(t.Host, special, SearchNodes.Reserve);
        // Both conditions are needed: the id alone would also match the card just dragged away,
        // while the different ViewId proves that a new copy was made.
        Assert.Contains(t.Drawn(t.Host), c => c.id == special.id && c.ViewId != special.ViewId);

        t.Click(t.Host, SearchNodes.Melee, "Ann shows melee weapons again");
        // PileOf gives null for a card that lies in no pile, so the filter picks one whose
        // departure can be checked. The pile has to be read before the drag, because afterwards
        // the weapon is in Rufus's hand.
        var weapon = t.Drawn(t.Host).Last(c => t.Host.Run(() => CardPickerModel.PileOf(c)) is not null);
        var pile = t.Host.Run(() => CardPickerModel.PileOf(weapon))!.Value;
        t.DragTo(t.Host, weapon, SearchNodes.RightHand);
        // that very card left its pile on every device (not the first card of its kind)
        Assert.All(t.Live, d => Assert.DoesNotContain(d.Run(() => t.Deck(d).GetPile(pile).Select(c => c.ViewId).ToList()), v => v == weapon.ViewId));
        // Ben's device is asked, although Ann did the dragging, to show that the same card reached
        // the hand there too.
        Assert.Equal(weapon.ViewId, t.SurvivorOn(t.Ben, SurvivorId.RUFUS).rightHand!.ViewId);

        // put back, it is the deck's again
        t.DragTo(t.Host, weapon, SearchNodes.DrawnPile);
        Assert.Null(t.SurvivorOn(t.Host, SurvivorId.RUFUS).rightHand);
        Assert.NotNull(t.Host.Run(() => CardPickerModel.PileOf(weapon)));
    }

    [Fact]
    public void The_copies_of_special_cards_made_for_a_listing_go_when_it_closes_except_those_taken()
    {
        using var t = new SearchTable(SearchScene.Listing);
        // the deck as it was before the listing was opened
        int specials = t.Host.Run(() => Game.instance!.equipDeck!.specialCardResources.Count);
        // The listing is already up, so this count includes one copy for each special card
        // resource. Taking a copy adds a replacement, and closing removes as many copies as there
        // are resources: with 100 cards and 5 resources, 100 + 1 - 5 leaves 96.
        int withListing = t.Host.Run(() => Game.instance!.equipDeck!.cards.Count);
        t.Click(t.Host, SearchNodes.Special, "Ann shows the special cards");
        var taken = t.Drawn(t.Host)[0];
        t.DragTo(t.Host, taken, SearchNodes.LeftHand);
        t.CloseSearch(t.Host);
        // before: the listing's copies stayed in every device's deck for good
        Assert.All(t.Live, d => Assert.Equal(withListing - specials + 1, t.Deck(d).cards.Count));
        Assert.All(t.Live, d => Assert.Equal(taken.ViewId, t.SurvivorOn(d, SurvivorId.RUFUS).leftHand!.ViewId));
    }

    [Fact]
    public void Finding_a_card_lists_what_the_deck_holds_including_the_discards_and_shuffles_the_draw_pile_after()
    {
        using var t = new SearchTable();
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.Click(t.Host, SearchNodes.Car, "Ann searches a car");
        t.CloseSearch(t.Host);
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        // Read after the search is reopened and just before the listing, so that any later change
        // of order comes from finding a card and closing.
        var order = t.Host.Run(() => Game.instance!.equipDeck!.drawPile.Select(c => c.ViewId).ToList());
        t.Click(t.Host, SearchNodes.FindCard, "Ann looks for a card");
        Assert.True(t.Host.Run(() => t.Picker(t.Host).tutoringCard));
        Assert.NotEmpty(t.Drawn(t.Host));
        t.CloseSearch(t.Host);
        var after = t.Host.Run(() => Game.instance!.equipDeck!.drawPile.Select(c => c.ViewId).ToList());
        // Sorted, the two lists must match, so no card entered or left the draw pile; unsorted,
        // they must differ, which shows the shuffle.
        Assert.Equal(order.Order(), after.Order());
        Assert.NotEqual(order, after);
    }

    [Fact]
    public void Starting_cards_left_and_the_discards_set_aside_go_back_to_their_own_piles_in_their_order()
    {
        using var t = new SearchTable();
        // a few discards first
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        // The police car discards cards until it finds one that stops it, and closing discards
        // that one as well, so the discards are not empty for the checks below.
        t.Click(t.Host, SearchNodes.Police, "Ann searches the police car");
        t.Answer(t.Host, right: false);
        t.CloseSearch(t.Host);
        // ToList takes snapshots of both piles, since the listing empties or changes them while it
        // is open and their order is compared after closing.
        var starting = t.Host.Run(() => Game.instance!.equipDeck!.startingCards.ToList());
        var trash = t.Host.Run(() => Game.instance!.equipDeck!.trash.ToList());
        Assert.NotEmpty(starting);
        Assert.NotEmpty(trash);

        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.Click(t.Host, SearchNodes.Starting, "Ann offers starting cards");
        var offered = t.Drawn(t.Host);
        // Starting cards that were discarded are offered along with the starting pile. Both sides
        // are sorted because only the set of cards matters here, not the order in which they are
        // shown.
        Assert.Equal(starting.Concat(trash.Where(c => c.type == CardType.STARTING)).Select(c => c.ViewId).Order(), offered.Select(c => c.ViewId).Order());
        var kept = offered[0];
        t.DragTo(t.Host, kept, SearchNodes.Reserve);
        t.CloseSearch(t.Host);

        // before: every starting card not taken and every discard ended in no pile at all
        Assert.All(t.Live, d =>
        {
            // The kept card is filtered out of both expected lists because it may have come from
            // either pile. Nothing is sorted now: a starting pile of A, B, C with A kept must read
            // B, C.
            Assert.Equal(starting.Where(c => c.ViewId != kept.ViewId).Select(c => c.ViewId), t.Deck(d).startingCards.Select(c => c.ViewId));
            Assert.Equal(trash.Where(c => c.ViewId != kept.ViewId).Select(c => c.ViewId), t.Deck(d).trash.Select(c => c.ViewId));
        });
    }

    [Fact]
    public void Taking_an_offered_starting_card_takes_no_second_card_of_its_kind_off_the_deck()
    {
        using var t = new SearchTable();
        // every starting card back on its pile, then one crowbar discarded and shuffled into the draw pile
        t.Host.Run(() =>
        {
            var deck = Game.instance!.equipDeck!;
            // OfType skips empty hands, and ToList fixes the cards to handle before the loop
            // starts clearing those hands.
            foreach (var s in Game.instance!.survivors)
                foreach (var c in new[] { s.leftHand, s.rightHand }.OfType<EquipCard>().Where(c => c.type == CardType.STARTING).ToList())
                {
                    // The hand is emptied before the card goes back to its pile, otherwise the
                    // card would lie in two places.
                    if (ReferenceEquals(s.leftHand, c)) s.LeftHand = null; else s.RightHand = null;
                    deck.ReInsertCard(c);
                }
            deck.Trash(deck.Draw(CardId.CROWBAR)!);
            deck.ReShuffle();
        });
        t.Step("a crowbar is shuffled into the deck");
        // Single also proves that exactly one crowbar is in the draw pile, so its ViewId can be
        // followed without doubt. A second crowbar has to be left among the starting cards for the
        // listing to offer.
        var inDeck = t.Host.Run(() => Game.instance!.equipDeck!.drawPile.Single(c => c.id == CardId.CROWBAR));

        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.Click(t.Host, SearchNodes.Starting, "Ann offers starting cards");
        var crowbar = t.Drawn(t.Host).Single(c => c.id == CardId.CROWBAR);
        // before: the draw pile's crowbar went too, into no place at all
        t.DragTo(t.Host, crowbar, SearchNodes.LeftHand);
        // Checked while the listing is open and again after closing, since either the taking or
        // the closing could remove the wrong crowbar.
        Assert.All(t.Live, d => Assert.Contains(t.Deck(d).drawPile, c => c.ViewId == inDeck.ViewId));
        t.CloseSearch(t.Host);
        Assert.All(t.Live, d => Assert.Contains(t.Deck(d).drawPile, c => c.ViewId == inDeck.ViewId));
    }

    [Fact]
    public void Only_one_device_searches_at_a_time_and_a_searcher_that_drops_frees_the_deck_and_its_cards()
    {
        using var t = new SearchTable();
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        t.OpenSearch(t.Ben, SurvivorId.MAGNOLIA);
        // Ben's click gets the busy question instead of the search screen, as Ann's search is
        // still open.
        Assert.Equal(GameViewController.DeckBusyText, t.Question(t.Ben));
        Assert.False(t.Searching(t.Ben));
        t.Answer(t.Ben, right: false);
        t.CloseSearch(t.Host);

        t.OpenSearch(t.Ben, SurvivorId.MAGNOLIA);
        Assert.True(t.Searching(t.Ben));
        t.Click(t.Ben, SearchNodes.Car, "Ben searches a car for Magnolia");
        var drawn = t.Drawn(t.Ben).Single();
        // Drop cuts the connection, takes Ben out of Live and lets the network's timeout pass, so
        // from here on Step compares and checks the host alone.
        t.Drop(t.Ben);
        // the host closed Ben's search for him: the deck is free, the car card back in the car pile
        Assert.False(t.GameScreen(t.Host).cardPickerOpened);
        Assert.StartsWith("Device Ben's laptop disconnected!", t.Question(t.Host));
        // The cast fails unless the notice is the top view. The button is pressed directly rather
        // than through a helper, so Step has to be called by hand.
        t.Host.Run(() => ((DialogBox)NavController.instance!.TopViewController!).ClickedCenter());
        t.Step("Ann reads the notice");
        Assert.Contains(t.Deck(t.Host).pimpMobile, c => c.ViewId == drawn.ViewId);
        t.OpenSearch(t.Host, SurvivorId.RUFUS);
        Assert.True(t.Searching(t.Host));
    }
}
