namespace Lastlight.Core;

/// <summary>
/// Devices that come back get their players back by themselves (a host's option); while a device is
/// gone its players show as away. The work is done by <see cref="Net.ReturningDevices"/>.
/// </summary>
public partial class Game
{
    /// <summary>Host: a device that comes back gets the players that were made on it and are played from here.</summary>
    public bool giveReturningDevicesTheirPlayers = true;

    /// <summary>Host: players given back to a device that came back, for the reconnection screen to show.</summary>
    public event Action<Device, IReadOnlyList<Player>>? PlayersReturned;

    /// <summary>The last device served that way and its players' names, or null.</summary>
    public (string device, IReadOnlyList<string> players)? lastReturn { get; private set; }

    /// <summary>Seconds the host's reconnection screen shows a device that got its players back by itself.</summary>
    public const double ReturnShownSeconds = 3;

    /// <summary>Seconds since the device the player came from left, while it is gone; null when it is here.</summary>
    public double? AwaySeconds(Player player) => returning.AwaySeconds(player);

    internal void PlayersGivenBack(Device device, List<Player> theirs)
    {
        lastReturn = (device.deviceName, theirs.Select(p => p.playerName).ToList());
        PlayersReturned?.Invoke(device, theirs);
    }
}
