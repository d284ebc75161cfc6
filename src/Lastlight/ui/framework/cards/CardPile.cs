using System.Numerics;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// A place on screen that holds cards: a hand, a reserve, the cards of a search or of a trade offer. It keeps
/// the order and the capacity, lays its card views out along its flow, takes dropped cards and tells its
/// listeners what changed. What a move means for the game (equipping, trading, discarding) is the listeners'.
/// Moves made by the program to rebuild a display pass <c>signal</c> false; moves made by the user pass true.
/// </summary>
public class CardPile : Component, ICardPileSlot, IDropHandler
{
    /// <summary>Added to every card position.</summary>
    public Vector2 offset;
    /// <summary>Gap between cards while they do not overlap.</summary>
    public float spacing;
    public CardPileFlow flow = CardPileFlow.HORIZONTAL;
    /// <summary>Cards overlap and are browsed by sliding over them; the selected one lies on top.</summary>
    public bool browsingPile;
    public CardView? selectedCard;
    public int selectedIndex = -1;
    public readonly List<Card> cards = new();
    public bool canTakeCards = true;
    /// <summary>The scale the pile draws its cards at (a reserve shows them smaller than the hands).</summary>
    public float cardScale = 1f;
    /// <summary>When set, one empty slot is drawn per capacity unit and cards snap onto the slots.</summary>
    public Node? cardBackgroundTemplate;
    public readonly List<Node> cardBackgrounds = new();

    private int _maxCards = 1;
    private bool _interactable = true;
    private bool _layoutSuspended;
    private Survivor? _owner;

    public event CardPileChangeHandler? PileChanged;

    /// <summary>Capacity; 0 means unlimited.</summary>
    public int MaxCards
    {
        get => _maxCards;
        set
        {
            value = Math.Max(0, value);
            if (_maxCards == value) return;
            _maxCards = value;
            Layout();
        }
    }

    /// <summary>The survivor whose inventory the pile shows, or none.</summary>
    public Survivor? Owner
    {
        get => _owner;
        set => _owner = value;
    }

    /// <summary>The pile accepts drops and its cards react to taps.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool IsFull => _maxCards != 0 && cards.Count == _maxCards;
    public bool LayoutSuspended => _layoutSuspended;
    public IReadOnlyList<Card> Cards => cards;

    private ILogger Log => Runtime?.Log(nameof(CardPile)) ?? NullLogger.Instance;

    public bool CanTakeCard(Card c) => !IsFull || cards.Contains(c);

    public bool AddCard(Card c, bool signal) => AddCard(c, -1, signal);

    public bool AddCard(Card c, int index, bool signal)
    {
        if (!CanTakeCard(c)) return false;
        var from = c.pile as CardPile;
        bool sameOwner = from is not null && !ReferenceEquals(from, this) && _owner is not null && ReferenceEquals(from._owner, _owner);
        var view = CardView.For(c);
        // where the card was on screen, so it can glide from there into its new place
        Vector2? screenFrom = view is { Node.ActiveInHierarchy: true } ? view.Node.LocalToScreen(Vector2.Zero) : null;
        if (c.pile is { } old && !ReferenceEquals(old, this))
        {
            if (old is CardPile oldPile)
            {
                if (oldPile.RemoveCard(c, signal && !sameOwner) is null) return false;
            }
            else
            {
                old.RemoveCard(c, signal && !sameOwner);
                if (c.pile is not null) return false;
            }
        }
        if (!cards.Contains(c))
        {
            if (index < 0) cards.Add(c);
            else cards.Insert(Math.Min(index, cards.Count), c);
        }
        c.pile = this;
        view?.EnterPile(this, screenFrom);
        if (signal)
        {
            if (sameOwner) PileChanged?.Invoke(CardPileOperation.REPLACED, null, c, null);
            else PileChanged?.Invoke(CardPileOperation.ADDED, this, c, null);
        }
        Layout();
        return true;
    }

