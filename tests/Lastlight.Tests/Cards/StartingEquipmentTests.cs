/*
 * Checks how the starting equipment is dealt, with a fresh fixture world for each test: players
 * and survivors are added, a deck is built, sometimes thinned, and then DistributeInitialEquip
 * runs. The first core set gives a survivor one card at most. The third deals the five starting
 * ids round each team, filling left hand, right hand and then reserve, after which a random fill
 * arms those still empty-handed. Competitive mode adds vests on top. Deck changes must come before
 * the deal, as the tests read only its outcome.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Tests.Cards;

public class StartingEquipmentTests
{
    /// <summary>
    /// The order matters: the team test compares dealt ids with this list unsorted, so reordering
    /// it breaks that test.
    /// </summary>
    private static readonly CardId[] StartingIds =
        [CardId.FIRE_AXE, CardId.PIPE_WRENCH, CardId.HUNTING_KNIFE, CardId.MEAT_CLEAVER, CardId.SNUB_REVOLVER];

    /// <summary>
    /// Several seeds show that the outcome does not hang on one lucky draw.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RegularCoreSetFiveIdsForSevenSurvivors(int seed)
    {
        using var w = new CardsWorld(seed: seed);
        var player = w.AddPlayer(0);
        var survivors = Enumerable.Range(0, 7).Select(_ => w.AddSurvivor(player)).ToList();
        var deck = w.BuildDeck(ExpansionId.CORE_1);

        w.Game.DistributeInitialEquip();

        Assert.All(survivors, s =>
        {
            Assert.NotNull(s.leftHand);
            Assert.Null(s.rightHand);
            Assert.All(s.reserve, Assert.Null);
            Assert.Same(s, s.leftHand!.owner);
        });
        var dealt = survivors.Select(s => s.leftHand!).ToList();
        // Seven survivors share five ids, so five cards match the list and two are skillets. Both
        // sides are sorted because the test leaves open who gets which id.
        Assert.Equal(StartingIds.Order(), dealt.Where(c => c.id != CardId.IRON_SKILLET).Select(c => c.id).Order());
        var extras = dealt.Where(c => c.id == CardId.IRON_SKILLET).ToList();
        Assert.Equal(2, extras.Count);
        Assert.All(extras, c => Assert.True(c.specialCard));
        // Two separate card objects are needed, since a card has a single owner.
        Assert.NotSame(extras[0], extras[1]);
        Assert.Empty(deck.startingCards);
    }

    [Fact]
    public void RegularCoreSetWithAStartingIdUsedUpLeavesThatSurvivorEmptyHanded()
    {
        using var w = new CardsWorld();
        var player = w.AddPlayer(0);
        var survivors = Enumerable.Range(0, 5).Select(_ => w.AddSurvivor(player)).ToList();
        var deck = w.BuildDeck(ExpansionId.CORE_1);
        // Drawing takes the axe and the cleaver out of the deck before the deal. Of five survivors
        // three are then armed, and each of the two missing ids leaves one log message and one
        // empty hand.
        deck.Draw(CardId.FIRE_AXE);
        deck.Draw(CardId.MEAT_CLEAVER);

        w.Game.DistributeInitialEquip();

        Assert.Equal(3, survivors.Count(s => s.leftHand != null));
        Assert.Equal(new[] { CardId.PIPE_WRENCH, CardId.HUNTING_KNIFE, CardId.SNUB_REVOLVER }.Order(),
            survivors.Where(s => s.leftHand != null).Select(s => s.leftHand!.id).Order());
        Assert.Equal(2, w.HostLogs.CountContaining("No starting card"));
    }

    [Fact]
    public void TeamsOfThreeAndFourGetAFullSetEachDealtInTurn()
    {
        using var w = new CardsWorld();
        var red = w.AddPlayer(0);
        var blueA = w.AddPlayer(1);
        var blueB = w.AddPlayer(1);
        var teamRed = Enumerable.Range(0, 3).Select(_ => w.AddSurvivor(red)).ToList();
        // A team is every player of that number, players in game order.
        var teamBlue = new[] { w.AddSurvivor(blueA), w.AddSurvivor(blueA), w.AddSurvivor(blueB), w.AddSurvivor(blueB) };
        w.BuildDeck(ExpansionId.CORE_3);

        w.Game.DistributeInitialEquip();

        // Five cards go round by turns: with three survivors the order is 1, 2, 3, 1, 2, which
        // gives 2, 2, 1. With four it is 1, 2, 3, 4, 1, which gives 2, 1, 1, 1.
        Assert.Equal(new[] { 2, 2, 1 }, teamRed.Select(Held));
        Assert.Equal(new[] { 2, 1, 1, 1 }, teamBlue.Select(Held));
        foreach (var team in new[] { teamRed, teamBlue.ToList() })
        {
            // Ids in list order, left hands first, then right hands.
            var order = team.Select(s => s.leftHand!.id).Concat(team.Where(s => s.rightHand != null).Select(s => s.rightHand!.id));
            Assert.Equal(StartingIds, order);
            Assert.All(team, s => Assert.All(s.reserve, Assert.Null));
        }
    }

    [Fact]
    public void ThreeCompetitiveTeamsGetTwoVestsEachFromTheirFirstSurvivor()
    {
        using var w = new CardsWorld();
        var teams = new List<List<Survivor>>();
        // The team numbers 0, 2 and 3 leave a gap, so the deal has to go by the teams present and
        // not count up from zero.
        foreach (var (team, size) in new[] { (0, 2), (2, 3), (3, 2) })
        {
            var p = w.AddPlayer(team);
            teams.Add(Enumerable.Range(0, size).Select(_ => w.AddSurvivor(p)).ToList());
        }
        w.BuildDeck(ExpansionId.CORE_3, competitive: true);

        w.Game.DistributeInitialEquip();

        foreach (var team in teams) Assert.Equal(2, team.Sum(Vests));
        Assert.Equal(new[] { 1, 1 }, teams[0].Select(Vests));
        // With three survivors the two vests reach the first two. The turn starts again at the
        // first survivor and does not carry on from where the starting cards stopped, which would
        // be the third.
        Assert.Equal(new[] { 1, 1, 0 }, teams[1].Select(Vests));
        Assert.Equal(new[] { 1, 1 }, teams[2].Select(Vests));
        // Left hand, right hand, then the reserve: the first survivor of a pair holds three starting cards and a vest.
        Assert.Equal(new[] { 4, 3 }, teams[0].Select(Held));
        // The second of the pair got two of the five starting cards, which fill both hands, so the
        // vest lands in the first reserve slot.
        Assert.Equal(CardId.BULLETPROOF_VEST, teams[0][1].reserve[0]!.id);
    }

    [Fact]
    public void AVestThatFindsNoRoomIsNotLeftLying()
    {
        using var w = new CardsWorld();
        var lone = w.AddSurvivor(w.AddPlayer(0));
        var pair = w.AddPlayer(1);
        w.AddSurvivor(pair);
        w.AddSurvivor(pair);
        var deck = w.BuildDeck(ExpansionId.CORE_3, competitive: true);

        w.Game.DistributeInitialEquip();

        // Five starting cards fill both hands and the three reserve slots; three vests find no room.
        Assert.Equal(5, Held(lone));
        // Starting cards are dealt before vests, so a lone survivor is already full when the vests
        // come.
        Assert.Equal(0, Vests(lone));
        Assert.Equal(3, deck.cards.Count(c => c.id == CardId.BULLETPROOF_VEST));
    }

    [Fact]
    public void WithoutCompetitiveModeNoVestIsDealt()
    {
        // Same core set as the competitive tests but without the flag, so the flag alone decides
        // about vests.
        using var w = new CardsWorld();
        var p = w.AddPlayer(0);
        var q = w.AddPlayer(1);
        var all = new[] { w.AddSurvivor(p), w.AddSurvivor(q) };
        w.BuildDeck(ExpansionId.CORE_3);
        w.Game.DistributeInitialEquip();
        Assert.All(all, s => Assert.Equal(0, Vests(s)));
    }

    [Fact]
    public void TheRandomFillEndsWhenNoStartingCardIsLeft()
    {
        using var w = new CardsWorld();
        var p = w.AddPlayer(0);
        var survivors = Enumerable.Range(0, 2).Select(_ => w.AddSurvivor(p)).ToList();
        // The deck is built in full first and then drained: Draw returns null once no copy of an
        // id is left, which ends the inner loop below.
        var deck = w.BuildDeck(ExpansionId.CORE_3);
        // Only one starting card left in the whole deck.
        foreach (var id in StartingIds) while (deck.Draw(id) != null) { }
        deck.ReInsertCard((EquipCard)EquipDeck.CreateCard(w.Catalog.GetTemplate(CardId.FIRE_AXE)!));

        w.Game.DistributeInitialEquip();

        // The only axe goes to the first survivor. The second stays empty-handed, and the deal
        // must still return instead of searching on for a card.
        Assert.Equal(CardId.FIRE_AXE, survivors[0].leftHand!.id);
        Assert.Null(survivors[1].leftHand);
    }

    [Fact]
    public void TheRandomFillKeepsPickingWhileACopyIsLeft()
    {
        using var w = new CardsWorld();
        var p = w.AddPlayer(0);
        var survivors = Enumerable.Range(0, 2).Select(_ => w.AddSurvivor(p)).ToList();
        var deck = w.BuildDeck(ExpansionId.CORE_3);
        foreach (var id in StartingIds) while (deck.Draw(id) != null) { }
        // One axe and two revolvers make three cards for two survivors, with the revolver as the
        // only id that has a second copy.
        foreach (var id in new[] { CardId.FIRE_AXE, CardId.SNUB_REVOLVER, CardId.SNUB_REVOLVER })
            deck.ReInsertCard((EquipCard)EquipDeck.CreateCard(w.Catalog.GetTemplate(id)!));

        w.Game.DistributeInitialEquip();

        // Team dealing: the axe to the first survivor, no copies of the next three ids (the turn still
        // moves on), a revolver to the first survivor again. The fill then finds the last revolver.
        Assert.Equal((CardId.FIRE_AXE, CardId.SNUB_REVOLVER), (survivors[0].leftHand!.id, survivors[0].rightHand!.id));
        Assert.Equal(CardId.SNUB_REVOLVER, survivors[1].leftHand!.id);
        // Two cards went to the first survivor and one to the second, so nothing may remain.
        Assert.Empty(deck.startingCards);
    }

    /// <summary>
    /// Reserve slots can be null, so filled slots are counted and not the length of the reserve.
    /// </summary>
    private static int Held(Survivor s) => (s.leftHand != null ? 1 : 0) + (s.rightHand != null ? 1 : 0) + s.reserve.Count(c => c != null);

    /// <summary>
    /// An empty slot gives a null id, which equals no card id and so does not count.
    /// </summary>
    private static int Vests(Survivor s) =>
        new[] { s.leftHand, s.rightHand }.Concat(s.reserve).Count(c => c?.id == CardId.BULLETPROOF_VEST);
}
