using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// Every equipment card of a game and the piles of the physical game: besides the draw and discard
/// piles of every deck, the car-search, companion and starting piles, and the special cards made on
/// demand. Index 0 of a pile is its top: draws take index 0 and discards go to index 0.
/// </summary>
public partial class EquipDeck : Deck<EquipCard>
{
    public readonly List<EquipCard> pimpMobile = new();
    public readonly List<EquipCard> companion = new();
    public readonly List<EquipCard> startingCards = new();
    public readonly List<SpecialCardResource> specialCardResources = new();

    public EquipDeck() : base(nameof(EquipDeck))
    {
        Rpc<string>(DeckCalls.AddSpecialCardResource, AddSpecialCardResource);
    }

    public List<EquipCard> AllCards => cards;

    /// <summary>The card lies in one of the deck's piles or is fitted to another card.</summary>
    public bool IsPlaced(EquipCard card) =>
        drawPile.Contains(card) || trash.Contains(card) || pimpMobile.Contains(card) || companion.Contains(card)
        || startingCards.Contains(card) || cards.Exists(c => ReferenceEquals(c.accessory, card));
    public List<EquipCard> DiscardCards => trash;

    private static ILogger Log => DeviceRuntime.Current.Log(nameof(EquipDeck));

    protected override IEnumerable<List<EquipCard>> Piles => [drawPile, trash, pimpMobile, companion, startingCards];

    protected override void AttachTo(Game game) => game.equipDeck = this;

    protected override void DetachFrom(Game game)
    {
        if (game.equipDeck == this) game.equipDeck = null;
    }

    // ---- piles ----

    public override List<EquipCard> GetPile(int pileType) => (PileType)pileType switch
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
                // Still empty when every card is in hands or on screens: nothing to draw.
                return TakeTop(pileType);
            case PileType.PIMP_MOBILE:
            case PileType.COMPANION:
            case PileType.STARTING_CARDS:
                return TakeTop(pileType);
            default:
                DeckLog.LogWarning("Draw from pile {Pile} is not supported", pileType);
                return null;
        }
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
        EquipCardCalls.RemoveAccessory.Send(card);
        SendInsert(acc, into, 0);
    }

    private static PileType ToPile(CardType type) => type == CardType.PIMP_MOBILE ? PileType.PIMP_MOBILE : PileType.COMPANION;

    /// <summary>A returning car or companion card goes anywhere but below the current bottom card.</summary>
    private int BackIntoPile(int size) => size < 2 ? 0 : R(size - 1);

    private void DestroySpecial(EquipCard card)
    {
        SendRemove(card, PileType.ALL_CARDS);
        var net = Runtime.Network;
        net.RemoveBufferedCalls(card.ViewId);
        net.Destroy(card);
    }

    /// <summary>Re-orders one pile at random (the draw, car, companion or starting pile).</summary>
    public void Shuffle(PileType pileType)
    {
        if (pileType is not (PileType.DRAW_PILE or PileType.PIMP_MOBILE or PileType.COMPANION or PileType.STARTING_CARDS)) return;
        var old = GetPile(pileType).ToList();
        SendClear(pileType);
        DealAtRandom(pileType, old);
    }

    /// <summary>Shuffles the discard pile back into the draw pile.</summary>
    public void ReShuffle() => ShuffleIntoDrawPile(drawPile.Concat(trash).ToList());

    // ---- look-ups ----

    /// <summary>The unassigned view id names no card: none, without a warning.</summary>
    public override EquipCard? GetCardById(ViewId viewId) => viewId.IsNone ? null : base.GetCardById(viewId);

    public override void WriteDigest(DigestWriter w)
    {
        base.WriteDigest(w);
        w.Add("car", pimpMobile.Select(c => c.ViewId))
         .Add("companion", companion.Select(c => c.ViewId))
         .Add("starting", startingCards.Select(c => c.ViewId))
         .Add("special", specialCardResources.Select(r => r.resourcePath));
    }
}
