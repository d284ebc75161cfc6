/*
 * Sends hand-made byte packets from one client to the host and checks that each bad one costs a
 * dropped frame and a warning, and nothing else. The constructor builds a host, a rogue and a
 * bystander with two shared probes; Cases pairs each kind of damage with the text expected in the
 * log, and Packet builds the bytes for it. Packets go straight through the rogue's Transport, past
 * its own Network, and take effect only when the harness settles. Ordinary calls afterwards show
 * that all three devices still work together.
 */
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>What a host does with frames no honest device sends: log once with the sender, drop, go on.</summary>
public class BadInputTests : IDisposable
{
    private readonly MultiDeviceHarness _h = new();
    private readonly TestDevice _host, _rogue, _bystander;
    private readonly Probe _probe, _rogueOwned;

    public BadInputTests()
    {
        // The order of joining matters: the host is device 0 and the rogue device 1, which the
        // tests rely on when they look for "peer#1" and "from 1".
        _host = _h.AddHost();
        _rogue = _h.AddClient("rogue");
        _bystander = _h.AddClient("bystander");
        _probe = ReplicationTests.Make(_host);
        _rogueOwned = ReplicationTests.Make(_rogue);
        // Both probes must have reached the other devices before a test begins, otherwise their
        // ids would be unknown there and the cases would fail for the wrong reason.
        _h.Settle();
    }

    public void Dispose() => _h.Dispose();

    public static TheoryData<string, string> Cases => new()
    {
        { "unknown name", "call \"Nope\"" },
        { "too few args", "0 argument(s) where \"Set\" takes 1" },
        { "too many args", "2 argument(s)" },
        { "wrong type", "argument 1 of \"Set\" is String" },
        { "unknown view id", "unknown view(" },
        { "unknown delivery", "unknown delivery" },
        { "truncated call", "malformed call" },
        { "bad arg tag", "unknown argument type" },
        { "bad bool", "bad bool" },
        { "invalid utf8", "invalid UTF-8" },
        { "trailing bytes", "trailing bytes" },
        { "oversize length", "oversize frame" },
        { "truncated frame", "truncated frame" },
        { "short header", "truncated frame header" },
        { "empty frame", "empty frame" },
        { "unexpected kind", "unexpected kind" },
        { "welcome from client", "unexpected kind 3" },
        { "creation under another id", "not that device's to allocate" },
        { "creation of unknown template", "unknown template" },
        { "creation under a taken id", "which is taken" },
        { "creation under unknown parent", "unknown parent" },
    };

    private byte[] Packet(string kase)
    {
        // Ids are built from a live probe and its session, so each packet is wrong in the one way
        // its case names.
        var ch = _probe.ViewId;
        var session = ch.C;
        // Frames start with a four-byte length. Cases that damage a valid call cut that off with
        // [4..], drop the closing argument count with ^1 where they add their own, and let Raw
        // frame the rest again. Cases about the length itself, such as "oversize length" or "short
        // header", write the raw bytes without Raw. A new case needs an entry here and in Cases,
        // or the last arm throws.
        return kase switch
        {
            "unknown name" => WireFrames.Call(ch, "Nope", args: WireArg.Int(1)),
            "too few args" => WireFrames.Call(ch, "Set"),
            "too many args" => WireFrames.Call(ch, "Set", args: [WireArg.Int(1), WireArg.Int(2)]),
            "wrong type" => WireFrames.Call(ch, "Set", args: WireArg.Str("1")),
            "unknown view id" => WireFrames.Call(new ViewId(0, 77, session), "Set", args: WireArg.Int(1)),
            "unknown delivery" => WireFrames.Call(ch, "Set", mode: 9, args: WireArg.Int(1)),
            "truncated call" => WireFrames.Raw((byte)FrameKind.Call, 0, 0, 0, 0, 0, 1),
            "bad arg tag" => WireFrames.Raw([.. WireFrames.Call(ch, "Set")[4..^1], 1, 99]),
            "bad bool" => WireFrames.Raw([.. WireFrames.Call(ch, "Set")[4..^1], 1, (byte)ArgKind.Bool, 7]),
            "invalid utf8" => WireFrames.Raw([(byte)FrameKind.Call, 0, 0, 0, 0, 0, 255, 255, 255, 255, .. Ints(ch.A, ch.B, ch.C), 2, 0, 0, 0, 0xC3, 0x28, 0]),
            "trailing bytes" => WireFrames.Raw([.. WireFrames.Call(ch, "Set", args: WireArg.Int(1))[4..], 0]),
            "oversize length" => [.. BitConverter.GetBytes(2_000_000), 1, 2, 3],
            "truncated frame" => [.. BitConverter.GetBytes(100), (byte)FrameKind.Call, 2, 3],
            "short header" => [7, 0],
            "empty frame" => [0, 0, 0, 0],
            "unexpected kind" => WireFrames.Raw(200, 1, 2),
            "welcome from client" => WireFrames.Raw((byte)FrameKind.Welcome, 1, 0, 0, 0),
            "creation under another id" => WireFrames.Create(new ViewId(2, 1, session), Probe.Template),
            "creation of unknown template" => WireFrames.Create(new ViewId(1, 50, session), "PlatformTests/NoSuchTemplate"),
            "creation under a taken id" => WireFrames.Create(_rogueOwned.ViewId, Probe.Template),
            "creation under unknown parent" => WireFrames.Create(new ViewId(1, 51, session), Probe.Template, parent: new ViewId(0, 99, session)),
            _ => throw new ArgumentOutOfRangeException(nameof(kase)),
        };
    }

