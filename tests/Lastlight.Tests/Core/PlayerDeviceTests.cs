/*
 * Checks the rules for players and devices: value limits, choice of the next survivor, who may
 * describe or register what, identity across copies, and removal. Most tests change something on
 * one device and then read the matching copy on the others through Mirror or GameOf. Where a call
 * must be refused, they check both that the state is unchanged and that the host logged the
 * refusal once.
 */
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class PlayerDeviceTests
{
    /// <summary>
    /// Teams run from 0 to 3: 7 is stored as 3 and -2 as 0, while 2 and 3 pass unchanged. Both the
    /// sender's copy and the host's must hold the clamped value.
    /// </summary>
    [Theory]
    [InlineData(7, 3)]
    [InlineData(-2, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void TeamIsClampedOnEveryDevice(int sent, int stored)
    {
        using var w = CoreWorld.Create(clients: 1);
        var p = w.AddPlayer(w[1], "Ana", team: sent);
        Assert.Equal(stored, p.Team);
        Assert.Equal(stored, w.Mirror(w.Host, p).Team);
    }

    // Survivors as "name", "name*" (dead) or "name-" (turn ended).
    [Theory]
    [InlineData(new[] { "A*", "B-", "C" }, true, "C")]
    [InlineData(new[] { "A*", "B-", "C" }, false, "B")]
    [InlineData(new[] { "A-", "B*" }, true, null)]
    [InlineData(new[] { "A-", "B*" }, false, "A")]
    [InlineData(new[] { "A*" }, false, null)]
    public void GetSurvivorSkipsTheDeadAndWhenAskedTheDone(string[] survivors, bool checkTurnEnded, string? expected)
    {
        // Seat is given the "*" mark but not the "-", which is trimmed off here and applied below
        // by setting TurnEnded.
        var (w, s) = TurnFlowTests.Seat(string.Join(",", survivors.Select(x => x.TrimEnd('-'))));
        using var _w = w;
        foreach (var x in survivors.Where(x => x.EndsWith('-')))
            w.Do(w.Host, () => s[x.TrimEnd('-')].TurnEnded = true);
        var p = w.GameOf(w.Host).players[0];
        Assert.Equal(expected, p.GetSurvivor(checkTurnEnded)?.survivorName);
    }

    [Fact]
    public void DevicesRegisterEverywhereWithTheHostFirst()
    {
        using var w = CoreWorld.Create(clients: 2);
        foreach (var d in w.Devices)
        {
            var devices = w.GameOf(d).devices;
            Assert.Equal(new[] { "Table host", "Table client1", "Table client2" }, devices.Select(x => x.deviceName));
            Assert.True(devices[0].isServer);
            // The network index equals the position in the list on every device, which lets other
            // tests use devices[0] for the host.
            Assert.Equal(new[] { 0, 1, 2 }, devices.Select(x => x.networkPlayer!.Index));
            Assert.Equal("Model " + d.Name, w.On(d, () => Device.instance!.deviceModel));
        }
        Assert.Contains(w.Host.Logs.Messages, m => m == "Device Name: Table client1");
        Assert.Contains(w.Host.Logs.Messages, m => m == "Is server?True");
    }

    [Theory]
    [InlineData(1, true)]    // a client claiming to be the server
    [InlineData(2, false)]   // a client describing another device
    [InlineData(0, false)]   // ... or the host
    public void ADeviceDescribesOnlyItself(int peer, bool server)
    {
        using var w = CoreWorld.Create(clients: 2);
        var mine = w.On(w[1], () => Device.instance!);
        // Client1 sends the raw call, naming the peer it claims to describe. It is buffered on
        // purpose: the device that joins next would receive it as well if the refused call had
        // been kept.
        w.Do(w[1], () => mine.Send("SetDeviceData", Lastlight.Platform.Replication.Delivery.ALL_BUFFERED, "Impostor", "X", server, w[1].Runtime.Network.FindPeer(peer)));
        w.Join("late");
        foreach (var d in w.Devices)
        {
            var devices = w.GameOf(d).devices;
            Assert.DoesNotContain(devices, x => x.deviceName == "Impostor");
            Assert.True(devices[0].isServer && devices[0].networkPlayer!.IsHost);
            Assert.Single(devices, x => x.isServer);
        }
        Assert.Equal(1, w.Host.Logs.CountContaining("Refused SetDeviceData"));
    }

    [Fact]
    public void ASurvivorIsRegisteredOnlyByTheDeviceThatMadeIt()
    {
        using var w = CoreWorld.Create(clients: 2);
        var p = w.AddPlayer(w[1], "Ana");
        var s = w.AddSurvivor(w[1], p, CoreWorld.Def(1, "A"));
        // Client1 made this survivor but now names peer 2 as its device. The owner must stay at
        // peer 1 on all devices.
        w.Do(w[1], () => s.Send("InitSurvivor", Lastlight.Platform.Replication.Delivery.ALL, w[1].Runtime.Network.FindPeer(2)));
        foreach (var d in w.Devices)
            Assert.Equal(1, w.Mirror(d, s).owner!.networkPlayer!.Index);
        Assert.Equal(1, w.Host.Logs.CountContaining("Refused InitSurvivor"));
    }

    [Fact]
    public void CopiesOfOneDeviceCompareEqualButAreNotTheSameObject()
    {
        using var w = CoreWorld.Create(clients: 1);
        var onHost = w.GameOf(w.Host).devices[1];
        var onClient = w.On(w[1], () => Device.instance!);
        var other = w.GameOf(w.Host).devices[0];
        // The operators treat the host's copy and the client's copy as one device, while the
        // instance Equals tells them apart. The static Device.Equals agrees with the operators, so
        // the choice of comparison matters.
        Assert.True(onHost == onClient);
        Assert.False(onHost.Equals(onClient));
        Assert.True(Device.Equals(onHost, onClient));
        Assert.True(onHost != other);
        Assert.False(onHost == null);
        // The cast selects Device's own operator, which has to cope with null on both sides.
        Assert.True((Device?)null == null);
    }

    [Fact]
    public void PlayersBindToTheirCreatingDeviceAndKnowTheirTurn()
    {
        using var w = CoreWorld.Create(clients: 1);
        var mine = w.AddPlayer(w[1], "Client's");
        var hosts = w.AddPlayer(w.Host, "Host's");
        w.AddSurvivor(w[1], mine, CoreWorld.Def(1, "A"));
        w.AddSurvivor(w.Host, hosts, CoreWorld.Def(2, "B"));
        var onHost = w.Mirror(w.Host, mine);
        Assert.Equal(1, onHost.device!.networkPlayer!.Index);
        Assert.Equal(w.On(w[1], () => Device.instance!.guid), onHost.guid);
        // IsMine depends on the device that asks: the same player is its own on the client and
        // foreign on the host.
        Assert.True(w.On(w[1], () => mine.IsMine));
        Assert.False(w.On(w.Host, () => onHost.IsMine));
        // The game has not been started, so seat 0 is both the current and the first player.
        Assert.True(w.On(w.Host, () => onHost.IsCurrent && onHost.IsFirstPlayer));
        Assert.False(w.On(w.Host, () => w.Mirror(w.Host, hosts).IsCurrent));
    }

    [Fact]
    public void RemovingAPlayerRemovesItsSurvivorsEverywhereAndForLaterDevices()
    {
        using var w = CoreWorld.Create(clients: 1);
        var keep = w.AddPlayer(w.Host, "Keep");
        var leave = w.AddPlayer(w[1], "Leave");
        w.AddSurvivor(w.Host, keep, CoreWorld.Def(1, "A"));
        w.AddSurvivor(w[1], leave, CoreWorld.Def(2, "B"));
        w.AddSurvivor(w[1], leave, CoreWorld.Def(3, "C"));

        w.Do(w[1], () => leave.RemoveFromGame());
        // Joining after the removal shows that the calls which created the player and its
        // survivors do not bring them back.
        var late = w.Join("late");

        foreach (var d in w.Devices)
        {
            var g = w.GameOf(d);
            Assert.Equal(new[] { "Keep" }, g.players.Select(p => p.playerName));
            Assert.Equal(new[] { "A" }, g.survivors.Select(s => s.survivorName));
        }
        // The lists could be right while the object still exists, so the network's own lookup is
        // checked too.
        Assert.Null(late.Runtime.Network.Find(leave.ViewId));
        w.AssertSameDigests("removing a player");
    }
}
