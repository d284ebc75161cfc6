namespace Lastlight.Cards;

/// <summary>
/// A box of the physical game. The thousands group the kinds of box; the values travel in remote calls
/// and saved games, so they are fixed.
/// </summary>
public enum ExpansionId
{
    NONE = 0,
    CORE_1 = 1,
    CORE_2 = 2,
    CORE_3 = 3,
    EXPANSION_1 = 1000,
    EXPANSION_2 = 1001,
    EXPANSION_3 = 1002,
    EXPANSION_4 = 1003,
    EXPANSION_5 = 1004,
    SURVIVOR_PACK_1 = 2000,
    SURVIVOR_PACK_2 = 2001,
    SURVIVOR_PACK_3 = 2002,
    SURVIVOR_PACK_4 = 2003,
    SURVIVOR_PACK_5 = 2004,
    SURVIVOR_PACK_6 = 2005,
    SURVIVOR_PACK_7 = 2006,
    ZOMBIE_PACK_1 = 3000,
    ZOMBIE_PACK_2 = 3001,
    ZOMBIE_PACK_3 = 3002,
    ZOMBIE_PACK_4 = 3003,
    ZOMBIE_PACK_5 = 3004,
    ZOMBIE_PACK_6 = 3005,
}
