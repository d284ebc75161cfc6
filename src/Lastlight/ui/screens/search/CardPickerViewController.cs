using Lastlight.History;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;
using Lastlight.Ui.Graphics;
using Lastlight.Ui.Screens.GameView;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Screens.Search;

/// <summary>
/// Where a survivor searches the equipment deck: the survivor's hands and reserve, the cards drawn, the kinds
/// of draw and (when listing) the filters. The player drags what he keeps into the hands or the reserve; what
/// is left when the screen closes goes back to the deck as the mode has it (a search discards it).
/// </summary>
public sealed partial class CardPickerViewController : ViewController, IEventListener, ISurvivorScreen
{
    public const string Title = "SEARCH";
    public const string ListTitle = "EQUIPMENT";

    public readonly CardPickerModel model = new();
    public CardPile drawnCardsPile = null!;
    public readonly PlayerSlots slots = new();
    public CardPile leftHandSlot = null!, rightHandSlot = null!, reserve = null!;
    public Node panelDraw = null!, panelFilters = null!;
    /// <summary>What the deck holds now, shown once the draw buttons have gone.</summary>
    public Node panelDeck = null!;
    public Text deckCounts = null!, deckHint = null!;
    public TextButton btDraw = null!, btPimp = null!, btPolice = null!, btCompanion = null!, btStarting = null!, btWounds = null!, btFind = null!;
    public TextButton btItems = null!, btMelee = null!, btRanged = null!, btCompanions = null!, btSpecial = null!;
    public Image survivorImage = null!;
    public Text survivorNameLabel = null!, drawnCaption = null!, hint = null!;

    public bool showWholeDeck, tutoringCard, starting;
    public EquipType currentFilter = EquipType.ANY;
    public List<EquipCard> drawnCards = new();
    public List<EquipCard> trashCards = new();
    /// <summary>The starting pile as it was taken, so what is left can go back in the same order.</summary>
    public List<EquipCard> startingCards = new();
    public readonly List<DialogBox> destinyBoxes = new();
    /// <summary>Every question this screen has open (destiny, matching set, brother in arms).</summary>
    public readonly List<DialogBox> openBoxes = new();

    private CardPileChangeHandler? _handler;
    private bool _refilterPending;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public CardPickerViewController()
    {
        Name = "CardPicker";
        navBarProperties.navBarTitle = Title;
        navBarProperties.backButtonTitle = "DONE";
    }

    public Survivor? Survivor
    {
        set
        {
            model.Survivor = value;
            slots.SetOwner(value);
            if (value is not null) RefreshView();
        }
    }

    public void SetSurvivor(Survivor? survivor) => Survivor = survivor;

    public CardPickerMode Mode => starting ? CardPickerMode.Starting : tutoringCard ? CardPickerMode.FindCard
        : showWholeDeck ? CardPickerMode.WholeDeck : CardPickerMode.Search;

