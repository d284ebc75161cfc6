using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Screens.GameView;
using Microsoft.Extensions.Logging;
using TradeObject = Lastlight.Trading.Trade;

namespace Lastlight.Ui.Screens.TradeView;

/// <summary>
/// Two survivors exchanging equipment: both inventories side by side, each above its offer. At one device the
/// user moves cards freely and what is left on offer goes home on leaving. Across two devices each side edits
/// only its own offer through the <see cref="TradeObject"/>, every change withdraws both agreements, and once the
/// host has seen both agree each device shows, in its own pile, what it receives.
/// </summary>
/// <remarks>
/// Whenever a trade ends early (the other side cancelled, it was busy, its device dropped), a side gives its own
/// offer back at once rather than when its user reads the message: until then those cards would be nowhere in the
/// game, and a device that dropped meanwhile would take them with it.
/// </remarks>
public sealed partial class TradeViewController : ViewController, IEventListener, ITradeScreen
{
    public Survivor? trader, tradee;
    public TradeType tradeType;
    public bool tradeComplete, networkTrade;
    public TradeElements traderElements = null!, tradeeElements = null!;
    public TradeObject? trade;
    public DialogBox? warningBox;

    private ViewId _tradeId;
    private bool _createdHere;
    private readonly CardPileChangeHandler _handler;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public TradeViewController()
    {
        Name = TradeNodes.View;
        navBarProperties.navBarTitle = TradeModel.Title;
        navBarProperties.backButtonTitle = "DONE";
        _handler = CardPileChangeHandler;
    }

