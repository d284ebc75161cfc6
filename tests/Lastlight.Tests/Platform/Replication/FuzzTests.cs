using System.Net;
using System.Net.Sockets;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;
using LiteNetLib;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>
/// Hostile input at scale: the host must drop what does not decode, apply only what does, keep every
/// device in step, and still serve a normal device afterwards.
/// </summary>
public class FuzzTests
{
    private const int Frames = 100_000;


    private static void AssertHostStillServes(MultiDeviceHarness h, TestDevice host, TestDevice bystander)
    {
        var newcomer = h.AddClient("newcomer");
        Assert.True(newcomer.Network.IsConnected);
        var fresh = ReplicationTests.Make(newcomer);
        newcomer.Run(() => fresh.Send("Note", Delivery.ALL_BUFFERED, "after", 1));
        h.Settle();
        Assert.Equal(new[] { "after:1 from " + newcomer.Network.LocalPeer!.Index }, ReplicationTests.On(bystander, fresh).Calls);
        // Fuzzed frames that happened to be valid calls may have changed state (some only on the host,
        // as one-device calls do), so digests need not match; what must hold is that nothing threw.
        foreach (var d in h.Devices)
            Assert.DoesNotContain(d.Logs.Errors, e => e.Message.StartsWith("Handling a frame"));
        var hostMade = ReplicationTests.Make(host);
        h.Settle();
        var back = ReplicationTests.On(newcomer, hostMade);
        newcomer.Run(() => back.Send("Set", Delivery.ALL, 77));
        h.Settle();
        Assert.Equal(77, ReplicationTests.On(host, back).Value);
    }

    [Fact]
    public void TheDecoderSurvivesRandomAndMutatedFrames()
    {
        using var h = new MultiDeviceHarness(latency: 0.001, jitter: 0);
        var host = h.AddHost();
        var rogue = h.AddClient("rogue");
        var bystander = h.AddClient("bystander");
        var p = ReplicationTests.Make(host);
        h.Settle();
        var fuzz = new FrameFuzzer(1234, p.ViewId);
        for (var i = 0; i < Frames; i++)
        {
            rogue.Transport.Send(0, fuzz.Next());
            if (i % 2000 == 1999) h.Settle();
        }
        h.Settle();
        Assert.True(host.Network.DroppedFrames > Frames / 3, $"only {host.Network.DroppedFrames} frames were refused");
        Assert.True(rogue.Network.IsConnected);
        AssertHostStillServes(h, host, bystander);
    }

    [Fact]
    public void ALiveHostOnLoopbackSurvivesFuzzingAndStrayDatagrams()
    {
        using var h = new MultiDeviceHarness(MultiDeviceHarness.Transport.LiteNetLib);
        var host = h.AddHost();
        var bystander = h.AddClient("bystander");
        var p = ReplicationTests.Make(host);
        h.Settle();
        var port = host.Network.Port;

        // Datagrams that are not LiteNetLib at all, straight at the game port.
        using (var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var rng = new Random(7);
            var target = new IPEndPoint(IPAddress.Loopback, port);
            for (var i = 0; i < 5000; i++)
            {
                var b = new byte[rng.Next(1, 200)];
                rng.NextBytes(b);
                udp.Send(b, b.Length, target);
                if (i % 500 == 0) h.StepAll();
            }
        }

        // A device that passes the handshake and then sends garbage frames.
        var listener = new EventBasedLiteNetListener();
        var rogue = new LiteNetManager(listener) { IPv6Enabled = false, UnconnectedMessagesEnabled = false };
        try
        {
            Assert.True(rogue.Start(IPAddress.Loopback, IPAddress.IPv6None, 0));
            var server = rogue.Connect(new IPEndPoint(IPAddress.Loopback, port), WireFrames.Hello("1", "lastlight", "rogue-guid"));
            h.SettleUntil(() => { rogue.PollEvents(); return server.ConnectionState == ConnectionState.Connected && host.Network.Peers.Count == 3; });

            var fuzz = new FrameFuzzer(99, p.ViewId);
            for (var i = 0; i < Frames; i++)
            {
                var frame = fuzz.Next();
                if (frame.Length > 0) server.Send(frame, DeliveryMethod.ReliableUnordered);
                if (i % 1000 == 999)
                {
                    rogue.TriggerUpdate();
                    h.SettleUntil(() => { rogue.PollEvents(); return server.GetPacketsCountInReliableQueue(false) == 0; });
                }
            }
            h.SettleUntil(() => { rogue.PollEvents(); return server.GetPacketsCountInReliableQueue(false) == 0; });
            h.Settle();
            Assert.True(host.Network.DroppedFrames > Frames / 3, $"only {host.Network.DroppedFrames} frames were refused");
        }
        finally { rogue.Stop(); }
        h.Settle();
        AssertHostStillServes(h, host, bystander);
    }
}
