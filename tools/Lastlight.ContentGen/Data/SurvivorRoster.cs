/*
 * Builds the list of living survivors once, when the class is initialised, and publishes it as
 * Humans. Build first walks the name blocks to create entries with their numbers and boxes, then
 * makes a second pass that fills in surname, description, quote and colour by position in the
 * whole list. After that it hands out the special cards and passes the list to SkillTables.Assign.
 * Names, Surnames, Trades and Quotes are matched by position alone, so an insertion or removal in
 * one must be made in the others too.
 */
namespace Lastlight.ContentGen.Data;

/// <summary>The survivors of Lastlight. Identity numbers come in blocks (living survivors first,
/// then their zombie variants in the same order); everything else here is ours.</summary>
public static class SurvivorRoster
{
    // (first number, names, zombie offset or 0 for none, box per name)
    private static readonly string[] BlockA =
    {
        "MARA", "TOBIAS", "IRENKA", "DESMOND", "PRUE", "HALVARD", "JUNO", "OSWIN", "CALLA", "BRANKO", "LETTIE", "RUFUS",
        "SABINE", "EZEKIEL", "MAGNOLIA", "PIOTR", "WREN", "CORMAC", "DELPHINE", "AUGUST", "NESSA", "TEODOR", "BRYONY", "SILAS",
        "INGRID", "ABEL", "TAMSIN", "VIKTOR", "ROSALIND", "FERGUS", "ODILE", "CASPAR", "HENRIKA", "LORCAN", "MINERVA", "BARNABY",
        "ZOFIA", "ANSEL", "GRETCHEN", "MALACHI", "PERPETUA", "QUENTIN", "ELOWEN", "HORACE", "ISOLDE", "JASPER", "KLARA", "LUCIAN",
        "MARIGOLD", "NIKOLAI", "OPHELIA", "PASCAL", "RAMONA", "SEVERIN", "THEA", "ULRIC", "VESNA", "WINIFRED",
    };
    /// <summary>
    /// Build splits these by index, six to a pack, so inserting a name pushes a later one into the
    /// other pack.
    /// </summary>
    private static readonly string[] BlockB = { "XAVIERA", "YUSUF", "ZELDA", "ALARIC", "BEATRIX", "CLEMENT", "DAGNY", "EMMETT", "FLORIAN", "GISELLE", "HUXLEY", "IMOGEN" };
    private static readonly string[] BlockC = { "JOAQUIN", "KESTREL", "LEOPOLD", "MIRELA" };
    private static readonly string[] BlockD =
    {
        "NOLAN", "ORLA", "PERCIVAL", "QUINLAN", "RAFFERTY", "SOLVEIG", "THADDEUS", "UNA", "VALENTIN", "WILHELMINA",
        "YARA", "ZEBEDIAH", "AMBROSE", "BLANCHE", "CORNELIUS", "DORIT", "EVANDER", "FENNA", "GIDEON", "HESPER",
    };
    /// <summary>
    /// These four have no zombie variant: Build passes an offset of 0 for them.
    /// </summary>
    private static readonly string[] BlockE = { "IGNATIUS", "JOLENE", "KASIMIR", "LIESEL" };
    /// <summary>
    /// Read in pairs, exactly twelve entries: a thirteenth name would be ignored by Build's loop,
    /// and a missing one would make it throw.
    /// </summary>
    private static readonly string[] BlockF = { "MORDECAI", "NADIA", "OTTO", "PHILIPPA", "ROWAN", "SASKIA", "TIBOR", "URSULA", "BASTIAN", "CORDELIA", "DRAGAN", "ESMERAY" };