    public TradeElements Mine => tradeType == TradeType.TRADER ? traderElements : tradeeElements;
    public TradeElements Theirs => tradeType == TradeType.TRADER ? tradeeElements : traderElements;

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(TradeViewController));
        base.OnCreate();
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (navController is not null) navController.cancelCardInteractions ??= CardView.CancelInteractions;
    }

    protected override void OnHide()
    {
        base.OnHide();
        RemoveListeners();
        NotificationCenter.UnregisterListener(this);
        // closed from outside (the game ended, the app went back to the menu): what sits on a local offer
        // would otherwise belong to nobody
        if (!networkTrade && trader is not null && tradee is not null && Game.instance is not null)
        {
            ReturnOfferedCards(TradeType.TRADER);
            ReturnOfferedCards(TradeType.TRADEE);
        }
    }

    // ---------------------------------------------------------------- opening

    public void StartTrade(Survivor trader, Survivor tradee, EquipCard? initialOffer)
    {
        tradeType = TradeType.TRADER;
        tradeComplete = false;
        this.trader = trader;
        this.tradee = tradee;
        networkTrade = TradeModel.IsNetworkTrade(trader, tradee);
        trade = null;
        _createdHere = false;
        if (networkTrade)
        {
            trade = TradeObject.Create(trader, tradee);
            _tradeId = trade.ViewId;
            _createdHere = true;
            NotificationCenter.RegisterListener(this, Notification.TRADE_ACCEPTED);
            NotificationCenter.RegisterListener(this, Notification.TRADE_BUSY);
            warningBox = DialogBox.ShowDialogBox(TradeModel.WaitingText, "", "", "");
            NotificationCenter.NetAnnounce(Notification.TRADE_STARTED, trade, Delivery.ALL);
        }
        SetupView(initialOffer);
    }

    public void ReceiveTrade(TradeObject trade)
    {
        this.trade = trade;
        _tradeId = trade.ViewId;
        _createdHere = false;
        tradeType = TradeType.TRADEE;
        tradeComplete = false;
        trader = trade.Trader;
        tradee = trade.Tradee;
        networkTrade = true;
        SetupView(null);
    }

    public void SetupView(EquipCard? initialOffer)
    {
        if (trader is null || tradee is null) return;
        Fill(traderElements, trader);
        Fill(tradeeElements, tradee);
        RemoveListeners();
        traderElements.offer.Clear(false);
        tradeeElements.offer.Clear(false);
        if (networkTrade)
        {
            NotificationCenter.RegisterListener(this, Notification.TRADE_UPDATED);
            NotificationCenter.RegisterListener(this, Notification.TRADE_CANCELLED);
            traderElements.offer.PileChanged += _handler;
            tradeeElements.offer.PileChanged += _handler;
            Mine.inventory.PileChanged += _handler;
            foreach (var e in new[] { traderElements, tradeeElements })
            {
                e.btAgree.Node.SetActive(true);
                e.check.Node.SetActive(true);
                e.check.SetIsOnWithoutNotify(false);
            }
            Theirs.btAgree.Node.SetActive(false);
            Mine.offer.SetInteractive(true);
            Mine.inventory.SetInteractive(true);
            Theirs.offer.SetInteractive(false);
            Theirs.inventory.SetInteractive(false);
        }
        else
        {
            foreach (var e in new[] { traderElements, tradeeElements })
            {
                e.btAgree.Node.SetActive(false);
                e.check.Node.SetActive(false);
                e.offer.SetInteractive(true);
                e.inventory.SetInteractive(true);
            }
        }
        if (initialOffer is not null) traderElements.offer.AddCard(initialOffer, true);
        RefreshView();
    }

    private static void Fill(TradeElements e, Survivor s)
    {
        e.survivor = s;
        e.inventoryArea.SetActive(true);
        e.offer.Node.SetActive(true);
        e.labelName.Node.SetActive(true);
        e.inventory.Survivor = s;
        e.labelName.Value = TradeModel.OfferCaption(s);
        e.survivorName.Value = s.survivorName;
        e.playerName.Value = TradeModel.PlayerCaption(s);
        e.portrait.Sprite = Pictures.Current?.Get(SurvivorIdEx.GetAvatar(s.id)) ?? Pictures.Current?.Get(s.portrait);
    }

    private void RemoveListeners()
    {
        foreach (var e in new[] { traderElements, tradeeElements })
        {
            if (e is null) continue;
            e.offer.PileChanged -= _handler;
            e.inventory.PileChanged -= _handler;
        }
    }

    // ---------------------------------------------------------------- showing

    public override void RefreshView()
    {
        if (trader is null || tradee is null) return;
        traderElements.inventory.Refresh();
        tradeeElements.inventory.Refresh();
        if (!networkTrade || trade is null || trade.IsDestroyed || tradeComplete) return;
        ShowOffer(traderElements.offer, trade.traderOffer);
        ShowOffer(tradeeElements.offer, trade.tradeeOffer);
        ShowAgreement(traderElements, trade.traderAgreed);
        ShowAgreement(tradeeElements, trade.tradeeAgreed);
        if (trade.Complete) CompleteNetTrade();
    }

    private static void ShowAgreement(TradeElements e, bool agreed)
    {
        e.check.SetIsOnWithoutNotify(agreed);
        e.btAgree.Label = TradeModel.AgreeButton(agreed);
    }

    /// <summary>The pile shows exactly <paramref name="cards"/>, in order; its listeners hear nothing.</summary>
    private static void ShowOffer(CardPile pile, IReadOnlyList<EquipCard> cards)
    {
        if (pile.cards.SequenceEqual(cards)) return;
        pile.SuspendLayout();
        try
        {
            foreach (var c in pile.cards.ToList())
                if (c is not EquipCard e || !cards.Contains(e)) pile.RemoveCard(c, false);
            for (int i = 0; i < cards.Count; i++)
            {
                if (i < pile.cards.Count && ReferenceEquals(pile.cards[i], cards[i])) continue;
                if (pile.cards.Contains(cards[i])) pile.RemoveCard(cards[i], false);
                pile.AddCard(cards[i], i, false);
            }
        }
        finally { pile.ResumeLayout(); }
        pile.Layout();
    }

    /// <summary>Each side's pile now holds what it receives; only this device's side stays on show.</summary>
    public void CompleteNetTrade()
    {
        if (trade is null) return;
        tradeComplete = true;
        var toTrader = trade.tradeeOffer.ToList();
        var toTradee = trade.traderOffer.ToList();
        traderElements.offer.Clear(false);
        tradeeElements.offer.Clear(false);
        foreach (var c in toTrader) traderElements.offer.AddCard(c, false);
        foreach (var c in toTradee) tradeeElements.offer.AddCard(c, false);
        foreach (var e in new[] { traderElements, tradeeElements })
        {
            e.labelName.Value = TradeModel.TakeText;
            e.btAgree.Node.SetActive(false);
        }
        Theirs.check.Node.SetActive(false);
        Theirs.offer.Clear(false);
        Theirs.inventoryArea.SetActive(false);
        Theirs.offer.Node.SetActive(false);
        Theirs.labelName.Node.SetActive(false);
        Mine.offer.SetInteractive(true);
        RemoveListeners();
        NotificationCenter.UnregisterListener(this);
    }

    // ---------------------------------------------------------------- the user's moves

    public void TraderAgreed()
    {
        if (trade is null || trade.IsDestroyed) return;
        trade.TraderAgreed = !trade.traderAgreed;
        NotificationCenter.NetAnnounce(Notification.TRADE_UPDATED, trade, Delivery.ALL);
    }

    public void TradeeAgreed()
    {
        if (trade is null || trade.IsDestroyed) return;
        trade.TradeeAgreed = !trade.tradeeAgreed;
        NotificationCenter.NetAnnounce(Notification.TRADE_UPDATED, trade, Delivery.ALL);
    }

    public void CardPileChangeHandler(CardPileOperation operation, CardPile? pile, Card? card, Card? other)
    {
        if (!networkTrade || trade is null || trade.IsDestroyed) return;
        _log.LogDebug(TradeModel.Log);
        if (card is EquipCard e)
        {
            if (ReferenceEquals(pile, traderElements.offer))
            {
                if (operation == CardPileOperation.ADDED) trade.AddTraderOffer(e);
                else if (operation == CardPileOperation.REMOVED) trade.RemoveTraderOffer(e);
            }
            else if (ReferenceEquals(pile, tradeeElements.offer))
            {
                if (operation == CardPileOperation.ADDED) trade.AddTradeeOffer(e);
                else if (operation == CardPileOperation.REMOVED) trade.RemoveTradeeOffer(e);
            }
        }
        NotificationCenter.NetAnnounce(Notification.TRADE_UPDATED, trade, Delivery.ALL);
    }

    // ---------------------------------------------------------------- the other side

    public void Notify(Notification n, object? data)
    {
        if (!About(data)) return;
        switch (n)
        {
            case Notification.TRADE_ACCEPTED:
                CloseWarning();
                break;
            case Notification.TRADE_BUSY:
                CloseWarning();
                EndEarly();
                Tell(TradeModel.BusyText);
                break;
            case Notification.TRADE_CANCELLED:
                if (tradeComplete) return;
                CloseWarning();
                EndEarly();
                Tell(TradeModel.CancelledText);
                break;
            case Notification.TRADE_UPDATED:
                _log.LogInformation("TRADE_UPDATED, refreshing view:");
                RefreshView();
                break;
        }
    }

    // a trade that is gone is still named by its view id
    private bool About(object? data) =>
        trade is not null && (ReferenceEquals(data, trade) || (data is ViewId id && id == _tradeId) || (data is TradeObject t && t.ViewId == _tradeId));

    private void CloseWarning()
    {
        if (warningBox is { IsDestroyed: false }) warningBox.Dismiss();
        warningBox = null;
    }

    /// <summary>This side's offer goes home, and the trade object goes with the device that made it.</summary>
    private void EndEarly()
    {
        NotificationCenter.UnregisterListener(this);
        RemoveListeners();
        ReturnOfferedCards(tradeType);
        DestroyTrade();
        trade = null;
    }

    private void DestroyTrade()
    {
        if (_createdHere && trade is { IsDestroyed: false } t) Game.instance?.DestroyNetworkObject(t.ViewId);
    }

    private void Tell(string text)
    {
        var box = DialogBox.ShowDialogBox(text, StringEx.Upper("Ok"), "", "");
        box.Click += (b, _) =>
        {
            b.Dismiss();
            Close();
        };
    }

    // ---------------------------------------------------------------- leaving

    public override void Back() => Dismiss();

    public override void Dismiss()
    {
        if (!networkTrade)
        {
            ReturnOfferedCards(TradeType.TRADER);
            ReturnOfferedCards(TradeType.TRADEE);
            Close();
            return;
        }
        if (trade is null || trade.IsDestroyed && !tradeComplete)
        {
            Close();
            return;
        }
        if (tradeComplete)
        {
            var left = Mine.offer.cards.OfType<EquipCard>().ToList();
            if (left.Count == 0)
            {
                Finish();
                return;
            }
            var box = DialogBox.ShowDialogBox(TradeModel.LeftoverText, "", StringEx.Upper("Yes"), StringEx.Upper("No"));
            box.Click += (b, button) =>
            {
                b.Dismiss();
                if (button != DIALOG_BUTTON_CLICKED.RIGHT) return;
                Mine.offer.Clear(false);
                foreach (var c in left)
                    if (TradeModel.IsLoose(c)) Game.instance?.equipDeck?.Trash(c);
                Finish();
            };
            return;
        }
        // leaving withdraws this side's agreement at once, whatever the answer
        if (tradeType == TradeType.TRADER && trade.traderAgreed) trade.TraderAgreed = false;
        if (tradeType == TradeType.TRADEE && trade.tradeeAgreed) trade.TradeeAgreed = false;
        NotificationCenter.NetAnnounce(Notification.TRADE_UPDATED, trade, Delivery.ALL);
        var ask = DialogBox.ShowDialogBox(TradeModel.CancelText, "", StringEx.Upper("Yes"), StringEx.Upper("No"));
        ask.Click += (b, button) =>
        {
            b.Dismiss();
            if (button != DIALOG_BUTTON_CLICKED.RIGHT || trade is null) return;
            NotificationCenter.UnregisterListener(this, Notification.TRADE_CANCELLED);
            var cancelled = trade;
            // the other side hears of it first, so it gives its own offer back before the trade object goes
            NotificationCenter.NetAnnounce(Notification.TRADE_CANCELLED, cancelled, Delivery.ALL);
            EndEarly();
            Close();
        };
    }

    private void Finish()
    {
        DestroyTrade();
        trade = null;
        Close();
    }

    private void Close()
    {
        CloseWarning();
        base.Dismiss();
    }

    /// <summary>Gives the side's offered cards back to its survivor.</summary>
    public void ReturnOfferedCards(TradeType type)
    {
        var e = type == TradeType.TRADER ? traderElements : tradeeElements;
        var s = type == TradeType.TRADER ? trader : tradee;
        if (s is null) return;
        // the trade forgets them first: a card both on offer and in a hand would be in two places
        if (networkTrade && trade is { IsDestroyed: false, Complete: false } t)
            foreach (var c in e.offer.cards.OfType<EquipCard>())
                if (type == TradeType.TRADER) t.RemoveTraderOffer(c); else t.RemoveTradeeOffer(c);
        ReturnOfferedCards(e, s);
    }

    /// <summary>
    /// Takes every card out of the side's offer, first to last, without a word to its listeners, and gives each
    /// to the survivor: the hands, then the reserve, else the trash. A card that already has a place stays there.
    /// </summary>
    public static void ReturnOfferedCards(TradeElements elements, Survivor survivor)
    {
        var pile = elements.offer;
        pile.SuspendLayout();
        List<EquipCard> cards;
        try
        {
            cards = pile.cards.OfType<EquipCard>().ToList();
            pile.Clear(false);
        }
        finally { pile.ResumeLayout(); }
        survivor.AddCards(cards.Where(TradeModel.IsLoose));
    }
}
