using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>One person at the table. Belongs to the device that added it; owns survivors.</summary>
public sealed partial class Player : ReplicatedObject
{
    public const string TEMPLATE = "Game/Player";
    private const string NoGameWarning = "Spawning Player without a Game Instance sounds bad, hmmkay?";

    public string playerName = "";
    /// <summary>The guid of the device the player came from (a device that comes back gets its players offered again).</summary>
    public string guid = "";
    public readonly List<Survivor> survivors = new();
    public Device? device;
    public int team;
    public Game? game;

    public Player()
    {
        base.Name = "Player";
        Rpc(GameCalls.SetPlayerName, SetPlayerName);
        Rpc(GameCalls.SetPlayerTeam, SetPlayerTeam);
    }

    /// <summary>
    /// A new player of this device. The creation carries this device's guid: a device that joins after
    /// this one has left replays the creation without this device's data, and must still know where
    /// the player came from.
    /// </summary>
    public static Player InstantiatePlayer() => InstantiatePlayer(null);

    /// <summary>
    /// A player of this device that came from the installation <paramref name="cameFrom"/> (a resumed
    /// game's player, from the saved record; this device's guid when none is known).
    /// </summary>
    public static Player InstantiatePlayer(string? cameFrom)
    {
        var game = Game.instance;
        var network = DeviceRuntime.Current.Network;
        var from = cameFrom is { Length: > 0 } ? cameFrom : Device.instance?.guid ?? network.LocalPeer?.Guid ?? "";
        return network.Instantiate<Player>(TEMPLATE, System.Text.Encoding.UTF8.GetBytes(from), game);
    }

    protected override void OnReplicaCreated()
    {
        game = Game.instance;
        if (game == null)
        {
            Runtime.Log(nameof(Player)).LogWarning(NoGameWarning);
            return;
        }
        int creator = OwnerIndex;
        var creatorDevice = game.devices.FirstOrDefault(d => d.networkPlayer != null && d.networkPlayer.Index == creator);
        if (creatorDevice != null) device = creatorDevice;
        // Only this device's own new player may be taken as this device's; the player of a device that
        // has left waits for the hand-over ("RPC_SetPlayerViewId") to name its device.
        else if (device is null && creator == Runtime.Network.LocalPeer?.Index) device = Device.instance;
        guid = InstantiationData is { Length: > 0 } data ? System.Text.Encoding.UTF8.GetString(data) : device?.guid ?? "";
        game.AddPlayer(this);
    }

    protected override void OnDestroy()
    {
        Game.instance?.RemovePlayer(this);
    }

    /// <summary>The player's display name; setting it tells every device, also later ones.</summary>
    public new string Name
    {
        get => playerName;
        set => GameCalls.SetPlayerName.Send(this, value ?? "");
    }

    public int Team
    {
        get => team;
        set => GameCalls.SetPlayerTeam.Send(this, value);
    }

    public void SetPlayerName(string name)
    {
        if (!SenderMayEdit("SetPlayerName")) return;
        playerName = name;
    }

    public void SetPlayerTeam(int value)
    {
        if (!SenderMayEdit("SetPlayerTeam")) return;
        team = Math.Clamp(value, 0, Game.MAX_TEAMS - 1);
    }

    /// <summary>
    /// Only the device that plays a player (or the host) edits its name and team. Senders keep to that
    /// already; every device checks the stamped sender too, so a misbehaving device cannot rename other
    /// people's players anywhere.
    /// </summary>
    private bool SenderMayEdit(string call)
    {
        var sender = Runtime.Network.CurrentSender;
        if (sender == null || sender.IsHost) return true;
        if (device?.networkPlayer != null && device.networkPlayer.Index == sender.Index) return true;
        // A device that joins later replays what the player's own device said while it played it, also
        // when that device has left since (the player's view id is still that device's then).
        if (device is null && sender.Index == OwnerIndex) return true;
        Runtime.Network.RefuseCall(Runtime.Log(nameof(Player)), "Refused {Call} for player {Player} from {Sender}: not its device", call, playerName, sender);
        return false;
    }

    /// <summary>First survivor that is alive and, when asked, has not ended its turn.</summary>
    public Survivor? GetSurvivor(bool checkTurnEnded)
    {
        foreach (var s in survivors)
        {
            if (s.IsDead) continue;
            if (checkTurnEnded && s.TurnEnded) continue;
            return s;
        }
        return null;
    }

    public bool IsFirstPlayer
    {
        get
        {
            var g = Game.instance;
            return g != null && g.players.IndexOf(this) == g.firstPlayer;
        }
    }

    public bool IsCurrent
    {
        get
        {
            var g = Game.instance;
            return g != null && g.currentPlayer >= 0 && g.currentPlayer < g.players.Count && ReferenceEquals(g.players[g.currentPlayer], this);
        }
    }

    public new bool IsMine => device == Device.instance;

    /// <summary>Removes the player and its survivors from the game on every device, also for devices that join later.</summary>
    public void RemoveFromGame()
    {
        foreach (var s in survivors.ToList()) s.RemoveFromGame();
        Game.instance?.DestroyNetworkObject(ViewId);
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("player.name", playerName).Add("player.guid", guid).Add("player.team", team)
         .Add("player.device", device?.networkPlayer?.Index)
         .Add("player.survivors", survivors.Select(s => s.ViewId.ToString()));
    }

    public override string ToString() => $"Player({playerName})";
}
