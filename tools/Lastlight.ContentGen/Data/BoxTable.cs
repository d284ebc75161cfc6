/*
 * Lists the boxes that the generator writes, and the list order carries meaning. DataSet walks it
 * to name the box files in the catalogue and to decide which box owns a card design that several
 * boxes use. The ids are the join keys to BoxContents, ZombieCardTable and the survivors' Box
 * field.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Data;

/// <summary>
/// Id is also the file name once lowercased, so two ids must not differ by case alone. An id with
/// no match in the content tables raises no error; that part of the box is just left out.
/// </summary>
public sealed record BoxDef(string Id, int Value, string Name, string Mark, SKColor Ink);

/// <summary>The boxes of Lastlight in catalogue order: three core sets, five expansions, seven
/// survivor packs and six zombie packs.</summary>
public static class BoxTable
{
    /// <summary>
    /// Moving a box can move card designs between files: GUARD_DOG is in CORE_1, CORE_3 and
    /// EXPANSION_4, and belongs to CORE_1 because that comes first.
    /// </summary>
    public static readonly IReadOnlyList<BoxDef> All = new List<BoxDef>
    {
        new("CORE_1", 1, "Lastlight: First Night", "I", new SKColor(0xc9, 0x6a, 0x2a)),
        new("CORE_2", 2, "Lastlight: Rust Belt", "II", new SKColor(0x9c, 0x3b, 0x2b)),
        new("CORE_3", 3, "Lastlight: Bad Blood", "III", new SKColor(0x7a, 0x24, 0x30)),
        new("EXPANSION_1", 1000, "Cold Storage", "CS", new SKColor(0x3f, 0x6e, 0x8c)),
        new("EXPANSION_2", 1001, "Iron Gospel", "IG", new SKColor(0x6a, 0x5a, 0x48)),
        new("EXPANSION_3", 1002, "Witchlight", "WL", new SKColor(0x64, 0x3c, 0x6e)),
        new("EXPANSION_4", 1003, "Dog Days", "DD", new SKColor(0xa7, 0x7a, 0x2e)),
        new("EXPANSION_5", 1004, "The Long Haul", "LH", new SKColor(0x4a, 0x6a, 0x3c)),
        new("SURVIVOR_PACK_1", 2000, "Survivors: Night Shift", "1", new SKColor(0x2f, 0x6f, 0x6b)),
        new("SURVIVOR_PACK_2", 2001, "Survivors: Roadside Saints", "2", new SKColor(0x8a, 0x4f, 0x2a)),
        new("SURVIVOR_PACK_3", 2002, "Survivors: Lantern Club", "3", new SKColor(0xb0, 0x8b, 0x3a)),
        new("SURVIVOR_PACK_4", 2003, "Survivors: Harbour Folk", "4", new SKColor(0x3b, 0x55, 0x7d)),
        new("SURVIVOR_PACK_5", 2004, "Survivors: Orchard Kin", "5", new SKColor(0x5f, 0x7d, 0x3a)),
        new("SURVIVOR_PACK_6", 2005, "Survivors: Last Bus Out", "6", new SKColor(0x93, 0x3a, 0x4a)),
        new("SURVIVOR_PACK_7", 2006, "Survivors: Ember Road", "7", new SKColor(0xc0, 0x5a, 0x2a)),
        new("ZOMBIE_PACK_1", 3000, "Dead Weight", "Z1", new SKColor(0x55, 0x66, 0x3a)),
        new("ZOMBIE_PACK_2", 3001, "The Howling Kennels", "Z2", new SKColor(0x5c, 0x4e, 0x3a)),
        new("ZOMBIE_PACK_3", 3002, "Murder of Crows", "Z3", new SKColor(0x3a, 0x3f, 0x4a)),
        new("ZOMBIE_PACK_4", 3003, "Crawlspace", "Z4", new SKColor(0x4e, 0x5a, 0x48)),
        new("ZOMBIE_PACK_5", 3004, "Old Town Shamblers", "Z5", new SKColor(0x6b, 0x6b, 0x3c)),
        new("ZOMBIE_PACK_6", 3005, "Those We Lost", "Z6", new SKColor(0x4a, 0x3a, 0x52)),
    };
}
