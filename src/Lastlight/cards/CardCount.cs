using Lastlight.Core;

namespace Lastlight.Cards;

/// <summary>
/// Where this device sees every card of the game: the deck piles, the survivors' hands and reserves,
/// fitted to another card, on offer in a trade. The decks own a fixed set of cards for the whole game,
/// so a count that changes, a card in two places or a card in none once the table has settled is a
/// card lost or copied. A card in no place is on its way (drawn and shown on a search or spawn screen).
/// Wounds and other special cards come and go by design; they are counted apart.
/// </summary>
public sealed class CardCount
{
    public const string Draw = "draw", Discard = "discard", Car = "car", Companion = "companion", Starting = "starting",
        Fitted = "fitted", Hands = "hands", Reserves = "reserves", Trade = "trade";

    /// <summary>Equipment cards (not special) the deck owns.</summary>
    public int Equipment { get; private init; }
    /// <summary>Special cards (wounds) in play.</summary>
    public int Special { get; private init; }
    /// <summary>Equipment cards (not special) per place.</summary>
    public IReadOnlyDictionary<string, int> EquipmentPlaces { get; private init; } = new Dictionary<string, int>();
    /// <summary>Equipment cards in no place.</summary>
    public int EquipmentLoose { get; private init; }
    /// <summary>Cards (special ones too) in more than one place at once.</summary>
    public int EquipmentTwice { get; private init; }

    public int Zombie { get; private init; }
    public IReadOnlyDictionary<string, int> ZombiePlaces { get; private init; } = new Dictionary<string, int>();
    public int ZombieLoose { get; private init; }
    public int ZombieTwice { get; private init; }

    /// <summary>The count of <paramref name="game"/> as this device holds it (all zero without a game or decks).</summary>
    public static CardCount Of(Game? game)
    {
        var equipPlaces = new Dictionary<string, int>();
        int equipLoose = 0, equipTwice = 0, equipment = 0, special = 0;
        var deck = game?.equipDeck;
        if (deck != null)
        {
            var held = new Dictionary<EquipCard, List<string>>(ReferenceEqualityComparer.Instance);
            void Mark(EquipCard? card, string place)
            {
                if (card == null) return;
                if (!held.TryGetValue(card, out var places)) held[card] = places = [];
                places.Add(place);
            }
            foreach (var c in deck.drawPile) Mark(c, Draw);
            foreach (var c in deck.trash) Mark(c, Discard);
            foreach (var c in deck.pimpMobile) Mark(c, Car);
            foreach (var c in deck.companion) Mark(c, Companion);
            foreach (var c in deck.startingCards) Mark(c, Starting);
            foreach (var c in deck.cards) Mark(c.accessory, Fitted);
            foreach (var s in game!.survivors)
            {
                Mark(s.leftHand, Hands);
                Mark(s.rightHand, Hands);
                foreach (var c in s.reserve) Mark(c, Reserves);
            }
            // An offer holds cards that left their owner's inventory; once the trade is done the cards
            // are in the new inventories while the offers still list them, so only a card that is
            // nowhere else lies in the trade.
            if (Trading.Trade.current is { IsDestroyed: false } trade)
                foreach (var c in trade.traderOffer.Concat(trade.tradeeOffer))
                    if (!held.ContainsKey(c)) Mark(c, Trade);

            foreach (var card in deck.cards)
            {
                if (card.specialCard) special++;
                else equipment++;
            }
            foreach (var (card, places) in held)
            {
                if (places.Count > 1) equipTwice++;
                if (card.specialCard) continue;
                foreach (var p in places) equipPlaces[p] = equipPlaces.GetValueOrDefault(p) + 1;
            }
            equipLoose = deck.cards.Count(c => !c.specialCard && !held.ContainsKey(c));
        }

        var zombiePlaces = new Dictionary<string, int>();
        int zombieLoose = 0, zombieTwice = 0, zombie = 0;
        var zombies = game?.zombieDeck;
        if (zombies != null)
        {
            zombie = zombies.cards.Count;
            zombiePlaces[Draw] = zombies.drawPile.Count;
            zombiePlaces[Discard] = zombies.trash.Count;
            var seen = new HashSet<ZombieCard>(ReferenceEqualityComparer.Instance);
            foreach (var c in zombies.drawPile.Concat(zombies.trash))
                if (!seen.Add(c)) zombieTwice++;
            zombieLoose = zombies.cards.Count(c => !seen.Contains(c));
        }

        return new CardCount
        {
            Equipment = equipment, Special = special, EquipmentPlaces = equipPlaces, EquipmentLoose = equipLoose, EquipmentTwice = equipTwice,
            Zombie = zombie, ZombiePlaces = zombiePlaces, ZombieLoose = zombieLoose, ZombieTwice = zombieTwice,
        };
    }
}
