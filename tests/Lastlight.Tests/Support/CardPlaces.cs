using Lastlight.Cards;
using Lastlight.Core;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Tests.Support;

/// <summary>
/// Where every card object of the equipment deck lies on the current device: a survivor's hands or reserve, one
/// of the deck's piles, fitted to another card, on offer in a trade, or in a place a screen adds (the cards a
/// search has drawn). Each card must be in exactly one.
/// </summary>
internal static class CardPlaces
{
    /// <summary>The cards that are nowhere or in more than one place, each with where it was seen.</summary>
    public static List<string> NotInOnePlace(Game g, IEnumerable<(Card card, string where)>? more = null)
    {
        var deck = g.equipDeck!;
        var places = deck.cards.ToDictionary(c => c, _ => new List<string>());
        void At(EquipCard? c, string where)
        {
            if (c == null) return;
            if (!places.TryGetValue(c, out var list)) places[c] = list = ["(not in the deck's list)"];
            list.Add(where);
        }
        foreach (var s in g.survivors)
        {
            At(s.leftHand, $"{s.id} left");
            At(s.rightHand, $"{s.id} right");
            for (int k = 0; k < s.reserve.Length; k++) At(s.reserve[k], $"{s.id} reserve {k}");
        }
        foreach (var c in deck.drawPile) At(c, "draw");
        foreach (var c in deck.trash) At(c, "trash");
        foreach (var c in deck.pimpMobile) At(c, "car");
        foreach (var c in deck.companion) At(c, "companion");
        foreach (var c in deck.startingCards) At(c, "starting");
        foreach (var c in deck.cards) At(c.accessory, "on " + c.id);
        if (TradeObject.current is { } t)
        {
            // Before completion an offer is a place of its own; after it, a received card not taken yet.
            foreach (var c in t.traderOffer.Concat(t.tradeeOffer))
                if (!t.complete || places[c].Count == 0) At(c, "offered");
        }
        foreach (var (card, where) in more ?? []) At(card as EquipCard, where);
        return places.Where(p => p.Value.Count != 1)
            .Select(p => $"{p.Key}: {(p.Value.Count == 0 ? "nowhere" : string.Join(", ", p.Value))}").ToList();
    }
}
