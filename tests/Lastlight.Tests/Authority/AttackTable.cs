using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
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
    private readonly TestTable _t;
    public MultiDeviceHarness H => _t.H;
    public TestDevice Host => _t.Host;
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
        _t = new TestTable(new TableOptions
        {
            Transport = kind,
            NetworkManager = true,
            Prepare = d =>
            {
                if (!rateLimits && d.Network.IsHost)
                {
                    d.Network.MaxFramesPerSecondPerClient = 0;
                    d.Network.MaxBytesPerSecondPerClient = 0;
                }
                d.Run(() => d.Runtime.Set(new DeviceInfo(d.Name, "Test")));
            },
        });
        AddPlayer(Host, "Ann", survivors: 2);
        Rogue = Join("rogue");
        AddPlayer(Rogue, "Rex");
        Bystander = Join("bystander");
        H.Settle();
        H.AssertDigestsEqual();
        Before = Host.Digest();
        foreach (var d in H.Devices) d.Logs.Clear();
    }

    public TestDevice Join(string name) => _t.Join(name, mustConnect: false);

    public Player AddPlayer(TestDevice d, string name, int survivors = 1) => _t.AddPlayer(d, name, survivors);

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

    public void Dispose() => _t.Dispose();
}
