/*
 * Draws zombie cards on a driving device and mirrors them on watching devices through network
 * notifications. Build lays out the page; OnShow starts in the driving role, and SetClientMode,
 * called after it, settles the role and registers the listener. DrawZombie takes a card from the
 * game and passes it to ShowCard, which announces it, adds it to drawnCardsPile and enlarges it;
 * on a watcher, Notify feeds the same ShowCard. OnHide ends the round according to clientMode, the
 * state that nearly every step here consults.
 */
using Lastlight.Cards;
using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.GameView;
using Lastlight.Ui.Screens.Search;
using Analytics = Lastlight.App.AnalyticsManager;

namespace Lastlight.Ui.Screens.ZombieSpawn;

/// <summary>
/// Where the zombie spawn cards are drawn. One device drives it and draws; every other device that opens it
/// watches the same cards as they come (one that opens late asks the driver for those drawn so far). Each card
/// is shown enlarged with the line of the game's danger level pulsing. When the driver closes it, the cards go
/// to the zombie discard pile and every watching screen closes too.
/// </summary>
public sealed class ZombieCardPicker : ViewController, IEventListener, IZombieDeckScreen
{
    public const string Title = "ZOMBIES";

    public CardPile drawnCardsPile = null!;
    public TextButton btDrawZombie = null!;
    public Text labelStatus = null!, labelDanger = null!, labelCounts = null!;
    /// <summary>
    /// True while this device only watches. OnShow resets it to false, so a watcher's role has to
    /// be set after the screen is shown; OnHide still reads it to decide who discards the cards.
    /// </summary>
    public bool clientMode;
    public DialogBox? reshuffleBox;

    /// <summary>
    /// The driver does not register for ZOMBIE_CARD_DRAWN, since it sends that one itself; watchers
    /// do not register for the update request, so only the driver answers it.
    /// </summary>
    private static readonly Notification[] DriverHears = [Notification.ZOMBIE_PICKER_UPDATE_REQUEST, Notification.HORDE_UPDATED, Notification.ENTER_THE_HORDE];
    private static readonly Notification[] WatcherHears = [Notification.ZOMBIE_CARD_DRAWN, Notification.ZOMBIE_PICKER_CLOSED, Notification.HORDE_UPDATED, Notification.ENTER_THE_HORDE];
    /// <summary>
    /// Kept as one instance so that OnShow can tell whether it is already in the shared ZoomActions
    /// list and OnHide can take the same object out again.
    /// </summary>
    private ZoomAction? _drawNext;

    public ZombieCardPicker()
    {
        Name = "ZombieCardPicker";
        navBarProperties.navBarTitle = Title;
        navBarProperties.backButtonTitle = "DONE";
    }

    public static ZombieCardPicker Create(SceneContext c) => ScreenRoot.InScene(c, (r, layer, pictures) => Build(r, layer, pictures));

    public static ZombieCardPicker Build(DeviceRuntime runtime, Canvas layer, Pictures pictures)
    {
        // Enters the runtime only when it is not already current; a null in the using statement is
        // simply not disposed.
        using var _ = runtime.IsCurrent ? null : runtime.Enter();
        var (root, page) = DeckScreenParts.Page(runtime, layer, pictures, ZombieSpawnNodes.View, ZombieSpawnNodes.Page);
        var vc = new ZombieCardPicker { view = root };

        var side = Kit.Panel(page, "ZombieSide", spacing: Theme.Space.L, padding: Kit.Pad(Theme.Space.XL));
        Widgets.PlaceTopLeft(side, 1412, 24, 484, 600);
        Kit.Heading(side, "HdSpawn", "SPAWN").Node.Height(40);
        vc.labelDanger = Kit.Label(side, ZombieSpawnNodes.Danger, "", TextStyle.Title, Theme.Lantern);
        vc.labelDanger.Node.Height(56);
        vc.labelDanger.Wrap = false;
        vc.labelDanger.BestFit = true;
        vc.labelDanger.BestFitMinSize = 24;
        vc.labelDanger.BestFitMaxSize = 40;
        vc.labelStatus = Kit.Label(side, ZombieSpawnNodes.Status, ZombieSpawnModel.DrivingText, TextStyle.Body, Theme.Ink);
        vc.labelStatus.Node.Height(120);
        vc.labelStatus.Wrap = true;
        vc.labelCounts = Kit.Label(side, ZombieSpawnNodes.Counts, "", TextStyle.Caption, Theme.InkMuted);
        vc.labelCounts.Node.Height(34);
        vc.btDrawZombie = Kit.Button(side, ZombieSpawnNodes.Draw, "Draw a zombie card", vc.DrawZombie);
        vc.btDrawZombie.Node.Height(88);
        DecksSidebar.Tip(vc.btDrawZombie.Node, "Draw the next spawn card");

        DeckScreenParts.Caption(page, ZombieSpawnNodes.Caption, "DRAWN THIS TURN", 24, 12, 1360);
        vc.drawnCardsPile = DeckScreenParts.Pile(page, ZombieSpawnNodes.DrawnPile, 24, 52, 1364, 880, 0, 1.6f, 0.3f);
        vc.drawnCardsPile.spacing = 24;
        vc.drawnCardsPile.canTakeCards = false;
        return vc;
    }

