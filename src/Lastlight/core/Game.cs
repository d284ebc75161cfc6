using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// The running game: devices, players and survivors in turn order, the deck settings, whose turn it
/// is and the game's danger level. The host creates it and every device holds a copy, kept equal by
/// the remote calls on the game's channel. The members here and in the other Game files are the
/// game's face; the turn flow, the roster, the hand-over and the rest do the work in collaborators.
/// </summary>
public partial class Game : ReplicatedObject
{
    public const string TEMPLATE = "Game";
    public const int MAX_SURVIVORS = 24;
    public const int MAX_PLAYERS = 12;
    public const int MAX_TEAMS = 4;

    public const string STATUS_IN_GAME = "In Game";

    public static Game? instance => DeviceRuntime.Current.Get<Game>();

    public bool started;
    public readonly List<Device> devices = new();
    public readonly List<ExpansionId> expansions = new();
    public List<Survivor> survivors = new();
    public readonly List<Player> players = new();
    public readonly List<Survivor> delayedSurvivors = new();
    public bool useEquipDeck;
    public bool useZombieDeck;
    public bool competitiveMode;
    public int currentPlayer;
    public int firstPlayer;
    public int currentSurvivor;
    private int dangerLevel;
    public ExpansionId coreSet = ExpansionId.CORE_1;
    public List<ExpansionId> fullDecks = new();
    public List<ExpansionId> extraDecks = new();
    public List<ExpansionId> zombieDecks = new();

    /// <summary>Whose turn it is and how it moves on.</summary>
    internal readonly TurnFlow turns;

    /// <summary>Who is in the game: the lists, seating and survivor replacement.</summary>
    internal readonly Roster roster;

    /// <summary>Devices that leave and come back, and their players.</summary>
    internal readonly ReturningDevices returning;

    /// <summary>Devices joining a game under way, dropping out, and players moving between devices.</summary>
    internal readonly DeviceHandover handover;

    public Game()
    {
        Name = "Game";
        turns = new TurnFlow(this);
        roster = new Roster(this);
        returning = new ReturningDevices(this);
        handover = new DeviceHandover(this);
        Rpc(GameCalls.SetCoreSet, SetCoreSet);
        Rpc(GameCalls.SetUseEquipDeck, SetUseEquipDeck);
        Rpc(GameCalls.SetUseZombieDeck, SetUseZombieDeck);
        Rpc(GameCalls.SetCompetitiveMode, SetCompetitiveMode);
        Rpc(GameCalls.SetExpansionData, SetExpansionDataHandler);
        Rpc(GameCalls.SortSurvivors, SortSurvivors);
        Rpc(GameCalls.SetCurrentPlayer, SetCurrentPlayer);
        Rpc(GameCalls.SetCurrentSurvivorIndex, SetCurrentSurvivorIndex);
        Rpc(GameCalls.ResetTurnData, ResetTurnData);
        Rpc(GameCalls.ActivateDelayedSurvivor, ActivateDelayedSurvivor);
        Rpc(GameCalls.DelaySurvivorTurn, DelaySurvivorTurn);
        Rpc(GameCalls.RPC_SetPlayerIndex, RPC_SetPlayerIndex);
        Rpc(GameCalls.RPC_ReplaceSurvivor, RPC_ReplaceSurvivor);
        Rpc(GameCalls.RPC_DestroyObject, RPC_DestroyObject);
        Rpc(GameCalls.RPC_RestoreGameState, RPC_RestoreGameState);
        RegisterMoreCalls();
        RegisterHistoryCalls();
    }

    /// <summary>Registers the hand-over calls (late joining, dropping out, players moving); in Game.Handover.</summary>
    partial void RegisterMoreCalls();

    /// <summary>Adds the deck state to the digest; in Game.Decks.</summary>
    partial void WriteDeckDigest(DigestWriter w);

    private ILogger Log => Runtime.Log(nameof(Game));

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnReplicaCreated()
    {
        Runtime.Set(this);
        devices.Clear();
        survivors.Clear();
        players.Clear();
        expansions.Clear();
        history.Attach();
        var network = Runtime.Network;
        network.Instantiate<Device>(Device.TEMPLATE, null, this);
        if (network.IsHost) GameCalls.SetExpansionData.Send(this, ExpansionDataText());
        if (network.IsHost) undo = new UndoHistory(this);
    }

