using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>
/// A survivor's inventory rules: its two hands and resizable reserve (the places themselves are the
/// survivor's fields), putting cards in, switching them, resizing the reserve, and letting go of
/// cards so that each card stays equipped to the one survivor holding it. Positions: 0 left hand,
/// 1 right hand, 2 never holds a card, 3 + k reserve slot k, -1 nowhere.
/// </summary>
internal sealed class SurvivorInventory
{
    private readonly Survivor _s;

    public SurvivorInventory(Survivor survivor) => _s = survivor;

    private ILogger Log => _s.Runtime.Log(nameof(Survivor));

    // The place takes its new card before the old one is let go: a card moved within this survivor
    // (to the reserve, then the hand emptied) is still held when the old place lets go of it.
    public void SetLeftHand(ViewId cardId)
    {
        var previous = _s.leftHand;
        _s.leftHand = FindCard(cardId);
        Release(previous);
        _s.leftHand?.Equip(_s, true);
    }

    public void SetRightHand(ViewId cardId)
    {
        var previous = _s.rightHand;
        _s.rightHand = FindCard(cardId);
        Release(previous);
        _s.rightHand?.Equip(_s, true);
    }

    /// <summary>
    /// Unequips a card leaving this survivor's inventory. A card another survivor has equipped in the
    /// meantime (a trade may fill the new place before it empties the old one) stays with that survivor.
    /// </summary>
    private void Release(EquipCard? card)
    {
        if (card == null || (card.owner != null && !ReferenceEquals(card.owner, _s))) return;
        if (HasCard(card) != Survivor.NOWHERE)
        {
            // Moved within this survivor by two calls: still held here, so it stays equipped (once).
            if (card.owner == null) card.Equip(_s, IsEquipped(card) || _s.HasSkill(SkillId.WEBBING));
            return;
        }
        card.UnEquip();
        // Two survivors may hold one card for a moment (crossing trade calls: the receiver took it, then
        // the giver's late take-back arrived and took it over). When that late holder lets go, the card
        // belongs to the survivor still holding it again, as on the devices where the calls did not cross.
        var holder = (_s.game ?? Game.instance)?.survivors.FirstOrDefault(s => !ReferenceEquals(s, _s) && s.HasCard(card) != Survivor.NOWHERE);
        if (holder != null) card.Equip(holder, holder.IsEquipped(card) || holder.HasSkill(SkillId.WEBBING));
    }

    public void SetReserveCardHandler(ViewId cardId, int slot)
    {
        if (slot < 0 || slot >= _s.reserve.Length)
        {
            Log.LogWarning("SetReserveCard: slot {Slot} outside the reserve of {Survivor} ({Count} slots), dropped", slot, _s.id, _s.reserve.Length);
            return;
        }
        var card = FindCard(cardId);
        var previous = _s.reserve[slot];
        if (card == null)
        {
            _s.reserve[slot] = null;
            Release(previous);
            return;
        }
        bool alreadyInReserve = false;
        for (int k = 0; k < _s.reserve.Length; k++)
        {
            if (ReferenceEquals(_s.reserve[k], card))
            {
                alreadyInReserve = true;
                if (k != slot) _s.reserve[k] = null;
            }
        }
        _s.reserve[slot] = card;
        // The slot's former card goes once this one is in: released first, it could shrink the
        // reserve (a card that gave a slot) under the slot being filled.
        if (previous != null && !ReferenceEquals(previous, card)) Release(previous);
        // A card moved within the reserve stays equipped as it was.
        if (!alreadyInReserve) card.Equip(_s, _s.HasSkill(SkillId.WEBBING));
    }

    public void RPC_SwitchCards(ViewId card1Id, int position1, ViewId card2Id, int position2)
    {
        // Check both positions before touching anything: a bad position must not lose a card.
        if (!IsSwitchPosition(position1) || !IsSwitchPosition(position2))
        {
            Log.LogWarning("RPC_SwitchCards: bad positions {P1}, {P2} for {Survivor}, dropped", position1, position2, _s.id);
            return;
        }
        var card1 = FindCard(card1Id);
        var card2 = FindCard(card2Id);
        if (card1 != null) TakeOut(card1);
        if (card2 != null) TakeOut(card2);
        PutAt(card1, position1);
        PutAt(card2, position2);
        CompactReserve();
    }

    public void RPC_SetReserveSlots(int numSlots)
    {
        var cards = _s.reserve.Where(c => c != null).ToList();
        if (numSlots > Survivor.MAX_RESERVE_SLOTS)
        {
            Log.LogWarning("RPC_SetReserveSlots: {Count} slots for {Survivor} is more than {Max}, dropped", numSlots, _s.id, Survivor.MAX_RESERVE_SLOTS);
            return;
        }
        if (numSlots < cards.Count)
        {
            // Shrinking below the cards held would drop cards on the floor.
            Log.LogWarning("RPC_SetReserveSlots: {Count} slots cannot hold the {Cards} reserve cards of {Survivor}, dropped", numSlots, cards.Count, _s.id);
            return;
        }
        var resized = new EquipCard?[numSlots];
        for (int i = 0; i < cards.Count; i++) resized[i] = cards[i];
        _s.reserve = resized;
        NotificationCenter.Announce(Notification.SURVIVOR_RESERVE_SLOTS_UPDATED, null);
    }

