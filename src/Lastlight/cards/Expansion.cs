using Lastlight.Core;

namespace Lastlight.Cards;

/// <summary>The definition of one box of the physical game (content).</summary>
public sealed class Expansion : IComparable<Expansion>
{
    public ExpansionId id;
    public string expansionName = "";
    /// <summary>Resource path of the box's icon.</summary>
    public string icon = "";
    /// <summary>Every equipment card of the box except car-search cards: their type decides their pile.</summary>
    public List<CardQuantity> equipDeck = new();
    public List<CardQuantity> pimpMobileDeck = new();
    public List<CompanionCard> companionCards = new();
    /// <summary>One entry per physical card.</summary>
    public List<ZombieCard> zombieDeck = new();
    public List<SurvivorDefinition> survivors = new();
    public List<CardId> startingCards = new();
    public CardId extraStartingCard = CardId.NONE;
    public List<SpecialCardResource> specialCardResources = new();

    /// <summary>The catalogue this box was loaded into (resolves survivors' special cards).</summary>
    internal ExpansionCatalog? catalog;

    public bool IsCoreSet => (int)id < 1000;

    public bool IsAvailableThisGame
    {
        get
        {
            var game = Game.instance;
            return game != null && game.expansions.Contains(id);
        }
    }

    public int CompareTo(Expansion? other) => other == null ? 1 : ((int)id).CompareTo((int)other.id);

    /// <summary>The template of a card of this box: deck lines, car cards, companions, then survivors' own cards.</summary>
    public EquipCard? FindEquip(CardId cardId)
    {
        foreach (var line in equipDeck)
            if (line.card.id == cardId) return line.card;
        foreach (var line in pimpMobileDeck)
            if (line.card.id == cardId) return line.card;
        foreach (var companion in companionCards)
            if (companion.id == cardId) return companion;
        foreach (var survivor in survivors)
        {
            var special = SpecialCardOf(survivor);
            if (special != null && special.id == cardId) return special;
        }
        return null;
    }

    /// <summary>The template of a survivor's own special card, or none.</summary>
    public EquipCard? SpecialCardOf(SurvivorDefinition survivor) =>
        survivor.specialCardTemplate == null ? null : (catalog ?? ExpansionCatalog.instance)?.FindTemplateByKey(survivor.specialCardTemplate);

    public override string ToString() => $"Expansion({id} \"{expansionName}\")";
}
