/*
 * Moves the deck's starting cards onto a screen pile, lets them be dragged into the selected
 * survivor's slots, and puts the leftovers back into the deck on hiding. Build must run first,
 * because OnCreate passes the piles it made to the player slots and subscribes to the starting
 * pile. OnShow then selects the first survivor, and pile changes end in RefreshView, which draws
 * the cards if needed and brings the survivor rows up to date. The drawCards flag and undoPile
 * carry state between these handlers, and OnHide resets both for the next opening.
 */
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.Search;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.StartingEquipment;

/// <summary>
/// Where the host hands out the starting cards by hand, when it chose that over dealing at random: every
/// survivor in a list showing whether it holds a starting card, the selected survivor's hands and reserve, and
/// the starting cards still to give. Meanwhile the other devices wait. Only starting cards may go back on the
/// starting pile; what is left when the screen closes goes back on top of it.
/// </summary>
public sealed class StartingCardsViewController : ViewController
{
    public const string Title = "STARTING EQUIPMENT";
    /// <summary>The moss of the theme, dark enough to carry light text.</summary>
    public static readonly Color ReadyColour = Color.FromBytes(48, 86, 38);

    public readonly PlayerSlots slots = new();
    public CardPile leftHandSlot = null!, rightHandSlot = null!, reserve = null!;
    public CardPile startingCardsPile = null!;
    public readonly List<SurvivorReady> survivorButtons = new();
    public Node survivorList = null!;
    /// <summary>
    /// True while the deck's starting pile has yet to be fetched for this opening; DrawCards clears
    /// it and OnHide sets it again.
    /// </summary>
    public bool drawCards = true;
    /// <summary>
    /// The slot pile that a card other than a starting card was last taken from, or null;
    /// OnStartingPileChanged sends a wrongly dropped card back there.
    /// </summary>
    public CardPile? undoPile;
    public Image survivorImage = null!;
    public Text survivorNameLabel = null!;
    public TextButton btContinue = null!;
    public Survivor? selectedSurvivor;

    private CardPileChangeHandler? _handler;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public StartingCardsViewController()
    {
        Name = "StartingCards";
        navBarProperties.navBarTitle = Title;
        navBarProperties.backButtonTitle = "DONE";
        // The back button and btContinue both lead to Continue, so leaving either way sends the
        // same announcements.
        navBarProperties.backButtonMethod = nameof(Continue);
    }

    public static StartingCardsViewController Create(SceneContext c) => ScreenRoot.InScene(c, (r, layer, pictures) => Build(r, layer, pictures));

