using Lastlight.Cards;
using Lastlight.Core;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>
/// A card in a survivor's hand or reserve slot as the record holds it. The item is only saved (the
/// survivor's loader finds the card by it and puts it in place); the special-card flag is only saved
/// (the card is special by what it is). Loading gives the card its accessory and its damage back.
/// </summary>
internal static class InventorySaveMap<T> where T : class, ICardId, new()
{
    public static readonly SaveMap<EquipCard, Survivor.InventorySave<T>> Fields = new SaveMap<EquipCard, Survivor.InventorySave<T>>()
        .SavedOnly("item", c => c.GetID<T>(), (r, v) => r.item = v)
        .Field("accessory", c => c.accessory?.GetID<T>(), LoadAccessory, r => r.accessory, (r, v) => r.accessory = v)
        .SavedOnly("specialCard", c => c.specialCard, (r, v) => r.specialCard = v)
        // A resumed game that forgot a damaged card would hand the survivor a good one.
        .Field("damaged", c => c.damaged, LoadDamaged, r => r.damaged, (r, v) => r.damaged = v);

    private static void LoadAccessory(EquipCard card, T? saved, bool replicate)
    {
        if (saved == null || card.accessory != null) return;
        var acc = saved.GetCard();
        if (acc == null)
        {
            card.Runtime?.Log(nameof(Survivor)).LogError(EquipDeck.CouldNotFindCard + saved);
            return;
        }
        if (replicate) card.AddAccessory(acc, true, true);
        else card.AttachAccessoryHere(acc);
    }

    private static void LoadDamaged(EquipCard card, bool damaged, bool replicate)
    {
        if (card.damaged == damaged) return;
        if (replicate) card.Damaged = damaged;
        else card.damaged = damaged;
    }
}
