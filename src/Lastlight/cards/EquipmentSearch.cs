using Lastlight.Core;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// A survivor searching one of the equipment deck's piles: one card from most piles, the police car
/// searched for a weapon, and the survivor's card modifiers applied to what is found.
/// </summary>
internal readonly struct EquipmentSearch
{
    private readonly Survivor _s;

    public EquipmentSearch(Survivor survivor) => _s = survivor;

    public List<EquipCard> DrawCard(PileType pile)
    {
        var result = new List<EquipCard>();
        var deck = (_s.game ?? Game.instance)?.equipDeck;
        if (deck == null) return result;
        EquipCard? card = pile switch
        {
            PileType.DRAW_PILE => deck.Draw(PileType.DRAW_PILE),
            PileType.PIMP_MOBILE => deck.Draw(PileType.PIMP_MOBILE),
            PileType.COMPANION => deck.Draw(PileType.COMPANION),
            PileType.STARTING_CARDS => deck.Draw(PileType.STARTING_CARDS),
            PileType.POLICE_CAR => SearchPoliceCar(deck),
            _ => null,
        };
        if (card != null)
        {
            result.Add(card);
            _s.ApplyCardModifiers(card);
        }
        return result;
    }

    /// <summary>
    /// Draws until a weapon or the zombie-encounter card turns up, discarding everything else. The
    /// discards are reshuffled into the draw pile when it runs out, so a deck without any weapon would
    /// search forever: after as many draws as the deck has cards the search gives up empty-handed.
    /// </summary>
    private EquipCard? SearchPoliceCar(EquipDeck deck)
    {
        int limit = deck.AllCards.Count;
        for (int drawn = 0; drawn < limit; drawn++)
        {
            var card = deck.Draw(PileType.DRAW_PILE);
            if (card == null) return null;
            if (card.id == CardId.AAAHH || card.equipType == EquipType.MELEE_WEAPON || card.equipType == EquipType.RANGED_WEAPON)
                return card;
            deck.Trash(card);
        }
        _s.Runtime.Log(nameof(Survivor)).LogWarning("Police car search found no weapon in {Count} cards", limit);
        return null;
    }
}