    /// <summary>
    /// One surname for each of the 110 names, in block order: 58 for BlockA, then those for B to F.
    /// With fewer entries Build would run past the end, and the class would fail to initialise.
    /// </summary>
    private static readonly string[] Surnames =
    {
        "Voss", "Quill", "Dobrev", "Okafor", "Halloran", "Brekke", "Castellano", "Pyle", "Marchetti", "Kovač", "Ashdown", "Tremblay",
        "Lavigne", "Mbeki", "Fairweather", "Nowak", "Ellery", "Doyle", "Moreau", "Lindqvist", "Farrow", "Petrescu", "Hale", "Crane",
        "Sørlie", "Barros", "Penhallow", "Rostova", "Whitlock", "MacCrae", "Girard", "Haldane", "Wendt", "Keane", "Oduya", "Pettigrew",
        "Lis", "Brandt", "Albers", "Ocampo", "Gaunt", "Tillman", "Rhys", "Blackwood", "Ferrante", "Morrow", "Janković", "Strand",
        "Applegate", "Orlov", "Vane", "Delacroix", "Salcedo", "Kühn", "Marsh", "Eriksen", "Radić", "Thistle",
        "Obi", "Haddad", "Finch", "Arkwright", "Szabo", "Lachance", "Holm", "Beaumont", "Achterberg", "Greer", "Lowell", "Pike",
        "Ibarra", "Starling", "Grünwald", "Petrov",
        "Nolan-Reyes", "Ó Briain", "Pembrook", "Quarry", "Ruskin", "Solberg", "Tennant", "Ulloa", "Varga", "Wexley",
        "Yamada", "Zeller", "Ambler", "Bellweather", "Coppola", "Dunmore", "Eastwick", "Fenwick", "Galloway", "Hartigan",
        "Iverson", "Jessop", "Kaminski", "Lomax",
        "Mayhew", "Nakashima", "Osgood", "Prynne", "Rooke", "Sandoval", "Tarrant", "Umbers", "Burrell", "Calloway", "Drummond", "Eskildsen",
    };

    /// <summary>
    /// Read at the same index as Quotes, and the pairs are meant to fit: index 5 joins "Logging
    /// crew chief" to "Timber!".
    /// </summary>
    private static readonly string[] Trades =
    {
        "Night-shift nurse", "Bicycle courier", "Retired boxing coach", "Ferry mechanic", "Kindergarten teacher", "Logging crew chief",
        "Jazz drummer", "Hospital porter", "Florist", "Scrapyard owner", "Bakery apprentice", "Long-haul trucker", "Forensic accountant",
        "Lay preacher", "Greenhouse keeper", "Crane operator", "Skateboard repairer", "Lighthouse keeper", "Opera understudy", "Beekeeper",
        "Tattoo artist", "Tram driver", "Veterinary student", "Roofer", "Ice-rink attendant", "Pawnbroker", "Radio host", "Chess hustler",
        "Wedding planner", "Gamekeeper", "Seamstress", "Locksmith's son", "Midwife", "Quarry blaster", "Librarian", "Butcher",
        "Shoe repairer", "Archery instructor", "Café owner", "Night watchman", "Ballet teacher", "Bus dispatcher", "Herbalist", "Bouncer",
        "Stage magician", "Model-railway builder", "Mountain guide", "Pharmacist", "Gardener", "Trawlerman", "Cartographer", "Mime",
        "Debt collector", "Organist", "Painter and decorator", "Fencing master", "Cheesemaker", "Retired postmistress",
        "Stunt rider", "Taxi driver", "Carnival barker", "Blacksmith", "Diner cook", "Parole officer", "Photographer", "Piano tuner",
        "Rodeo clown", "Ornithologist", "Welder", "Dog groomer",
        "Harbour pilot", "Falconer", "Surveyor", "Radio ham",
        "Canal lock keeper", "Schoolbus driver", "Rowing coach", "Geologist", "Gravedigger", "Sign painter", "Glassblower", "Hotel concierge",
        "Orchard hand", "Sheep shearer", "Bell ringer", "Junior doctor", "Puppeteer", "Darts champion", "Ferry captain", "Clockmaker",
        "Grain-silo worker", "Ski patroller",
        "Lumberjack", "Vet nurse", "Chimney sweep", "Busker",
        "Ambulance driver", "Market trader", "Monastery brewer", "Shipwright", "Street sweeper", "Choir mistress", "Tugboat hand",
        "Antiques dealer", "Groundskeeper", "Zookeeper", "Park ranger", "Mosaic artist", "Ferris-wheel operator", "Crossword setter",
    };

    /// <summary>
    /// Shared between survivors, unlike the other texts. Build steps through the entries five at a
    /// time, so a count divisible by 5 would bring the same trait back after only five survivors.
    /// </summary>
    private static readonly string[] Traits =
    {
        "Keeps a cool head when the windows start to rattle.", "Never leaves anyone behind, whatever it costs.",
        "Talks too much, hits harder.", "Counts every bullet twice.", "Knows every back alley of the old town.",
        "Sleeps with one boot on.", "Hums when frightened; hums a lot these days.", "Swore an oath to see the sunrise.",
        "Has a plan, and a plan for the plan.", "Would trade a kingdom for hot coffee.", "Fixes anything with wire and patience.",
        "Laughs at the worst moments and means it.", "Still writes letters to people who are gone.", "Carries a map of every safe house.",
        "Was afraid of the dark, before.", "Can find food in an empty cupboard.", "Sees the horde before anyone hears it.",
        "Keeps the group honest.", "Never misses twice.", "Learned to fight three weeks ago, and learned fast.",
        "Treats every door like it might bite.", "Hasn't said a kind word to a zombie yet.",
    };

