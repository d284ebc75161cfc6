/*
 * Plays scripted sessions on several simulated devices and compares their state after each stage.
 * Lobby builds a common starting table through Pick, and Step then performs one action on one
 * device and checks the turn position on all of them. Other tests let a device join late, create
 * objects on several devices without settling, or send calls the sender has no right to make. An
 * object belongs to one device's world, so a test reaches another device's copy through Mirror or
 * GameOf.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Core;

/// <summary>A host and two clients set up and play over the in-memory network; every device must agree after every step.</summary>
public class MultiDeviceGameTests
{
    /// <summary>
    /// Gives the survivor a second definition to turn into. The turned form needs an id of its own,
    /// so it is shifted by 58: survivor 4 "D" gets template 62, "D (turned)".
    /// </summary>
    private static SurvivorDefinition WithZombie(int id, string name)
    {
        var def = CoreWorld.Def(id, name);
        def.zombieVersionTemplate = CoreWorld.Def(id + 58, name + " (turned)");
        return def;
    }

    private sealed class Table
    {
        public required CoreWorld W;
        public required Player P0, P1, P2;
    }

    /// <summary>The lobby as people build it: each device adds its player, a placeholder, then picks a survivor.</summary>
    private static Table Lobby(CoreWorld w)
    {
        var g = w.GameOf(w.Host);
        // These settings differ from player and survivor data in that only the host changes them
        // here; the late join and refusal tests later look for CORE_3 and competitive mode.
        w.Do(w.Host, () => { g.CoreSet = ExpansionId.CORE_3; g.UseEquipDeck = false; g.UseZombieDeck = false; g.CompetitiveMode = true; });
        w.AssertSameDigests("settings");

        var p0 = w.AddPlayer(w.Host, "Host player", team: 0);
        var p1 = w.AddPlayer(w[1], "Ana", team: 1);
        var p2 = w.AddPlayer(w[2], "Bo", team: 0);
        w.AssertSameDigests("players");

        Pick(w, w.Host, p0, CoreWorld.Def(1, "A"));
        Pick(w, w[1], p1, CoreWorld.Def(2, "B", "TACTICIAN"));
        // Ana gets a second survivor, so her seat can delay one and go on with the other. The
        // finished table is A for seat 0, B and C for seat 1, D for seat 2.
        Pick(w, w[1], p1, CoreWorld.Def(3, "C"));
        Pick(w, w[2], p2, WithZombie(4, "D"));
        w.AssertSameDigests("survivors");
        return new Table { W = w, P0 = p0, P1 = p1, P2 = p2 };
    }

    /// <summary>
    /// Works in two stages, as the placeholder must exist on every device before a call that
    /// replaces it arrives there. Without the Settle in between, both would be in flight together.
    /// </summary>
    private static void Pick(CoreWorld w, CoreWorld.Dev d, Player p, SurvivorDefinition def)
    {
        var g = w.GameOf(d);
        var placeholder = w.On(d, () => g.AddDummySurvivor(p))!;
        w.Settle();
        w.Do(d, () => g.ReplaceSurvivor(placeholder, w.Known(def)));
    }

    /// <summary>
    /// Condenses the turn position into one comparable string: "B p1 f0" means survivor B acts,
    /// current player index 1, first player index 0. With no current survivor the name part is
    /// empty.
    /// </summary>
    private static string Current(CoreWorld w, CoreWorld.Dev d)
    {
        var g = w.GameOf(d);
        return $"{g.CurrentSurvivor?.survivorName} p{g.currentPlayer} f{g.firstPlayer}";
    }

    /// <summary>
    /// The action receives the Game of the device it runs on, so the change has to travel to the
    /// others. The readable position is compared first, because its message names the device and
    /// both values, and the digest then covers the wider state.
    /// </summary>
    private static void Step(CoreWorld w, string name, CoreWorld.Dev on, Action<Game> act, string expected)
    {
        w.Do(on, () => act(w.GameOf(on)));
        foreach (var d in w.Devices) Assert.True(Current(w, d) == expected, $"after {name} on {d}: {Current(w, d)}, expected {expected}");
        w.AssertSameDigests(name);
    }

    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void APlayersTurnWithDelaysAndAReplacementDrivenFromEveryDevice(MultiDeviceHarness.Transport transport)
    {
        using var w = CoreWorld.Create(clients: 2, transport: transport);
        var t = Lobby(w);
        var host = w.Host;
        var ana = w[1];
        var bo = w[2];
        Assert.True(w.GameOf(host).CanStart);

        Step(w, "start", host, g => g.StartGame(false), "A p0 f0");
        Step(w, "A ends", host, g => g.EndSurvivorRound(), "B p1 f0");
        // B is put aside and C, the other survivor of the same seat, takes over, so the player
        // index stays at 1.
        Step(w, "B delays", ana, g => g.DelayTurn(), "C p1 f0");
        Step(w, "C ends", ana, g => g.EndSurvivorRound(), "D p2 f0");
        Step(w, "D turns into a zombie", bo, g => g.ReplaceSurvivor(g.CurrentSurvivor!, g.CurrentSurvivor!.zombieVersionTemplate), "D (turned) p2 f0");
        Assert.All(w.Devices, d => Assert.DoesNotContain(w.GameOf(d).survivors, s => s.survivorName == "D"));
        // D was the last undelayed survivor, so the delayed B comes back now. The player index
        // stays at 2 although B belongs to seat 1.
        Step(w, "turned D ends", bo, g => g.EndSurvivorRound(), "B p2 f0");
        Assert.All(w.Devices, d => Assert.Empty(w.GameOf(d).delayedSurvivors));
        // With nobody left to act, a new turn begins and the first player moves from 0 to 1. B is
        // current again, this time as the first survivor of the new first player.
        Step(w, "delayed B ends", ana, g => g.EndSurvivorRound(), "B p1 f1");

        // Next turn: the first player moved on, every survivor acts again.
        Assert.All(w.GameOf(host).survivors, s => Assert.False(s.turnEnded));
        Step(w, "B ends", ana, g => g.EndSurvivorRound(), "C p1 f1");
        // The turned survivor stands where D stood, at the end of the list, and the delay has not
        // moved B.
        Assert.Equal(new[] { "A", "B", "C", "D (turned)" }, w.GameOf(bo).survivors.Select(s => s.survivorName));
        w.Harness.AssertNoErrors();
    }

    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void ADeviceJoiningTheLobbySeesEverythingThroughBufferedCallsAlone(MultiDeviceHarness.Transport transport)
    {
        using var w = CoreWorld.Create(clients: 2, transport: transport);
        var t = Lobby(w);
        w.Do(w[1], () => t.P1.Name = "Ana Renamed");
        // Moves the host's player from seat 0 to seat 2, which turns Host, Ana, Bo into Ana, Bo,
        // Host. The late device has to arrive at this order, not at the order of creation.
        w.Do(w.Host, () => w.GameOf(w.Host).SetPlayerIndex(t.P0, 2));

        var late = w.Join("late");

        w.AssertSameDigests("late join");
        var g = w.GameOf(late);
        Assert.Equal(ExpansionId.CORE_3, g.coreSet);
        Assert.True(g.competitiveMode);
        Assert.Equal(new[] { "Ana Renamed", "Bo", "Host player" }, g.players.Select(p => p.playerName));
        // Teams travel with their players: Ana's 1 now comes first.
        Assert.Equal(new[] { 1, 0, 0 }, g.players.Select(p => p.team));
        Assert.Equal(new[] { "B", "C" }, g.players[0].survivors.Select(s => s.survivorName));
        // Sorting by name limits this check to which survivors exist; their order is not compared
        // here.
        Assert.Equal(new[] { "A", "B", "C", "D" }, g.survivors.Select(s => s.survivorName).OrderBy(n => n));
        // A placeholder carries SurvivorId.NONE, so one left over would mean that its replacement
        // was not carried over to the late device.
        Assert.DoesNotContain(g.survivors, s => s.id == SurvivorId.NONE);
        Assert.Equal(new[] { "Table host", "Table client1", "Table client2", "Table late" }, g.devices.Select(d => d.deviceName));
        Assert.Equal(w.GameOf(w.Host).expansions, g.expansions);
        // Compares references, not values: the owner must be bound to the late device's own Device
        // object in its own list.
        Assert.All(g.survivors, s => Assert.Same(s.playerOwner!.device, g.devices[s.OwnerIndex]));
        // Nothing but the blue skills it starts with came to the late device as learned skills.
        Assert.True(g.survivors.Single(s => s.survivorName == "B").HasSkill(Lastlight.Combat.SkillId.TACTICIAN));
        w.Harness.AssertNoErrors();
    }

    [Fact]
    public void PlayersAddedAtTheSameMomentAreSeatedAlikeEverywhere()
    {
        using var w = CoreWorld.Create(clients: 2);
        // No settling in between: each device sees its own player first.
        var players = new[] { w.Host, w[1], w[2], w[2] }
            .Select((d, i) => w.On(d, () => { var p = Player.InstantiatePlayer(); p.Name = d.Name + "/" + i; return p; }))
            .ToList();
        w.Settle();
        // Each device's seating becomes one string, so a single distinct value means that all
        // devices agree, whichever order they agreed on.
        var seating = w.Devices.Select(d => string.Join(",", w.GameOf(d).players.Select(p => p.playerName))).Distinct().ToList();
        Assert.Single(seating);
        w.AssertSameDigests("simultaneous players");
        var late = w.Join("late");
        Assert.Equal(seating[0], string.Join(",", w.GameOf(late).players.Select(p => p.playerName)));
    }

    [Fact]
    public void SurvivorsAddedAtTheSameMomentAreInTheSameOrderEverywhere()
    {
        using var w = CoreWorld.Create(clients: 2);
        var players = new[] { w.Host, w[1], w[2] }.Select(d => w.AddPlayer(d, "P " + d.Name)).ToList();
        // No settling in between: each device sees its own survivors first.
        int id = 1;
        // Creation alternates between devices, host0, client10, client20, host1 and so on, where
        // "client10" is client1 in round 0.
        foreach (var round in Enumerable.Range(0, 2))
            for (int i = 0; i < 3; i++)
            {
                var d = w.Devices[i];
                var def = CoreWorld.Def(id++, d.Name + round);
                w.Known(def);
                w.On(d, () =>
                {
                    var s = d.Runtime.Network.Instantiate<Survivor>(def.TemplateName, null, Game.instance);
                    // The player was returned by the device that added it, so the owner is set to
                    // this device's own copy.
                    s.Owner = w.Mirror(d, players[i]);
                });
            }
        w.Settle();
        w.AssertSameDigests("simultaneous survivors");
        // The agreed order groups survivors by player and keeps creation order within a player,
        // unlike the alternating order in which they were made.
        Assert.Equal("host0,host1,client10,client11,client20,client21", string.Join(",", w.GameOf(w[2]).survivors.Select(s => s.survivorName)));
        var late = w.Join("late");
        w.AssertSameDigests("late after simultaneous survivors");
    }

    [Fact]
    public void HostRefusesWhatAClientMayNotDoToOthers()
    {
        using var w = CoreWorld.Create(clients: 2);
        var t = Lobby(w);
        var g1 = w.GameOf(w[1]);
        // Ana's copy of Bo's player; the calls below must start from objects in her own world.
        var boOnAna = w.Mirror(w[1], t.P2);

        // Ana's device misbehaves: renames Bo, reseats the table, changes the box, removes Bo.
        w.On(w[1], () => boOnAna.Name = "Hacked");
        w.On(w[1], () => g1.SetPlayerIndex(w.Mirror(w[1], t.P0), 2));
        w.On(w[1], () => g1.CoreSet = ExpansionId.CORE_1);
        w.On(w[1], () => g1.DestroyNetworkObject(boOnAna.ViewId));
        w.Settle();

        // Every device holds the sender to the rules, the misbehaving one included: nobody changes.
        foreach (var d in w.Devices)
        {
            var g = w.GameOf(d);
            Assert.Equal(new[] { "Host player", "Ana", "Bo" }, g.players.Select(p => p.playerName));
            Assert.Equal(ExpansionId.CORE_3, g.coreSet);
        }
        w.AssertSameDigests("refusals");
        // Exactly one line per forbidden call shows that the host saw each attempt and turned it
        // down once.
        Assert.Equal(1, w.Host.Logs.CountContaining("Refused RPC_DestroyObject"));
        Assert.Equal(1, w.Host.Logs.CountContaining("Refused SetPlayerName"));
        Assert.Equal(1, w.Host.Logs.CountContaining("Refused RPC_SetPlayerIndex"));
        Assert.Equal(1, w.Host.Logs.CountContaining("Refused SetCoreSet"));
    }
}
