using System.Net;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Storage;
using Lastlight.Tests.Discovery;

namespace Lastlight.Tests.Support;

/// <summary>
/// The one way tests set up devices round a table: a <see cref="MultiDeviceHarness"/>, devices started
/// by hand (content, then what the table adds) or as the app starts them (<see cref="TableOptions.AsTheAppStarts"/>),
/// a host with its game, clients joined, players seated — as the <see cref="TableOptions"/> say.
/// Folder tables (trade, hand-over, saved games, ...) are this table plus what only they need.
/// <code>
/// using var t = new TestTable(new TableOptions { Clients = 2, EquipDeck = ExpansionId.CORE_1 });
/// t.Host.Run(() => Game.instance!.StartGame(false));
/// t.H.Settle();
/// t.H.AssertDigestsEqual();
/// </code>
/// </summary>
public sealed class TestTable : IDisposable
{
    private readonly List<TestDevice> _clients = [];

    public TestTable(TableOptions? options = null)
    {
        Options = options ??= new TableOptions();
        if (options.Offline && options.Clients > 0) throw new ArgumentException("An offline table has no clients.", nameof(options));
        Root = options.Root ?? Path.Combine(Path.GetTempPath(), "lastlight-table-" + Guid.NewGuid().ToString("N"));
        Catalog = options.Catalog ?? options.Content switch
        {
            TableContent.Fixture => TestContent.Fixture,
            TableContent.Shipped => TestContent.Shipped,
            _ => null,
        };
        H = new MultiDeviceHarness(options.Transport, seed: options.Seed) { FirstDeviceSeed = options.DeviceSeed };
        if (options.AsTheAppStarts) return;

        Host = options.Offline ? H.AddDevice(options.HostName) : H.AddHost(options.HostName);
        Prepare(Host);
        if (options.Game)
        {
            Host.Run(() =>
            {
                Host.Network.Instantiate<Game>(Game.TEMPLATE);
                if (options.NotificationCenter) Host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
                if (options.EquipDeck is { } core) EquipDeck.Initialize(core, [], []);
            });
            H.Settle();
        }
        for (int i = 1; i <= options.Clients; i++) _clients.Add(Join("client" + i));
        if (options.PlayersPerDevice > 0)
            foreach (var d in All)
                for (int p = 0; p < options.PlayersPerDevice; p++)
                    AddPlayer(d, $"{d.Name} {p + 1}", options.SurvivorsPerPlayer);
    }

    public TableOptions Options { get; }
    public MultiDeviceHarness H { get; }
    /// <summary>The content every device has; none for a table without content.</summary>
    public ExpansionCatalog? Catalog { get; }
    /// <summary>The host, for a table started by hand; app-started tables start their host as any other device.</summary>
    public TestDevice Host { get; private set; } = null!;
    /// <summary>The clients the options asked for, in joining order.</summary>
    public IReadOnlyList<TestDevice> Clients => _clients;
    public TestDevice[] All => [Host, .. _clients];
    /// <summary>The LAN app-started devices announce on (every address on it is made up; nothing leaves the process).</summary>
    public FakeLan Lan { get; } = new();
    /// <summary>Where app-started devices keep their files; removed with the table unless <see cref="KeepFiles"/>.</summary>
    public string Root { get; }
    /// <summary>Another table goes on with these files (the same machines another evening).</summary>
    public bool KeepFiles { get; set; }

    /// <summary>A device that starts now and is in no game yet (app-started: over the data folder <paramref name="folder"/>, default its name).</summary>
    public TestDevice AddDevice(string name, string? folder = null, string? version = null, string? contentDir = null)
    {
        var d = H.AddDevice(name);
        if (Options.AsTheAppStarts) DeviceSetup.Configure(d.Runtime, SetupOptions(d, folder ?? name, version ?? Options.Version, contentDir));
        else Prepare(d);
        return d;
    }

    /// <summary>
    /// A device that connects to the host now (in the lobby or mid-game) and has received everything
    /// it is sent; with <paramref name="mustConnect"/> a refused connection fails the test.
    /// <paramref name="beforeConnecting"/> runs once the device is set up, before it connects.
    /// </summary>
    public TestDevice Join(string name, bool mustConnect = true, Action<TestDevice>? beforeConnecting = null)
    {
        var d = AddDevice(name);
        beforeConnecting?.Invoke(d);
        d.ConnectTo(Host);
        H.SettleUntil(() => d.Network.IsConnected || d.LastConnectFailure is not null);
        if (mustConnect) Assert.True(d.Network.IsConnected, $"{name} could not join: {d.LastConnectFailure}");
        H.Settle();
        return d;
    }

    /// <summary>What the app gives <see cref="DeviceSetup.Configure"/> on this table's machine for device <paramref name="d"/>.</summary>
    public DeviceSetupOptions SetupOptions(TestDevice d, string folder, string? version = null, string? contentDir = null) =>
        new(FoldersOf(folder))
        {
            Catalog = Catalog,
            // announcements stay on this table's fake LAN, addressed to the loopback broadcast address
            Discovery = new DiscoverySettings { BroadcastAddress = IPAddress.Parse("127.255.255.255") },
            DiscoverySockets = Lan.Device(AddressOf(d)),
            VersionNumber = version ?? Options.Version,
            DeviceInfo = new DeviceInfo("Table " + d.Name, "Test"),
            Audio = new SilentAudioDevice(H.Clock),
            ContentDir = contentDir ?? TestContent.ShippedFolder,
        };

    public DataFolders FoldersOf(string folder) => DataFolders.InOneFolder(Path.Combine(Root, folder));

    /// <summary>
    /// Over sockets, tests and other programs on this machine share the game ports: a host starts its
    /// search for a free one (the app starts at the game's own port) at a port the system just had free.
    /// </summary>
    public void UsePortsOfThisMachine(TestDevice d)
    {
        if (H.Kind == MultiDeviceHarness.Transport.LiteNetLib) d.Run(() => NetworkManager.ServerPort = FreeUdpPort());
    }

    public static string AddressOf(TestDevice d) => d.Transport is InMemoryTransport m ? m.Address : "127.0.0.1";

    public static Game GameOn(TestDevice d) => d.Run(() => Game.instance) ?? throw new InvalidOperationException($"{d} has no game");

    /// <summary>The copy on device <paramref name="d"/> of an object made anywhere.</summary>
    public static T On<T>(TestDevice d, T obj) where T : ReplicatedObject =>
        d.Run(() => (T?)d.Network.Find(obj.ViewId)) ?? throw new InvalidOperationException($"{obj} missing on {d}");

    /// <summary>A player of device <paramref name="d"/> with <paramref name="survivors"/> placeholder survivors, everywhere once it returns.</summary>
    public Player AddPlayer(TestDevice d, string name, int survivors = 1, int team = 1)
    {
        var player = d.Run(() =>
        {
            var p = Player.InstantiatePlayer();
            p.Name = name;
            p.Team = team;
            for (int i = 0; i < survivors; i++)
                d.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE, null, Game.instance).Owner = p;
            return p;
        });
        H.Settle();
        return player;
    }

    private void Prepare(TestDevice d)
    {
        if (Catalog is { } catalog) d.Run(() => catalog.InstallOn(d.Runtime));
        if (Options.NetworkManager)
            d.Run(() => d.Runtime.Add(new NetworkManager(new NetworkManagerSettings { VersionNumber = Options.Version })));
        Options.Prepare?.Invoke(d);
    }

    private static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public void Dispose()
    {
        H.Dispose();
        if (KeepFiles) return;
        try { Directory.Delete(Root, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}
