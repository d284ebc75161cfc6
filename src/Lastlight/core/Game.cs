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
/// the remote calls on the game's channel. The deck parts live in the cards partial file.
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
    /// <summary>Host: clients' survivors made for a choice whose replacement has not arrived yet.</summary>
    private readonly HashSet<Survivor> _notYetPlaced = new();
    public ExpansionId coreSet = ExpansionId.CORE_1;
    public List<ExpansionId> fullDecks = new();
    public List<ExpansionId> extraDecks = new();
    public List<ExpansionId> zombieDecks = new();

    public Game()
    {
        Name = "Game";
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

    /// <summary>Registers the remote calls written in other partial files (late joining, hand-over, game state).</summary>
    partial void RegisterMoreCalls();

    /// <summary>
    /// Builds what a new game needs from its boxes: the equipment deck, the starting equipment when the
    /// app keeps the equipment, the zombie deck when used. Written with the decks.
    /// </summary>
    partial void BuildDecksForNewGame();

    /// <summary>Adds the deck state to the digest; written with the decks.</summary>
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
        _notYetPlaced.Clear();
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

    private bool FromHost(string call) => SenderAllows(call, _ => false);

    private static bool PlaysOn(Player? player, Peer sender) =>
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

    public void AddDevice(Device device)
    {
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
        MarkBack(device);
        if (started) NotificationCenter.NetAnnounce(Notification.DEVICE_CONNECTED, device, Delivery.ALL);
        if (started) GiveBackPlayers(device);
    }

    public void RemoveDevice(Device device) => devices.Remove(device);

    public void AddPlayer(Player player)
    {
        if (players.Contains(player)) return;
        players.Add(player);
        // A device sees its own new player at once and the others' as the host relays them, so two
        // devices adding players at the same moment would seat them differently. The host's order is
        // the seating order: it tells everyone (and later devices) where each new player sits.
        if (Runtime.Network.IsHost) SetPlayerIndex(player, players.Count - 1);
    }

    public bool RemovePlayer(Player player) => players.Remove(player);

    public void AddSurvivor(Survivor survivor)
    {
        if (survivors.Contains(survivor)) return;
        survivors.Add(survivor);
        // A client's survivor arrives before the call that puts it in a placeholder's place.
        if (Runtime.Network.IsHost && survivor.id != SurvivorId.NONE && survivor.OwnerIndex != Runtime.Network.LocalPeer?.Index)
            _notYetPlaced.Add(survivor);
    }

    /// <summary>Takes a survivor out of its player's list and of the game's lists; true when it was in the game.</summary>
    public bool DestroyNetworkObject(Survivor s)
    {
        _notYetPlaced.Remove(s);
        s.playerOwner?.survivors.Remove(s);
        // A survivor that is gone can no longer take its delayed activation.
        delayedSurvivors.Remove(s);
        int index = survivors.IndexOf(s);
        if (index < 0) return false;
        survivors.RemoveAt(index);
        // Keep the current survivor the same object when an earlier one leaves.
        if (index < currentSurvivor) currentSurvivor--;
        return true;
    }

    /// <summary>Destroys the object with that view id on every device, also for devices that join later.</summary>
    public void DestroyNetworkObject(ViewId id) => GameCalls.RPC_DestroyObject.Send(this, id);

    public void RPC_DestroyObject(ViewId id)
    {
        var obj = Runtime.Network.Find(id);
        if (!SenderAllows("RPC_DestroyObject", sender => MayDestroy(obj, sender))) return;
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
                return PlaysOn(p, sender) && players.Count > 1;
            case Survivor s:
                return s.playerOwner != null ? PlaysOn(s.playerOwner, sender) : s.OwnerIndex == sender.Index;
            default:
                return obj.OwnerIndex == sender.Index;
        }
    }

    public void SetPlayerIndex(Player player, int newIndex) =>
        GameCalls.RPC_SetPlayerIndex.Send(this, player.ViewId, newIndex);

    public void RPC_SetPlayerIndex(ViewId playerId, int newIndex)
    {
        // Seating order is the host's to arrange.
        if (!FromHost("RPC_SetPlayerIndex")) return;
        var player = players.FirstOrDefault(p => p.ViewId == playerId);
        if (player == null) return;
        players.Remove(player);
        players.Insert(Math.Max(0, Math.Min(newIndex, players.Count)), player);
        NotificationCenter.Announce(Notification.SURVIVOR_LIST_CHANGED, null);
    }

    /// <summary>A placeholder survivor for <paramref name="player"/>, or null when the game is full.</summary>
    public Survivor? AddDummySurvivor(Player player)
    {
        if (survivors.Count > MAX_SURVIVORS - 1) return null;
        var s = Runtime.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE, null, this);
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
        var replacement = Runtime.Network.Instantiate<Survivor>(template, null, this);
        var player = s.Owner;
        replacement.Owner = player;
        int index = player?.survivors.IndexOf(s) ?? -1;
        GameCalls.RPC_ReplaceSurvivor.Send(this, s.ViewId, replacement.ViewId, index);
        return replacement;
    }

    public void RPC_ReplaceSurvivor(ViewId oldId, ViewId newId, int index)
    {
        var old = FindSurvivor(oldId);
        var replacement = FindSurvivor(newId);
        if (!SenderAllows("RPC_ReplaceSurvivor", sender => old == null || PlaysOn(old.playerOwner, sender))) return;
        if (replacement != null) _notYetPlaced.Remove(replacement);
        if (replacement != null && Runtime.Network.IsHost && IsTakenByAnother(replacement))
        {
            // Two devices chose the same survivor at once: the host's order decides. The later choice
            // still happens everywhere (its device already made it), so every device sees the same
            // steps; on the next frame the host turns the loser's row back into a placeholder.
            Log.LogInformation("{Id} was chosen twice at once; the later choice goes back to a placeholder", replacement.id.ToString());
            Runtime.Scheduler.Start(UndoDoubleChoice(replacement), "Game.UndoDoubleChoice", this);
        }
        var current = CurrentSurvivor;
        if (old != null && ReferenceEquals(current, old)) current = replacement;
        int gameIndex = -1;
        if (old != null)
        {
            gameIndex = survivors.IndexOf(old);
            DestroyNetworkObject(old);
            if (old.IsMine) old.RemoveFromGame();
        }
        if (replacement != null)
        {
            // Take the old survivor's place in the play order too, so the current survivor and the
            // turn order stay as they were.
            if (gameIndex >= 0)
            {
                survivors.Remove(replacement);
                survivors.Insert(Math.Min(gameIndex, survivors.Count), replacement);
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
        if (current != null && survivors.Contains(current)) currentSurvivor = survivors.IndexOf(current);
        if (Runtime.Network.IsHost && started) GameCalls.SortSurvivors.Send(this);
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
        return survivors.Any(o => !ReferenceEquals(o, s) && o.id != SurvivorId.NONE && !_notYetPlaced.Contains(o)
                                  && SurvivorIdEx.GetHuman(o.id) == human);
    }

    private IEnumerable<Wait?> UndoDoubleChoice(Survivor loser)
    {
        yield return Wait.NextFrame;
        if (loser.IsDestroyed || !survivors.Contains(loser) || !IsTakenByAnother(loser)) yield break;
        ReplaceSurvivor(loser, null);
    }

    // ---- turn flow ----------------------------------------------------------------------------

    /// <summary>Starts play on the host: a new game (<paramref name="loadedGame"/> false) or one resumed from a save.</summary>
    public void StartGame(bool loadedGame)
    {
        if (!loadedGame)
        {
            GameCalls.SortSurvivors.Send(this, Delivery.ALL);
            BuildDecksForNewGame();
            NotificationCenter.NetAnnounce(Notification.GAME_STARTED, null, Delivery.ALL_BUFFERED);
        }
        started = true;
        history.GameStarted(resumed: loadedGame);
        CurrentSurvivor?.StartRound();
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
        DangerLevelChanged();
        Save();
        Runtime.Service<IGameStatusBroadcaster>()?.StartBroadcasting(STATUS_IN_GAME);
    }

    /// <summary>
    /// Play order: every player's survivors, players in seating order. A survivor that has no player
    /// yet (its owner is on the way) keeps its place at the end rather than dropping out of the game.
    /// </summary>
    public void SortSurvivors()
    {
        if (!FromHost("SortSurvivors")) return;
        // Once the game is built (its deck exists on every device from the start of play, or of a
        // resumed game, on), a survivor added during play re-sorts the list: the survivor acting must
        // stay the one acting, on every device alike. Before that the index is not a turn yet: the
        // lobby's lists may still differ in order between devices and the first turn begins at 0.
        var current = equipDeck != null ? CurrentSurvivor : null;
        var sorted = players.SelectMany(p => p.survivors).Where(s => survivors.Contains(s)).Distinct().ToList();
        sorted.AddRange(survivors.Where(s => !sorted.Contains(s)));
        survivors = sorted;
        if (current != null) currentSurvivor = survivors.IndexOf(current);
    }

    /// <summary>
    /// In the lobby each device sees its own new survivors first and the others' as the host relays
    /// them; the host puts the list in play order after every seat change so that every device, and
    /// every later one, holds the same order.
    /// </summary>
    internal void SurvivorSeated()
    {
        if (Runtime.Network.IsHost && !started) GameCalls.SortSurvivors.Send(this);
    }

    public void SetCurrentPlayer(int value)
    {
        if (value < 0 || value >= players.Count)
        {
            Log.LogWarning("SetCurrentPlayer: {Index} outside the {Count} players, dropped", value, players.Count);
            return;
        }
        currentPlayer = value;
    }

    /// <summary>The seat after <paramref name="index"/>, wrapping; any stored index gives a seat.</summary>
    private int NextSeat(int index) => ((index + 1) % players.Count + players.Count) % players.Count;

    /// <summary>Ends the current survivor's activation and moves to the next survivor of the same player, then the next player.</summary>
    public void EndSurvivorRound()
    {
        var current = CurrentSurvivor;
        if (current != null) current.TurnEnded = true;
        if (survivors.All(s => s.isDead)) return;
        if (players.Count == 0) return;

        Survivor? found = null;
        int searchedFrom = currentPlayer;
        // One look at each player at most: with the first player out of range the wrap-around test
        // alone would never stop.
        for (int looked = 0; looked < players.Count; looked++)
        {
            found = CurrentPlayer?.GetSurvivor(true);
            if (found != null) break;
            currentPlayer = NextSeat(currentPlayer);
            if (currentPlayer == firstPlayer) break;
        }
        if (found == null)
        {
            // The search moved the index on this device only; put it back so that every device
            // still agrees while delayed survivors take their turns.
            currentPlayer = searchedFrom;
            EndPlayersTurn();
            return;
        }
        GameCalls.SetCurrentPlayer.Send(this, currentPlayer);
        SetCurrentSurvivor(found, false);
        CurrentSurvivor?.StartRound();
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
    }

    /// <summary>Ends the players' turn (delayed survivors first) and begins the next one with the next first player.</summary>
    public void EndPlayersTurn()
    {
        if (delayedSurvivors.Count > 0)
        {
            GameCalls.ActivateDelayedSurvivor.Send(this);
            return;
        }
        if (players.Count == 0) return;

        int previousFirst = firstPlayer, previousCurrent = currentPlayer;
        firstPlayer = NextSeat(firstPlayer);
        currentPlayer = firstPlayer;
        foreach (var s in survivors) s.TurnEnded = false;

        Survivor? found = null;
        for (int looked = 0; looked < players.Count; looked++)
        {
            found = CurrentPlayer?.GetSurvivor(false);
            if (found != null) break;
            currentPlayer = NextSeat(currentPlayer);
        }
        if (found == null)
        {
            Log.LogWarning("All survivors are dead");
            // Nothing was sent: put the indexes back so this device keeps agreeing with the others.
            firstPlayer = previousFirst;
            currentPlayer = previousCurrent;
            return;
        }
        currentSurvivor = survivors.IndexOf(found);
        GameCalls.ResetTurnData.Send(this, firstPlayer, currentSurvivor);
        NotificationCenter.NetAnnounce(Notification.PLAYERS_TURN_ENDED, null, Delivery.ALL);
        NotificationCenter.NetAnnounce(Notification.ZOMBIES_TURN_STARTED, null, Delivery.ALL);
        NotificationCenter.NetAnnounce(Notification.PLAYERS_TURN_STARTED, null, Delivery.ALL);
        CurrentSurvivor?.StartRound();
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
    }

    public void ResetTurnData(int first, int current)
    {
        if (first < 0 || first >= players.Count || current < 0 || current >= survivors.Count)
        {
            Log.LogWarning("ResetTurnData: first player {First} or survivor {Current} outside the game, dropped", first, current);
            return;
        }
        firstPlayer = first;
        currentSurvivor = current;
        // When the first player has no living survivor the turn begins with a later player: the
        // current player is the one whose survivor acts, or the screens would not let it act.
        var owner = CurrentSurvivor?.playerOwner;
        int ownerIndex = owner == null ? -1 : players.IndexOf(owner);
        currentPlayer = ownerIndex >= 0 ? ownerIndex : first;
        if (Runtime.Network.IsHost) Save();
    }

    /// <summary>Makes <paramref name="s"/> the current survivor on every device; does not reset its actions.</summary>
    public void SetCurrentSurvivor(Survivor s, bool announce)
    {
        int index = survivors.IndexOf(s);
        if (index < 0)
        {
            Log.LogWarning("SetCurrentSurvivor: {Survivor} is not in the game", s);
            return;
        }
        GameCalls.SetCurrentSurvivorIndex.Send(this, index);
        if (announce) NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
    }

    public void SetCurrentSurvivorIndex(int index)
    {
        if (index < 0 || index >= survivors.Count)
        {
            Log.LogWarning("SetCurrentSurvivorIndex: {Index} outside the {Count} survivors, dropped", index, survivors.Count);
            return;
        }
        currentSurvivor = index;
        var s = survivors[index];
        // Every device runs this, so the flag is cleared locally rather than by one more call from each.
        if (delayedSurvivors.Remove(s)) s.turnEnded = false;
        if (Runtime.Network.IsHost) Save();
    }

    /// <summary>A tactician's player postpones the current survivor's activation to the end of the players' turn.</summary>
    public void DelayTurn()
    {
        var s = CurrentSurvivor;
        if (s != null) GameCalls.DelaySurvivorTurn.Send(this, s.ViewId);
    }

    public void DelaySurvivorTurn(ViewId survivorId)
    {
        var s = FindSurvivor(survivorId);
        if (s == null || !s.HasSkill(SkillId.TACTICIAN) || delayedSurvivors.Contains(s)) return;
        delayedSurvivors.Add(s);
        if (Runtime.Network.IsHost && started) history.Write(global::Lastlight.History.HistoryKind.Delayed, s);
        if (s.IsMine) EndSurvivorRound();
    }

    public void ActivateDelayedSurvivor()
    {
        if (delayedSurvivors.Count == 0) return;
        var s = delayedSurvivors[0];
        delayedSurvivors.RemoveAt(0);
        if (s.IsMine)
        {
            s.TurnEnded = false;
            SetCurrentSurvivor(s, true);
        }
    }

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
