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
/// <remarks>
/// Every device runs its own calls at once and the others' in the host's order, so an agreement and
/// a change of the other side's offer sent at the same moment are seen in opposite orders by the two
/// parties. Two rules keep one outcome: an agreement names the offers it agrees to (the count of
/// offer changes, <see cref="offerRevision"/>), and a device ignores one that names other offers; and
/// only the host, whose order is the one every other device follows, declares the trade complete
/// ("NetCompleteTrade", carrying the offers it completed with). A party whose own late change the
/// host's completion overrules puts its inventory right when the completion reaches it.
/// </remarks>
public sealed class Trade : ReplicatedObject
{
    public const string TEMPLATE = "Game/Trade";

    public Survivor? trader;
    public Survivor? tradee;
    public bool traderAgreed;
    public bool tradeeAgreed;
    public readonly List<EquipCard> traderOffer = [];
    public readonly List<EquipCard> tradeeOffer = [];
    /// <summary>How many offer changes this trade has had; an agreement names the count it agrees to.</summary>
    public int offerRevision;
    /// <summary>
    /// Both sides agreed to the same offers in the host's order: each side now takes what the other
    /// gave, and the offers no longer change. This, not the two agreement flags, ends the haggling.
    /// </summary>
    public bool complete;

    private ILogger? _log;

    public Trade()
    {
        base.Name = "Trade";
        Rpc(TradeCalls.SetTrader, SetTrader);
        Rpc(TradeCalls.SetTradee, SetTradee);
        Rpc(TradeCalls.SetTraderAgreed, SetTraderAgreed);
        Rpc(TradeCalls.SetTradeeAgreed, SetTradeeAgreed);
        Rpc(TradeCalls.NetCompleteTrade, NetCompleteTrade);
        Rpc(TradeCalls.NetAddTraderOffer, NetAddTraderOffer);
        Rpc(TradeCalls.NetAddTradeeOffer, NetAddTradeeOffer);
        Rpc(TradeCalls.NetRemoveTraderOffer, NetRemoveTraderOffer);
        Rpc(TradeCalls.NetRemoveTradeeOffer, NetRemoveTradeeOffer);
    }

    /// <summary>The trade on this device, or none.</summary>
    public static Trade? current => DeviceRuntime.Current.Get<Trade>();

    /// <summary>Makes the template known; every device of a game must have done so before a trade starts.</summary>
    public static void RegisterTemplate(ReplicaTemplates templates) => templates.RegisterOnce(TEMPLATE, () => new Trade(), Net.CreationRules.Trade);

    /// <summary>Creates a trade on every device, placed under the game, with its two survivors set.</summary>
    public static Trade Create(Survivor trader, Survivor tradee)
    {
        var runtime = DeviceRuntime.Current;
        RegisterTemplate(runtime.Templates);
        var trade = runtime.Network.Instantiate<Trade>(TEMPLATE, null, Game.instance);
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
        set => TradeCalls.SetTrader.Send(this, ViewIdEx.ViewIdOf(value));
    }

    public Survivor? Tradee
    {
        get => tradee;
        set => TradeCalls.SetTradee.Send(this, ViewIdEx.ViewIdOf(value));
    }

    // The agreement calls carry, after the flag, the offer revision this device shows: an agreement
    // is to these offers, and no others.
    public bool TraderAgreed
    {
        get => traderAgreed;
        set => TradeCalls.SetTraderAgreed.Send(this, value, offerRevision);
    }

    public bool TradeeAgreed
    {
        get => tradeeAgreed;
        set => TradeCalls.SetTradeeAgreed.Send(this, value, offerRevision);
    }

    /// <summary>The trade is complete (see <see cref="complete"/>).</summary>
    public bool Complete => complete;

    public void AddTraderOffer(EquipCard card)
    {
        Log.LogInformation("Adding trader offer");
        TradeCalls.NetAddTraderOffer.Send(this, card.ViewId);
    }

    public void AddTradeeOffer(EquipCard card) => TradeCalls.NetAddTradeeOffer.Send(this, card.ViewId);
    public void RemoveTraderOffer(EquipCard card) => TradeCalls.NetRemoveTraderOffer.Send(this, card.ViewId);
    public void RemoveTradeeOffer(EquipCard card) => TradeCalls.NetRemoveTradeeOffer.Send(this, card.ViewId);

    /// <summary>Withdraws whichever agreements are given.</summary>
    public void ResetTradeStatus()
    {
        if (traderAgreed) TraderAgreed = false;
        if (tradeeAgreed) TradeeAgreed = false;
    }

    /// <summary>
    /// Gives the trader what is due when the trade ends early: the tradee's offer when the trade was
    /// complete, otherwise the trader's own offer back (hands, then reserve, else the trash).
    /// </summary>
    public void ReturnCardToTrader() => Return(trader, DueToTrader);

    /// <summary>The same for the tradee: the trader's offer when the trade was complete, else its own.</summary>
    public void ReturnCardToTradee() => Return(tradee, DueToTradee);

