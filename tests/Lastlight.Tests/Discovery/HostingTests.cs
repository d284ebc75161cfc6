/*
 * Exercises the hosting side of NetworkManager: choosing a port, announcing the game at intervals,
 * recovering from failed sends, stopping, and connecting to a host. The tests drive the static
 * calls through a rig device, advance the virtual clock, then read the fake endpoint's calls, the
 * LAN's sent log and the captured log lines. A server has to be started before broadcasting, and
 * sends appear only as the clock runs.
 */
using Lastlight.Net;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.Discovery;

public class HostingTests
{
    /// <summary>
    /// With offsets 0 and 1 busy, 33333 and 33334 are refused with a warning each and 33335 opens.
    /// With only offset 1 busy, 33333 opens at once, so the busy port is never tried and nothing is
    /// warned about.
    /// </summary>
    [Theory]
    // busy ports (offsets from 33333), port opened, warnings
    [InlineData(new int[0], 33333, 0)]
    [InlineData(new[] { 0, 1 }, 33335, 2)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 }, 33343, 10)]
    [InlineData(new[] { 1 }, 33333, 0)]
    public void OpensTheFirstFreePort(int[] busyOffsets, int expectedPort, int warnings)
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        foreach (var o in busyOffsets) host.Endpoint.BusyPorts.Add(NetworkManager.PORT_NUMBER + o);

        host.Do(NetworkManager.StartServer);

        Assert.True(host.Do(() => NetworkManager.serverStarted));
        Assert.Equal(expectedPort, host.Do(() => NetworkManager.ServerPort));
        Assert.All(host.Endpoint.HostCalls, c => Assert.Equal(5, c.max));
        Assert.Equal(warnings, host.Logs.Lines.Count(l => l.Level == LogLevel.Warning));
        for (int i = 0; i < warnings; i++)
            Assert.Equal(1, host.Count($"Port {NetworkManager.PORT_NUMBER + i} already in use. Trying the next one."));
        // The address text leaves the port out when it is the default 33333 and appends it
        // otherwise.
        Assert.Equal(host.Do(() => NetworkManager.ServerPort) == 33333 ? "IP:10.0.0.1" : $"IP:10.0.0.1:{expectedPort}",
            host.Do(() => NetworkManager.ServerIPAddress));
    }

    [Fact]
    public void GivesUpAfterElevenBusyPorts()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        // Twenty busy ports are more than the manager tries, so the stop after 33343 comes from
        // its own limit and not from finding a free port.
        for (int p = 33333; p < 33333 + 20; p++) host.Endpoint.BusyPorts.Add(p);

        host.Do(NetworkManager.StartServer);

        Assert.False(host.Do(() => NetworkManager.serverStarted));
        Assert.Equal(Enumerable.Range(33333, 11), host.Endpoint.HostCalls.Select(c => c.port));
        Assert.Equal(1, host.Count("Error initializing server: AddressAlreadyInUse"));

        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));
        // Three seconds would cover sends at 0.5 and 2.5 s, so an empty log shows that no routine
        // was started.
        rig.Run(3);
        Assert.Equal(1, host.Count("Can't broadcast if server isn't started!"));
        Assert.Empty(rig.Lan.SentLog);
    }

    [Fact]
    public void ThePortIsNeverLoweredAndTheBroadcastCarriesIt()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        host.Endpoint.BusyPorts.UnionWith([33333, 33334]);
        host.Do(NetworkManager.StartServer);
        // Frees the lower ports, so that ending on 33335 again can only come from the remembered
        // port.
        host.Endpoint.BusyPorts.Clear();

        // Opening again starts from the port reached, not from the first one.
        host.Do(NetworkManager.StartServer);
        Assert.Equal(33335, host.Endpoint.HostCalls[^1].port);
        // The second start closed the game opened by the first.
        Assert.Equal(1, host.Endpoint.Disconnects);

        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));
        rig.Run(0.6);
        Assert.Equal("Tab:Lobby:1.4.2:33335", Assert.Single(rig.Lan.SentLog).Text);
        Assert.Equal("IP:10.0.0.1:33335", host.Do(() => NetworkManager.ServerIPAddress));
    }

    [Fact]
    public void BroadcastsAfterHalfASecondThenEveryTwoSeconds()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        host.Do(NetworkManager.StartServer);
        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));
        Assert.Equal(1, host.Count("Broadcasting server with data: Tab:Lobby:1.4.2:33333"));

        var counts = new List<int>();
        // Each value is a further wait, not a point in time. Sends fall at 0.5, 2.5, 4.5 and 6.5
        // s, and the one at 8.5 s lies just past the end, which gives four in total.
        foreach (var t in new[] { 0.4, 0.2, 1.8, 0.2, 1.8, 0.2, 3.8 }) // at 0.4, 0.6, 2.4, 2.6, 4.4, 4.6, 8.4
        {
            rig.Run(t);
            counts.Add(rig.Lan.SentLog.Count);
        }
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3, 4 }, counts);
        Assert.All(rig.Lan.SentLog, s =>
        {
            Assert.Equal("127.255.255.255:33332", s.To.ToString());
            Assert.Equal("Tab:Lobby:1.4.2:33333", s.Text);
        });
    }

    [Fact]
    public void AFailedSendStartsTheRoutineAfreshWithTheSameStatus()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        host.Do(NetworkManager.StartServer);
        host.Do(() => NetworkManager.StartBroadcasting("In Game"));
        // Two failures put the attempts at 0.5, 1.0 and 1.5 s, because a failure brings back the
        // half-second wait instead of the two-second one. The runs below end at 0.6, 1.1 and 1.6
        // s, just after each attempt.
        rig.Lan.FailNextSends = 2;

        rig.Run(0.6);  // first send fails; fresh socket, wait 0.5 s again
        Assert.Empty(rig.Lan.SentLog);
        rig.Run(0.5);  // the second try fails too
        Assert.Empty(rig.Lan.SentLog);
        rig.Run(0.5);
        Assert.Equal("Tab:In Game:1.4.2:33333", Assert.Single(rig.Lan.SentLog).Text);

        Assert.Equal(2, host.Logs.CountStartingWith("Broadcast failed: NetworkUnreachable"));
        // The start message is logged again with every restart: once for the call and once after
        // each of the two failures.
        Assert.Equal(3, host.Count("Broadcasting server with data: Tab:In Game:1.4.2:33333"));
        var sockets = rig.Lan.Sockets;
        Assert.Equal(3, sockets.Count);
        // Sockets are listed in order of creation, so the first two are those whose sends failed
        // and the last is the one still in use.
        Assert.True(sockets[0].IsClosed && sockets[1].IsClosed && !sockets[2].IsClosed);
    }

    [Fact]
    public void StoppingEndsTheBroadcastAndClosesTheGame()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        host.Do(NetworkManager.StartServer);
        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));
        // Long enough for the sends at 0.5 and 2.5 s; the ten seconds after disconnecting would
        // hold several more if the routine were still running.
        rig.Run(2.6);
        Assert.Equal(2, rig.Lan.SentLog.Count);

        host.Do(NetworkManager.DisconnectFromServer);
        rig.Run(10);

        Assert.Equal(2, rig.Lan.SentLog.Count);
        Assert.False(host.Do(() => NetworkManager.serverStarted));
        Assert.Equal(1, host.Endpoint.Disconnects);
        Assert.All(rig.Lan.Sockets, s => Assert.True(s.IsClosed));
    }

    [Fact]
    public void RestartingTheBroadcastUsesTheNewStatusAndOneRoutine()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Tab", "10.0.0.1");
        host.Do(NetworkManager.StartServer);
        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));
        rig.Run(1);
        host.Do(NetworkManager.StopBroadcasting);
        host.Do(() => NetworkManager.StartBroadcasting("In Game"));
        // Starting again without stopping must not leave two routines fighting over the socket.
        host.Do(() => NetworkManager.StartBroadcasting("In Game"));
        // Drops the Lobby announcement sent during the first second, leaving only what follows the
        // restart.
        rig.Lan.SentLog.Clear();
        // Sends come 0.5, 2.5 and 4.5 s after the restart. A second live routine would add to
        // these three.
        rig.Run(4.6);

        Assert.Equal(new[] { "Tab:In Game:1.4.2:33333", "Tab:In Game:1.4.2:33333", "Tab:In Game:1.4.2:33333" },
            rig.Lan.SentLog.Select(s => s.Text));
    }

    [Fact]
    public void AHostNameWithAColonIsStillHeard()
    {
        var rig = new DiscoveryRig();
        var host = rig.Add("Ann's tablet: kitchen", "10.0.0.1");
        var joiner = rig.Add("Bob", "10.0.0.2");
        // Polling starts first because the fake LAN hands a datagram only to listeners open when
        // it is sent.
        joiner.Do(NetworkManager.StartPolling);
        host.Do(NetworkManager.StartServer);
        host.Do(() => NetworkManager.StartBroadcasting("Lobby"));
        rig.Run(0.6);

        var s = Assert.Single(joiner.Servers);
        // An unreplaced colon would split the name and shift the fields after it, so the dash is
        // what keeps the announcement readable.
        Assert.Equal("Ann's tablet- kitchen", s.deviceName);
        Assert.Equal(0, joiner.Count("Bad server data received"));
    }

    /// <summary>
    /// Zero and negative ports fall back to 33333, while 70000, above the highest port 65535, is
    /// refused. Refusals happen before the endpoint is asked to connect, so it records no call.
    /// </summary>
    [Theory]
    [InlineData("10.0.0.9", 0, "10.0.0.9", 33333, "")]
    [InlineData("10.0.0.9", -4, "10.0.0.9", 33333, "")]
    [InlineData("10.0.0.9", 40000, "10.0.0.9", 40000, "")]
    [InlineData("not an address", 33333, null, 0, "InvalidAddress")]
    [InlineData("10.0.0.9", 70000, null, 0, "InvalidPort")]
    public void ConnectingUsesTheDefaultPortAndReportsRefusals(string ip, int port, string? connectedIp, int connectedPort, string error)
    {
        var rig = new DiscoveryRig();
        var joiner = rig.Add("Bob", "10.0.0.2");

        var result = joiner.Do(() => NetworkManager.ConnectToServer(ip, port));

        Assert.Equal(error, result.Error);
        if (connectedIp is null)
        {
            Assert.Empty(joiner.Endpoint.ConnectCalls);
            Assert.Equal(1, joiner.Count("Error connecting to server: " + error));
        }
        else Assert.Equal((connectedIp, connectedPort), Assert.Single(joiner.Endpoint.ConnectCalls));
    }

    [Fact]
    public void AConnectionRefusedByTheNetworkIsReportedByName()
    {
        var rig = new DiscoveryRig();
        var joiner = rig.Add("Bob", "10.0.0.2");
        joiner.Endpoint.ConnectThrows = new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.HostUnreachable);
        // The address is valid and port 0 becomes the default, so the call gets as far as the
        // endpoint, whose exception is turned into an error result instead of reaching the caller.
        var result = joiner.Do(() => NetworkManager.ConnectToServer("10.0.0.9", 0));
        Assert.Equal("HostUnreachable", result.Error);
        Assert.Equal(1, joiner.Count("Error connecting to server: HostUnreachable"));
    }
}
