using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using StoredOptions = Lastlight.Persistence.Options;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Storage;
using Lastlight.Tests.Discovery;
using Lastlight.Tests.Support;
using Microsoft.Extensions.Logging;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.EndToEnd;

/// <summary>
/// Computers round one table, set up the way the app sets itself up: the shipped content, a
/// NetworkManager that opens the game and announces it on a (fake) LAN, a settings store, a data
/// folder of its own, a dialog box that notes what it showed. Joining devices find the host through
/// discovery and connect to what they heard. <see cref="Step"/> runs one action on one device, lets
/// the network settle and then holds every device to the same replicated state and to a clean log.
/// </summary>
internal sealed class PlayTable : IDisposable
{
    public const string Version = "1.0.0";

    private static readonly Lazy<ExpansionCatalog> Shipped = new(() =>
        ContentLoader.Load(Path.Combine(AppContext.BaseDirectory, "content")));

    private readonly Dictionary<TestDevice, int> _logsChecked = [];

    public MultiDeviceHarness H { get; }
    public FakeLan Lan { get; } = new();
    public TestDevice Host { get; }
    public Dictionary<TestDevice, Seen> Watch { get; } = [];
    /// <summary>Where this table's devices keep their files; removed at the end.</summary>
    public string Root { get; private set; } = Path.Combine(Path.GetTempPath(), "lastlight-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>What one device showed its user: notifications heard and dialog boxes opened.</summary>
    public sealed class Seen : IEventListener, IDialogService
    {
        public List<Notification> Notifications { get; } = [];
        public List<string> Dialogs { get; } = [];
        public void Notify(Notification n, object? data) => Notifications.Add(n);
        public void ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText, EquipCard? card, Action<DialogChoice> clicked)
        {
            Dialogs.Add(text);
            clicked(centerButtonText.Length > 0 ? DialogChoice.CENTER : DialogChoice.RIGHT);
        }
    }

    private PlayTable(MultiDeviceHarness.Transport kind, Action<TestDevice>? storedOptions, string? root = null)
    {
        if (root is not null) Root = root;
        CoreTemplates.Register();
        TradeObject.RegisterTemplate();
        H = new MultiDeviceHarness(kind);
        Host = NewDevice("host");
        Host.Run(() =>
        {
            storedOptions?.Invoke(Host);
            // Over sockets another program may hold the game port: the manager searches upwards.
            NetworkManager.StartServer();
            Assert.True(NetworkManager.serverStarted, "the host could not open its game");
        });
    }

    /// <summary>The host opens a new game: game object, notification center, stored options, "Lobby" on the LAN.</summary>
    public static PlayTable NewGame(MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory, Action<TestDevice>? storedOptions = null)
    {
        var t = new PlayTable(kind, storedOptions);
        t.Step("the host opens a new game", t.Host, () =>
        {
            var game = t.Host.Network.Instantiate<Game>(Game.TEMPLATE);
            t.Host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
            StoredOptions.CopyInto(game);
            NetworkManager.StartBroadcasting(NetworkManager.StatusLobby);
        });
        return t;
    }

    /// <summary>
    /// The same machines another evening: fresh programs over a fresh network, with the data folders
    /// of <paramref name="earlier"/> (which then leaves them to this table). The host has opened its
    /// game on the network but made no game object yet.
    /// </summary>
    public static PlayTable AnotherEvening(PlayTable earlier, MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory)
    {
        earlier._keepFiles = true;
        return new(kind, null, earlier.Root);
    }

    private bool _keepFiles;

    private TestDevice NewDevice(string name)
    {
        var d = H.AddDevice(name);
        var seen = Watch[d] = new Seen();
        var folders = DataFolders.InOneFolder(Path.Combine(Root, name));
        d.Run(() =>
        {
            Shipped.Value.InstallOn(d.Runtime);
            d.Runtime.Set(new DeviceInfo("Table " + name, "Test"));
            d.Runtime.Set<IDialogService>(seen);
            d.Runtime.Set<IKeyValueStore>(new MemoryKeyValueStore());
            d.Runtime.Set(folders);
            // The saved game (also the game's saver) and the game-state message for late devices.
            PersistenceServices.Install(d.Runtime, folders);
            d.Runtime.Add(new NetworkManager(new NetworkManagerSettings
            {
                VersionNumber = Version,
                Sockets = Lan.Device(AddressOf(d)),
                Discovery = new Lastlight.Platform.Discovery.DiscoverySettings { BroadcastAddress = System.Net.IPAddress.Parse("127.255.255.255") },
            }));
            foreach (var n in Enum.GetValues<Notification>()) NotificationCenter.RegisterListener(seen, n);
        });
        _logsChecked[d] = 0;
        return d;
    }

    private static string AddressOf(TestDevice d) => d.Transport is InMemoryTransport m ? m.Address : "127.0.0.1";