    private bool IsSwitchPosition(int position) =>
        position == Survivor.NOWHERE || position == Survivor.LEFT_HAND || position == Survivor.RIGHT_HAND
        || (position >= Survivor.RESERVE_OFFSET && position - Survivor.RESERVE_OFFSET < _s.reserve.Length);

    private void TakeOut(EquipCard card)
    {
        if (ReferenceEquals(_s.leftHand, card)) _s.leftHand = null;
        if (ReferenceEquals(_s.rightHand, card)) _s.rightHand = null;
        for (int k = 0; k < _s.reserve.Length; k++)
            if (ReferenceEquals(_s.reserve[k], card)) _s.reserve[k] = null;
    }

    private void PutAt(EquipCard? card, int position)
    {
        switch (position)
        {
            case Survivor.LEFT_HAND: _s.leftHand = card; break;
            case Survivor.RIGHT_HAND: _s.rightHand = card; break;
            case Survivor.NOWHERE: break;
            default: _s.reserve[position - Survivor.RESERVE_OFFSET] = card; break;
        }
    }

    private void CompactReserve()
    {
        var cards = _s.reserve.Where(c => c != null).ToList();
        for (int k = 0; k < _s.reserve.Length; k++) _s.reserve[k] = k < cards.Count ? cards[k] : null;
    }

    private EquipCard? FindCard(ViewId cardId)
    {
        if (cardId.IsNone) return null;
        return (_s.game ?? Game.instance)?.equipDeck?.GetCardById(cardId);
    }

    // ---- inventory senders --------------------------------------------------------------------

    public void SetReserveCard(EquipCard? c, int reserveSlot) =>
        SurvivorCalls.SetReserveCard.Send(_s, ViewIdEx.ViewIdOf(c), reserveSlot);

    public bool AddReserveCard(EquipCard c)
    {
        for (int k = 0; k < _s.reserve.Length; k++)
        {
            if (_s.reserve[k] == null)
            {
                SetReserveCard(c, k);
                return true;
            }
        }
        return false;
    }

    public bool SetCard(EquipCard card, int index)
    {
        switch (index)
        {
            case Survivor.EMPTY_POSITION: return false;
            case Survivor.LEFT_HAND:
                if (_s.leftHand != null) return false;
                _s.LeftHand = card;
                return true;
            case Survivor.RIGHT_HAND:
                if (_s.rightHand != null) return false;
                _s.RightHand = card;
                return true;
        }
        int k = index - Survivor.RESERVE_OFFSET;
        if (k < 0 || k >= _s.reserve.Length || _s.reserve[k] != null) return false;
        SetReserveCard(card, k);
        return true;
    }

    public bool AddCardAnyWhere(EquipCard card)
    {
        for (int i = 0; i <= 2 + _s.reserve.Length; i++)
            if (SetCard(card, i)) return true;
        return false;
    }

    public EquipCard? GetCard(int index)
    {
        switch (index)
        {
            case Survivor.LEFT_HAND: return _s.leftHand;
            case Survivor.RIGHT_HAND: return _s.rightHand;
            case Survivor.EMPTY_POSITION: return null;
        }
        int k = index - Survivor.RESERVE_OFFSET;
        return k >= 0 && k < _s.reserve.Length ? _s.reserve[k] : null;
    }

    public int HasCard(EquipCard card)
    {
        if (ReferenceEquals(_s.leftHand, card)) return Survivor.LEFT_HAND;
        if (ReferenceEquals(_s.rightHand, card)) return Survivor.RIGHT_HAND;
        for (int k = 0; k < _s.reserve.Length; k++)
            if (ReferenceEquals(_s.reserve[k], card)) return Survivor.RESERVE_OFFSET + k;
        return Survivor.NOWHERE;
    }

    public bool IsEquipped(EquipCard c) => ReferenceEquals(_s.leftHand, c) || ReferenceEquals(_s.rightHand, c);

    /// <summary>Gives the cards back to the survivor (hands first, then the reserve); what does not fit is discarded.</summary>
    public void AddCards(IEnumerable<EquipCard?> cards)
    {
        foreach (var card in cards)
        {
            if (card == null) continue;
            if (_s.leftHand == null) _s.LeftHand = card;
            else if (_s.rightHand == null) _s.RightHand = card;
            else if (!AddReserveCard(card)) (_s.game ?? Game.instance)?.equipDeck?.Trash(card);
        }
    }

    /// <summary>Sends the two cards' positions after an exchange (used when one card is dropped onto another).</summary>
    public void SwitchCards(EquipCard? c1, int c1Index, EquipCard? c2, int c2Index) =>
        SurvivorCalls.RPC_SwitchCards.Send(_s, ViewIdEx.ViewIdOf(c1), c1Index, ViewIdEx.ViewIdOf(c2), c2Index);

    public int ReserveCardCount => _s.reserve.Count(c => c != null);

    public bool CanSetReserveSlots(int numSlots) =>
        numSlots == _s.reserve.Length || (numSlots >= ReserveCardCount && numSlots <= Survivor.MAX_RESERVE_SLOTS);

    public bool SetReserveSlots(int numSlots)
    {
        if (!CanSetReserveSlots(numSlots)) return false;
        if (numSlots != _s.reserve.Length) SurvivorCalls.RPC_SetReserveSlots.Send(_s, numSlots);
        return true;
    }
}
