/*
 * Plays part of an evening on a host and two clients, then compares the history as the text its
 * entries describe themselves with. Actions run on the device that plays the survivor, and every
 * device's lines are checked against the host's. The same list is then followed through a late
 * join, a quit, and a resume on a second table. A separate test needs no devices: it builds
 * entries by hand and checks the figures GameNightSummary derives from them.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.History;
using Lastlight.Platform.Replication;
using Lastlight.Tests.EndToEnd;
using Lastlight.Tests.Support;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;

namespace Lastlight.Tests.History;

/// <summary>The game's history: written by the host, the same on every device, saved, resumed and sent to late devices.</summary>
public class GameHistoryTests
{
    /// <summary>
    /// Reads the device's own copy of the game, so a line missing on one client shows up as a
    /// difference.
    /// </summary>
    private static List<string> Lines(PlayTable t, TestDevice d) => t.GameOn(d).history.Entries.Select(e => e.Describe()).ToList();

    /// <summary>
    /// List equality covers order and length, so a line that is missing, doubled or out of place on
    /// any device fails.
    /// </summary>
    private static void AllHold(PlayTable t, IEnumerable<TestDevice> devices, List<string> expected)
    {
        foreach (var d in devices) Assert.Equal(expected, Lines(t, d));
    }

    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void AnEveningsHistoryIsTheSameEverywhereSurvivesTheSaveAndReachesLateDevices(MultiDeviceHarness.Transport transport)
    {
        var (t, c1, c2) = Lobby(transport);
        using var firstEvening = t;
        var host = t.Host;
        Start(t);

        var mara = t.SurvivorOn(host, SurvivorId.MARA);
        List<EquipCard> found = null!;
        t.Step("Mara searches", host, () =>
        {
            // The cards found depend on the draw, so they are kept for building the expected
            // search line further down.
            found = mara.DrawCard(PileType.DRAW_PILE, false);
            GameHistory.ReportSearch(mara, found);
        });
        t.Step("Mara attacks", host, () => GameHistory.ReportAttack(mara, "Crowbar", dual: false, reroll: false, hits: 1, dice: [6, 3, 1]));
        // A reroll adds a line of its own; the attack line with its 1 hit stays in the history.
        t.Step("Mara rerolls", host, () => GameHistory.ReportAttack(mara, "Crowbar", dual: false, reroll: true, hits: 2, dice: [6, 5, 2]));
        // Nothing is reported here: the change of danger level alone has to produce the "reaches
        // yellow" line.
        t.Step("Mara reaches yellow", host, () => mara.DangerLevel = 9);
        t.Step("Mara ends", host, () => Game.instance!.EndSurvivorRound());
        // Delaying moves Nessa behind Tobias and Desmond, which is why her "takes the delayed
        // turn" line is expected only after Desmond's part.
        t.Step("Nessa delays", c1, () => Game.instance!.DelayTurn());
        var tobias = t.SurvivorOn(c1, SurvivorId.TOBIAS);
        // Reported on the client that plays Tobias; the line must still appear in the host's
        // history and in everyone else's.
        t.Step("Tobias attacks with both hands", c1, () => GameHistory.ReportAttack(tobias, "Twin Hatchets", dual: true, reroll: false, hits: 3, dice: [5, 5, 4, 2]));
        // Cleo's device does not play Tobias: the host writes nothing of what it claims.
        var tobiasOnC2 = t.SurvivorOn(c2, SurvivorId.TOBIAS);
        t.Step("c2 claims an attack of Tobias", c2, () => GameHistory.ReportAttack(tobiasOnC2, "Rocket", dual: false, reroll: false, hits: 99, dice: [6]));
        t.Step("Tobias ends", c1, () => Game.instance!.EndSurvivorRound());
        t.Step("the host draws a spawn card for everyone to see", host, () =>
        {
            var card = Game.instance!.DrawZombieCard()!;
            NotificationCenter.NetAnnounce(Notification.ZOMBIE_CARD_DRAWN, card, Delivery.ALL);
        });
        // The title is recovered from the host's newest line, so this must run before Desmond's
        // turn ends and adds more. The length check matters because every string ends with an
        // empty one: an untitled card would match as well and make Single throw.
        var spawnTitle = t.GameOn(host).zombieDeck!.cards.Single(c => c.title.Length > 0 && Lines(t, host).Last().EndsWith(c.title, StringComparison.Ordinal)).title;
        t.Step("Desmond ends", c2, () => Game.instance!.EndSurvivorRound());
        // Nessa is the last to act in turn 1, so this one call brings both the zombies' turn and
        // the start of turn 2.
        t.Step("the delayed Nessa ends: the zombies' turn and turn 2", c1, () => Game.instance!.EndSurvivorRound());

        string Named(SurvivorId id) => t.SurvivorOn(host, id).survivorName;
        var expected = new List<string>
        {
            "The night begins",
            Named(SurvivorId.MARA) + " acts",
            Named(SurvivorId.MARA) + " searches and finds " + string.Join(", ", found.Select(c => c.title)),
            Named(SurvivorId.MARA) + " attacks with Crowbar: 1 hit (6 3 1)",
            Named(SurvivorId.MARA) + " rerolls: 2 hits (6 5 2)",
            Named(SurvivorId.MARA) + " reaches yellow",
            Named(SurvivorId.NESSA) + " acts",
            Named(SurvivorId.NESSA) + " waits until the others have acted",
            Named(SurvivorId.TOBIAS) + " acts",
            Named(SurvivorId.TOBIAS) + " attacks with Twin Hatchets (both hands): 3 hits (5 5 4 2)",
            Named(SurvivorId.DESMOND) + " acts",
            "Spawn card: " + spawnTitle,
            Named(SurvivorId.NESSA) + " takes the delayed turn",
            "The zombies' turn",
            "Turn 2 begins",
        };
        var afterTurn = Lines(t, host);
        // Only the opening lines are compared, as the start of turn 2 may already have written
        // more; the clients are then held to the full list.
        Assert.Equal(expected, afterTurn.Take(expected.Count));
        AllHold(t, [c1, c2], afterTurn);
        Assert.Equal(2, t.GameOn(c2).history.Turn);

        // A device that joins the game under way gets the whole history with the game.
        var late = t.Join("late");
        t.Check("a late device joins");
        AllHold(t, [late], Lines(t, host));
        // Written after the join, this line shows that the late device goes on receiving entries
        // and gets each of them once, on top of the history it was sent.
        t.Step("a line after the late join", host, () => GameHistory.ReportAttack(t.SurvivorOn(host, SurvivorId.MARA), "Crowbar", false, false, 0, [2]));
        AllHold(t, [c1, c2, late], Lines(t, host));

        // Captured before quitting, as the resumed game on another table has to reproduce exactly
        // these lines.
        var before = Lines(t, host);
        t.Step("the host quits the game", host, HostFlow.Quit);

        using var evening = PlayTable.AnotherEvening(t);
        FlowResult resumed = null!;
        evening.Step("the host resumes", evening.Host, () => resumed = HostFlow.Resume());
        Assert.True(resumed.Ok, resumed.ToString());
        Assert.Equal(before, Lines(evening, evening.Host));
        // This is a new device under the old name, joining after the resume, so its lines can only
        // have come from the resumed host.
        var b1 = evening.Join("c1");
        evening.Check("c1 comes back");
        AllHold(evening, [b1], Lines(evening, evening.Host));
        Assert.Equal(2, evening.GameOn(b1).history.Turn);
    }

    [Fact]
    public void TheGameNightFiguresComeFromTheHistory()
    {
        // Lines that belong to no survivor, such as a turn change, keep the defaults: an empty
        // name and survivor -1.
        HistoryEntry E(HistoryKind k, int turn, int danger, string who = "", int survivor = -1, int count = 0) =>
            new() { Kind = k, turn = turn, danger = danger, who = who, survivor = survivor, count = count };
        var history = new List<HistoryEntry>
        {
            E(HistoryKind.GameStarted, 1, 0),
            E(HistoryKind.Activation, 1, 0, "Ivy", 3),
            E(HistoryKind.Attack, 1, 2, "Ivy", 3, count: 2),
            E(HistoryKind.AttackReroll, 1, 2, "Ivy", 3, count: 3), // replaces the 2 hits
            E(HistoryKind.Activation, 1, 2, "Rook", 8),
            E(HistoryKind.Search, 1, 2, "Rook", 8, count: 1),
            E(HistoryKind.Attack, 1, 7, "Rook", 8, count: 0),
            E(HistoryKind.ZombiesTurn, 1, 7),
            E(HistoryKind.PlayersTurn, 2, 7),
            // turn 3 writes nothing: it keeps turn 2's level
            E(HistoryKind.PlayersTurn, 4, 12),
            E(HistoryKind.Attack, 4, 12, "Ivy", 3, count: 1),
            E(HistoryKind.AttackReroll, 4, 12, "Nobody", 40, count: 5), // a reroll with no attack before it counts for nothing
            E(HistoryKind.ZombiesTurn, 4, 19),
        };
        // Index 9 lies between the players' turns 2 and 4, so turn 2 gets its zombies' turn in the
        // right place.
        history.Insert(9, E(HistoryKind.ZombiesTurn, 2, 7));

        var s = GameNightSummary.From(history);

        // Turn 4 is the highest turn number, so four turns count as played although turn 3 has no
        // entry; zombies' turns are counted by their lines, in turns 1, 2 and 4.
        Assert.Equal(4, s.TurnsPlayed);
        Assert.Equal(3, s.ZombiesTurns);
        // Each turn shows its last known danger: turn 1 climbs from 0 to 7, turn 2 stays at 7,
        // turn 3 carries 7 over, and turn 4 goes from 12 to 19.
        Assert.Equal(new[] { 7, 7, 7, 19 }, s.DangerByTurn);
        Assert.Equal(19, s.HighestDanger);
        // Ivy has 3 hits from the reroll plus 1 in turn 4, making 4 in two attacks, as a reroll is
        // no attack of its own. Rook's miss still counts as an attack, and "Nobody" gets no row.
        Assert.Equal(new[]
        {
            new GameNightSummary.SurvivorTally("Ivy", 3, Attacks: 2, Hits: 4, Searches: 0),
            new GameNightSummary.SurvivorTally("Rook", 8, Attacks: 1, Hits: 0, Searches: 1),
        }, s.Survivors);
        // An empty history gives zero turns and doesn't throw.
        Assert.Equal(0, GameNightSummary.From([]).TurnsPlayed);
    }
}
