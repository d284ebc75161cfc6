/*
 * Kills one of two clients, waits until the host reports the loss, then checks that a call from
 * the host still reaches the survivor and that the digests agree.
 */
using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>A device that dies in the in-memory network leaves the others settling normally.</summary>
public class KilledDeviceTests
{
    [Fact]
    public void TheOthersStillTalkAfterADeviceDied()
    {
        using var h = new MultiDeviceHarness();
        var host = h.AddHost();
        var c1 = h.AddClient();
        var c2 = h.AddClient();
        var probe = host.Run(() => host.Network.Instantiate<Probe>(Probe.Template));
        h.Settle();
        Peer? left = null;
        host.Network.DeviceDisconnected += p => left = p;

        h.Kill(c1);
        // Waiting for the event ensures the call below is sent after the host has dropped c1.
        h.SettleUntil(() => left is not null);
        host.Run(() => probe.Send("Set", Delivery.ALL, 5));
        h.Settle();

        Assert.Equal(1, left!.Index);
        Assert.Equal(5, c2.Find<Probe>(probe.ViewId)!.Value);
        h.AssertDigestsEqual();
    }
}
