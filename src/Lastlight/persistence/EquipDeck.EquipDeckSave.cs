using Lastlight.Persistence;
using MessagePack;

namespace Lastlight.Cards;

public partial class EquipDeck
{
    /// <summary>The saved piles of the equipment deck, each top first. The file does not keep the starting pile.</summary>
    [MessagePackObject]
    public sealed partial class EquipDeckSave<T> where T : class, ICardId, new()
    {
        [Key("drawPile")] public List<T> drawPile = new();
        [Key("trash")] public List<T> trash = new();
        [Key("pimpMobile")] public List<T> pimpMobile = new();
        [Key("companion")] public List<T> companion = new();
        /// <summary>
        /// The starting pile, carried by the game-state message only (none in the saved file, and in
        /// messages of earlier versions: the receiver then works the pile out itself).
        /// </summary>
        [Key("startingCards")] public List<T>? startingCards;

        [SerializationConstructor]
        public EquipDeckSave() { }

        public EquipDeckSave(EquipDeck deck, bool withStartingPile = false)
        {
            drawPile = References(deck.drawPile);
            trash = References(deck.trash);
            pimpMobile = References(deck.pimpMobile);
            companion = References(deck.companion);
            if (withStartingPile) startingCards = References(deck.startingCards);
        }

        private static List<T> References(List<EquipCard> pile) =>
            pile.Where(c => c != null).Select(c => c.GetID<T>()).ToList();
    }
}
