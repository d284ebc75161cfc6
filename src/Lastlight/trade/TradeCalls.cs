using Lastlight.Platform.Replication;

namespace Lastlight.Trading;

/// <summary>
/// The remote calls on the trade's channel, each declared once. Every one is buffered: a device that
/// joins while a trade is under way must hold the same trade as the others, in case it is handed one
/// of the two players (destroying the trade takes its buffered calls with it). Who may send each
/// depends on the trade's parties as the call arrives, so the handlers hold senders to the rules and
/// refuse in the trade's words. The wire names are fixed: peers rely on them.
/// </summary>
public static class TradeCalls
{
    private static readonly SenderRule Opener = SenderRule.ByHandler("only the device that opened the trade names its parties");
    private static readonly SenderRule TradersDevice = SenderRule.ByHandler("only the trader's device changes the trader's offer");
    private static readonly SenderRule TradeesDevice = SenderRule.ByHandler("only the tradee's device changes the tradee's offer");

    public static readonly RemoteCall<ViewId> SetTrader = new("SetTrader", Delivery.ALL_BUFFERED, Opener);
    public static readonly RemoteCall<ViewId> SetTradee = new("SetTradee", Delivery.ALL_BUFFERED, Opener);

    public static readonly RemoteCall<ViewId> NetAddTraderOffer = new("NetAddTraderOffer", Delivery.ALL_BUFFERED, TradersDevice);
    public static readonly RemoteCall<ViewId> NetRemoveTraderOffer = new("NetRemoveTraderOffer", Delivery.ALL_BUFFERED, TradersDevice);
    public static readonly RemoteCall<ViewId> NetAddTradeeOffer = new("NetAddTradeeOffer", Delivery.ALL_BUFFERED, TradeesDevice);
    public static readonly RemoteCall<ViewId> NetRemoveTradeeOffer = new("NetRemoveTradeeOffer", Delivery.ALL_BUFFERED, TradeesDevice);

    /// <summary>The flag, then the offer revision the sender shows: an agreement is to those offers and no others.</summary>
    public static readonly RemoteCall<bool, int> SetTraderAgreed = new("SetTraderAgreed", Delivery.ALL_BUFFERED,
        SenderRule.ByHandler("only the trader's device agrees for the trader; either party withdraws"));
    public static readonly RemoteCall<bool, int> SetTradeeAgreed = new("SetTradeeAgreed", Delivery.ALL_BUFFERED,
        SenderRule.ByHandler("only the tradee's device agrees for the tradee; either party withdraws"));

    /// <summary>The host settles a trade both sides agreed to, in its order: the revision and the two offers it saw.</summary>
    public static readonly RemoteCall<int, byte[], byte[]> NetCompleteTrade = new("NetCompleteTrade", Delivery.ALL_BUFFERED,
        SenderRule.ByHandler("only the host completes a trade"));
}
