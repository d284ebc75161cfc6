namespace Lastlight.Core;

/// <summary>Kinds of extra action a survivor can hold. Numbers are fixed (skill content and saves name them).</summary>
public enum ActionType
{
    NONE = 0,
    ANY = 1,
    MOVE = 2,
    COMBAT = 3,
    MELEE = 4,
    RANGED = 5,
    SEARCH = 6,
    DOOR = 7,
    NOISE = 8,
    DOG = 9,
    TEAM = 10,
}
