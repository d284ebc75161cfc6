using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Platform.Replication;

namespace Lastlight.Tests.Authority;

/// <summary>
/// Per-device limits on frames and bytes a second: past one, the rest of that second is dropped with
/// one clear line; a device that stays past a limit second after second is disconnected, and the game
/// it leaves is the one every other device and a later one hold.
/// </summary>
public class FloodTests
{
    private const byte AllBuffered = 2;

    /// <summary>Writes <paramref name="count"/> copies of a frame onto the rogue's socket, many to a packet.</summary>
    private static void Burst(AttackTable a, byte[] frame, int count)
    {
        const int perPacket = 250;
        for (var sent = 0; sent < count; sent += perPacket)
        {
            var n = Math.Min(perPacket, count - sent);
            var packet = new byte[frame.Length * n];
            for (var i = 0; i < n; i++) frame.CopyTo(packet, i * frame.Length);
            a.Rogue.Transport.Send(0, packet);
        }
    }

    /// <summary>One second of the clock with <paramref name="count"/> frames from the rogue, all handled by the host on return.</summary>
    private static void Second(AttackTable a, byte[] frame, int count, int allowedFrames, long allowedBytes)
    {
        a.H.Clock.Advance(1.0);
        var dropped = a.Host.Network.DroppedFrames;
        Burst(a, frame, count);
        var passing = (int)Math.Min(allowedFrames, allowedBytes / (frame.Length));
        if (count <= passing) a.H.Settle();
        else a.H.SettleUntil(() => a.Host.Network.DroppedFrames >= dropped + count - passing || !a.Rogue.Network.IsConnected);
        a.H.StepAll();
    }

    public static TheoryData<string, string, bool> Patterns => new()
    {
        // pattern: one letter per second, F = far past the frame limit, B = past the byte limit, q = quiet
        { "FFF", "calls", true },
        { "BBB", "bytes", true },
        { "FqFF", "calls", false },
        { "F", "calls", false },
    };

    [Theory]
    [MemberData(nameof(Patterns))]
    public void ADeviceThatKeepsFloodingIsDisconnectedAndOneThatStopsIsNot(string pattern, string kind, bool disconnected)
    {
        using var a = new AttackTable();
        var net = a.Host.Network;
        net.MaxFramesPerSecondPerClient = 200;
        net.MaxBytesPerSecondPerClient = 64 * 1024;
        var rex = a.PlayerNamed(a.Host, "Rex");
        // The rogue renames its own player, which it may: only the amount is wrong.
        var small = WireFrames.Call(rex.ViewId, "SetPlayerName", AllBuffered, sender: a.RogueIndex, args: WireArg.Str("Rexx"));
        var large = WireFrames.Call(rex.ViewId, "SetPlayerName", AllBuffered, sender: a.RogueIndex, args: WireArg.Str(new string('r', 8 * 1024)));
        var buffered = net.BufferedCount;

        foreach (var second in pattern)
        {
            if (!a.Rogue.Network.IsConnected) break;
            switch (second)
            {
                case 'F': Second(a, small, 2000, net.MaxFramesPerSecondPerClient, net.MaxBytesPerSecondPerClient); break;
                case 'B': Second(a, large, 40, net.MaxFramesPerSecondPerClient, net.MaxBytesPerSecondPerClient); break;
                default: Second(a, small, 10, net.MaxFramesPerSecondPerClient, net.MaxBytesPerSecondPerClient); break;
            }
            // The name is one buffered entry however often it changes.
            Assert.True(net.BufferedCount <= buffered, $"{net.BufferedCount} buffered, {buffered} before");
        }

        var overSeconds = pattern.Count(c => c != 'q');
        var warnings = a.Host.Logs.CountContaining("frames or") ;
        Assert.Equal(overSeconds, warnings);
        Assert.Equal(overSeconds - (disconnected ? 1 : 0), a.Host.Logs.CountContaining("the rest of this second's frames are dropped"));
        if (disconnected)
        {
            a.H.SettleUntil(() => a.Rogue.LastHostLost is not null);
            Assert.Equal("This device sent more than the game allows and was disconnected.", a.Rogue.LastHostLost);
            Assert.True(1 == a.Host.Logs.CountContaining("Disconnecting peer#"), string.Join("\n", a.Host.Logs.Lines));
            Assert.Equal(1, net.ClientsDisconnectedForFlooding);
            a.H.SettleUntil(() => a.HostGame.devices.Count == 2);
            a.H.Settle();
            // The host took over the rogue's player, as for any device that leaves.
            Assert.True(a.HostGame.players.Single(p => p.guid == "guid-rogue").device!.isServer);
        }
        else
        {
            Assert.True(a.Rogue.Network.IsConnected);
            Assert.Equal(0, net.ClientsDisconnectedForFlooding);
        }
        _ = kind;
        // A new second: the rogue's own frames (the harness's settling included) pass again.
        a.H.Clock.Advance(1.0);
        a.H.Settle();
        Assert.Empty(a.Bystander.Logs.WarningsAndErrors);
        var late = a.Join("late");
        Assert.Equal(a.Host.Digest(), late.Digest());
        Assert.Equal(a.Host.Digest(), a.Bystander.Digest());
    }
}