    /// <summary>Every box of this device's catalogue, in catalogue order, as decimal ids joined by "&amp;".</summary>
    public static string ExpansionDataText()
    {
        var catalog = ExpansionCatalog.instance;
        if (catalog == null) return "";
        return string.Join("&", catalog.expansions.Select(e => ((int)e.id).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    protected override void OnDestroy()
    {
        NotificationCenter.Announce(Notification.GAME_ENDED, null);
        history.Detach();
        undo?.Dispose();
        undo = null;
        foreach (var d in devices.ToList())
            if (!d.IsDestroyed) Runtime.Destroy(d);
        foreach (var s in survivors.ToList())
            if (!s.IsDestroyed) Runtime.Destroy(s);
        devices.Clear();
        survivors.Clear();
        players.Clear();
        delayedSurvivors.Clear();
        roster.Clear();
        if (ReferenceEquals(Runtime.Get<Game>(), this)) Runtime.Set<Game>(null);
    }

    // ---- settings -----------------------------------------------------------------------------

    public bool Started => started;

    public ExpansionId CoreSet
    {
        get => coreSet;
        set => GameCalls.SetCoreSet.Send(this, (int)value);
    }

    public bool UseEquipDeck
    {
        get => useEquipDeck;
        set => GameCalls.SetUseEquipDeck.Send(this, value);
    }

    public bool UseZombieDeck
    {
        get => useZombieDeck;
        set => GameCalls.SetUseZombieDeck.Send(this, value);
    }

    public bool CompetitiveMode
    {
        get => competitiveMode;
        set => GameCalls.SetCompetitiveMode.Send(this, value);
    }

    public void SetCoreSet(int value)
    {
        if (!FromHost("SetCoreSet")) return;
        coreSet = (ExpansionId)value;
    }

    public void SetUseEquipDeck(bool value)
    {
        if (!FromHost("SetUseEquipDeck")) return;
        useEquipDeck = value;
    }

    public void SetUseZombieDeck(bool value)
    {
        if (!FromHost("SetUseZombieDeck")) return;
        useZombieDeck = value;
    }

    public void SetCompetitiveMode(bool value)
    {
        if (!FromHost("SetCompetitiveMode")) return;
        competitiveMode = value;
    }

    private void SetExpansionDataHandler(string expansionIDs)
    {
        if (!FromHost("SetExpansionData")) return;
        SetExpansionData(expansionIDs);
    }

    /// <summary>Reads the boxes the host knows from "1&amp;2&amp;1000"; pieces that are not numbers are skipped.</summary>
    public void SetExpansionData(string expansionIDs)
    {
        expansions.Clear();
        foreach (var piece in (expansionIDs ?? "").Split('&'))
        {
            if (int.TryParse(piece, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value))
                expansions.Add((ExpansionId)value);
        }
        expansions.Sort();
    }

    // ---- access checks on the host ------------------------------------------------------------

    /// <summary>
    /// Holds every sender to the rules its own screens already follow (only the host configures and
    /// seats, a device removes and replaces only what it plays). The host stamps each relayed call with
    /// its real sender, so every device, the host first, checks for itself and all refuse alike; a
    /// refusal is logged. True when the call being handled may proceed.
    /// </summary>
    internal bool SenderAllows(string call, Func<Peer, bool> senderAllowed)
    {
        var sender = Runtime.Network.CurrentSender;
        if (sender == null || sender.IsHost) return true;
        if (senderAllowed(sender)) return true;
        Runtime.Network.RefuseCall(Log, "Refused {Call} from {Sender}", call, sender);
        return false;
    }

    internal bool FromHost(string call) => SenderAllows(call, _ => false);

    /// <summary>For the calls only the host sends; the refusal says so.</summary>
    internal bool FromHostOnly(string call)
    {
        var sender = Runtime.Network.CurrentSender;
        if (sender is null || sender.IsHost) return true;
        Runtime.Network.RefuseCall(Log, "Refused {Call} from {Sender}: only the host sends it", call, sender);
        return false;
    }

    internal static bool PlaysOn(Player? player, Peer sender) =>
        player?.device?.networkPlayer is Peer p && p.Index == sender.Index;

    // ---- derived state ------------------------------------------------------------------------

    public Survivor? CurrentSurvivor => currentSurvivor >= 0 && currentSurvivor < survivors.Count ? survivors[currentSurvivor] : null;

    public Player? CurrentPlayer => currentPlayer >= 0 && currentPlayer < players.Count ? players[currentPlayer] : null;

    public int DangerLevel => dangerLevel;

    public DangerLevelColor DangerLevelColor
    {
        get
        {
            var colour = DangerLevelToColor(dangerLevel);
            if (colour == DangerLevelColor.RED && survivors.Any(s => !s.isDead && s.ultraredLevel > 0))
                return DangerLevelColor.ULTRARED;
            return colour;
        }
    }

    public static DangerLevelColor DangerLevelToColor(int dangerLevel) => dangerLevel switch
    {
        < 7 => DangerLevelColor.BLUE,
        < 19 => DangerLevelColor.YELLOW,
        < 43 => DangerLevelColor.ORANGE,
        _ => DangerLevelColor.RED,
    };

    /// <summary>The highest danger level of the living survivors; 43 as soon as one of them is in ultrared.</summary>
    public void DangerLevelChanged()
    {
        int result = 0;
        foreach (var s in survivors)
        {
            if (s.isDead) continue;
            if (s.ultraredLevel != 0)
            {
                result = 43;
                break;
            }
            if (s.dangerLevel > result) result = s.dangerLevel;
        }
        dangerLevel = result;
        NotificationCenter.Announce(Notification.DANGER_LEVEL_CHANGED, result);
    }

    public bool CanStart
    {
        get
        {
            if (players.Count == 0 || survivors.Count == 0) return false;
            if (players.Any(p => p.survivors.Count == 0)) return false;
            if (survivors.Any(s => s.id == SurvivorId.NONE)) return false;
            if (coreSet == ExpansionId.CORE_3)
            {
                var perTeam = new int[MAX_TEAMS];
                foreach (var p in players) perTeam[Math.Clamp(p.team, 0, MAX_TEAMS - 1)] += p.survivors.Count;
                for (int t = 0; t + 1 < MAX_TEAMS; t++)
                    if (perTeam[t] != 0 && perTeam[t + 1] != 0 && perTeam[t] != perTeam[t + 1]) return false;
            }
            return true;
        }
    }

    // ---- lists --------------------------------------------------------------------------------

    public Survivor? FindSurvivor(ViewId id) => survivors.FirstOrDefault(s => s.ViewId == id);

    public List<Survivor> SurvivorWithSkill(SkillId id) => survivors.Where(s => s.HasSkill(id)).ToList();

    public bool HasBrotherInArmsSkill(SkillId id) => survivors.Any(s => s.GetSkill(id) is { brotherInArms: true });

    public void AddDevice(Device device) => roster.AddDevice(device);

    public void RemoveDevice(Device device) => devices.Remove(device);

    public void AddPlayer(Player player) => roster.AddPlayer(player);

    public bool RemovePlayer(Player player) => players.Remove(player);

    public void AddSurvivor(Survivor survivor) => roster.AddSurvivor(survivor);

    /// <summary>Takes a survivor out of its player's list and of the game's lists; true when it was in the game.</summary>
    public bool DestroyNetworkObject(Survivor s) => roster.Remove(s);

    /// <summary>Destroys the object with that view id on every device, also for devices that join later.</summary>
    public void DestroyNetworkObject(ViewId id) => GameCalls.RPC_DestroyObject.Send(this, id);

    public void RPC_DestroyObject(ViewId id) => roster.RPC_DestroyObject(id);

    public void SetPlayerIndex(Player player, int newIndex) =>
        GameCalls.RPC_SetPlayerIndex.Send(this, player.ViewId, newIndex);

    public void RPC_SetPlayerIndex(ViewId playerId, int newIndex) => roster.RPC_SetPlayerIndex(playerId, newIndex);

    /// <summary>A placeholder survivor for <paramref name="player"/>, or null when the game is full.</summary>
    public Survivor? AddDummySurvivor(Player player) => roster.AddDummySurvivor(player);

    /// <summary>Replaces <paramref name="s"/> by a new survivor made from <paramref name="withTemplate"/> (null: the placeholder), in the same place.</summary>
    public Survivor? ReplaceSurvivor(Survivor s, SurvivorDefinition? withTemplate) => roster.ReplaceSurvivor(s, withTemplate);

    public void RPC_ReplaceSurvivor(ViewId oldId, ViewId newId, int index) => roster.RPC_ReplaceSurvivor(oldId, newId, index);

    // ---- turn flow ----------------------------------------------------------------------------

    /// <summary>Starts play on the host: a new game (<paramref name="loadedGame"/> false) or one resumed from a save.</summary>
    public void StartGame(bool loadedGame) => turns.StartGame(loadedGame);

    /// <summary>Puts the survivors in play order: every player's survivors, players in seating order.</summary>
    public void SortSurvivors()
    {
        if (!FromHost("SortSurvivors")) return;
        turns.SortSurvivors();
    }

    internal void SurvivorSeated() => turns.SurvivorSeated();

    public void SetCurrentPlayer(int value) => turns.SetCurrentPlayer(value);

    /// <summary>Ends the current survivor's activation and moves to the next survivor of the same player, then the next player.</summary>
    public void EndSurvivorRound() => turns.EndSurvivorRound();

    /// <summary>Ends the players' turn (delayed survivors first) and begins the next one with the next first player.</summary>
    public void EndPlayersTurn() => turns.EndPlayersTurn();

    public void ResetTurnData(int first, int current) => turns.ResetTurnData(first, current);

    /// <summary>Makes <paramref name="s"/> the current survivor on every device; does not reset its actions.</summary>
    public void SetCurrentSurvivor(Survivor s, bool announce) => turns.SetCurrentSurvivor(s, announce);

    public void SetCurrentSurvivorIndex(int index) => turns.SetCurrentSurvivorIndex(index);

    /// <summary>A tactician's player postpones the current survivor's activation to the end of the players' turn.</summary>
    public void DelayTurn() => turns.DelayTurn();

    public void DelaySurvivorTurn(ViewId survivorId) => turns.DelaySurvivorTurn(survivorId);

    public void ActivateDelayedSurvivor() => turns.ActivateDelayedSurvivor();

    // ---- saving and ending --------------------------------------------------------------------

    public void Save()
    {
        if (!started)
        {
            Log.LogWarning("Game not started. Don't save");
            return;
        }
        Runtime.Service<IGameSaver>()?.Save(this);
    }

    /// <summary>Ends the game on the host: saves if asked, forgets the game's buffered calls and destroys it everywhere.</summary>
    public void EndGame(bool save)
    {
        if (!started) return;
        if (save) Save();
        var network = Runtime.Network;
        network.RemoveBufferedCalls(ViewId);
        network.Destroy(this);
        Log.LogInformation("END");
        if (ReferenceEquals(Runtime.Get<Game>(), this)) Runtime.Set<Game>(null);
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("game.coreSet", (int)coreSet).Add("game.useEquipDeck", useEquipDeck).Add("game.useZombieDeck", useZombieDeck)
         .Add("game.competitive", competitiveMode)
         .Add("game.expansions", expansions.Select(e => (int)e))
         .Add("game.devices", devices.Select(d => d.networkPlayer?.Index.ToString() ?? "?"))
         .Add("game.players", players.Select(p => p.ViewId.ToString()))
         .Add("game.survivors", survivors.Select(s => s.ViewId.ToString()))
         .Add("game.delayed", delayedSurvivors.Select(s => s.ViewId.ToString()))
         .Add("game.currentPlayer", currentPlayer).Add("game.firstPlayer", firstPlayer)
         .Add("game.currentSurvivor", currentSurvivor).Add("game.danger", dangerLevel)
         .Add("game.history", history.Digest());
        WriteDeckDigest(w);
    }
}
