using BenchmarkDotNet.Attributes;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Bench;

/// <summary>
/// Building a 300-card equipment deck and a 120-card zombie deck on the host of a six-device table
/// until every device holds the same piles, and a full reshuffle of the 300 cards. The one-device
/// runs (no network) are the baseline of the same work without replication.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CardsDeckBenchmarks
{
    private ExpansionCatalog catalog = null!;
    private CardsBenchTable table = null!;
    private DeviceRuntime single = null!;

    [GlobalSetup]
    public void LoadContent()
    {
        catalog = CardsBenchContent.Load();
        ReportTraffic();
    }

    /// <summary>Prints what one build and one reshuffle put on the wire (figures for the report, not timed).</summary>
    private void ReportTraffic()
    {
        var t = new CardsBenchTable(6, catalog);
        long p0 = t.PacketsSent, b0 = t.BytesSent;
        var start = t.Clock.Now;
        t.Host.Run(() =>
        {
            EquipDeck.Initialize(ExpansionId.CORE_1, [], []);
            ZombieDeck.Initialize([ExpansionId.CORE_1]);
        });
        t.Settle();
        var settled = t.Clock.Now - start;
        var deck = t.Host.Run(() => Game.instance!.equipDeck!);
        var zombies = t.Host.Run(() => Game.instance!.zombieDeck!);
        // Creations (deck + cards) and deck calls the host sent: 5 clears + one insert per card + special resources.
        int equipCalls = 1 + deck.cards.Count + 5 + deck.cards.Count + deck.specialCardResources.Count;
        int zombieCalls = 1 + zombies.cards.Count + 2 + zombies.cards.Count;
        Console.WriteLine($"// CARDS-TRAFFIC build: {deck.cards.Count} equipment + {zombies.cards.Count} zombie cards; " +
            $"remote calls and creations sent by the host: {equipCalls} + {zombieCalls} = {equipCalls + zombieCalls}; " +
            $"packets {t.PacketsSent - p0}, bytes {t.BytesSent - b0}; settled after {settled * 1000:0.0} ms of network time");
        t.Host.Run(() => Discard(deck));
        t.Settle();
        long p1 = t.PacketsSent, b1 = t.BytesSent;
        start = t.Clock.Now;
        t.Host.Run(() => deck.ReShuffle());
        t.Settle();
        Console.WriteLine($"// CARDS-TRAFFIC reshuffle of {deck.drawPile.Count}: remote calls {2 + deck.drawPile.Count}; " +
            $"packets {t.PacketsSent - p1}, bytes {t.BytesSent - b1}; settled after {(t.Clock.Now - start) * 1000:0.0} ms of network time");
    }

    [IterationSetup(Targets = [nameof(BuildSixDevices)])]
    public void NewTable() => table = new CardsBenchTable(6, catalog);

    [Benchmark]
    public void BuildSixDevices()
    {
        table.Host.Run(() =>
        {
            EquipDeck.Initialize(ExpansionId.CORE_1, [], []);
            ZombieDeck.Initialize([ExpansionId.CORE_1]);
        });
        table.Settle();
    }

    [IterationSetup(Targets = [nameof(BuildOneDevice)])]
    public void NewSingle() => single = OneDevice();

    [Benchmark(Baseline = true)]
    public void BuildOneDevice() => single.Run(() =>
    {
        EquipDeck.Initialize(ExpansionId.CORE_1, [], []);
        ZombieDeck.Initialize([ExpansionId.CORE_1]);
    });

    [IterationSetup(Targets = [nameof(ReShuffleSixDevices)])]
    public void TableWithDiscards()
    {
        table = new CardsBenchTable(6, catalog);
        table.Host.Run(() => Discard(EquipDeck.Initialize(ExpansionId.CORE_1, [], [])!));
        table.Settle();
    }

    [Benchmark]
    public void ReShuffleSixDevices()
    {
        table.Host.Run(() => Game.instance!.equipDeck!.ReShuffle());
        table.Settle();
    }

    [IterationSetup(Targets = [nameof(ReShuffleOneDevice)])]
    public void SingleWithDiscards()
    {
        single = OneDevice();
        single.Run(() => Discard(EquipDeck.Initialize(ExpansionId.CORE_1, [], [])!));
    }

    [Benchmark]
    public void ReShuffleOneDevice() => single.Run(() => Game.instance!.equipDeck!.ReShuffle());

    /// <summary>Half of the draw pile to the discard pile, so the reshuffle moves cards of both piles.</summary>
    internal static void Discard(EquipDeck deck)
    {
        for (int i = 0; i < 120; i++) deck.Trash(deck.Draw(PileType.DRAW_PILE)!);
        // Car, companion and starting cards are in their own piles; put them on the draw pile too so that
        // the reshuffle handles all 300 cards.
        foreach (var pile in new[] { PileType.PIMP_MOBILE, PileType.COMPANION, PileType.STARTING_CARDS })
            foreach (var c in deck.DrawAll(pile)) deck.Send("InsertCard", Lastlight.Platform.Replication.Delivery.ALL, c.ViewId, 0, 0);
    }

    private DeviceRuntime OneDevice()
    {
        var rt = new DeviceRuntime("bench-single", new VirtualClock(), NullLoggerFactory.Instance, seed: 1);
        CoreTemplates.Register(rt.Templates);
        rt.Run(() =>
        {
            catalog.InstallOn(rt);
            rt.Network.Instantiate<Game>(Game.TEMPLATE);
        });
        return rt;
    }
}
