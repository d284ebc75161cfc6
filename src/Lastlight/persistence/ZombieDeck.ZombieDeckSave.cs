using MessagePack;

namespace Lastlight.Cards;

public partial class ZombieDeck
{
    /// <summary>
    /// The saved piles of the zombie deck as printed card numbers, top first. A box may hold several
    /// copies of one number; <c>drawPileCopies</c>/<c>trashCopies</c> say which copy (0 = the first
    /// made), so a joining device puts the very same card objects where the host has them.
    /// </summary>
    [MessagePackObject]
    public sealed partial class ZombieDeckSave
    {
        [Key("drawPile")] public List<int> drawPile = new();
        [Key("trash")] public List<int> trash = new();
        [Key("drawPileCopies")] public List<int>? drawPileCopies;
        [Key("trashCopies")] public List<int>? trashCopies;

        [SerializationConstructor]
        public ZombieDeckSave() { }

        public ZombieDeckSave(ZombieDeck deck)
        {
            drawPile = deck.drawPile.Select(c => c.number).ToList();
            trash = deck.trash.Select(c => c.number).ToList();
            drawPileCopies = deck.drawPile.Select(deck.CopyIndex).ToList();
            trashCopies = deck.trash.Select(deck.CopyIndex).ToList();
        }
    }
}
