/*
 * Checks how OptionsValues maps typed options to keys in a store and back, first in memory and
 * then through a settings file. The last test goes through the static Options instead, which works
 * on the store of whichever device runtime is entered.
 */
using Lastlight.Cards;
using Lastlight.Persistence;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Tests.Storage;

namespace Lastlight.Tests.Options;

public class OptionsTests
{
    [Fact]
    public void AnEmptyStoreGivesTheDefaults()
    {
        // Nothing is stored, so each value is a fallback: the first core set, both flags off, and
        // empty lists that can be enumerated without a null check.
        var o = new OptionsValues(new MemoryKeyValueStore());
        Assert.Equal(ExpansionId.CORE_1, o.coreSet.Value);
        Assert.False(o.useEquipDeck);
        Assert.False(o.useZombieDeck);
        Assert.Empty(o.fullDecks.Value);
        Assert.Empty(o.extraDecks.Value);
        Assert.Empty(o.zombieDecks.Value);
    }

    [Fact]
    public void EveryOptionIsStoredUnderItsKeyInItsForm()
    {
        var store = new MemoryKeyValueStore();
        var o = new OptionsValues(store);
        o.coreSet.Value = ExpansionId.CORE_3;
        o.useEquipDeck.Value = true;
        o.useZombieDeck.Value = false;
        o.fullDecks.Value = [ExpansionId.CORE_1, ExpansionId.EXPANSION_1];
        o.extraDecks.Value = [ExpansionId.CORE_3];
        o.zombieDecks.Value = [];

        // The comparison is ordered, and the keys come in the order they were first set. A false
        // flag is written as 0, whereas the empty zombieDecks list leaves no key at all.
        Assert.Equal(
            new[] { "coreSet=3", "useEquipDeck=1", "useZombieDeck=0", "fullDecks=AQAAAOgDAAA=", "extraDecks=AwAAAA==" },
            store.Snapshot().Select(kv => $"{kv.Key}={kv.Value}"));
    }

    [Fact]
    public void StoredTextsReadBackAsBoxes()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("fullDecks", "AQAAAOgDAAA=");
        store.SetString("zombieDecks", "AwAAAA==");
        // Only 1 is read as true here: the 2 comes back as false below, so a flag isn't simply
        // "anything but zero".
        store.SetInt("useEquipDeck", 2);
        store.SetInt("useZombieDeck", 1);
        store.SetInt("coreSet", 2);

        var o = new OptionsValues(store);

        Assert.Equal(new[] { ExpansionId.CORE_1, ExpansionId.EXPANSION_1 }, o.fullDecks.Value);
        Assert.Equal(new[] { ExpansionId.CORE_3 }, o.zombieDecks.Value);
        Assert.False(o.useEquipDeck);
        Assert.True(o.useZombieDeck);
        Assert.Equal(ExpansionId.CORE_2, o.coreSet.Value);
    }

    [Fact]
    public void ChoicesSurviveARestartThroughTheSettingsFile()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("options.json");
        var first = new OptionsValues(new JsonFileKeyValueStore(path));
        first.coreSet.Value = ExpansionId.CORE_2;
        first.useZombieDeck.Value = true;
        first.fullDecks.Value = [ExpansionId.CORE_2, ExpansionId.EXPANSION_3];
        first.extraDecks.Value = [ExpansionId.SURVIVOR_PACK_1];
        first.extraDecks.Value = []; // emptied again: the key goes away
        // Assigning a value isn't enough for the file; Save has to run before a second store opens
        // the same path.
        first.Store.Save();

        // A new store on the same path plays the restart: whatever it knows must come from the
        // file.
        var again = new OptionsValues(new JsonFileKeyValueStore(path));
        Assert.Equal(ExpansionId.CORE_2, again.coreSet.Value);
        Assert.True(again.useZombieDeck);
        Assert.False(again.useEquipDeck);
        Assert.Equal(new[] { ExpansionId.CORE_2, ExpansionId.EXPANSION_3 }, again.fullDecks.Value);
        Assert.Empty(again.extraDecks.Value);
        // Value is an empty list for a missing key too, so HasValue and the file's text are what
        // show that the key is really gone.
        Assert.False(again.extraDecks.HasValue);
        Assert.DoesNotContain("extraDecks", File.ReadAllText(path));
    }

    [Fact]
    public void EachDeviceHasItsOwnOptionsFromItsOwnStore()
    {
        var clock = new VirtualClock();
        var host = new DeviceRuntime("host", clock);
        var other = new DeviceRuntime("other", clock);
        var hostStore = new MemoryKeyValueStore();
        hostStore.SetInt("coreSet", 3);
        host.Set<IKeyValueStore>(hostStore);
        var log = new LogCapture();
        // This runtime gets no store, only a log to catch the warning.
        var bare = new DeviceRuntime("bare", clock, log);

        using (host.Enter())
        {
            // Written as Persistence.Options because plain Options would mean the enclosing test
            // namespace here.
            Assert.Equal(ExpansionId.CORE_3, Persistence.Options.coreSet.Value);
            Persistence.Options.useEquipDeck.Value = true;
            Persistence.Options.Save();
        }
        // The host has just switched this flag on; the other device must still see its own
        // default.
        using (other.Enter()) Assert.False(Persistence.Options.useEquipDeck);
        using (bare.Enter())
        {
            Assert.Equal(ExpansionId.CORE_1, Persistence.Options.coreSet.Value);
            // Saving without a store must not throw; it leaves the options in memory.
            Persistence.Options.Save();
        }
        Assert.Equal(1, hostStore.GetInt("useEquipDeck"));
        // One save, from the host's block: the bare device's Save didn't reach this store.
        Assert.Equal(1, hostStore.SaveCount);
        // Reading an option and saving on the bare device log the warning once between them, not
        // once per call.
        Assert.Equal(1, log.Count("No settings store on this device; options are kept in memory only."));
    }
}
