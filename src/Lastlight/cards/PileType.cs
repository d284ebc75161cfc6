namespace Lastlight.Cards;

/// <summary>Selects a pile of a deck; the numbers travel in remote calls.</summary>
public enum PileType
{
    DRAW_PILE = 0,
    TRASH_PILE = 1,
    PIMP_MOBILE = 2,
    /// <summary>The police-car search draws from the draw pile.</summary>
    POLICE_CAR = 3,
    COMPANION = 4,
    STARTING_CARDS = 5,
    ALL_CARDS = 1000,
}
