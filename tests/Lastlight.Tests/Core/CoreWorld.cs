using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Core;

/// <summary>
/// A host and any number of clients in one process over the in-memory transport, each with its own
/// runtime, on one virtual clock. The host has created the game and the notification center.
/// Every call into game code goes through <see cref="On{T}"/> so that the singletons resolve against
/// the right device.
/// </summary>
internal sealed class CoreWorld : IDisposable
{
    public sealed class Dev
    {
        public required string Name;
        public required DeviceRuntime Runtime;
        public required CapturedLogs Logs;
        public required TestDevice Test;
        public readonly List<Game> Saves = new();
        public override string ToString() => Name;
    }

    private readonly TestTable _t;
    public MultiDeviceHarness Harness => _t.H;
    public readonly List<Dev> Devices = new();
    public Dev Host => Devices[0];
    public Dev this[int i] => Devices[i];

    private static readonly Lazy<ExpansionCatalog> Catalog = new(() =>
    {
        var catalog = ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Content"));
        // Survivors of the tests name these keys besides those of the test content.
        foreach (var skill in Skills().All)
            if (catalog.skills!.Get(skill.key) == null) catalog.skills.Add(skill, skill.key);
        return catalog;
    });

    /// <summary>The card design with that id from the test content.</summary>
    public static EquipCard Template(CardId id) => Catalog.Value.GetTemplate(id) ?? throw new ArgumentException($"no {id} in the test content");

    private CoreWorld(int clients, bool withGame, MultiDeviceHarness.Transport transport) =>
        _t = new TestTable(new TableOptions { Catalog = Catalog.Value, Clients = clients, Game = withGame, Transport = transport, Prepare = Prepare });

    /// <summary>The skill definitions every device of a test world knows.</summary>
    public static SkillTemplates Skills()
    {
        var t = new SkillTemplates();
        t.Add(new Skill { id = SkillId.TACTICIAN, skillName = "Tactician" });
        t.Add(new Skill { id = SkillId.WEBBING, skillName = "Webbing" });
        t.Add(new Skill { id = SkillId.LUCKY, skillName = "Lucky" });
        t.Add(new Skill { id = SkillId.SEARCH_PLUS_ONE, skillName = "Search +1 (together)", brotherInArms = true }, "SEARCH_PLUS_ONE_TOGETHER");
        t.Add(new Skill { id = SkillId.SEARCH_PLUS_ONE, skillName = "Search +1" }, "SEARCH_PLUS_ONE_ALONE");
        return t;
    }

    public static CoreWorld Create(int clients = 0, bool withGame = true,
        MultiDeviceHarness.Transport transport = MultiDeviceHarness.Transport.InMemory) => new(clients, withGame, transport);

    // each device as the table makes it: the content, then its name and model and a note of what it saves
    private void Prepare(TestDevice d)
    {
        var dev = new Dev { Name = d.Name, Runtime = d.Runtime, Logs = d.Logs, Test = d };
        dev.Runtime.Set(new DeviceInfo("Table " + d.Name, "Model " + d.Name));
        dev.Runtime.Set<IGameSaver>(new SaveRecorder(dev));
        Devices.Add(dev);
    }

    /// <summary>A device that connects now (in the lobby or mid-game) and has received everything buffered.</summary>
    public Dev Join(string name, Action<Dev>? beforeConnecting = null)
    {
        var d = _t.Join(name, beforeConnecting: beforeConnecting is null ? null : t => On(DevOf(t), () => beforeConnecting(DevOf(t))));
        return DevOf(d);
    }

    private Dev DevOf(TestDevice d) => Devices.First(x => x.Test == d);

    public void Settle() => Harness.Settle();

    public T On<T>(Dev d, Func<T> f)
    {
        using (d.Runtime.Enter()) return f();
    }

    public void On(Dev d, Action a)
    {
        using (d.Runtime.Enter()) a();
    }

    /// <summary>Runs on a device, then lets every device receive what it sent.</summary>
    public void Do(Dev d, Action a)
    {
        On(d, a);
        Settle();
    }

    public Game GameOf(Dev d) => On(d, () => Game.instance) ?? throw new InvalidOperationException($"no game on {d}");

    /// <summary>The copy of <paramref name="obj"/> that device <paramref name="d"/> holds.</summary>
    public T Mirror<T>(Dev d, T obj) where T : ReplicatedObject =>
        (T?)d.Runtime.Network.Find(obj.ViewId) ?? throw new InvalidOperationException($"{obj} missing on {d}");

    public string[] Digests() => Devices.Select(d => On(d, () => d.Runtime.Network.Digest())).ToArray();

    public void AssertSameDigests(string step)
    {
        var digests = Digests();
        for (int i = 1; i < digests.Length; i++)
            Assert.True(digests[0] == digests[i], $"after {step}: {Devices[i]} differs from the host\nhost: {digests[0]}\n{Devices[i]}: {digests[i]}");
    }

    public Player AddPlayer(Dev d, string name, int team = 0)
    {
        var p = On(d, () =>
        {
            var player = Player.InstantiatePlayer();
            player.Name = name;
            player.Team = team;
            return player;
        });
        Settle();
        return p;
    }

    /// <summary>
    /// Lets every device, those that join later included, make survivors of a definition that is in no
    /// catalogue (as every device of a game knows the content's survivors).
    /// </summary>
    public SurvivorDefinition Known(SurvivorDefinition def)
    {
        Harness.AddTemplates(t => Survivor.RegisterTemplate(def, t));
        return def;
    }

    public Survivor AddSurvivor(Dev d, Player p, SurvivorDefinition def)
    {
        Known(def);
        var s = On(d, () =>
        {
            var survivor = d.Runtime.Network.Instantiate<Survivor>(def.TemplateName, null, Game.instance);
            survivor.Owner = p;
            return survivor;
        });
        Settle();
        return s;
    }

    public static SurvivorDefinition Def(int id, string name, params string[] blueSkills) => new()
    {
        id = (SurvivorId)id,
        survivorName = name,
        fullName = name + " Testcase",
        skillsDanger0 = blueSkills.ToList(),
        // Each definition gets a template of its own: a world may hold several with one id.
        templateName = "Test/Survivor/" + Guid.NewGuid().ToString("N"),
    };

    /// <summary>An equipment deck made on the host with one card per id, in that order; the cards are in no pile.</summary>
    public (EquipDeck deck, EquipCard[] cards) Deck(params CardId[] ids)
    {
        var made = On(Host, () =>
        {
            var d = Host.Runtime.Network.Instantiate<EquipDeck>(CardTemplates.EquipDeck, null, Game.instance);
            var cards = ids.Select(id => EquipDeck.CreateCard(Template(id))).ToArray();
            return (d, cards);
        });
        Settle();
        return made;
    }

    public void Dispose() => _t.Dispose();

    private sealed class SaveRecorder(Dev dev) : IGameSaver
    {
        public void Save(Game game) => dev.Saves.Add(game);
    }
}
