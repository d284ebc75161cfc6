using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Persistence;

/// <summary>
/// Puts a saved survivor record into a survivor: the reserve's size first, then the fields of
/// <see cref="SurvivorSaveMap{T}"/> in order, with the cards found again from their references.
/// </summary>
internal readonly struct SurvivorLoader
{
    private readonly Survivor _s;

    public SurvivorLoader(Survivor survivor) => _s = survivor;

    private ILogger Log => _s.Runtime.Log(nameof(Survivor));

    /// <summary>
    /// Sets the survivor's state from the record. <paramref name="replicate"/>: through the setters,
    /// so every device follows (the host resuming a game); otherwise on this device only (a device
    /// joining mid-game: the others hold this state already, and an echo of an older value from here
    /// could overwrite a change made since the host sent it).
    /// </summary>
    public void LoadState<T>(Survivor.SurvivorSave<T> save, bool replicate) where T : class, ICardId, new()
    {
        // The record's reserve size already counts the slots its skills and cards give; while they
        // are learned and equipped here they must not add them a second time.
        SetReserveSizeFromRecord(save.reserve.Length, replicate);
        _s.ReserveSizedByRecord = true;
        try
        {
            SurvivorSaveMap<T>.Fields.Load(save, _s, replicate);
        }
        finally
        {
            _s.ReserveSizedByRecord = false;
        }
    }

    /// <summary>
    /// Gives the reserve exactly <paramref name="slots"/> slots. Cards that would not fit (a device
    /// joining mid-game may hold some already) are let go first; the record then fills every slot.
    /// </summary>
    private void SetReserveSizeFromRecord(int slots, bool replicate)
    {
        for (int k = _s.reserve.Length - 1; k >= 0 && _s.ReserveCardCount > slots; k--)
        {
            if (_s.reserve[k] == null) continue;
            if (replicate) _s.SetReserveCard(null, k);
            else _s.SetReserveCardHandler(ViewId.None, k);
        }
        if (slots == _s.reserve.Length) return;
        if (replicate) SurvivorCalls.RPC_SetReserveSlots.Send(_s, slots);
        else _s.RPC_SetReserveSlots(slots);
    }

    /// <summary>Learns the skills of table <paramref name="level"/> the record marks, and unlearns the others that may go.</summary>
    public void LoadSkillFlags(int level, bool[] flags, bool replicate)
    {
        var table = _s.SkillTable(level);
        for (int i = 0; i < table.Length && i < flags.Length; i++)
        {
            var skill = table[i];
            if (flags[i] && !skill.IsLearned)
            {
                if (replicate) _s.LearnSkill(skill, level, Delivery.ALL);
                else _s.NetLearnSkill((int)skill.id, level);
            }
            else if (!flags[i] && skill.IsLearned && skill.CanBeRemoved(_s))
            {
                // A skill taken back in play (the blue ones are learned when a survivor is made).
                if (replicate) _s.RemoveSkill(skill, level);
                else _s.NetRemoveSkill((int)skill.id, level);
            }
        }
    }

    public void LoadReserve<T>(Survivor.InventorySave<T>[] saved, bool replicate) where T : class, ICardId, new()
    {
        for (int k = 0; k < saved.Length && k < _s.reserve.Length; k++)
        {
            var card = FindSaved(saved[k].item);
            if (card == null && _s.reserve[k] == null) continue;
            if (replicate) _s.SetReserveCard(card, k);
            else _s.SetReserveCardHandler(ViewIdEx.ViewIdOf(card), k);
            if (card != null) LoadCardState(card, saved[k], replicate);
        }
    }

    public void LoadHand<T>(Survivor.InventorySave<T> entry, int hand, bool replicate) where T : class, ICardId, new()
    {
        var card = FindSaved(entry.item);
        var current = hand == Survivor.LEFT_HAND ? _s.leftHand : _s.rightHand;
        if (card == null && current == null) return;
        if (hand == Survivor.LEFT_HAND)
        {
            if (replicate) _s.LeftHand = card;
            else _s.SetLeftHand(ViewIdEx.ViewIdOf(card));
        }
        else
        {
            if (replicate) _s.RightHand = card;
            else _s.SetRightHand(ViewIdEx.ViewIdOf(card));
        }
        if (card != null) LoadCardState(card, entry, replicate);
    }

    private static void LoadCardState<T>(EquipCard card, Survivor.InventorySave<T> entry, bool replicate) where T : class, ICardId, new() =>
        InventorySaveMap<T>.Fields.Load(entry, card, replicate);

    private EquipCard? FindSaved<T>(T? reference) where T : class, ICardId, new()
    {
        if (reference == null) return null;
        var card = reference.GetCard();
        if (card == null) Log.LogError(EquipDeck.CouldNotFindCard + reference);
        return card;
    }
}
