using Lastlight.Cards;
using Lastlight.Persistence;
using MessagePack;

namespace Lastlight.Core;

public partial class Survivor
{
    /// <summary>One hand or reserve slot of a saved survivor; an empty place has no item.</summary>
    [MessagePackObject]
    public sealed partial class InventorySave<T> where T : class, ICardId, new()
    {
        [Key("item")] public T? item;
        /// <summary>The accessory fitted to the item.</summary>
        [Key("accessory")] public T? accessory;
        [Key("specialCard")] public bool specialCard;
        [Key("damaged")] public bool damaged;

        [SerializationConstructor]
        public InventorySave() { }

        /// <summary>The entry for a place holding <paramref name="card"/> (none: an empty place).</summary>
        public InventorySave(EquipCard? card)
        {
            if (card != null) InventorySaveMap<T>.Fields.Save(card, this);
        }
    }
}
