using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class TurnFlowTests
{
    /// <summary>
    /// Seats players on the host. Layout "A,B|C" is two players, the first with A and B; a trailing
    /// "*" marks a dead survivor, a trailing "!" a tactician.
    /// </summary>
    internal static (CoreWorld world, Dictionary<string, Survivor> byName) Seat(string layout, CoreWorld? into = null)
    {
        var w = into ?? CoreWorld.Create();
        var byName = new Dictionary<string, Survivor>();
        int nextId = 1;
        int seat = 0;
        foreach (var playerPart in layout.Split('|'))
        {
            var p = w.AddPlayer(w.Host, "P" + seat++);
            foreach (var token in playerPart.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                string name = token.TrimEnd('*', '!');
                var def = token.Contains('!') ? CoreWorld.Def(nextId++, name, "TACTICIAN") : CoreWorld.Def(nextId++, name);
                var s = w.AddSurvivor(w.Host, p, def);
                if (token.Contains('*')) w.Do(w.Host, () => s.IsDead = true);
                byName[name] = s;
            }
        }
        return (w, byName);
    }

    internal static string State(Game g) =>
        $"{g.CurrentSurvivor?.survivorName ?? "-"} p{g.currentPlayer} f{g.firstPlayer}";

    public static readonly TheoryData<string, string[]> Sequences = new()
    {
        // A player activates all his survivors before the next one; the first player moves on each turn.
        { "A,B|C", new[] { "A p0 f0", "B p0 f0", "C p1 f0", "C p1 f1", "A p0 f1", "B p0 f1", "A p0 f0" } },
        // A player whose survivors are all dead is skipped in both searches.
        { "A|B*|C", new[] { "A p0 f0", "C p2 f0", "C p2 f1", "A p0 f1", "C p2 f2", "A p0 f2", "A p0 f0" } },
        // A dead survivor within a player's list is passed over, the living one after it acts.
        { "A|B*,C|D", new[] { "A p0 f0", "C p1 f0", "D p2 f0", "C p1 f1", "D p2 f1", "A p0 f1", "D p2 f2" } },
    };

    [Theory, MemberData(nameof(Sequences))]
    public void EndingActivationsWalksSeatsAndTurns(string layout, string[] expected)
    {
        var (w, _) = Seat(layout);
        using var _w = w;
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        var seen = new List<string> { State(g) };
        for (int i = 1; i < expected.Length; i++)
        {
            w.Do(w.Host, () => g.EndSurvivorRound());
            seen.Add(State(g));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void NewTurnClearsTurnEndedAndAnnouncesInOrder()
    {
        var (w, s) = Seat("A|B");
        using var _w = w;
        var g = w.GameOf(w.Host);
        var heard = w.On(w.Host, () => new Heard(Notification.PLAYERS_TURN_ENDED, Notification.ZOMBIES_TURN_STARTED,
            Notification.PLAYERS_TURN_STARTED, Notification.SURVIVOR_ROUND_STARTED));
        w.Do(w.Host, () => g.StartGame(false));
        w.Do(w.Host, () => g.EndSurvivorRound());
        heard.Clear();
        w.Do(w.Host, () => g.EndSurvivorRound());

        Assert.Equal(new[] { Notification.PLAYERS_TURN_ENDED, Notification.ZOMBIES_TURN_STARTED, Notification.PLAYERS_TURN_STARTED, Notification.SURVIVOR_ROUND_STARTED },
            heard.Names);
        Assert.False(s["A"].turnEnded);
        Assert.False(s["B"].turnEnded);
        Assert.Equal("B p1 f1", State(g));
    }

    // Actions: "end" ends the current activation, "delay" delays it. Expected: the current survivor and
    // how many times the players' turn has ended so far.
    public static readonly TheoryData<string, string[], string[]> Delays = new()
    {
        { "A!,B|C", new[] { "delay", "end", "end", "end" }, new[] { "B 0", "C 0", "A 0", "C 1" } },
        // Two delayed survivors take their activations in the order they delayed, before the turn ends.
        { "A!,B!|C", new[] { "delay", "delay", "end", "end", "end", "end" }, new[] { "B 0", "C 0", "A 0", "B 0", "C 1", "A 1" } },
        // Delaying without the skill changes nothing.
        { "A,B|C", new[] { "delay", "end" }, new[] { "A 0", "B 0" } },
    };

    [Theory, MemberData(nameof(Delays))]
    public void DelayedSurvivorsActBeforeTheTurnEnds(string layout, string[] actions, string[] expected)
    {
        var (w, _) = Seat(layout);
        using var _w = w;
        var g = w.GameOf(w.Host);
        var heard = w.On(w.Host, () => new Heard(Notification.PLAYERS_TURN_ENDED));
        w.Do(w.Host, () => g.StartGame(false));
        var seen = new List<string>();
        foreach (var action in actions)
        {
            w.Do(w.Host, () => { if (action == "delay") g.DelayTurn(); else g.EndSurvivorRound(); });
            seen.Add($"{g.CurrentSurvivor!.survivorName} {heard.Names.Count}");
        }
        Assert.Equal(expected, seen);
        Assert.Empty(g.delayedSurvivors);
    }

    [Fact]
    public void DelayedSurvivorMayActivateAndIsDelayed()
    {
        var (w, s) = Seat("A!,B|C");
        using var _w = w;
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        w.Do(w.Host, () => g.DelayTurn());
        Assert.True(s["A"].IsDelayed);
        Assert.True(s["A"].CanActivate);       // tactician, delayed
        Assert.True(s["B"].CanActivate);       // current player's, not done
        Assert.False(s["C"].CanActivate);      // not this player's turn
        w.Do(w.Host, () => g.DelayTurn());     // B has no tactician: nothing happens
        Assert.Equal("B", g.CurrentSurvivor!.survivorName);
        Assert.Single(g.delayedSurvivors);
    }

    // Who may the user make current while B (player 0) acts? "!" tactician; "-" turn ended; "~" delayed.
    [Theory]
    [InlineData("A", false)]     // player 0, turn ended
    [InlineData("B", true)]      // player 0, acting
    [InlineData("C", false)]     // player 1, waiting
    [InlineData("D", true)]      // player 1, tactician who has not acted
    [InlineData("E", true)]      // player 1, tactician who delayed earlier
    [InlineData("F", false)]     // player 1, tactician whose turn ended
    public void CanActivateFollowsTurnAndTactician(string who, bool expected)
    {
        var (w, s) = Seat("A,B|C,D!,E!,F!");
        using var _w = w;
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        w.Do(w.Host, () => g.EndSurvivorRound());
        w.Do(w.Host, () => { g.delayedSurvivors.Add(s["E"]); s["E"].TurnEnded = true; s["F"].TurnEnded = true; });
        Assert.Equal("B", g.CurrentSurvivor!.survivorName);
        Assert.Equal(expected, s[who].CanActivate);
    }

    [Fact]
    public void SkillQueriesWalkEverySurvivorDeadOrAlive()
    {
        using var w = CoreWorld.Create();
        var p = w.AddPlayer(w.Host, "P0");
        var a = w.AddSurvivor(w.Host, p, CoreWorld.Def(1, "A", "TACTICIAN"));
        var b = w.AddSurvivor(w.Host, p, CoreWorld.Def(2, "B", "TACTICIAN", "SEARCH_PLUS_ONE_ALONE"));
        w.AddSurvivor(w.Host, p, CoreWorld.Def(3, "C"));
        w.Do(w.Host, () => b.IsDead = true);
        var g = w.GameOf(w.Host);
        Assert.Equal(new[] { a, b }, g.SurvivorWithSkill(SkillId.TACTICIAN));
        Assert.Empty(g.SurvivorWithSkill(SkillId.MEDIC));
        Assert.False(g.HasBrotherInArmsSkill(SkillId.SEARCH_PLUS_ONE));
        w.AddSurvivor(w.Host, p, CoreWorld.Def(4, "D", "SEARCH_PLUS_ONE_TOGETHER"));
        Assert.True(g.HasBrotherInArmsSkill(SkillId.SEARCH_PLUS_ONE));
    }

    [Fact]
    public void AllDeadStopsTheTurnWithoutSendingAnything()
    {
        var (w, s) = Seat("A|B");
        using var _w = w;
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        w.Do(w.Host, () => { s["A"].IsDead = true; s["B"].IsDead = true; });
        var heard = w.On(w.Host, () => new Heard(Notification.PLAYERS_TURN_ENDED, Notification.SURVIVOR_ROUND_STARTED));

        w.Do(w.Host, () => g.EndSurvivorRound());
        w.Do(w.Host, () => g.EndPlayersTurn());

        Assert.Empty(heard.Names);
        Assert.Equal("A p0 f0", State(g));
        Assert.Equal(1, w.Host.Logs.CountContaining("All survivors are dead"));
    }

    // Replace one survivor mid-turn (B is current): the replacement takes its place in the play order
    // and in its player's list, and the current survivor stays the same person.
    [Theory]
    [InlineData("B", "A,B2,C", "B2")]
    [InlineData("A", "A2,B,C", "B")]
    [InlineData("C", "A,B,C2", "B")]
    public void ReplacingASurvivorMidTurnKeepsTheTurn(string replaced, string order, string current)
    {
        var (w, s) = Seat("A,B|C");
        using var _w = w;
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        w.Do(w.Host, () => g.EndSurvivorRound());
        w.Do(w.Host, () => g.ReplaceSurvivor(s[replaced], w.Known(CoreWorld.Def(40, replaced + "2"))));
        Assert.Equal(order, string.Join(",", g.survivors.Select(x => x.survivorName)));
        Assert.Equal(order, string.Join(",", g.players.SelectMany(p => p.survivors).Select(x => x.survivorName)));
        Assert.Equal(current, g.CurrentSurvivor!.survivorName);
    }

    // A turn index from another device that names no seat or survivor is dropped, not stored.
    [Theory]
    [InlineData("SetCurrentPlayer", new[] { 2 })]
    [InlineData("SetCurrentPlayer", new[] { -1 })]
    [InlineData("ResetTurnData", new[] { 2, 0 })]
    [InlineData("ResetTurnData", new[] { 0, 3 })]
    [InlineData("ResetTurnData", new[] { -1, 0 })]
    [InlineData("SetCurrentSurvivorIndex", new[] { 3 })]
    public void TurnIndexesOutsideTheGameAreDropped(string call, int[] args)
    {
        var (w, _) = Seat("A,B|C");
        using var _w = w;
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        w.Do(w.Host, () => g.EndSurvivorRound());
        w.Do(w.Host, () => g.Send(call, Lastlight.Platform.Replication.Delivery.ALL, args.Cast<object?>().ToArray()));
        Assert.Equal("B p0 f0", State(g));
        Assert.Equal(1, w.Host.Logs.CountContaining(call + ": "));
    }

    [Fact]
    public void StartingSortsSurvivorsByPlayerAndSaves()
    {
        var w = CoreWorld.Create();
        using var _w = w;
        var p0 = w.AddPlayer(w.Host, "P0");
        var p1 = w.AddPlayer(w.Host, "P1");
        // Created out of seating order: the play order must follow the players.
        var c = w.AddSurvivor(w.Host, p1, CoreWorld.Def(3, "C"));
        var a = w.AddSurvivor(w.Host, p0, CoreWorld.Def(1, "A"));
        var b = w.AddSurvivor(w.Host, p0, CoreWorld.Def(2, "B"));
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.Save());
        Assert.Empty(w.Host.Saves);
        Assert.Equal(1, w.Host.Logs.CountContaining("Game not started. Don't save"));

        w.Do(w.Host, () => g.StartGame(false));

        Assert.Equal(new[] { a, b, c }, g.survivors);
        Assert.True(g.Started);
        Assert.NotEmpty(w.Host.Saves);
        Assert.Same(a, g.CurrentSurvivor);
    }
}

/// <summary>Records the notifications of the values given, in order, on the device it was made on.</summary>
internal sealed class Heard : IEventListener
{
    public readonly List<Notification> Names = new();
    public readonly List<object?> Data = new();

    public Heard(params Notification[] values)
    {
        foreach (var v in values) NotificationCenter.RegisterListener(this, v);
    }

    public void Notify(Notification n, object? data)
    {
        Names.Add(n);
        Data.Add(data);
    }

    public void Clear()
    {
        Names.Clear();
        Data.Clear();
    }
}
