using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

public partial class ZombieDeck
{
    /// <summary>A new record of the deck's two piles.</summary>
    public ZombieDeckSave save => new(this);

    /// <summary>Which copy of its number a card is: 0 for the first card of that number made, and so on.</summary>
    internal int CopyIndex(ZombieCard card)
    {
        int index = 0;
        foreach (var c in cards)
        {
            if (ReferenceEquals(c, card)) return index;
            if (c.number == card.number) index++;
        }
        return 0;
    }

    /// <summary>
    /// Empties both piles on this device and refills them with the saved cards, draw pile first. Each
    /// saved entry takes a card no earlier entry took: a box with two copies of one number keeps both.
    /// </summary>
    public void Load(ZombieDeckSave save)
    {
        drawPile.Clear();
        trash.Clear();
        var taken = new HashSet<ZombieCard>();
        Refill(drawPile, save.drawPile, save.drawPileCopies, taken);
        Refill(trash, save.trash, save.trashCopies, taken);
    }

    private void Refill(List<ZombieCard> pile, List<int> numbers, List<int>? copies, HashSet<ZombieCard> taken) =>
        Refill(pile, numbers,
            (i, number) => Take(number, copies != null && i < copies.Count ? copies[i] : -1, taken),
            number => DeckLog.LogWarning(string.Format(BadCardNumberWarning, number)));

    /// <summary>The named copy of a number when it is still free, else the first free card of that number.</summary>
    private ZombieCard? Take(int number, int copy, HashSet<ZombieCard> taken)
    {
        ZombieCard? named = null, firstFree = null;
        int index = 0;
        foreach (var c in cards)
        {
            if (c.number != number) continue;
            bool free = !taken.Contains(c);
            if (free && index == copy) named = c;
            if (free && firstFree == null) firstFree = c;
            index++;
        }
        var card = named ?? firstFree;
        if (card != null) taken.Add(card);
        return card;
    }
}
