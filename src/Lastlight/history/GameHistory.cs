using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Trading;
using Lastlight.Platform.Replication;

namespace Lastlight.History;

/// <summary>
/// The game's history as this device holds it. Only the host writes lines (it hears every turn,
/// trade and spawn card as they reach it, and what a device reports of its own survivors' searches
/// and attacks); every device appends the lines the host sends, so all hold the same list.
/// </summary>
public sealed class GameHistory : IEventListener
{
    /// <summary>Longest text a device may report; anything longer is cut.</summary>
    public const int MaxTextLength = 200;
    public const int MaxDice = 40;

    private static readonly Notification[] Heard =
    [
        Notification.PLAYERS_TURN_STARTED, Notification.SURVIVOR_ROUND_STARTED, Notification.ZOMBIES_TURN_STARTED,
        Notification.DANGER_LEVEL_CHANGED, Notification.ZOMBIE_CARD_DRAWN, Notification.TRADE_UPDATED,
        Notification.DEVICE_CONNECTED, Notification.DEVICE_DISCONNECTED,
    ];

    private readonly Game _game;
    private readonly List<HistoryEntry> _entries = new();
    private readonly HashSet<Trade> _tradesWritten = new(ReferenceEqualityComparer.Instance);

    public GameHistory(Game game) => _game = game;

    public IReadOnlyList<HistoryEntry> Entries => _entries;

    /// <summary>A line was added or the whole history was replaced.</summary>
    public event Action? Changed;

    /// <summary>The players' turn now under way, from 1.</summary>
    public int Turn => 1 + _entries.Count(e => e.Kind == HistoryKind.PlayersTurn);

    public void Attach()
    {
        foreach (var n in Heard) NotificationCenter.RegisterListener(this, n);
    }

    public void Detach() => NotificationCenter.UnregisterListener(this);

    // ---------------------------------------------------------------- every device

    /// <summary>A line from the host. One this device has already (the state of a late join carried it) is skipped.</summary>
    internal void Append(HistoryEntry e)
    {
        if (e.seq < _entries.Count) return;
        _entries.Add(e);
        Changed?.Invoke();
    }

    /// <summary>The history of a saved game or of the host's game state; null (an older save): none.</summary>
    public void Load(IEnumerable<HistoryEntry>? entries)
    {
        _entries.Clear();
        if (entries != null)
            foreach (var e in entries) _entries.Add(e.Copy());
        for (int i = 0; i < _entries.Count; i++) _entries[i].seq = i;
        _tradesWritten.Clear();
        Changed?.Invoke();
    }

    public void Clear() => Load(null);

    public List<HistoryEntry> Snapshot() => _entries.Select(e => e.Copy()).ToList();

    public string Digest() => string.Join("\n", _entries.Select(e => e.ToString()));

    // ---------------------------------------------------------------- the host writes

    private bool Writing => _game.Runtime?.Network.IsHost == true && _game.started;

    /// <summary>Host: numbers, dates and stamps the line and sends it to every device.</summary>
    internal void Write(HistoryEntry e)
    {
        e.seq = _entries.Count;
        e.turn = Turn + (e.Kind == HistoryKind.PlayersTurn ? 1 : 0);
        e.danger = _game.DangerLevel;
        _game.SendHistoryEntry(e);
    }

    internal void Write(HistoryKind kind, Survivor? s = null, string what = "")
    {
        var e = new HistoryEntry { Kind = kind, what = what };
        if (s != null) { e.who = s.survivorName; e.survivor = (int)s.id; }
        Write(e);
    }

    /// <summary>
    /// Host: play began. A resumed game writes nothing: its history goes on where the saved one
    /// stopped, and the saved game it writes on resuming is the one it read.
    /// </summary>
    internal void GameStarted(bool resumed)
    {
        if (!Writing || resumed) return;
        Write(HistoryKind.GameStarted);
        NoteDangerColours();
    }

    /// <summary>
    /// Host: an action was undone or redone (<paramref name="what"/> says which, as the players read it).
    /// The restored game brought back the history of that moment; this line tells what happened since.
    /// </summary>
    public void WriteUndo(string what)
    {
        if (!Writing || string.IsNullOrWhiteSpace(what)) return;
        Write(new HistoryEntry { Kind = HistoryKind.UndoRedo, what = Cut(what) });
    }

    /// <summary>Host: a device's report of what its survivor did, checked and completed before it is written.</summary>
    internal void Reported(Survivor s, HistoryEntry e)
    {
        if (!Writing) return;
        if (e.Kind is not (HistoryKind.Search or HistoryKind.Attack or HistoryKind.AttackReroll)) return;
        var line = new HistoryEntry
        {
            Kind = e.Kind,
            who = s.survivorName,
            survivor = (int)s.id,
            what = Cut(e.what),
            count = Math.Clamp(e.count, 0, 999),
            dual = e.dual,
            dice = e.dice.Take(MaxDice).Where(d => d is >= 1 and <= 6).ToList(),
        };
        Write(line);
    }

