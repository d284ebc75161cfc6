/*
 * Tells dice rolls apart; survivors offer rerolls only for Attack.
 */
namespace Lastlight.Combat;

public enum RollType
{
    Attack = 0,
    OpenDoor = 1,
    Defense = 2,
    Custom = 3,
}
