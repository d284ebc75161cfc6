/*
 * Covers how a game ends, who is told when devices come and go, and what becomes of objects that
 * lack a game or an owner. Tests build a table with CoreWorld or with TurnFlowTests.Seat, whose
 * layout parts players with | and the survivors of one player with a comma. A Heard is created on
 * a device before the action, as it records the notifications raised from then on. Do settles the
 * network after an action, so that the asserts see what the other devices received.
 */
using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.Core;

public class GameLifecycleTests
{
    [Fact]
    public void EndingTheGameSavesAndRemovesItEverywhereAndForLaterDevices()
    {
        var (w, _) = TurnFlowTests.Seat("A|B");
        // A deconstructed pair cannot be declared with using, so this second name is what disposes
        // the table.
        using var _w = w;
        var client = w.Join("client");
        var heard = w.On(client, () => new Heard(Notification.GAME_ENDED));
        var g = w.GameOf(w.Host);
        w.Do(w.Host, () => g.StartGame(false));
        // Starting may save as well; counting from here leaves the one save that EndGame(true)
        // must add.
        int saves = w.Host.Saves.Count;

        w.Do(client, () => w.GameOf(client).EndGame(true));   // not the host's game to end: nothing happens
        Assert.NotNull(w.On(w.Host, () => Game.instance));
        w.Do(w.Host, () => g.EndGame(true));

        Assert.Equal(saves + 1, w.Host.Saves.Count);
        Assert.Single(heard.Names);
        Assert.Contains(w.Host.Logs.Messages, m => m == "END");
        foreach (var d in new[] { w.Host, client })
        {
            Assert.Null(w.On(d, () => Game.instance));
            Assert.Empty(d.Runtime.Network.Objects.OfType<Survivor>());
            Assert.Empty(d.Runtime.Network.Objects.OfType<Device>());
        }
        // A device joining after the end must not be handed the old game from buffered calls.
        var late = w.Join("late");
        Assert.Null(w.On(late, () => Game.instance));
        Assert.Empty(late.Runtime.Network.Objects.OfType<Player>());
    }

    [Fact]
    public void EndingAGameThatNeverStartedDoesNothing()
    {
        using var w = CoreWorld.Create();
        w.Do(w.Host, () => w.GameOf(w.Host).EndGame(true));
        Assert.NotNull(w.On(w.Host, () => Game.instance));
        Assert.Empty(w.Host.Saves);
    }

    [Fact]
    public void ADeviceConnectingToAStartedGameIsAnnouncedToAll()
    {
        var (w, _) = TurnFlowTests.Seat("A");
        using var _w = w;
        var early = w.Join("early");
        var onHost = w.On(w.Host, () => new Heard(Notification.DEVICE_CONNECTED));
        var onEarly = w.On(early, () => new Heard(Notification.DEVICE_CONNECTED));
        w.Do(w.Host, () => w.GameOf(w.Host).StartGame(false));

        var late = w.Join("late");

        // Device.instance resolves against the runtime that is entered, so this is the newcomer's
        // own device. Its view id is the data both listeners must get, once each.
        var lateDevice = w.On(late, () => Device.instance!);
        Assert.Equal(new object?[] { lateDevice.ViewId }, onHost.Data);
        Assert.Equal(new object?[] { lateDevice.ViewId }, onEarly.Data);
    }

    [Fact]
    public void LosingTheHostTakesTheNotificationCenterAway()
    {
        using var w = CoreWorld.Create(clients: 1);
        Assert.NotNull(w.On(w[1], () => NotificationCenter.instance));
        w.Harness.Drop(w[1].Test);
        w.Harness.Advance(5);
        Assert.NotNull(w[1].Test.LastHostLost);
        Assert.Null(w.On(w[1], () => NotificationCenter.instance));
    }

    [Fact]
    public void ObjectsMadeWithoutAGameWarnAndStayOutOfEverything()
    {
        using var w = CoreWorld.Create(withGame: false);
        var s = w.On(w.Host, () => w.Host.Runtime.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE));
        var p = w.On(w.Host, () => Player.InstantiatePlayer());
        // The owner can be set even without a game, and the three messages below must each be
        // logged exactly once.
        w.Do(w.Host, () => s.Owner = p);
        Assert.Null(s.game);
        Assert.Null(p.game);
        Assert.Equal(1, w.Host.Logs.CountContaining("Spawning Survivor without a Game Instance sounds bad, hmmkay?"));
        Assert.Equal(1, w.Host.Logs.CountContaining("Spawning Player without a Game Instance sounds bad, hmmkay?"));
        Assert.Equal(1, w.Host.Logs.CountContaining("Cant find Game instance"));
    }

    [Fact]
    public void ReplacementWithoutAnOwnerIsLoggedAndTheListStillAnnounced()
    {
        var (w, s) = TurnFlowTests.Seat("A");
        using var _w = w;
        var g = w.GameOf(w.Host);
        // Gets the game as its third argument but never an Owner, which AddSurvivor would have
        // set.
        var orphan = w.On(w.Host, () => w.Host.Runtime.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE, null, g));
        w.Settle();
        var heard = w.On(w.Host, () => new Heard(Notification.SURVIVOR_LIST_CHANGED));
        // The same call is sent twice: through the survivor it does nothing, through the game it
        // swaps A for the orphan.
        w.Do(w.Host, () => orphan.Send("RPC_ReplaceSurvivor", Delivery.ALL, s["A"].ViewId, orphan.ViewId, 0));
        Assert.Empty(heard.Names);   // a call the survivor's channel does not know is dropped
        w.Do(w.Host, () => g.Send("RPC_ReplaceSurvivor", Delivery.ALL_BUFFERED, s["A"].ViewId, orphan.ViewId, 0));
        Assert.Single(heard.Names);
        Assert.Equal(1, w.Host.Logs.CountContaining("NONE has no Owner"));
        Assert.DoesNotContain(s["A"], g.survivors);
        Assert.Contains(orphan, g.survivors);
    }

    [Fact]
    public void DetachingASurvivorKeepsItInTheFormerList()
    {
        var (w, s) = TurnFlowTests.Seat("A|B");
        using var _w = w;
        var g = w.GameOf(w.Host);
        var p0 = g.players[0];
        var p1 = g.players[1];
        // Clearing the owner leaves p0's list alone, which is why A still stands before B after B
        // moves over.
        w.Do(w.Host, () => s["A"].Owner = null);
        Assert.Null(s["A"].Owner);
        Assert.Contains(s["A"], p0.survivors);
        // Moving it to another player takes it out of the old list: a survivor plays for one player.
        w.Do(w.Host, () => s["B"].Owner = p0);
        Assert.Equal(new[] { s["A"], s["B"] }, p0.survivors);
        Assert.Empty(p1.survivors);
    }

    [Fact]
    public void DestroyingAnObjectByViewIdLogsIt()
    {
        var (w, s) = TurnFlowTests.Seat("A,B");
        using var _w = w;
        var client = w.Join("client");
        var g = w.GameOf(w.Host);
        var id = s["A"].ViewId;
        w.Do(w.Host, () => g.DestroyNetworkObject(id));
        // This id belongs to no object; the call must pass and leave the devices with equal
        // digests.
        w.Do(w.Host, () => g.DestroyNetworkObject(new ViewId(0, 999, id.C)));
        Assert.Equal(new[] { "B" }, w.GameOf(client).survivors.Select(x => x.survivorName));
        Assert.Equal(new[] { "B" }, g.players[0].survivors.Select(x => x.survivorName));
        Assert.Equal(1, client.Logs.CountContaining(id + " destroyed"));
        w.AssertSameDigests("destroy");
    }
}
