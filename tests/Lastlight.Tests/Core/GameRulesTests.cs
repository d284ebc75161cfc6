/*
 * Checks the rules a Game derives from its parts: the danger level from its living survivors, the
 * expansion list from text, readiness to start from seats and teams, and the order of players. It
 * also covers the placeholder limit and making survivors by id from a device's catalogue. Where a
 * client is present, its own copy is compared after the host's change has settled. Compact strings
 * in the InlineData rows describe the table and are parsed by the test bodies.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class GameRulesTests
{
    // Per survivor: "level", "level/ultrared" or a trailing "*" for dead.
    [Theory]
    [InlineData(new[] { "5", "20", "8" }, 20, DangerLevelColor.ORANGE)]
    [InlineData(new[] { "5", "20*", "8" }, 8, DangerLevelColor.YELLOW)]
    [InlineData(new[] { "5", "0/1", "8" }, 43, DangerLevelColor.ULTRARED)]
    [InlineData(new[] { "50", "3" }, 50, DangerLevelColor.RED)]
    [InlineData(new[] { "0/2*", "12" }, 12, DangerLevelColor.YELLOW)]
    [InlineData(new[] { "4*", "6*" }, 0, DangerLevelColor.BLUE)]
    public void GameDangerLevelFollowsTheLivingSurvivors(string[] survivors, int level, DangerLevelColor colour)
    {
        var layout = string.Join(",", survivors.Select((_, i) => "S" + i));
        var (w, s) = TurnFlowTests.Seat(layout);
        using var _w = w;
        var g = w.GameOf(w.Host);
        var heard = w.On(w.Host, () => new Heard(Notification.DANGER_LEVEL_CHANGED));
        for (int i = 0; i < survivors.Length; i++)
        {
            // For "0/2*" the star is trimmed and the rest split into 0 and 2: ultrared level 2,
            // danger level 0. Death is set last, after which only the other survivor counts and
            // the game's level is 12.
            var text = survivors[i].TrimEnd('*');
            var parts = text.Split('/');
            var survivor = s["S" + i];
            w.Do(w.Host, () =>
            {
                if (parts.Length > 1) survivor.UltraredLevel = int.Parse(parts[1]);
                survivor.DangerLevel = int.Parse(parts[0]);
                if (survivors[i].EndsWith('*')) survivor.IsDead = true;
            });
        }
        // In the row "5", "0/1", "8" the ultrared survivor raises the game to 43 although its own
        // level is 0, and the colour is ULTRARED where 43 alone would be RED.
        Assert.Equal(level, g.DangerLevel);
        Assert.Equal(colour, g.DangerLevelColor);
        // For "4*", "6*" the last announcement must be 0, so a death has to be announced as well
        // as a level.
        Assert.Equal(level, heard.Data[^1]);
    }

    [Fact]
    public void DangerLevelIsAnnouncedEvenWhenUnchanged()
    {
        var (w, s) = TurnFlowTests.Seat("A");
        using var _w = w;
        var heard = w.On(w.Host, () => new Heard(Notification.DANGER_LEVEL_CHANGED));
        w.Do(w.Host, () => s["A"].DangerLevel = 3);
        w.Do(w.Host, () => s["A"].DangerLevel = 3);
        // Two writes give two entries; a setter that skipped equal values would fail here.
        Assert.Equal(new object?[] { 3, 3 }, heard.Data);
    }

    /// <summary>
    /// Pieces between the &amp; signs that are empty, not a number or too large for an int are
    /// dropped: 2147483648 is one above int.MaxValue. The rest are sorted as numbers, so 3 comes
    /// before 1000.
    /// </summary>
    [Theory]
    [InlineData("1000&x&3&", new[] { 3, 1000 })]
    [InlineData("1&2&1000", new[] { 1, 2, 1000 })]
    [InlineData("", new int[0])]
    [InlineData("&&", new int[0])]
    [InlineData("2001&2147483648&-4&1", new[] { -4, 1, 2001 })]
    public void ExpansionDataKeepsTheNumbersSorted(string text, int[] expected)
    {
        using var w = CoreWorld.Create();
        var g = w.GameOf(w.Host);
        w.On(w.Host, () => g.SetExpansionData(text));
        Assert.Equal(expected, g.expansions.Select(e => (int)e));
    }

    [Fact]
    public void HostSendsItsCatalogueAndClientsKeepItSorted()
    {
        using var w = CoreWorld.Create(clients: 1);
        var fromCatalogue = w.On(w.Host, () => ExpansionCatalog.instance!.expansions.Select(e => e.id).ToList());
        Assert.Equal(fromCatalogue.OrderBy(e => e), w.GameOf(w[1]).expansions);
        // The text keeps the catalogue's order, so the sorting seen on the client happens outside
        // it.
        Assert.Equal(string.Join("&", fromCatalogue.Select(e => (int)e)), w.On(w.Host, Game.ExpansionDataText));
    }

    // Players as "team:survivors"; "team:0" is a player without survivors; "?" adds a placeholder.
    [Theory]
    [InlineData(ExpansionId.CORE_3, new[] { "0:2", "2:3" }, true)]       // teams 0 and 2 are not neighbours
    [InlineData(ExpansionId.CORE_3, new[] { "0:2", "1:3" }, false)]
    [InlineData(ExpansionId.CORE_3, new[] { "0:1", "0:1", "1:2" }, true)] // a team's players add up
    [InlineData(ExpansionId.CORE_3, new[] { "1:2", "2:2", "3:1" }, false)]
    [InlineData(ExpansionId.CORE_1, new[] { "0:2", "1:3" }, true)]        // no teams outside that box
    [InlineData(ExpansionId.CORE_1, new[] { "0:1", "0:0" }, false)]       // every player needs a survivor
    [InlineData(ExpansionId.CORE_1, new[] { "0:1", "0:?" }, false)]       // no placeholder left
    [InlineData(ExpansionId.CORE_1, new string[0], false)]
    public void CanStartChecksSeatsAndTeams(ExpansionId core, string[] players, bool expected)
    {
        using var w = CoreWorld.Create();
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.CoreSet = core);
        int id = 1, seat = 0;
        foreach (var layout in players)
        {
            var parts = layout.Split(':');
            var p = w.AddPlayer(w.Host, "P" + seat++, int.Parse(parts[0]));
            // A count of 0 runs the loop no times and leaves the player without survivors, which
            // must block the start.
            if (parts[1] == "?") w.Do(w.Host, () => g.AddDummySurvivor(p));
            else for (int n = 0; n < int.Parse(parts[1]); n++) w.AddSurvivor(w.Host, p, CoreWorld.Def(id++, "S" + id));
        }
        Assert.Equal(expected, g.CanStart);
    }

    [Theory]
    [InlineData(0, 5, "P1,P2,P0")]
    [InlineData(2, -3, "P2,P0,P1")]
    [InlineData(1, 1, "P0,P1,P2")]
    [InlineData(0, 1, "P1,P0,P2")]
    public void SetPlayerIndexClampsToTheList(int who, int index, string expected)
    {
        using var w = CoreWorld.Create(clients: 1);
        var players = Enumerable.Range(0, 3).Select(i => w.AddPlayer(w.Host, "P" + i)).ToList();
        var g = w.GameOf(w.Host);
        // Index 5 becomes 2, the last place, and -3 becomes 0. The others close up, so P0 moved to
        // 5 gives P1,P2,P0.
        w.Do(w.Host, () => g.SetPlayerIndex(players[who], index));
        Assert.Equal(expected, string.Join(",", g.players.Select(p => p.playerName)));
        Assert.Equal(expected, string.Join(",", w.GameOf(w[1]).players.Select(p => p.playerName)));
    }

    [Fact]
    public void PlaceholdersStopAtTheSurvivorLimit()
    {
        using var w = CoreWorld.Create();
        var g = w.GameOf(w.Host);
        var p = w.AddPlayer(w.Host, "P0");
        for (int i = 0; i < Game.MAX_SURVIVORS; i++)
            Assert.NotNull(w.On(w.Host, () => g.AddDummySurvivor(p)));
        w.Settle();
        // One more than the limit yields null rather than a survivor, and the list does not grow.
        Assert.Null(w.On(w.Host, () => g.AddDummySurvivor(p)));
        Assert.Equal(Game.MAX_SURVIVORS, g.survivors.Count);
        Assert.All(g.survivors, s => Assert.Equal(SurvivorId.NONE, s.id));
    }

    [Fact]
    public void EachDeviceMakesASurvivorFromItsOwnCatalogue()
    {
        using var w = CoreWorld.Create(clients: 1);
        var edited = ContentLoader.Load(Lastlight.Tests.Cards.FixtureContent.EditedCopy("boxes/harbor.json", "\"survivorName\": \"Mara\"", "\"survivorName\": \"Mara (client's box)\""));
        // Only the client gets the edited box. The two names differ afterwards because each device
        // reads the survivor's text from its own content.
        w.On(w[1], () => edited.InstallOn(w[1].Runtime));
        var s = w.On(w.Host, () => Survivor.InstantiateByID(SurvivorId.MARA))!;
        w.Settle();
        Assert.Equal("Mara", s.survivorName);
        Assert.Equal("Mara (client's box)", w.Mirror(w[1], s).survivorName);
    }

    [Fact]
    public void InstantiateByIdFindsHumansAndZombieVariants()
    {
        using var w = CoreWorld.Create();
        var defs = w.On(w.Host, () => ExpansionCatalog.instance!.expansions.SelectMany(e => e.survivors).ToList());
        var human = defs[0];
        var byHuman = w.On(w.Host, () => Survivor.InstantiateByID(human.id));
        Assert.Equal(human.id, byHuman!.id);
        Assert.Equal(human.survivorName, byHuman.survivorName);
        // First throws when nothing fits, so the test content must hold at least one survivor with
        // a zombie version.
        var withZombie = defs.First(d => d.zombieVersionTemplate != null);
        var zombie = w.On(w.Host, () => Survivor.InstantiateByID(withZombie.zombieVersionTemplate!.id));
        Assert.Equal(withZombie.zombieVersionTemplate!.id, zombie!.id);
        Assert.True(SurvivorIdEx.IsZombie(zombie.id));
        // Picks an id that is neither a human's nor a zombie's in this content. A survivor without
        // a zombie version compares null with the id, which counts as different.
        var unknown = Enum.GetValues<SurvivorId>().First(id => id != SurvivorId.NONE && defs.All(d => d.id != id && d.zombieVersionTemplate?.id != id));
        Assert.Null(w.On(w.Host, () => Survivor.InstantiateByID(unknown)));
        w.Settle();
        Assert.Same(byHuman, w.On(w.Host, () => Survivor.GetSurvivorByID(human.id)));
    }
}
