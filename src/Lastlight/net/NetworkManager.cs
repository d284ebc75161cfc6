using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;
using Lastlight.Core;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Net;

/// <summary>
/// Opens the host's network game and announces it on the local network by UDP broadcast; on a
/// device that wants to join, listens for those announcements and keeps the list of games heard.
/// One per device; the static members act on the current device's manager. Joining (listening for
/// games, the list of games heard, connecting) has a file of its own.
/// </summary>
public sealed partial class NetworkManager : SceneObject, IGameStatusBroadcaster
{
    public const int PORT_NUMBER = 33333;
    public const int STARTUP_PORT = DiscoverySettings.DefaultPort;
    public const int MAX_NUMBER_PLAYERS = 6;
    /// <summary>Game ports tried in all when opening a game: the first one and the next ten.</summary>
    public const int MaxPortAttempts = 11;
    /// <summary>Seconds without a broadcast after which a game leaves the list; also the clean-up period.</summary>
    public const double ServerTimeout = 6.0;
    public const double FirstBroadcastDelay = 0.5;
    public const double BroadcastInterval = 2.0;
    /// <summary>Our own announcements are a few dozen bytes; anything much larger is not one.</summary>
    public const int MaxPayloadBytes = 512;
    /// <summary>Longest device name put into an announcement.</summary>
    public const int MaxDeviceNameLength = 64;
    /// <summary>Bound on the list, so a flood of made-up announcements cannot grow it without end.</summary>
    public const int MaxServers = 64;
    /// <summary>
    /// Games one address may have in the list (a computer runs a game or two; the ports in use are
    /// tried one after another), so that one sender cannot fill the list and hide the others.
    /// </summary>
    public const int MaxServersPerAddress = 4;
    public const string StatusLobby = "Lobby";
    public const string StatusInGame = "In Game";

    private const string BroadcastRoutine = "NetworkManager.Broadcast";
    private const string CleanUpRoutine = "NetworkManager.CleanUpServerList";
    private const char FieldSeparator = ':';
    private const char NameSeparatorReplacement = '-';

    private readonly NetworkManagerSettings _settings;
    private readonly object _gate = new();
    private List<Server> _servers = [];
    private readonly Dictionary<string, double> _lastBadDataLog = new(StringComparer.Ordinal);
    private IDiscoverySocket? _socket;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private IDiscoverySocketFactory _sockets = null!;
    private IServerEndpoint _endpoint = null!;
    private DateTime _wallAtStart;
    private double _clockAtStart;
    private bool _listFullLogged;

    public NetworkManager(NetworkManagerSettings? settings = null)
    {
        _settings = settings ?? new NetworkManagerSettings();
        Name = nameof(NetworkManager);
        versionNumber = Sanitize(_settings.VersionNumber ?? AppVersion());
        serverSupportedVersion = GetServerSupportedVersion(versionNumber);
    }

    /// <summary>The current device's manager, or null when it has none.</summary>
    public static NetworkManager? instance => DeviceRuntime.Current.Get<NetworkManager>();

    public readonly string versionNumber;
    public readonly string serverSupportedVersion;
    private int _serverPort = PORT_NUMBER;
    private volatile bool _serverStarted;

    public DiscoverySettings Discovery => _discovery;
    private DiscoverySettings _discovery = new();

    // ---- static face: the current device's manager ----

    /// <summary>The host's game port; raised for each port found in use, never lowered.</summary>
    public static int ServerPort { get => Current._serverPort; set => Current._serverPort = value; }
    public static bool serverStarted => Current._serverStarted;
    /// <summary>A snapshot of the games heard, in the order they were first heard.</summary>
    public static IReadOnlyList<Server> serversAvailable => Current.ServersSnapshot();
    public static string version => instance?.versionNumber ?? "";
    public static bool isServer => IsServer();
    public static bool IsServer() => Current._endpoint.IsHost;
    public static void StartServer() => Current.OpenGame();
    public static void StopServer() => Current.CloseGame();
    public static void StartBroadcasting(string status) => Current.BeginBroadcasting(status);
    public static void StopBroadcasting() => Current.EndBroadcasting();
    public static void StartPolling() => Current.BeginPolling();
    public static void StopPolling() => Current.EndPolling();
    public static ServerConnectionResult ConnectToServer(string ip, int port) => Current.Connect(ip, port);
    public static void DisconnectFromServer() => Current.Leave();

