/*
 * Sets up an offline table with the shipped content and plays the opening steps of a game on it.
 * xUnit builds a new instance of the class for each test case, so seats, decks and captured logs
 * are not shared. The dealing tests follow a fixed order: seat the survivors, set the game's
 * options, initialise the deck, then deal. Besides the cards and skills, the tests look at the
 * logs, where content that fails to resolve would show up.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Content;

/// <summary>The shipped content put through the real rules: a new game's decks and starting deal
/// work with every core set, and every survivor's own skills resolve.</summary>
public class ShippedContentPlayTests : IDisposable
{
    private readonly TestTable table = new(new TableOptions
    {
        Content = TableContent.Shipped, Offline = true, DeviceSeed = 11, HostName = "content-host", NotificationCenter = false,
    });
    private ExpansionCatalog catalog => table.Catalog!;
    private CapturedLogs logs => table.Host.Logs;
    private DeviceRuntime host => table.Host.Runtime;
    private readonly IDisposable scope;
    private readonly Game game;

    public ShippedContentPlayTests()
    {
        // The runtime is entered before Game.instance is read, and the scope stays open until
        // Dispose, so the test bodies run inside it.
        scope = host.Enter();
        game = Game.instance!;
    }

    public void Dispose()
    {
        // Undone in reverse order: the runtime is left before the table that owns it is disposed.
        scope.Dispose();
        table.Dispose();
    }

    /// <summary>
    /// Makes one survivor per pair, in the order given, and one player per distinct team number.
    /// Seats with the same number share an owner, so (A, 0), (B, 1), (C, 0) gives two players, the
    /// first owning A and C.
    /// </summary>
    private List<Survivor> Seat(IEnumerable<(SurvivorId id, int team)> seats)
    {
        var players = new Dictionary<int, Player>();
        var result = new List<Survivor>();
        foreach (var (id, team) in seats)
        {
            if (!players.TryGetValue(team, out var player))
            {
                player = Player.InstantiatePlayer();
                player.Team = team;
                players[team] = player;
            }
            // Names of our own: the survivor is made from the shipped definition whatever the catalogue's template holds.
            var def = Survivor.FindDefinition(id);
            // Checked here because the factory below creates the survivor from def without a null
            // check.
            Assert.NotNull(def);
            string template = "Tests/ShippedContent/" + id;
            host.Templates.RegisterOnce(template, () => new Survivor(def!), Lastlight.Net.CreationRules.Survivor);
            var s = host.Network.Instantiate<Survivor>(template, null, game);
            s.Owner = player;
            result.Add(s);
        }
        return result;
    }

    /// <summary>
    /// OfType drops the nulls, so empty hands and reserve slots are not counted as cards.
    /// </summary>
    private static IEnumerable<EquipCard> Held(Survivor s) => new[] { s.leftHand, s.rightHand }.Concat(s.reserve).OfType<EquipCard>();

    [Theory]
    [InlineData(ExpansionId.CORE_1, 6)]
    [InlineData(ExpansionId.CORE_2, 6)]
    [InlineData(ExpansionId.CORE_1, 8)]
    public void RegularCoreSetDealsEverySurvivorAStartingCard(ExpansionId core, int count)
    {
        var others = catalog.expansions.Select(e => e.id).Where(id => id != core).ToList();
        var ids = catalog.expansions.SelectMany(e => e.survivors).Select(d => d.id).Take(count);
        // All survivors sit in team 0, so a single player owns them all.
        var survivors = Seat(ids.Select(id => (id, 0)));
        game.coreSet = core;
        Assert.NotNull(EquipDeck.Initialize(core, others, new List<ExpansionId>()));

        game.DistributeInitialEquip();

        Assert.All(survivors, s => Assert.Equal(CardType.STARTING, s.leftHand?.type));
        // Warnings fail the test too, so a deal that works but complains is not accepted.
        Assert.Empty(logs.WarningsAndErrors);
    }

    [Fact]
    public void CompetitiveTeamsGetStartingSetsAndVests()
    {
        var ids = catalog.expansions.SelectMany(e => e.survivors).Select(d => d.id).Take(8).ToList();
        // Eight survivors over i % 4 make four teams of two: the first and fifth are in team 0,
        // the second and sixth in team 1.
        var survivors = Seat(ids.Select((id, i) => (id, i % 4)));
        game.coreSet = ExpansionId.CORE_3;
        game.competitiveMode = true;
        Assert.NotNull(EquipDeck.Initialize(ExpansionId.CORE_3, new List<ExpansionId>(), new List<ExpansionId>()));

        game.DistributeInitialEquip();

        Assert.All(survivors, s => Assert.NotNull(s.leftHand));
        // Six vests shared by four teams: one each.
        Assert.Equal(4, survivors.Sum(s => Held(s).Count(c => c.id == CardId.BULLETPROOF_VEST)));
        Assert.Empty(logs.WarningsAndErrors);
    }

    [Fact]
    public void EverySurvivorAndZombieVariantLearnsItsBlueSkills()
    {
        // A survivor with a zombie version adds two ids, its own and the variant's, as with MARA
        // and MARA_Z. Without one it adds only its own.
        var ids = catalog.expansions.SelectMany(e => e.survivors).SelectMany(d => d.zombieVersionTemplate == null ? new[] { d.id } : new[] { d.id, d.zombieVersionTemplate.id }).ToList();
        var survivors = Seat(ids.Select(id => (id, 0)));

        Assert.Equal(216, survivors.Count);
        Assert.All(survivors, s =>
        {
            Assert.NotEmpty(s.skillsDanger0);
            Assert.All(s.skillsDanger0, k => Assert.True(k.IsLearned, $"{s.id} did not learn {k.id}"));
            Assert.NotEmpty(s.skillsDanger1);
        });
        // Only errors count here; warnings are let through, unlike in the dealing tests.
        Assert.Empty(logs.Errors);
    }

    [Fact]
    public void ZombieDeckFromEveryBoxHoldsEveryCard()
    {
        var deck = ZombieDeck.Initialize(catalog.expansions.Select(e => e.id).ToList());

        Assert.NotNull(deck);
        // The sum of the boxes' zombie lists must equal the draw pile, so no card may be lost or
        // added when the boxes are merged.
        Assert.Equal(catalog.expansions.Sum(e => e.zombieDeck.Count), deck!.drawPile.Count);
        // Distinct numbers as many as cards means that no two cards share a number, even when they
        // come from different boxes.
        Assert.Equal(deck.cards.Count, deck.cards.Select(c => c.number).Distinct().Count());
    }
}
