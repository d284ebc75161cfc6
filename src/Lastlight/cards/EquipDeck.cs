using System.Text;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// Every equipment card of a game and the piles of the physical game. Index 0 of a pile is its top:
/// draws take index 0 and discards go to index 0. Every change travels as one of the deck's remote
/// calls carrying the positions the acting device chose, so other devices never draw random numbers
/// for the deck and all of them hold the same piles.
/// </summary>
public partial class EquipDeck : ReplicatedObject
{
    public const string NoGameWarning = "Spawning a Deck without a Game Instance sounds bad, hmmkay?";
    public const string BadCardIdWarning = "Bad GetCardById called!!";

    /// <summary>Every card this deck knows, in the order the cards came into being on this device.</summary>
    public readonly List<EquipCard> cards = new();
    public readonly List<EquipCard> drawPile = new();
    public readonly List<EquipCard> trash = new();
    public readonly List<EquipCard> pimpMobile = new();
    public readonly List<EquipCard> companion = new();
    public readonly List<EquipCard> startingCards = new();
    public readonly List<SpecialCardResource> specialCardResources = new();

    public EquipDeck()
    {
        Rpc<ViewId, int, int>("InsertCard", InsertCard);
        Rpc<ViewId, int>("RemoveCard", RemoveCard);
        Rpc<int>("ClearPile", ClearPile);
        Rpc<string>("AddSpecialCardResource", AddSpecialCardResource);
    }

    public List<EquipCard> AllCards => cards;

    /// <summary>The card lies in one of the deck's piles or is fitted to another card.</summary>
    public bool IsPlaced(EquipCard card) =>
        drawPile.Contains(card) || trash.Contains(card) || pimpMobile.Contains(card) || companion.Contains(card)
        || startingCards.Contains(card) || cards.Exists(c => ReferenceEquals(c.accessory, card));
    public List<EquipCard> DiscardCards => trash;

    private static ILogger Log => DeviceRuntime.Current.Log("EquipDeck");

    protected override void OnReplicaCreated()
    {
        base.OnReplicaCreated();
        var game = Game.instance;
        if (game == null)
        {
            Log.LogWarning(NoGameWarning);
            return;
        }
        game.equipDeck = this;
    }

    protected override void OnDestroy()
    {
        foreach (var card in cards.ToList())
        {
            card.pile?.RemoveCard(card, false);
            if (!card.IsDestroyed) Runtime.Destroy(card);
        }
        cards.Clear();
        drawPile.Clear(); trash.Clear(); pimpMobile.Clear(); companion.Clear(); startingCards.Clear();
        var game = Game.instance;
        if (game != null && game.equipDeck == this) game.equipDeck = null;
        base.OnDestroy();
    }

    // ---- building (host) ----

