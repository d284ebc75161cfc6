namespace Lastlight.Cards;

/// <summary>Which deck pile a card belongs to.</summary>
public enum CardType
{
    EQUIP = 0,
    ZOMBIE = 1,
    PIMP_MOBILE = 2,
    COMPANION = 3,
    STARTING = 4,
}
