using System.Text;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// The game's zombie spawn cards: a draw pile (index 0 is drawn next) and a discard pile (index 0 is
/// the latest discard). As for the equipment deck, positions are chosen by the acting device only.
/// </summary>
public partial class ZombieDeck : ReplicatedObject
{
    public const string BadCardNumberWarning = "Bad GetCardByNumber called!! ({0})";

    public readonly List<ZombieCard> cards = new();
    public readonly List<ZombieCard> drawPile = new();
    public readonly List<ZombieCard> trash = new();

    public ZombieDeck()
    {
        Rpc<ViewId, int, int>("InsertCard", InsertCard);
        Rpc<ViewId, int>("RemoveCard", RemoveCard);
        Rpc<int>("ClearPile", ClearPile);
    }

    private static ILogger Log => DeviceRuntime.Current.Log("ZombieDeck");

    protected override void OnReplicaCreated()
    {
        base.OnReplicaCreated();
        var game = Game.instance;
        if (game == null)
        {
            Log.LogWarning(EquipDeck.NoGameWarning);
            return;
        }
        game.zombieDeck = this;
    }

    protected override void OnDestroy()
    {
        foreach (var card in cards.ToList())
        {
            card.pile?.RemoveCard(card, false);
            if (!card.IsDestroyed) Runtime.Destroy(card);
        }
        cards.Clear();
        drawPile.Clear();
        trash.Clear();
        var game = Game.instance;
        if (game != null && game.zombieDeck == this) game.zombieDeck = null;
        base.OnDestroy();
    }

    /// <summary>Builds the deck from the chosen zombie boxes (catalogue order) and shuffles it.</summary>
    public static ZombieDeck? Initialize(List<ExpansionId> zombieDecks)
    {
        CardTemplates.Register(DeviceRuntime.Current.Templates);
        var catalog = ExpansionCatalog.instance;
        if (catalog == null)
        {
            Log.LogError("No expansion catalogue: the zombie deck cannot be built");
            return null;
        }
        var boxes = catalog.expansions.Where(e => zombieDecks.Contains(e.id)).ToList();
        var deck = DeviceRuntime.Current.Network.Instantiate<ZombieDeck>(CardTemplates.ZombieDeck, null, Game.instance);
        foreach (var box in boxes) AddExpansion(box);
        deck.Init();
        return deck;
    }

    /// <summary>One replicated card per entry of the box's zombie list (an entry listed twice gives two).</summary>
    public static void AddExpansion(Expansion e)
    {
        var net = DeviceRuntime.Current.Network;
        var deck = Game.instance?.zombieDeck;
        foreach (var template in e.zombieDeck)
            net.Instantiate<ZombieCard>(CardTemplates.ZombieCard, Encoding.UTF8.GetBytes(template.resourcePath), deck);
    }

    /// <summary>Every card into the draw pile at random; the discard pile is emptied.</summary>
    public void Init() => Refill(cards.ToList());

    /// <summary>Draws the top card, or none (and sends nothing) when the draw pile is empty.</summary>
    public ZombieCard? Draw()
    {
        if (drawPile.Count == 0) return null;
        var card = drawPile[0];
        Send("RemoveCard", Delivery.ALL, card.ViewId, (int)PileType.DRAW_PILE);
        return card;
    }

    /// <summary>Puts an already drawn card on top of the discard pile.</summary>
    public void Trash(ZombieCard card) => Send("InsertCard", Delivery.ALL, card.ViewId, (int)PileType.TRASH_PILE, 0);

    /// <summary>Every zombie card of the game, wherever it is (also on a screen), back into a new draw pile.</summary>
    public void ReShuffle() => Refill(cards.ToList());

    private void Refill(List<ZombieCard> all)
    {
        Send("ClearPile", Delivery.ALL, (int)PileType.DRAW_PILE);
        Send("ClearPile", Delivery.ALL, (int)PileType.TRASH_PILE);
        foreach (var card in all)
            Send("InsertCard", Delivery.ALL, card.ViewId, (int)PileType.DRAW_PILE, R(drawPile.Count));
    }

    private static int R(int n) => n <= 0 ? 0 : DeviceRuntime.Current.Random.Range(0, n);

    public ZombieCard? GetCardById(ViewId viewId)
    {
        foreach (var card in cards)
            if (card.ViewId == viewId) return card;
        Log.LogWarning(EquipDeck.BadCardIdWarning);
        return null;
    }

    /// <summary>The first card (in creation order) with that printed number, or none.</summary>
    public ZombieCard? GetCardByNumber(int number)
    {
        foreach (var card in cards)
            if (card.number == number) return card;
        Log.LogWarning(string.Format(BadCardNumberWarning, number));
        return null;
    }

    /// <summary>A card object is gone on this device: no list may keep it.</summary>
    internal void Forget(ZombieCard c)
    {
        cards.Remove(c);
        drawPile.Remove(c);
        trash.Remove(c);
    }

    public void AddCard(ZombieCard c)
    {
        if (!cards.Contains(c)) cards.Add(c);
    }

    /// <summary>1000 selects every card, 1 the discard pile, any other value the draw pile.</summary>
    private List<ZombieCard> GetPile(int pileType) => pileType switch
    {
        (int)PileType.ALL_CARDS => cards,
        (int)PileType.TRASH_PILE => trash,
        _ => drawPile,
    };

    private void InsertCard(ViewId viewId, int pileType, int index) => PileCalls.Insert(Log, cards, GetPile, viewId, pileType, index);

    private void RemoveCard(ViewId viewId, int pileType)
    {
        var card = GetCardById(viewId);
        if (card != null) GetPile(pileType).Remove(card);
    }

    private void ClearPile(int pileType) => PileCalls.Clear(Log, GetPile, pileType);

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("cards", cards.Select(c => c.ViewId))
         .Add("draw", drawPile.Select(c => c.ViewId))
         .Add("trash", trash.Select(c => c.ViewId));
    }
}
