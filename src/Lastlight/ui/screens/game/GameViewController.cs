/*
 * Keeps one survivor on screen and the widgets in step with the game. OnCreate wires the sidebar
 * and the swipes, and OnShow calls StartGame when the screen isn't registered or the game is a new
 * one. A change of survivor goes through Show, which binds the widgets to it and then calls
 * RefreshView; that copies the current state and switches the controls on or off by model.IsMine.
 * Edits travel back through the danger bar's callbacks and OnPileChanged. While another device's
 * survivor is shown, a routine repeats the refresh.
 */
using System.Numerics;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// Where the game is played: one survivor at a time (portrait, name, danger, skills, actions, hands and reserve),
/// changeable only on the device that plays it, with the turn controls, the survivor list and the decks. It
/// follows the game through notifications and opens the screens an event calls for (dice, trade).
/// </summary>
public sealed partial class GameViewController : ViewController, IEventListener, IDeviceDisconnectionHandler
{
    public const string NoGameText = "No Game instance available for GameView!";
    public const string NoCtxText = "Attack started without proper CTX!";
    public const string WaitText = "The server is distributing starting cards.\n\nPlease, wait.";
    public const string DeckBusyText = "Another device is currently viewing the equipment deck.";
    public const string StatusText = "Survivor Status";
    public const string QuitText = "Are you sure you want to quit the game?";
    public const string QuitHostText = "\nThis will end the game for all other players";
    public const string QuitClientText = "\nYou won't be able to connect back to the game if you quit now!";
    public const string EndTurnShortcut = "End", PreviousShortcut = "\u2190", NextShortcut = "\u2192", ZoomShortcut = "Space";

    /// <summary>
    /// StartGame registers for exactly these, so a new case in Notify is never reached until its
    /// kind is added here.
    /// </summary>
    private static readonly Notification[] Heard =
    [
        Notification.DANGER_LEVEL_CHANGED, Notification.SURVIVOR_ROUND_STARTED, Notification.PLAYERS_TURN_ENDED, Notification.GAME_ENDED,
        Notification.TRADE_STARTED, Notification.SURVIVOR_STARTED_ATTACK, Notification.SURVIVOR_SKILLS_UPDATED,
        Notification.SURVIVOR_RESERVE_SLOTS_UPDATED, Notification.SURVIVOR_LIST_CHANGED, Notification.ZOMBIE_PICKER_OPENED,
        Notification.ZOMBIE_PICKER_CLOSED, Notification.CARD_PICKER_OPENED, Notification.CARD_PICKER_CLOSED,
        Notification.CARD_DISTRIBUTION_STARTED, Notification.CARD_DISTRIBUTION_ENDED,
    ];

    public readonly GameModel model = new();
    /// <summary>
    /// The game that StartGame last bound to; OnShow compares it with Game.instance to notice a new
    /// one.
    /// </summary>
    public Game? game;
    public DangerLevelColor lastDangerLevel = DangerLevelColor.NONE;
    public int turnCount;
    public SurvivorSidebar survivorSidebar = null!;
    /// <summary>UNDO and REDO, on the host only.</summary>
    public UndoControls undoControls = null!;
    public DecksSidebar decksSidebar = null!;
    public DangerBar dangerBar = null!;
    public readonly PlayerSlots slots = new();
    public CardPile leftHandSlot = null!, rightHandSlot = null!, reserve = null!;
    public SkillSlot skillSlot1 = null!, skillSlot2 = null!, skillSlot3 = null!, skillSlot4 = null!;
    public Image imgAvatar = null!, imgDead = null!, bgTint = null!;
    public Text labelSurvivorName = null!, labelSubtitle = null!, labelReserve = null!;
    public VerticalGradient nameGradient = null!, tintGradient = null!;
    public Node panelActions = null!;
    /// <summary>
    /// One button for each action of the survivor, in the same order; BindActions keeps the lengths
    /// equal.
    /// </summary>
    public readonly List<ActionButton> actionButtons = new();
    public Billboard? billboard;
    public TextButton btZombivor = null!, btEndTurn = null!, btActivateSurvivor = null!, btDelayTurn = null!, btDefend = null!;
    public WoundsTracker wounds = null!;
    public SurvivorSwipe survivorSwipe = null!;
    public Vector2 avatarOrigPos;
    /// <summary>
    /// Whether a deck is open on some device: set here when this device opens it and by Notify when
    /// another does.
    /// </summary>
    public bool zombiePickerOpened, cardPickerOpened;
    /// <summary>
    /// Who opened the deck, filled only from notifications, so that the host can release it when
    /// that peer drops.
    /// </summary>
    public Peer? zombiePickerPlayer, cardPickerPlayer;
    public DialogBox? waitBox;
    public Node page = null!;

