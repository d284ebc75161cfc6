/*
 * Holds the card lists of the core sets and expansions as hand-written tables keyed by box id.
 * Deck lists are typed as compact strings that Q turns into name and quantity pairs while the
 * static table is built. DataSet reads the result through For, once to find which box owns a card
 * and once to write the box's file. Names are plain card ids, so they must match ids in CardTable;
 * DataSet stops with an error when one does not.
 */
namespace Lastlight.ContentGen.Data;

/// <summary>What each box holds: card lists with quantities, car-search cards, companions, starting
/// cards and the special cards the deck makes on demand.</summary>
public sealed class BoxContents
{
    /// <summary>
    /// Repeats across boxes are normal: CROWBAR is in all three core lists, and DataSet gives its
    /// design to the earliest box.
    /// </summary>
    public List<(string card, int qty)> Equip = new();
    public List<(string card, int qty)> Car = new();
    public List<string> Companions = new();
    /// <summary>
    /// Copies are shown by repeating the id, not by a quantity, so CORE_1 starts with two CROWBAR
    /// entries.
    /// </summary>
    public List<string> Starting = new();
    /// <summary>
    /// Null means the box has no such card, and DataSet then leaves the key out.
    /// </summary>
    public string? ExtraStarting;
    /// <summary>
    /// MOLOTOV, NAILBAT and WOUNDED appear in no deck list here, so this list is what ties them to
    /// a box.
    /// </summary>
    public List<string> Specials = new();

    /// <summary>
    /// Splits on spaces, then on the star: "CROWBAR*2" gives ("CROWBAR", 2) and "KATANA" gives
    /// ("KATANA", 1). A joined string needs the space at the end of each piece, or two ids fuse
    /// into one unknown name.
    /// </summary>
    private static List<(string, int)> Q(string lines) => lines.Split(' ', StringSplitOptions.RemoveEmptyEntries)
        .Select(s => s.Split('*') is var p && p.Length == 2 ? (p[0], int.Parse(p[1])) : (s, 1)).ToList();

    /// <summary>
    /// Must stay above ByBox: static fields initialise in textual order, and ByBox copies this
    /// array while it is built.
    /// </summary>
    private static readonly string[] CoreSpecials = { "MOLOTOV", "NAILBAT", "WOUNDED", "BOAT_HOOK" };