    /// <summary>The card, or none when it is not here or (for a user move) may not leave its survivor.</summary>
    public Card? RemoveCard(Card c, bool signal)
    {
        if (signal && !c.CanBeRemoved) return null;
        if (!cards.Remove(c)) return null;
        if (ReferenceEquals(c.pile, this)) c.pile = null;
        if (c.view is CardView view) view.LeavePile(this);
        if (ReferenceEquals(selectedCard?.Card, c)) { selectedCard = null; selectedIndex = -1; }
        if (signal) PileChanged?.Invoke(CardPileOperation.REMOVED, this, c, null);
        Layout();
        return c;
    }

    /// <summary>Swaps two cards between their piles (or within one pile); false leaves both where they were.</summary>
    public static bool SwitchCards(Card c1, Card c2)
    {
        if (c1.pile is not CardPile p1 || c2.pile is not CardPile p2) return false;
        bool sameOwner = c1 is EquipCard e1 && c2 is EquipCard e2 && e1.owner is not null && ReferenceEquals(e1.owner, e2.owner);
        bool signal = !sameOwner;
        int i1 = p1.cards.IndexOf(c1), i2 = p2.cards.IndexOf(c2);
        bool p1Suspended = p1._layoutSuspended, p2Suspended = p2._layoutSuspended;
        p1._layoutSuspended = p2._layoutSuspended = true;
        try
        {
            if (p1.RemoveCard(c1, signal) is null) return false;
            if (p2.RemoveCard(c2, signal) is null)
            {
                p1.AddCard(c1, i1, false);
                return false;
            }
            if (!p1.CanTakeCard(c2) || !p2.CanTakeCard(c1))
            {
                p1.AddCard(c1, signal);
                p2.AddCard(c2, signal);
                return false;
            }
            if (i2 < i1)
            {
                p2.AddCard(c1, i2, signal);
                p1.AddCard(c2, i1, signal);
            }
            else
            {
                p1.AddCard(c2, i1, signal);
                p2.AddCard(c1, i2, signal);
            }
        }
        finally
        {
            p1._layoutSuspended = p1Suspended;
            p2._layoutSuspended = p2Suspended;
            p1.Layout();
            if (!ReferenceEquals(p1, p2)) p2.Layout();
        }
        if (sameOwner) p1.PileChanged?.Invoke(CardPileOperation.REPLACED, null, c1, c2);
        return true;
    }

    public void Clear(bool signal)
    {
        while (cards.Count > 0)
        {
            var first = cards[0];
            if (RemoveCard(first, signal) is null)
            {
                // a card that refuses to leave would stop the loop forever: it goes without a word
                Log.LogWarning("Card {Card} refused to leave {Pile} while clearing; removed quietly", first, Name);
                RemoveCard(first, false);
            }
        }
        if (signal) PileChanged?.Invoke(CardPileOperation.CLEARED, this, null, null);
    }

    public void SelectCard(Card card)
    {
        int i = cards.IndexOf(card);
        if (i < 0) return;
        selectedIndex = i;
        selectedCard = card.view as CardView;
        Layout();
    }

    public void SetInteractive(bool interactive) => Interactable = interactive;

    public void SuspendLayout() => _layoutSuspended = true;

    /// <summary>Only clears the flag: the next change lays the pile out.</summary>
    public void ResumeLayout() => _layoutSuspended = false;

    /// <summary>Where card <paramref name="i"/> of <paramref name="n"/> sits along the flow (the centre of the card), before <see cref="offset"/>.</summary>
    public static float CardCentre(float pileLength, float cardLength, float gap, int n, int i)
    {
        float step = n == 1 ? pileLength : (pileLength - cardLength + gap) / (n - 1);
        float advance = Math.Min(step, cardLength) + (cardLength <= step ? gap : 0);
        return cardLength * 0.5f + advance * i;
    }

