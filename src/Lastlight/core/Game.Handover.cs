using Lastlight.Net;
using Lastlight.Platform.Replication;

namespace Lastlight.Core;

/// <summary>
/// Devices coming and going during a game (late joining, dropping out, players moving to another
/// device); the work is done by <see cref="DeviceHandover"/>.
/// </summary>
public partial class Game
{
    partial void RegisterMoreCalls()
    {
        Rpc(GameCalls.HandleDisconnect, HandleDisconnect);
        Rpc(GameCalls.RPC_SetGameState, RPC_SetGameState);
        Rpc(GameCalls.RPC_ClaimPlayer, RPC_ClaimPlayer);
        Rpc(GameCalls.RPC_SetPlayerViewId, RPC_SetPlayerViewId);
        Rpc(GameCalls.RPC_SetSurvivorViewId, RPC_SetSurvivorViewId);
    }

    /// <summary>Host: a device finished connecting. A game under way sends it the whole state.</summary>
    public void OnDeviceConnected(Peer peer) => handover.OnDeviceConnected(peer);

    /// <summary>Host: a device dropped out of the game; every device forgets it, the host takes its players.</summary>
    public void OnDeviceDisconnected(Peer peer) => handover.OnDeviceDisconnected(peer);

    public void RPC_SetGameState(byte[] message) => handover.RPC_SetGameState(message);

    public void HandleDisconnect(Peer peer) => handover.HandleDisconnect(peer);

    /// <summary>Host: hands each player, in order, to <paramref name="device"/>, which claims it.</summary>
    public void TransferPlayers(Device device, IEnumerable<Player> players) => handover.TransferPlayers(device, players);

    /// <summary>This device takes over the player and its survivors, under view ids of its own.</summary>
    public void RPC_ClaimPlayer(ViewId playerId) => handover.RPC_ClaimPlayer(playerId);

    public void RPC_SetPlayerViewId(ViewId oldId, ViewId newId) => handover.RPC_SetPlayerViewId(oldId, newId);

    public void RPC_SetSurvivorViewId(ViewId oldId, ViewId newId) => handover.RPC_SetSurvivorViewId(oldId, newId);

    /// <summary>Host: a client takes over a player only under a view id it allocated, and only a player handed to it or one it plays.</summary>
    internal bool MayTakePlayer(Peer sender, ViewId oldId, ViewId newId) => handover.MayTakePlayer(sender, oldId, newId);

    /// <summary>Host: a survivor moves under a client's view id only once the client plays its player.</summary>
    internal bool MayTakeSurvivor(Peer sender, ViewId oldId, ViewId newId) => handover.MayTakeSurvivor(sender, oldId, newId);
}
