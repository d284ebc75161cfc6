using Lastlight.Cards;
using Lastlight.Core;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Ui.Screens.Configuration;

/// <summary>One box the configuration offers in one of its three lists.</summary>
/// <param name="ExtraCards">This equipment entry stands for a core set's extra cards, not its full deck.</param>
public sealed record ConfigBox(ExpansionId Id, string Name, string Icon, bool ExtraCards = false);

/// <summary>
/// The host's game as the configuration screen shows it: the core sets, the boxes that can feed the
/// equipment deck and the zombie deck, and the current choices, which are the game's own lists (every
/// change here is the game's). The commands keep a core set whole or as its extra cards, never both,
/// and remember the choices as the stored options for the next new game.
/// </summary>
public sealed class GameConfigModel(Game game, ExpansionCatalog catalog)
{
    public const string FullDeckSuffix = " Full Deck", ExtraCardsSuffix = " Extra Cards";

    public Game Game => game;
    public ExpansionId CoreSet => game.CoreSet;
    public bool UseEquipDeck => game.UseEquipDeck;
    public bool UseZombieDeck => game.UseZombieDeck;
    public bool CompetitiveMode => game.CompetitiveMode;
    /// <summary>The host hands devices that come back mid-game their players by itself.</summary>
    public bool GiveReturningDevicesTheirPlayers => game.giveReturningDevicesTheirPlayers;
    public bool CompetitiveAvailable => ExpansionIdEx.HasCompetitive(game.CoreSet);
    public IReadOnlyList<ExpansionId> FullDecks => game.fullDecks;
    public IReadOnlyList<ExpansionId> ExtraDecks => game.extraDecks;
    public IReadOnlyList<ExpansionId> ZombieDecks => game.zombieDecks;

    /// <summary>The catalogue's boxes available in this game, by id (core sets first).</summary>
    private IEnumerable<Expansion> Boxes => catalog.expansions.Where(e => e.IsAvailableThisGame).OrderBy(e => (int)e.id);

    public IReadOnlyList<ConfigBox> CoreSets() =>
        Boxes.Where(e => e.IsCoreSet).Select(e => new ConfigBox(e.id, e.expansionName, e.icon)).ToList();

    /// <summary>Every box with equipment or car cards except the chosen core set; a core set twice, whole and as its extra cards.</summary>
    public IReadOnlyList<ConfigBox> EquipmentBoxes()
    {
        var list = new List<ConfigBox>();
        foreach (var e in Boxes)
        {
            if (e.id == game.CoreSet || (e.equipDeck.Count == 0 && e.pimpMobileDeck.Count == 0)) continue;
            if (e.IsCoreSet)
            {
                list.Add(new ConfigBox(e.id, e.expansionName + FullDeckSuffix, e.icon));
                list.Add(new ConfigBox(e.id, e.expansionName + ExtraCardsSuffix, e.icon, ExtraCards: true));
            }
            else list.Add(new ConfigBox(e.id, e.expansionName, e.icon));
        }
        return list;
    }

    public IReadOnlyList<ConfigBox> ZombieBoxes() =>
        Boxes.Where(e => e.zombieDeck.Count > 0).Select(e => new ConfigBox(e.id, e.expansionName, e.icon)).ToList();

    public bool IsSelected(ConfigBox box, ConfigList list) => list switch
    {
        ConfigList.Core => box.Id == game.CoreSet,
        ConfigList.Equipment => (box.ExtraCards ? game.extraDecks : game.fullDecks).Contains(box.Id),
        ConfigList.Zombie => game.zombieDecks.Contains(box.Id),
        _ => false,
    };

    /// <summary>A new core set: the equipment choices start over and competitive mode goes where the box has none.</summary>
    public void SelectCoreSet(ExpansionId id)
    {
        if (id == game.CoreSet) return;
        game.CoreSet = id;
        if (!ExpansionIdEx.HasCompetitive(id) && game.CompetitiveMode) game.CompetitiveMode = false;
        game.extraDecks.Clear();
        game.fullDecks.Clear();
        Remember();
    }

    /// <summary>Flips one equipment entry; choosing one half of a core set's pair drops the other half.</summary>
    public void ToggleEquipment(ConfigBox box)
    {
        var own = box.ExtraCards ? game.extraDecks : game.fullDecks;
        var other = box.ExtraCards ? game.fullDecks : game.extraDecks;
        if (own.Contains(box.Id)) own.Remove(box.Id);
        else
        {
            other.Remove(box.Id);
            own.Add(box.Id);
        }
        Remember();
    }

    public void ToggleZombie(ExpansionId id)
    {
        if (!game.UseZombieDeck) return;
        if (!game.zombieDecks.Remove(id)) game.zombieDecks.Add(id);
        Remember();
    }

    public void SetUseEquipDeck(bool value)
    {
        game.UseEquipDeck = value;
        Remember();
    }

    /// <summary>
    /// On: when no core set's zombie deck is chosen yet, the chosen core set's is (when it has one).
    /// Off: no zombie deck is chosen.
    /// </summary>
    public void SetUseZombieDeck(bool value)
    {
        game.UseZombieDeck = value;
        if (value)
        {
            if (!game.zombieDecks.Any(ExpansionIdEx.IsCore) && ZombieBoxes().Any(b => b.Id == game.CoreSet))
                game.zombieDecks.Add(game.CoreSet);
        }
        else game.zombieDecks.Clear();
        Remember();
    }

    public void SetCompetitiveMode(bool value)
    {
        if (value && !CompetitiveAvailable) return;
        game.CompetitiveMode = value;
        Remember();
    }

    /// <summary>Kept for this game and the next ones, resumed games too (a saved game does not carry it).</summary>
    public void SetGiveReturningDevicesTheirPlayers(bool value)
    {
        game.giveReturningDevicesTheirPlayers = value;
        Remember();
    }

    /// <summary>
    /// Continue is open with neither in-app deck; with the zombie deck, once a core set's zombie deck is
    /// chosen; with the equipment deck, once a core set is chosen and, if the zombie deck is used, any zombie deck.
    /// </summary>
    public bool CanContinue =>
        (!game.UseEquipDeck && !game.UseZombieDeck)
        || (game.UseZombieDeck && game.zombieDecks.Any(ExpansionIdEx.IsCore))
        || (game.UseEquipDeck && game.CoreSet != ExpansionId.NONE && (!game.UseZombieDeck || game.zombieDecks.Count > 0));

    /// <summary>The next new game starts with these choices.</summary>
    public void Remember() => StoredOptions.StoreFrom(game);
}

public enum ConfigList { Core, Equipment, Zombie }