    /// <summary>"IP:" and this device's address, then ":" and the port unless it is the first one.</summary>
    public static string ServerIPAddress
    {
        get
        {
            var m = Current;
            var address = (m._settings.OwnAddress ?? LocalAddress.Find)();
            return string.Format(CultureInfo.InvariantCulture, "IP:{0}{1}", address,
                m._serverPort == PORT_NUMBER ? "" : ":" + m._serverPort.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The part of a version that must match between host and joiner: the text before its second ".".</summary>
    public static string GetServerSupportedVersion(string versionNumber)
    {
        var second = IndexOfNth(versionNumber, '.', 2);
        return second < 0 ? versionNumber : versionNumber[..second];
    }

    /// <summary>Position of the <paramref name="n"/>-th <paramref name="c"/> in <paramref name="str"/> (from 1), or −1.</summary>
    public static int IndexOfNth(string str, char c, int n)
    {
        if (n <= 0) return -1;
        for (int i = 0; i < str.Length; i++)
            if (str[i] == c && --n == 0) return i;
        return -1;
    }

    /// <summary>The announcement text: name, status, version and port joined by ":".</summary>
    public static string BuildPayload(string deviceName, string status, string versionNumber, int port) =>
        string.Join(FieldSeparator, Sanitize(deviceName, MaxDeviceNameLength), Sanitize(status), Sanitize(versionNumber),
            port.ToString(CultureInfo.InvariantCulture));

    private static NetworkManager Current =>
        instance ?? throw new InvalidOperationException("This device has no NetworkManager: add one to its runtime first.");

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(NetworkManager));
        _discovery = _settings.Discovery ?? Runtime.Service<DiscoverySettings>() ?? new DiscoverySettings();
        _sockets = _settings.Sockets ?? new UdpDiscoverySocketFactory(_log);
        _endpoint = _settings.Endpoint ?? new ServerEndpoint(Runtime.Network);
        _wallAtStart = DateTime.Now;
        _clockAtStart = Runtime.Clock.Now;
        lock (_gate) _servers = [];
        Runtime.Set(this);
        // The game announces "In Game" through this service when it starts.
        Runtime.Set<IGameStatusBroadcaster>(this);
        // Devices coming and going matter to the game under way.
        Runtime.Network.DeviceConnected += DeviceConnected;
        Runtime.Network.DeviceDisconnected += DeviceDisconnected;
    }

    private void DeviceConnected(Peer peer) => Runtime.Get<Game>()?.OnDeviceConnected(peer);
    private void DeviceDisconnected(Peer peer)
    {
        var game = Runtime.Get<Game>();
        // A game decides itself what of a dropped device goes (its players stay, played from the host);
        // without one the network layer clears the device's objects away.
        Runtime.Network.DestroyObjectsOfDroppedPeers = game is null;
        game?.OnDeviceDisconnected(peer);
    }

    void IGameStatusBroadcaster.StartBroadcasting(string status) => BeginBroadcasting(status);

    protected override void OnDestroy()
    {
        Runtime.Scheduler.StopAll(this);
        Runtime.Network.DeviceConnected -= DeviceConnected;
        Runtime.Network.DeviceDisconnected -= DeviceDisconnected;
        CloseSocket();
        if (ReferenceEquals(Runtime.Get<NetworkManager>(), this)) Runtime.Set<NetworkManager>(null);
        if (ReferenceEquals(Runtime.Get<IGameStatusBroadcaster>(), this)) Runtime.Set<IGameStatusBroadcaster>(null);
    }

    // ---- hosting ----

    private void OpenGame()
    {
        if (_serverStarted) CloseGame();
        for (int attempt = 1; ; attempt++)
        {
            bool opened;
            try
            {
                opened = _endpoint.Host(_serverPort, MAX_NUMBER_PLAYERS - 1);
            }
            catch (Exception e) when (e is SocketException or InvalidOperationException or IOException)
            {
                _log.LogError("Error initializing server: {Error}", ErrorName(e));
                return;
            }
            if (opened)
            {
                _serverStarted = true;
                return;
            }
            if (attempt == MaxPortAttempts)
            {
                _log.LogError("Error initializing server: {Error}", SocketError.AddressAlreadyInUse);
                return;
            }
            _log.LogWarning("Port {0} already in use. Trying the next one.", _serverPort);
            _serverPort++;
        }
    }

    private void CloseGame()
    {
        EndBroadcasting();
        if (_serverStarted) _endpoint.Disconnect();
        _serverStarted = false;
    }

    private void BeginBroadcasting(string status)
    {
        if (!_serverStarted)
        {
            _log.LogError("Can't broadcast if server isn't started!");
            return;
        }
        // One announcement routine at a time, and listening gives way to it: they share the one socket.
        Runtime.Scheduler.Stop(BroadcastRoutine, this);
        Runtime.Scheduler.Stop(CleanUpRoutine, this);
        StartRoutine(Broadcast(status), BroadcastRoutine);
    }

    private void EndBroadcasting()
    {
        Runtime.Scheduler.Stop(BroadcastRoutine, this);
        CloseSocket();
    }

    private IEnumerable<Wait?> Broadcast(string status)
    {
        while (true)
        {
            CloseSocket();
            IDiscoverySocket socket;
            try
            {
                socket = _sockets.CreateBroadcaster();
            }
            catch (SocketException e)
            {
                _log.LogError("Cannot open the broadcast socket: {Error}", e.SocketErrorCode);
                socket = null!;
            }

            if (socket is not null)
            {
                SetSocket(socket);
                var text = BuildPayload((_settings.DeviceName ?? OwnDeviceName)(), status, versionNumber, _serverPort);
                _log.LogInformation("Broadcasting server with data: {Payload}", text);
                var payload = Encoding.ASCII.GetBytes(text);
                var destination = _discovery.Destination;

                yield return Wait.Seconds(FirstBroadcastDelay);
                while (true)
                {
                    string? failure = null;
                    try
                    {
                        socket.SendTo(payload, destination);
                    }
                    catch (SocketException e) { failure = e.SocketErrorCode.ToString(); }
                    catch (ObjectDisposedException) { failure = "SocketClosed"; }
                    if (failure is not null)
                    {
                        // Start afresh with a new socket, as if the routine had just been started.
                        _log.LogWarning("Broadcast failed: {Error}", failure);
                        break;
                    }
                    yield return Wait.Seconds(BroadcastInterval);
                }
            }
            else
            {
                yield return Wait.Seconds(BroadcastInterval);
            }
        }
    }

    // ---- helpers ----

    private List<Server> ServersSnapshot()
    {
        lock (_gate) return _servers.Select(s => s.Copy()).ToList();
    }

    private void BadData(string sender, double now)
    {
        // Once per sender per second at most: a flood must not become a flood of log lines.
        if (_lastBadDataLog.TryGetValue(sender, out var last) && now - last < 1.0) return;
        if (_lastBadDataLog.Count >= 1024) _lastBadDataLog.Clear();
        _lastBadDataLog[sender] = now;
        _log.LogError("Bad server data received");
    }

    private void Stamp(Server server, double now)
    {
        server.lastSeenClock = now;
        server.lastSeen = _wallAtStart + TimeSpan.FromSeconds(now - _clockAtStart);
    }

    private void SetSocket(IDiscoverySocket socket)
    {
        lock (_gate) _socket = socket;
    }

    private void CloseSocket()
    {
        IDiscoverySocket? old;
        lock (_gate) { old = _socket; _socket = null; }
        old?.Dispose();
    }

    /// <summary>A port field: decimal digits only, 1..65535; anything else is not a port.</summary>
    private static int? ParsePort(string text) =>
        text.Length is > 0 and <= 5 && text.All(char.IsAsciiDigit)
        && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= IPEndPoint.MaxPort
            ? p : null;

    /// <summary>Digits, perhaps with a sign, that do not make a port 1..65535 as we write it.</summary>
    private static bool IsNumberButNoPort(string text)
    {
        var digits = text.Length > 0 && text[0] is '+' or '-' ? text[1..] : text;
        return digits.Length > 0 && digits.All(char.IsAsciiDigit) && ParsePort(text) is null;
    }

    private static bool HasControlCharacters(string text) => text.Any(char.IsControl);

    private static bool IsAscii(byte[] bytes)
    {
        foreach (var b in bytes) if (b > 0x7F) return false;
        return true;
    }

    /// <summary>
    /// A field as announced: ":" would split it into two fields, so every listener would reject the
    /// announcement; it becomes "-". Non-ASCII letters become "?" when encoded.
    /// </summary>
    private static string Sanitize(string text, int maxLength = int.MaxValue)
    {
        text = (text ?? "").Replace(FieldSeparator, NameSeparatorReplacement);
        return text.Length > maxLength ? text[..maxLength] : text;
    }

    /// <summary>The name the game knows this device by, or what the system says before there is a game.</summary>
    private string OwnDeviceName()
    {
        var device = Runtime.Get<Device>();
        if (device is { deviceName.Length: > 0 }) return device.deviceName;
        var info = Runtime.Service<DeviceInfo>() ?? DeviceInfo.FromSystem();
        return Device.DisplayName(info.Name, info.Model);
    }

    private static string ErrorName(Exception e) => e is SocketException s ? s.SocketErrorCode.ToString() : e.GetType().Name.Replace("Exception", "");

    private static string AppVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(NetworkManager).Assembly;
        var info = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        // "1.4.2+commit" -> "1.4.2": the build suffix is no part of the version players compare.
        var text = info?.Split('+')[0];
        return string.IsNullOrEmpty(text) ? assembly.GetName().Version?.ToString(3) ?? "0.0.0" : text;
    }
}
