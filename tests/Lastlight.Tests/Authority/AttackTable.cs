using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Cards;
using Lastlight.Tests.Support;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Authority;

/// <summary>
/// A game in the lobby over real sockets on 127.0.0.1: the host with its player Ann (two survivors),
/// a rogue device that joined normally and has its player Rex, and a bystander. The rogue then writes
/// frames of our own protocol straight onto its socket, past its endpoint's checks, as a modified
/// client would. In the lobby a device that joins learns everything from what the host buffered, so
/// a late joiner's digest shows whether the host kept the game intact.
/// </summary>
internal sealed class AttackTable : IDisposable
{
    private readonly ExpansionCatalog _catalog = FixtureContent.Load();
    public MultiDeviceHarness H { get; }
    public TestDevice Host { get; }
    public TestDevice Rogue { get; }
    public TestDevice Bystander { get; }
    /// <summary>The host's digest once everybody sat down, before any attack.</summary>
    public string Before { get; }

    /// <param name="rateLimits">
    /// False switches the host's per-device traffic limits off, for tests of another rule that send
    /// thousands of frames at one instant of the virtual clock.
    /// </param>
    public AttackTable(bool rateLimits = true, MultiDeviceHarness.Transport kind = MultiDeviceHarness.Transport.LiteNetLib)
    {
        H = new MultiDeviceHarness(kind);
        Host = H.AddHost();
        if (!rateLimits)
        {
            Host.Network.MaxFramesPerSecondPerClient = 0;
            Host.Network.MaxBytesPerSecondPerClient = 0;
        }
        Prepare(Host);
        Host.Run(() =>
        {
            Host.Network.Instantiate<Game>(Game.TEMPLATE);
            Host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
        });
        H.Settle();
        AddPlayer(Host, "Ann", survivors: 2);
        Rogue = Join("rogue");
        AddPlayer(Rogue, "Rex");
        Bystander = Join("bystander");
        H.Settle();
        H.AssertDigestsEqual();
        Before = Host.Digest();
        foreach (var d in H.Devices) d.Logs.Clear();
    }

    public TestDevice Join(string name)
    {
        var d = H.AddDevice(name);
        Prepare(d);
        d.ConnectTo(Host);
        H.SettleUntil(() => d.Network.IsConnected || d.LastConnectFailure is not null);
        H.Settle();
        return d;
    }

    private void Prepare(TestDevice d) => d.Run(() =>
    {
        _catalog.InstallOn(d.Runtime);
        d.Runtime.Set(new DeviceInfo(d.Name, "Test"));
        d.Runtime.Add(new NetworkManager(new NetworkManagerSettings { VersionNumber = "1.0.0" }));
    });

    public Player AddPlayer(TestDevice d, string name, int survivors = 1)
    {
        var player = d.Run(() =>
        {
            var p = Player.InstantiatePlayer();
            p.Name = name;
            p.Team = 1;
            for (int i = 0; i < survivors; i++)
                d.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE, null, Game.instance).Owner = p;
            return p;
        });
        H.Settle();
        return player;
    }

    public Game GameOn(TestDevice d) => d.Run(() => Game.instance!);
    public Player PlayerNamed(TestDevice d, string name) => GameOn(d).players.Single(p => p.playerName == name);
    public Game HostGame => GameOn(Host);
    public int RogueIndex => Rogue.Network.LocalPeer!.Index;
    public int Session => HostGame.ViewId.C;
    /// <summary>A view id the rogue may allocate (its own index, this session, a number it never used).</summary>
    public ViewId RogueId(int number) => new(RogueIndex, 10_000 + number, Session);

    /// <summary>The rogue's raw frames, <paramref name="times"/> over, then everything settles.</summary>
    public void Send(byte[] frame, int times = 1)
    {
        for (var i = 0; i < times; i++) Rogue.Transport.Send(0, frame);
        H.Settle();
    }

    /// <summary>
    /// The host holds the game it held before the attack, the bystander too, and a device that joins now
    /// gets that same game from what the host kept.
    /// </summary>
    public TestDevice AssertGameUntouched()
    {
        Assert.Equal(Before, Host.Digest());
        Assert.Equal(Before, Bystander.Digest());
        var late = Join("late");
        Assert.True(late.Network.IsConnected);
        Assert.NotNull(late.Run(() => Game.instance));
        Assert.Equal(Host.Digest(), late.Digest());
        return late;
    }

    public void Dispose() => H.Dispose();
}
