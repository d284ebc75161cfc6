namespace Lastlight.Cards;

/// <summary>The kind of equipment; the numbers also give the sort order of equipment.</summary>
public enum EquipType
{
    NONE = 0,
    /// <summary>Filter value only: every kind.</summary>
    ANY = 1,
    ITEM = 2,
    MELEE_WEAPON = 3,
    RANGED_WEAPON = 4,
    /// <summary>Filter value only: any weapon.</summary>
    ANY_WEAPON = 5,
    SPECIAL = 6,
    COMPANION = 7,
}
