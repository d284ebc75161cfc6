using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Trading;
using Microsoft.Extensions.Logging;

namespace Lastlight.Net;

/// <summary>
/// Devices coming and going during a game: the state sent to a device that joins a game under way,
/// the hand-over of a dropped device's players to the host, and players moving to another device
/// by taking view ids that device allocated (so it owns them from then on).
/// </summary>
internal sealed class DeviceHandover
{
    private readonly Game _game;

    public DeviceHandover(Game game) => _game = game;

    private DeviceRuntime Runtime => _game.Runtime;

    private ILogger Log => Runtime.Log(nameof(Game));

    /// <summary>
    /// The players handed to a device (by peer index) that it has not taken over yet: on the host for
    /// every device, on a client for itself.
    /// </summary>
    private readonly Dictionary<int, HashSet<ViewId>> _handedOver = new();

    /// <summary>Host: a device finished connecting. A game under way sends it the whole state.</summary>
    public void OnDeviceConnected(Peer peer)
    {
        if (!Runtime.Network.IsHost || !_game.started) return;
        var codec = Runtime.Service<IGameStateCodec>();
        if (codec is null)
        {
            Log.LogError("Cannot send the game state to {Peer}: this device has no game-state encoder", peer);
            return;
        }
        GameCalls.RPC_SetGameState.SendTo(_game, peer, codec.GetBytes(_game));
    }

    /// <summary>Host: a device dropped out of the game; every device forgets it, the host takes its players.</summary>
    public void OnDeviceDisconnected(Peer peer)
    {
        if (!Runtime.Network.IsHost) return;
        Log.LogInformation("Player disconnected, guid: {Guid}", peer.Guid);
        GameCalls.HandleDisconnect.Send(_game, peer);
    }

    public void RPC_SetGameState(byte[] message)
    {
        if (!_game.FromHostOnly("RPC_SetGameState")) return;
        Log.LogWarning("Recieved GameState: {Count}", message.Length);
        var codec = Runtime.Service<IGameStateCodec>();
        if (codec is null)
        {
            Log.LogError("Cannot load the game state: this device has no game-state decoder");
            return;
        }
        try
        {
            codec.Load(_game, message);
        }
        catch (InvalidDataException e)
        {
            Log.LogError("The game state from the host could not be loaded: {Problem}", e.Message);
            return;
        }
        NotificationCenter.Announce(Notification.RECIEVED_GAME_STATE, _game);
    }

    public void HandleDisconnect(Peer peer)
    {
        if (!_game.FromHostOnly("HandleDisconnect")) return;
        var network = Runtime.Network;
        // Only a device that has really left is handed over (the network layer forgets a peer before
        // this call can arrive anywhere); the host itself never leaves its own game.
        if (peer.IsHost || network.FindPeer(peer.Index) is not null)
        {
            Log.LogWarning("Ignored HandleDisconnect for {Peer}: it is still in the game", peer);
            return;
        }
        bool host = network.IsHost;
        _handedOver.Remove(peer.Index);
        var device = _game.devices.FirstOrDefault(d => d.networkPlayer is Peer p && p.Index == peer.Index);

        // The host gives the cards back; every other device takes them out of its copy of the offer
        // just the same (both agreement flags are replicated, so all pick the same list).
        if (Trade.current is Trade trade && device is not null)
        {
            if (trade.trader?.playerOwner?.device == device)
            {
                if (!host) trade.ForgetCardsReturnedToTrader();
                else
                {
                    trade.ReturnCardToTrader();
                    NotificationCenter.NetAnnounce(Notification.TRADE_CANCELLED, trade, Delivery.ALL);
                }
            }
            if (trade.tradee?.playerOwner?.device == device)
            {
                if (!host) trade.ForgetCardsReturnedToTradee();
                else
                {
                    trade.ReturnCardToTradee();
                    NotificationCenter.NetAnnounce(Notification.TRADE_CANCELLED, trade, Delivery.ALL);
                }
            }
        }

        if (host && device is not null) NotificationCenter.NetAnnounce(Notification.DEVICE_DISCONNECTED, device, Delivery.ALL);
        if (device is not null) _game.returning.MarkAway(device);
        if (device is not null) _game.RemoveDevice(device);
        if (!host) return;

        var theirs = _game.players.Where(p => p.device == device || (device is null && p.OwnerIndex == peer.Index)).ToList();
        foreach (var player in theirs) RPC_ClaimPlayer(player.ViewId);

        if (device is not null) network.RemoveBufferedCalls(device.ViewId);
        // The dropped device's own objects go (its Device, a trade it started). Cards it created stay:
        // they are part of the decks and may sit in a survivor's hand now played from the host.
        foreach (var obj in network.Objects.Where(o => o.OwnerIndex == peer.Index && o is not Card && !o.IsDestroyed).ToList())
            if (!obj.IsDestroyed) network.Destroy(obj);

        // A connection that never became a device of the game (a rejoin attempt the device had already given
        // up on when the host accepted it) left nothing to play from here: nobody needs to be told.
        if (device is null && theirs.Count == 0)
        {
            Log.LogInformation("{Peer} left before it joined the game as a device", peer);
            return;
        }
        var name = device?.deviceName ?? peer.ToString();
        Runtime.Service<IDialogService>()?.ShowDialogBox(
            $"Device {name} disconnected! Its survivors can now be controlled from this device.", "OK", "", "", null, _ => { });
    }