    private bool _registered;
    private bool _interactive;
    private bool _dangerSubscribed;
    private bool _pilesSubscribed;
    /// <summary>
    /// Kept in a field so that the handler added to the piles is the one removed from them.
    /// </summary>
    private CardPileChangeHandler? _pileHandler;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private Survivor? _boundActions;
    /// <summary>
    /// Starts at -1, which no real count equals, so the first call of BindActions binds.
    /// </summary>
    private int _boundActionCount = -1;

    public GameViewController()
    {
        Name = "GameView";
        navBarProperties.navBarTitle = "";
        navBarProperties.backButtonTitle = "QUIT";
        // The bar is given a method's name and not a delegate; nameof carries the name along
        // through a rename.
        navBarProperties.backButtonMethod = nameof(QuitGame);
        navBarProperties.rightButtonTitle = "HISTORY";
        navBarProperties.rightButtonMethod = nameof(ShowHistory);
    }

    /// <summary>The nav bar's HISTORY button: what happened tonight, over this screen.</summary>
    public void ShowHistory() => Lastlight.Ui.Screens.History.HistoryViewController.Open();

    public Survivor? Survivor
    {
        get => model.Shown;
        set => Show(value);
    }

    public int survivorIndex => model.ShownIndex;

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(GameViewController));
        base.OnCreate();
        // Taken once, before a survivor's offset is applied. Show adds each offset to this
        // position, so offsets don't add up from one survivor to the next.
        avatarOrigPos = imgAvatar.Node.AnchoredPosition;
        _pileHandler = OnPileChanged;
        survivorSidebar.SurvivorChanged += (sidebar, s) =>
        {
            Show(s);
            sidebar.Close(true);
        };
        survivorSidebar.TradeStarted += (tradee, card) =>
        {
            // The survivor shown is the one who offers; with nobody shown the drop on the sidebar
            // is ignored.
            if (model.Shown is { } trader) StartTrade(trader, tradee, card);
        };
        survivorSwipe.Swiped += angle =>
        {
            // Dragging a card across the column must not switch survivors as well, so swipes don't
            // count during a drag.
            if (CardView.DraggedCard is null) ShowIndex(model.SwipeTarget(angle));
        };
    }

    protected override void OnShow()
    {
        view?.SetActive(true);
        bindings.Listen();
        // the periodic refresh runs only while another device's survivor is shown (see Show)
        if (Game.instance is null)
        {
            // Without a game the screen is visible but bound to nothing; a later OnShow tries
            // again.
            _log.LogInformation(NoGameText);
            return;
        }
        // Sets the handler only if there is none yet, so one that is already in place stays.
        if (navController is not null) navController.cancelCardInteractions ??= CardView.CancelInteractions;
        // a resumed or joined game shows this screen without the lobby's start: it binds itself
        if (!_registered || !ReferenceEquals(game, Game.instance)) StartGame();
        else Show(model.Shown ?? Game.instance.CurrentSurvivor);
        MaybeOfferStartingCards();
    }

    // on the next frame: the navigation may still be showing this screen, or the game still starting
    private void MaybeOfferStartingCards()
    {
        // Asked both when the screen shows and when a round starts, so it can run more than once
        // for one game. The routine therefore checks the state again after each wait.
        if (Game.instance is { startingCardsPending: true } && IsVisible) StartRoutine(OfferStartingCards(), nameof(OfferStartingCards));
    }

    protected override void OnDestroy()
    {
        NotificationCenter.UnregisterListener(this);
        base.OnDestroy();
    }

    // ---------------------------------------------------------------- start

    public void StartGame()
    {
        // Listeners are registered once and stay until the game ends or the screen is destroyed,
        // while everything below this block is set up anew at each start.
        if (!_registered)
        {
            foreach (var n in Heard) NotificationCenter.RegisterListener(this, n);
            _registered = true;
            // from now on a device that joins is offered players, on every device
            ((navController ?? NavController.instance)?.playerReconnectionView as Reconnection.PlayerReconnectionViewController)?.RegisterListeners();
        }
        game = Game.instance;
        if (game is null)
        {
            _log.LogInformation(NoGameText);
            return;
        }
        // NONE makes the first danger notification with a real colour count as a change, whatever
        // the previous game ended on.
        lastDangerLevel = DangerLevelColor.NONE;
        turnCount = 0;
        _handOutAnnounced = false;
        // Falls back to the first survivor when none has the turn, and to null on an empty list,
        // which Show accepts.
        Show(game.CurrentSurvivor ?? game.survivors.FirstOrDefault());
        survivorSidebar.Reset();
        decksSidebar.btZombieDeck.Node.SetActive(game.UseZombieDeck && navController?.zombiePickerView is not null);
        decksSidebar.btEquipDeck.Node.SetActive(navController?.cardPickerView is not null);
        // ActiveSelf is asked and not ActiveInHierarchy: if an earlier game had left the sidebar
        // off, both buttons would count as inactive in the hierarchy and it would never come back.
        decksSidebar.Node.SetActive(decksSidebar.btZombieDeck.Node.ActiveSelf || decksSidebar.btEquipDeck.Node.ActiveSelf);
        if (billboard is null || billboard.Node.IsDestroyed) billboard = Billboard.Create(CardInteraction.MainLayer ?? view!);
        var zoomActions = CardInteraction.Current.ZoomActions;
        // The list belongs to CardInteraction.Current and not to this screen, so the action of an
        // earlier start is removed first; otherwise a zoomed weapon would get the button twice.
        zoomActions.RemoveAll(a => a.Name == OpenDoorButton);
        zoomActions.Add(new ZoomAction(OpenDoorButton, "OPEN DOOR",
            c => c is WeaponCard { opensDoors: true, owner.IsMine: true } && HasDiceScreen && IsTopViewController,
            c => OpenDoor((WeaponCard)c)));
    }

    /// <summary>Host, new game, starting cards by hand: the starting-equipment screen comes up and the others wait.</summary>
    private IEnumerable<Wait?> OfferStartingCards()
    {
        yield return Wait.NextFrame;
        // Only the host goes on, and only while the cards are still to be handed out and there is
        // a screen to do it on.
        if (game is not { startingCardsPending: true } || !(Device.instance?.isServer ?? false) || navController?.startingCardsView is null) yield break;
        // The others wait from the first moment, not once the banner is over: until the cards are handed out
        // nobody may play on, or the hand-out would open in the middle of a later turn.
        if (!_handOutAnnounced)
        {
            _handOutAnnounced = true;
            NotificationCenter.NetAnnounce(Notification.CARD_DISTRIBUTION_STARTED, null, Delivery.ALL_BUFFERED);
        }
        // the first turn's banner runs its course before the hand-out covers the table
        yield return Wait.Until(() => billboard is not { IsAnimating: true });
        // The wait may have been long: the game may be gone or the cards already dealt, so the
        // conditions are read again.
        if (game is not { startingCardsPending: true } g || navController?.startingCardsView is not { } screen) yield break;
        // Cleared before the push, so that returning to this screen doesn't offer the cards a
        // second time.
        g.startingCardsPending = false;
        navController.PushViewController(screen);
    }

    /// <summary>This game's hand-out was announced to the others (once, however often the offer is looked at).</summary>
    private bool _handOutAnnounced;

    // ---------------------------------------------------------------- showing a survivor

    public void ShowIndex(int index)
    {
        var g = Game.instance;
        // An index outside the list changes nothing: with six survivors 0 to 5 are shown, while -1
        // and 6 are ignored.
        if (g is null || index < 0 || index >= g.survivors.Count) return;
        Show(g.survivors[index]);
    }

    private void Show(Survivor? s)
    {
        // Dragged or zoomed cards belong to the survivor about to leave the screen, so they are
        // let go first. The model then changes before the widgets, since RefreshView reads the
        // survivor from it.
        CardView.CancelInteractions();
        model.Show(s);
        slots.SetOwner(s);
        survivorSidebar.Shown = s;
        if (s is null)
        {
            RefreshView();
            return;
        }
        // Set here although RefreshView sets it too, because that method returns early while
        // another screen is on top.
        dangerBar.UltraredLevel = s.ultraredLevel;
        dangerBar.DangerLevel = s.dangerLevel;
        // The picture chosen by the survivor's id comes first; the portrait is used when there is
        // none.
        imgAvatar.Sprite = Pictures.Current?.Get(SurvivorIdEx.GetAvatar(s.id)) ?? Pictures.Current?.Get(s.portrait);
        // Always measured from the resting place: an avatarOffset of 30 moves the picture by about
        // 20.
        imgAvatar.Node.AnchoredPosition = avatarOrigPos + s.avatarOffset * 0.6667f;
        var colour = new Color(s.color.X, s.color.Y, s.color.Z, 1);
        // the survivor's colour glows from the top of the screen and fades out towards the bottom
        tintGradient.topColor = new Color(colour.r, colour.g, colour.b, 0.2f);
        tintGradient.bottomColor = new Color(colour.r, colour.g, colour.b, 0f);
        // A quarter of the way from the survivor's colour to the ink colour used at the top of the
        // name.
        nameGradient.bottomColor = Color.Lerp(colour, Theme.Ink, 0.25f);
        labelSurvivorName.Value = s.survivorName;
        foreach (var slot in SkillSlots) slot.Survivor = s;
        RefreshView();
        // one refresh routine at most: a routine of the same name is not replaced by starting another
        StopRoutine(RefreshRoutineName);
        // Changes made on another device need not raise a notification here, so its survivors are
        // polled; one of this device's own needs no routine.
        if (!s.IsMine && IsVisible) StartRoutine(PeriodicRefresh(), RefreshRoutineName);
    }

    private IEnumerable<Wait?> PeriodicRefresh()
    {
        while (true)
        {
            // The interval is read anew on each round, and zero or less means half a second. The
            // loop has no end of its own; Show stops it by name.
            yield return Wait.Seconds(refreshInterval > 0 ? refreshInterval : 0.5);
            RefreshView();
        }
    }

    public IEnumerable<SkillSlot> SkillSlots => [skillSlot1, skillSlot2, skillSlot3, skillSlot4];

    public override void RefreshView()
    {
        // Under another screen nothing is drawn, so callers may refresh at any time; without a
        // navigation controller the screen counts as the top one.
        if (!IsTopViewController && navController is not null) return;
        var s = model.Shown;
        var g = Game.instance;
        // The title comes before the null check, so the bar is up to date even with no survivor or
        // no game.
        navBarProperties.navBarTitle = model.Title;
        navController?.navBar?.RefreshNavProperties();
        if (s is null || g is null) return;
        dangerBar.DangerLevel = s.dangerLevel;
        dangerBar.UltraredLevel = s.ultraredLevel;
        dangerBar.GameDangerLevel = g.DangerLevel;
        imgDead.Node.SetActive(s.isDead);
        imgAvatar.Color = s.isDead ? new Color(0.45f, 0.45f, 0.45f, 1) : Color.White;
        labelSubtitle.Value = model.Subtitle;
        labelReserve.Value = model.ReserveCaption;
        wounds.Wounds = s.Wounds;
        BindActions(s);
        slots.Refresh();
        foreach (var slot in SkillSlots) slot.Refresh();
        if (model.IsMine) EnableInteractivity();
        else DisableInteractivity();
        foreach (var slot in SkillSlots) slot.Refresh();
        btDelayTurn.Node.SetActive(model.ShowDelay);
        btDefend.Node.SetActive(model.IsMine && HasDiceScreen && BestArmor(s) is not null);
        survivorSidebar.Refresh();
    }

    private void BindActions(Survivor s)
    {
        int n = s.actions.Count;
        // Surplus buttons go from the end: with four buttons and two actions, numbers 3 and 2 are
        // destroyed, and buttons added later continue the names from there.
        while (actionButtons.Count > n)
        {
            actionButtons[^1].Node.Destroy();
            actionButtons.RemoveAt(actionButtons.Count - 1);
        }
        while (actionButtons.Count < n) actionButtons.Add(ActionButton.Build(panelActions, GameNodes.ActionPrefix + actionButtons.Count));
        // Buttons are bound anew only when the survivor or the number of actions differs;
        // otherwise refreshing them is enough, which keeps the periodic refresh light.
        if (!ReferenceEquals(_boundActions, s) || _boundActionCount != n)
        {
            for (int i = 0; i < n; i++) actionButtons[i].SetSurvivorAction(s, i);
            _boundActions = s;
            _boundActionCount = n;
        }
        else foreach (var b in actionButtons) b.Refresh();
        panelActions.Parent?.SetActive(n > 0);
    }

    /// <summary>
    /// Runs on each refresh of a survivor of this device, so the subscriptions below are guarded by
    /// flags.
    /// </summary>
    private void EnableInteractivity()
    {
        btEndTurn.Node.SetActive(model.ShowEndTurn);
        btActivateSurvivor.Node.SetActive(model.ShowActivate);
        btActivateSurvivor.Interactable = model.CanActivate;
        btZombivor.Interactable = true;
        decksSidebar.btEquipDeck.Interactable = true;
        dangerBar.interactable = true;
        if (!_dangerSubscribed)
        {
            // Assigned once and left in place by DisableInteractivity, which only makes the bar
            // inactive. The callbacks go through the model and so act on whoever is shown at that
            // moment.
            dangerBar.OnDangerLevelChanged = (_, v) => model.SetDangerLevel(v);
            dangerBar.OnUltraredLevelChanged = (_, v) => model.SetUltraredLevel(v);
            _dangerSubscribed = true;
        }
        // Unlike the danger callbacks, this handler is taken off by DisableInteractivity and
        // EquipDeckClicked and put back here. Adding it twice would handle each card change twice.
        if (!_pilesSubscribed && _pileHandler is not null)
        {
            slots.AddEvent(_pileHandler);
            _pilesSubscribed = true;
        }
        slots.SetInteractive(true);
        foreach (var b in actionButtons) b.Interactable = true;
        foreach (var slot in SkillSlots) slot.SetInteractive(true);
        _interactive = true;
    }

    private void DisableInteractivity()
    {
        btEndTurn.Node.SetActive(false);
        btActivateSurvivor.Node.SetActive(false);
        btZombivor.Interactable = false;
        decksSidebar.btEquipDeck.Interactable = false;
        dangerBar.interactable = false;
        if (_pileHandler is not null) slots.RemoveEvent(_pileHandler);
        _pilesSubscribed = false;
        slots.SetInteractive(false);
        foreach (var b in actionButtons) b.Interactable = false;
        foreach (var slot in SkillSlots) slot.SetInteractive(false);
        _interactive = false;
    }

    public bool IsInteractive => _interactive;

    private void OnPileChanged(CardPileOperation op, CardPile? pile, Card? card, Card? other)
    {
        // Changes to the piles of another device's survivor are not written back to the game.
        if (model.Shown is null || !model.IsMine) return;
        slots.DefaultCardChangeHandler(op, pile, card, other);
        // The caption and the wounds are read after the card change has been applied, so they show
        // its result without a full refresh.
        labelReserve.Value = model.ReserveCaption;
        wounds.Wounds = model.Shown.Wounds;
    }
}
