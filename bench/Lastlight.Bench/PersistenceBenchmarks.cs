using BenchmarkDotNet.Attributes;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Runtime;

namespace Lastlight.Bench;

/// <summary>
/// Saving a full table (6 players, 24 survivors, every box's equipment and zombie cards): the record
/// alone (baseline), the record encoded, the whole save to disk (atomic write, flush, backup); the
/// game-state message encoded, and loaded by a device that has the objects.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PersistenceSaveBenchmarks
{
    private DeviceRuntime rt = null!;
    private string folder = null!;
    private byte[] message = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = ContentLoader.Load(PersistenceBenchTable.ContentDir());
        folder = Path.Combine(Path.GetTempPath(), "lastlight-persist-bench-" + Environment.ProcessId);
        rt = PersistenceBenchTable.Device(catalog, folder);
        PersistenceBenchTable.Play(rt, catalog);
        rt.Run(() =>
        {
            var g = Game.instance!;
            var file = new Game.GameSave<SavedCardID>(g).GetBytes();
            message = new GameStateCodec().GetBytes(g);
            Console.WriteLine($"// PERSIST-SIZE {g.players.Count} players, {g.survivors.Count} survivors, {g.equipDeck!.cards.Count} equipment and " +
                $"{g.zombieDeck!.cards.Count} zombie cards: file {file.Length} bytes, message {message.Length} bytes");
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int BuildRecord() => rt.Run(() => new Game.GameSave<SavedCardID>(Game.instance!).players.Count);

    [Benchmark]
    public int BuildAndEncode() => rt.Run(() => new Game.GameSave<SavedCardID>(Game.instance!).GetBytes().Length);

    [Benchmark]
    public void SaveToFile() => rt.Run(() => Game.instance!.Save());

    [Benchmark]
    public int EncodeMessage() => rt.Run(() => new GameStateCodec().GetBytes(Game.instance!).Length);

    /// <summary>What a joining device does with the message: decode, check, set the state of the objects it has.</summary>
    [Benchmark]
    public int LoadMessage() => rt.Run(() =>
    {
        var g = Game.instance!;
        new GameStateCodec().Load(g, message);
        return g.survivors.Count;
    });
}

/// <summary>
/// Resuming that table from its file on a new device (every deck and card made anew, players and
/// survivors created, piles refilled) against the baseline of building the same decks for a new game.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class PersistenceLoadBenchmarks
{
    private ExpansionCatalog catalog = null!;
    private string folder = null!;
    private DeviceRuntime fresh = null!;

    [GlobalSetup]
    public void Setup()
    {
        catalog = ContentLoader.Load(PersistenceBenchTable.ContentDir());
        folder = Path.Combine(Path.GetTempPath(), "lastlight-persist-bench-load-" + Environment.ProcessId);
        var rt = PersistenceBenchTable.Device(catalog, folder);
        PersistenceBenchTable.Play(rt, catalog);
        rt.Run(() => Game.instance!.Save());
    }

    [IterationSetup]
    public void NewDevice() => fresh = PersistenceBenchTable.Device(catalog, folder, seed: 2);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int BuildDecksOnly() => fresh.Run(() =>
    {
        var boxes = catalog.expansions;
        var deck = EquipDeck.Initialize(ExpansionId.CORE_1, boxes.Where(b => b.id != ExpansionId.CORE_1 && b.equipDeck.Count > 0).Select(b => b.id).ToList(), []);
        ZombieDeck.Initialize(boxes.Where(b => b.zombieDeck.Count > 0).Select(b => b.id).ToList());
        return deck!.cards.Count;
    });

    [Benchmark]
    public int LoadGame() => fresh.Run(() =>
    {
        var g = Game.instance!;
        g.LoadGame();
        return g.survivors.Count;
    });
}
