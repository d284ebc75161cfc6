using System.Numerics;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// The visual of one card and everything a hand does with it: a tap uses the card (a weapon attacks) once the
/// tap delay passed without a second tap, a double tap or a right-click zooms it with its actions, and a drag
/// carries it to another pile, onto another card, onto the discard target or onto a survivor. A refused drop
/// springs back to where the card came from.
/// </summary>
public partial class CardView : Component, ICardView, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IDropHandler, IPointerEnterHandler, IInitializePotentialDragHandler, IAnimating
{
    public const string ranged = "GUN";
    public const string melee = "BLADE";
    public const string NamePrefix = "CardView_";
    public const string BlockerName = "Blocker";
    public const float TapDelay = 0.25f;
    public const float ZoomScale = 2.6f;
    public static readonly Vector2 ZoomPosition = new(0, -40);
    public const string UseTooEarlyText = "You cannot use this item until you are in the {0} danger level!";
    public const string ProfileQuestion = "Are you using the blade or the gun to attack?";
    public const string DropItemText = "Are you sure you want to discard {0}?";
    /// <summary>Seconds a card takes to glide most of the way to a new place.</summary>
    public const float GlideRate = 16f;

    public Card? card;
    public CardFace? face;
    /// <summary>The copy shown while zoomed: its taps only zoom out.</summary>
    public bool isZoomCopy;
    public FadeGroup? group;

    private bool _doubleClick;
    private CardPosition? _cardPosition;
    private Vector2 _target;
    private bool _moving;
    private RoutineHandle? _useRoutine;

    public Card? Card => card;
    public CardPile? Pile => card?.pile as CardPile;
    public CardPosition? CardPosition => _cardPosition;
    /// <summary>Where the pile wants the card (its glide ends there).</summary>
    public Vector2 TargetPosition => _target;
    public bool IsAnimating => _moving;

    public static CardView? DraggedCard => CardInteraction.Current.DraggedCard;
    public static bool HasZoomedCard => CardInteraction.Current.ZoomedView is not null;
    public bool IsZoomed => ReferenceEquals(CardInteraction.Current.ZoomedView, this);

    private ILogger Log => Runtime?.Log(nameof(CardView)) ?? NullLogger.Instance;

    // ---------------------------------------------------------------- creation

    /// <summary>The card's view, made on first use when the card came into being before the screens did.</summary>
    public static CardView? For(Card c)
    {
        if (c.view is CardView v && !v.Node.IsDestroyed) return v;
        if (c.view is not null && c.view is not CardView) return null;
        // a card in play is shown by the device it lives on; a bare card (a design, a test's) by the current one
        var factory = (c.Runtime ?? DeviceRuntime.Current).Service<ICardViewFactory>() as CardViewFactory;
        return factory?.Create(c) as CardView;
    }

    /// <summary>Makes the view of <paramref name="c"/> under <paramref name="holder"/>, hidden until a pile shows it.</summary>
    public static CardView CreateCardView(Card c, Node holder, Pictures? pictures)
    {
        // a card's name is its resource path ("Cards/AXE"): the node name keeps paths of nodes unambiguous
        var node = new Node(NamePrefix + c.Name.Replace('/', '_'), holder) { SizeDelta = CardFace.Size };
        var view = node.AddComponent<CardView>();
        view.card = c;
        view.group = node.AddComponent<FadeGroup>();
        view.face = CardFace.Build(node, pictures);
        view.Init();
        node.SetActive(false);
        c.view = view;
        return view;
    }

    public void Init()
    {
        if (card is null)
        {
            Log.LogError("CardView initialized without card");
            return;
        }
        face?.Show(card);
        Position = Node.AnchoredPosition;
    }

    public void InitZombie(ZombieCard c) => face?.Show(c);

    public void RefreshLabels() { if (card is WeaponCard w) face?.ShowWeapon(w); }

    public void RefreshLabels(WeaponCard weapon) => face?.ShowWeapon(weapon);

    public void RefreshAccessory() { if (card is EquipCard e) face?.ShowAccessory(e); }

    public void SetDualIcon(string? name) => face?.SetDualIcon(name);

    public void HighlightDanger()
    {
        if (card is ZombieCard) face?.HighlightDanger(Game.instance?.DangerLevel ?? 0);
    }

    /// <summary>Sets the place in the pile; a damaged card lies upside down.</summary>
    public Vector2 Position
    {
        set
        {
            MoveTo(value, glide: false);
            Node.LocalRotation = card is EquipCard { damaged: true } ? MathF.PI : 0;
        }
    }

    public void Destroy()
    {
        if (IsZoomed) ZoomOut();
        var interaction = CardInteraction.Current;
        if (ReferenceEquals(interaction.DraggedCard, this)) interaction.DraggedCard = null;
        if (card is not null && ReferenceEquals(card.view, this)) card.view = null;
        if (!Node.IsDestroyed) Node.Destroy();
    }

