/*
 * Generates the spawn cards of each box during static initialisation and exposes them through
 * ByBox. Build walks the boxes in a fixed order, carrying one card number and one title index
 * across them, while each box gets its own Rng seeded from its name. A card's type comes from the
 * box's theme, its title and place from the title index, and Lines turns the type into four lines
 * worded by Plural. The result repeats on every run, but reordering boxes or changing a count
 * shifts the numbers and titles of later boxes.
 */
namespace Lastlight.ContentGen.Data;

/// <summary>
/// Quantity is a head count when positive, 0 for a line that brings nothing, and -1 for an
/// activation.
/// </summary>
public sealed record ZombieLine(string Text, int Quantity, string Type);
/// <summary>
/// Record equality compares Lines by reference, so two cards with the same lines in separate arrays
/// are not equal.
/// </summary>
public sealed record ZombieCardDef(int Number, string Title, string SubTitle, string SpecialSpawn, ZombieLine[] Lines);

/// <summary>The spawn cards of every box. Numbers are unique across the whole catalogue so a saved
/// game finds each card again whatever boxes are combined.</summary>
public static class ZombieCardTable
{
    private static readonly string[] Adjectives =
    {
        "Shuffling", "Hungry", "Restless", "Silent", "Wailing", "Rotten", "Lurching", "Famished", "Ragged", "Grasping",
        "Staggering", "Gnawing", "Pale", "Bloated", "Starving", "Clawing", "Moaning", "Hollow", "Twitching", "Weeping",
    };
    private static readonly string[] Nouns =
    {
        "Crowd", "Congregation", "Queue", "Parade", "Choir", "Picnic", "Commute", "Tenants", "Neighbours", "Regulars",
        "Shift", "Tourists", "Wedding", "Reunion", "Audience", "Matinee", "Rush Hour", "Vigil", "Dinner Guests", "Night Crew",
    };
    private static readonly string[] Places =
    {
        "from the bus depot", "out of the laundromat", "down Mill Street", "behind the cannery", "at the old cinema", "in the car park",
        "off the ring road", "by the chapel", "round the back", "under the overpass", "from the allotments", "past the school gates",
        "through the orchard", "along the towpath", "out of the sewers", "from the hospital wing", "at the petrol station", "by the docks",
    };

    /// <summary>
    /// Repeating a type makes it come up more often. CORE serves all three core boxes; any other
    /// box in Build needs a key of exactly its own name, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, string[]> Themes = new()
    {
        ["CORE"] = new[] { "WALKER", "WALKER", "WALKER", "RUNNER", "RUNNER", "FATTY", "FATTY", "ABOMINATION", "HORDE_WALKER", "HORDE_RUNNER", "HORDE_FATTY" },
        ["EXPANSION_1"] = new[] { "TOXIC_WALKER", "TOXIC_WALKER", "TOXIC_RUNNER", "TOXIC_FATTY", "TOXIC_ABOMINATION", "WALKER" },
        ["EXPANSION_2"] = new[] { "BERSERKER_WALKER", "BERSERKER_WALKER", "BERSERKER_RUNNER", "BERSERKER_FATTY", "BERSERKER_ABOMINATION", "RUNNER" },
        ["EXPANSION_3"] = new[] { "SKINNER_WALKER", "SKINNER_RUNNER", "SKINNER_FATTY", "A_BOMB_BOMINATION", "HORDE_SKINNER_WALKER", "HORDE_SKINNER_RUNNER", "HORDE_SKINNER_FATTY" },
        ["EXPANSION_4"] = new[] { "ZOMBIE_DOG", "ZOMBIE_DOG", "CROWS", "WALKER", "RUNNER" },
        ["EXPANSION_5"] = new[] { "CRAWLER", "CRAWLER", "SEEKER", "WALKER", "FATTY" },
        ["ZOMBIE_PACK_1"] = new[] { "FATTY", "ABOMINATION", "HORDE_FATTY" },
        ["ZOMBIE_PACK_2"] = new[] { "ZOMBIE_DOG", "ZOMBIE_DOG", "RUNNER" },
        ["ZOMBIE_PACK_3"] = new[] { "CROWS", "CROWS", "SEEKER" },
        ["ZOMBIE_PACK_4"] = new[] { "CRAWLER", "CRAWLER", "WALKER" },
        ["ZOMBIE_PACK_5"] = new[] { "ZOMBIE_PACK_5_STANDARD_WALKER", "ZOMBIE_PACK_5_STANDARD_WALKER", "WALKER" },
        ["ZOMBIE_PACK_6"] = new[] { "LOST_ZOMBIVOR", "LOST_ZOMBIVOR", "RUNNER" },
    };

    /// <summary>
    /// Must stay below the four tables above: static initialisers run in textual order, and Build
    /// would find a table null if it came later.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, List<ZombieCardDef>> ByBox = Build();