    /// <summary>In a search and in starting mode the drawn pile holds cards taken off the deck; a listing only shows the deck's.</summary>
    public bool HoldsDrawnCards => Mode is CardPickerMode.Search or CardPickerMode.Starting;

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(CardPickerViewController));
        base.OnCreate();
        _handler = CardPileChangeHandler;
        slots.leftHandSlot = leftHandSlot;
        slots.rightHandSlot = rightHandSlot;
        slots.reserve = reserve;
        slots.Init();
    }

    protected override void OnShow()
    {
        base.OnShow();
        NotificationCenter.RegisterListener(this, Notification.SURVIVOR_RESERVE_SLOTS_UPDATED);
        if (navController is not null) navController.cancelCardInteractions ??= CardView.CancelInteractions;
        if (_handler is not null)
        {
            slots.AddEvent(_handler);
            drawnCardsPile.PileChanged -= _handler;
            drawnCardsPile.PileChanged += _handler;
        }
        tutoringCard = false;
        starting = false;
        currentFilter = EquipType.ANY;
        drawnCards = new();
        trashCards = new();
        startingCards = new();
        if (CardPickerModel.UsesDeck)
        {
            showWholeDeck = false;
            navBarProperties.navBarTitle = Title;
            panelDraw.SetActive(true);
            panelFilters.SetActive(false);
        }
        else
        {
            showWholeDeck = true;
            navBarProperties.navBarTitle = ListTitle;
            panelDraw.SetActive(false);
            ShowAllCards();
        }
        navController?.navBar?.RefreshNavProperties();
        RefreshView();
    }

    public override void RefreshView()
    {
        var s = model.Survivor;
        if (s is null || Game.instance is null) return;
        survivorImage.Sprite = Pictures.Current?.Get(SurvivorIdEx.GetAvatar(s.id)) ?? Pictures.Current?.Get(s.portrait);
        survivorNameLabel.Value = s.survivorName;
        slots.Refresh();
        var deck = CardPickerModel.Deck;
        btPimp.Interactable = deck is { pimpMobile.Count: > 0 };
        btCompanion.Interactable = deck is { companion.Count: > 0 };
        btStarting.Interactable = deck is not null && (deck.startingCards.Count > 0 || deck.trash.Any(c => c.type == CardType.STARTING));
        drawnCaption.Value = Mode switch
        {
            CardPickerMode.Search => drawnCardsPile.cards.Count == 0 ? "CHOOSE HOW TO SEARCH" : "FOUND",
            CardPickerMode.Starting => "STARTING EQUIPMENT",
            CardPickerMode.FindCard => "FIND A CARD",
            _ => "THE WHOLE DECK",
        };
        bool deckShown = !panelDraw.ActiveSelf && deck is not null && CardPickerModel.UsesDeck;
        panelDeck.SetActive(deckShown);
        if (deckShown)
        {
            Widgets.PlaceTopLeft(panelDeck, RightX, panelFilters.ActiveSelf ? 560 : 12, RightW, 260);
            deckCounts.Value = $"{deck!.drawPile.Count} cards to draw\n{deck.trash.Count} discarded";
            deckHint.Value = Mode == CardPickerMode.Search ? "DONE discards what is left here." : "DONE puts the rest back where it came from.";
        }
        if (_refilterPending && !drawnCardsPile.LayoutSuspended) Refilter();
    }

    public void Notify(Notification n, object? data)
    {
        if (n != Notification.SURVIVOR_RESERVE_SLOTS_UPDATED || model.Survivor is not { } s) return;
        if (s.reserve.Length != reserve.MaxCards)
        {
            reserve.MaxCards = s.reserve.Length;
            reserve.Layout();
        }
    }

    // ---------------------------------------------------------------- searches

    /// <summary>The search button: the survivor's count, plus one when a brother in arms stands by.</summary>
    public void Draw()
    {
        if (model.Survivor is null) return;
        int count = model.CardsToDraw;
        if (!CardPickerModel.AsksBrotherInArms)
        {
            Draw(count);
            return;
        }
        var box = Ask(model.BrotherInArmsQuestion, "Yes", "No", null);
        box.Click += (b, button) =>
        {
            Close(b);
            Draw(button == DIALOG_BUTTON_CLICKED.RIGHT ? count + 1 : count);
        };
    }

    public void Draw(int n)
    {
        var s = model.Survivor;
        if (s is null) return;
        panelDraw.SetActive(false);
        var cards = new List<EquipCard>();
        for (int i = 0; i < n; i++) cards.AddRange(s.DrawCard(PileType.DRAW_PILE, false));
        GameHistory.ReportSearch(s, cards);
        Show(cards);
        if (model.HasDestiny) Destiny(cards, PileType.DRAW_PILE);
        else MatchingSet(cards);
    }

    public void PimpDraw() => SimpleDraw(PileType.PIMP_MOBILE);

    public void CompanionDraw() => SimpleDraw(PileType.COMPANION);

    public void PoliceDraw()
    {
        var s = model.Survivor;
        if (s is null) return;
        panelDraw.SetActive(false);
        var cards = s.DrawCard(PileType.POLICE_CAR, false);
        GameHistory.ReportSearch(s, cards);
        Show(cards);
        if (model.HasDestiny) Destiny(cards, PileType.POLICE_CAR);
        else MatchingSet(cards);
    }

    private void SimpleDraw(PileType pile)
    {
        var s = model.Survivor;
        if (s is null) return;
        panelDraw.SetActive(false);
        // an empty car or companion pile draws nothing: the drawn pile stays empty
        var cards = s.DrawCard(pile, false);
        GameHistory.ReportSearch(s, cards);
        Show(cards);
    }

    /// <summary>Three fresh wound cards for the player to place in the inventory.</summary>
    public void WoundDraw()
    {
        var deck = CardPickerModel.Deck;
        if (deck is null || model.Survivor is null) return;
        panelDraw.SetActive(false);
        var wounds = new List<EquipCard>();
        for (int i = 0; i < CardPickerModel.WoundsPerDraw; i++)
            if (deck.SpawnSpecialCard(CardId.WOUNDED) is { } w) wounds.Add(w);
        Show(wounds);
    }

    private void Show(IEnumerable<EquipCard> cards)
    {
        bool any = false;
        foreach (var c in cards)
        {
            drawnCardsPile.AddCard(c, false);
            any = true;
        }
        if (any) SoundManager.PlayUI(UISFX.PLACE_CARD);
        RefreshView();
    }

    // ---------------------------------------------------------------- listings

    /// <summary>The whole deck, one card of each kind, for a game whose deck stays on the table.</summary>
    public void ShowAllCards()
    {
        var deck = CardPickerModel.Deck;
        if (deck is null) return;
        drawnCards = CardPickerModel.DeckCards();
        drawnCards.AddRange(deck.AllSpecialCards());
        panelFilters.SetActive(true);
        showWholeDeck = true;
        drawnCards = CardPickerModel.Sorted(drawnCards);
        Filter(EquipType.MELEE_WEAPON, btMelee);
    }

    /// <summary>Looking for one particular card: the deck's cards listed, the draw pile shuffled afterwards.</summary>
    public void FindCard()
    {
        var deck = CardPickerModel.Deck;
        if (deck is null) return;
        panelDraw.SetActive(false);
        tutoringCard = true;
        drawnCards = CardPickerModel.DeckCards();
        drawnCards.AddRange(deck.AllSpecialCards());
        trashCards = deck.DiscardCards.ToList();
        panelFilters.SetActive(true);
        drawnCards = CardPickerModel.Sorted(drawnCards);
        Filter(EquipType.MELEE_WEAPON, btMelee);
    }

    /// <summary>Every starting card (the pile's and the discarded ones) offered to take.</summary>
    public void StartingCards()
    {
        var deck = CardPickerModel.Deck;
        if (deck is null) return;
        panelDraw.SetActive(false);
        starting = true;
        startingCards = deck.DrawAll(PileType.STARTING_CARDS);
        trashCards = deck.DrawAll(PileType.TRASH_PILE);
        drawnCards = startingCards.Concat(trashCards.Where(c => c.type == CardType.STARTING)).ToList();
        drawnCards = CardPickerModel.Sorted(drawnCards);
        currentFilter = EquipType.ANY;
        drawnCardsPile.SuspendLayout();
        drawnCardsPile.Clear(false);
        foreach (var c in drawnCards) drawnCardsPile.AddCard(c, false);
        drawnCardsPile.ResumeLayout();
        drawnCardsPile.selectedCard = null;
        drawnCardsPile.selectedIndex = -1;
        drawnCardsPile.Layout();
        RefreshView();
    }

    public void Filter(EquipType kind, TextButton? button)
    {
        currentFilter = kind;
        foreach (var b in FilterButtons) b.Interactable = true;
        if (button is not null) button.Interactable = false;
        drawnCardsPile.SuspendLayout();
        drawnCardsPile.Clear(false);
        foreach (var c in CardPickerModel.Filtered(drawnCards, kind)) drawnCardsPile.AddCard(c, false);
        drawnCardsPile.selectedCard = null;
        drawnCardsPile.selectedIndex = -1;
        drawnCardsPile.ResumeLayout();
        drawnCardsPile.Layout();
        _refilterPending = false;
        RefreshView();
    }

    public IEnumerable<TextButton> FilterButtons => [btMelee, btRanged, btItems, btCompanions, btSpecial];

    private TextButton? ButtonOf(EquipType kind) => kind switch
    {
        EquipType.MELEE_WEAPON => btMelee,
        EquipType.RANGED_WEAPON => btRanged,
        EquipType.ITEM => btItems,
        EquipType.COMPANION => btCompanions,
        EquipType.SPECIAL => btSpecial,
        _ => null,
    };

    private void Refilter() => Filter(currentFilter, ButtonOf(currentFilter));

    // ---------------------------------------------------------------- pile changes

    public void CardPileChangeHandler(CardPileOperation operation, CardPile? pile, Card? card, Card? other)
    {
        slots.DefaultCardChangeHandler(operation, pile, card, other);
        if (!ReferenceEquals(pile, drawnCardsPile) || Mode == CardPickerMode.Search || card is not EquipCard c) return;
        var deck = CardPickerModel.Deck;
        if (deck is null) return;
        if (operation == CardPileOperation.REMOVED)
        {
            drawnCards.Remove(c);
            if (Mode != CardPickerMode.Starting)
            {
                // the card shown is the card taken: the deck gives up that very object, not another copy of it
                if (!c.specialCard) deck.Take(c);
                else
                {
                    // a special card can be taken any number of times
                    if (deck.SpawnSpecialCard(c.id) is { } copy) drawnCards.Add(copy);
                    drawnCards = CardPickerModel.Sorted(drawnCards);
                }
            }
        }
        else if (operation == CardPileOperation.ADDED)
        {
            if (c.specialCard)
            {
                drawnCardsPile.RemoveCard(c, false);
                deck.Trash(c);
            }
            else
            {
                // in a listing the deck keeps every card it shows: a card put back goes home at once
                if (Mode != CardPickerMode.Starting) deck.ReInsertCard(c);
                drawnCards.Add(c);
            }
        }
        if (Mode == CardPickerMode.Starting) return;
        // a swap is still moving cards: filter once it is done
        if (drawnCardsPile.LayoutSuspended) _refilterPending = true;
        else Refilter();
    }

    // ---------------------------------------------------------------- closing

    protected override void OnHide()
    {
        base.OnHide();
        NotificationCenter.UnregisterListener(this, Notification.SURVIVOR_RESERVE_SLOTS_UPDATED);
        // a question still open holds a card: it comes back to the drawn pile before the pile is settled
        foreach (var box in openBoxes.ToList()) box.Dismiss();
        openBoxes.Clear();
        destinyBoxes.Clear();
        NotificationCenter.NetAnnounce(Notification.CARD_PICKER_CLOSED, null, Delivery.ALL);
        if (_handler is not null)
        {
            slots.RemoveEvent(_handler);
            drawnCardsPile.PileChanged -= _handler;
        }
        var deck = Game.instance is null ? null : CardPickerModel.Deck;
        if (deck is not null) SettleCards(deck);
        drawnCardsPile.Clear(false);
        drawnCards = new();
        trashCards = new();
        startingCards = new();
        _refilterPending = false;
    }

    private void SettleCards(EquipDeck deck)
    {
        switch (Mode)
        {
            case CardPickerMode.WholeDeck:
            case CardPickerMode.FindCard:
                drawnCardsPile.Clear(false);
                // the copies made for the listing are the listing's: the ones nobody took go
                foreach (var c in drawnCards.Where(c => c.specialCard && c.owner is null && !c.IsDestroyed).ToList()) deck.Trash(c);
                if (Mode == CardPickerMode.FindCard) deck.Shuffle(PileType.DRAW_PILE);
                break;
            case CardPickerMode.Starting:
                drawnCardsPile.Clear(false);
                ReturnStartingMode(deck);
                deck.Shuffle(PileType.DRAW_PILE);
                break;
            default:
                drawnCardsPile.SuspendLayout();
                foreach (var c in drawnCardsPile.cards.OfType<EquipCard>().ToList())
                {
                    drawnCardsPile.RemoveCard(c, false);
                    deck.Trash(c);
                }
                drawnCardsPile.ResumeLayout();
                break;
        }
    }

    /// <summary>
    /// What starting mode took off the deck and nobody kept goes back where it came from, in its order: the
    /// starting cards on the starting pile, the discards on the discard pile; a card put down from a hand goes
    /// to its own pile.
    /// </summary>
    private void ReturnStartingMode(EquipDeck deck)
    {
        bool Left(EquipCard c) => !c.IsDestroyed && c.owner is null && CardPickerModel.PileOf(c) is null;
        var fromStarting = startingCards.Where(Left).ToList();
        var fromTrash = trashCards.Where(Left).ToList();
        var putDown = drawnCards.Where(c => Left(c) && !startingCards.Contains(c) && !trashCards.Contains(c)).ToList();
        for (int i = fromTrash.Count - 1; i >= 0; i--) deck.Trash(fromTrash[i]);
        for (int i = fromStarting.Count - 1; i >= 0; i--) deck.ReInsertCard(fromStarting[i]);
        foreach (var c in putDown) deck.ReInsertCard(c);
    }
}
