using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// Devices that come back: their players return to them by themselves (a host's option), and while
/// a device is gone every device marks its players as away, with the time since it left.
/// </summary>
public partial class Game
{
    /// <summary>Host: a device that comes back gets the players that were made on it and are played from here.</summary>
    public bool giveReturningDevicesTheirPlayers = true;

    /// <summary>Players whose device left: that device's installation guid and when (this device's clock) it left.</summary>
    private readonly Dictionary<Player, (string guid, double since)> awayPlayers = new();

    /// <summary>Every device: the players of a device that just left are away until it is back.</summary>
    private void MarkAway(Device device)
    {
        var now = Runtime.Clock.Now;
        foreach (var p in players.Where(p => p.device == device)) awayPlayers[p] = (device.guid, now);
    }

    private void MarkBack(Device device)
    {
        foreach (var p in awayPlayers.Where(e => e.Value.guid == device.guid).Select(e => e.Key).ToList()) awayPlayers.Remove(p);
    }

    /// <summary>Host: players given back to a device that came back, for the reconnection screen to show.</summary>
    public event Action<Device, IReadOnlyList<Player>>? PlayersReturned;

    /// <summary>The last device served that way and its players' names, or null.</summary>
    public (string device, IReadOnlyList<string> players)? lastReturn { get; private set; }

    /// <summary>Seconds since the device the player came from left, while it is gone; null when it is here.</summary>
    public double? AwaySeconds(Player player)
    {
        if (!awayPlayers.TryGetValue(player, out var away)) return null;
        // Back, or handed to another device that is here: nobody waits on it any more.
        if (devices.Any(d => d.guid == away.guid)) return null;
        if (player.device is { isServer: false } && devices.Contains(player.device)) return null;
        return Math.Max(0, Runtime.Clock.Now - away.since);
    }

    private void GiveBackPlayers(Device device)
    {
        if (!Runtime.Network.IsHost || device.isServer || !giveReturningDevicesTheirPlayers) return;
        var theirs = players.Where(p => p.guid == device.guid && (p.device is null || p.device.isServer)).ToList();
        if (theirs.Count == 0) return;
        Log.LogInformation("Giving {Device} its players back: {Players}", device.deviceName, string.Join(", ", theirs.Select(p => p.playerName)));
        TransferPlayers(device, theirs);
        lastReturn = (device.deviceName, theirs.Select(p => p.playerName).ToList());
        PlayersReturned?.Invoke(device, theirs);
        // The reconnection screen shows the device with its players a moment, then closes by itself:
        // there is nothing left to ask about it.
        Runtime.Scheduler.Start(CloseReconnectionLater(device), "Game.PlayersReturned", this);
    }

    /// <summary>Seconds the host's reconnection screen shows a device that got its players back by itself.</summary>
    public const double ReturnShownSeconds = 3;

    private IEnumerable<Lastlight.Platform.Runtime.Wait?> CloseReconnectionLater(Device device)
    {
        yield return Lastlight.Platform.Runtime.Wait.Seconds(ReturnShownSeconds);
        if (IsDestroyed || device.IsDestroyed) yield break;
        NotificationCenter.NetAnnounce(Notification.PLAYER_TRANSFER_FINISHED, device, Delivery.ALL);
    }
}
