/*
 * Sets up one offline host for card tests and gives short helpers to add players, survivors,
 * dialogs and decks to it. The constructor builds the table, enters the host's scope and keeps its
 * Game, so the helpers and the test body act on that host until Dispose. Both deck builders check
 * that the deck they return is the one the game holds.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Cards;

/// <summary>
/// One device (a host no one joins) with the fixture catalogue and a game object. The test body
/// runs inside the device's scope.
/// </summary>
internal sealed class CardsWorld : IDisposable
{
    public const string SurvivorWithStoveTemplate = "Tests/Cards/SurvivorWithStove";

    private readonly TestTable _t;
    public DeviceRuntime Host => _t.Host.Runtime;
    public CapturedLogs HostLogs => _t.Host.Logs;
    public readonly ExpansionCatalog Catalog;
    public readonly Game Game;
    private readonly IDisposable scope;

    public CardsWorld(int seed = 7, ExpansionCatalog? catalog = null)
    {
        Catalog = catalog ?? TestContent.Fixture;
        _t = new TestTable(new TableOptions { Catalog = Catalog, DeviceSeed = seed, HostName = "cards-host", NotificationCenter = false, Offline = true });
        // Must come before Game.instance is read below, because the current game is looked up in
        // the scope of the entered device.
        scope = Host.Enter();
        // The template needs the first survivor of the fixture's first box, so it is registered
        // only when no other catalogue was passed in; AddSurvivor with withStove relies on it.
        if (catalog == null)
        {
            var mara = Catalog.expansions[0].survivors[0];
            Host.Templates.Register(SurvivorWithStoveTemplate, () => new Lastlight.Core.Survivor(mara), Lastlight.Net.CreationRules.Survivor);
        }
        Game = Game.instance!;
    }

    public void Dispose()
    {
        // Undoes the constructor in reverse: the scope is left before the table that owns the host
        // goes away.
        scope.Dispose();
        _t.Dispose();
    }

    public AnsweringDialogs UseDialogs(DialogChoice answer)
    {
        var dialogs = new AnsweringDialogs { Answer = answer };
        Host.Set<IDialogService>(dialogs);
        return dialogs;
    }

    public string Digest() => Host.Network.Digest();

    public Player AddPlayer(int team)
    {
        var player = Player.InstantiatePlayer();
        player.Team = team;
        return player;
    }

    /// <summary>A survivor of the player; <paramref name="withStove"/> gives it a special card of its own.</summary>
    public Lastlight.Core.Survivor AddSurvivor(Player player, bool withStove = false)
    {
        var s = Host.Network.Instantiate<Lastlight.Core.Survivor>(withStove ? SurvivorWithStoveTemplate : Lastlight.Core.Survivor.DUMMY_TEMPLATE);
        s.Owner = player;
        return s;
    }

    /// <summary>A survivor of a new player, knowing the given skills of the fixture.</summary>
    public Lastlight.Core.Survivor Survivor(params string[] skills)
    {
        var s = AddSurvivor(AddPlayer(0));
        foreach (var key in skills)
        {
            // The skill applied is the one LearnSkill hands back, not the catalogue entry it was
            // looked up from.
            var copy = s.LearnSkill(Catalog.skills!.Get(key)!);
            copy.Apply(s);
        }
        return s;
    }

    public EquipDeck BuildDeck(ExpansionId core, ExpansionId[]? full = null, ExpansionId[]? extra = null, bool competitive = false)
    {
        // Core set and mode are written to the game first, so they are already in place while the
        // deck is built.
        Game.coreSet = core;
        Game.competitiveMode = competitive;
        var deck = EquipDeck.Initialize(core, (full ?? []).ToList(), (extra ?? []).ToList());
        Assert.NotNull(deck);
        Assert.Same(deck, Game.equipDeck);
        return deck!;
    }

    public ZombieDeck BuildZombies(params ExpansionId[] boxes)
    {
        var deck = ZombieDeck.Initialize(boxes.ToList());
        Assert.NotNull(deck);
        Assert.Same(deck, Game.zombieDeck);
        return deck!;
    }
}
