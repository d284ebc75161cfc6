/*
 * One object plays two parts: registered as a factory it only carries the picture lookup, and
 * Create hands out slots that share that lookup and have a node to draw in. A slot that gains a
 * card first takes it from its old pile, then records itself as the card's pile and builds the
 * card face under its node.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens;

/// <summary>
/// The gallery's stand-in for a card pile in a dialog: shows the card's picture and title on a dark card face.
/// </summary>
public sealed class GalleryCardSlot : ICardPileSlot, ICardPileSlotFactory
{
    private readonly List<Card> _cards = new();
    private readonly Func<Card, Sprite?> _picture;
    private Node? _slot;

    public GalleryCardSlot(Func<Card, Sprite?> picture) => _picture = picture;

    public IReadOnlyList<Card> Cards => _cards;

    public ICardPileSlot Create(Node slot) => new GalleryCardSlot(_picture) { _slot = slot };

    public void SetInteractive(bool interactive) { }

    public void AddCard(Card card, bool announce)
    {
        if (_cards.Contains(card)) return;
        // The old pile lets go before this slot claims the card, since its RemoveCard may clear
        // card.pile; claiming first could lose the new reference.
        if (card.pile is { } old && !ReferenceEquals(old, this)) old.RemoveCard(card, announce);
        _cards.Add(card);
        card.pile = this;
        Draw(card);
    }

    public void RemoveCard(Card card, bool announce)
    {
        if (!_cards.Remove(card)) return;
        // Cleared only while it still names this slot, so a pile that has already claimed the card
        // keeps its claim.
        if (ReferenceEquals(card.pile, this)) card.pile = null;
    }

    public void SwitchCards(Card target, Card dragged) { }

    private void Draw(Card card)
    {
        // Without a node, as in the instance used as factory, cards are held but not drawn.
        if (_slot is null) return;
        var face = new Node("CardView_" + card.Name, _slot).Stretch();
        face.AddComponent<Image>().Color = Theme.Panel;
        var edge = face.AddComponent<Outline>();
        edge.EffectColor = Theme.PanelEdge;
        edge.EffectDistance = new Vector2(3, -3);
        var pic = new Node("Picture", face)
        {
            AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1), Pivot = new Vector2(0.5f, 1),
            AnchoredPosition = new Vector2(0, -24), SizeDelta = new Vector2(230, 230),
        };
        var img = pic.AddComponent<Image>();
        img.Sprite = _picture(card);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        var title = Widgets.Label("Title", face, card.title, Theme.BodySize, Theme.Ink, TextAnchor.MiddleCenter);
        title.Node.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        title.Node.Pivot = new Vector2(0.5f, 0);
        title.Node.AnchoredPosition = new Vector2(0, 24);
        title.Node.SizeDelta = new Vector2(-20, 80);
        title.Wrap = true;
    }
}
