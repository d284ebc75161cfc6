namespace Lastlight.History;

/// <summary>
/// The figures of a game night, worked out from its history: how many players' turns were played,
/// how many zombies' turns, each survivor's attacks and hits, and the game's danger level turn by
/// turn (the highest it stood during the turn) for the plot.
/// </summary>
public sealed class GameNightSummary
{
    public sealed record SurvivorTally(string Name, int Survivor, int Attacks, int Hits, int Searches);

    public int TurnsPlayed { get; private init; }
    public int ZombiesTurns { get; private init; }
    public IReadOnlyList<SurvivorTally> Survivors { get; private init; } = [];
    /// <summary>Element t is the danger level of turn t + 1.</summary>
    public IReadOnlyList<int> DangerByTurn { get; private init; } = [];
    public int HighestDanger => DangerByTurn.Count == 0 ? 0 : DangerByTurn.Max();

    public static GameNightSummary From(IReadOnlyList<HistoryEntry> history)
    {
        ArgumentNullException.ThrowIfNull(history);
        var order = new List<int>();
        var names = new Dictionary<int, string>();
        var attacks = new Dictionary<int, int>();
        var hits = new Dictionary<int, int>();
        var searches = new Dictionary<int, int>();
        // A reroll replaces the hits of the survivor's last attack.
        var lastAttackHits = new Dictionary<int, int>();

        void Seen(HistoryEntry e)
        {
            if (e.survivor < 0) return;
            if (!names.ContainsKey(e.survivor)) order.Add(e.survivor);
            names[e.survivor] = e.who;
        }

        int turns = 0, zombies = 0;
        var danger = new SortedDictionary<int, int>();
        foreach (var e in history)
        {
            turns = Math.Max(turns, e.turn);
            danger[e.turn] = Math.Max(danger.GetValueOrDefault(e.turn), e.danger);
            switch (e.Kind)
            {
                case HistoryKind.ZombiesTurn:
                    zombies++;
                    break;
                case HistoryKind.Activation or HistoryKind.DelayedActivation or HistoryKind.Trade or HistoryKind.DangerColour:
                    Seen(e);
                    break;
                case HistoryKind.Search:
                    Seen(e);
                    searches[e.survivor] = searches.GetValueOrDefault(e.survivor) + 1;
                    break;
                case HistoryKind.Attack:
                    Seen(e);
                    attacks[e.survivor] = attacks.GetValueOrDefault(e.survivor) + 1;
                    hits[e.survivor] = hits.GetValueOrDefault(e.survivor) + e.count;
                    lastAttackHits[e.survivor] = e.count;
                    break;
                case HistoryKind.AttackReroll when lastAttackHits.TryGetValue(e.survivor, out var before):
                    hits[e.survivor] += e.count - before;
                    lastAttackHits[e.survivor] = e.count;
                    break;
            }
        }

        var byTurn = new List<int>();
        int level = 0;
        for (int t = 1; t <= turns; t++)
        {
            // A turn nothing was written in kept the level it had.
            if (danger.TryGetValue(t, out var d)) level = d;
            byTurn.Add(level);
        }
        return new GameNightSummary
        {
            TurnsPlayed = turns,
            ZombiesTurns = zombies,
            Survivors = order.Select(id => new SurvivorTally(names[id], id, attacks.GetValueOrDefault(id), hits.GetValueOrDefault(id), searches.GetValueOrDefault(id))).ToList(),
            DangerByTurn = byTurn,
        };
    }
}