    public static readonly IReadOnlyDictionary<string, BoxContents> ByBox = new Dictionary<string, BoxContents>
    {
        ["CORE_1"] = new()
        {
            Equip = Q("CROWBAR*2 PIPE_WRENCH IRON_SKILLET SNUB_REVOLVER*2 AAAHH*4 FIRE_AXE*2 BASEBALL_BAT*2 HUNTING_KNIFE*2 BOTTLE*3 MEAT_CLEAVER " +
                      "CANNED_BEANS*2 PUMP_SHOTGUN SAWN_OFF*2 SERVICE_PISTOL*3 HUNTING_RIFLE CROSSBOW FLAME_THROWER FLASHLIGHT*2 FIRST_AID_KIT " +
                      "GASOLINE*2 WATER_JUG*2 RICE_SACK*2 PISTOL_ROUNDS*3 SHELL_BOX*3 MACHETE*2 KATANA CHAINSAW SUBMACHINE_GUN NAILS*2 LEATHER_JACKET GUARD_DOG"),
            Car = Q("GLOVEBOX_REVOLVER TRUNK_SHOTGUN TIRE_IRON"),
            Companions = new() { "GUARD_DOG" },
            Starting = new() { "CROWBAR", "CROWBAR", "PIPE_WRENCH", "IRON_SKILLET", "SNUB_REVOLVER", "SNUB_REVOLVER" },
            ExtraStarting = "BOAT_HOOK", Specials = CoreSpecials.ToList(),
        },
        ["CORE_2"] = new()
        {
            Equip = Q("CROWBAR*2 PIPE_WRENCH*2 IRON_SKILLET SNUB_REVOLVER AAAHH*4 SLEDGEHAMMER*2 PICKAXE BASEBALL_BAT*2 BOTTLE*3 GASOLINE*2 NAILS*2 " +
                      "ASSAULT_RIFLE LEVER_RIFLE*2 COMPOUND_BOW NAIL_GUN SERVICE_PISTOL*2 PISTOL_ROUNDS*2 CANNED_BEANS*2 ENERGY_BARS*2 WATER_JUG*2 " +
                      "FIRST_AID_KIT FLASHLIGHT BINOCULARS WALKIE_TALKIE DUFFEL_BAG MOTORCYCLE_HELMET RIOT_SHIELD MACHETE HUNTING_KNIFE BOLT_CUTTERS " +
                      "FIRE_EXTINGUISHER ROAD_MAP ALLEY_CAT"),
            Car = Q("GLOVEBOX_REVOLVER TRUNK_SHOTGUN*2 TIRE_IRON"),
            Companions = new() { "ALLEY_CAT" },
            Starting = new() { "CROWBAR", "CROWBAR", "PIPE_WRENCH", "PIPE_WRENCH", "IRON_SKILLET", "SNUB_REVOLVER" },
            ExtraStarting = "BOAT_HOOK", Specials = CoreSpecials.ToList(),
        },
        ["CORE_3"] = new()
        {
            Equip = Q("CROWBAR*6 IRON_SKILLET*6 SNUB_REVOLVER*6 AAAHH*4 FIRE_AXE*2 BASEBALL_BAT*2 BOTTLE*3 GASOLINE*2 NAILS*2 MACHETE*2 KATANA " +
                      "SAWN_OFF*2 PUMP_SHOTGUN SERVICE_PISTOL*3 SUBMACHINE_GUN*2 ASSAULT_RIFLE HUNTING_RIFLE PISTOL_ROUNDS*3 SHELL_BOX*2 " +
                      "CANNED_BEANS*2 RICE_SACK*2 WATER_JUG*2 FIRST_AID_KIT*2 FLASHLIGHT WELDING_MASK RIOT_SHIELD LEATHER_JACKET GUARD_DOG"),
            Car = Q("GLOVEBOX_REVOLVER TRUNK_SHOTGUN TIRE_IRON"),
            Companions = new() { "GUARD_DOG" },
            Starting = new() { "CROWBAR", "IRON_SKILLET", "SNUB_REVOLVER" },
            ExtraStarting = "BOAT_HOOK", Specials = CoreSpecials.Append("BULLETPROOF_VEST").ToList(),
        },
        ["EXPANSION_1"] = new() { Equip = Q("AAAHH*2 HAND_CANNON STORM_CANNON EMBER_BLADE BAYONET_RIFLE*2 MACHINE_PISTOL*2 HOLLOW_POINTS*2 FIRE_EXTINGUISHER") },
        ["EXPANSION_2"] = new() { Equip = Q("AAAHH*2 ROYAL_MACE VIKING_BLADE*2 ROUND_SHIELD*2 BONE_KNIFE*2 BONE_BLADE HOOKED_DAGGER*2 BEARDED_AXE*2 CRESCENT_SABER " +
                                            "WAR_CHOPPER DIRK*2 CLAYMORE HALBERD THROWING_AXES*2 OGRE_CLUB") },
        ["EXPANSION_3"] = new() { Equip = Q("AAAHH*2 SPELL_TOME*2 RUNE_STAFF*2 WARDING_AMULET*2 ALCHEMY_KIT RAGE_TOTEM") },
        ["EXPANSION_4"] = new() { Equip = Q("AAAHH*2 TRACKER_HOUND PACK_MULE GUARD_DOG DOG_WHISTLE*2 BRASS_KNUCKLES*2"), Companions = new() { "TRACKER_HOUND", "PACK_MULE", "GUARD_DOG" } },
        ["EXPANSION_5"] = new() { Equip = Q("AAAHH*2 SNIPER_RIFLE RIFLE_SCOPE*2 LASER_POINTER*2 HEADLAMP GUNBELT LOCKPICKS SIGNAL_FLARE*2 THE_GRIMVALER"), Car = Q("TRUNK_SHOTGUN") },
    };

    /// <summary>
    /// Survivor and zombie packs have no entry and get a new empty object, so callers can loop
    /// without null checks. A listed box returns the shared instance, so its lists must not be
    /// edited.
    /// </summary>
    public static BoxContents For(string box) => ByBox.TryGetValue(box, out var c) ? c : new BoxContents();
}