    /// <summary>
    /// One quote per survivor, in the order of Trades. The entry "..." at index 51 is the line of
    /// the mime, not a gap to fill.
    /// </summary>
    private static readonly string[] Quotes =
    {
        "Lights on, heads down.", "If it moans, it goes.", "I've had worse Mondays.", "Breathe. Aim. Breathe again.", "Nobody eats my friends.",
        "Timber!", "Play it loud, play it fast.", "Mind the stretcher.", "Every rose has a thorn. I have an axe.", "One man's junk is my armory.",
        "Flour, sugar, and a crowbar.", "Twelve hundred miles and not one of them easy.", "The numbers never lie. The dead do.",
        "Say your prayers, then run.", "Everything grows back. Almost everything.", "I lift heavy things for a living.", "Kickflip, then run.",
        "The lamp stays lit.", "Understudy no more.", "Don't swat. Smoke.", "Hold still, this will sting.", "Next stop: anywhere but here.",
        "Bite me and find out.", "Up on the roof it's quiet.", "Skate fast, hit hard.", "Everything has a price.", "This is the late show, folks.",
        "Check. And mate.", "I planned for rain. Not this.", "I know where every deer trail goes.", "Measure twice, cut once.",
        "Doors are just suggestions.", "I brought life into this world.", "Fire in the hole!", "Shh.", "I know my cuts.",
        "Sole survivor. Get it?", "Nock, draw, loose.", "The coffee's on me if we live.", "I've watched this town all night for years.",
        "Point your toes when you kick.", "Everybody on board. Now.", "There's a plant for that.", "Not tonight. Not ever.", "Now you see it.",
        "Small trains, big plans.", "The summit is only halfway.", "Take two and call me never.", "Weeds, all of them.",
        "The sea takes what it wants. So do I.", "Here be monsters.", "...", "You owe me.", "Louder, for the ones in the back.",
        "One more coat should do it.", "En garde.", "Aged to perfection, like me.", "Return to sender.",
        "Hold on to something.", "Where to?", "Step right up!", "Iron sharpens iron.", "Order up!", "You're violating your parole.",
        "Smile for the camera.", "Slightly flat. Like that one.", "Distract, then dodge.", "Birds knew first.", "Sparks fly.", "Sit. Stay. Good.",
        "Steady as she goes.", "Eyes up, talons out.", "The ground tells you things.", "Anyone copy? Over.",
        "Water finds a way.", "Seatbelts, children.", "Stroke! Stroke!", "Rocks don't lie.", "I dig them. Then I bury them.", "Paint it red.",
        "Hot glass, steady hands.", "Your room is ready.", "Apples don't pick themselves.", "Shear luck.", "For whom the bell tolls: them.",
        "First, do no harm. Second, do harm.", "Pull the strings.", "Bullseye.", "Abandon ship? Never.", "Time's up.", "Grain and grit.", "Powder day.",
        "Chop chop.", "Easy, little one.", "Soot and smoke, that's me.", "Spare a coin for the band?",
        "Sirens on, we're going.", "Two for one, today only.", "Brewed with patience.", "Every hull has a weak spot.", "Clean sweep.",
        "All together now.", "Lines fast!", "This is older than you.", "Keep off the grass.", "Feeding time.", "Leave no trace.", "Piece by piece.", "Round and round we go.", "Seven letters: run away.",
    };

    /// <summary>
    /// Has to stay below the arrays: static initialisers run in textual order, so Build would find
    /// an array declared further down still null. The list is exposed as read-only, but the
    /// SurvivorDef objects in it can still be changed.
    /// </summary>
    public static readonly IReadOnlyList<SurvivorDef> Humans = Build();

