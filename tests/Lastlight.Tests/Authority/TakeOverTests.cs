/*
 * Sends forged take-over calls from a rogue peer to the host and checks which players it ends up
 * with. Both tests build an AttackTable, act through Send or TransferPlayers, and read the outcome
 * from the host's log and from the state of the devices. The second first lets the host really
 * hand Ann to the rogue device, so that the refusal for Bea shows the grant reaches no further
 * than Ann.
 */
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Platform.Replication;

namespace Lastlight.Tests.Authority;

/// <summary>A device takes over only the players the host handed it; a host player it was not given stays on the host.</summary>
public class TakeOverTests
{
    private const byte AllBuffered = 2;

    [Fact]
    public void AHostPlayerThatWasNotHandedOverCannotBeTaken()
    {
        using var a = new AttackTable();
        var ann = a.PlayerNamed(a.Host, "Ann");

        a.Send(WireFrames.Call(a.HostGame.ViewId, "RPC_SetPlayerViewId", AllBuffered, sender: a.RogueIndex,
            args: [WireArg.View(ann.ViewId), WireArg.View(a.RogueId(1))]), times: 20);
        a.Send(WireFrames.Call(a.HostGame.ViewId, "RPC_SetSurvivorViewId", AllBuffered, sender: a.RogueIndex,
            args: [WireArg.View(ann.survivors[0].ViewId), WireArg.View(a.RogueId(2))]), times: 20);

        // The forged call goes out 20 times, yet one matching log entry is expected: repeats of a
        // refused call must not fill the log.
        Assert.Equal(1, a.Host.Logs.CountContaining("Refused RPC_SetPlayerViewId from peer#"));
        Assert.Equal(1, a.Host.Logs.CountContaining("Refused RPC_SetSurvivorViewId from peer#"));
        a.AssertGameUntouched();
        Assert.True(a.PlayerNamed(a.Host, "Ann").device!.isServer);
    }

    [Fact]
    public void AHandedOverPlayerIsTakenAndTheGrantCoversThatPlayerOnly()
    {
        using var a = new AttackTable();
        a.AddPlayer(a.Host, "Bea");
        var rogueDevice = a.HostGame.devices.Single(d => d.guid == "guid-rogue");
        a.Host.Run(() => a.HostGame.TransferPlayers(rogueDevice, [a.PlayerNamed(a.Host, "Ann")]));
        a.H.Settle();
        foreach (var d in a.H.Devices)
        {
            Assert.Equal("guid-rogue", a.PlayerNamed(d, "Ann").device!.guid);
            Assert.True(a.PlayerNamed(d, "Bea").device!.isServer);
        }
        Assert.True(a.Rogue.Run(() => a.PlayerNamed(a.Rogue, "Ann").survivors.All(s => s.IsMine)));
        // Taken after the genuine hand-over, so the comparison below shows only what the forged
        // call for Bea changes.
        var before = a.Host.Digest();

        // Having been given one player, it helps itself to another.
        var bea = a.PlayerNamed(a.Host, "Bea");
        a.Send(WireFrames.Call(a.HostGame.ViewId, "RPC_SetPlayerViewId", AllBuffered, sender: a.RogueIndex,
            args: [WireArg.View(bea.ViewId), WireArg.View(a.RogueId(3))]));

        Assert.Equal(before, a.Host.Digest());
        Assert.Equal(1, a.Host.Logs.CountContaining("Refused RPC_SetPlayerViewId from peer#"));
        // A refused call that was still replayed to joining devices would give this one a
        // different digest or another owner for Bea.
        var late = a.Join("late");
        Assert.Equal(a.Host.Digest(), late.Digest());
        Assert.True(a.PlayerNamed(late, "Bea").device!.isServer);
        Assert.Equal("guid-rogue", a.PlayerNamed(late, "Ann").device!.guid);
    }
}
