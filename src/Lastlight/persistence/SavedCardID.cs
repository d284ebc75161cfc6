using Lastlight.Cards;
using Lastlight.Core;
using MessagePack;

namespace Lastlight.Persistence;

/// <summary>
/// A card reference by identity, for the saved file: a resumed game has new card objects, so any
/// copy of the design will do. Finding one takes, in order, a copy that is nowhere, a copy out of
/// the draw or discard pile, a starting card, a new special card, a survivor's own card.
/// </summary>
[MessagePackObject]
public sealed partial class SavedCardID : ICardId
{
    [Key("id")] public CardId id = CardId.NONE;

    public SavedCardID() { }
    public SavedCardID(CardId id) { this.id = id; }

    public void SetId(Card c) => id = c.id;

    public EquipCard? GetCard()
    {
        var game = Game.instance;
        var deck = game?.equipDeck;
        if (game == null || deck == null) return null;
        return Find(game, deck, id);
    }

    internal static EquipCard? Find(Game game, EquipDeck deck, CardId id)
    {
        var card = Nowhere(deck, id, starting: false)
            ?? deck.DrawIncludeTrash(id, false)
            // Starting cards live in a pile of their own that the two searches above never look at;
            // without this a survivor's starting weapon would vanish from a resumed game.
            ?? Nowhere(deck, id, starting: true)
            ?? deck.DrawIncludeTrash(id, true)
            ?? deck.SpawnSpecialCard(id);
        if (card != null) return card;

        var catalog = ExpansionCatalog.instance;
        if (catalog == null) return null;
        foreach (var survivor in game.survivors)
        {
            var key = survivor.specialCardTemplate;
            if (key != null && catalog.FindTemplateByKey(key) is { } own && own.id == id)
                return EquipDeck.CreateCard(own);
            foreach (var starts in StartsWithSkills(survivor))
                if (starts.cardTemplate == id && catalog.GetTemplate(id) is { } template)
                    return EquipDeck.CreateCard(template);
        }
        return null;
    }

    /// <summary>
    /// A copy nobody holds, in no pile and fitted to no other card. Every pile counts: a car or
    /// companion card put back a moment ago must not be handed out a second time.
    /// </summary>
    private static EquipCard? Nowhere(EquipDeck deck, CardId id, bool starting)
    {
        foreach (var c in deck.cards)
        {
            if (c.id != id || (c.type == CardType.STARTING) != starting || c.owner != null) continue;
            if (deck.drawPile.Contains(c) || deck.startingCards.Contains(c) || deck.trash.Contains(c)
                || deck.pimpMobile.Contains(c) || deck.companion.Contains(c)) continue;
            if (deck.cards.Exists(other => ReferenceEquals(other.accessory, c))) continue;
            return c;
        }
        return null;
    }

    private static IEnumerable<Lastlight.Combat.StartsWithSkill> StartsWithSkills(Survivor s)
    {
        for (int level = 0; level < 4; level++)
            foreach (var skill in s.SkillTable(level))
                if (skill is Lastlight.Combat.StartsWithSkill starts) yield return starts;
    }

    public override string ToString() => id.ToString();
}
