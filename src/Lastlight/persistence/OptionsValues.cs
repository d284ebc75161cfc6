using Lastlight.Cards;
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>One device's stored setup choices, read from its key/value store when first used.</summary>
public sealed class OptionsValues
{
    public OptionsValues(IKeyValueStore store, ILogger? log = null)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        coreSet = new ExpansionParam(store, "coreSet", ExpansionId.CORE_1, true, log);
        useEquipDeck = new BoolParam(store, "useEquipDeck", false, true, log);
        useZombieDeck = new BoolParam(store, "useZombieDeck", false, true, log);
        fullDecks = new ExpansionListParam(store, "fullDecks", null, log);
        extraDecks = new ExpansionListParam(store, "extraDecks", null, log);
        zombieDecks = new ExpansionListParam(store, "zombieDecks", null, log);
        // Option files from before this option have no key: they read as on, the behaviour they had.
        giveReturningDevicesTheirPlayers = new BoolParam(store, GiveReturningDevicesTheirPlayersKey, true, true, log);
        StoredOptionsCheck.Check(this, log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
    }

    public const string GiveReturningDevicesTheirPlayersKey = "giveReturningDevicesTheirPlayers";

    public IKeyValueStore Store { get; }
    public readonly ExpansionParam coreSet;
    public readonly BoolParam useEquipDeck;
    public readonly BoolParam useZombieDeck;
    public readonly ExpansionListParam fullDecks;
    public readonly ExpansionListParam extraDecks;
    public readonly ExpansionListParam zombieDecks;
    /// <summary>The host hands a device that comes back mid-game the players made on it, without asking.</summary>
    public readonly BoolParam giveReturningDevicesTheirPlayers;
}