    /// <summary>
    /// The other devices' side of the host's <see cref="ReturnCardToTrader"/>: the returned cards leave
    /// the offer here too (the host's inventory calls bring them into the survivor's hands), so the
    /// trade screens still open everywhere show the same offers.
    /// </summary>
    public void ForgetCardsReturnedToTrader() => Forget(DueToTrader);

    /// <summary>The other devices' side of the host's <see cref="ReturnCardToTradee"/>.</summary>
    public void ForgetCardsReturnedToTradee() => Forget(DueToTradee);

    // Completion is decided in the host's order, so every device picks the same list here.
    private List<EquipCard> DueToTrader => complete ? tradeeOffer : traderOffer;
    private List<EquipCard> DueToTradee => complete ? traderOffer : tradeeOffer;

    /// <summary>
    /// The cards <see cref="ReturnCardToTrader"/> would give the trader now: what is due to it that is
    /// still where the trade left it (a saved game records them with the trader, as if cancelled).
    /// </summary>
    public List<EquipCard> CardsDueToTrader() => DueToTrader.Where(IsLoose).ToList();

    /// <summary>The same for the tradee.</summary>
    public List<EquipCard> CardsDueToTradee() => DueToTradee.Where(IsLoose).ToList();

    private void Return(Survivor? to, List<EquipCard> cards)
    {
        // A card the receiving side already took into its inventory (or discarded) has its place: given
        // again it would sit in two places at once.
        var given = cards.Where(IsLoose).ToList();
        Forget(cards);
        to?.AddCards(given);
    }

    /// <summary>On offer and nowhere else: held by no survivor, in no pile of the deck, fitted to no card.</summary>
    private static bool IsLoose(EquipCard card) =>
        !HeldByAnyone(card) && Game.instance?.equipDeck?.IsPlaced(card) != true;

