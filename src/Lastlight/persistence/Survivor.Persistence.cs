using Lastlight.Cards;
using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

public partial class Survivor
{
    /// <summary>Loads a saved survivor through the replicating setters (cards are always loaded).</summary>
    public void Load<T>(SurvivorSave<T> save, bool loadCards) where T : class, ICardId, new() => LoadState(save, replicate: true);

    /// <summary>
    /// Sets the survivor's state from the record. <paramref name="replicate"/>: through the setters,
    /// so every device follows (the host resuming a game); otherwise on this device only (a device
    /// joining mid-game: the others hold this state already, and an echo of an older value from here
    /// could overwrite a change made since the host sent it).
    /// </summary>
    internal void LoadState<T>(SurvivorSave<T> save, bool replicate) where T : class, ICardId, new()
    {
        // The record's reserve size already counts the slots its skills and cards give; while they
        // are learned and equipped here they must not add them a second time.
        SetReserveSizeFromRecord(save.reserve.Length, replicate);
        ReserveSizedByRecord = true;
        try
        {
            SurvivorSaveMap<T>.Fields.Load(save, this, replicate);
        }
        finally
        {
            ReserveSizedByRecord = false;
        }
    }

    /// <summary>
    /// Gives the reserve exactly <paramref name="slots"/> slots. Cards that would not fit (a device
    /// joining mid-game may hold some already) are let go first; the record then fills every slot.
    /// </summary>
    private void SetReserveSizeFromRecord(int slots, bool replicate)
    {
        for (int k = reserve.Length - 1; k >= 0 && ReserveCardCount > slots; k--)
        {
            if (reserve[k] == null) continue;
            if (replicate) SetReserveCard(null, k);
            else SetReserveCardHandler(ViewId.None, k);
        }
        if (slots == reserve.Length) return;
        if (replicate) SurvivorCalls.RPC_SetReserveSlots.Send(this, slots);
        else RPC_SetReserveSlots(slots);
    }

    /// <summary>Learns the skills of table <paramref name="level"/> the record marks, and unlearns the others that may go.</summary>
    internal void LoadSkillFlags(int level, bool[] flags, bool replicate)
    {
        var table = SkillTable(level);
        for (int i = 0; i < table.Length && i < flags.Length; i++)
        {
            var skill = table[i];
            if (flags[i] && !skill.IsLearned)
            {
                if (replicate) LearnSkill(skill, level, Delivery.ALL);
                else NetLearnSkill((int)skill.id, level);
            }
            else if (!flags[i] && skill.IsLearned && skill.CanBeRemoved(this))
            {
                // A skill taken back in play (the blue ones are learned when a survivor is made).
                if (replicate) RemoveSkill(skill, level);
                else NetRemoveSkill((int)skill.id, level);
            }
        }
    }

    internal void LoadReserve<T>(InventorySave<T>[] saved, bool replicate) where T : class, ICardId, new()
    {
        for (int k = 0; k < saved.Length && k < reserve.Length; k++)
        {
            var card = FindSaved(saved[k].item);
            if (card == null && reserve[k] == null) continue;
            if (replicate) SetReserveCard(card, k);
            else SetReserveCardHandler(ViewIdEx.ViewIdOf(card), k);
            if (card != null) LoadCardState(card, saved[k], replicate);
        }
    }

    internal void LoadHand<T>(InventorySave<T> entry, int hand, bool replicate) where T : class, ICardId, new()
    {
        var card = FindSaved(entry.item);
        var current = hand == LEFT_HAND ? leftHand : rightHand;
        if (card == null && current == null) return;
        if (hand == LEFT_HAND)
        {
            if (replicate) LeftHand = card;
            else SetLeftHand(ViewIdEx.ViewIdOf(card));
        }
        else
        {
            if (replicate) RightHand = card;
            else SetRightHand(ViewIdEx.ViewIdOf(card));
        }
        if (card != null) LoadCardState(card, entry, replicate);
    }

    private void LoadCardState<T>(EquipCard card, InventorySave<T> entry, bool replicate) where T : class, ICardId, new()
    {
        if (entry.accessory != null && card.accessory == null)
        {
            var acc = FindSaved(entry.accessory);
            if (acc != null)
            {
                if (replicate) card.AddAccessory(acc, true, true);
                else card.AttachAccessoryHere(acc);
            }
        }
        // A resumed game that forgot a damaged card would hand the survivor a good one.
        if (card.damaged != entry.damaged)
        {
            if (replicate) card.Damaged = entry.damaged;
            else card.damaged = entry.damaged;
        }
    }

    private EquipCard? FindSaved<T>(T? reference) where T : class, ICardId, new()
    {
        if (reference == null) return null;
        var card = reference.GetCard();
        if (card == null) Log.LogError(EquipDeck.CouldNotFindCard + reference);
        return card;
    }
}
