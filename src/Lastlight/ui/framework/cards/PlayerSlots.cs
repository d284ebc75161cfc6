using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// A survivor's three card places (left hand, right hand, reserve) as one unit: filled from the survivor, and
/// turning what the user does with the piles back into the survivor's own remote calls. A card's position index
/// is its pile's place (left 0, right 1, reserve 3) plus its index in the pile, as <see cref="Survivor.GetCard"/> counts.
/// </summary>
public sealed class PlayerSlots
{
    public CardPile leftHandSlot = null!;
    public CardPile rightHandSlot = null!;
    public CardPile reserve = null!;
    private Survivor? survivor;
    private List<CardPile?>? allSlots;

    public Survivor? Survivor => survivor;

    public void Init()
    {
        allSlots ??= [leftHandSlot, rightHandSlot, null, reserve];
    }

    public void SetOwner(Survivor? s)
    {
        Init();
        survivor = s;
        leftHandSlot.Owner = rightHandSlot.Owner = reserve.Owner = s;
    }

    public void SetInteractive(bool interactive)
    {
        leftHandSlot.SetInteractive(interactive);
        rightHandSlot.SetInteractive(interactive);
        reserve.SetInteractive(interactive);
    }

    public void AddEvent(CardPileChangeHandler handler)
    {
        // subscribing twice would send every change twice
        RemoveEvent(handler);
        leftHandSlot.PileChanged += handler;
        rightHandSlot.PileChanged += handler;
        reserve.PileChanged += handler;
    }

    public void RemoveEvent(CardPileChangeHandler handler)
    {
        leftHandSlot.PileChanged -= handler;
        rightHandSlot.PileChanged -= handler;
        reserve.PileChanged -= handler;
    }

    /// <summary>Shows the survivor's cards as they are now; the piles' listeners hear nothing.</summary>
    public void Refresh()
    {
        var s = survivor;
        if (s is null)
        {
            (leftHandSlot?.Runtime?.Log(nameof(PlayerSlots)) ?? NullLogger.Instance).LogWarning("No suvivor selected");
            return;
        }
        Fill(leftHandSlot, s.leftHand);
        Fill(rightHandSlot, s.rightHand);
        reserve.SuspendLayout();
        try
        {
            reserve.MaxCards = 0;
            for (int i = reserve.cards.Count - 1; i >= 0; i--)
                if (Array.IndexOf(s.reserve, reserve.cards[i]) < 0) reserve.RemoveCard(reserve.cards[i], false);
            reserve.MaxCards = s.reserve.Length;
            int k = 0;
            foreach (var c in s.reserve)
            {
                if (c is null) continue;
                if (k < reserve.cards.Count && ReferenceEquals(reserve.cards[k], c)) { k++; continue; }
                if (reserve.cards.Contains(c)) reserve.RemoveCard(c, false);
                reserve.AddCard(c, k, false);
                k++;
            }
        }
        finally { reserve.ResumeLayout(); }
        reserve.Layout();
    }

    // only what differs is touched, so a refresh of an unchanged survivor moves nothing on screen
    private static void Fill(CardPile pile, EquipCard? card)
    {
        if (pile.cards.Count == 1 && ReferenceEquals(pile.cards[0], card)) return;
        pile.Clear(false);
        if (card is not null) pile.AddCard(card, false);
    }

    public int PositionOf(Card c)
    {
        Init();
        for (int i = 0; i < allSlots!.Count; i++)
        {
            var pile = allSlots[i];
            if (pile is null) continue;
            int k = pile.cards.IndexOf(c);
            if (k >= 0) return i + k;
        }
        return Survivor.NOWHERE;
    }

    /// <summary>Turns a change of the piles into the survivor's remote calls.</summary>
    public void DefaultCardChangeHandler(CardPileOperation operation, CardPile? pile, Card? card, Card? other)
    {
        var s = survivor;
        if (s is null) return;
        if (operation == CardPileOperation.REPLACED)
        {
            // a rearrangement within the survivor's own inventory: the cards stay equipped, only places change
            s.SwitchCards(card as EquipCard, card is null ? Survivor.NOWHERE : PositionOf(card),
                other as EquipCard, other is null ? Survivor.NOWHERE : PositionOf(other));
            return;
        }
        // hands before the reserve: a card that moved out of a hand is let go there before it is taken up again
        var left = leftHandSlot.cards.FirstOrDefault() as EquipCard;
        if (!ReferenceEquals(s.leftHand, left)) s.LeftHand = left;
        var right = rightHandSlot.cards.FirstOrDefault() as EquipCard;
        if (!ReferenceEquals(s.rightHand, right)) s.RightHand = right;
        for (int k = 0; k < s.reserve.Length; k++)
        {
            var c = k < reserve.cards.Count ? reserve.cards[k] as EquipCard : null;
            if (!ReferenceEquals(s.reserve[k], c)) s.SetReserveCard(c, k);
        }
    }
}
