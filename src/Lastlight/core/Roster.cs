using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// Who is in the game: devices, players and survivors joining and leaving the game's lists, the
/// seating order, placeholders and the replacement of one survivor by another (with the host
/// settling two devices choosing the same survivor at once).
/// </summary>
internal sealed class Roster
{
    private readonly Game _game;

    /// <summary>Host: clients' survivors made for a choice whose replacement has not arrived yet.</summary>
    private readonly HashSet<Survivor> _notYetPlaced = new();

    public Roster(Game game) => _game = game;

    private ILogger Log => _game.Runtime.Log(nameof(Game));

    private DeviceRuntime Runtime => _game.Runtime;

    public void Clear() => _notYetPlaced.Clear();

    public void AddDevice(Device device)
    {
        var devices = _game.devices;
        if (devices.Contains(device)) return;
        if (device.isServer) devices.Insert(0, device);
        else
        {
            // A joining device learns its own data before that of the devices already there; placing
            // by peer index (the host numbers devices as they arrive) gives every device the same order.
            int at = devices.Count;
            int index = device.networkPlayer?.Index ?? int.MaxValue;
            while (at > 0 && !devices[at - 1].isServer && (devices[at - 1].networkPlayer?.Index ?? int.MaxValue) > index) at--;
            devices.Insert(at, device);
        }
        _game.returning.MarkBack(device);
        if (_game.started) NotificationCenter.NetAnnounce(Notification.DEVICE_CONNECTED, device, Delivery.ALL);
        if (_game.started) _game.returning.GiveBackPlayers(device);
    }

    public void AddPlayer(Player player)
    {
        var players = _game.players;
        if (players.Contains(player)) return;
        players.Add(player);
        // A device sees its own new player at once and the others' as the host relays them, so two
        // devices adding players at the same moment would seat them differently. The host's order is
        // the seating order: it tells everyone (and later devices) where each new player sits.
        if (Runtime.Network.IsHost) _game.SetPlayerIndex(player, players.Count - 1);
    }

    public void AddSurvivor(Survivor survivor)
    {
        if (_game.survivors.Contains(survivor)) return;
        _game.survivors.Add(survivor);
        // A client's survivor arrives before the call that puts it in a placeholder's place.
        if (Runtime.Network.IsHost && survivor.id != SurvivorId.NONE && survivor.OwnerIndex != Runtime.Network.LocalPeer?.Index)
            _notYetPlaced.Add(survivor);
    }

    /// <summary>Takes a survivor out of its player's list and of the game's lists; true when it was in the game.</summary>
    public bool Remove(Survivor s)
    {
        var g = _game;
        _notYetPlaced.Remove(s);
        s.playerOwner?.survivors.Remove(s);
        // A survivor that is gone can no longer take its delayed activation.
        g.delayedSurvivors.Remove(s);
        int index = g.survivors.IndexOf(s);
        if (index < 0) return false;
        g.survivors.RemoveAt(index);
        // Keep the current survivor the same object when an earlier one leaves.
        if (index < g.currentSurvivor) g.currentSurvivor--;
        return true;
    }

    public void RPC_DestroyObject(ViewId id)
    {
        var obj = Runtime.Network.Find(id);
        if (!_game.SenderAllows("RPC_DestroyObject", sender => MayDestroy(obj, sender))) return;
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Destroy(obj);
        Log.LogWarning("{ViewId} destroyed", id.ToString());
    }

    /// <summary>
    /// A client removes only what its own device plays: its players (never the last one left) and
    /// their survivors. The host may remove anything.
    /// </summary>
    private bool MayDestroy(ReplicatedObject? obj, Peer sender)
    {
        switch (obj)
        {
            case null:
                return true;
            case Player p:
                return Game.PlaysOn(p, sender) && _game.players.Count > 1;
            case Survivor s:
                return s.playerOwner != null ? Game.PlaysOn(s.playerOwner, sender) : s.OwnerIndex == sender.Index;
            default:
                return obj.OwnerIndex == sender.Index;
        }
    }

    public void RPC_SetPlayerIndex(ViewId playerId, int newIndex)
    {
        // Seating order is the host's to arrange.
        if (!_game.FromHost("RPC_SetPlayerIndex")) return;
        var players = _game.players;
        var player = players.FirstOrDefault(p => p.ViewId == playerId);
        if (player == null) return;
        players.Remove(player);
        players.Insert(Math.Max(0, Math.Min(newIndex, players.Count)), player);
        NotificationCenter.Announce(Notification.SURVIVOR_LIST_CHANGED, null);
    }

