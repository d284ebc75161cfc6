using System.Reflection;
using Lastlight.Core;
using Lastlight.Persistence;
using MessagePack;

namespace Lastlight.Tests.SavedGames;

/// <summary>
/// The tables between the live game, survivors and held cards and their records: a record field that neither
/// the table nor the record's own loading carries would be written as its default and silently lost.
/// </summary>
public class SaveMapTests
{
    /// <summary>The record's serialised field names.</summary>
    private static IEnumerable<string> Keys(Type record) =>
        record.GetMembers(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Select(m => m.GetCustomAttribute<KeyAttribute>()?.StringKey)
            .OfType<string>();

    public static TheoryData<string, Type, string[], string[]> Records => new()
    {
        // The game's players, survivors, decks and history have records of their own, loaded in their
        // own order; its danger level and horde are kept for the record's shape and never read.
        { "game, file", typeof(Game.GameSave<SavedCardID>), GameSaveMap<SavedCardID>.Fields.Names.ToArray(),
          ["players", "delayedSurvivors", "equipDeckSave", "zombieDeckSave", "history", "dangerLevel", "horde"] },
        { "game, message", typeof(Game.GameSave<NetCardID>), GameSaveMap<NetCardID>.Fields.Names.ToArray(),
          ["players", "delayedSurvivors", "equipDeckSave", "zombieDeckSave", "history", "dangerLevel", "horde"] },
        { "survivor, file", typeof(Survivor.SurvivorSave<SavedCardID>), SurvivorSaveMap<SavedCardID>.Fields.Names.ToArray(), [] },
        { "survivor, message", typeof(Survivor.SurvivorSave<NetCardID>), SurvivorSaveMap<NetCardID>.Fields.Names.ToArray(), [] },
        { "inventory place, file", typeof(Survivor.InventorySave<SavedCardID>), InventorySaveMap<SavedCardID>.Fields.Names.ToArray(), [] },
        { "inventory place, message", typeof(Survivor.InventorySave<NetCardID>), InventorySaveMap<NetCardID>.Fields.Names.ToArray(), [] },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryRecordFieldIsCarriedExactlyOnce(string what, Type record, string[] mapped, string[] loadedElsewhere)
    {
        var carried = mapped.Concat(loadedElsewhere).ToList();
        Assert.True(carried.Count == carried.Distinct().Count(), $"{what}: a field is carried twice: {string.Join(", ", carried)}");
        Assert.Equal(Keys(record).Order(), carried.Order());
    }

    [Fact]
    public void ASurvivorsUltraredLevelIsLoadedBeforeItsDangerLevel()
    {
        // Setting the ultrared level moves the danger level; loaded the other way round, a survivor in
        // its second pass would come back at 0 or 43 instead of its saved level.
        var order = SurvivorSaveMap<SavedCardID>.Fields.Names.ToList();
        Assert.True(order.IndexOf("ultraredLevel") < order.IndexOf("dangerLevel"), string.Join(", ", order));
    }
}
