/*
 * Turns the current game's history into the lines, figures and short texts of the history screen,
 * looking the history up on each read, so that with no game the lines are simply empty.
 */
using System.Globalization;
using Lastlight.Core;
using Lastlight.History;

namespace Lastlight.Ui.Screens.History;

/// <summary>What the history screen shows of this device's game: its lines newest first and the game night's figures.</summary>
public sealed class HistoryModel
{
    public const string EmptyText = "Nothing has happened yet tonight.";

    public bool ShowingSummary { get; set; }

    private static GameHistory? History => Game.instance?.history;

    /// <summary>Newest first.</summary>
    public IEnumerable<HistoryEntry> Lines => (History?.Entries ?? []).Reverse();

    /// <summary>
    /// Computed from all entries at each read; take it once into a local when several figures must
    /// agree.
    /// </summary>
    public GameNightSummary Summary => GameNightSummary.From(History?.Entries ?? []);

    public static string TurnBadge(HistoryEntry e) => "T" + e.turn.ToString(CultureInfo.InvariantCulture);

    public static string Count(int n, string one, string many) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? one : many);

    /// <summary>
    /// One attack, no hits and two searches read "1 attack · 0 hits · 2 searches".
    /// </summary>
    public static string Tally(GameNightSummary.SurvivorTally t) =>
        Count(t.Attacks, "attack", "attacks") + " · " + Count(t.Hits, "hit", "hits") + " · " + Count(t.Searches, "search", "searches");
}
