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

    /// <summary>When (this device's clock) each gone device left, by installation guid.</summary>
    private readonly Dictionary<string, double> awaySince = new(StringComparer.Ordinal);

    /// <summary>Host: players given back to a device that came back, for the reconnection screen to show.</summary>
    public event Action<Device, IReadOnlyList<Player>>? PlayersReturned;

    /// <summary>The last device served that way and its players' names, or null.</summary>
    public (string device, IReadOnlyList<string> players)? lastReturn { get; private set; }

    /// <summary>Seconds since the device the player came from left, while it is gone; null when it is here.</summary>
    public double? AwaySeconds(Player player)
    {
        if (player.guid is not { } guid || !awaySince.TryGetValue(guid, out var left)) return null;
        if (devices.Any(d => d.guid == guid)) return null;
        return Math.Max(0, Runtime.Clock.Now - left);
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
