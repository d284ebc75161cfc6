/*
 * Checks that stored options are cleaned up as they are read, so that bad box numbers cannot reach
 * a game. Raw values go into a store, OptionsValues reads them, and the tests compare the
 * resulting boxes and the logged warnings. The last test takes the whole route: a damaged options
 * file is opened as the store, copied into a game, started, and then loaded again by a second
 * world on the same folder.
 */
using System.Text;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Storage;
using Lastlight.Tests.SavedGames;
using Lastlight.Tests.Storage;
using Microsoft.Extensions.Logging;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Tests.Options;

public class StoredOptionsCheckTests
{
    /// <summary>
    /// Encodes box numbers as a stored list: four bytes a number, then Base64. On a little-endian
    /// machine Boxes(1000) is E8 03 00 00, which becomes "6AMAAA==".
    /// </summary>
    private static string Boxes(params int[] ids)
    {
        var bytes = new byte[ids.Length * 4];
        for (int i = 0; i < ids.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), ids[i]);
        return Convert.ToBase64String(bytes);
    }

    public static TheoryData<string, int, string, string> Stored => new()
    {
        // what is stored, the core box the options give, the full boxes they give, a warning's words
        { "an unknown box", 1, "EXPANSION_1", "does not know (77)" },
        { "a negative box", 1, "EXPANSION_1", "does not know (-5)" },
        { "a box twice", 1, "EXPANSION_1,EXPANSION_2", "more than once" },
        { "a list of 1.5 million entries", 1, "EXPANSION_1", "only the first 22 are read" },
        { "an unknown core box", 1, "", "is 77, which is not a core box" },
        { "an expansion as the core box", 1, "", "is 1000, which is not a core box" },
    };

    /// <summary>
    /// The first argument picks the stored value in the switch and must match a case label exactly;
    /// a name without a case would leave the store empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stored))]
    public void StoredOptionsAreCheckedOnReading(string what, int core, string full, string warning)
    {
        var store = new MemoryKeyValueStore();
        switch (what)
        {
            case "an unknown box": store.SetString("fullDecks", Boxes(1000, 77)); break;
            case "a negative box": store.SetString("fullDecks", Boxes(-5, 1000)); break;
            // Repeats are dropped and the first occurrence keeps its place: 1000, 1000, 1001, 1000
            // becomes EXPANSION_1, EXPANSION_2.
            case "a box twice": store.SetString("fullDecks", Boxes(1000, 1000, 1001, 1000)); break;
            // This is 6,000,000 bytes before Base64. The 22 entries that are read are equal, so
            // they collapse into a single box.
            case "a list of 1.5 million entries": store.SetString("fullDecks", Boxes(Enumerable.Repeat(1000, 1_500_000).ToArray())); break;
            case "an unknown core box": store.SetInt("coreSet", 77); break;
            case "an expansion as the core box": store.SetInt("coreSet", 1000); break;
        }
        var log = new LogCapture();

        var o = new OptionsValues(store, log.CreateLogger("Options"));

        Assert.Equal((ExpansionId)core, o.coreSet.Value);
        Assert.Equal(full, string.Join(",", o.fullDecks.Value));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning));
    }

    [Fact]
    public void GoodOptionsPassUnchangedAndUnwarned()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("coreSet", 3);
        // The order 1000, 1, 2 is not ascending, so the check below also proves that reading does
        // not sort the list.
        store.SetString("fullDecks", Boxes(1000, 1, 2));
        store.SetString("zombieDecks", Boxes(3000));
        var log = new LogCapture();
        var o = new OptionsValues(store, log.CreateLogger("Options"));
        Assert.Equal(ExpansionId.CORE_3, o.coreSet.Value);
        Assert.Equal(new[] { ExpansionId.EXPANSION_1, ExpansionId.CORE_1, ExpansionId.CORE_2 }, o.fullDecks.Value);
        Assert.Equal(new[] { ExpansionId.ZOMBIE_PACK_1 }, o.zombieDecks.Value);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void AGameMadeFromAHandEditedOptionsFileSavesAndResumes()
    {
        using var w = new PersistenceWorld();
        var path = Path.Combine(w.Folder, "options.json");
        // As a Windows editor may leave it: a byte-order mark, a key twice, boxes no game can have.
        var json = $"{{\"coreSet\": 2, \"coreSet\": -4, \"useEquipDeck\": 1, \"fullDecks\": \"{Boxes(1000, -1, 9999, 1000)}\", "
                   + $"\"zombieDecks\": \"{Boxes(Enumerable.Repeat(3000, 1_500_000).ToArray())}\"}}";
        // The leading three bytes are the UTF-8 byte-order mark.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(json)]);
        var store = new JsonFileKeyValueStore(path, w.Host.Logs.CreateLogger("Storage"));
        // Null here means the store accepted the file in place, despite the mark and the repeated
        // key.
        Assert.Null(store.MovedAsideTo);
        // Must come before the options are copied: CopyInto is given no store, so it depends on
        // the one registered with the runtime.
        w.Host.Runtime.Set<IKeyValueStore>(store);

        w.Host.Run(() =>
        {
            var g = Game.instance!;
            StoredOptions.CopyInto(g);
            // The later of the two coreSet values counts. The first, 2, would have given CORE_2;
            // -4 is no core box, so the setting falls back to CORE_1.
            Assert.Equal((ExpansionId.CORE_1, true), (g.coreSet, g.useEquipDeck));
            Assert.Equal(new[] { ExpansionId.EXPANSION_1 }, g.fullDecks);
            Assert.Equal(new[] { ExpansionId.ZOMBIE_PACK_1 }, g.zombieDecks);
            var p = Player.InstantiatePlayer();
            Survivor.InstantiateByID(SurvivorId.NESSA)!.Owner = p;
            g.StartGame(false);
        });
        w.H.Settle();
        Assert.Contains(w.Host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"coreSet\" appears more than once"));

        // Nothing above saves explicitly, so the game loaded here must have been written to the
        // folder by starting it and settling.
        using var again = new PersistenceWorld(w.Folder);
        again.Host.Run(() => Game.instance!.LoadGame());
        Assert.Equal(new[] { ExpansionId.EXPANSION_1 }, again.GameOn(again.Host).fullDecks);
    }
}
