using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Ui.Screens.Search;

/// <summary>
/// The equipment search as its screen sees the game: the searching survivor, how many cards a search draws,
/// which questions it asks, and the order and filters of listed cards. Read-only: the screen draws and
/// discards through the survivor and the deck.
/// </summary>
public sealed class CardPickerModel
{
    public const string BrotherSelfText =
        "The skill \"Brother in Arms: Search: +1 card\" is only active if another Survivor is standing in the same Zone.\nIs there another Survivor in the same Zone?";
    public const string BrotherOtherText =
        "A Survivor has the skill \"Brother in Arms: Search: +1 card\".\nIs this Survivor standing in the same Zone as you?";
    public const string DestinyText = "Destiny!\nWould you like to replace {0} with another card?";
    public const string MatchingSetText = "Matching Set!\nWould you like to draw another {0}?";
    public const string DestinyLog = "New card drawn from destiny: ";
    public const int WoundsPerDraw = 3;

    public Survivor? Survivor { get; set; }

    public static EquipDeck? Deck => Game.instance?.equipDeck;
    public static bool UsesDeck => Game.instance?.useEquipDeck ?? false;

    /// <summary>One card, plus what the survivor's draw skills add (a brother-in-arms bonus is asked for, not counted).</summary>
    public int CardsToDraw => 1 + (Survivor?.DrawSkills().Where(s => !s.brotherInArms).Sum(s => s.NumberOfCards) ?? 0);

    /// <summary>Somebody at the table searches better next to a friend: the player says whether that friend is near.</summary>
    public static bool AsksBrotherInArms => Game.instance?.HasBrotherInArmsSkill(SkillId.SEARCH_PLUS_ONE) ?? false;

    public string BrotherInArmsQuestion =>
        Survivor?.GetSkill(SkillId.SEARCH_PLUS_ONE) is { brotherInArms: true } ? BrotherSelfText : BrotherOtherText;

    /// <summary>The survivor's destiny skill while it can still be spent this turn; none otherwise.</summary>
    public ActiveSkill? UsableDestiny => Survivor?.GetSkill(SkillId.DESTINY) is ActiveSkill { } d && !(d.oncePerTurn && d.Used) ? d : null;

    public bool HasDestiny => Survivor?.HasSkill(SkillId.DESTINY) ?? false;
    public bool HasMatchingSet => Survivor?.HasSkill(SkillId.MATCHING_SET) ?? false;

    /// <summary>The cards a matching set may ask about: dual weapons that are not car-search cards.</summary>
    public static bool OffersMatch(EquipCard c) => c is WeaponCard { dual: true } && c.type != CardType.PIMP_MOBILE;

    /// <summary>Weapons, special cards and companions first by title, then items by title; cards of one id are equal.</summary>
    public static int Compare(EquipCard a, EquipCard b)
    {
        if (a.id == b.id) return 0;
        bool aItem = a.equipType <= EquipType.ITEM, bItem = b.equipType <= EquipType.ITEM;
        if (aItem != bItem) return aItem ? 1 : -1;
        int byTitle = string.Compare(a.title, b.title, StringComparison.OrdinalIgnoreCase);
        return byTitle != 0 ? byTitle : a.id.CompareTo(b.id);
    }

    /// <summary>Sorted without losing the order of equal cards (the list's own sort would shuffle them).</summary>
    public static List<EquipCard> Sorted(IEnumerable<EquipCard> cards) =>
        cards.Select((c, i) => (c, i)).OrderBy(x => x.c, Comparer<EquipCard>.Create(Compare)).ThenBy(x => x.i).Select(x => x.c).ToList();

    /// <summary>What a filter shows of a listing: each id once, never a zombie encounter.</summary>
    public static List<EquipCard> Filtered(IEnumerable<EquipCard> cards, EquipType kind)
    {
        var seen = new HashSet<CardId>();
        var shown = new List<EquipCard>();
        foreach (var c in cards)
        {
            if (c.id == CardId.AAAHH || seen.Contains(c.id)) continue;
            bool fits = kind switch
            {
                EquipType.ANY => true,
                EquipType.SPECIAL => c.specialCard,
                _ => c.equipType == kind && !c.specialCard,
            };
            if (!fits) continue;
            seen.Add(c.id);
            shown.Add(c);
        }
        return shown;
    }

    /// <summary>
    /// The cards a listing may offer: those nobody holds that lie in one of the deck's piles. A card on a trade
    /// or fitted to another card has no owner either, but is not the deck's to give.
    /// </summary>
    public static List<EquipCard> DeckCards()
    {
        var deck = Deck;
        if (deck is null) return [];
        var placed = new HashSet<EquipCard>(deck.drawPile.Concat(deck.startingCards).Concat(deck.pimpMobile).Concat(deck.companion).Concat(deck.trash));
        return deck.AllCards.Where(c => c.owner is null && placed.Contains(c)).ToList();
    }

    /// <summary>Which deck pile holds the card, or none.</summary>
    public static PileType? PileOf(EquipCard c)
    {
        var deck = Deck;
        if (deck is null) return null;
        foreach (var p in new[] { PileType.DRAW_PILE, PileType.STARTING_CARDS, PileType.PIMP_MOBILE, PileType.COMPANION, PileType.TRASH_PILE })
            if (deck.GetPile(p).Contains(c)) return p;
        return null;
    }
}
