using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Trading;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// The host's way back: the game's record (the same record a device joining mid-game receives) as it
/// stood before each action that changed the game, up to <see cref="MaxSteps"/>, and the records
/// stepped back over, for redo until a new action is made. The calls one device sends within a
/// moment belong to one action (a card dropped on a survivor is several calls, and over the network
/// they may arrive a frame apart), so such a burst keeps one record.
/// </summary>
public sealed class UndoHistory : IDisposable
{
    public const int MaxSteps = 20;

    /// <summary>One record and what the action it came before was ("the card move").</summary>
    /// <summary>One record and what the action it came before was ("the card move").</summary>
    public sealed record Step(byte[] Record, string What);

    private readonly Game _game;
    private readonly ReplicationEndpoint _network;
    private readonly LinkedList<Step> _undo = new();
    private readonly Stack<Step> _redo = new();
    private readonly HashSet<int> _openPickers = new();
    private readonly PickerListener _pickers;
    /// <summary>Seconds within which one device's calls count as one action; no one acts twice that fast.</summary>
    public const double ActionWindow = 0.15;

    private int _stepSender = -1;
    private double _stepTime = double.NegativeInfinity;
    private Step? _beforeTrade;
    private bool _restoring;
    /// <summary>
    /// The game as it stood once the last calls had settled: an action may change the host's own copy
    /// before its first call goes out (the end of a turn moves the seats first), so the record taken
    /// at that call would already hold part of it.
    /// </summary>
    private byte[]? _settled;
    private bool _dirty = true;
    /// <summary>Something other than an action changed the game since <see cref="_settled"/> was taken.</summary>
    private bool _resettle;
    private double _lastCall = double.NegativeInfinity;

    public UndoHistory(Game game)
    {
        _game = game;
        _network = game.Runtime.Network;
        _network.CallApplying += OnCallApplying;
        game.Runtime.Scheduler.FrameStep += OnFrame;
        _pickers = new PickerListener(this);
        using (game.Runtime.Enter())
            foreach (var n in PickerListener.Heard) NotificationCenter.RegisterListener(_pickers, n);
    }

    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    /// <summary>What the next undo takes back, or null.</summary>
    public string? NextUndo => _undo.Last?.Value.What;
    public string? NextRedo => _redo.Count > 0 ? _redo.Peek().What : null;

    /// <summary>Whether the host's dice are rolling; set by the app (the dice screen is local to a device).</summary>
    public Func<bool> DiceRolling { get; set; } = static () => false;

    /// <summary>Undo and redo changed (a step was kept, taken or given back).</summary>
    public event Action? Changed;

    /// <summary>Why undo (and redo) cannot be used now, or null when it can.</summary>
    public string? Unavailable()
    {
        if (DiceRolling()) return "Dice are rolling";
        if (Trade.current is { IsDestroyed: false, Complete: false }) return "A trade is open";
        if (_openPickers.Count > 0) return "A deck is open on another device";
        return null;
    }

    public bool CanUndo => _undo.Count > 0 && Unavailable() is null;
    public bool CanRedo => _redo.Count > 0 && Unavailable() is null;

    internal bool Restoring => _restoring;

    /// <summary>Takes back the last action on every device; false (and nothing changes) when it cannot.</summary>
    public bool Undo()
    {
        if (!CanUndo) return false;
        var step = _undo.Last!.Value;
        _undo.RemoveLast();
        var now = Take(step.What);
        // A completed trade that is taken back ends with it: its cards are back where they were.
        if (Trade.current is { IsDestroyed: false, Complete: true } done) _network.Destroy(done);
        Restore(step.Record, "Undone: " + step.What);
        // Special cards the action made (a wound) are in play nowhere once it is taken back: they go
        // again. The action cannot be made again from a record that holds them, so it leaves no step to redo.
        var made = MadeAndUnplaced();
        foreach (var card in made)
            if (!card.IsDestroyed) _network.Destroy(card);
        if (made.Count == 0) _redo.Push(now);
        else _redo.Clear();
        Changed?.Invoke();
        return true;
    }

    /// <summary>Makes the last undone action again on every device.</summary>
    public bool Redo()
    {
        if (!CanRedo) return false;
        var step = _redo.Pop();
        Keep(Take(step.What));
        Restore(step.Record, "Redone: " + step.What);
        return true;
    }

    private byte[] Current() => Codec().GetBytes(_game);

    private Step Take(string what) => new(Current(), what);

    /// <summary>The record from before the action now starting: the settled one when nothing changed since.</summary>
    private Step Before(byte[]? settled, string what) => settled is null ? Take(what) : new(settled, what);

    private List<EquipCard> MadeAndUnplaced()
    {
        if (_game.equipDeck is not EquipDeck deck) return [];
        var special = deck.specialCardResources.Select(r => r.cardTemplate.id).ToHashSet();
        var piles = new[] { deck.drawPile, deck.trash, deck.pimpMobile, deck.companion, deck.startingCards };
        return deck.cards.Where(c => special.Contains(c.id)
                                     && !piles.Any(p => p.Contains(c))
                                     && !_game.survivors.Any(s => s.HasCard(c) != Survivor.NOWHERE)).ToList();
    }

    // The history writes the game-state message itself: the device's codec service counts and
    // sends what goes to devices that join, which keeping a record is not.
    private static readonly Lastlight.Persistence.GameStateCodec Records = new();

    private static IGameStateCodec Codec() => Records;

    private void Restore(byte[] record, string text)
    {
        _restoring = true;
        try { GameCalls.RPC_RestoreGameState.Send(_game, record, text); }
        finally { _restoring = false; }
        // Whatever comes next is an action of its own, from the game as restored.
        _settled = record;
        _dirty = _resettle = false;
        _stepSender = -1;
        _stepTime = double.NegativeInfinity;
        Changed?.Invoke();
    }

