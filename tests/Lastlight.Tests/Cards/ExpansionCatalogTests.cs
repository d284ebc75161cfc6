/*
 * Checks how the box catalogue behaves: the flags derived from a box id, lookup by id, sort order,
 * which boxes the running game offers, and finding card designs through those boxes. The static
 * lookup answers for the device runtime that has been entered, so a test enters one and installs
 * its catalogue there before asking. The tests that need a game take catalogue and game from a
 * CardsWorld and fill the game's box list by hand.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Cards;

public class ExpansionCatalogTests
{
    /// <summary>
    /// NONE counts as a core set but has no other flag, and CORE_3 trades the regular starting
    /// items for teams and competitive play.
    /// </summary>
    [Theory]
    [InlineData(ExpansionId.CORE_1, true, true, false, false)]
    [InlineData(ExpansionId.CORE_2, true, true, false, false)]
    [InlineData(ExpansionId.CORE_3, true, false, true, true)]
    [InlineData(ExpansionId.NONE, true, false, false, false)]
    [InlineData(ExpansionId.EXPANSION_1, false, false, false, false)]
    [InlineData(ExpansionId.SURVIVOR_PACK_7, false, false, false, false)]
    [InlineData(ExpansionId.ZOMBIE_PACK_6, false, false, false, false)]
    public void RulesOfBoxIdentities(ExpansionId id, bool core, bool regular, bool teams, bool competitive)
    {
        Assert.Equal((core, regular, teams, competitive),
            (ExpansionIdEx.IsCore(id), ExpansionIdEx.RegularStartingItems(id), ExpansionIdEx.HasTeams(id), ExpansionIdEx.HasCompetitive(id)));
        Assert.Equal(core, new Expansion { id = id }.IsCoreSet);
    }

    [Fact]
    public void TheFirstBoxWithAnIdWinsAndUnknownIdsGiveNone()
    {
        var rt = new DeviceRuntime("catalog", new VirtualClock());
        using var _ = rt.Enter();
        var first = new Expansion { id = ExpansionId.EXPANSION_2, expansionName = "first" };
        var catalog = new ExpansionCatalog();
        // Two boxes share an id on purpose. The lookup must return the first in list order, which
        // Assert.Same checks by reference.
        catalog.expansions.AddRange([new Expansion { id = ExpansionId.CORE_1 }, first, new Expansion { id = ExpansionId.EXPANSION_2, expansionName = "second" }]);
        catalog.InstallOn(rt);
        Assert.Same(first, ExpansionCatalog.GetExpansion(ExpansionId.EXPANSION_2));
        Assert.Null(ExpansionCatalog.GetExpansion(ExpansionId.ZOMBIE_PACK_1));
    }

    [Fact]
    public void SortingACopyRunsCoreSetsThenExpansionsThenPacks()
    {
        var ids = new[] { ExpansionId.ZOMBIE_PACK_1, ExpansionId.CORE_3, ExpansionId.SURVIVOR_PACK_2, ExpansionId.EXPANSION_1, ExpansionId.CORE_1, ExpansionId.SURVIVOR_PACK_1, ExpansionId.CORE_2 };
        var boxes = ids.Select(id => new Expansion { id = id }).ToList();
        boxes.Sort();
        // The expected order is the numeric order of the enum, so renumbering ExpansionId changes
        // what this test demands of the sort.
        Assert.Equal(ids.Order(), boxes.Select(b => b.id));
    }

    [Fact]
    public void ABoxIsAvailableOnlyWhenTheRunningGameListsIt()
    {
        using var w = new CardsWorld();
        // The game object exists on this device but the host's box list has not arrived.
        Assert.All(w.Catalog.expansions, e => Assert.False(e.IsAvailableThisGame));
        w.Game.expansions.AddRange([ExpansionId.CORE_1, ExpansionId.EXPANSION_1]);
        // The answers follow the catalogue's order, not the game's list: the second of the three
        // boxes is the one the game did not list.
        Assert.Equal(new[] { true, false, true }, w.Catalog.expansions.Select(e => e.IsAvailableThisGame));

        var noGame = new DeviceRuntime("menu", new VirtualClock());
        using (noGame.Enter())
        {
            // The same catalogue is installed on a runtime without a game, where availability must
            // be false rather than throw.
            w.Catalog.InstallOn(noGame);
            Assert.Null(Game.instance);
            Assert.All(w.Catalog.expansions, e => Assert.False(e.IsAvailableThisGame));
        }
    }

    [Fact]
    public void TheGameFindsDesignsInItsBoxesIncludingSurvivorsOwnCards()
    {
        using var w = new CardsWorld();
        w.Game.expansions.AddRange([ExpansionId.EXPANSION_1, ExpansionId.CORE_3, ExpansionId.CORE_1]);
        // The game hands out the catalogue's own template object, not a copy of it.
        Assert.Same(w.Catalog.GetTemplate(CardId.CROWBAR), w.Game.FindEquip(CardId.CROWBAR));
        Assert.Same(w.Catalog.GetTemplate(CardId.CAMP_STOVE), w.Game.FindEquip(CardId.CAMP_STOVE));
        Assert.Null(w.Game.FindEquip(CardId.KATANA));
        Assert.Null(w.Game.FindEquip(CardId.BULLETPROOF_VEST)); // a special card is in no list of its box
    }
}
