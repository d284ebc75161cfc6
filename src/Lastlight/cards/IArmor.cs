/*
 * Exposes an armor value as a read-only whole number to its users.
 */
namespace Lastlight.Cards;

public interface IArmor
{
    int Armor { get; }
}
