using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>
/// The host's last game configuration, so the next new game starts with the same boxes and deck
/// choices. Each device reads its own store (the runtime's <see cref="IKeyValueStore"/> service)
/// the first time an option is used.
/// </summary>
public static class Options
{
    public static ExpansionParam coreSet => Current.coreSet;
    public static BoolParam useEquipDeck => Current.useEquipDeck;
    public static BoolParam useZombieDeck => Current.useZombieDeck;
    public static ExpansionListParam fullDecks => Current.fullDecks;
    public static ExpansionListParam extraDecks => Current.extraDecks;
    public static ExpansionListParam zombieDecks => Current.zombieDecks;
    public static BoolParam giveReturningDevicesTheirPlayers => Current.giveReturningDevicesTheirPlayers;

    /// <summary>Asks the store to write its contents to disk now.</summary>
    public static void Save() => Current.Store.Save();

    /// <summary>
    /// Starts a new game on the host with the stored choices: the box lists go straight into the
    /// host's game (as copies, so the game's later changes stay its own; only the host builds decks),
    /// the core box and the two deck flags through the setters that replicate them. Every device
    /// needs the core box: a client's lobby offers teams only for a box that has them.
    /// </summary>
    public static void CopyInto(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.CoreSet = coreSet.Value;
        game.UseEquipDeck = useEquipDeck.Value;
        game.UseZombieDeck = useZombieDeck.Value;
        game.fullDecks = [.. fullDecks.Value];
        game.extraDecks = [.. extraDecks.Value];
        game.zombieDecks = [.. zombieDecks.Value];
        CopyHostChoicesInto(game);
    }

    /// <summary>
    /// The host's own table rules, which a saved game does not carry: taken by a new game and by a
    /// resumed one alike, so the host's choice holds whichever way the evening starts.
    /// </summary>
    public static void CopyHostChoicesInto(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.giveReturningDevicesTheirPlayers = giveReturningDevicesTheirPlayers.Value;
    }

    /// <summary>Remembers the game's current choices for the next new game, and writes them to disk now.</summary>
    public static void StoreFrom(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        coreSet.Value = game.coreSet;
        useEquipDeck.Value = game.useEquipDeck;
        useZombieDeck.Value = game.useZombieDeck;
        fullDecks.Value = game.fullDecks;
        extraDecks.Value = game.extraDecks;
        zombieDecks.Value = game.zombieDecks;
        giveReturningDevicesTheirPlayers.Value = game.giveReturningDevicesTheirPlayers;
        Save();
    }

    /// <summary>This device's options, created from its store on first use.</summary>
    public static OptionsValues Current
    {
        get
        {
            var runtime = DeviceRuntime.Current;
            var values = runtime.Get<OptionsValues>();
            if (values is not null) return values;
            var log = runtime.Log(nameof(Options));
            var store = runtime.Service<IKeyValueStore>();
            if (store is null)
            {
                // Settings still work for this run; they are only not kept.
                log.LogWarning("No settings store on this device; options are kept in memory only.");
                store = new MemoryKeyValueStore();
                runtime.Set<IKeyValueStore>(store);
            }
            values = new OptionsValues(store, log);
            runtime.Set(values);
            return values;
        }
    }
}
