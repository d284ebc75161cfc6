using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Trading;

namespace Lastlight.Net;

/// <summary>
/// What a client may create, and how many: its own device object, players and survivors as the lobby
/// and the game make them, a trade it starts, cards its survivors' skills bring. Everything else (the
/// game, the notification center, the decks, zombie cards) is the host's alone, the default of every
/// template registered without a rule.
/// </summary>
public static class CreationRules
{
    /// <summary>One device object per connected device.</summary>
    public static readonly CreationRule Device = CreationRule.PerDevice(1, o => o is Device);

    public static readonly CreationRule Player = CreationRule.PerGame(Game.MAX_PLAYERS, o => o is Player);

    /// <summary>
    /// A replacement survivor is made before the one it replaces goes, so each device may have one in
    /// flight beyond the game's limit.
    /// </summary>
    public static readonly CreationRule Survivor =
        CreationRule.PerGame(Game.MAX_SURVIVORS + NetworkManager.MAX_NUMBER_PLAYERS, o => o is Survivor);

    /// <summary>A device trades one deal at a time.</summary>
    public static readonly CreationRule Trade = CreationRule.PerDevice(1, o => o is Trade);

    /// <summary>Cards a client makes: those its survivors' starting skills and found-again saved cards bring.</summary>
    public static readonly CreationRule EquipCard = CreationRule.PerDevice(4 * Game.MAX_SURVIVORS, o => o is EquipCard);
}
