using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Trading;

namespace Lastlight.Ui.Screens.Search;

/// <summary>
/// A device that drops while its search screen is open took its drawn cards with it: on every other device
/// those cards lie in no pile and in nobody's hands. The host treats the drop as the screen closing, which
/// discards what was left on it.
/// </summary>
public static class SearchRecovery
{
    /// <summary>Host: every card of the deck that is nowhere goes back to the deck; returns how many.</summary>
    public static int ReturnLooseCards()
    {
        var game = Game.instance;
        var deck = game?.equipDeck;
        if (game is null || deck is null) return 0;
        var traded = Trade.current is { IsDestroyed: false } t ? t.traderOffer.Concat(t.tradeeOffer).ToHashSet() : [];
        var loose = deck.AllCards.Where(c => !c.IsDestroyed && c.owner is null && !deck.IsPlaced(c) && !traded.Contains(c)
            && !game.survivors.Any(s => s.HasCard(c) != Survivor.NOWHERE)).ToList();
        foreach (var c in loose)
        {
            // a starting card came off the starting pile or the discards; both are the starting pile's to keep
            if (c.type == CardType.STARTING) deck.ReInsertCard(c);
            else deck.Trash(c);
        }
        return loose.Count;
    }
}