    public void Layout()
    {
        if (_layoutSuspended) return;
        UpdateBackgrounds();
        int n = cards.Count;
        if (n == 0) return;
        var size = Node.Rect.Size;
        if (cardBackgroundTemplate is not null)
        {
            for (int i = 0; i < n; i++)
            {
                if (cards[i].view is not CardView v) continue;
                var bg = i < cardBackgrounds.Count ? cardBackgrounds[i] : null;
                v.MoveTo(bg?.AnchoredPosition ?? Vector2.Zero);
                v.Node.SetAsLastSibling();
            }
            return;
        }
        float length = flow == CardPileFlow.HORIZONTAL ? size.X : size.Y;
        var first = cards[0].view as CardView;
        float cardLength = first is null ? 0 : flow == CardPileFlow.HORIZONTAL
            ? first.Node.SizeDelta.X * first.Node.LocalScale.X
            : first.Node.SizeDelta.Y * first.Node.LocalScale.Y;
        float step = n == 1 ? length : (length - cardLength + spacing) / (n - 1);
        bool overlapping = cardLength > step;
        for (int i = 0; i < n; i++)
        {
            if (cards[i].view is not CardView v) continue;
            float d = CardCentre(length, cardLength, spacing, n, i);
            var p = flow == CardPileFlow.HORIZONTAL ? new Vector2(d, 0) : new Vector2(0, -d);
            v.MoveTo(p + offset);
        }
        if (!overlapping || !browsingPile)
        {
            for (int i = 0; i < n; i++)
                if (cards[i].view is CardView v) v.Node.SetAsLastSibling();
            return;
        }
        // the selected card on top, the others deeper the further they lie from it
        int sel = Math.Clamp(selectedIndex, 0, n - 1);
        var order = Enumerable.Range(0, n).OrderByDescending(i => Math.Abs(sel - i)).ToList();
        foreach (var i in order)
            if (cards[i].view is CardView v) v.Node.SetAsLastSibling();
    }

    private void UpdateBackgrounds()
    {
        var template = cardBackgroundTemplate;
        if (template is null) return;
        template.SetActive(false);
        int slots = _maxCards;
        while (cardBackgrounds.Count > slots)
        {
            cardBackgrounds[^1].Destroy();
            cardBackgrounds.RemoveAt(cardBackgrounds.Count - 1);
        }
        var parent = template.Parent ?? Node;
        bool horizontal = flow == CardPileFlow.HORIZONTAL;
        float length = horizontal ? Node.Rect.width : Node.Rect.height;
        float b = horizontal ? template.SizeDelta.X : template.SizeDelta.Y;
        float gap = slots > 1 ? Math.Min((length - b) / (slots - 1), b) : 0;
        for (int i = 0; i < slots; i++)
        {
            if (i >= cardBackgrounds.Count)
            {
                var copy = template.Instantiate(parent, template.GetSiblingIndex() + 1 + i);
                copy.Name = template.Name + "_" + i;
                cardBackgrounds.Add(copy);
            }
            var bg = cardBackgrounds[i];
            bg.SetActive(true);
            float at = b * 0.5f + gap * i;
            var pos = bg.AnchoredPosition;
            bg.AnchoredPosition = horizontal ? new Vector2(at, pos.Y) : new Vector2(pos.X, -at);
        }
    }

    // ---------------------------------------------------------------- drops

    public void OnDrop(PointerEventData eventData)
    {
        if (!_interactable) return;
        var interaction = CardInteraction.Current;
        var dragged = interaction.DraggedCard;
        if (dragged is null)
        {
            Log.LogInformation("No card");
            return;
        }
        var card = dragged.Card;
        if (card is null || ReferenceEquals(card.pile, this))
        {
            dragged.CancelDrag(eventData);
            return;
        }
        if (AddCard(card, -1, true)) dragged.FinishDrag();
        else
        {
            Log.LogInformation("Cant Add {View}", dragged.Name);
            dragged.CancelDrag(eventData);
        }
    }

    // ---------------------------------------------------------------- the interface the dialogs and cards use

    void ICardPile.AddCard(Card card, bool announce) => AddCard(card, announce);
    void ICardPile.RemoveCard(Card card, bool announce) => RemoveCard(card, announce);
    void ICardPile.SwitchCards(Card target, Card dragged) => SwitchCards(target, dragged);

    protected override void OnDestroy()
    {
        foreach (var c in cards)
            if (ReferenceEquals(c.pile, this)) c.pile = null;
        cards.Clear();
    }
}