    protected override void OnShow()
    {
        base.OnShow();
        clientMode = false;
        btDrawZombie.Interactable = true;
        // The condition reads clientMode when it is evaluated, not here, so adding the action
        // before SetClientMode(true) does not give a watcher the button.
        _drawNext ??= new ZoomAction(ZombieSpawnNodes.DrawNext, "DRAW NEXT", c => c is ZombieCard && IsVisible && !clientMode, _ => DrawZombie());
        if (!CardInteraction.Current.ZoomActions.Contains(_drawNext)) CardInteraction.Current.ZoomActions.Add(_drawNext);
        RefreshView();
    }

    public override void RefreshView()
    {
        labelDanger.Value = ZombieSpawnModel.DangerLine;
        labelCounts.Value = ZombieSpawnModel.Counts;
        labelStatus.Value = clientMode ? ZombieSpawnModel.WatchingText : ZombieSpawnModel.DrivingText;
        btDrawZombie.Node.SetActive(!clientMode);
    }

    /// <summary>
    /// Dropping the old registrations before adding the role's own keeps a change of role from
    /// leaving the previous role's notifications behind. OnShow registers nothing, so without this
    /// call the screen hears nothing.
    /// </summary>
    public void SetClientMode(bool client)
    {
        clientMode = client;
        NotificationCenter.UnregisterListener(this);
        btDrawZombie.Interactable = !client;
        foreach (var n in client ? WatcherHears : DriverHears) NotificationCenter.RegisterListener(this, n);
        RefreshView();
    }

    /// <summary>
    /// Sends this device along as the data, so that the driver's Notify can address its answer to
    /// the asking device alone.
    /// </summary>
    public void RequestUpdate() => NotificationCenter.NetAnnounce(Notification.ZOMBIE_PICKER_UPDATE_REQUEST, Device.instance, Delivery.ALL);

    public void DrawZombie()
    {
        if (clientMode || Game.instance is null) return;
        // A null card is taken to mean that the deck has run out, and leads to the reshuffle
        // question below.
        var card = Game.instance.DrawZombieCard();
        if (card is not null)
        {
            ShowCard(card);
            return;
        }
        // The draw button and the zoom action both lead here, so a question still open is left
        // alone; a null or destroyed box lets a new one be made.
        if (reshuffleBox is { IsDestroyed: false }) return;
        CardView.ZoomOut();
        reshuffleBox = DialogBox.ShowDialogBox(ZombieSpawnModel.ReshuffleText, "", StringEx.Upper("Yes"), StringEx.Upper("No"));
        reshuffleBox.Click += (b, button) =>
        {
            b.Dismiss();
            reshuffleBox = null;
            if (button != DIALOG_BUTTON_CLICKED.RIGHT) return;
            // Read again at the time of the click, because the game may have ended while the
            // question was open.
            var deck = ZombieSpawnModel.Deck;
            if (deck is null) return;
            // The shown cards go to the deck's trash before ReShuffle, so none stays in this pile
            // while the deck is shuffled. No card is drawn afterwards: the driver has to ask for
            // the next one.
            DiscardShown(deck);
            deck.ReShuffle();
            RefreshView();
        };
    }

    /// <summary>
    /// Shared by both roles: DrawZombie calls it on the driver, Notify on a watcher. Only the
    /// driver announces, otherwise each watcher would send the card round again.
    /// </summary>
    public void ShowCard(ZombieCard card)
    {
        CardView.ZoomOut();
        if (!clientMode) NotificationCenter.NetAnnounce(Notification.ZOMBIE_CARD_DRAWN, card, Delivery.ALL);
        // An answer to an update request resends the driver's whole pile, so a card can arrive
        // twice. With cards A and B shown, a resend of A, B and C adds only C.
        if (drawnCardsPile.cards.Contains(card)) return;
        drawnCardsPile.AddCard(card, true);
        drawnCardsPile.SelectCard(card);
        SoundManager.PlayUI(UISFX.PLACE_CARD);
        (card.view as CardView)?.Zoom(true, true);
        // Has to follow Zoom, because it adjusts the enlarged copy and the blocker behind it.
        FitZoom();
        RefreshView();
    }

