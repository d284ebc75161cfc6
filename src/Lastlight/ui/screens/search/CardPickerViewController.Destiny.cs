/*
 * Asks the follow-up questions of a draw: first whether destiny should replace one of the drawn
 * cards, then whether a matching set should fetch a second copy of a dual weapon. Destiny opens
 * one dialog per card and hands the same list to MatchingSet once none is left to answer, so a
 * replacement can be matched too. Open dialogs are kept in openBoxes, which lets OnHide dismiss
 * them.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.Search;

public sealed partial class CardPickerViewController
{
    // ---------------------------------------------------------------- destiny and matching set

    public void Destiny(List<EquipCard> cards, PileType pileType)
    {
        destinyBoxes.Clear();
        var skill = model.UsableDestiny;
        if (skill is null || cards.Count == 0)
        {
            MatchingSet(cards);
            return;
        }
        foreach (var card in cards.ToList())
        {
            var box = Ask(string.Format(CardPickerModel.DestinyText, card.title), "Replace", "Keep", card);
            destinyBoxes.Add(box);
            box.Click += (b, button) =>
            {
                destinyBoxes.Remove(b);
                // RIGHT is the Replace button. The skill is spent only on that answer, and when
                // Use returns false the card is kept.
                if (button == DIALOG_BUTTON_CLICKED.RIGHT && skill.Use()) Replace(b, card, cards, pileType);
                else Close(b);
                // With three cards this is reached after three Keeps or after the first successful
                // Replace, which empties destinyBoxes.
                if (destinyBoxes.Count == 0) MatchingSet(cards);
            };
        }
    }

    private void Replace(DialogBox answered, EquipCard card, List<EquipCard> cards, PileType pileType)
    {
        // the replaced card leaves with its dialog: it must not come back to the drawn pile
        answered.cardPile.RemoveCard(card, false);
        drawnCardsPile.RemoveCard(card, false);
        Close(answered);
        cards.Remove(card);
        var deck = CardPickerModel.Deck;
        deck?.Trash(card);
        // The same pile type as the first draw, so a police car card is replaced by another police
        // car draw; without a survivor nothing replaces it.
        var replacement = model.Survivor?.DrawCard(pileType, false) ?? [];
        foreach (var c in replacement) _log.LogInformation(CardPickerModel.DestinyLog + c);
        cards.AddRange(replacement);
        Show(replacement);
        // one use replaces one card: the other questions go
        foreach (var other in destinyBoxes.ToList()) Close(other);
        destinyBoxes.Clear();
    }

    public void MatchingSet(List<EquipCard> cards)
    {
        if (!model.HasMatchingSet) return;
        foreach (var card in cards.Where(CardPickerModel.OffersMatch).ToList())
        {
            var box = Ask(string.Format(CardPickerModel.MatchingSetText, card.title), "Yes", "No", card);
            box.Click += (b, button) =>
            {
                Close(b);
                if (button != DIALOG_BUTTON_CLICKED.RIGHT) return;
                // The twin is shown but not added to cards, so it raises no question of its own.
                var twin = CardPickerModel.Deck?.Draw(card.id);
                if (twin is null) return;
                if (twin is WeaponCard) model.Survivor?.ApplyCardModifiers(twin);
                Show([twin]);
            };
        }
    }

    private DialogBox Ask(string text, string right, string left, EquipCard? card)
    {
        var box = DialogBox.ShowDialogBox(text, "", StringEx.Upper(right), StringEx.Upper(left), card);
        openBoxes.Add(box);
        return box;
    }

    private void Close(DialogBox box)
    {
        openBoxes.Remove(box);
        box.Dismiss();
    }
}
