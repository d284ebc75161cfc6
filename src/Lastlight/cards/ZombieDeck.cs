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
public partial class ZombieDeck : Deck<ZombieCard>
{
    public const string BadCardNumberWarning = "Bad GetCardByNumber called!! ({0})";

    public ZombieDeck() : base(nameof(ZombieDeck)) { }

    private static ILogger Log => DeviceRuntime.Current.Log(nameof(ZombieDeck));

    protected override IEnumerable<List<ZombieCard>> Piles => [drawPile, trash];

    protected override void AttachTo(Game game) => game.zombieDeck = this;

    protected override void DetachFrom(Game game)
    {
        if (game.zombieDeck == this) game.zombieDeck = null;
    }

    /// <summary>Builds the deck from the chosen zombie boxes (catalogue order) and shuffles it.</summary>
    public static ZombieDeck? Initialize(List<ExpansionId> zombieDecks)
    {
        var catalog = CatalogToBuild(Log, "zombie deck");
        if (catalog == null) return null;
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
    public void Init() => ShuffleIntoDrawPile(cards.ToList());

    /// <summary>Draws the top card, or none (and sends nothing) when the draw pile is empty.</summary>
    public ZombieCard? Draw() => TakeTop(PileType.DRAW_PILE);

    /// <summary>Puts an already drawn card on top of the discard pile.</summary>
    public void Trash(ZombieCard card) => SendInsert(card, PileType.TRASH_PILE, 0);

    /// <summary>Every zombie card of the game, wherever it is (also on a screen), back into a new draw pile.</summary>
    public void ReShuffle() => ShuffleIntoDrawPile(cards.ToList());

    /// <summary>The first card (in creation order) with that printed number, or none.</summary>
    public ZombieCard? GetCardByNumber(int number)
    {
        foreach (var card in cards)
            if (card.number == number) return card;
        DeckLog.LogWarning(string.Format(BadCardNumberWarning, number));
        return null;
    }

    /// <summary>1000 selects every card, 1 the discard pile, any other value the draw pile.</summary>
    public override List<ZombieCard> GetPile(int pileType) => pileType switch
    {
        (int)PileType.ALL_CARDS => cards,
        (int)PileType.TRASH_PILE => trash,
        _ => drawPile,
    };
}
