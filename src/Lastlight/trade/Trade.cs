using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Trading;

/// <summary>
/// An exchange of equipment between survivors of players on two devices: the two offers and the
/// two agreements, which every device holds alike. Each side edits only its own offer, and any
/// change of an offer withdraws both agreements, so an agreement always refers to the offers on show.
/// </summary>
public sealed class Trade : ReplicatedObject
{
    public const string TEMPLATE = "Game/Trade";

    public Survivor? trader;
    public Survivor? tradee;
    public bool traderAgreed;
    public bool tradeeAgreed;
    public readonly List<EquipCard> traderOffer = [];
    public readonly List<EquipCard> tradeeOffer = [];

    private ILogger? _log;

    public Trade()
    {
        base.Name = "Trade";
        Rpc<ViewId>("SetTrader", SetTrader);
        Rpc<ViewId>("SetTradee", SetTradee);
        Rpc<bool>("SetTraderAgreed", SetTraderAgreed);
        Rpc<bool>("SetTradeeAgreed", SetTradeeAgreed);
        Rpc<ViewId>("NetAddTraderOffer", NetAddTraderOffer);
        Rpc<ViewId>("NetAddTradeeOffer", NetAddTradeeOffer);
        Rpc<ViewId>("NetRemoveTraderOffer", NetRemoveTraderOffer);
        Rpc<ViewId>("NetRemoveTradeeOffer", NetRemoveTradeeOffer);
    }

    /// <summary>The trade on this device, or none.</summary>
    public static Trade? current => DeviceRuntime.Current.Get<Trade>();

    /// <summary>Makes the template known; every device of a game must have done so before a trade starts.</summary>
    public static void RegisterTemplate()
    {
        if (!ReplicaTemplates.IsRegistered(TEMPLATE)) ReplicaTemplates.Register(TEMPLATE, () => new Trade());
    }

    /// <summary>Creates a trade on every device, placed under the game, with its two survivors set.</summary>
    public static Trade Create(Survivor trader, Survivor tradee)
    {
        RegisterTemplate();
        var trade = DeviceRuntime.Current.Network.Instantiate<Trade>(TEMPLATE, null, Game.instance);
        trade.Trader = trader;
        trade.Tradee = tradee;
        return trade;
    }

    private ILogger Log => _log ??= Runtime.Log(nameof(Trade));

