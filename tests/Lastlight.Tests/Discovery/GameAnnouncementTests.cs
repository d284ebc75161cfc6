/*
 * Checks that a manager added to a full game host serves as its status broadcaster and announces
 * the host's device name. The server must be started before broadcasting, and the name is settled
 * before the announcement is made.
 */
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Discovery;

public class GameAnnouncementTests
{
    [Fact]
    public void TheGameAnnouncesItselfUnderTheNameItKnowsTheHostBy()
    {
        using var h = new MultiDeviceHarness();
        var host = h.AddHost();
        host.Runtime.Set(new DeviceInfo("Kitchen: tablet", "Model T"));
        var lan = new FakeLan();
        var manager = host.Run(() => host.Runtime.Add(new NetworkManager(new NetworkManagerSettings
        {
            Sockets = lan.Device("10.0.0.1"),
            Endpoint = new FakeServerEndpoint(),
            VersionNumber = "2.0.1",
        })));
        host.Run(() =>
        {
            NetworkManager.StartServer();
            host.Network.Instantiate<Game>(Game.TEMPLATE);
        });
        h.Settle();
        Assert.Equal("Kitchen: tablet", host.Run(() => Device.instance!.deviceName));

        // What Game.StartGame calls once play begins.
        host.Run(() => host.Runtime.Service<IGameStatusBroadcaster>()!.StartBroadcasting(Game.STATUS_IN_GAME));
        // Passes the first send at 0.5 s but not the next, two seconds later.
        h.Advance(0.6);

        Assert.Same(manager, host.Run(() => host.Runtime.Service<IGameStatusBroadcaster>()));
        // A colon separates the fields, so the one in the name goes out as a dash.
        Assert.Equal("Kitchen- tablet:In Game:2.0.1:33333", Assert.Single(lan.SentLog).Text);
    }
}