    private static string Cut(string? text) => text is null ? "" : text.Length <= MaxTextLength ? text : text[..MaxTextLength];

    public void Notify(Notification n, object? data)
    {
        if (!Writing) return;
        switch (n)
        {
            case Notification.PLAYERS_TURN_STARTED:
                Write(HistoryKind.PlayersTurn);
                break;
            case Notification.SURVIVOR_ROUND_STARTED:
                if (_game.CurrentSurvivor is { } s)
                {
                    bool delayed = _entries.LastOrDefault(x => x.Kind is HistoryKind.Delayed && x.survivor == (int)s.id && x.turn == Turn) is not null
                                   && !_entries.Any(x => x.Kind == HistoryKind.DelayedActivation && x.survivor == (int)s.id && x.turn == Turn);
                    var last = _entries.LastOrDefault(x => x.Kind is HistoryKind.Activation or HistoryKind.DelayedActivation
                                                             or HistoryKind.PlayersTurn or HistoryKind.GameStarted or HistoryKind.GameResumed);
                    // A screen that announces the round again for the same survivor does not make it act twice.
                    if (!delayed && last is { Kind: HistoryKind.Activation } && last.survivor == (int)s.id && last.turn == Turn) break;
                    Write(delayed ? HistoryKind.DelayedActivation : HistoryKind.Activation, s);
                }
                break;
            case Notification.ZOMBIES_TURN_STARTED:
                Write(HistoryKind.ZombiesTurn);
                break;
            case Notification.DANGER_LEVEL_CHANGED:
                NoteDangerColours();
                break;
            case Notification.ZOMBIE_CARD_DRAWN:
                if (data is ViewId id && _game.zombieDeck?.GetCardById(id) is { } card)
                    Write(HistoryKind.SpawnCard, null, card.title);
                break;
            case Notification.TRADE_UPDATED:
                if (data is Trade { complete: true } t && _tradesWritten.Add(t) && t.trader != null && t.tradee != null)
                {
                    var e = new HistoryEntry
                    {
                        Kind = HistoryKind.Trade, who = t.trader.survivorName, survivor = (int)t.trader.id, what = t.tradee.survivorName,
                        detail = Cut(Cards(t.traderOffer) + " for " + Cards(t.tradeeOffer)),
                    };
                    Write(e);
                }
                break;
            case Notification.DEVICE_CONNECTED:
            case Notification.DEVICE_DISCONNECTED:
                if (data is ViewId did && _game.Runtime.Network.Find(did) is Device d && !d.isServer)
                {
                    var kind = n == Notification.DEVICE_DISCONNECTED ? HistoryKind.DeviceLeft
                        : _entries.Any(x => x.Kind == HistoryKind.DeviceLeft && x.key == d.guid) ? HistoryKind.DeviceReturned : HistoryKind.DeviceJoined;
                    Write(new HistoryEntry { Kind = kind, who = string.IsNullOrEmpty(d.deviceName) ? "A device" : d.deviceName, key = d.guid });
                }
                break;
        }
    }

    private static string Cards(List<EquipCard> cards) => cards.Count == 0 ? "nothing" : string.Join(", ", cards.Select(c => c.title));

    /// <summary>Host: a line for every survivor whose danger colour is higher than any written for it before.</summary>
    private void NoteDangerColours()
    {
        foreach (var s in _game.survivors)
        {
            if (s.id == SurvivorId.NONE || s.isDead) continue;
            var colour = s.ultraredLevel > 0 ? DangerLevelColor.ULTRARED : Game.DangerLevelToColor(s.dangerLevel);
            int reached = _entries.Where(x => x.Kind == HistoryKind.DangerColour && x.survivor == (int)s.id).Select(x => x.count).DefaultIfEmpty(0).Max();
            if ((int)colour > reached)
                Write(new HistoryEntry { Kind = HistoryKind.DangerColour, who = s.survivorName, survivor = (int)s.id, count = (int)colour });
        }
    }

    // ---------------------------------------------------------------- a device reports its own survivors

    /// <summary>This device's survivor searched and drew <paramref name="cards"/>.</summary>
    public static void ReportSearch(Survivor? s, IReadOnlyCollection<EquipCard> cards)
    {
        if (s == null) return;
        Game.instance?.ReportHistory(s, new HistoryEntry { Kind = HistoryKind.Search, count = cards.Count, what = string.Join(", ", cards.Select(c => c.title)) });
    }

    /// <summary>This device's survivor threw the dice of an attack (or of a reroll, which replaces its hits).</summary>
    public static void ReportAttack(Survivor? s, string weapon, bool dual, bool reroll, int hits, IEnumerable<int> dice)
    {
        if (s == null) return;
        Game.instance?.ReportHistory(s, new HistoryEntry
        {
            Kind = reroll ? HistoryKind.AttackReroll : HistoryKind.Attack, what = weapon, dual = dual, count = hits, dice = dice.ToList(),
        });
    }
}
