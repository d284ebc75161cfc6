/*
 * Pins down which addresses discovery uses: the one it broadcasts to and the one a device gives as
 * its own. The first comes from command-line arguments and then passes from a settings object or
 * the device's runtime into the manager. The second is ranked from a candidate list, so the
 * ranking is tested with made-up interfaces and only loosely on the real machine.
 */
using System.Net;
using Lastlight.Net;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Discovery;

public class SettingsAndAddressTests
{
    [Theory]
    [InlineData("", "255.255.255.255")]
    [InlineData("--broadcast-address 127.255.255.255", "127.255.255.255")]
    [InlineData("--data-dir /x --broadcast-address=192.168.1.255", "192.168.1.255")]
    public void TheBroadcastAddressIsASetting(string commandLine, string expected)
    {
        var s = DiscoverySettings.FromArgs(commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(expected, s.BroadcastAddress.ToString());
        Assert.Equal(33332, s.Port);
    }

    [Theory]
    [InlineData("--broadcast-address")]
    [InlineData("--broadcast-address localhost")]
    [InlineData("--broadcast-address 1")]
    [InlineData("--broadcast-address 0x7f.0.0.1")]
    [InlineData("--broadcast-address 256.1.1.1")]
    [InlineData("--broadcast-address ff02::1")]
    [InlineData("--broadcast-address=")]
    public void ABadBroadcastAddressIsAClearError(string commandLine)
    {
        // Short and hexadecimal forms such as "1" and "0x7f.0.0.1" are accepted by
        // IPAddress.Parse, so these cases hold only while the setting demands four plain decimal
        // parts.
        var e = Assert.Throws<ArgumentException>(() => DiscoverySettings.FromArgs(commandLine.Split(' ')));
        Assert.StartsWith("--broadcast-address", e.Message);
    }

    [Theory]
    // candidates as address/has-gateway, expected
    [InlineData("", "127.0.0.1")]
    [InlineData("169.254.3.4/0", "127.0.0.1")]
    [InlineData("10.0.0.5/0", "10.0.0.5")]
    [InlineData("172.17.0.1/0 192.168.1.20/1", "192.168.1.20")]
    [InlineData("192.168.1.20/1 10.8.0.2/1", "192.168.1.20")]
    [InlineData("127.0.1.1/1 10.0.0.5/0", "10.0.0.5")]
    public void OwnAddressPrefersTheLanThenAnyThenLoopback(string candidates, string expected)
    {
        var list = candidates.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => c.Split('/')).Select(p => (IPAddress.Parse(p[0]), p[1] == "1"));
        // A gateway beats list order, the earlier of two gateway addresses wins, and loopback or
        // 169.254 candidates lose even when nothing better is listed.
        Assert.Equal(expected, LocalAddress.Choose(list).ToString());
    }

    [Fact]
    public void OwnAddressOnThisMachineIsAnIPv4Address()
    {
        var a = LocalAddress.Find();
        Assert.Equal(System.Net.Sockets.AddressFamily.InterNetwork, a.AddressFamily);
        // The real address differs per machine, so only its family and the exclusion of link-local
        // addresses can be asserted.
        Assert.False(a.ToString().StartsWith("169.254.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, null, "255.255.255.255")]
    [InlineData("127.255.255.255", null, "127.255.255.255")]   // the app's command line, as a runtime service
    [InlineData("127.255.255.255", "127.1.255.255", "127.1.255.255")] // given to the manager itself
    public void TheManagerTakesTheBroadcastAddressFromItsSettingsOrTheRuntime(string? service, string? given, string expected)
    {
        var runtime = new DeviceRuntime("d", new VirtualClock());
        // The service is set before the manager is added, so it is there when the manager looks
        // for its settings.
        if (service is not null) runtime.Set(new DiscoverySettings { BroadcastAddress = IPAddress.Parse(service) });
        var settings = new NetworkManagerSettings
        {
            Discovery = given is null ? null : new DiscoverySettings { BroadcastAddress = IPAddress.Parse(given) },
            Sockets = new FakeLan().Device("10.0.0.1"),
        };
        var manager = runtime.Run(() => runtime.Add(new NetworkManager(settings)));
        Assert.Equal(expected, manager.Discovery.BroadcastAddress.ToString());
    }
}