    private void Keep(Step step)
    {
        _undo.AddLast(step);
        while (_undo.Count > MaxSteps) _undo.RemoveFirst();
    }

    private void OnFrame()
    {
        if (!(_dirty || _resettle) || !_game.started || _game.IsDestroyed || _restoring) return;
        if (_game.Runtime.Clock.Now - _lastCall < ActionWindow) return;
        if (_game.Runtime.Service<IGameStateCodec>() is null) return;
        _settled = Current();
        _dirty = _resettle = false;
    }

    private void OnCallApplying(ReplicatedObject channel, string call)
    {
        if (_restoring || !_game.started || _game.IsDestroyed) return;
        if (_game.Runtime.Service<IGameStateCodec>() is null) return;
        var what = WhatChanges(channel, call);
        if (what is null)
        {
            // Devices coming and going (with their players), names, settings and the history's lines are no
            // action: nothing to take back, yet the record to go back to must hold them, or undoing the next
            // action would take them back too. It is taken again once they settle; an action that follows
            // them at once still goes back to the record from before them.
            _resettle = true;
            _lastCall = _game.Runtime.Clock.Now;
            return;
        }
        var before = _dirty ? null : _settled;
        _dirty = true;
        _lastCall = _game.Runtime.Clock.Now;
        if (what == TradeOpening)
        {
            // Cards sit in the offers while a trade is open; the way back is to before it opened.
            _beforeTrade ??= Before(before, TradeDone);
            return;
        }
        var sender = _network.CurrentSender?.Index ?? 0;
        var now = _game.Runtime.Clock.Now;
        bool sameAction = sender == _stepSender && now - _stepTime < ActionWindow;
        if (what == TradeDone)
        {
            var record = _beforeTrade ?? Before(before, what);
            _beforeTrade = null;
            if (sameAction && _undo.Count > 0) _undo.RemoveLast();
            NewStep(record, sender, now);
            return;
        }
        if (sameAction)
        {
            // The last activation of a turn ends the turn: the step says the larger thing.
            if (what == EndOfTurn && _undo.Last is { } last && last.Value.What != EndOfTurn)
                last.Value = last.Value with { What = EndOfTurn };
            return;
        }
        if (Trade.current is null) _beforeTrade = null;
        NewStep(Before(before, what), sender, now);
    }

    private void NewStep(Step step, int sender, double now)
    {
        Keep(step);
        _redo.Clear();
        _stepSender = sender;
        _stepTime = now;
        Changed?.Invoke();
    }

    private const string TradeOpening = "";
    private const string TradeDone = "the trade";
    private const string EndOfTurn = "the end of the turn";

    /// <summary>What a call does to the game in words, or null for calls that are not a player's action.</summary>
    internal static string? WhatChanges(ReplicatedObject channel, string call) => channel switch
    {
        Trade => call == "NetCompleteTrade" ? TradeDone : TradeOpening,
        ZombieDeck => call is "RemoveCard" or "InsertCard" ? "the spawn cards drawn" : null,
        EquipDeck => call is "RemoveCard" or "InsertCard" ? "the card move" : null,
        Survivor => call switch
        {
            "SetDangerLevel" => "the danger level change",
            "SetUltraredLevel" => "the ultrared change",
            Survivor.NetLearnSkillCall or Survivor.NetRemoveSkillCall => "the skill learned",
            "SetTurnEnded" => "the end of the activation",
            "SetIsDead" => "the death",
            "NetSetActionState" => "the action",
            "SetLeftHand" or "SetRightHand" or "SetReserveCard" or "RPC_SwitchCards" or "RPC_SetReserveSlots" => "the card move",
            _ => null,
        },
        Card => call == "RPC_SetDamaged" ? "the card damage" : null,
        Game => call switch
        {
            "ResetTurnData" => EndOfTurn,
            "SetCurrentSurvivorIndex" or "SetCurrentPlayer" => "the end of the activation",
            "DelaySurvivorTurn" or "ActivateDelayedSurvivor" => "the delayed activation",
            _ => null,
        },
        _ => null,
    };

    public void Dispose()
    {
        _network.CallApplying -= OnCallApplying;
        _game.Runtime.Scheduler.FrameStep -= OnFrame;
        using (_game.Runtime.Enter())
            NotificationCenter.UnregisterListener(_pickers);
    }

    /// <summary>Deck screens open on any device: a record taken back under one would pull its cards away.</summary>
    private sealed class PickerListener(UndoHistory history) : IEventListener
    {
        public static readonly Notification[] Heard =
        [
            Notification.CARD_PICKER_OPENED, Notification.CARD_PICKER_CLOSED,
            Notification.ZOMBIE_PICKER_OPENED, Notification.ZOMBIE_PICKER_CLOSED,
            Notification.DEVICE_DISCONNECTED, Notification.GAME_ENDED,
        ];

        public void Notify(Notification n, object? data)
        {
            var sender = history._network.CurrentSender?.Index ?? 0;
            switch (n)
            {
                case Notification.CARD_PICKER_OPENED:
                case Notification.ZOMBIE_PICKER_OPENED:
                    if (sender != 0) history._openPickers.Add(sender);
                    break;
                case Notification.CARD_PICKER_CLOSED:
                case Notification.ZOMBIE_PICKER_CLOSED:
                    history._openPickers.Remove(sender);
                    break;
                case Notification.DEVICE_DISCONNECTED:
                    if (data is Device { networkPlayer: Peer p }) history._openPickers.Remove(p.Index);
                    break;
                case Notification.GAME_ENDED:
                    history._openPickers.Clear();
                    break;
            }
            history.Changed?.Invoke();
        }
    }
}
