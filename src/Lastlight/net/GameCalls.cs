using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Net;

/// <summary>
/// The remote calls of the game's, the devices' and the players' channels, each declared once: wire
/// name, argument types, delivery, who may send it (the host holds every other device to the rule)
/// and whether a newer buffered value replaces the older one. The objects register their handlers
/// with these and send through them. The wire names are fixed: peers and saved behaviour rely on them.
/// </summary>
public static class GameCalls
{
    // ---- game settings: the host configures, later devices replay only the latest value ----
    public static readonly RemoteCall<int> SetCoreSet = new("SetCoreSet", Delivery.ALL_BUFFERED, SenderRule.HostOnly, supersedes: true);
    public static readonly RemoteCall<bool> SetUseEquipDeck = new("SetUseEquipDeck", Delivery.ALL_BUFFERED, SenderRule.HostOnly, supersedes: true);
    public static readonly RemoteCall<bool> SetUseZombieDeck = new("SetUseZombieDeck", Delivery.ALL_BUFFERED, SenderRule.HostOnly, supersedes: true);
    public static readonly RemoteCall<bool> SetCompetitiveMode = new("SetCompetitiveMode", Delivery.ALL_BUFFERED, SenderRule.HostOnly, supersedes: true);
    /// <summary>Buffered when the host's game is created; sent to all only when a record is loaded.</summary>
    public static readonly RemoteCall<string> SetExpansionData = new("SetExpansionData", Delivery.ALL_BUFFERED, SenderRule.HostOnly, supersedes: true,
        alsoSentAs: [Delivery.ALL]);

    // ---- seating: the host's order is the order; each sort makes the whole order from the seats ----
    /// <summary>Buffered after every seat change and replacement (later devices replay the latest order); sent to all when a new game starts.</summary>
    public static readonly RemoteCall0 SortSurvivors = new("SortSurvivors", Delivery.ALL_BUFFERED, SenderRule.HostOnly, supersedes: true,
        alsoSentAs: [Delivery.ALL]);
    public static readonly RemoteCall<ViewId, int> RPC_SetPlayerIndex = new("RPC_SetPlayerIndex", Delivery.ALL_BUFFERED, SenderRule.HostOnly);

    // ---- the turn: whichever device ends an activation or a round moves it on ----
    public static readonly RemoteCall<int> SetCurrentPlayer = new("SetCurrentPlayer", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<int> SetCurrentSurvivorIndex = new("SetCurrentSurvivorIndex", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<int, int> ResetTurnData = new("ResetTurnData", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall0 ActivateDelayedSurvivor = new("ActivateDelayedSurvivor", Delivery.ALL, SenderRule.Anyone);
    public static readonly RemoteCall<ViewId> DelaySurvivorTurn = new("DelaySurvivorTurn", Delivery.ALL, SenderRule.Anyone);

    // ---- objects replaced and destroyed by the device that plays them ----
    // The handlers check: who may depends on the object the view id names as the call arrives.
    public static readonly RemoteCall<ViewId, ViewId, int> RPC_ReplaceSurvivor = new("RPC_ReplaceSurvivor", Delivery.ALL_BUFFERED,
        SenderRule.ByHandler("only the device that plays the old survivor replaces it"));
    public static readonly RemoteCall<ViewId> RPC_DestroyObject = new("RPC_DestroyObject", Delivery.ALL_BUFFERED,
        SenderRule.ByHandler("only the device that plays or owns the object destroys it (a player only while another stays)"));

    // ---- devices coming and going: the host decides ----
    public static readonly RemoteCall<Peer> HandleDisconnect = new("HandleDisconnect", Delivery.ALL, SenderRule.HostOnly);
    public static readonly RemoteCall<byte[]> RPC_SetGameState = new("RPC_SetGameState", null, SenderRule.HostOnly);
    /// <summary>The host puts every device back to an earlier record of the game (undo, redo) and says what changed.</summary>
    public static readonly RemoteCall<byte[], string> RPC_RestoreGameState = new("RPC_RestoreGameState", Delivery.ALL, SenderRule.HostOnly);
    public static readonly RemoteCall<ViewId> RPC_ClaimPlayer = new("RPC_ClaimPlayer", null, SenderRule.HostOnly);
    /// <summary>A device takes a player under a view id of its own: one the host handed it, never another.</summary>
    public static readonly RemoteCall<ViewId, ViewId> RPC_SetPlayerViewId = new("RPC_SetPlayerViewId", Delivery.ALL_BUFFERED,
        SenderRule.For<Game, ViewId, ViewId>("only a device the host handed the player to takes it over", (g, s, old, nw) => g.MayTakePlayer(s, old, nw)));
    /// <summary>A device takes a survivor of a player it now plays under a view id of its own.</summary>
    public static readonly RemoteCall<ViewId, ViewId> RPC_SetSurvivorViewId = new("RPC_SetSurvivorViewId", Delivery.ALL_BUFFERED,
        SenderRule.For<Game, ViewId, ViewId>("only the device that now plays the survivor's player takes it over", (g, s, old, nw) => g.MayTakeSurvivor(s, old, nw)));

    // ---- a device describes itself, a player's device names it ----
    public static readonly RemoteCall<string, string, bool, Peer> SetDeviceData =
        new("SetDeviceData", Delivery.ALL_BUFFERED, SenderRule.Owner, supersedes: true);

    private static readonly SenderRule PlayersDevice = SenderRule.For<Player>("only the player's device sends it", PlaysOn);

    public static readonly RemoteCall<string> SetPlayerName = new("SetPlayerName", Delivery.ALL_BUFFERED, PlayersDevice, supersedes: true);
    public static readonly RemoteCall<int> SetPlayerTeam = new("SetPlayerTeam", Delivery.ALL_BUFFERED, PlayersDevice, supersedes: true);

    /// <summary>The device that plays the player; before any device is bound to it, the device that made it.</summary>
    private static bool PlaysOn(Player p, Peer sender) =>
        p.device?.networkPlayer is Peer d ? d.Index == sender.Index : p.OwnerIndex == sender.Index;
}
