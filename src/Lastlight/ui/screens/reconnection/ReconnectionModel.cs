using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.Reconnection;

/// <summary>
/// A device joining a game under way, as the reconnection screen sees it: which players the host may hand over,
/// which of them came from that device, and the texts. Read-only: the host hands players over with
/// <see cref="Game.TransferPlayers"/>.
/// </summary>
public static class ReconnectionModel
{
    public const string ConnectedText = " connected";
    public const string NoneChosenText = "No players were selected.\n\nDo you want to continue?";
    public const string WaitText = "A device has joined the game.\nThe host is handing it players; play goes on in a moment.";
    public const string HintText = "Choose the players it takes over. Players who played on it before are already chosen.";
    public const string TransferText = "Hand over";
    public const string NoDeviceLog = "No new device found";

    /// <summary>The players the host may hand over: its own, in the game's order.</summary>
    public static List<Player> Candidates(Game? g) => g?.players.Where(p => p.IsMine).ToList() ?? [];

    public static string DeviceCaption(Device d) => StringEx.Upper(d.deviceName + ConnectedText);

    /// <summary>What a device that got its players back by itself is told about (the host may give them back at once).</summary>
    public static string ReturnedText(IEnumerable<Player> players) =>
        string.Join("\n", players.Select(PlayerLine)) + "\nplay on it again.";

    /// <summary>The players the device plays now.</summary>
    public static List<Player> PlayedOn(Game? g, Device d) => g?.players.Where(p => p.device == d).ToList() ?? [];

    public static string PlayerLine(Player p) => p.playerName + ": " + string.Join(", ", p.survivors.Select(s => s.survivorName));

    /// <summary>Players go back by default to the device they were made on.</summary>
    public static bool CameFrom(Player p, Device d) => !string.IsNullOrEmpty(p.guid) && p.guid == d.guid;

    /// <summary>Still in the game: not destroyed and among its devices.</summary>
    public static bool StillThere(Device d) => !d.IsDestroyed && Game.instance?.devices.Contains(d) == true;
}
