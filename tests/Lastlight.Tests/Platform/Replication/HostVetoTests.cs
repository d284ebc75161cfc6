/*
 * Tests the host's power to stop a client's call before it is relayed. Guarded registers the same
 * Claim handler on every device, but only the host's copy judges: it refuses negative numbers, and
 * it reacts to 100 with a call of its own. Each device's Seen list then shows what ran there and
 * in which order. The tests send claims from a client or the host, settle, and compare these
 * lists.
 */
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>A host that refuses a client's call keeps it from every other device, present and later.</summary>
public class HostVetoTests : IDisposable
{
    public sealed class Guarded : ReplicatedObject
    {
        public const string Template = "PlatformTests/Guarded";
        public readonly List<string> Seen = new();

        public Guarded()
        {
            // The handler runs on every device that gets the call, so the IsHost test keeps
            // clients from judging for themselves.
            Rpc<int>("Claim", n =>
            {
                var net = Runtime.Network;
                if (net.IsHost && n < 0)
                {
                    net.RefuseCurrentCall();
                    // A reaction the host sends while refusing still reaches everyone.
                    Send("Notice", Delivery.ALL, $"refused {n}");
                    // Returning here keeps the refused claim out of the host's own list too.
                    return;
                }
                Seen.Add($"claim {n}");
                if (net.IsHost && n == 100) Send("Notice", Delivery.ALL, "host reacted");
            });
            Rpc<string>("Notice", s => Seen.Add(s));
        }

        public override void WriteDigest(DigestWriter w) => w.Add("seen", Seen);
    }

    private readonly MultiDeviceHarness _h = new();

    /// <summary>
    /// The template is registered before a test adds its first device, so that each one can build
    /// Guarded objects.
    /// </summary>
    public HostVetoTests() => _h.AddTemplates(t => t.Register(Guarded.Template, () => new Guarded(), CreationRule.AnyDevice));
    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(Delivery.ALL)]
    [InlineData(Delivery.OTHERS)]
    [InlineData(Delivery.ALL_BUFFERED)]
    public void ARefusedCallStopsAtTheHostAndCallsAroundItKeepTheirOrder(Delivery delivery)
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var g = host.Run(() => host.Network.Instantiate<Guarded>(Guarded.Template));
        _h.Settle();
        var mine = (Guarded)c1.Network.Find(g.ViewId)!;
        c1.Run(() =>
        {
            mine.Send("Claim", Delivery.ALL_BUFFERED, 1);
            // The refused call sits between two accepted ones, which would expose a gap or a swap
            // in the order.
            mine.Send("Claim", delivery, -5);
            mine.Send("Claim", Delivery.ALL_BUFFERED, 2);
        });
        _h.Settle();
        var late = _h.AddClient("late");

        // The sender's own list is not compared, since calls sent to all devices run there before
        // the host has judged them.
        var expected = new[] { "claim 1", "refused -5", "claim 2" };
        Assert.Equal(expected, g.Seen);
        Assert.Equal(expected, ((Guarded)c2.Network.Find(g.ViewId)!).Seen);
        // The notice went out with ALL, which is not buffered, so a late joiner sees just the two
        // accepted claims.
        Assert.Equal(new[] { "claim 1", "claim 2" }, ((Guarded)late.Network.Find(g.ViewId)!).Seen);
        // One creation and two accepted claims; the refused one leaves no entry even when sent as
        // ALL_BUFFERED.
        Assert.Equal(1 + 2, host.Network.BufferedCount);
        Assert.False(c1.Run(() => c1.Network.RefuseCurrentCall()));
    }

    [Fact]
    public void WhatTheHostSendsFromAHandlerFollowsTheCallThatCausedItOnEveryDevice()
    {
        var host = _h.AddHost();
        var c1 = _h.AddClient();
        var c2 = _h.AddClient();
        var g = host.Run(() => host.Network.Instantiate<Guarded>(Guarded.Template));
        _h.Settle();
        // The host sends its notice while still inside the Claim handler, so c2 would see the two
        // reversed if the notice overtook the relayed claim.
        c1.Run(() => ((Guarded)c1.Network.Find(g.ViewId)!).Send("Claim", Delivery.ALL, 100));
        _h.Settle();
        foreach (var d in new[] { host, c1, c2 })
            Assert.Equal(new[] { "claim 100", "host reacted" }, ((Guarded)d.Network.Find(g.ViewId)!).Seen);
    }

    [Fact]
    public void RefusingOutsideAHandlerOfARelayedCallDoesNothing()
    {
        var host = _h.AddHost();
        _h.AddClient();
        Assert.False(host.Run(() => host.Network.RefuseCurrentCall()));
        var g = host.Run(() => host.Network.Instantiate<Guarded>(Guarded.Template));
        // The host's own call runs and travels, refusal or not.
        host.Run(() => g.Send("Claim", Delivery.ALL, -1));
        _h.Settle();
        // The handler takes the refusing branch, so the notice is recorded and the claim is not.
        Assert.Equal(new[] { "refused -1" }, g.Seen);
    }
}
