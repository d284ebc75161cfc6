/*
 * Plays one scripted game on a host and two clients, then lets a third client, c3, join during the
 * players' turn and compares its copy with the host's. The game is first put into a state with
 * traces in cards, levels, skills and turn order, so that c3 has something to get wrong. Ownership
 * then moves by TransferPlayers, and whole rounds are played to show that the new device can act
 * and that turns still pass in order. A client then quits and c4 takes over its player. The steps
 * depend on each other: each one acts for the survivor whose turn the earlier steps reached.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using Microsoft.Extensions.Logging;
using static Lastlight.Tests.EndToEnd.LobbyToZombiesTurnTests;

namespace Lastlight.Tests.EndToEnd;

/// <summary>A fourth computer arrives when the game is under way, gets the game from the host, is handed a player and plays it.</summary>
public class MidGameJoinTests
{
    [Theory]
    [InlineData(MultiDeviceHarness.Transport.InMemory)]
    [InlineData(MultiDeviceHarness.Transport.LiteNetLib)]
    public void ADeviceJoiningTheGameUnderWayGetsTheGameAndTakesOverAPlayer(MultiDeviceHarness.Transport transport)
    {
        // Ann plays Mara on the host, Ben plays Nessa and Tobias on c1, and Desmond is played on
        // c2. Steps must run on the device that holds the survivor in turn.
        var (t, c1, c2) = Lobby(transport);
        using var _ = t;
        var host = t.Host;
        Start(t);

        // Some history the buffered calls alone do not carry: piles, inventories, levels, a delay.
        var mara = t.SurvivorOn(host, SurvivorId.MARA);
        // Both are the host's objects. Other devices have copies of their own, so later checks go
        // through the ViewId or t.On.
        EquipCard found = null!, wound = null!;
        t.Step("Mara searches", host, () => found = mara.DrawCard(PileType.DRAW_PILE, false).Single());
        t.Step("Mara keeps the find in her reserve", host, () => Assert.True(mara.AddReserveCard(found)));
        t.Step("Mara is wounded", host, () => Assert.True(mara.AddReserveCard(wound = Game.instance!.equipDeck!.SpawnSpecialCard(CardId.WOUNDED)!)));
        t.Step("Mara reaches danger 3", host, () => mara.DangerLevel = 3);
        // Bitten: Mara plays on as her zombie variant, with her levels and her cards but not her wound.
        t.Step("Mara turns into a zombivor", host, () => mara = TurnIntoZombivor(mara));
        // The variant takes Mara's old place at the head of the list, so indexes into the play
        // order still hold.
        Assert.All(t.H.Devices, d => Assert.Equal(new[] { SurvivorId.MARA_Z, SurvivorId.NESSA, SurvivorId.TOBIAS, SurvivorId.DESMOND }, t.GameOn(d).survivors.Select(s => s.id)));
        t.Step("Mara ends her activation", host, () => Game.instance!.EndSurvivorRound());
        t.Step("Nessa delays", c1, () => Game.instance!.DelayTurn());
        var tobias = t.SurvivorOn(c1, SurvivorId.TOBIAS);
        t.Step("Tobias reaches yellow", c1, () => tobias.DangerLevel = 8);
        // The skill's id is kept because c3 will have its own skill objects; only the id can be
        // looked up there.
        var yellow = tobias.skillsDanger1[0].id;
        t.Step("Tobias learns his yellow skill", c1, () => tobias.LearnSkill(tobias.skillsDanger1[0], 1, Delivery.ALL));

        var c3 = t.Join("c3");
        t.Check("c3 joins the game under way");
        // Join also accepts a device that ended in the lobby, so this notification is what proves
        // that c3 was sent a running game.
        Assert.Contains(Notification.RECIEVED_GAME_STATE, t.Watch[c3].Notifications);
        // It is logged as a warning, which Check lets pass because it collects entries from Error
        // upwards.
        Assert.Contains(c3.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Recieved GameState: ", StringComparison.Ordinal));
        Assert.All(new[] { host, c1, c2 }, d => Assert.DoesNotContain(Notification.RECIEVED_GAME_STATE, t.Watch[d].Notifications));
        Assert.All(new[] { host, c1, c2, c3 }, d => Assert.Contains(Notification.DEVICE_CONNECTED, t.Watch[d].Notifications));
        var g3 = t.GameOn(c3);
        // Mara has ended and Nessa has delayed, so Tobias is in turn. Players count from 0: Ann is
        // 0, Ben is 1.
        Assert.Equal((SurvivorId.TOBIAS, 1), (g3.CurrentSurvivor!.id, g3.currentPlayer));
        Assert.Equal(new[] { SurvivorId.NESSA }, g3.delayedSurvivors.Select(s => s.id));
        // The game's level is 8 from Tobias, not 3 from Mara.
        Assert.Equal((8, DangerLevelColor.YELLOW), (g3.DangerLevel, g3.DangerLevelColor));
        // The play order, and so the survivor the current index names, is the others'.
        Assert.Equal(new[] { SurvivorId.MARA_Z, SurvivorId.NESSA, SurvivorId.TOBIAS, SurvivorId.DESMOND }, g3.survivors.Select(s => s.id));
        var mara3 = t.On(c3, mara);
        // An empty slot becomes ViewId.None, so a lost card fails the comparison instead of
        // throwing.
        Assert.Equal((3, found.ViewId), (mara3.dangerLevel, mara3.reserve[0]?.ViewId ?? ViewId.None));
        Assert.Equal(0, mara3.Wounds);
        Assert.Null(g3.equipDeck!.GetCardById(wound.ViewId)?.owner);
        Assert.True(t.On(c3, tobias).HasSkill(yellow));
        // Sequence order counts here: a draw pile in another order would give c3 different cards
        // from the host's.
        Assert.Equal(t.GameOn(host).equipDeck!.drawPile.Select(c => c.ViewId), g3.equipDeck!.drawPile.Select(c => c.ViewId));

        // The host's reconnection screen offers its players; the host hands Ann to the new device.
        var c3Device = t.GameOn(host).devices.Single(d => d.guid == PlayTable.GuidOf(c3));
        t.Step("the host hands Ann to c3", host, () => Game.instance!.TransferPlayers(c3Device, [t.PlayerOn(host, "Ann")]));
        // The transfer changes the device that plays Ann, while her guid still names the host she
        // came from.
        foreach (var d in t.H.Devices)
            Assert.Equal((PlayTable.GuidOf(c3), PlayTable.GuidOf(host)), (t.PlayerOn(d, "Ann").device!.guid, t.PlayerOn(d, "Ann").guid));
        mara3 = t.SurvivorOn(c3, SurvivorId.MARA_Z);
        // IsMine is asked inside Run because the answer depends on which device is asking.
        Assert.True(c3.Run(() => mara3.IsMine));
        Assert.False(host.Run(() => t.SurvivorOn(host, SurvivorId.MARA_Z).IsMine));

        // Round the table to Mara, who is now played from c3.
        t.Step("Tobias ends", c1, () => Game.instance!.EndSurvivorRound());
        t.Step("Desmond ends", c2, () => Game.instance!.EndSurvivorRound());
        t.Step("the delayed Nessa ends", c1, () => Game.instance!.EndSurvivorRound());
        // Once all four have acted, the zombies' turn passes and the first player moves from 0 to
        // 1, so Ben's Nessa opens the next round.
        Assert.All(t.H.Devices, d => Assert.Equal((1, SurvivorId.NESSA), (t.GameOn(d).firstPlayer, t.GameOn(d).CurrentSurvivor!.id)));
        t.Step("Nessa ends", c1, () => Game.instance!.EndSurvivorRound());
        t.Step("Tobias ends", c1, () => Game.instance!.EndSurvivorRound());
        t.Step("Desmond ends", c2, () => Game.instance!.EndSurvivorRound());
        Assert.All(t.H.Devices, d => Assert.Equal(SurvivorId.MARA_Z, t.GameOn(d).CurrentSurvivor!.id));
        Assert.True(c3.Run(() => mara3.CanActivate));
        t.Step("Mara reaches yellow on c3", c3, () => mara3.DangerLevel = 7);
        // The find lies in reserve[0], so its slot is RESERVE_OFFSET itself. The card now in the
        // right hand is passed as the other half of the switch.
        t.Step("Mara takes her find into her right hand on c3", c3, () =>
            mara3.SwitchCards(t.On(c3, found), Survivor.RIGHT_HAND, mara3.rightHand, Survivor.RESERVE_OFFSET));
        Assert.All(t.H.Devices, d => Assert.Same(t.On(d, found), t.SurvivorOn(d, SurvivorId.MARA_Z).rightHand));
        t.Step("Mara ends on c3: the players' turn is over", c3, () => Game.instance!.EndSurvivorRound());
        Assert.All(t.H.Devices, d => Assert.Equal((2, SurvivorId.DESMOND), (t.GameOn(d).firstPlayer, t.GameOn(d).CurrentSurvivor!.id)));
        // c3 joined before the first of the two zombies' turns, so it must have heard both as
        // well.
        Assert.All(t.H.Devices, d => Assert.Equal(2, t.Watch[d].Notifications.Count(n => n == Notification.ZOMBIES_TURN_STARTED)));

        // Ben has to go home; Dora arrives with her own computer and takes over his survivors.
        t.Step("Ben quits on c1", c1, HostFlow.Quit);
        // Four devices less c1 leaves three. The host may notice the departure late over sockets,
        // and the next Settle lets the others hear of it.
        t.H.SettleUntil(() => t.GameOn(host).devices.Count == 3);
        t.H.Settle();
        t.Check("c1 has left");
        // A player whose device leaves falls to the server until the host hands him on.
        Assert.True(t.PlayerOn(host, "Ben").device!.isServer);
        var c4 = t.Join("c4");
        t.Check("c4 joins the game under way");
        // Ben still counts as c1's player everywhere (c1 would be offered him if it came back).
        Assert.All(t.H.Devices.Where(d => d.Network.IsConnected), d => Assert.Equal(PlayTable.GuidOf(c1), t.PlayerOn(d, "Ben").guid));
        var c4Device = t.GameOn(host).devices.Single(d => d.guid == PlayTable.GuidOf(c4));
        t.Step("the host hands Ben to c4", host, () => Game.instance!.TransferPlayers(c4Device, [t.PlayerOn(host, "Ben")]));
        Assert.True(c4.Run(() => t.SurvivorOn(c4, SurvivorId.NESSA).IsMine && t.SurvivorOn(c4, SurvivorId.TOBIAS).IsMine));
        t.Step("Desmond ends", c2, () => Game.instance!.EndSurvivorRound());
        t.Step("Mara ends on c3", c3, () => Game.instance!.EndSurvivorRound());
        t.Step("Nessa ends on c4", c4, () => Game.instance!.EndSurvivorRound());
        t.Step("Tobias ends on c4: the players' turn is over", c4, () => Game.instance!.EndSurvivorRound());
        // Desmond opened this round as player 2, so with three players the first player wraps
        // round to 0, which is Ann's Mara.
        Assert.All(t.H.Devices.Where(d => d.Network.IsConnected), d => Assert.Equal((0, SurvivorId.MARA_Z), (t.GameOn(d).firstPlayer, t.GameOn(d).CurrentSurvivor!.id)));
    }
}
