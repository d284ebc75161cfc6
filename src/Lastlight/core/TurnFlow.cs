using Lastlight.Combat;
using Lastlight.History;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// Whose turn it is: the start of play, survivor activations within a player's turn, the players'
/// turn passing to the next first player, and tacticians delaying their activation. The indexes it
/// moves are the game's own (every device holds them); it sends the turn calls on the game's channel.
/// </summary>
internal sealed class TurnFlow
{
    private readonly Game _game;

    public TurnFlow(Game game) => _game = game;

    private ILogger Log => _game.Runtime.Log(nameof(Game));

    private List<Player> Players => _game.players;

    /// <summary>Starts play on the host: a new game (<paramref name="loadedGame"/> false) or one resumed from a save.</summary>
    public void StartGame(bool loadedGame)
    {
        var g = _game;
        if (!loadedGame)
        {
            GameCalls.SortSurvivors.Send(g, Delivery.ALL);
            g.BuildDecksForNewGame();
            NotificationCenter.NetAnnounce(Notification.GAME_STARTED, null, Delivery.ALL_BUFFERED);
        }
        g.started = true;
        g.history.GameStarted(resumed: loadedGame);
        g.CurrentSurvivor?.StartRound();
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
        g.DangerLevelChanged();
        g.Save();
        g.Runtime.Service<IGameStatusBroadcaster>()?.StartBroadcasting(Game.STATUS_IN_GAME);
    }

    /// <summary>
    /// Play order: every player's survivors, players in seating order. A survivor that has no player
    /// yet (its owner is on the way) keeps its place at the end rather than dropping out of the game.
    /// </summary>
    public void SortSurvivors()
    {
        var g = _game;
        // Once the game is built (its deck exists on every device from the start of play, or of a
        // resumed game, on), a survivor added during play re-sorts the list: the survivor acting must
        // stay the one acting, on every device alike. Before that the index is not a turn yet: the
        // lobby's lists may still differ in order between devices and the first turn begins at 0.
        var current = g.equipDeck != null ? g.CurrentSurvivor : null;
        var sorted = Players.SelectMany(p => p.survivors).Where(s => g.survivors.Contains(s)).Distinct().ToList();
        sorted.AddRange(g.survivors.Where(s => !sorted.Contains(s)));
        g.survivors = sorted;
        if (current != null) g.currentSurvivor = g.survivors.IndexOf(current);
    }

    /// <summary>
    /// In the lobby each device sees its own new survivors first and the others' as the host relays
    /// them; the host puts the list in play order after every seat change so that every device, and
    /// every later one, holds the same order.
    /// </summary>
    public void SurvivorSeated()
    {
        if (_game.Runtime.Network.IsHost && !_game.started) GameCalls.SortSurvivors.Send(_game);
    }

    public void SetCurrentPlayer(int value)
    {
        if (value < 0 || value >= Players.Count)
        {
            Log.LogWarning("SetCurrentPlayer: {Index} outside the {Count} players, dropped", value, Players.Count);
            return;
        }
        _game.currentPlayer = value;
    }

    /// <summary>The seat after <paramref name="index"/>, wrapping; any stored index gives a seat.</summary>
    private int NextSeat(int index) => ((index + 1) % Players.Count + Players.Count) % Players.Count;

    /// <summary>Ends the current survivor's activation and moves to the next survivor of the same player, then the next player.</summary>
    public void EndSurvivorRound()
    {
        var g = _game;
        var current = g.CurrentSurvivor;
        if (current != null) current.TurnEnded = true;
        if (g.survivors.All(s => s.isDead)) return;
        if (Players.Count == 0) return;

        Survivor? found = null;
        int searchedFrom = g.currentPlayer;
        // One look at each player at most: with the first player out of range the wrap-around test
        // alone would never stop.
        for (int looked = 0; looked < Players.Count; looked++)
        {
            found = g.CurrentPlayer?.GetSurvivor(true);
            if (found != null) break;
            g.currentPlayer = NextSeat(g.currentPlayer);
            if (g.currentPlayer == g.firstPlayer) break;
        }
        if (found == null)
        {
            // The search moved the index on this device only; put it back so that every device
            // still agrees while delayed survivors take their turns.
            g.currentPlayer = searchedFrom;
            EndPlayersTurn();
            return;
        }
        GameCalls.SetCurrentPlayer.Send(g, g.currentPlayer);
        SetCurrentSurvivor(found, false);
        g.CurrentSurvivor?.StartRound();
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
    }

