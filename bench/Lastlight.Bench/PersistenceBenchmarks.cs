using BenchmarkDotNet.Attributes;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Runtime;
using MessagePack;
using MessagePack.Resolvers;

namespace Lastlight.Bench;

/// <summary>
/// Saving a table of 1, 3 or 6 players (four survivors each, every box's equipment and zombie cards, cards
/// in hands and reserves): the file's bytes (record and encoding), the whole save to disk (atomic write,
/// flush, backup), the game-state message encoded, and loaded by a device that has the objects. The
/// baseline is MessagePack alone on the same content: the file's payload read once into plain maps and
/// lists, then written back with MessagePack's standard resolver (and, a row apart, read again from bytes),
/// the least a save of those fields can cost.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PersistenceSaveBenchmarks
{
    private static readonly MessagePackSerializerOptions Plain = ContractlessStandardResolver.Options;

    [Params(1, 3, 6)]
    public int Players;

    private DeviceRuntime rt = null!;
    private string folder = null!;
    private byte[] message = null!;
    private byte[] payload = null!;
    private object tree = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = ContentLoader.Load(PersistenceBenchTable.ContentDir());
        folder = Path.Combine(Path.GetTempPath(), $"lastlight-persist-bench-{Environment.ProcessId}-{Players}");
        rt = PersistenceBenchTable.Device(catalog, folder);
        PersistenceBenchTable.Play(rt, catalog, Players);
        var file = PersistenceBenchTable.FileBytes(rt);
        payload = PersistenceBenchTable.Payload(file);
        tree = MessagePackSerializer.Deserialize<object>(payload, Plain)!;
        rt.Run(() =>
        {
            var g = Game.instance!;
            message = new GameStateCodec().GetBytes(g);
            Console.WriteLine($"// PERSIST-SIZE {g.players.Count} players, {g.survivors.Count} survivors, {g.equipDeck!.cards.Count} equipment and " +
                $"{g.zombieDeck!.cards.Count} zombie cards: file {file.Length} bytes, message {message.Length} bytes, plain MessagePack {RawEncode()} bytes");
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int RawEncode() => MessagePackSerializer.Serialize(tree, Plain).Length;

    [Benchmark]
    public int RawDecode() => MessagePackSerializer.Deserialize<object>(payload, Plain) is Dictionary<object, object> d ? d.Count : 0;

    [Benchmark]
    public int EncodeFile() => PersistenceBenchTable.FileBytes(rt).Length;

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
/// Resuming a table of 1, 3 or 6 players from its file on a new device (every deck and card made anew,
/// players and survivors created, piles refilled), and building the same decks for a new game, against
/// MessagePack alone reading the file's payload into plain maps and lists. A new device can be loaded only
/// once, so each iteration loads <see cref="Batch"/> devices made before it; figures are per device.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(1)]
public class PersistenceLoadBenchmarks
{
    private const int Batch = 16;
    private static readonly MessagePackSerializerOptions Plain = ContractlessStandardResolver.Options;

    [Params(1, 3, 6)]
    public int Players;

    private ExpansionCatalog catalog = null!;
    private string folder = null!;
    private byte[] payload = null!;
    private readonly DeviceRuntime[] fresh = new DeviceRuntime[Batch];

    [GlobalSetup]
    public void Setup()
    {
        catalog = ContentLoader.Load(PersistenceBenchTable.ContentDir());
        folder = Path.Combine(Path.GetTempPath(), $"lastlight-persist-bench-load-{Environment.ProcessId}-{Players}");
        var rt = PersistenceBenchTable.Device(catalog, folder);
        PersistenceBenchTable.Play(rt, catalog, Players);
        rt.Run(() => Game.instance!.Save());
        payload = PersistenceBenchTable.Payload(PersistenceBenchTable.FileBytes(rt));
    }

    [IterationSetup(Targets = [nameof(BuildDecksOnly), nameof(LoadGame)])]
    public void NewDevices()
    {
        for (int i = 0; i < Batch; i++) fresh[i] = PersistenceBenchTable.Device(catalog, folder, seed: 2 + i);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Batch)]
    public int RawDecode()
    {
        int n = 0;
        for (int i = 0; i < Batch; i++)
            if (MessagePackSerializer.Deserialize<object>(payload, Plain) is Dictionary<object, object> d) n += d.Count;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int BuildDecksOnly()
    {
        int n = 0;
        var boxes = catalog.expansions;
        foreach (var rt in fresh)
            n += rt.Run(() =>
            {
                var deck = EquipDeck.Initialize(ExpansionId.CORE_1, boxes.Where(b => b.id != ExpansionId.CORE_1 && b.equipDeck.Count > 0).Select(b => b.id).ToList(), []);
                ZombieDeck.Initialize(boxes.Where(b => b.zombieDeck.Count > 0).Select(b => b.id).ToList());
                return deck!.cards.Count;
            });
        return n;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int LoadGame()
    {
        int n = 0;
        foreach (var rt in fresh)
            n += rt.Run(() =>
            {
                var g = Game.instance!;
                g.LoadGame();
                return g.survivors.Count;
            });
        return n;
    }
}
