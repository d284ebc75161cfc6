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
using Lastlight.Tests.Support;

namespace Lastlight.Tests.App;

/// <summary>
/// Computers that start the way the app starts: a bare runtime per device, then
/// <see cref="DeviceSetup.Configure"/> with a data folder of its own under <see cref="Root"/>, the
/// shipped content, announcements on a fake LAN to the loopback broadcast address. Nothing else is
/// set up by hand, so whatever the app would lack, these devices lack too.
/// </summary>
internal sealed class AppTable : IDisposable
{
    public const string Version = "2.3.1";

    private readonly TestTable _t;

    public AppTable(MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.InMemory) =>
        _t = new TestTable(new TableOptions { Transport = kind, Content = TableContent.Shipped, AsTheAppStarts = true, Version = Version });

    public MultiDeviceHarness H => _t.H;
    public FakeLan Lan => _t.Lan;
    public string Root => _t.Root;

    public static ExpansionCatalog Content => TestContent.Shipped;

    public DataFolders FoldersOf(string folder) => _t.FoldersOf(folder);

    /// <summary>The program starts on a machine: a new runtime over the data folder <paramref name="folder"/> (default: its name).</summary>
    public TestDevice Start(string name, string? folder = null, string version = Version, string? contentDir = null)
    {
        var d = _t.AddDevice(name, folder, version, contentDir);
        UsePortsOfThisMachine(d);
        return d;
    }

    /// <summary>What the app gives <see cref="DeviceSetup.Configure"/> on this table's machine for device <paramref name="d"/>.</summary>
    public DeviceSetupOptions SetupOptions(TestDevice d, string folder, string version = Version, string? contentDir = null) =>
        _t.SetupOptions(d, folder, version, contentDir);

    /// <summary>
    /// Over sockets, tests and other programs on this machine share the game ports: a host starts its
    /// search for a free one (the app starts at the game's own port) at a port the system just had free.
    /// </summary>
    public void UsePortsOfThisMachine(TestDevice d) => _t.UsePortsOfThisMachine(d);

    public static string AddressOf(TestDevice d) => TestTable.AddressOf(d);

    /// <summary><paramref name="d"/> joins <paramref name="host"/>'s game through the join flow and waits until the attempt is done.</summary>
    public JoinAttempt Join(TestDevice d, TestDevice host)
    {
        var port = host.Run(() => NetworkManager.ServerPort);
        var attempt = d.Run(() => ClientFlow.Join(AddressOf(host), port));
        // Over sockets connecting takes real time, and no virtual time passes meanwhile: on a busy
        // machine it would eat into the lobby's grace period and the wait for the game's state. Those
        // are virtual time, and pass frame by frame once the device is in.
        if (H.Kind == MultiDeviceHarness.Transport.LiteNetLib)
            H.SettleUntil(() => attempt.IsDone || d.Network.IsConnected);
        H.AdvanceUntil(() => attempt.IsDone, JoinAttempt.GameStateTimeout + 1);
        H.Settle();
        return attempt;
    }

    public static Game GameOn(TestDevice d) => TestTable.GameOn(d);

    /// <summary>A player with one survivor, made on <paramref name="d"/> as the lobby and survivor screens make them.</summary>
    public void Seat(TestDevice d, string playerName, SurvivorId survivor)
    {
        d.Run(() =>
        {
            var p = Player.InstantiatePlayer();
            p.Name = playerName;
            var placeholder = Game.instance!.AddDummySurvivor(p)!;
            Game.instance!.ReplaceSurvivor(placeholder, Survivor.FindDefinition(survivor));
        });
        H.Settle();
    }

    /// <summary>The announcements <paramref name="d"/> put on the LAN.</summary>
    public IEnumerable<string> Announcements(TestDevice d) => Lan.SentLog.Where(s => s.From == AddressOf(d)).Select(s => s.Text);

    public void Dispose() => _t.Dispose();
}