    // ---------------------------------------------------------------- placement and motion

    internal void EnterPile(CardPile pile, Vector2? screenFrom)
    {
        var n = Node;
        bool dragged = ReferenceEquals(CardInteraction.Current.DraggedCard, this);
        n.SetParent(pile.Node);
        var anchor = pile.flow == CardPileFlow.HORIZONTAL ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        n.SetAnchors(anchor, anchor);
        n.Pivot = new Vector2(0.5f, 0.5f);
        n.LocalScale = new Vector2(pile.cardScale, pile.cardScale);
        n.SetActive(true);
        if (screenFrom is { } from)
        {
            n.LocalPosition = pile.Node.ScreenToLocal(from);
            _target = n.AnchoredPosition;
            _glideNext = true;
            _snapNext = false;
        }
        else
        {
            // a card that was not on screen appears in its place
            _glideNext = false;
            _snapNext = true;
        }
        if (dragged && group is not null) group.BlocksRaycasts = true;
        n.LocalRotation = card is EquipCard { damaged: true } ? MathF.PI : 0;
    }

    private bool _glideNext;

    internal void LeavePile(CardPile pile)
    {
        if (!ReferenceEquals(Node.Parent, pile.Node) && !ReferenceEquals(CardInteraction.Current.DraggedCard, this)) return;
        if (IsZoomed) ZoomOut();
        Node.SetActive(false);
        _moving = false;
    }

    /// <summary>Sends the view to <paramref name="p"/> (anchored position): it glides when it is on screen and came from somewhere, else it is placed at once.</summary>
    public void MoveTo(Vector2 p, bool glide = true)
    {
        _target = p;
        if (glide && !_snapNext && (_glideNext || _moving || Node.ActiveInHierarchy))
        {
            _moving = Vector2.DistanceSquared(Node.AnchoredPosition, p) > 0.25f;
            if (_moving) RequestUpdate();
            else Node.AnchoredPosition = p;
        }
        else
        {
            Node.AnchoredPosition = p;
            _moving = false;
        }
        _glideNext = false;
        _snapNext = false;
    }

    private bool _snapNext;

    protected override bool WantsUpdate => _moving;

    protected override void Update(float deltaTime)
    {
        if (!_moving) return;
        var pos = Node.AnchoredPosition;
        float k = 1f - MathF.Exp(-GlideRate * Math.Max(0, deltaTime));
        var next = Vector2.Lerp(pos, _target, k);
        if (Vector2.DistanceSquared(next, _target) < 0.25f) { next = _target; _moving = false; }
        Node.AnchoredPosition = next;
    }

    /// <summary>Ends any glide at once (benchmarks and screenshots want the settled picture).</summary>
    public void SettleNow()
    {
        if (!_moving) return;
        Node.AnchoredPosition = _target;
        _moving = false;
    }