    protected override void OnReplicaCreated() => Runtime.Set(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.Get<Trade>(), this)) Runtime.Set<Trade>(null);
    }

    // ---- properties that replicate ----
    // Every call is buffered: a device that joins while a trade is under way must hold the same trade
    // (its parties, offers and agreements) as the others, in case it is handed one of the two players.
    // Destroying the trade takes its buffered calls with it.

    public Survivor? Trader
    {
        get => trader;
        set => Send("SetTrader", Delivery.ALL_BUFFERED, ViewIdEx.ViewIdOf(value));
    }

    public Survivor? Tradee
    {
        get => tradee;
        set => Send("SetTradee", Delivery.ALL_BUFFERED, ViewIdEx.ViewIdOf(value));
    }

    public bool TraderAgreed
    {
        get => traderAgreed;
        set => Send("SetTraderAgreed", Delivery.ALL_BUFFERED, value);
    }

    public bool TradeeAgreed
    {
        get => tradeeAgreed;
        set => Send("SetTradeeAgreed", Delivery.ALL_BUFFERED, value);
    }

    public void AddTraderOffer(EquipCard card)
    {
        Log.LogInformation("Adding trader offer");
        Send("NetAddTraderOffer", Delivery.ALL_BUFFERED, card.ViewId);
    }

    public void AddTradeeOffer(EquipCard card) => Send("NetAddTradeeOffer", Delivery.ALL_BUFFERED, card.ViewId);
    public void RemoveTraderOffer(EquipCard card) => Send("NetRemoveTraderOffer", Delivery.ALL_BUFFERED, card.ViewId);
    public void RemoveTradeeOffer(EquipCard card) => Send("NetRemoveTradeeOffer", Delivery.ALL_BUFFERED, card.ViewId);

    /// <summary>Withdraws whichever agreements are given.</summary>
    public void ResetTradeStatus()
    {
        if (traderAgreed) TraderAgreed = false;
        if (tradeeAgreed) TradeeAgreed = false;
    }

    /// <summary>
    /// Gives the trader what is due when the trade ends early: the tradee's offer when both had
    /// agreed, otherwise the trader's own offer back (hands, then reserve, else the trash).
    /// </summary>
    public void ReturnCardToTrader() => Return(trader, DueToTrader);

    /// <summary>The same for the tradee: the trader's offer when both had agreed, else its own.</summary>
    public void ReturnCardToTradee() => Return(tradee, DueToTradee);

    /// <summary>
    /// The other devices' side of the host's <see cref="ReturnCardToTrader"/>: the returned cards leave
    /// the offer here too (the host's inventory calls bring them into the survivor's hands), so the
    /// trade screens still open everywhere show the same offers.
    /// </summary>
    public void ForgetCardsReturnedToTrader() => DueToTrader.Clear();

    /// <summary>The other devices' side of the host's <see cref="ReturnCardToTradee"/>.</summary>
    public void ForgetCardsReturnedToTradee() => DueToTradee.Clear();

    private List<EquipCard> DueToTrader => traderAgreed && tradeeAgreed ? tradeeOffer : traderOffer;
    private List<EquipCard> DueToTradee => traderAgreed && tradeeAgreed ? traderOffer : tradeeOffer;

    private static void Return(Survivor? to, List<EquipCard> cards)
    {
        var given = cards.ToList();
        cards.Clear();
        to?.AddCards(given);
    }

    // ---- handlers ----

    public void SetTrader(ViewId id)
    {
        if (!FromCreator("SetTrader")) return;
        trader = Game.instance?.FindSurvivor(id) ?? trader;
    }

    public void SetTradee(ViewId id)
    {
        if (!FromCreator("SetTradee")) return;
        tradee = Game.instance?.FindSurvivor(id) ?? tradee;
    }

    public void SetTraderAgreed(bool agreed)
    {
        // Agreeing is the side's own business; withdrawing may come from either side.
        if (agreed ? !FromSideOf(trader, "SetTraderAgreed") : !FromParty("SetTraderAgreed")) return;
        traderAgreed = agreed;
    }

    public void SetTradeeAgreed(bool agreed)
    {
        if (agreed ? !FromSideOf(tradee, "SetTradeeAgreed") : !FromParty("SetTradeeAgreed")) return;
        tradeeAgreed = agreed;
    }

    public void NetAddTraderOffer(ViewId cardId) => AddOffer(traderOffer, trader, cardId, "NetAddTraderOffer");
    public void NetAddTradeeOffer(ViewId cardId) => AddOffer(tradeeOffer, tradee, cardId, "NetAddTradeeOffer");
    public void NetRemoveTraderOffer(ViewId cardId) => RemoveOffer(traderOffer, trader, cardId, "NetRemoveTraderOffer");
    public void NetRemoveTradeeOffer(ViewId cardId) => RemoveOffer(tradeeOffer, tradee, cardId, "NetRemoveTradeeOffer");

    private void AddOffer(List<EquipCard> offer, Survivor? side, ViewId cardId, string call)
    {
        if (!FromSideOf(side, call)) return;
        var card = Game.instance?.equipDeck?.GetCardById(cardId);
        if (card is null)
        {
            Log.LogWarning("{Call}: no card {Card} in the equipment deck", call, cardId);
            return;
        }
        // Offered twice, a card would also be received twice. (Only this side edits this offer and its
        // calls arrive everywhere in the order it sent them, so every device decides alike.)
        if (!offer.Contains(card)) offer.Add(card);
        ClearAgreements();
    }

    private void RemoveOffer(List<EquipCard> offer, Survivor? side, ViewId cardId, string call)
    {
        if (!FromSideOf(side, call)) return;
        var card = Game.instance?.equipDeck?.GetCardById(cardId);
        if (card is not null) offer.Remove(card);
        ClearAgreements();
    }

    // Every device runs the offer handler, so each clears its own copy; no further calls needed.
    private void ClearAgreements()
    {
        traderAgreed = false;
        tradeeAgreed = false;
    }

    // ---- who may send what ----
    // The host stamps every relayed call with its true sender, so every device can check it.

    private bool FromCreator(string call) => Allowed(call, sender => sender.Index == OwnerIndex);

    private bool FromSideOf(Survivor? side, string call) => Allowed(call, sender => IsDeviceOf(side, sender));

    private bool FromParty(string call) => Allowed(call, sender => IsDeviceOf(trader, sender) || IsDeviceOf(tradee, sender));

    private static bool IsDeviceOf(Survivor? side, Peer sender) =>
        side?.playerOwner?.device?.networkPlayer is Peer p && p.Index == sender.Index;

    private bool Allowed(string call, Func<Peer, bool> check)
    {
        var sender = Runtime.Network.CurrentSender;
        if (sender is null || check(sender)) return true;
        Log.LogWarning("Refused {Call} on the trade from {Sender}: not that side's device", call, sender);
        return false;
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("trader", ViewIdEx.ViewIdOf(trader))
         .Add("tradee", ViewIdEx.ViewIdOf(tradee))
         .Add("traderAgreed", traderAgreed)
         .Add("tradeeAgreed", tradeeAgreed)
         .Add("traderOffer", traderOffer.Select(c => c.ViewId))
         .Add("tradeeOffer", tradeeOffer.Select(c => c.ViewId));
    }
}
