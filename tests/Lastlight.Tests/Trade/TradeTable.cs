using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Tests.Support;
using Lastlight.Trading;

namespace Lastlight.Tests.Trade;

/// <summary>
/// A game on a host and clients, one player with one survivor on each device, the equipment deck
/// built: the table a trade between devices needs (a <see cref="TestTable"/> with the fixture content).
/// </summary>
internal sealed class TradeTable : IDisposable
{
    private readonly TestTable _t;
    public MultiDeviceHarness H => _t.H;
    public TestDevice Host => _t.Host;
    public TestDevice[] Clients { get; }
    public TestDevice[] All => [Host, .. Clients];
    /// <summary>The survivor played on each device, in <see cref="All"/> order.</summary>
    public Survivor[] Survivors { get; }

    public TradeTable(int clients = 1)
    {
        _t = new TestTable(new TableOptions
        {
            Clients = clients,
            NotificationCenter = false,
            EquipDeck = ExpansionId.CORE_1,
            Prepare = d =>
            {
                if (d.Network.IsHost) HandDropsToTheGame(d);
            },
        });
        Clients = [.. _t.Clients];

        Survivors = new Survivor[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            var d = All[i];
            var (player, survivor) = d.Run(() =>
            {
                var p = Player.InstantiatePlayer();
                var s = d.Network.Instantiate<Survivor>(Survivor.DUMMY_TEMPLATE, null, Game.instance);
                s.Owner = p;
                return (p, s);
            });
            H.Settle();
            Survivors[i] = survivor;
        }
    }

    // A dropped device is handled by the game, as the app's network manager has it.
    private static void HandDropsToTheGame(TestDevice host) =>
        host.Network.DeviceDisconnected += peer => host.Run(() =>
        {
            host.Network.DestroyObjectsOfDroppedPeers = false;
            Game.instance?.OnDeviceDisconnected(peer);
        });

    /// <summary>The copy on device <paramref name="d"/> of an object made anywhere.</summary>
    public T On<T>(TestDevice d, T obj) where T : Lastlight.Platform.Replication.ReplicatedObject => 
        d.Run(() => (T)d.Network.Find(obj.ViewId)!);

    /// <summary>Cards drawn on the host, for offering.</summary>
    public EquipCard[] Draw(int n) => Host.Run(() =>
        Enumerable.Range(0, n).Select(_ => Game.instance!.equipDeck!.Draw(PileType.DRAW_PILE)!).ToArray());

    /// <summary>
    /// Every device holds the same trade, survivors and cards. (Narrower than the harness's full
    /// digest, which also compares the order of the game's device list.)
    /// </summary>
    public void AssertTradeStateEqual()
    {
        var expected = StateOf(Host);
        foreach (var c in Clients) Assert.Equal(expected, StateOf(c));
    }

    /// <summary>The trade, survivors and cards as device <paramref name="d"/> holds them.</summary>
    public static string StateOf(TestDevice d) => d.Run(() =>
        {
            var w = new Lastlight.Platform.Replication.DigestWriter();
            foreach (var o in d.Network.Objects.Where(o => o is Lastlight.Trading.Trade or Survivor or Card)
                         .OrderBy(o => o.ViewId.A).ThenBy(o => o.ViewId.B))
            {
                w.Add("object", o.ViewId);
                o.WriteDigest(w);
            }
            return w.ToString();
        });

    /// <summary>A device that connects now (the table's content installed before it receives anything).</summary>
    public TestDevice Join() => _t.Join("late" + H.Devices.Count, mustConnect: false);

    public Lastlight.Trading.Trade? CurrentOn(TestDevice d) => d.Run(() => Lastlight.Trading.Trade.current);

    public void Dispose() => _t.Dispose();
}
