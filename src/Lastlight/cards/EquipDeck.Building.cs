using System.Text;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

public partial class EquipDeck
{
    /// <summary>Creates the deck and every card of the chosen boxes, then deals them into their piles.</summary>
    public static EquipDeck? Initialize(ExpansionId coreSetId, List<ExpansionId> fullDecks, List<ExpansionId> extraCards)
    {
        var catalog = CatalogToBuild(Log, "equipment deck");
        if (catalog == null) return null;
        Expansion? core = null;
        var full = new List<Expansion>();
        var extra = new List<Expansion>();
        foreach (var box in catalog.expansions)
        {
            if (core == null && box.id == coreSetId) core = box;
            else if (fullDecks.Contains(box.id)) full.Add(box);
            else if (extraCards.Contains(box.id)) extra.Add(box);
        }

        var deck = DeviceRuntime.Current.Network.Instantiate<EquipDeck>(CardTemplates.EquipDeck, null, Game.instance);
        if (core != null) deck.AddExpansion(core, false);
        else Log.LogError("Core set {CoreSet} is not in the catalogue", coreSetId);
        foreach (var box in full) deck.AddExpansion(box, false);
        foreach (var box in extra) deck.AddExpansion(box, true);

        var game = Game.instance;
        if (game != null)
        {
            foreach (var survivor in game.survivors)
            {
                var key = survivor.definition?.specialCardTemplate;
                if (key == null) continue;
                var template = catalog.FindTemplateByKey(key);
                if (template == null) Log.LogWarning("Special card {Key} of {Survivor} is not in the catalogue", key, survivor);
                else CreateCard(template);
            }
        }
        deck.Init();
        return deck;
    }

    /// <summary>Creates the cards of one box (all of them, or only those the deck does not have yet).</summary>
    public void AddExpansion(Expansion e, bool extraCardsOnly)
    {
        if (!extraCardsOnly)
        {
            foreach (var line in e.equipDeck) CreateCopies(line.card, line.quantity);
            foreach (var line in e.pimpMobileDeck) CreateCopies(line.card, line.quantity);
            var competitive = Game.instance?.competitiveMode ?? false;
            foreach (var res in e.specialCardResources)
            {
                if (res.cardTemplate.id == CardId.BULLETPROOF_VEST && !competitive) continue;
                DeckCalls.AddSpecialCardResource.Send(this, res.resourcePath);
            }
            return;
        }

        var known = UniqueIDs();
        foreach (var line in e.equipDeck)
        {
            // The zombie-encounter card is what makes a box worth adding for its extra cards.
            if (line.card.id == CardId.AAAHH) CreateCopies(line.card, 2);
            else if (!known.Contains(line.card.id)) CreateCopies(line.card, line.quantity);
        }
        foreach (var line in e.pimpMobileDeck)
            if (!known.Contains(line.card.id)) CreateCopies(line.card, line.quantity);
        foreach (var res in e.specialCardResources)
            if (specialCardResources.All(r => r.cardTemplate.id != res.cardTemplate.id))
                DeckCalls.AddSpecialCardResource.Send(this, res.resourcePath);
    }

    private static void CreateCopies(EquipCard template, int quantity)
    {
        for (int i = 0; i < quantity; i++) CreateCard(template);
    }

    /// <summary>
    /// Makes a new card of a design on every device (it joins the game's deck everywhere and is in no
    /// pile). Any device may call it.
    /// </summary>
    public static EquipCard CreateCard(EquipCard template)
    {
        var deck = Game.instance?.equipDeck;
        var parent = deck != null && !deck.IsDestroyed ? deck : null;
        return DeviceRuntime.Current.Network.Instantiate<EquipCard>(CardTemplates.For(template), Encoding.UTF8.GetBytes(template.resourcePath), parent);
    }

    /// <summary>The distinct card ids of the deck, then those of the registered special cards.</summary>
    public List<CardId> UniqueIDs()
    {
        var ids = new List<CardId>();
        var seen = new HashSet<CardId>();
        foreach (var card in cards)
            if (seen.Add(card.id)) ids.Add(card.id);
        foreach (var res in specialCardResources)
            if (seen.Add(res.cardTemplate.id)) ids.Add(res.cardTemplate.id);
        return ids;
    }

    /// <summary>Deals every card into the pile of its type at random positions.</summary>
    public void Init()
    {
        SendClear(PileType.DRAW_PILE);
        SendClear(PileType.TRASH_PILE);
        SendClear(PileType.PIMP_MOBILE);
        SendClear(PileType.COMPANION);
        SendClear(PileType.STARTING_CARDS);
        foreach (var card in cards.ToList())
        {
            switch (card.type)
            {
                case CardType.EQUIP: SendInsert(card, PileType.DRAW_PILE, R(drawPile.Count)); break;
                case CardType.STARTING: SendInsert(card, PileType.STARTING_CARDS, 0); break;
                case CardType.PIMP_MOBILE: SendInsert(card, PileType.PIMP_MOBILE, R(pimpMobile.Count)); break;
                case CardType.COMPANION: SendInsert(card, PileType.COMPANION, R(companion.Count)); break;
            }
        }
    }

    /// <summary>
    /// Provisional piles on a device that receives a running game's state (the state then replaces
    /// them). Local only: nothing is sent.
    /// </summary>
    public void NetInit()
    {
        foreach (var card in cards)
        {
            if (card.type == CardType.EQUIP) drawPile.Add(card);
            else if (card.type == CardType.PIMP_MOBILE) pimpMobile.Add(card);
        }
    }

    // ---- special cards ----

    /// <summary>A new special card of that id, or none when no resource of that id is registered.</summary>
    public EquipCard? SpawnSpecialCard(CardId id)
    {
        var res = specialCardResources.FirstOrDefault(r => r.cardTemplate.id == id);
        return res == null ? null : CreateCard(res.cardTemplate);
    }

    /// <summary>One new card of every registered special card, in registration order.</summary>
    public List<EquipCard> AllSpecialCards() => specialCardResources.Select(r => CreateCard(r.cardTemplate)).ToList();

    private void AddSpecialCardResource(string resourcePath)
    {
        // The path names a template of the loaded content; it is never used to read anything else.
        var template = ExpansionCatalog.instance?.FindTemplate(resourcePath);
        if (template == null)
        {
            DeckLog.LogWarning("Unknown special card resource \"{Path}\"", resourcePath);
            return;
        }
        specialCardResources.Add(new SpecialCardResource(template, resourcePath));
    }
}
