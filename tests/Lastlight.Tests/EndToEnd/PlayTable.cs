using System.Net;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Storage;
using Lastlight.Tests.Discovery;
using Lastlight.Tests.Support;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.EndToEnd;

/// <summary>
/// Computers round one table, each started the way the app starts (its own device set-up over a data
/// folder of its own, the shipped content, announcements on a fake LAN to the loopback broadcast
/// address) and driven through the app's own flows: the host opens or resumes a game from the main
/// menu, the others hear it on the LAN and join what they heard. Only the dialog boxes are a test's:
/// they note what they showed and answer. <see cref="Step"/> runs one action on one device, lets the
/// network settle and then holds every device to the same replicated state and to a clean log.
/// </summary>
internal sealed class PlayTable : IDisposable
{
    public const string Version = "1.0.0";

    private readonly Dictionary<TestDevice, int> _logsChecked = [];

    private readonly TestTable _t;
    public MultiDeviceHarness H => _t.H;
    public FakeLan Lan => _t.Lan;
    public TestDevice Host { get; }
    public Dictionary<TestDevice, Seen> Watch { get; } = [];
    /// <summary>Where this table's devices keep their files; removed at the end.</summary>
    public string Root => _t.Root;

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

    private PlayTable(MultiDeviceHarness.Transport kind, string? root = null)
    {
        _t = new TestTable(new TableOptions { Transport = kind, Content = TableContent.Shipped, AsTheAppStarts = true, Version = Version, Root = root });
        Host = NewDevice("host");
        // Over sockets, tests and other programs on this machine share the game ports: the host starts its
        // search for a free one (the app starts at the game's own port) at a port the system just had free.
        _t.UsePortsOfThisMachine(Host);
    }

    /// <summary>
    /// The host's user chooses "new game" on the main menu: game object, notification center,
    /// stored options (<paramref name="storedOptions"/> wrote last evening's), "Lobby" on the LAN.
    /// </summary>
    public static PlayTable NewGame(MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory, Action<TestDevice>? storedOptions = null)
    {
        var t = new PlayTable(kind);
        if (storedOptions is not null) t.Host.Run(() => storedOptions(t.Host));
        FlowResult result = null!;
        t.Step("the host opens a new game", t.Host, () => result = HostFlow.NewGame());
        Assert.True(result.Ok, $"the host could not open a game: {result}");
        return t;
    }

    /// <summary>
    /// The same machines another evening: fresh programs over a fresh network, with the data folders
    /// of <paramref name="earlier"/> (which then leaves them to this table). No game is open yet.
    /// </summary>
    public static PlayTable AnotherEvening(PlayTable earlier, MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory)
    {
        earlier._t.KeepFiles = true;
        return new(kind, earlier.Root);
    }

    /// <summary>The program starts on a machine: the app's own device set-up over a data folder of its own.</summary>
    private TestDevice NewDevice(string name)
    {
        var d = _t.AddDevice(name);
        var seen = Watch[d] = new Seen();
        d.Run(() =>
        {
            // The dialog boxes this device would show, answered as a user would.
            d.Runtime.Set<IDialogService>(seen);
            foreach (var n in Enum.GetValues<Notification>()) NotificationCenter.RegisterListener(seen, n);
        });
        _logsChecked[d] = 0;
        return d;
    }

    /// <summary>The guid the game knows <paramref name="d"/> by (its installation's id).</summary>
    public static string GuidOf(TestDevice d) => d.Network.LocalGuid;

    private static string AddressOf(TestDevice d) => TestTable.AddressOf(d);

    /// <summary>
    /// A device starts the app, listens for games, picks this table's host from what it heard and
    /// joins it through the join flow. Returns once it is in the lobby or in the game under way.
    /// </summary>
    public TestDevice Join(string name)
    {
        var d = NewDevice(name);
        var hostAddress = AddressOf(Host);
        d.Run(NetworkManager.StartPolling);
        Server? heard = null;
        // The host announces every 2 s; half a minute of silence means it is not there.
        for (int i = 0; i < 30 && heard is null; i++)
        {
            H.Advance(1.0);
            heard = d.Run(() => NetworkManager.serversAvailable.FirstOrDefault(s => s.ipAddress == hostAddress && s.deviceName == "Table host"));
        }
        Assert.True(heard is not null, $"{name} never heard the host on the LAN");
        Assert.True(heard!.isSupportedVersion);
        var attempt = d.Run(() => ClientFlow.Join(heard.ipAddress, heard.remotePort));
        // Over sockets connecting takes real time, and no virtual time passes meanwhile: on a busy
        // machine it would eat into the lobby's grace period and the wait for the game's state. Those
        // are virtual time, and pass frame by frame once the device is in.
        if (H.Kind == MultiDeviceHarness.Transport.LiteNetLib)
            H.SettleUntil(() => attempt.IsDone || d.Network.IsConnected);
        H.AdvanceUntil(() => attempt.IsDone, JoinAttempt.GameStateTimeout + 1);
        Assert.True(attempt.State is JoinState.LOBBY or JoinState.IN_GAME, $"{name} could not join: {attempt.State} {attempt.Error}");
        H.Settle();
        return d;
    }

    /// <summary>A device that had left comes back: the program starts again on the same machine (same data folder, hence the same guid).</summary>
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

    public void Dispose() => _t.Dispose();
}