    private void Forget(List<EquipCard> cards)
    {
        cards.Clear();
        // Before completion an emptied offer is a changed one: an agreement still on its way to the
        // old offers must not complete the trade with them.
        if (!complete) OfferChanged();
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

    public void SetTraderAgreed(bool agreed, int revision)
    {
        // Agreeing is the side's own business; withdrawing may come from either side.
        if (agreed ? !FromSideOf(trader, "SetTraderAgreed") : !FromParty("SetTraderAgreed")) return;
        if (!AgreementStands("SetTraderAgreed", agreed, revision)) return;
        traderAgreed = agreed;
        CompleteIfAgreed();
    }

    public void SetTradeeAgreed(bool agreed, int revision)
    {
        if (agreed ? !FromSideOf(tradee, "SetTradeeAgreed") : !FromParty("SetTradeeAgreed")) return;
        if (!AgreementStands("SetTradeeAgreed", agreed, revision)) return;
        tradeeAgreed = agreed;
        CompleteIfAgreed();
    }

    private bool AgreementStands(string call, bool agreed, int revision)
    {
        if (complete)
        {
            // The exchange is settled; a late withdrawal or agreement changes nothing anywhere.
            Refuse();
            return false;
        }
        if (agreed && revision != offerRevision)
        {
            // The sender agreed before it saw an offer change this device already has: it never
            // agreed to these offers.
            Log.LogInformation("{Call} ignored: it agrees to offers {Revision}, the offers here are {Current}", call, revision, offerRevision);
            Refuse();
            return false;
        }
        return true;
    }

    private void CompleteIfAgreed()
    {
        if (!traderAgreed || !tradeeAgreed || !Runtime.Network.IsHost) return;
        TradeCalls.NetCompleteTrade.Send(this, offerRevision, Encode(traderOffer), Encode(tradeeOffer));
    }

    public void NetCompleteTrade(int revision, byte[] traderCards, byte[] tradeeCards)
    {
        if (Runtime.Network.CurrentSender is Peer sender && !sender.IsHost)
        {
            Runtime.Network.RefuseCall(Log, "Refused NetCompleteTrade on the trade from {Sender}: only the host completes a trade", sender);
            return;
        }
        if (complete) return;
        var ownBefore = (trader?.IsMine == true ? traderOffer : tradee?.IsMine == true ? tradeeOffer : null)?.ToList();
        if (revision != offerRevision)
            Log.LogInformation("Trade completed by the host with offers {Revision}; this device had moved on to {Current}", revision, offerRevision);
        // On every device but a party that changed its offer after the host's completion, these are
        // the offers it holds already; that party takes the host's.
        SetOffer(traderOffer, traderCards);
        SetOffer(tradeeOffer, tradeeCards);
        offerRevision = revision;
        traderAgreed = tradeeAgreed = true;
        complete = true;
        if (ownBefore is not null) SettleOwnInventory(trader!.IsMine ? trader : tradee!, trader.IsMine ? traderOffer : tradeeOffer, ownBefore);
        NotificationCenter.Announce(Notification.TRADE_UPDATED, this);
    }

    /// <summary>
    /// This device plays the side <paramref name="mine"/>. A card it gave stays given, even if its user
    /// had taken it back meanwhile; a card it put on offer too late comes back to it.
    /// </summary>
    private void SettleOwnInventory(Survivor mine, List<EquipCard> given, List<EquipCard> offeredHere)
    {
        foreach (var card in given)
        {
            switch (mine.HasCard(card))
            {
                case Survivor.NOWHERE: continue;
                case Survivor.LEFT_HAND: mine.LeftHand = null; break;
                case Survivor.RIGHT_HAND: mine.RightHand = null; break;
                case var p: mine.SetReserveCard(null, p - Survivor.RESERVE_OFFSET); break;
            }
            Log.LogWarning("{Card} was given in the completed trade: it leaves {Survivor}'s inventory", card.id, mine.id);
        }
        var late = offeredHere.Where(c => !given.Contains(c) && !HeldByAnyone(c)).ToList();
        if (late.Count > 0) mine.AddCards(late);
    }

    private static bool HeldByAnyone(EquipCard card) =>
        Game.instance?.survivors.Any(s => s.HasCard(card) != Survivor.NOWHERE) == true;

    private static byte[] Encode(List<EquipCard> cards)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms))
            foreach (var c in cards) { w.Write(c.ViewId.A); w.Write(c.ViewId.B); w.Write(c.ViewId.C); }
        return ms.ToArray();
    }

    private void SetOffer(List<EquipCard> offer, byte[] cards)
    {
        offer.Clear();
        if (cards.Length % 12 != 0) Log.LogWarning("NetCompleteTrade: an offer of {Length} bytes, the last card cut off", cards.Length);
        for (int i = 0; i + 12 <= cards.Length; i += 12)
        {
            var id = new ViewId(BitConverter.ToInt32(cards, i), BitConverter.ToInt32(cards, i + 4), BitConverter.ToInt32(cards, i + 8));
            var card = Game.instance?.equipDeck?.GetCardById(id);
            if (card is null) Log.LogWarning("NetCompleteTrade: no card {Card} in the equipment deck", id);
            else if (!offer.Contains(card)) offer.Add(card);
        }
    }

    private void Refuse() => Runtime.Network.RefuseCurrentCall();

    public void NetAddTraderOffer(ViewId cardId) => AddOffer(traderOffer, trader, cardId, "NetAddTraderOffer");
    public void NetAddTradeeOffer(ViewId cardId) => AddOffer(tradeeOffer, tradee, cardId, "NetAddTradeeOffer");
    public void NetRemoveTraderOffer(ViewId cardId) => RemoveOffer(traderOffer, trader, cardId, "NetRemoveTraderOffer");
    public void NetRemoveTradeeOffer(ViewId cardId) => RemoveOffer(tradeeOffer, tradee, cardId, "NetRemoveTradeeOffer");

    private void AddOffer(List<EquipCard> offer, Survivor? side, ViewId cardId, string call)
    {
        if (!FromSideOf(side, call) || !StillOpen(call)) return;
        var card = Game.instance?.equipDeck?.GetCardById(cardId);
        if (card is null)
        {
            Log.LogWarning("{Call}: no card {Card} in the equipment deck", call, cardId);
            return;
        }
        // Offered twice, a card would also be received twice. (Only this side edits this offer and its
        // calls arrive everywhere in the order it sent them, so every device decides alike.)
        if (!offer.Contains(card)) offer.Add(card);
        OfferChanged();
    }

    private void RemoveOffer(List<EquipCard> offer, Survivor? side, ViewId cardId, string call)
    {
        if (!FromSideOf(side, call) || !StillOpen(call)) return;
        var card = Game.instance?.equipDeck?.GetCardById(cardId);
        if (card is not null) offer.Remove(card);
        OfferChanged();
    }

    // Every device runs the offer handler, so each clears its own copy; no further calls needed.
    // Each side's changes reach every device in the order it sent them and touch only its own list,
    // so two devices that counted the same number of changes hold the same offers.
    private void OfferChanged()
    {
        offerRevision++;
        traderAgreed = false;
        tradeeAgreed = false;
    }

    private bool StillOpen(string call)
    {
        if (!complete) return true;
        // Sent before its device heard of the completion; the host's refusal keeps it from the others,
        // and the completion puts its sender's own copy right.
        Log.LogInformation("{Call} ignored: the trade is complete", call);
        Refuse();
        return false;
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
        Runtime.Network.RefuseCall(Log, "Refused {Call} on the trade from {Sender}: not that side's device", call, sender);
        return false;
    }

    public override void WriteDigest(DigestWriter w)
    {
        w.Add("trader", ViewIdEx.ViewIdOf(trader))
         .Add("tradee", ViewIdEx.ViewIdOf(tradee))
         .Add("traderAgreed", traderAgreed)
         .Add("tradeeAgreed", tradeeAgreed)
         .Add("offerRevision", offerRevision)
         .Add("complete", complete)
         .Add("traderOffer", traderOffer.Select(c => c.ViewId))
         .Add("tradeeOffer", tradeeOffer.Select(c => c.ViewId));
    }
}