    /// <summary>
    /// Types without a name of their own are split at underscores and recased: TOXIC_FATTY becomes
    /// "Toxic Fatty", then "Toxic Fatties". Names ending in ABOMINATION stay singular. An empty
    /// part, as from a double underscore, would throw at w[0].
    /// </summary>
    private static string Plural(string type) => type switch
    {
        "ZOMBIE_DOG" => "Dead dogs", "CROWS" => "Crows", "CRAWLER" => "Crawlers", "SEEKER" => "Seekers", "LOST_ZOMBIVOR" => "Lost friends",
        "A_BOMB_BOMINATION" => "A-Bomb-ination", "ZOMBIE_PACK_5_STANDARD_WALKER" => "Old Town walkers",
        _ => PluralOf(string.Join(' ', type.Split('_').Select(w => w[0] + w[1..].ToLowerInvariant())), type.EndsWith("ABOMINATION")),
    };

    private static string PluralOf(string words, bool single) =>
        single ? words : words.EndsWith('y') ? words[..^1] + "ies" : words + "s";

    private static Dictionary<string, List<ZombieCardDef>> Build()
    {
        var boxes = new (string box, int count)[]
        {
            ("CORE_1", 36), ("CORE_2", 36), ("CORE_3", 36), ("EXPANSION_1", 12), ("EXPANSION_2", 12), ("EXPANSION_3", 12),
            ("EXPANSION_4", 12), ("EXPANSION_5", 12), ("ZOMBIE_PACK_1", 8), ("ZOMBIE_PACK_2", 8), ("ZOMBIE_PACK_3", 8),
            ("ZOMBIE_PACK_4", 8), ("ZOMBIE_PACK_5", 8), ("ZOMBIE_PACK_6", 8),
        };
        var result = new Dictionary<string, List<ZombieCardDef>>();
        // Titles stay unique for 400 cards, 20 adjectives by 20 nouns, and the counts above add up
        // to 216. Index 0 gives "The Shuffling Crowd"; index 20 returns to the same adjective but
        // moves one noun on, to "The Shuffling Congregation".
        int number = 1, titleIndex = 0;
        foreach (var (box, count) in boxes)
        {
            var theme = Themes[box.StartsWith("CORE") ? "CORE" : box];
            var rng = new Rng("zombies:" + box);
            var list = new List<ZombieCardDef>();
            for (int i = 0; i < count; i++, number++, titleIndex++)
            {
                // The draw moves the step through the theme on by 0 or 1. Lines draws from the
                // same rng, so one draw more or less changes the later cards of this box, but not
                // those of other boxes.
                string type = theme[(i + rng.Int(2)) % theme.Length];
                // Every title is one adjective and one noun, walked so that no pair repeats.
                string title = "The " + Adjectives[titleIndex % Adjectives.Length] + " " + Nouns[(titleIndex / Adjectives.Length + titleIndex * 7) % Nouns.Length];
                // 7 shares no factor with the 18 places, so each block of 18 indexes uses every
                // place once; the added quotient starts the next block one place further on.
                string sub = Places[(titleIndex * 7 + titleIndex / Places.Length) % Places.Length];
                string special = "None";
                // Hits i = 4, 13, 22 and 31, so four cards in each of these two boxes.
                if (box is "CORE_1" or "CORE_2" && i % 9 == 4) special = "ManHole";
                // Blue falls on i = 2, 14 and 26, green on 8, 20 and 32.
                if (box == "CORE_3" && i % 6 == 2) special = i % 12 == 2 ? "BlueBed" : "GreenBed";
                list.Add(new ZombieCardDef(number, title, sub, special, Lines(type, rng, i)));
            }
            result[box] = list;
        }
        return result;
    }

    private static ZombieLine[] Lines(string type, Rng rng, int index)
    {
        string name = Plural(type);
        // The second test is needed because A_BOMB_BOMINATION does not contain the text
        // ABOMINATION.
        bool big = type.Contains("ABOMINATION") || type == "A_BOMB_BOMINATION";
        bool horde = type.StartsWith("HORDE_");
        // Every seventh card is an extra activation: the dead already on the board move again.
        if (index % 7 == 6 && !big)
            return new[] { new ZombieLine("Nothing stirs", 0, "NONE"), new ZombieLine(name + " activate", -1, type), new ZombieLine(name + " activate", -1, type), new ZombieLine("Everyone activates", -1, "NONE") };
        // Order matters: HORDE_FATTY and HORDE_RUNNER also contain FATTY and RUNNER, so horde is
        // tested first. Only the chosen arm draws from rng. Counts never fall from one line to the
        // next; a plain walker may get 2, 2, 4, 7.
        int[] q = big ? new[] { 0, 1, 1, 1 }
            : horde ? new[] { 0, 1, 2, 2 }
            : type.Contains("FATTY") ? new[] { 1, 1, 2, 2 + rng.Int(2) }
            : type.Contains("RUNNER") || type is "ZOMBIE_DOG" or "SEEKER" ? new[] { 1, 1 + rng.Int(2), 2, 3 }
            : type == "CROWS" ? new[] { 1, 2, 3, 4 }
            : new[] { 1 + rng.Int(2), 2 + rng.Int(2), 4, 6 + rng.Int(3) };
        return q.Select(n => n == 0 ? new ZombieLine("Nothing", 0, "NONE") : new ZombieLine(name, n, type)).ToArray();
    }
}