    /// <summary>Host: hands each player, in order, to <paramref name="device"/>, which claims it.</summary>
    public void TransferPlayers(Device device, IEnumerable<Player> players)
    {
        if (device.networkPlayer is not Peer target)
        {
            Log.LogError("Cannot transfer players to {Device}: it has no network peer", device.deviceName);
            return;
        }
        foreach (var player in players.ToList())
        {
            if (!_handedOver.TryGetValue(target.Index, out var given)) _handedOver[target.Index] = given = new HashSet<ViewId>();
            given.Add(player.ViewId);
            GameCalls.RPC_ClaimPlayer.SendTo(_game, target, player.ViewId);
        }
    }

    /// <summary>This device takes over the player and its survivors, under view ids of its own.</summary>
    public void RPC_ClaimPlayer(ViewId playerId)
    {
        if (!_game.FromHostOnly("RPC_ClaimPlayer")) return;
        var player = _game.players.FirstOrDefault(p => p.ViewId == playerId);
        if (player is null)
        {
            Log.LogError("CANT FIND {ViewId}", playerId);
            return;
        }
        var network = Runtime.Network;
        if (!network.IsHost && network.LocalPeer is Peer self)
        {
            if (!_handedOver.TryGetValue(self.Index, out var given)) _handedOver[self.Index] = given = new HashSet<ViewId>();
            given.Add(player.ViewId);
        }
        // Takes effect here at once, so the calls below already travel on the player's new channel.
        GameCalls.RPC_SetPlayerViewId.Send(_game, player.ViewId, network.AllocateViewId());
        player.Team = player.Team;
        player.Name = player.Name;
        foreach (var s in player.survivors.ToList())
            GameCalls.RPC_SetSurvivorViewId.Send(_game, s.ViewId, network.AllocateViewId());
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_LIST_CHANGED, player, Delivery.ALL);
    }

    public void RPC_SetPlayerViewId(ViewId oldId, ViewId newId)
    {
        var player = _game.players.FirstOrDefault(p => p.ViewId == oldId);
        if (!MayTakeOver("RPC_SetPlayerViewId", player, newId, sender => MayTakePlayer(sender, oldId, newId))) return;
        if (player is null) return;
        if (Runtime.Network.CurrentSender is Peer sender && _handedOver.TryGetValue(sender.Index, out var given))
        {
            given.Remove(oldId);
            if (given.Count == 0) _handedOver.Remove(sender.Index);
        }
        player.ChangeViewId(newId);
        var device = DeviceOf(newId);
        if (device is not null) player.device = device;
    }

    public void RPC_SetSurvivorViewId(ViewId oldId, ViewId newId)
    {
        var survivor = _game.survivors.FirstOrDefault(s => s.ViewId == oldId);
        if (survivor is null)
        {
            Log.LogError("Cant find Survivor {ViewId}", oldId);
            return;
        }
        if (!MayTakeOver("RPC_SetSurvivorViewId", survivor.playerOwner, newId, sender => MayTakeSurvivor(sender, oldId, newId))) return;
        survivor.ChangeViewId(newId);
        // The survivor's device follows its new owner (the old one may be gone for good).
        if (DeviceOf(newId) is Device device) survivor.owner = device;
    }

    private Device? DeviceOf(ViewId id) => _game.devices.FirstOrDefault(d => d.networkPlayer is Peer p && p.Index == id.OwnerIndex);

    /// <summary>
    /// Host: a client takes over a player only under a view id it allocated, and only a player the host
    /// handed it (<see cref="TransferPlayers"/>; a device that comes back gets its own players that way,
    /// pre-selected on the reconnection screen) or one it plays already. A player still on the host that
    /// the host did not hand over stays there.
    /// </summary>
    public bool MayTakePlayer(Peer sender, ViewId oldId, ViewId newId)
    {
        if (newId.OwnerIndex != sender.Index) return false;
        var player = _game.players.FirstOrDefault(p => p.ViewId == oldId);
        if (player is null) return true; // nothing to take; the handler reports it
        if (player.device?.networkPlayer is Peer d && d.Index == sender.Index) return true;
        return _handedOver.TryGetValue(sender.Index, out var given) && given.Contains(oldId);
    }

    /// <summary>Host: a survivor moves under a client's view id only once the client plays its player.</summary>
    public bool MayTakeSurvivor(Peer sender, ViewId oldId, ViewId newId)
    {
        if (newId.OwnerIndex != sender.Index) return false;
        var survivor = _game.survivors.FirstOrDefault(s => s.ViewId == oldId);
        if (survivor is null) return true; // the handler reports it
        return survivor.playerOwner?.device?.networkPlayer is Peer d && d.Index == sender.Index;
    }

    // ---- who may send these ----
    // The host stamps every relayed call with its real sender, so each device checks for itself.

    /// <summary>
    /// A device takes a player (or a survivor of a player it now plays) under a view id of its own,
    /// and only from the host, which either claims for itself or hands players out.
    /// </summary>
    /// <remarks>
    /// The host has held a client's call to the strict rule (<paramref name="strict"/>) before passing it
    /// on, so a device that receives it checks only what it can know; the sending client holds its own
    /// call to the strict rule too (it knows what it was handed), so its copy refuses what the host refuses.
    /// </remarks>
    private bool MayTakeOver(string call, Player? player, ViewId newId, Func<Peer, bool> strict)
    {
        var network = Runtime.Network;
        var sender = network.CurrentSender;
        if (sender is null) return true;
        bool ownId = newId.OwnerIndex == sender.Index;
        bool allowed = ownId && (sender.IsHost || player?.device is null || player.device.isServer
                                 || player.device.networkPlayer is Peer p && p.Index == sender.Index);
        if (allowed && !sender.IsHost && (network.IsHost || network.LocalPeer?.Index == sender.Index)) allowed = strict(sender);
        if (allowed) return true;
        Runtime.Network.RefuseCall(Log, "Refused {Call} from {Sender}", call, sender);
        return false;
    }
}
