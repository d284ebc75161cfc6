namespace Lastlight.Cards;

/// <summary>A zombie card that spawns at a special place of the board.</summary>
public enum SpecialSpawn
{
    None = 0,
    ManHole = 1,
    BlueBed = 2,
    GreenBed = 3,
}