    /// <summary>Enlarged a little less than other cards, and centred, so a spawn card and its button fit a wide, low window too.</summary>
    private static void FitZoom()
    {
        var interaction = CardInteraction.Current;
        if (interaction.ZoomCopy is { } copy)
        {
            copy.LocalScale = new System.Numerics.Vector2(ZoomScale, ZoomScale);
            copy.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        // Without a blocker there is nothing to exempt from the audit and no button to move.
        if (interaction.Blocker is not { } blocker) return;
        ScreenAudit.Exempt(blocker, "a tap anywhere around the enlarged card puts it back", AuditRule.Covered);
        // Half the enlarged card's width plus 220 sets the button beside the card: a face 200 wide
        // would give 2.1 * 200 * 0.5 + 220 = 430.
        if (blocker.FindDescendant(ZombieSpawnNodes.DrawNext) is { } next)
            next.AnchoredPosition = new System.Numerics.Vector2(ZoomScale * CardFace.Size.X * 0.5f + 220, -300);
    }

    /// <summary>
    /// Used for both the enlarged copy and the button's offset, so changing it moves the two
    /// together.
    /// </summary>
    public const float ZoomScale = 2.1f;

    public void Notify(Notification n, object? data)
    {
        switch (n)
        {
            case Notification.ZOMBIE_PICKER_CLOSED:
                if (clientMode) Dismiss();
                break;
            case Notification.ZOMBIE_PICKER_UPDATE_REQUEST:
                if (clientMode || Find<Device>(data) is not { } device) return;
                // Goes only to the asking device, one notification per card in pile order; the
                // list is copied so that the loop does not depend on the live pile.
                foreach (var c in drawnCardsPile.cards.ToList()) NotificationCenter.NetAnnounce(Notification.ZOMBIE_CARD_DRAWN, c, device);
                break;
            case Notification.ZOMBIE_CARD_DRAWN:
                if (!clientMode) return;
                // The data may be the card itself or just its id, which is looked up in this
                // device's own deck; without a deck the result is null.
                var card = data as ZombieCard ?? (data is ViewId id ? ZombieSpawnModel.Deck?.GetCardById(id) : null);
                // a card this device's deck does not know is logged by the deck and not shown
                if (card is not null) ShowCard(card);
                break;
        }
    }

    /// <summary>
    /// Accepts the object or its ViewId, and gives null when the id is unknown or belongs to
    /// another type.
    /// </summary>
    private T? Find<T>(object? data) where T : ReplicatedObject =>
        data as T ?? (data is ViewId id ? Runtime.Network.Find(id) as T : null);

    /// <summary>
    /// The pile is cleared after base.Dismiss, because cards removed before OnHide would be neither
    /// trashed nor counted.
    /// </summary>
    public override void Dismiss()
    {
        base.Dismiss();
        drawnCardsPile.Clear(true);
    }

    protected override void OnHide()
    {
        base.OnHide();
        NotificationCenter.UnregisterListener(this);
        if (_drawNext is not null) CardInteraction.Current.ZoomActions.Remove(_drawNext);
        // An unanswered question goes with the screen, since its answer would act on this pile.
        if (reshuffleBox is { IsDestroyed: false }) reshuffleBox.Dismiss();
        reshuffleBox = null;
        CardView.ZoomOut();
        if (clientMode)
        {
            // watching changes nothing: the cards stay the driver's to discard
            drawnCardsPile.Clear(false);
            return;
        }
        NotificationCenter.NetAnnounce(Notification.ZOMBIE_PICKER_CLOSED, null, Delivery.ALL);
        // Counted before DiscardShown empties the pile, or the analytics would report 0. Cards
        // trashed by an earlier reshuffle are not included.
        int count = drawnCardsPile.cards.Count;
        var deck = ZombieSpawnModel.Deck;
        if (deck is not null && Game.instance is not null) DiscardShown(deck);
        drawnCardsPile.Clear(false);
        Analytics.ZombieDraw(count);
    }

    /// <summary>
    /// Takes the front card until none is left, so it ends only because RemoveCard shrinks the
    /// pile. Layout is suspended meanwhile and done once at the end instead of after each card.
    /// </summary>
    private void DiscardShown(ZombieDeck deck)
    {
        drawnCardsPile.SuspendLayout();
        while (drawnCardsPile.cards.Count > 0)
        {
            var c = drawnCardsPile.cards[0];
            drawnCardsPile.RemoveCard(c, false);
            if (c is ZombieCard z) deck.Trash(z);
        }
        drawnCardsPile.ResumeLayout();
        drawnCardsPile.Layout();
    }
}