    // ---------------------------------------------------------------- taps

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isZoomCopy) { ZoomOut(); return; }
        if (eventData.Button == PointerButton.Right)
        {
            // on a desktop the right button is the double tap's shortcut
            _doubleClick = true;
            Zoom(!IsZoomed, true);
            return;
        }
        if (eventData.Button != PointerButton.Left) return;
        if (eventData.ClickCount <= 1)
        {
            if (HasZoomedCard) { ZoomOut(); return; }
            var pile = Pile;
            if (pile is { Interactable: false }) return;
            _doubleClick = false;
            if (pile is null || !pile.browsingPile || ReferenceEquals(pile.selectedCard, this)) StartUse();
            return;
        }
        _doubleClick = true;
        Zoom(!IsZoomed, true);
    }

    private void StartUse()
    {
        if (_useRoutine is { } old) StopRoutine(old);
        _useRoutine = StartRoutine(UseAfterDelay(), "UseCard");
    }

    private IEnumerable<Wait?> UseAfterDelay()
    {
        yield return Wait.Seconds(TapDelay);
        _useRoutine = null;
        if (_doubleClick) yield break;
        Use();
    }

    /// <summary>What a single tap does: a weapon in a survivor's inventory starts an attack.</summary>
    public void Use()
    {
        if (card is not EquipCard equip || equip.owner is not { } owner) return;
        var dialogs = Dialogs;
        if ((int)owner.DangerLevelColor < (int)equip.minDangerLevel)
        {
            var colour = equip.minDangerLevel.ToString().ToLowerInvariant();
            dialogs.ShowDialogBox(string.Format(UseTooEarlyText, colour), StringEx.Upper("Ok"), "", "", null, _ => { });
            return;
        }
        ZoomOut();
        if (equip is not WeaponCard weapon) return;
        if (weapon.bayonet is not null)
        {
            dialogs.ShowDialogBox(ProfileQuestion, "", ranged, melee, null,
                choice => owner.StartAttack(weapon, choice != DialogChoice.RIGHT));
            return;
        }
        owner.StartAttack(weapon, false);
    }

    private IDialogService Dialogs => Runtime?.Service<IDialogService>() ?? new DialogService();

    // ---------------------------------------------------------------- dragging

    public void OnInitializePotentialDrag(PointerEventData eventData) => OnPointerEnter(eventData);

    public void OnPointerEnter(PointerEventData eventData)
    {
        var pile = Pile;
        if (pile is not { browsingPile: true } || isZoomCopy) return;
        var interaction = CardInteraction.Current;
        if (interaction.DraggedCard is not null || interaction.ZoomedView is not null) return;
        if (!eventData.IsPressed || card is null || card.id == CardId.AAAHH) return;
        pile.SelectCard(card);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var interaction = CardInteraction.Current;
        if (isZoomCopy || interaction.DraggedCard is not null || IsZoomed) return;
        var pile = Pile;
        if (pile is null || !pile.canTakeCards || !pile.Interactable) return;
        if (pile.browsingPile && pile.selectedCard is not null && !ReferenceEquals(pile.selectedCard, this)) return;
        if (_useRoutine is { } use) { StopRoutine(use); _useRoutine = null; }
        interaction.DraggedCard = this;
        _cardPosition = CardPosition.Of(Node);
        var surface = Node.GetComponentInParent<CardDragSurface>()?.Node ?? (Node?)CardInteraction.MainLayer;
        if (surface is not null) Node.SetParent(surface, -1, keepScreenPosition: true);
        Node.SetAsLastSibling();
        if (group is not null) group.BlocksRaycasts = false;
        _moving = false;
        FollowPointer(eventData.Position);
        interaction.RaiseDragStart(this);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!ReferenceEquals(CardInteraction.Current.DraggedCard, this)) return;
        FollowPointer(eventData.Position);
    }

    private void FollowPointer(Vector2 screen)
    {
        if (Node.Parent is not { } parent) return;
        Node.LocalPosition = parent.ScreenToLocal(screen);
        _target = Node.AnchoredPosition;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (ReferenceEquals(CardInteraction.Current.DraggedCard, this)) CancelDrag(eventData);
    }

    /// <summary>A card dropped on this one: combine, join this pile, or swap places.</summary>
    public void OnDrop(PointerEventData eventData)
    {
        if (isZoomCopy) return;
        var dragged = CardInteraction.Current.DraggedCard;
        if (dragged?.card is not { } draggedCard || draggedCard.pile is null || card is null)
        {
            Log.LogInformation("No card or pile");
            return;
        }
        if (ReferenceEquals(dragged, this)) return;
        var pile = Pile;
        if (pile is null || !pile.Interactable)
        {
            dragged.CancelDrag(eventData);
            return;
        }
        if (!pile.browsingPile && card is EquipCard target && draggedCard is EquipCard source
            && (!pile.IsFull || source.owner is not null || target is CompanionCard { dog: true })
            && target.CanCombineWith(source))
        {
            dragged.FinishDrag();
            // the question may be answered later; until then the dragged card waits in its own pile
            dragged.ReturnHome();
            target.ConfirmCombine(source);
            return;
        }
        bool ok;
        if (!pile.IsFull && !ReferenceEquals(draggedCard.pile, pile)) ok = pile.AddCard(draggedCard, -1, true);
        else if (pile.browsingPile) ok = false;
        else
        {
            ok = CardPile.SwitchCards(card, draggedCard);
        }
        if (ok) dragged.FinishDrag();
        else dragged.CancelDrag(eventData);
    }

    public void FinishDrag()
    {
        var interaction = CardInteraction.Current;
        if (group is not null) group.BlocksRaycasts = true;
        if (ReferenceEquals(interaction.DraggedCard, this)) interaction.DraggedCard = null;
        interaction.RaiseDrop(this);
        SoundManager.PlayUI(UISFX.PLACE_CARD);
    }

    /// <summary>The drag ends without a move: the card springs back to where it was, with the fail sound.</summary>
    public void CancelDrag(PointerEventData? eventData)
    {
        var interaction = CardInteraction.Current;
        if (group is not null) { group.BlocksRaycasts = true; group.Alpha = 1; }
        bool wasDragged = ReferenceEquals(interaction.DraggedCard, this);
        if (wasDragged) interaction.DraggedCard = null;
        ReturnHome();
        if (wasDragged) interaction.RaiseDragEnd(this);
        SoundManager.PlayUI(UISFX.PLACE_CARD_FAIL);
    }

    /// <summary>Back to the place the drag started from (still in its pile), gliding.</summary>
    public void ReturnHome()
    {
        if (group is not null) { group.BlocksRaycasts = true; group.Alpha = 1; }
        var pile = Pile;
        if (pile is not null && !ReferenceEquals(Node.Parent, pile.Node))
        {
            Node.SetParent(pile.Node, -1, keepScreenPosition: true);
            _moving = false;
            _glideNext = true;
            _snapNext = false;
            pile.Layout();
            return;
        }
        if (pile is null) _cardPosition?.SetPosition(this);
    }
}
