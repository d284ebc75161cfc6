using Lastlight.Cards;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>
/// Checks the stored options as they are read, before a new game takes them: the file is the user's
/// (and any editor's), and a value no game can have would pass into every game, whose saves the
/// saved game's own check then refuses. Box lists keep only boxes this build knows, each once (so a
/// list is never longer than the number of boxes); a core box that is not one falls back to the
/// default. Every correction is logged as a warning; the store itself is left as it is until the
/// options are next set.
/// </summary>
internal static class StoredOptionsCheck
{
    public static void Check(OptionsValues options, ILogger log)
    {
        var known = KnownBoxes();
        var core = options.coreSet.Value;
        if (!known.Contains(core) || !ExpansionIdEx.IsCore(core))
        {
            log.LogWarning("Stored option \"{Name}\" is {Value}, which is not a core box; the default {Default} is used.",
                options.coreSet.name, (int)core, options.coreSet.defaultValue);
            options.coreSet.Correct(options.coreSet.defaultValue);
        }
        foreach (var list in new[] { options.fullDecks, options.extraDecks, options.zombieDecks })
        {
            var kept = new List<ExpansionId>();
            var dropped = new List<int>();
            int repeated = 0;
            foreach (var box in list.Value)
            {
                if (!known.Contains(box)) dropped.Add((int)box);
                else if (kept.Contains(box)) repeated++;
                else kept.Add(box);
            }
            if (dropped.Count == 0 && repeated == 0) continue;
            if (dropped.Count > 0)
                log.LogWarning("Stored option \"{Name}\" names boxes this version does not know ({Boxes}); they are left out.",
                    list.name, string.Join(", ", dropped.Take(10)) + (dropped.Count > 10 ? $" and {dropped.Count - 10} more" : ""));
            if (repeated > 0)
                log.LogWarning("Stored option \"{Name}\" names a box more than once ({Count} repeats); each box is used once.", list.name, repeated);
            list.Correct(kept);
        }
    }

    /// <summary>
    /// Every box this build names: the same test the saved game's check makes. (A named box the
    /// content lacks is harmless: building the decks walks the catalogue's boxes.)
    /// </summary>
    private static HashSet<ExpansionId> KnownBoxes() => Enum.GetValues<ExpansionId>().Where(e => e != ExpansionId.NONE).ToHashSet();
}
