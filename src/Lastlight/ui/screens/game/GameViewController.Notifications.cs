/*
 * Turns game events into changes on this screen, and on the host cleans up after a device that
 * drops. Notify switches on the kind of event and either updates widgets, shows a survivor, opens
 * another screen or records who has a deck open. Payloads may arrive as the object or as its
 * ViewId, which PeerOf and OnTradeStarted resolve. The flags zombiePickerOpened and
 * cardPickerOpened are shared with the deck buttons, which read them to learn whether a deck is
 * taken.
 */
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Trading;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Microsoft.Extensions.Logging;
using Analytics = Lastlight.App.AnalyticsManager;

namespace Lastlight.Ui.Screens.GameView;

public sealed partial class GameViewController
{
    // ---------------------------------------------------------------- notifications

    public void Notify(Notification n, object? data)
    {
        switch (n)
        {
            case Notification.SURVIVOR_STARTED_ATTACK:
                if (data is not IDiceRollCtx ctx)
                {
                    _log.LogWarning(NoCtxText);
                    return;
                }
                // A roll opens only for the survivor shown and only while this screen is on top;
                // other attacks are passed over.
                if (ReferenceEquals(ctx.Survivor, model.Shown) && IsTopViewController) OpenDiceRoll(ctx);
                break;
            case Notification.SURVIVOR_SKILLS_UPDATED:
                RefreshView();
                break;
            case Notification.SURVIVOR_LIST_CHANGED:
                survivorSidebar.Reset();
                // The survivor to show is asked of the model again, since the changed list may no
                // longer hold the one on screen.
                Show(model.AtShownIndex());
                break;
            case Notification.ZOMBIE_PICKER_OPENED:
                zombiePickerPlayer = PeerOf(data);
                // Set even when the picker can't be pushed now, so that a later click on the
                // zombie deck joins as a client instead of opening a second session.
                zombiePickerOpened = true;
                if (IsTopViewController && navController?.zombiePickerView is { } zp)
                {
                    navController.PushViewController(zp);
                    (zp as IZombieDeckScreen)?.SetClientMode(true);
                }
                break;
            case Notification.ZOMBIE_PICKER_CLOSED:
                zombiePickerOpened = false;
                break;
            case Notification.SURVIVOR_RESERVE_SLOTS_UPDATED:
                if (model.Shown is { } shown) reserve.MaxCards = shown.reserve.Length;
                labelReserve.Value = model.ReserveCaption;
                break;
            case Notification.CARD_PICKER_OPENED:
                cardPickerOpened = true;
                cardPickerPlayer = PeerOf(data);
                break;
            case Notification.CARD_PICKER_CLOSED:
                cardPickerOpened = false;
                break;
            case Notification.CARD_DISTRIBUTION_STARTED:
                // The host hands the cards out and gets no box. A repeated announcement doesn't
                // stack a second box on one that still stands.
                if (!(Device.instance?.isServer ?? false) && waitBox is not { IsDestroyed: false })
                    waitBox = DialogBox.ShowDialogBox(WaitText, "", "", "");
                break;
            case Notification.CARD_DISTRIBUTION_ENDED:
                if (waitBox is { IsDestroyed: false }) waitBox.Dismiss();
                waitBox = null;
                break;
            case Notification.GAME_ENDED:
                NotificationCenter.UnregisterListener(this);
                // Cleared together with the listeners, so the next StartGame registers again.
                _registered = false;
                break;
            case Notification.SURVIVOR_ROUND_STARTED:
                MaybeOfferStartingCards();
                survivorSidebar.Reset();
                // A survivor of this device comes to the front when its turn begins; otherwise the
                // player keeps the one being looked at.
                if (Game.instance?.CurrentSurvivor is { IsMine: true } current) Show(current);
                else if (model.Shown is not null) RefreshView();
                break;
            case Notification.PLAYERS_TURN_ENDED:
                if (Device.instance?.isServer ?? false)
                {
                    // Reported before the count goes up, so the first turn of a game is reported
                    // as 0.
                    Analytics.PlayersTurnFinished(turnCount, Game.instance?.DangerLevelColor ?? DangerLevelColor.NONE);
                    turnCount++;
                    // the zombies' turn: the host draws the spawn cards, the others follow its screen
                    if (Game.instance?.UseZombieDeck == true && !zombiePickerOpened && IsTopViewController) ZombieDeckClicked();
                }
                break;
            case Notification.DANGER_LEVEL_CHANGED:
                if (Game.instance is { } g)
                {
                    dangerBar.GameDangerLevel = g.DangerLevel;
                    RefreshView();
                    var colour = g.DangerLevelColor;
                    // The level can rise within one colour. Only a change of colour is reported,
                    // by the host, while each device that hears of it remembers the colour.
                    if (colour != lastDangerLevel)
                    {
                        if (Device.instance?.isServer ?? false) Analytics.DangerLevelChanged(colour, turnCount);
                        lastDangerLevel = colour;
                    }
                }
                break;
            case Notification.TRADE_STARTED:
                OnTradeStarted(data);
                break;
        }
    }

    private void OnTradeStarted(object? data)
    {
        var trade = data as Trade ?? (data is ViewId id ? Runtime.Network.Find(id) as Trade : null);
        // Only the device that plays the tradee answers; the others stay silent, so one offer gets
        // one reply.
        if (trade?.tradee is not { } tradee || !tradee.IsMine) return;
        // The offer is taken only when this screen is visible and on top. In other cases the
        // trader is told that this device is busy.
        if (IsTopViewController && IsVisible && navController?.tradeView is ITradeScreen screen)
        {
            navController.PushViewController(navController.tradeView);
            screen.ReceiveTrade(trade);
            NotificationCenter.NetAnnounce(Notification.TRADE_ACCEPTED, trade, Delivery.ALL);
        }
        else NotificationCenter.NetAnnounce(Notification.TRADE_BUSY, trade, Delivery.ALL);
    }

    /// <summary>
    /// Gives null when the id is unknown or the object isn't a Device; the disconnection check then
    /// matches nobody.
    /// </summary>
    private Peer? PeerOf(object? data)
    {
        var obj = data as ReplicatedObject ?? (data is ViewId id ? Runtime.Network.Find(id) : null);
        return obj is Device d ? d.networkPlayer : null;
    }

    // ---------------------------------------------------------------- a device drops

    public void HandleDisconnection(Peer peer)
    {
        // Only the host cleans up, so the closing is announced once. Without a Device the
        // network's own role decides.
        if (!(Device.instance?.isServer ?? Runtime.Network.IsHost)) return;
        if (zombiePickerOpened && zombiePickerPlayer is { } z && z.Index == peer.Index)
        {
            // The flag isn't cleared here: the announcement goes to all, and the closing case in
            // Notify clears it.
            NotificationCenter.NetAnnounce(Notification.ZOMBIE_PICKER_CLOSED, null, Delivery.ALL);
            Game.instance?.zombieDeck?.Init();
        }
        if (cardPickerOpened && cardPickerPlayer is { } c && c.Index == peer.Index)
        {
            NotificationCenter.NetAnnounce(Notification.CARD_PICKER_CLOSED, null, Delivery.ALL);
            Search.SearchRecovery.ReturnLooseCards();
        }
    }

    public void OnDeviceDisconnected(Peer peer) => HandleDisconnection(peer);
}
