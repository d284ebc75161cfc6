using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Platform.Replication;

namespace Lastlight.Tests.Authority;

/// <summary>
/// A call its sender may not send is refused on the host before it is kept or passed on, whether the
/// call's declared rule or its handler's check refuses it; a flood of them leaves the buffer as it
/// was and the log with a line or two.
/// </summary>
public class RefusedCallTests
{
    private const byte AllBuffered = 2, OneDevice = 3;

    public static TheoryData<string, string> Calls => new()
    {
        { "rename the host's player", "Refused SetPlayerName from peer#" },
        { "change the box", "Refused SetCoreSet from peer#" },
        { "replace the host's survivor", "Refused RPC_ReplaceSurvivor from peer#" },
        { "hand a host player to the bystander", "Refused RPC_ClaimPlayer from peer#" },
    };

    private static byte[] Frame(AttackTable a, string what)
    {
        var g = a.HostGame;
        var ann = a.PlayerNamed(a.Host, "Ann");
        var rex = a.PlayerNamed(a.Host, "Rex");
        return what switch
        {
            "rename the host's player" => WireFrames.Call(ann.ViewId, "SetPlayerName", AllBuffered, sender: a.RogueIndex, args: WireArg.Str("Hacked")),
            "change the box" => WireFrames.Call(g.ViewId, "SetCoreSet", AllBuffered, sender: a.RogueIndex, args: WireArg.Int(3)),
            "replace the host's survivor" => WireFrames.Call(g.ViewId, "RPC_ReplaceSurvivor", AllBuffered, sender: a.RogueIndex,
                args: [WireArg.View(ann.survivors[0].ViewId), WireArg.View(rex.survivors[0].ViewId), WireArg.Int(0)]),
            "hand a host player to the bystander" => WireFrames.Call(g.ViewId, "RPC_ClaimPlayer", OneDevice,
                target: a.Bystander.Network.LocalPeer!.Index, sender: a.RogueIndex, args: WireArg.View(ann.ViewId)),
            _ => throw new ArgumentException(what),
        };
    }

    [Theory]
    [MemberData(nameof(Calls))]
    public void ARefusedCallIsNeitherKeptNorPassedOnAndAFloodOfItLogsOnce(string what, string logged)
    {
        using var a = new AttackTable(rateLimits: false);
        var buffered = a.Host.Network.BufferedCount;

        a.Send(Frame(a, what), times: 3000);

        Assert.Equal(buffered, a.Host.Network.BufferedCount);
        Assert.Equal(3000, a.Host.Network.RefusedFrames);
        Assert.Equal(1, a.Host.Logs.CountContaining(logged));
        Assert.True(a.Host.Logs.WarningsAndErrors.Count <= 2, string.Join("\n", a.Host.Logs.Lines));
        Assert.Empty(a.Bystander.Logs.WarningsAndErrors);
        a.AssertGameUntouched();
        Assert.Equal("Ann", a.PlayerNamed(a.Host, "Ann").playerName);
    }
}
