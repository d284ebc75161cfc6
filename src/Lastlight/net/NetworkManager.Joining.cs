using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lastlight.Core;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Net;

// Joining: listening for the games announced on the local network, keeping the list of games heard
// (bounded, per address too, and cleaned of games gone quiet), and connecting to one of them.
public sealed partial class NetworkManager
{
    private void BeginPolling()
    {
        Runtime.Scheduler.Stop(BroadcastRoutine, this);
        Runtime.Scheduler.Stop(CleanUpRoutine, this);
        CloseSocket();
        lock (_gate)
        {
            _servers = [];
            _lastBadDataLog.Clear();
            _listFullLogged = false;
        }
        _log.LogInformation("Looking up servers...");
        IDiscoverySocket socket;
        try
        {
            socket = _sockets.CreateListener(_discovery.Port);
        }
        catch (SocketException e)
        {
            _log.LogError("Cannot listen for games on port {Port}: {Error}", _discovery.Port, e.SocketErrorCode);
            return;
        }
        SetSocket(socket);
        socket.StartReceiving(d => ServerLookup(socket, d));
        StartRoutine(CleanUpServerList(), CleanUpRoutine);
    }

    private void EndPolling()
    {
        Runtime.Scheduler.Stop(CleanUpRoutine, this);
        CloseSocket();
    }

    /// <summary>Handles one received announcement (on the socket's receive thread).</summary>
    internal void ServerLookup(IDiscoverySocket from, DiscoveryDatagram datagram)
    {
        var now = Runtime.Clock.Now;
        var address = datagram.Sender.Address.ToString();
        var bytes = datagram.Payload;

        string[]? parts = null;
        if (bytes.Length <= MaxPayloadBytes && IsAscii(bytes))
        {
            var text = Encoding.ASCII.GetString(bytes);
            _log.LogDebug("Found a server at: {Address}\nReceived these bytes: {Text}", address, text);
            parts = text.Split(FieldSeparator);
        }

        lock (_gate)
        {
            // A datagram that was on its way when listening stopped or restarted belongs to no list.
            if (!ReferenceEquals(from, _socket)) return;
            if (parts is not { Length: 4 })
            {
                BadData(address, now);
                return;
            }
            // A number that is no port, a game without a name or control characters are no announcement
            // of ours; a port field that is no number at all still means our own port.
            if (parts[0].Length == 0 || parts.Any(HasControlCharacters) || IsNumberButNoPort(parts[3]))
            {
                BadData(address, now);
                return;
            }
            var port = ParsePort(parts[3]) ?? _serverPort;
            var supported = GetServerSupportedVersion(parts[2]) == serverSupportedVersion;
            var server = new Server(parts[0], address, port, parts[1], parts[2], supported);
            Stamp(server, now);
            UpdateServer(server);
        }
    }

    /// <summary>Refreshes the entry with the same address and port, or adds the server to the list.</summary>
    private void UpdateServer(Server server)
    {
        foreach (var s in _servers)
        {
            if (s.ipAddress == server.ipAddress && s.remotePort == server.remotePort)
            {
                s.version = server.version;
                // The flag goes with the version text: a host that came back with another version
                // must not keep the old verdict.
                s.isSupportedVersion = server.isSupportedVersion;
                s.gameStatus = server.gameStatus;
                s.ipAddress = server.ipAddress;
                s.lastSeen = server.lastSeen;
                s.lastSeenClock = server.lastSeenClock;
                return;
            }
        }
        if (_servers.Count(s => s.ipAddress == server.ipAddress) >= MaxServersPerAddress)
        {
            if (!_listFullLogged) _log.LogWarning("Too many games announced from {Address}; ignoring new ones from it until some go away.", server.ipAddress);
            _listFullLogged = true;
            return;
        }
        if (_servers.Count >= MaxServers)
        {
            if (!_listFullLogged) _log.LogWarning("Too many games announced at once; ignoring new ones until some go away.");
            _listFullLogged = true;
            return;
        }
        _log.LogInformation("Adding server to list");
        _servers.Add(server);
    }

    private IEnumerable<Wait?> CleanUpServerList()
    {
        while (true)
        {
            var now = Runtime.Clock.Now;
            lock (_gate)
            {
                _servers.RemoveAll(s => now - s.lastSeenClock > ServerTimeout);
                if (_servers.Count < MaxServers) _listFullLogged = false;
                // Forget senders of bad data that have been quiet, so the table stays small.
                foreach (var key in _lastBadDataLog.Where(kv => now - kv.Value > 1.0).Select(kv => kv.Key).ToList())
                    _lastBadDataLog.Remove(key);
            }
            yield return Wait.Seconds(ServerTimeout);
        }
    }

    private ServerConnectionResult Connect(string ip, int port)
    {
        if (port <= 0) port = _serverPort;
        string? error = null;
        if (!IPAddress.TryParse(ip, out var address) || address.AddressFamily != AddressFamily.InterNetwork) error = "InvalidAddress";
        else if (port > IPEndPoint.MaxPort) error = "InvalidPort";
        else
        {
            try
            {
                _endpoint.Connect(address.ToString(), port);
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException or ArgumentException or IOException)
            {
                error = ErrorName(e);
            }
        }
        if (error is null) return ServerConnectionResult.NoError;
        _log.LogError("Error connecting to server: {Error}", error);
        return new ServerConnectionResult(error);
    }

    private void Leave()
    {
        if (_endpoint.IsHost || _serverStarted) CloseGame();
        else _endpoint.Disconnect();
    }
}