    private static List<SurvivorDef> Build()
    {
        var list = new List<SurvivorDef>();
        // Appends a run of names with consecutive numbers. The offset is the distance from a
        // survivor's number to its variant's; where it is not 0 it equals the block's length, so
        // the variants follow straight after the living. MARA is 1 and its variant 59.
        void block(int first, string[] names, int offset, Func<int, string> box)
        {
            for (int i = 0; i < names.Length; i++)
                list.Add(New(names[i], first + i, offset == 0 ? 0 : first + i + offset, box(i)));
        }
        // The living take 1 to 58 and their variants 59 to 116, so the next block starts at 117.
        // The arms are tested from the top, so each needs only its upper bound: i = 12 fails "<
        // 12" and lands in CORE_3.
        block(1, BlockA, 58, i => i switch
        {
            < 6 => "CORE_1", < 12 => "CORE_2", < 24 => "CORE_3", < 31 => "EXPANSION_1", < 38 => "EXPANSION_2",
            < 45 => "EXPANSION_3", < 51 => "EXPANSION_4", _ => "EXPANSION_5",
        });
        block(117, BlockB, 12, i => i < 6 ? "SURVIVOR_PACK_1" : "SURVIVOR_PACK_2");
        block(141, BlockC, 4, _ => "SURVIVOR_PACK_3");
        block(149, BlockD, 20, i => i < 10 ? "SURVIVOR_PACK_4" : "SURVIVOR_PACK_5");
        block(189, BlockE, 0, _ => "SURVIVOR_PACK_6");
        // Living survivors and variants alternate in twos here, which block cannot express. Each k
        // covers four numbers: k = 0 gives 193 and 194 with variants 195 and 196, and k = 5 ends
        // at 216. The first pair shares a box with BlockE.
        for (int k = 0; k < 6; k++)
        {
            int first = 193 + 4 * k;
            for (int j = 0; j < 2; j++)
                list.Add(New(BlockF[2 * k + j], first + j, first + j + 2, k == 0 ? "SURVIVOR_PACK_6" : "SURVIVOR_PACK_7"));
        }
        // Runs after all blocks are joined, because i must count across them, from 0 to 109, to
        // index the text arrays.
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            s.FullName = s.Name + " " + Surnames[i];
            // Since 5 and 22 share no factor, i * 5 visits all 22 traits before repeating, and i /
            // 22 shifts each new round by one: i = 21 gives 105 % 22 = 17, and i = 22 gives 111 %
            // 22 = 1 instead of 0 again.
            s.Description = Trades[i] + ". " + Traits[(i * 5 + i / 22) % Traits.Length];
            s.Quote = Quotes[i];
            s.Color = Hue(i);
        }
        // The first survivor of each pack brings a card of their own.
        string[] specials = { "TANTO_BLADE", "COIN_JAR", "BROADHEAD_ARROWS", "CAMP_STOVE", "SMOKED_HAM", "TINNED_PEACHES", "BANDAGES" };
        // List order decides who gets the card: for pack 7 it is OTTO, the third name in BlockF.
        // First throws if a box has no survivor, so packs 1 to 7 each need at least one.
        for (int p = 0; p < 7; p++) list.First(s => s.Box == "SURVIVOR_PACK_" + (p + 1)).SpecialCard = specials[p];
        SkillTables.Assign(list);
        return list;
    }

    /// <summary>
    /// The empty strings only satisfy the required members; Build overwrites them once the list
    /// position is known. The id must not be empty, as its first character is read: "MARA" becomes
    /// "Mara".
    /// </summary>
    private static SurvivorDef New(string id, int number, int zombie, string box) => new()
    {
        Id = id, Number = number, ZombieNumber = zombie, Box = box,
        Name = id[0] + id[1..].ToLowerInvariant(), FullName = "", Quote = "", Description = "",
    };

    private static float[] Hue(int i)
    {
        // Golden-angle hues at print-ink saturation: neighbours in the roster never look alike.
        float h = (i * 137.508f) % 360f / 60f, s = 0.55f, v = 0.85f;
        // Standard HSV to RGB conversion, with h as the hue in sixths of the circle, from 0 to
        // just under 6. Here c is the spread between the strongest and weakest channel, x the
        // middle one before m is added, and m the base added to all three. The strongest channel
        // is 0.85 and the weakest about 0.38.
        float c = v * s, x = c * (1 - MathF.Abs(h % 2 - 1)), m = v - c;
        // For i = 1, h is about 2.29, so the arm for 2 puts c in green and x, about 0.14, in blue;
        // with m added the colour is near 0.38, 0.85, 0.52. The last arm serves the sixth from 5
        // upwards.
        var (r, g, b) = (int)h switch { 0 => (c, x, 0f), 1 => (x, c, 0f), 2 => (0f, c, x), 3 => (0f, x, c), 4 => (x, 0f, c), _ => (c, 0f, x) };
        return new[] { MathF.Round(r + m, 3), MathF.Round(g + m, 3), MathF.Round(b + m, 3), 1f };
    }
}