    /// <summary>Creates the deck and every card of the chosen boxes, then deals them into their piles.</summary>
    public static EquipDeck? Initialize(ExpansionId coreSetId, List<ExpansionId> fullDecks, List<ExpansionId> extraCards)
    {
        CardTemplates.Register(DeviceRuntime.Current.Templates);
        var catalog = ExpansionCatalog.instance;
        if (catalog == null)
        {
            Log.LogError("No expansion catalogue: the equipment deck cannot be built");
            return null;
        }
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
                Send("AddSpecialCardResource", Delivery.ALL_BUFFERED, res.resourcePath);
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
                Send("AddSpecialCardResource", Delivery.ALL_BUFFERED, res.resourcePath);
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

    // ---- piles ----

    public List<EquipCard> GetPile(int pileType) => (PileType)pileType switch
    {
        PileType.DRAW_PILE => drawPile,
        PileType.TRASH_PILE => trash,
        PileType.PIMP_MOBILE => pimpMobile,
        PileType.POLICE_CAR => drawPile,
        PileType.COMPANION => companion,
        PileType.STARTING_CARDS => startingCards,
        PileType.ALL_CARDS => cards,
        _ => drawPile,
    };

    public List<EquipCard> GetPile(PileType pileType) => GetPile((int)pileType);

    /// <summary>The top card of a pile, removed from it, or none.</summary>
    public EquipCard? Draw(PileType pileType)
    {
        switch (pileType)
        {
            case PileType.DRAW_PILE:
                if (drawPile.Count == 0) ReShuffle();
                // Every card may be in hands or on screens: nothing to draw.
                if (drawPile.Count == 0) return null;
                break;
            case PileType.PIMP_MOBILE:
            case PileType.COMPANION:
            case PileType.STARTING_CARDS:
                if (GetPile(pileType).Count == 0) return null;
                break;
            default:
                Log.LogWarning("Draw from pile {Pile} is not supported", pileType);
                return null;
        }
        var card = GetPile(pileType)[0];
        SendRemove(card, pileType);
        return card;
    }

    /// <summary>All cards of a pile in pile order, removed from it.</summary>
    public List<EquipCard> DrawAll(PileType pileType)
    {
        var result = new List<EquipCard>();
        if (pileType is not (PileType.DRAW_PILE or PileType.TRASH_PILE or PileType.PIMP_MOBILE
            or PileType.COMPANION or PileType.STARTING_CARDS)) return result;
        foreach (var card in GetPile(pileType).ToList())
        {
            result.Add(card);
            SendRemove(card, pileType);
        }
        return result;
    }

    /// <summary>The first card with that id in the draw, starting, car or companion pile (never the discard pile).</summary>
    public EquipCard? Draw(CardId id) =>
        TakeFirst(id, PileType.DRAW_PILE, PileType.STARTING_CARDS, PileType.PIMP_MOBILE, PileType.COMPANION);

    /// <summary>The same search including the discard pile; <paramref name="starting"/> searches the starting pile instead of the draw pile.</summary>
    public EquipCard? DrawIncludeTrash(CardId id, bool starting) => starting
        ? TakeFirst(id, PileType.STARTING_CARDS, PileType.TRASH_PILE, PileType.PIMP_MOBILE, PileType.COMPANION)
        : TakeFirst(id, PileType.DRAW_PILE, PileType.TRASH_PILE, PileType.PIMP_MOBILE, PileType.COMPANION);

    private EquipCard? TakeFirst(CardId id, params PileType[] piles)
    {
        foreach (var pileType in piles)
        {
            var card = GetPile(pileType).FirstOrDefault(c => c.id == id);
            if (card == null) continue;
            SendRemove(card, pileType);
            return card;
        }
        return null;
    }

    /// <summary>
    /// Takes this very card off whichever pile holds it (a listing hands out the card it shows, not another
    /// copy of it); false when no pile of the deck holds it.
    /// </summary>
    public bool Take(EquipCard card)
    {
        foreach (var pileType in new[] { PileType.DRAW_PILE, PileType.STARTING_CARDS, PileType.PIMP_MOBILE, PileType.COMPANION, PileType.TRASH_PILE })
        {
            if (!GetPile(pileType).Contains(card)) continue;
            SendRemove(card, pileType);
            return true;
        }
        return false;
    }

    /// <summary>A loose card with that id that nobody holds and the draw, starting and discard piles do not contain.</summary>
    public EquipCard? FindUnownedCard(CardId id, bool starting) =>
        cards.FirstOrDefault(c => c.id == id
            && (c.type == CardType.STARTING) == starting
            && c.owner == null
            && !drawPile.Contains(c) && !startingCards.Contains(c) && !trash.Contains(c));

    /// <summary>Discards a card. The screen pile that shows it is left to the caller.</summary>
    public void Trash(EquipCard card)
    {
        if (card.specialCard)
        {
            DestroySpecial(card);
            return;
        }
        RevertLooseCardModifiers(card);
        DiscardAccessory(card, PileType.TRASH_PILE);
        switch (card.type)
        {
            case CardType.EQUIP:
            case CardType.STARTING:
                SendInsert(card, PileType.TRASH_PILE, 0);
                break;
            case CardType.PIMP_MOBILE:
            case CardType.COMPANION:
                SendInsert(card, ToPile(card.type), BackIntoPile(GetPile(ToPile(card.type)).Count));
                break;
        }
    }

    /// <summary>Puts a card back on top of its own pile (car and companion cards at a random place but the bottom).</summary>
    public void ReInsertCard(EquipCard card)
    {
        if (card.specialCard)
        {
            DestroySpecial(card);
            return;
        }
        RevertLooseCardModifiers(card);
        DiscardAccessory(card, PileType.DRAW_PILE);
        switch (card.type)
        {
            case CardType.EQUIP: SendInsert(card, PileType.DRAW_PILE, 0); break;
            case CardType.STARTING: SendInsert(card, PileType.STARTING_CARDS, 0); break;
            case CardType.PIMP_MOBILE:
            case CardType.COMPANION:
                SendInsert(card, ToPile(card.type), BackIntoPile(GetPile(ToPile(card.type)).Count));
                break;
        }
    }

    /// <summary>
    /// A searcher's card modifiers are applied to the cards the search shows; a card that goes back to
    /// the deck without ever being equipped must not keep them (the next survivor to draw it would get
    /// the searcher's bonus for good). Reverting is a no-op for a card a modifier never touched.
    /// </summary>
    private static void RevertLooseCardModifiers(EquipCard card)
    {
        if (card.owner != null) return;
        var game = Game.instance;
        if (game == null) return;
        foreach (var survivor in game.survivors) survivor.RevertCardModifiers(card);
    }

    private void DiscardAccessory(EquipCard card, PileType into)
    {
        var acc = card.accessory;
        if (acc == null) return;
        card.Send("RemoveAccessory", Delivery.ALL);
        SendInsert(acc, into, 0);
    }

    private static PileType ToPile(CardType type) => type == CardType.PIMP_MOBILE ? PileType.PIMP_MOBILE : PileType.COMPANION;

    /// <summary>A returning car or companion card goes anywhere but below the current bottom card.</summary>
    private int BackIntoPile(int size) => size < 2 ? 0 : R(size - 1);

    private void DestroySpecial(EquipCard card)
    {
        SendRemove(card, PileType.ALL_CARDS);
        var net = DeviceRuntime.Current.Network;
        net.RemoveBufferedCalls(card.ViewId);
        net.Destroy(card);
    }

    /// <summary>Re-orders one pile at random (the draw, car, companion or starting pile).</summary>
    public void Shuffle(PileType pileType)
    {
        if (pileType is not (PileType.DRAW_PILE or PileType.PIMP_MOBILE or PileType.COMPANION or PileType.STARTING_CARDS)) return;
        var old = GetPile(pileType).ToList();
        SendClear(pileType);
        var pile = GetPile(pileType);
        foreach (var card in old) SendInsert(card, pileType, R(pile.Count));
    }

    /// <summary>Shuffles the discard pile back into the draw pile.</summary>
    public void ReShuffle()
    {
        var all = drawPile.Concat(trash).ToList();
        SendClear(PileType.DRAW_PILE);
        SendClear(PileType.TRASH_PILE);
        foreach (var card in all) SendInsert(card, PileType.DRAW_PILE, R(drawPile.Count));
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

    // ---- look-ups ----

    public EquipCard? GetCardById(ViewId viewId)
    {
        if (viewId.IsNone) return null;
        foreach (var card in cards)
            if (card.ViewId == viewId) return card;
        Log.LogWarning(BadCardIdWarning);
        return null;
    }

    /// <summary>
    /// A card object is gone on this device (thrown away, or taken with a device that left): no list may
    /// keep it, or a later draw would hand out a card that no longer exists.
    /// </summary>
    internal void Forget(EquipCard c)
    {
        cards.Remove(c);
        drawPile.Remove(c); trash.Remove(c); pimpMobile.Remove(c); companion.Remove(c); startingCards.Remove(c);
    }

    /// <summary>Registers a card that came into being on this device.</summary>
    public void AddCard(EquipCard c)
    {
        if (!cards.Contains(c)) cards.Add(c);
    }

    // ---- remote calls ----

    private void SendInsert(EquipCard card, PileType pile, int index) => Send("InsertCard", Delivery.ALL, card.ViewId, (int)pile, index);
    private void SendRemove(EquipCard card, PileType pile) => Send("RemoveCard", Delivery.ALL, card.ViewId, (int)pile);
    private void SendClear(PileType pile) => Send("ClearPile", Delivery.ALL, (int)pile);

    /// <summary>R(n): a uniform integer in 0..n-1 (0 when n is 0), drawn only on the acting device.</summary>
    private int R(int n) => n <= 0 ? 0 : DeviceRuntime.Current.Random.Range(0, n);

    private void InsertCard(ViewId viewId, int pileType, int index) => PileCalls.Insert(Log, cards, GetPile, viewId, pileType, index);

    private void RemoveCard(ViewId viewId, int pileType)
    {
        var card = GetCardById(viewId);
        if (card != null) GetPile(pileType).Remove(card);
    }

    private void ClearPile(int pileType) => PileCalls.Clear(Log, GetPile, pileType);

    private void AddSpecialCardResource(string resourcePath)
    {
        // The path names a template of the loaded content; it is never used to read anything else.
        var template = ExpansionCatalog.instance?.FindTemplate(resourcePath);
        if (template == null)
        {
            Log.LogWarning("Unknown special card resource \"{Path}\"", resourcePath);
            return;
        }
        specialCardResources.Add(new SpecialCardResource(template, resourcePath));
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("cards", cards.Select(c => c.ViewId))
         .Add("draw", drawPile.Select(c => c.ViewId))
         .Add("trash", trash.Select(c => c.ViewId))
         .Add("car", pimpMobile.Select(c => c.ViewId))
         .Add("companion", companion.Select(c => c.ViewId))
         .Add("starting", startingCards.Select(c => c.ViewId))
         .Add("special", specialCardResources.Select(r => r.resourcePath));
    }
}
