using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Trading;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// The network side of offering a trade, for a device that has no trade screen to show it on: the trade object
/// is made on every device with its two survivors and announced; the other device answers. Accepted, it waits
/// for the trade screen; busy, the user is told and the trade object goes again.
/// </summary>
public sealed class TradeRequest : IEventListener
{
    public const string WaitingText = "Waiting for other player to accept trade.";
    public const string BusyText = "Other player is busy, please try again.";

    private readonly Trade _trade;
    private DialogBox? _waiting;

    private TradeRequest(Trade trade) => _trade = trade;

    public Trade Trade => _trade;

    public static TradeRequest Open(Survivor trader, Survivor tradee)
    {
        var trade = Trade.Create(trader, tradee);
        var request = new TradeRequest(trade);
        NotificationCenter.RegisterListener(request, Notification.TRADE_ACCEPTED);
        NotificationCenter.RegisterListener(request, Notification.TRADE_BUSY);
        request._waiting = DialogBox.ShowDialogBox(WaitingText, "", "", "");
        NotificationCenter.NetAnnounce(Notification.TRADE_STARTED, trade, Delivery.ALL);
        return request;
    }

    public void Notify(Notification n, object? data)
    {
        var about = data as Trade ?? (data is ViewId id ? _trade.Runtime.Network.Find(id) as Trade : null);
        if (!ReferenceEquals(about, _trade)) return;
        NotificationCenter.UnregisterListener(this);
        if (_waiting is { IsDestroyed: false }) _waiting.Dismiss();
        _waiting = null;
        if (n != Notification.TRADE_BUSY) return;
        var box = DialogBox.ShowDialogBox(BusyText, StringEx.Upper("Ok"), "", "");
        box.Click += (b, _) =>
        {
            b.Dismiss();
            if (!_trade.IsDestroyed) Game.instance?.DestroyNetworkObject(_trade.ViewId);
        };
    }
}
