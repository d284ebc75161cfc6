using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// What the equipment and the zombie deck have in common: the list of every card, a draw pile and a
/// discard pile (index 0 is the top of each), the pile calls that keep the piles equal on every device,
/// and the deck's place in the game. Every change travels as a pile call carrying the positions the
/// acting device chose, so other devices never draw random numbers for a deck.
/// </summary>
public abstract class Deck<TCard> : ReplicatedObject where TCard : Card
{
    public const string NoGameWarning = "Spawning a Deck without a Game Instance sounds bad, hmmkay?";
    public const string BadCardIdWarning = "Bad GetCardById called!!";

    /// <summary>Every card this deck knows, in the order the cards came into being on this device.</summary>
    public readonly List<TCard> cards = new();
    public readonly List<TCard> drawPile = new();
    public readonly List<TCard> trash = new();

    private readonly string _logCategory;

    protected Deck(string logCategory)
    {
        _logCategory = logCategory;
        Rpc<ViewId, int, int>(DeckCalls.InsertCard, InsertCard);
        Rpc<ViewId, int>(DeckCalls.RemoveCard, RemoveCard);
        Rpc<int>(DeckCalls.ClearPile, ClearPile);
    }

    protected ILogger DeckLog => Runtime.Log(_logCategory);

    /// <summary>The list a pile number selects (a number the deck does not know selects the draw pile).</summary>
    public abstract List<TCard> GetPile(int pileType);

    /// <summary>Every pile of the deck (not the list of all cards).</summary>
    protected abstract IEnumerable<List<TCard>> Piles { get; }

    /// <summary>The game now refers to this deck.</summary>
    protected abstract void AttachTo(Game game);

    /// <summary>The game no longer refers to this deck, if it still does.</summary>
    protected abstract void DetachFrom(Game game);

    // ---- lifecycle ----

    protected override void OnReplicaCreated()
    {
        base.OnReplicaCreated();
        var game = Game.instance;
        if (game == null)
        {
            DeckLog.LogWarning(NoGameWarning);
            return;
        }
        AttachTo(game);
    }

    /// <summary>The deck owns its cards: they go with it, out of whatever screen pile shows them.</summary>
    protected override void OnDestroy()
    {
        foreach (var card in cards.ToList())
        {
            card.pile?.RemoveCard(card, false);
            if (!card.IsDestroyed) Runtime.Destroy(card);
        }
        cards.Clear();
        foreach (var pile in Piles) pile.Clear();
        var game = Game.instance;
        if (game != null) DetachFrom(game);
        base.OnDestroy();
    }

    /// <summary>The catalogue a new deck is built from; none (and an error logged) before content is loaded.</summary>
    protected static ExpansionCatalog? CatalogToBuild(ILogger log, string deckTitle)
    {
        CardTemplates.Register(DeviceRuntime.Current.Templates);
        var catalog = ExpansionCatalog.instance;
        if (catalog == null) log.LogError("No expansion catalogue: the {Deck} cannot be built", deckTitle);
        return catalog;
    }

    // ---- cards ----

    /// <summary>Registers a card that came into being on this device.</summary>
    public void AddCard(TCard c)
    {
        if (!cards.Contains(c)) cards.Add(c);
    }

    /// <summary>
    /// A card object is gone on this device (thrown away, or taken with a device that left): no list may
    /// keep it, or a later draw would hand out a card that no longer exists.
    /// </summary>
    internal void Forget(TCard c)
    {
        cards.Remove(c);
        foreach (var pile in Piles) pile.Remove(c);
    }

    /// <summary>The first card with that view id; none, and a warning, when the deck has no such card.</summary>
    public virtual TCard? GetCardById(ViewId viewId)
    {
        foreach (var card in cards)
            if (card.ViewId == viewId) return card;
        DeckLog.LogWarning(BadCardIdWarning);
        return null;
    }

    // ---- moving cards (every device applies the acting device's choices) ----

    /// <summary>The top card of a pile, taken off it, or none (and nothing sent) when the pile is empty.</summary>
    protected TCard? TakeTop(PileType pileType)
    {
        var pile = GetPile((int)pileType);
        if (pile.Count == 0) return null;
        var card = pile[0];
        SendRemove(card, pileType);
        return card;
    }

    /// <summary>Empties the draw and discard piles and deals <paramref name="all"/> into the draw pile at random.</summary>
    protected void ShuffleIntoDrawPile(List<TCard> all)
    {
        SendClear(PileType.DRAW_PILE);
        SendClear(PileType.TRASH_PILE);
        DealAtRandom(PileType.DRAW_PILE, all);
    }

    /// <summary>Each card into the pile at a random position among the cards already there.</summary>
    protected void DealAtRandom(PileType pileType, IEnumerable<TCard> toDeal)
    {
        var pile = GetPile((int)pileType);
        foreach (var card in toDeal) SendInsert(card, pileType, R(pile.Count));
    }

    protected void SendInsert(TCard card, PileType pile, int index) => DeckCalls.InsertCard.Send(this, card.ViewId, (int)pile, index);
    protected void SendRemove(TCard card, PileType pile) => DeckCalls.RemoveCard.Send(this, card.ViewId, (int)pile);
    protected void SendClear(PileType pile) => DeckCalls.ClearPile.Send(this, (int)pile);

    /// <summary>R(n): a uniform integer in 0..n-1 (0 when n is 0), drawn only on the acting device.</summary>
    protected int R(int n) => n <= 0 ? 0 : Runtime.Random.Range(0, n);

    // ---- the pile calls ----
    // Positions come from another device, so one that does not fit is clamped and logged, never thrown;
    // the list of every card is kept by creation and destruction only, so no call may add to it or clear
    // it (removing from it is how a card is forgotten everywhere, and stays allowed).

    private void InsertCard(ViewId viewId, int pileType, int index)
    {
        if (pileType == (int)PileType.ALL_CARDS) { RefuseAllCards(DeckCalls.InsertCard); return; }
        var card = cards.FirstOrDefault(c => c.ViewId == viewId);
        if (card == null) return;
        var pile = GetPile(pileType);
        if (index < 0 || index > pile.Count)
        {
            DeckLog.LogWarning("InsertCard index {Index} outside pile {Pile} of {Count}", index, pileType, pile.Count);
            index = Math.Clamp(index, 0, pile.Count);
        }
        pile.Insert(index, card);
    }

    private void RemoveCard(ViewId viewId, int pileType)
    {
        var card = GetCardById(viewId);
        if (card != null) GetPile(pileType).Remove(card);
    }

    private void ClearPile(int pileType)
    {
        if (pileType == (int)PileType.ALL_CARDS) { RefuseAllCards(DeckCalls.ClearPile); return; }
        GetPile(pileType).Clear();
    }

    private void RefuseAllCards(RemoteCall call) => DeckLog.LogWarning("{Call} on the list of all cards refused", call.Name);

    // ---- loading saved piles ----

    /// <summary>
    /// Appends the cards that saved entries name to a pile, in saved order. An entry that names no card is
    /// reported and left out, so a damaged record loses that one card, not the pile.
    /// </summary>
    protected static void Refill<TEntry>(List<TCard> pile, IReadOnlyList<TEntry> entries, Func<int, TEntry, TCard?> find, Action<TEntry> reportMissing)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var card = find(i, entries[i]);
            if (card == null)
            {
                reportMissing(entries[i]);
                continue;
            }
            pile.Add(card);
        }
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("cards", cards.Select(c => c.ViewId))
         .Add("draw", drawPile.Select(c => c.ViewId))
         .Add("trash", trash.Select(c => c.ViewId));
    }
}
