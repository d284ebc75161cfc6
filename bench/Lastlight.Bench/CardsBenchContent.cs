/*
 * Generates the content for the deck benchmarks as JSON text instead of keeping it in the
 * repository's content folder. Load writes a catalogue naming one box, then the box text made by
 * Box, into a temp folder and hands that folder to the ordinary ContentLoader. Both files must be
 * on disk before that last call.
 */
using System.Text;
using Lastlight.Cards;

namespace Lastlight.Bench;

/// <summary>
/// A synthetic content set for the deck benchmarks: one core box with 300 equipment cards
/// (60 designs x 5 copies: regular, car, companion and starting cards) and 120 zombie cards.
/// </summary>
internal static class CardsBenchContent
{
    public const int EquipCards = 300;
    public const int ZombieCards = 120;

    public static ExpansionCatalog Load()
    {
        // The process id keeps benchmark processes apart; a second call in the same process
        // overwrites the same two files.
        var dir = Path.Combine(Path.GetTempPath(), "lastlight-bench-content-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "boxes"));
        File.WriteAllText(Path.Combine(dir, ContentLoader.CatalogFile), "{ \"boxes\": [\"boxes/bench.json\"] }");
        File.WriteAllText(Path.Combine(dir, "boxes", "bench.json"), Box());
        return ContentLoader.Load(dir);
    }

    private static string Box()
    {
        // MOLOTOV is left out because its own entry is appended after the loop; taking it here too
        // would define that id twice.
        var ids = Enum.GetValues<CardId>().Where(id => (int)id < 99 && id is not (CardId.MOLOTOV or CardId.NAILBAT)).Take(60).ToList();
        var designs = new StringBuilder();
        var deck = new StringBuilder();
        for (int i = 0; i < ids.Count; i++)
        {
            // 60 ids give 48, 4, 4 and 4 designs, so 240, 20, 20 and 20 cards at five copies each.
            var type = i switch { < 48 => "EQUIP", < 52 => "PIMP_MOBILE", < 56 => "COMPANION", _ => "STARTING" };
            var kind = type == "COMPANION" ? "\"kind\": \"companion\"" : "\"kind\": \"weapon\", \"equipType\": \"MELEE_WEAPON\"";
            designs.Append($"{{ \"id\": \"{ids[i]}\", {kind}, \"type\": \"{type}\", \"title\": \"Design {i}\", \"number\": {i}, \"combatType\": \"MELEE\" }},\n");
            deck.Append($"{{ \"card\": \"{ids[i]}\", \"quantity\": 5 }},\n");
        }
        // Ends the list without a comma. It is named in specialCardResources but not in equipDeck,
        // so the 300 stay 300.
        designs.Append("{ \"id\": \"MOLOTOV\", \"kind\": \"equip\", \"equipType\": \"ITEM\", \"title\": \"Bench Bomb\", \"specialCard\": true }");
        var zombies = new StringBuilder();
        for (int n = 1; n <= ZombieCards; n++)
        {
            if (n > 1) zombies.Append(",\n");
            zombies.Append($"{{ \"number\": {n}, \"title\": \"Spawn {n}\", \"lines\": [" +
                "{ \"quantity\": 1, \"type\": \"WALKER\" }, { \"quantity\": 2, \"type\": \"WALKER\" }, " +
                "{ \"quantity\": 3, \"type\": \"RUNNER\" }, { \"quantity\": 4, \"type\": \"FATTY\" } ] }");
        }
        return $"{{ \"id\": \"CORE_1\", \"name\": \"Bench Box\", \"cards\": [ {designs} ], \"equipDeck\": [ {deck.ToString().TrimEnd(',', '\n')} ], " +
               $"\"specialCardResources\": [\"MOLOTOV\"], \"zombieDeck\": [ {zombies} ] }}";
    }
}
