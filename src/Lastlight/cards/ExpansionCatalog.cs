using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Runtime;

namespace Lastlight.Cards;

/// <summary>
/// Every box the application knows, in the content's order, with the card templates they use.
/// Loaded once at start-up (<see cref="ContentLoader"/>) and read-only afterwards, so devices running
/// in one process may share one catalogue.
/// </summary>
public sealed class ExpansionCatalog
{
    public const string CardPathPrefix = "Cards/";
    public const string ZombiePathPrefix = "Zombies/";

    /// <summary>Every box, each once, in the content's order.</summary>
    public List<Expansion> expansions = new();
    /// <summary>The skill definitions the cards and survivors of this catalogue name.</summary>
    public SkillTemplates? skills;

    private readonly Dictionary<CardId, EquipCard> templatesById = new();
    private readonly Dictionary<string, EquipCard> templatesByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ZombieCard> zombieTemplates = new(StringComparer.Ordinal);

    /// <summary>
    /// The catalogue of the current device: the one installed on its runtime (<see cref="InstallOn"/>;
    /// the app installs the one it loaded at start). A device without one has none: a catalogue shared
    /// by the process would let one device's content stand in for another's.
    /// </summary>
    public static ExpansionCatalog? instance => DeviceRuntime.Current.Get<ExpansionCatalog>();

    /// <summary>
    /// Lets every device make the replicated objects this catalogue describes (cards, decks, survivors).
    /// Registration is per device and keeps the first factory of a name.
    /// </summary>
    public void RegisterReplicaTemplates(Platform.Replication.ReplicaTemplates templates)
    {
        CardTemplates.Register(templates);
        foreach (var box in expansions)
            foreach (var survivor in box.survivors)
                Survivor.RegisterTemplate(survivor, templates);
    }

    /// <summary>Makes this the catalogue of one device (its skills come with it).</summary>
    public void InstallOn(DeviceRuntime runtime)
    {
        runtime.Set(this);
        RegisterReplicaTemplates(runtime.Templates);
    }

    /// <summary>The first box with that id in list order, or none.</summary>
    public static Expansion? GetExpansion(ExpansionId id)
    {
        var catalog = instance;
        if (catalog == null) return null;
        foreach (var e in catalog.expansions)
            if (e.id == id) return e;
        return null;
    }

    public IEnumerable<EquipCard> Templates => templatesById.Values;
    public IEnumerable<ZombieCard> ZombieTemplates => zombieTemplates.Values;

    public EquipCard? GetTemplate(CardId id) => templatesById.GetValueOrDefault(id);

    /// <summary>The equipment template under a resource path ("Cards/NAME"), or none. Nothing is read from disk.</summary>
    public EquipCard? FindTemplate(string resourcePath) => templatesByPath.GetValueOrDefault(resourcePath);

    /// <summary>The template named by a content key: a card identity's name ("WOUNDED") or its resource path.</summary>
    public EquipCard? FindTemplateByKey(string key)
    {
        if (Enum.TryParse<CardId>(key, false, out var id) && Enum.IsDefined(id) && !int.TryParse(key, out _))
            return GetTemplate(id);
        return FindTemplate(key);
    }

    public ZombieCard? FindZombieTemplate(string resourcePath) => zombieTemplates.GetValueOrDefault(resourcePath);

    internal void AddTemplate(EquipCard template)
    {
        templatesById.Add(template.id, template);
        templatesByPath.Add(template.resourcePath, template);
    }

    internal bool HasTemplate(CardId id) => templatesById.ContainsKey(id);

    internal void AddZombieTemplate(ZombieCard template) => zombieTemplates.Add(template.resourcePath, template);

    internal bool HasZombieTemplate(string path) => zombieTemplates.ContainsKey(path);
}