    public static StartingCardsViewController Build(DeviceRuntime runtime, Canvas layer, Pictures pictures)
    {
        // Enters the runtime only if it is not already current; using accepts null, so otherwise
        // nothing is disposed at the end.
        using var _ = runtime.IsCurrent ? null : runtime.Enter();
        var (root, page) = DeckScreenParts.Page(runtime, layer, pictures, StartingNodes.View, StartingNodes.Page);
        var vc = new StartingCardsViewController { view = root };

        var list = Kit.Panel(page, "SurvivorsPanel", spacing: Theme.Space.M, padding: Kit.Pad(Theme.Space.L));
        Widgets.PlaceTopLeft(list, 24, 12, 380, 920);
        Kit.Heading(list, "HdSurvivors", "SURVIVORS").Node.Height(40);
        vc.survivorList = Kit.Column(list, StartingNodes.Survivors, Theme.Space.M);

        DeckScreenParts.Caption(page, "CaptionStarting", "STARTING CARDS TO HAND OUT", 428, 12, 1060);
        // A maximum of 0 marks this as a long row, which Pile exempts from the audit of covered
        // nodes because its cards may overlap.
        vc.startingCardsPile = DeckScreenParts.Pile(page, StartingNodes.Pile, 428, 52, 1060, 392, 0, 1f, 0.35f);
        vc.startingCardsPile.spacing = 16;

        (vc.survivorImage, vc.survivorNameLabel) = DeckScreenParts.Survivor(page, StartingNodes.Portrait, StartingNodes.SurvivorName, 1560, 24, 300);
        var hint = Kit.Label(page, StartingNodes.Hint, "Drag a starting card into the survivor's hands. Pick the next survivor on the left.",
            TextStyle.Caption, Theme.InkMuted, TextAnchor.UpperCenter);
        Widgets.PlaceTopLeft(hint.Node, 1520, 420, 376, 120);
        hint.Wrap = true;
        vc.btContinue = Kit.Button(page, StartingNodes.Continue, "Start playing", vc.Continue);
        Widgets.PlaceTopLeft(vc.btContinue.Node, 1540, 760, 340, Theme.ButtonHeight);

        DeckScreenParts.Caption(page, "CaptionLeft", "LEFT HAND", 428, 468, 230);
        DeckScreenParts.Caption(page, "CaptionRight", "RIGHT HAND", 678, 468, 230);
        DeckScreenParts.Caption(page, "CaptionReserve", "RESERVE", 948, 468, 300);
        vc.leftHandSlot = DeckScreenParts.Pile(page, StartingNodes.LeftHand, 428, 508, 230, 322, 1, 0.9f);
        vc.rightHandSlot = DeckScreenParts.Pile(page, StartingNodes.RightHand, 678, 508, 230, 322, 1, 0.9f);
        // Takes up to three cards. Its right edge, 948 + 540 = 1488, lines up with that of the
        // starting pile, 428 + 1060.
        vc.reserve = DeckScreenParts.Pile(page, StartingNodes.Reserve, 948, 508, 540, 322, 3, 0.85f);
        vc.reserve.spacing = 10;
        return vc;
    }

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(StartingCardsViewController));
        base.OnCreate();
        _handler = OnPileChanged;
        slots.leftHandSlot = leftHandSlot;
        slots.rightHandSlot = rightHandSlot;
        slots.reserve = reserve;
        slots.Init();
        startingCardsPile.PileChanged += OnStartingPileChanged;
    }

    public Survivor? Survivor
    {
        set
        {
            // The selection is stored before RefreshView runs, since the rows compare themselves
            // with it. Null only clears the selection and the slots' owner: the portrait and name
            // stay as they were and no refresh follows.
            selectedSurvivor = value;
            slots.SetOwner(value);
            if (value is null) return;
            survivorImage.Sprite = Pictures.Current?.Get(SurvivorIdEx.GetAvatar(value.id)) ?? Pictures.Current?.Get(value.portrait);
            survivorNameLabel.Value = value.survivorName;
            RefreshView();
        }
    }

    protected override void OnShow()
    {
        base.OnShow();
        if (_handler is not null) slots.AddEvent(_handler);
        // Fills the hook only when it is empty, so a handler set earlier is kept.
        if (navController is not null) navController.cancelCardInteractions ??= CardView.CancelInteractions;
        Survivor = Game.instance?.survivors.FirstOrDefault();
        // Needed when there is no survivor, because the setter then returns before refreshing.
        RefreshView();
    }

    public override void RefreshView()
    {
        var game = Game.instance;
        if (game is null)
        {
            _log.LogInformation("Wait");
            return;
        }
        DrawCards();
        if (selectedSurvivor is not null) slots.Refresh();
        // Trims surplus rows from the end so that row i keeps standing for survivor i: with four
        // rows and three survivors, only the row at index 3 goes.
        while (survivorButtons.Count > game.survivors.Count)
        {
            survivorButtons[^1].root.Destroy();
            survivorButtons.RemoveAt(survivorButtons.Count - 1);
        }
        for (int i = 0; i < game.survivors.Count; i++)
        {
            // Rows are added in step with i, so a missing one is the next to append. The callback
            // reads r.survivor when it is called, so a row reused for another survivor selects the
            // one it shows now.
            if (i == survivorButtons.Count) survivorButtons.Add(SurvivorReady.Build(survivorList, i, r => Survivor = r.survivor));
            var row = survivorButtons[i];
            var s = game.survivors[i];
            if (!ReferenceEquals(row.survivor, s)) row.Survivor = s;
            row.buttonSurvivor.Interactable = !ReferenceEquals(s, selectedSurvivor);
            row.imgPortrait.Selected = ReferenceEquals(s, selectedSurvivor);
            bool ready = row.IsReady();
            row.toggleReady.Text = ready ? SurvivorReady.ReadyText : SurvivorReady.WaitingText;
            row.toggleReady.Colour = ready ? ReadyColour : Theme.PanelRaised;
        }
    }

    /// <summary>Once per opening: the deck's starting pile, sorted, onto the screen.</summary>
    public void DrawCards()
    {
        if (!drawCards) return;
        var deck = Game.instance?.equipDeck;
        // Without a deck the flag stays set, so a later refresh tries again.
        if (deck is null) return;
        // Cleared before any card is added: AddCard can raise PileChanged, which leads through
        // RefreshView back into this method.
        drawCards = false;
        var cards = deck.DrawAll(PileType.STARTING_CARDS);
        cards.Sort((a, b) => a.CompareTo(b));
        startingCardsPile.SuspendLayout();
        foreach (var c in cards) startingCardsPile.AddCard(c, false);
        startingCardsPile.ResumeLayout();
        startingCardsPile.Layout();
    }

    private void OnPileChanged(CardPileOperation op, CardPile? pile, Card? card, Card? other)
    {
        // Relies on the removal from a slot being reported before the card's arrival on the
        // starting pile. Example: an ordinary card dragged out of the reserve sets undoPile to the
        // reserve, and its arrival on the starting pile sends it back there; a starting card sets
        // null and may stay.
        if (op == CardPileOperation.REMOVED) undoPile = SurvivorReady.IsStarting(card as EquipCard) ? null : pile;
        slots.DefaultCardChangeHandler(op, pile, card, other);
        RefreshView();
    }

    private void OnStartingPileChanged(CardPileOperation op, CardPile? pile, Card? card, Card? other)
    {
        if (op == CardPileOperation.ADDED && undoPile is { } back && card is not null)
        {
            // only starting cards go on the starting pile: anything else goes back where it came from
            _log.LogInformation("ading to " + back.Name);
            // Forgotten before the card is moved, so that events raised by the move do not find it
            // and send a card back again.
            undoPile = null;
            back.AddCard(card, true);
        }
        RefreshView();
    }

    /// <summary>Done handing out: the others stop waiting and the first activation begins.</summary>
    public void Continue()
    {
        // The end of the hand-out is announced before the round starts, and the screen is
        // dismissed only after both.
        NotificationCenter.NetAnnounce(Notification.CARD_DISTRIBUTION_ENDED, null, Delivery.ALL_BUFFERED);
        NotificationCenter.NetAnnounce(Notification.SURVIVOR_ROUND_STARTED, null, Delivery.ALL);
        Dismiss();
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (_handler is not null) slots.RemoveEvent(_handler);
        var deck = Game.instance?.equipDeck;
        startingCardsPile.SuspendLayout();
        // Takes the first card until none is left, because each removal changes the list being
        // read. A card goes into the deck only if there is one and it is an EquipCard.
        while (startingCardsPile.cards.Count > 0)
        {
            var c = startingCardsPile.cards[0];
            startingCardsPile.RemoveCard(c, false);
            if (deck is not null && c is EquipCard e) deck.ReInsertCard(e);
        }
        startingCardsPile.ResumeLayout();
        // Set only after the pile is empty: a refresh triggered during the loop would otherwise
        // draw the returned cards onto the screen again.
        drawCards = true;
        undoPile = null;
    }
}