    /// <summary>
    /// A device starts the app, listens for games, picks this table's host from what it heard and
    /// connects to it. Returns once it holds everything the host has sent it.
    /// </summary>
    public TestDevice Join(string name)
    {
        var d = NewDevice(name);
        var hostAddress = AddressOf(Host);
        var heard = d.Run(() =>
        {
            NetworkManager.StartPolling();
            return (Server?)null;
        });
        // The host announces every 2 s; half a minute of silence means it is not there.
        for (int i = 0; i < 30 && heard is null; i++)
        {
            H.Advance(1.0);
            heard = d.Run(() => NetworkManager.serversAvailable.FirstOrDefault(s => s.ipAddress == hostAddress && s.deviceName == "Table host"));
        }
        Assert.True(heard is not null, $"{name} never heard the host on the LAN");
        Assert.True(heard!.isSupportedVersion);
        d.Run(() =>
        {
            NetworkManager.StopPolling();
            var result = NetworkManager.ConnectToServer(heard.ipAddress, heard.remotePort);
            Assert.False(result.IsError, $"{name} could not connect: {result}");
        });
        H.SettleUntil(() => d.Network.IsConnected || d.LastConnectFailure is not null);
        Assert.True(d.Network.IsConnected, $"{name} could not join: {d.LastConnectFailure}");
        H.Settle();
        return d;
    }

    /// <summary>A device that had left comes back: a new program run on the same machine (same guid, same folder).</summary>
    public TestDevice Rejoin(string name) => Join(name);

    public Game GameOn(TestDevice d) => d.Run(() => Game.instance) ?? throw new InvalidOperationException($"{d} has no game");

    /// <summary>Device <paramref name="d"/>'s copy of <paramref name="obj"/>.</summary>
    public T On<T>(TestDevice d, T obj) where T : ReplicatedObject =>
        d.Find<T>(obj.ViewId) ?? throw new InvalidOperationException($"{obj} ({obj.ViewId}) is missing on {d}");

    public Survivor SurvivorOn(TestDevice d, SurvivorId id) => GameOn(d).survivors.Single(s => s.id == id);

    public Player PlayerOn(TestDevice d, string name) => GameOn(d).players.Single(p => p.playerName == name);

    /// <summary>
    /// One thing a user does on one device: run it there, let every device receive what it sent,
    /// then every device in the game must hold the same replicated state, and no device may have
    /// logged an error since the last step other than those <paramref name="expectedErrors"/> name.
    /// </summary>
    public void Step(string what, TestDevice on, Action act, params string[] expectedErrors)
    {
        on.Run(act);
        H.Settle();
        Check(what, expectedErrors);
    }

    /// <summary>The checks of <see cref="Step"/> for what happened since the last one.</summary>
    public void Check(string what, params string[] expectedErrors)
    {
        AssertSameState(what);
        var unexpected = new List<string>();
        var expectedSeen = new HashSet<string>();
        foreach (var d in H.Devices)
        {
            var lines = d.Logs.Lines;
            for (int i = _logsChecked.GetValueOrDefault(d); i < lines.Count; i++)
            {
                if (lines[i].Level < LogLevel.Error) continue;
                var match = expectedErrors.FirstOrDefault(e => lines[i].Message.Contains(e, StringComparison.Ordinal));
                if (match is null) unexpected.Add($"{d.Name}: {lines[i]}");
                else expectedSeen.Add(match);
            }
            _logsChecked[d] = lines.Count;
        }
        if (unexpected.Count > 0) Assert.Fail($"after \"{what}\" devices logged errors:\n" + string.Join("\n", unexpected));
        foreach (var e in expectedErrors) Assert.True(expectedSeen.Contains(e), $"after \"{what}\" no device logged the expected error \"{e}\"");
    }

    /// <summary>Every device in the game holds the same replicated state (the whole digest); a difference names the lines that differ.</summary>
    public void AssertSameState(string what)
    {
        var inGame = H.Devices.Where(d => !d.IsGone && d.Network.IsConnected).ToList();
        if (inGame.Count == 0) return;
        var reference = inGame[0].Digest();
        foreach (var d in inGame.Skip(1))
        {
            var other = d.Digest();
            if (other == reference) continue;
            var a = reference.Split('\n');
            var b = other.Split('\n');
            var onlyA = a.Except(b).Take(12);
            var onlyB = b.Except(a).Take(12);
            Assert.Fail($"after \"{what}\" {d.Name} holds another state than {inGame[0].Name}.\n--- only on {inGame[0].Name}:\n{string.Join("\n", onlyA)}\n--- only on {d.Name}:\n{string.Join("\n", onlyB)}");
        }
        // The harness's own check, which the other multi-device tests use, must agree.
        H.AssertDigestsEqual();
    }

    /// <summary>The announcements this table's LAN carried from <paramref name="from"/>, as text.</summary>
    public IEnumerable<string> Announcements(TestDevice from) =>
        Lan.SentLog.Where(s => s.From == AddressOf(from)).Select(s => s.Text);

    public void Dispose()
    {
        H.Dispose();
        if (_keepFiles) return;
        try { Directory.Delete(Root, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }
}