    /// <summary>A placeholder survivor for <paramref name="player"/>, or null when the game is full.</summary>
    public Survivor? AddDummySurvivor(Player player)
    {
        if (_game.survivors.Count > Game.MAX_SURVIVORS - 1) return null;
        var s = Runtime.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE, null, _game);
        s.Owner = player;
        return s;
    }

    /// <summary>Replaces <paramref name="s"/> by a new survivor made from <paramref name="withTemplate"/> (null: the placeholder), in the same place.</summary>
    public Survivor? ReplaceSurvivor(Survivor s, SurvivorDefinition? withTemplate)
    {
        string template = Survivor.DUMMY_TEMPLATE;
        if (withTemplate != null)
        {
            Survivor.RegisterTemplate(withTemplate, Runtime.Templates);
            template = withTemplate.TemplateName;
        }
        var replacement = Runtime.Network.Instantiate<Survivor>(template, null, _game);
        var player = s.Owner;
        replacement.Owner = player;
        int index = player?.survivors.IndexOf(s) ?? -1;
        GameCalls.RPC_ReplaceSurvivor.Send(_game, s.ViewId, replacement.ViewId, index);
        return replacement;
    }

    public void RPC_ReplaceSurvivor(ViewId oldId, ViewId newId, int index)
    {
        var g = _game;
        var old = g.FindSurvivor(oldId);
        var replacement = g.FindSurvivor(newId);
        if (!g.SenderAllows("RPC_ReplaceSurvivor", sender => old == null || Game.PlaysOn(old.playerOwner, sender))) return;
        if (replacement != null) _notYetPlaced.Remove(replacement);
        if (replacement != null && Runtime.Network.IsHost && IsTakenByAnother(replacement))
        {
            // Two devices chose the same survivor at once: the host's order decides. The later choice
            // still happens everywhere (its device already made it), so every device sees the same
            // steps; on the next frame the host turns the loser's row back into a placeholder.
            Log.LogInformation("{Id} was chosen twice at once; the later choice goes back to a placeholder", replacement.id.ToString());
            Runtime.Scheduler.Start(UndoDoubleChoice(replacement), "Game.UndoDoubleChoice", g);
        }
        var current = g.CurrentSurvivor;
        if (old != null && ReferenceEquals(current, old)) current = replacement;
        int gameIndex = -1;
        if (old != null)
        {
            gameIndex = g.survivors.IndexOf(old);
            g.DestroyNetworkObject(old);
            if (old.IsMine) old.RemoveFromGame();
        }
        if (replacement != null)
        {
            // Take the old survivor's place in the play order too, so the current survivor and the
            // turn order stay as they were.
            if (gameIndex >= 0)
            {
                g.survivors.Remove(replacement);
                g.survivors.Insert(Math.Min(gameIndex, g.survivors.Count), replacement);
            }
            var player = replacement.playerOwner;
            if (player != null)
            {
                player.survivors.Remove(replacement);
                player.survivors.Insert(Math.Clamp(index, 0, player.survivors.Count), replacement);
            }
            else
            {
                Log.LogError("{Id} has no Owner", replacement.id.ToString());
            }
        }
        if (current != null && g.survivors.Contains(current)) g.currentSurvivor = g.survivors.IndexOf(current);
        if (Runtime.Network.IsHost && g.started) GameCalls.SortSurvivors.Send(g);
        NotificationCenter.Announce(Notification.SURVIVOR_LIST_CHANGED, null);
    }

    /// <summary>
    /// Another survivor of the game already is <paramref name="s"/>'s survivor, as human or as zombivor.
    /// A survivor made for a choice whose replacement has not reached the host yet does not count: of
    /// two devices choosing at once, the first replacement to arrive keeps the survivor.
    /// </summary>
    private bool IsTakenByAnother(Survivor s)
    {
        if (s.id == SurvivorId.NONE) return false;
        var human = SurvivorIdEx.GetHuman(s.id);
        return _game.survivors.Any(o => !ReferenceEquals(o, s) && o.id != SurvivorId.NONE && !_notYetPlaced.Contains(o)
                                        && SurvivorIdEx.GetHuman(o.id) == human);
    }

    private IEnumerable<Wait?> UndoDoubleChoice(Survivor loser)
    {
        yield return Wait.NextFrame;
        if (loser.IsDestroyed || !_game.survivors.Contains(loser) || !IsTakenByAnother(loser)) yield break;
        ReplaceSurvivor(loser, null);
    }
}
