using Lastlight.Net;
using Lastlight.Platform.Discovery;

namespace Lastlight.Tests.Discovery;

/// <summary>
/// Discovery with the real limited broadcast (255.255.255.255) and the real discovery port,
/// between two network namespaces this test makes, so nothing leaves them.
/// </summary>
public class NamespaceDiscoveryTests
{
    [SkippableFact]
    public void AHostInOneNamespaceIsFoundFromTheOther()
    {
        // .ci/run, as root with iproute2 installed, sets LASTLIGHT_REQUIRE_NETNS=1: there the test must run,
        // not quietly skip. Anywhere else a machine that cannot make namespaces skips it, saying why.
        bool required = Environment.GetEnvironmentVariable("LASTLIGHT_REQUIRE_NETNS") == "1";
        var why = NetworkNamespacePair.WhyUnavailable();
        if (why is not null && required) Assert.Fail("CI must run the namespace test, but " + why);
        Skip.If(why is not null, why);

        NetworkNamespacePair created;
        try
        {
            created = NetworkNamespacePair.Create();
        }
        catch (InvalidOperationException e) when (!required)
        {
            // e.g. root inside a container that may not make namespaces
            throw new SkipException("network namespaces cannot be made here: " + e.Message);
        }

        string first, second;
        using (var pair = created)
        {
            first = pair.First;
            second = pair.Second;
            var discovery = new DiscoverySettings(); // the users' default: 255.255.255.255, port 33332
            Assert.Equal("255.255.255.255:33332", discovery.Destination.ToString());

            var rig = new DiscoveryRig();
            var listenerSockets = new SignallingSocketFactory(pair.SocketsIn(pair.Second));
            var host = rig.Add("Tab", NetworkNamespacePair.FirstAddress, discovery: discovery, sockets: pair.SocketsIn(pair.First));
            var joiner = rig.Add("Bob", NetworkNamespacePair.SecondAddress, discovery: discovery, sockets: listenerSockets);
            joiner.Do(NetworkManager.StartPolling);
            host.Do(NetworkManager.StartServer);
            host.Do(() => NetworkManager.StartBroadcasting("Lobby"));

            rig.Run(0.6);
            Assert.True(listenerSockets.WaitFor(() => joiner.Servers.Count > 0, TimeSpan.FromSeconds(5)), "the broadcast did not cross the veth pair");
            var s = Assert.Single(joiner.Servers);
            Assert.Equal(("Tab", NetworkNamespacePair.FirstAddress, 33333, "Lobby"), (s.deviceName, s.ipAddress, s.remotePort, s.gameStatus));
            Assert.Equal(0, host.Logs.CountStartingWith("Broadcast failed"));

            host.Do(NetworkManager.StopServer);
            joiner.Do(NetworkManager.StopPolling);
        }
        Assert.False(NetworkNamespacePair.Exists(first));
        Assert.False(NetworkNamespacePair.Exists(second));
    }
}
