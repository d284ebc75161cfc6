using Lastlight.Platform.Replication;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform.Replication;

/// <summary>A connection with nothing to say stays up: only real silence closes it.</summary>
public class LiteNetLibKeepAliveTests
{
    [Fact]
    public void AQuietConnectionOutlivesSeveralTimeoutsEvenWithLongPingsAsked()
    {
        using var h = new MultiDeviceHarness(MultiDeviceHarness.Transport.LiteNetLib);
        var host = h.AddDevice("host");
        var client = h.AddDevice("client");
        foreach (var d in new[] { host, client })
        {
            var t = (LiteNetLibTransport)d.Transport;
            t.DisconnectTimeoutMs = 1500;
            // Asked for pings far apart; the transport still keeps them well inside the timeout.
            t.PingIntervalMs = 60_000;
        }
        Assert.True(host.Run(() => host.Network.Host(0, 5)));
        client.ConnectTo(host);
        h.SettleUntil(() => client.Network.IsConnected || client.LastConnectFailure is not null);
        Assert.True(client.Network.IsConnected, client.LastConnectFailure);
        h.Settle();

        // More than two timeouts of real time without a frame either way; both ends keep polling.
        var hostLost = false;
        host.Network.DeviceDisconnected += _ => hostLost = true;
        var quiet = System.Diagnostics.Stopwatch.StartNew();
        h.SettleUntil(() => hostLost || client.LastHostLost is not null || quiet.ElapsedMilliseconds > 3200);

        Assert.Null(client.LastHostLost);
        Assert.False(hostLost, "the host dropped the quiet client");
        Assert.True(client.Network.IsConnected);
        Assert.Equal(new[] { 0, 1 }, host.Network.Peers.Select(p => p.Index));
    }
}
