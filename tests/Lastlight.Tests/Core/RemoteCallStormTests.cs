/*
 * Sends 600 randomly chosen remote calls from the host to the game, its survivors and its players,
 * with one client receiving them. Each table entry pairs a call name with a function that draws
 * fresh arguments, so the number and types of arguments fit the handler and only the values are
 * odd. After the storm both devices must have logged no failing handler and hold equal state, and
 * the survivors are then revived to prove that turns still advance.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Core;

/// <summary>
/// Every remote call of the game, survivor and player channels with arguments picked at random
/// (indexes far outside every list, unknown and foreign view ids, odd strings): no handler may throw,
/// every device must still agree, and the game must still play a whole turn afterwards.
/// </summary>
public class RemoteCallStormTests
{
    private static readonly int[] Ints = { -1, 0, 1, 2, 3, 4, 5, 6, 7, 18, 19, 42, 43, 64, 65, 1000, int.MinValue, int.MaxValue };
    /// <summary>
    /// Covers empty parts, non-numbers, a number too large for an int, a very long text and an
    /// embedded null character: C# has no octal escapes, so "1\0002" is 1, null, 002.
    /// </summary>
    private static readonly string[] Texts = { "", "&", "1&2&1000", "x&&-4", "99999999999&3", new string('n', 300), "1\0002", " 7 " };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomCallsBreakNothing(int seed)
    {
        var (w, s) = TurnFlowTests.Seat("A!,B|C|D,E");
        using var _w = w;
        var client = w.Join("client");
        var g = w.GameOf(w.Host);
        var (_, cards) = w.Deck(CardId.CROWBAR, CardId.NAILS, CardId.WOUNDED, CardId.SERVICE_PISTOL);
        w.Do(w.Host, () => g.StartGame(false));

        // The seed decides both the calls and their arguments, so a failing case can be repeated
        // by its number.
        var rnd = new Random(seed);
        var survivors = s.Values.ToArray();
        // Copied to an array because RPC_SetPlayerIndex may reorder the game's player list during
        // the storm.
        var players = g.players.ToArray();
        // Mixes the ids of survivors, players and cards with the unassigned id, an invented one
        // and the game's own, so handlers also meet real objects of the wrong kind.
        var views = survivors.Select(x => x.ViewId).Concat(players.Select(p => p.ViewId)).Concat(cards.Select(c => c.ViewId))
            .Append(ViewId.None).Append(new ViewId(7, 12345, 1)).Append(g.ViewId).ToArray();
        // One draw in three is a small number from -3 to 29, near plausible indexes; the others
        // come from the fixed list with its extremes.
        int I() => rnd.Next(3) == 0 ? rnd.Next(-3, 30) : Ints[rnd.Next(Ints.Length)];
        bool B() => rnd.Next(2) == 0;
        ViewId V() => views[rnd.Next(views.Length)];

        var gameCalls = new (string name, Func<object?[]> args)[]
        {
            ("SetCoreSet", () => new object?[] { I() }), ("SetUseEquipDeck", () => new object?[] { B() }),
            ("SetUseZombieDeck", () => new object?[] { B() }), ("SetCompetitiveMode", () => new object?[] { B() }),
            ("SetExpansionData", () => new object?[] { Texts[rnd.Next(Texts.Length)] }), ("SortSurvivors", () => new object?[0]),
            ("SetCurrentPlayer", () => new object?[] { I() }), ("SetCurrentSurvivorIndex", () => new object?[] { I() }),
            ("ResetTurnData", () => new object?[] { I(), I() }), ("ActivateDelayedSurvivor", () => new object?[0]),
            ("DelaySurvivorTurn", () => new object?[] { V() }), ("RPC_SetPlayerIndex", () => new object?[] { V(), I() }),
            ("RPC_DestroyObject", () => new object?[] { new ViewId(7, rnd.Next(1, 99999), 1) }),
        };
        var survivorCalls = new (string name, Func<object?[]> args)[]
        {
            ("SetOwner", () => new object?[] { V() }), ("SetTurnEnded", () => new object?[] { B() }),
            ("SetDangerLevel", () => new object?[] { I() }), ("SetUltraredLevel", () => new object?[] { I() }),
            ("SetIsDead", () => new object?[] { rnd.Next(4) == 0 }), ("SetLeftHand", () => new object?[] { V() }),
            ("SetRightHand", () => new object?[] { V() }), ("SetReserveCard", () => new object?[] { V(), I() }),
            ("RPC_SwitchCards", () => new object?[] { V(), I(), V(), I() }), ("RPC_SetReserveSlots", () => new object?[] { I() }),
            ("NetSetActionState", () => new object?[] { I(), B() }),
        };
        var playerCalls = new (string name, Func<object?[]> args)[]
        {
            ("SetPlayerName", () => new object?[] { Texts[rnd.Next(Texts.Length)] }), ("SetPlayerTeam", () => new object?[] { I() }),
        };

        for (int i = 0; i < 600; i++)
        {
            w.On(w.Host, () =>
            {
                switch (rnd.Next(3))
                {
                    case 0: { var c = gameCalls[rnd.Next(gameCalls.Length)]; g.Send(c.name, Delivery.ALL, c.args()); break; }
                    case 1: { var c = survivorCalls[rnd.Next(survivorCalls.Length)]; survivors[rnd.Next(survivors.Length)].Send(c.name, Delivery.ALL, c.args()); break; }
                    default: { var c = playerCalls[rnd.Next(playerCalls.Length)]; players[rnd.Next(players.Length)].Send(c.name, Delivery.ALL, c.args()); break; }
                }
            });
            // Settling only now and then leaves up to 25 calls pending together, so they also
            // arrive in bunches.
            if (i % 25 == 0) w.Settle();
        }
        w.Settle();

        AssertNoHandlerFailed(w);
        w.AssertSameDigests("the storm");

        // The table plays on: bring everyone back and end activations until two turns have passed.
        w.Do(w.Host, () => { foreach (var x in survivors) { x.IsDead = false; x.TurnEnded = false; } });
        // Two activations per survivor plus some spare: five survivors and three players give 17
        // calls.
        for (int i = 0; i < 2 * survivors.Length + players.Length + 4; i++)
            w.Do(w.Host, () => g.EndSurvivorRound());
        AssertNoHandlerFailed(w);
        Assert.NotNull(g.CurrentSurvivor);
        Assert.Equal(0, w.Host.Logs.CountContaining("All survivors are dead"));
        w.AssertSameDigests("playing on");
    }

    private static void AssertNoHandlerFailed(CoreWorld w)
    {
        foreach (var d in w.Devices)
        {
            // Counts an error line only if it carries an exception or says "failed"; the message
            // is cut to five entries to stay readable.
            var failures = d.Logs.Errors.Where(l => l.Exception != null || l.Message.Contains("failed")).Select(l => l.ToString()).ToList();
            Assert.True(failures.Count == 0, $"{d}: " + string.Join("\n", failures.Take(5)));
        }
    }
}
