/*
 * Exercises a survivor's hands and reserve, the draws that feed them, and the danger level and
 * actions kept on the same survivor. Each test builds a Bench, usually fills it from a layout
 * string, acts through Do or Get so that the code runs in the host's context, and compares the
 * printed layout, card owners, piles or log lines. Positions are 0 for the left hand, 1 for the
 * right and 3 upwards for the reserve; 2 names no place. Methods that take a reserve slot count
 * from 0 instead, so slot 2 is position 5.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class SurvivorInventoryTests
{
    /// <summary>One host, one survivor, a deck with the given cards (named C0, C1, ... in the layouts below).</summary>
    private sealed class Bench : IDisposable
    {
        public readonly CoreWorld W;
        public readonly Survivor S;
        public readonly EquipDeck Deck;
        public readonly EquipCard[] Cards;

        /// <summary>
        /// Without ids the deck holds six NAILS, one more than the two hands and three reserve
        /// slots can take, so a test can overflow the inventory.
        /// </summary>
        public Bench(params CardId[] ids)
        {
            W = CoreWorld.Create();
            var p = W.AddPlayer(W.Host, "P0");
            S = W.AddSurvivor(W.Host, p, CoreWorld.Def(1, "A"));
            (Deck, Cards) = W.Deck(ids.Length == 0 ? Enumerable.Repeat(CardId.NAILS, 6).ToArray() : ids);
        }

        public EquipCard this[int i] => Cards[i];

        /// <summary>
        /// Do is for changes and Get for results. Tests that change something through Get call
        /// W.Settle themselves before they look at the outcome.
        /// </summary>
        public void Do(Action<Survivor> a) => W.Do(W.Host, () => a(S));
        public T Get<T>(Func<Survivor, T> f) => W.On(W.Host, () => f(S));

        /// <summary>"left right | r0 r1 r2 ..." with card numbers or "-" for empty.</summary>
        public string Layout()
        {
            // Cards print by their index in Cards, so two cards with the same id stay
            // distinguishable. A card from outside the bench would print as C-1.
            string Name(EquipCard? c) => c == null ? "-" : "C" + Array.IndexOf(Cards, c);
            return $"{Name(S.leftHand)} {Name(S.rightHand)} | {string.Join(" ", S.reserve.Select(Name))}";
        }

        /// <summary>Fills the inventory from a layout string like the one <see cref="Layout"/> prints.</summary>
        public void Fill(string layout)
        {
            var halves = layout.Split('|');
            var hands = halves[0].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var slots = halves[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Do(s =>
            {
                // The reserve is resized before any card goes in, since a layout may have more
                // slots than the survivor starts with.
                if (slots.Length != s.reserve.Length) s.SetReserveSlots(slots.Length);
                if (hands[0] != "-") s.LeftHand = Card(hands[0]);
                if (hands[1] != "-") s.RightHand = Card(hands[1]);
                for (int k = 0; k < slots.Length; k++)
                    if (slots[k] != "-") s.SetReserveCard(Card(slots[k]), k);
            });
            // Proves the starting state before the test acts on it. The comparison is by exact
            // text, so layouts need single spaces, also around the bar.
            Assert.Equal(layout, Layout());
        }

        /// <summary>
        /// Drops the leading C and parses the rest: "C4" gives Cards[4].
        /// </summary>
        public EquipCard Card(string name) => Cards[int.Parse(name[1..])];

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void ACardTwoSurvivorsHeldForAMomentEndsWithTheOneStillHoldingIt()
    {
        // Crossing trade calls: the receiver took the pistol, then the giver's late take-back equips it
        // again, and the giver, overruled, lets it go.
        using var b = new Bench(CardId.SERVICE_PISTOL);
        var pistol = b[0];
        var giver = b.W.AddSurvivor(b.W.Host, b.S.playerOwner!, CoreWorld.Def(2, "B"));
        b.Do(s => s.LeftHand = pistol);
        b.W.Do(b.W.Host, () => giver.LeftHand = pistol);
        // The giver lets go last, when the receiver's hand still holds the pistol. Ownership must
        // therefore go back to the receiver instead of being cleared.
        b.W.Do(b.W.Host, () => giver.LeftHand = null);

        Assert.Same(pistol, b.S.leftHand);
        Assert.Same(b.S, pistol.owner);
        // The pistol brings its holder two skills. Being equipped twice must not leave the
        // receiver with doubled or destroyed entries, and the giver must keep none.
        Assert.Equal(2, b.S.learnedSkills.Count(k => k.equip == pistol && !k.IsDestroyed));
        Assert.Equal(b.S.learnedSkills.Count, b.S.learnedSkills.Distinct().Count());
        Assert.DoesNotContain(giver.learnedSkills, k => k.equip == pistol);
    }

    [Theory]
    [InlineData(4, "C0 C1 | C2 C3 -", 0)]
    [InlineData(6, "C0 C1 | C2 C3 C4", 1)]
    [InlineData(1, "C0 - | - - -", 0)]
    public void AddCardsFillsHandsThenReserveAndTrashesTheRest(int count, string expected, int trashed)
    {
        using var b = new Bench();
        b.Do(s => s.AddCards(b.Cards.Take(count)));
        Assert.Equal(expected, b.Layout());
        Assert.Equal(trashed, b.Deck.trash.Count);
        // With six cards, C0 and C1 go to the hands, C2 to C4 to the reserve, and C5 finds no
        // place.
        if (trashed > 0) Assert.Same(b[5], b.Deck.trash[0]);
        // Five is the capacity, two hands plus three slots; a sixth card is trashed, so it is left
        // out of the owner check.
        Assert.All(b.Cards.Take(Math.Min(count, 5)), c => Assert.Same(b.S, c.owner));
    }

    [Theory]
    [InlineData("C0 C1 | C2 - C3", 4, "C0 C1 | C2 C4 C3")]
    [InlineData("- C1 | - - -", 0, "C4 C1 | - - -")]
    [InlineData("C0 - | - - -", 1, "C0 C4 | - - -")]
    [InlineData("C0 C1 | C2 C3 C5", -1, "C0 C1 | C2 C3 C5")]
    public void AddCardAnyWhereTakesTheFirstFreePosition(string before, int position, string after)
    {
        using var b = new Bench();
        b.Fill(before);
        // C4 is the card being added, so the starting layouts leave it out. The order tried is
        // left hand, right hand, then the first reserve gap: in "C0 C1 | C2 - C3" that is slot 1,
        // position 4. A full inventory gives false, and HasCard then answers -1.
        bool added = b.Get(s => s.AddCardAnyWhere(b[4]));
        b.W.Settle();
        Assert.Equal(position >= 0, added);
        Assert.Equal(after, b.Layout());
        Assert.Equal(position, b.Get(s => s.HasCard(b[4])));
    }

    [Theory]
    [InlineData(0, true, "C4 C1 | C2 - -")]
    [InlineData(1, false, "- C1 | C2 - -")]
    [InlineData(2, false, "- C1 | C2 - -")]
    [InlineData(3, false, "- C1 | C2 - -")]
    [InlineData(4, true, "- C1 | C2 C4 -")]
    [InlineData(6, false, "- C1 | C2 - -")]
    [InlineData(-1, false, "- C1 | C2 - -")]
    public void SetCardOnlyFillsAnEmptyPosition(int position, bool set, string after)
    {
        using var b = new Bench();
        b.Fill("- C1 | C2 - -");
        // Positions 1 and 3 are occupied, 2 names no place, and 6 lies past the three slots at 3
        // to 5. All of these must return false and leave the layout alone, with no card replaced.
        Assert.Equal(set, b.Get(s => s.SetCard(b[4], position)));
        b.W.Settle();
        Assert.Equal(after, b.Layout());
    }

    [Fact]
    public void PositionsNameHandsAndReserveSlots()
    {
        using var b = new Bench();
        b.Fill("C0 C1 | - - C2");
        Assert.Equal(new int[] { 0, 1, 5, -1 }, b.Get(s => new[] { s.HasCard(b[0]), s.HasCard(b[1]), s.HasCard(b[2]), s.HasCard(b[3]) }));
        // Asking for 2, for an empty place or for 6, just past the reserve, gives null instead of
        // throwing, so callers may scan a range of positions.
        Assert.Equal(new EquipCard?[] { b[0], b[1], null, null, null, b[2], null },
            b.Get(s => Enumerable.Range(0, 7).Select(s.GetCard).ToArray()));
        // Being equipped here means being in a hand; a reserve card is held but does not count.
        Assert.True(b.Get(s => s.IsEquipped(b[1])));
        Assert.False(b.Get(s => s.IsEquipped(b[2])));
    }

    // Switch: card, its position after the exchange, the other card, its position.
    [Theory]
    [InlineData("C0 - | C1 C2 -", "C0", 4, "C2", 0, "C2 - | C1 C0 -")]      // left hand with a reserve card
    [InlineData("C0 C1 | - - -", "C0", 1, "C1", 0, "C1 C0 | - - -")]        // the two hands
    [InlineData("- - | C0 C1 C2", "C0", 5, "C2", 3, "- - | C2 C1 C0")]      // within the reserve
    [InlineData("C0 - | - C1 -", "C1", 0, "C0", -1, "C1 - | - - -")]       // one card leaves the inventory
    [InlineData("- - | C0 - C1", "C1", 1, null, -1, "- C1 | C0 - -")]      // reserve closes its gap
    public void SwitchingCardsPlacesBothAndCompactsTheReserve(string before, string c1, int p1, string? c2, int p2, string after)
    {
        using var b = new Bench();
        b.Fill(before);
        // Both target positions describe the result, not the start. In the first case C0 goes to
        // position 4, which C2 leaves for the left hand, so neither card may be lost while they
        // cross. Position -1 takes a card out of the inventory.
        b.Do(s => s.SwitchCards(b.Card(c1), p1, c2 == null ? null : b.Card(c2), p2));
        Assert.Equal(after, b.Layout());
        // A switch neither equips nor unequips: the cards stay with the survivor.
        Assert.Same(b.S, b.Card(c1).owner);
    }

    [Fact]
    public void SwitchWithABadPositionChangesNothing()
    {
        using var b = new Bench();
        b.Fill("C0 - | C1 - -");
        // The target 9 lies past the reserve and 2 is the unused number. C1's move to the left
        // hand would be valid by itself, but a switch is refused as a whole, with one log line per
        // attempt.
        b.Do(s => s.SwitchCards(b[0], 9, b[1], 0));
        b.Do(s => s.SwitchCards(b[0], 2, b[1], 0));
        Assert.Equal("C0 - | C1 - -", b.Layout());
        Assert.Equal(2, b.W.Host.Logs.CountContaining("RPC_SwitchCards: bad positions"));
    }

    [Theory]
    [InlineData(5, true, "C0 - | C1 C2 - - -")]
    [InlineData(2, true, "C0 - | C1 C2")]
    [InlineData(3, true, "C0 - | C1 - C2")]   // same size: nothing sent, nothing compacted
    [InlineData(1, false, "C0 - | C1 - C2")]
    [InlineData(0, false, "C0 - | C1 - C2")]
    [InlineData(int.MaxValue, false, "C0 - | C1 - C2")]
    public void ReserveResizesKeepingItsCardsInOrder(int slots, bool accepted, string after)
    {
        using var b = new Bench();
        b.Fill("C0 - | C1 - C2");
        // Registered after Fill, so that setting up the layout cannot add to the count, and inside
        // W.On because a listener hears the device it was made on.
        var heard = b.W.On(b.W.Host, () => new Heard(Notification.SURVIVOR_RESERVE_SLOTS_UPDATED));
        Assert.Equal(accepted, b.Get(s => s.CanSetReserveSlots(slots)));
        // Two cards are held, so 2 is the smallest size accepted. A real resize closes the gap
        // between C1 and C2 and notifies once; asking for the present size succeeds but leaves the
        // gap and stays silent.
        Assert.Equal(accepted, b.Get(s => s.SetReserveSlots(slots)));
        b.W.Settle();
        Assert.Equal(after, b.Layout());
        Assert.Equal(accepted && slots != 3 ? 1 : 0, heard.Names.Count);
    }

    [Fact]
    public void ShrinkingBelowTheCardsHeldIsRefusedByTheReceiverToo()
    {
        using var b = new Bench();
        b.Fill("- - | C0 C1 -");
        // Calls the receiving method directly, bypassing the check in SetReserveSlots, because a
        // request from another device arrives here. Both sizes must be refused and logged.
        b.Do(s => s.RPC_SetReserveSlots(1));
        b.Do(s => s.RPC_SetReserveSlots(int.MaxValue));
        Assert.Equal("- - | C0 C1 -", b.Layout());
        Assert.Equal(2, b.W.Host.Logs.CountContaining("RPC_SetReserveSlots:"));
    }

    [Fact]
    public void ReserveCardMovedWithinTheReserveStaysEquipped()
    {
        using var b = new Bench();
        b.Fill("- - | C0 - -");
        // The card is placed in slot 2 without slot 0 being cleared first. The setter has to empty
        // the old slot itself and keep the owner, otherwise the card would show up twice or lose
        // its survivor.
        b.Do(s => s.SetReserveCard(b[0], 2));
        Assert.Equal("- - | - - C0", b.Layout());
        Assert.Same(b.S, b[0].owner);
        // Clearing the last place that holds a card, whether slot or hand, does end the ownership.
        b.Do(s => s.SetReserveCard(null, 2));
        Assert.Null(b[0].owner);
        b.Do(s => s.LeftHand = b[1]);
        b.Do(s => s.LeftHand = null);
        Assert.Null(b[1].owner);
    }

    [Fact]
    public void ACardAlreadyTakenByAnotherSurvivorStaysEquippedThere()
    {
        using var b = new Bench();
        var other = b.W.AddSurvivor(b.W.Host, b.S.Owner!, CoreWorld.Def(2, "B"));
        b.Fill("C0 - | C1 - -");
        // A trade may fill the new place before it empties the old one.
        b.W.Do(b.W.Host, () => { other.LeftHand = b[0]; other.SetReserveCard(b[1], 0); });
        // By now both cards belong to the other survivor. Emptying the old places may reset an
        // owner only while it is still this survivor, or the trade would leave the cards without
        // one.
        b.Do(s => { s.LeftHand = null; s.SetReserveCard(null, 0); });
        Assert.Same(other, b[0].owner);
        Assert.Same(other, b[1].owner);
        Assert.Equal("- - | - - -", b.Layout());
    }

    [Fact]
    public void WoundsCountWoundCardsInHandsAndReserve()
    {
        using var b = new Bench(CardId.WOUNDED, CardId.WOUNDED, CardId.NAILS, CardId.WOUNDED);
        b.Fill("C0 C2 | - C1 -");
        // C0 in the hand and C1 in the reserve count. C3 is also a wound card but was never given
        // to the survivor, so the answer is 2, not 3.
        Assert.Equal(2, b.Get(s => s.Wounds));
    }

    // Draw pile from the top; the result and the discard pile afterwards (most recent discard first).
    [Theory]
    [InlineData(new[] { CardId.NAILS, CardId.BOTTLE, CardId.CROWBAR, CardId.SERVICE_PISTOL }, CardId.CROWBAR, new[] { CardId.BOTTLE, CardId.NAILS })]
    [InlineData(new[] { CardId.AAAHH, CardId.CROWBAR }, CardId.AAAHH, new CardId[0])]
    [InlineData(new[] { CardId.GASOLINE, CardId.SERVICE_PISTOL }, CardId.SERVICE_PISTOL, new[] { CardId.GASOLINE })]
    public void PoliceCarSearchDiscardsUntilAWeaponOrTheZombieCard(CardId[] drawPile, CardId found, CardId[] discarded)
    {
        using var b = new Bench(drawPile);
        b.W.On(b.W.Host, () => b.Deck.drawPile.AddRange(b.Cards));
        // In the first case NAILS and BOTTLE are discarded, CROWBAR ends the search and the pistol
        // below stays in the pile. AAAHH ends it as well, even with a weapon right beneath, and
        // the card found is returned, not discarded.
        var result = b.Get(s => s.DrawCard(PileType.POLICE_CAR, false));
        b.W.Settle();
        Assert.Equal(new[] { found }, result.Select(c => c.id));
        Assert.Equal(discarded, b.Deck.trash.Select(c => c.id));
    }

    [Fact]
    public void PoliceCarSearchInADeckWithoutWeaponsGivesUp()
    {
        using var b = new Bench(CardId.NAILS, CardId.BOTTLE, CardId.GASOLINE);
        b.W.On(b.W.Host, () => b.Deck.drawPile.AddRange(b.Cards));
        // No card here can end the search, so this also checks that it stops: it returns an empty
        // list and logs once.
        var result = b.Get(s => s.DrawCard(PileType.POLICE_CAR, false));
        Assert.Empty(result);
        Assert.Equal(1, b.W.Host.Logs.CountContaining("Police car search found no weapon"));
    }

    [Theory]
    [InlineData(PileType.DRAW_PILE, 1)]
    [InlineData(PileType.TRASH_PILE, 0)]
    [InlineData(PileType.ALL_CARDS, 0)]
    [InlineData((PileType)77, 0)]
    public void DrawCardByPile(PileType pile, int expected)
    {
        using var b = new Bench(CardId.NAILS, CardId.BOTTLE);
        // One card lies in each pile, so the 0 for TRASH_PILE shows that this pile is not drawn
        // from, not that it was empty. The undefined value 77 must give an empty list too, not an
        // exception.
        b.W.On(b.W.Host, () => { b.Deck.drawPile.Add(b[0]); b.Deck.trash.Add(b[1]); });
        Assert.Equal(expected, b.Get(s => s.DrawCard(pile, true)).Count);
    }

    // Danger level before, ultrared before, ultrared set -> danger level and ultrared after.
    [Theory]
    [InlineData(12, 0, 1, 0, 1)]
    [InlineData(5, 1, 0, 43, 0)]
    [InlineData(9, 1, 1, 9, 1)]
    [InlineData(3, 1, 3, 0, 3)]
    [InlineData(30, 2, 1, 43, 1)]
    public void UltraredMovesTheDangerLevel(int danger, int ultra, int setTo, int dangerAfter, int ultraAfter)
    {
        using var b = new Bench();
        // Sets the fields directly, because the UltraredLevel property would move the danger level
        // during setup.
        b.W.On(b.W.Host, () => { b.S.ultraredLevel = ultra; b.S.dangerLevel = danger; });
        // Raising the level restarts danger at 0, lowering it sets danger to 43, and setting the
        // same level changes nothing. So 30 at level 2 becomes 43 at level 1.
        b.Do(s => s.UltraredLevel = setTo);
        Assert.Equal((dangerAfter, ultraAfter), (b.S.dangerLevel, b.S.ultraredLevel));
        Assert.Equal(ultraAfter > 0 ? DangerLevelColor.ULTRARED : Game.DangerLevelToColor(dangerAfter), b.S.DangerLevelColor);
        // Danger above 42 counts as ultrared even at level 0, which is where going from level 1
        // down to 0 ends.
        Assert.Equal(ultraAfter > 0 || dangerAfter > 42, b.S.IsInUltrared);
    }

    [Fact]
    public void StartRoundClearsEveryHeldAction()
    {
        using var b = new Bench();
        b.W.On(b.W.Host, () => b.S.actions.AddRange(new[] { new SurvivorAction(ActionType.MOVE, true), new SurvivorAction(ActionType.SEARCH, true) }));
        // The first argument is an index into actions and the second the new used flag, so only
        // the SEARCH entry changes.
        b.Do(s => s.SetActionState(1, false));
        Assert.Equal(new[] { true, false }, b.S.actions.Select(a => a.used));
        b.Do(s => s.SetActionState(0, true));
        b.Do(s => s.StartRound());
        Assert.All(b.S.actions, a => Assert.False(a.used));
        // There are two actions, so index 5 must be logged and ignored instead of throwing.
        b.Do(s => s.SetActionState(5, true));
        Assert.Equal(1, b.W.Host.Logs.CountContaining("NetSetActionState: no action 5"));
    }
}
