using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Cards;

/// <summary>
/// The pile handlers both decks share. Positions come from another device, so one that does not fit is
/// clamped and logged, never thrown; the list of every card is kept by creation and destruction only, so
/// no call may add to it or clear it.
/// </summary>
internal static class PileCalls
{
    public static void Insert<T>(ILogger log, List<T> allCards, Func<int, List<T>> getPile, ViewId viewId, int pileType, int index)
        where T : Card
    {
        if (pileType == (int)PileType.ALL_CARDS) { RefuseAllCards(log, "InsertCard"); return; }
        var card = allCards.FirstOrDefault(c => c.ViewId == viewId);
        if (card == null) return;
        var pile = getPile(pileType);
        if (index < 0 || index > pile.Count)
        {
            log.LogWarning("InsertCard index {Index} outside pile {Pile} of {Count}", index, pileType, pile.Count);
            index = Math.Clamp(index, 0, pile.Count);
        }
        pile.Insert(index, card);
    }

    public static void Clear<T>(ILogger log, Func<int, List<T>> getPile, int pileType)
    {
        if (pileType == (int)PileType.ALL_CARDS) { RefuseAllCards(log, "ClearPile"); return; }
        getPile(pileType).Clear();
    }

    private static void RefuseAllCards(ILogger log, string call) => log.LogWarning("{Call} on the list of all cards refused", call);
}
