/*
 * Stands in for the screen side of the card model, so that card rules can run without a user
 * interface. The pile keeps its list and the card's back reference in step, the dialogs answer
 * inside the call, and the view factory hands out views that only log what they are told. Tests
 * read these records afterwards.
 */
using Lastlight.Cards;

namespace Lastlight.Tests.Cards;

/// <summary>A screen pile stand-in: an ordered list that keeps <see cref="Card.pile"/> up to date and records changes.</summary>
internal sealed class TestPile : ICardPile
{
    public readonly string Name;
    public readonly List<Card> Cards = new();
    public readonly List<string> Changes = new();

    public TestPile(string name, params Card[] cards)
    {
        Name = name;
        foreach (var c in cards) AddCard(c, false);
    }

    public void AddCard(Card card, bool announce)
    {
        // Leaving the old pile first keeps a card from being listed in two piles, and a card added
        // again to its own pile moves to the end. This removal is not recorded, even when the add
        // is.
        card.pile?.RemoveCard(card, false);
        Cards.Add(card);
        card.pile = this;
        if (announce) Changes.Add("+" + card.id);
    }

    public void RemoveCard(Card card, bool announce)
    {
        // A card that is not here changes nothing and leaves no record.
        if (!Cards.Remove(card)) return;
        if (card.pile == this) card.pile = null;
        if (announce) Changes.Add("-" + card.id);
    }

    public void SwitchCards(Card target, Card dragged)
    {
        // Both piles are read before anything moves, because RemoveCard clears the card's pile.
        // With target in A and dragged in B, A records a removal of target and an addition of
        // dragged, and B the reverse. Cards join at the end, not at the old position, and a card
        // without a pile skips its side.
        var a = (TestPile?)target.pile;
        var b = (TestPile?)dragged.pile;
        a?.RemoveCard(target, true);
        b?.RemoveCard(dragged, true);
        a?.AddCard(dragged, true);
        b?.AddCard(target, true);
    }

    public override string ToString() => Name;
}

/// <summary>Answers every dialog at once with a fixed button and records what was asked.</summary>
internal sealed class AnsweringDialogs : IDialogService
{
    public DialogChoice Answer = DialogChoice.RIGHT;
    public readonly List<(string text, string center, string right, string left)> Shown = new();

    public void ShowDialogBox(string text, string centerButtonText, string rightButtonText, string leftButtonText,
        EquipCard? card, Action<DialogChoice> clicked)
    {
        Shown.Add((text, centerButtonText, rightButtonText, leftButtonText));
        // Runs before the method returns, so the caller's follow-up is finished when the call
        // comes back.
        clicked(Answer);
    }
}

/// <summary>Makes a recording view for every card that comes into being.</summary>
internal sealed class RecordingViews : ICardViewFactory
{
    public readonly List<RecordingView> Made = new();

    public ICardView? Create(Card card)
    {
        var v = new RecordingView(card);
        Made.Add(v);
        return v;
    }
}

internal sealed class RecordingView(Card card) : ICardView
{
    public readonly Card Card = card;
    public readonly List<string> Calls = new();
    public void RefreshLabels() => Calls.Add("labels");
    public void RefreshAccessory() => Calls.Add("accessory");
    public void SetDualIcon(string? name) => Calls.Add("dual:" + (name ?? "none"));
    public void Destroy() => Calls.Add("destroy");
}
