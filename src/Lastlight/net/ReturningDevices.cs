using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Net;

/// <summary>
/// Devices that come back: their players return to them by themselves (a host's option), and while
/// a device is gone every device marks its players as away, with the time since it left.
/// </summary>
internal sealed class ReturningDevices
{
    private readonly Game _game;

    /// <summary>Players whose device left: that device's installation guid and when (this device's clock) it left.</summary>
    private readonly Dictionary<Player, (string guid, double since)> _awayPlayers = new();

    public ReturningDevices(Game game) => _game = game;

    private DeviceRuntime Runtime => _game.Runtime;

    /// <summary>Every device: the players of a device that just left are away until it is back.</summary>
    public void MarkAway(Device device)
    {
        var now = Runtime.Clock.Now;
        foreach (var p in _game.players.Where(p => p.device == device)) _awayPlayers[p] = (device.guid, now);
    }

    public void MarkBack(Device device)
    {
        foreach (var p in _awayPlayers.Where(e => e.Value.guid == device.guid).Select(e => e.Key).ToList()) _awayPlayers.Remove(p);
    }

    /// <summary>Seconds since the device the player came from left, while it is gone; null when it is here.</summary>
    public double? AwaySeconds(Player player)
    {
        if (!_awayPlayers.TryGetValue(player, out var away)) return null;
        // Back, or handed to another device that is here: nobody waits on it any more.
        if (_game.devices.Any(d => d.guid == away.guid)) return null;
        if (player.device is { isServer: false } && _game.devices.Contains(player.device)) return null;
        return Math.Max(0, Runtime.Clock.Now - away.since);
    }

    /// <summary>Host: a device that comes back gets the players that were made on it and are played from here.</summary>
    public void GiveBackPlayers(Device device)
    {
        if (!Runtime.Network.IsHost || device.isServer || !_game.giveReturningDevicesTheirPlayers) return;
        var theirs = _game.players.Where(p => p.guid == device.guid && (p.device is null || p.device.isServer)).ToList();
        if (theirs.Count == 0) return;
        Runtime.Log(nameof(Game)).LogInformation("Giving {Device} its players back: {Players}", device.deviceName, string.Join(", ", theirs.Select(p => p.playerName)));
        _game.TransferPlayers(device, theirs);
        _game.PlayersGivenBack(device, theirs);
        // The reconnection screen shows the device with its players a moment, then closes by itself:
        // there is nothing left to ask about it.
        Runtime.Scheduler.Start(CloseReconnectionLater(device), "Game.PlayersReturned", _game);
    }

    private IEnumerable<Wait?> CloseReconnectionLater(Device device)
    {
        yield return Wait.Seconds(Game.ReturnShownSeconds);
        if (_game.IsDestroyed || device.IsDestroyed) yield break;
        NotificationCenter.NetAnnounce(Notification.PLAYER_TRANSFER_FINISHED, device, Delivery.ALL);
    }
}
