using Lastlight.Persistence;
using MessagePack;

namespace Lastlight.Cards;

public partial class EquipDeck
{
    /// <summary>The saved piles of the equipment deck, each top first. The starting pile is not saved.</summary>
    [MessagePackObject]
    public sealed partial class EquipDeckSave<T> where T : class, ICardId, new()
    {
        [Key("drawPile")] public List<T> drawPile = new();
        [Key("trash")] public List<T> trash = new();
        [Key("pimpMobile")] public List<T> pimpMobile = new();
        [Key("companion")] public List<T> companion = new();

        [SerializationConstructor]
        public EquipDeckSave() { }

        public EquipDeckSave(EquipDeck deck)
        {
            drawPile = References(deck.drawPile);
            trash = References(deck.trash);
            pimpMobile = References(deck.pimpMobile);
            companion = References(deck.companion);
        }

        private static List<T> References(List<EquipCard> pile) =>
            pile.Where(c => c != null).Select(c => c.GetID<T>()).ToList();
    }
}