    /// <summary>Ends the players' turn (delayed survivors first) and begins the next one with the next first player.</summary>
    public void EndPlayersTurn()
    {
        var g = _game;
        if (g.delayedSurvivors.Count > 0)
        {
            GameCalls.ActivateDelayedSurvivor.Send(g);
            return;
        }
        if (Players.Count == 0) return;

        int previousFirst = g.firstPlayer, previousCurrent = g.currentPlayer;
        g.firstPlayer = NextSeat(g.firstPlayer);
        g.currentPlayer = g.firstPlayer;
        foreach (var s in g.survivors) s.TurnEnded = false;

        Survivor? found = null;
        for (int looked = 0; looked < Players.Count; looked++)
        {
            found = g.CurrentPlayer?.GetSurvivor(false);
            if (found != null) break;
            g.currentPlayer = NextSeat(g.currentPlayer);
        }
        if (found == null)
        {
            Log.LogWarning("All survivors are dead");
            // Nothing was sent: put the indexes back so this device keeps agreeing with the others.
            g.firstPlayer = previousFirst;
            g.currentPlayer = previousCurrent;
            return;
        }
        g.currentSurvivor = g.survivors.IndexOf(found);
        GameCalls.ResetTurnData.Send(g, g.firstPlayer, g.currentSurvivor);
        NotificationCenter.NetAnnounce(Notification.PLAYERS_TURN_ENDED, null, Delivery.ALL);
        NotificationCenter.NetAnnounce(Notification.ZOMBIES_TURN_STARTED, null, Delivery.ALL);
        NotificationCenter.NetAnnounce(Notification.PLAYERS_TURN_STARTED, null, Delivery.ALL);
        g.CurrentSurvivor?.StartRound();
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
    }

    public void ResetTurnData(int first, int current)
    {
        var g = _game;
        if (first < 0 || first >= Players.Count || current < 0 || current >= g.survivors.Count)
        {
            Log.LogWarning("ResetTurnData: first player {First} or survivor {Current} outside the game, dropped", first, current);
            return;
        }
        g.firstPlayer = first;
        g.currentSurvivor = current;
        // When the first player has no living survivor the turn begins with a later player: the
        // current player is the one whose survivor acts, or the screens would not let it act.
        var owner = g.CurrentSurvivor?.playerOwner;
        int ownerIndex = owner == null ? -1 : Players.IndexOf(owner);
        g.currentPlayer = ownerIndex >= 0 ? ownerIndex : first;
        if (g.Runtime.Network.IsHost) g.Save();
    }

    /// <summary>Makes <paramref name="s"/> the current survivor on every device; does not reset its actions.</summary>
    public void SetCurrentSurvivor(Survivor s, bool announce)
    {
        int index = _game.survivors.IndexOf(s);
        if (index < 0)
        {
            Log.LogWarning("SetCurrentSurvivor: {Survivor} is not in the game", s);
            return;
        }
        GameCalls.SetCurrentSurvivorIndex.Send(_game, index);
        if (announce) NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
    }

    public void SetCurrentSurvivorIndex(int index)
    {
        var g = _game;
        if (index < 0 || index >= g.survivors.Count)
        {
            Log.LogWarning("SetCurrentSurvivorIndex: {Index} outside the {Count} survivors, dropped", index, g.survivors.Count);
            return;
        }
        g.currentSurvivor = index;
        var s = g.survivors[index];
        // Every device runs this, so the flag is cleared locally rather than by one more call from each.
        if (g.delayedSurvivors.Remove(s)) s.turnEnded = false;
        if (g.Runtime.Network.IsHost) g.Save();
    }

    /// <summary>A tactician's player postpones the current survivor's activation to the end of the players' turn.</summary>
    public void DelayTurn()
    {
        var s = _game.CurrentSurvivor;
        if (s != null) GameCalls.DelaySurvivorTurn.Send(_game, s.ViewId);
    }

    public void DelaySurvivorTurn(ViewId survivorId)
    {
        var g = _game;
        var s = g.FindSurvivor(survivorId);
        if (s == null || !s.HasSkill(SkillId.TACTICIAN) || g.delayedSurvivors.Contains(s)) return;
        g.delayedSurvivors.Add(s);
        if (g.Runtime.Network.IsHost && g.started) g.history.Write(HistoryKind.Delayed, s);
        if (s.IsMine) EndSurvivorRound();
    }

    public void ActivateDelayedSurvivor()
    {
        var delayed = _game.delayedSurvivors;
        if (delayed.Count == 0) return;
        var s = delayed[0];
        delayed.RemoveAt(0);
        if (s.IsMine)
        {
            s.TurnEnded = false;
            SetCurrentSurvivor(s, true);
        }
    }
}