    /// <summary>
    /// Four bytes for each value, as an id's three parts are laid out in a call.
    /// </summary>
    private static byte[] Ints(params int[] v) => v.SelectMany(BitConverter.GetBytes).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadFrameFromAClientIsLoggedOnceWithTheSenderAndDroppedAndEveryoneGoesOn(string kase, string expectedInLog)
    {
        // Taken before the bad packet, so that a creation or buffered call that slipped through
        // shows as a difference.
        var objectsBefore = _host.Network.Objects.Count();
        var buffered = _host.Network.BufferedCount;
        _rogue.Transport.Send(0, Packet(kase));
        _h.Settle();

        var lines = _host.Logs.Lines.Where(l => l.Level == LogLevel.Warning && l.Message.StartsWith("Dropped")).ToList();
        var line = Assert.Single(lines);
        Assert.Contains(expectedInLog, line.Message);
        Assert.Contains("peer#1", line.Message);
        Assert.Equal(1, _host.Network.DroppedFrames);
        Assert.Empty(_host.Logs.Errors);
        Assert.Equal(objectsBefore, _host.Network.Objects.Count());
        Assert.Equal(buffered, _host.Network.BufferedCount);
        Assert.Equal(0, _bystander.Network.DroppedFrames);
        // Nothing was passed on: the bystander neither dropped a frame nor ran a call, so the host
        // stopped it before relaying.
        Assert.Empty(ReplicationTests.On(_bystander, _probe).Calls);

        // The game goes on for everyone, the rogue device included.
        var rogueProbe = ReplicationTests.On(_rogue, _probe);
        _rogue.Run(() => rogueProbe.Send("Set", Delivery.ALL, 8));
        // Settling between the two calls fixes their order; sent together from two devices, they
        // could arrive either way round and the exact list below would not be reliable.
        _h.Settle();
        _host.Run(() => _probe.Send("Note", Delivery.ALL, "h", 1));
        _h.Settle();
        Assert.Equal(8, ReplicationTests.On(_bystander, _probe).Value);
        // The whole list is compared, so a late effect of the bad frame would show up as an extra
        // entry.
        Assert.Equal(new[] { "Set 8 from 1", "h:1 from 0" }, ReplicationTests.On(_bystander, _probe).Calls);
        _h.AssertDigestsEqual();
        Assert.True(_rogue.Network.IsConnected);
    }

    [Fact]
    public void AFloodOfBadFramesIsCountedButLogsStayBounded()
    {
        for (var i = 0; i < 200; i++) _rogue.Transport.Send(0, WireFrames.Call(_probe.ViewId, "Nope"));
        _h.Settle();
        Assert.Equal(200, _host.Network.DroppedFrames);
        // The counter follows each frame, but the warnings naming this peer end at the limit plus
        // one, however many frames follow.
        Assert.Equal(_host.Network.BadInputLogLimit + 1, _host.Logs.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("peer#1")));
    }

    [Fact]
    public void ABadFrameInsideAPacketDropsTheRestButNotWhatCameBefore()
    {
        var good = WireFrames.Call(_probe.ViewId, "Set", args: WireArg.Int(3));
        // A valid frame is followed by a length of 5,000,000 with only two bytes behind it.
        // Without a usable length the next frame's start cannot be found, so the rest counts as
        // one drop, while the call before it has already run and been relayed.
        byte[] packet = [.. good, .. BitConverter.GetBytes(5_000_000), 0, 0];
        _rogue.Transport.Send(0, packet);
        _h.Settle();
        Assert.Equal(3, _probe.Value);
        Assert.Equal(3, ReplicationTests.On(_bystander, _probe).Value);
        Assert.Equal(1, _host.Network.DroppedFrames);
    }
}
