namespace Lastlight.Platform.Ui;

/// <summary>
/// Base of the interactive widgets: tracks hover, press and focus, works out the state (normal, highlighted,
/// pressed, selected, disabled) and shows it on <see cref="TargetGraphic"/> by colour tint (faded over
/// <see cref="ColorBlock.FadeDuration"/>) or sprite swap. A widget is interactable only when
/// <see cref="Interactable"/> is set and no fade group above forbids it.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _groupsAllow = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;
    private SpriteState _spriteState;
    private Transition _transition = Transition.ColorTint;
    private SelectionState _shown = (SelectionState)(-1);

    protected bool isPointerInside, isPointerDown, hasSelection;

    public bool Interactable { get => _interactable; set { if (_interactable != value) { _interactable = value; OnInteractableChanged(); } } }
    /// <summary>The graphic that shows the state; the graphic on the same node when not set.</summary>
    public Graphic? TargetGraphic { get => _targetGraphic ?? Node?.GetComponent<Graphic>(); set { _targetGraphic = value; Refresh(true); } }
    public Image? Image => TargetGraphic as Image;
    public ColorBlock Colors { get => _colors; set { _colors = value; Refresh(false, force: true); } }
    public SpriteState SpriteState { get => _spriteState; set { _spriteState = value; Refresh(false, force: true); } }
    public Transition Transition { get => _transition; set { _transition = value; Refresh(true, force: true); } }

    public bool IsInteractable() => _interactable && _groupsAllow;

    /// <summary>Whether Tab stops at this control (a scroll bar, which the wheel moves anyway, does not).</summary>
    public bool TabStop { get; set; } = true;

    /// <summary>Whether the pointer is over the control now (it shows its highlighted state).</summary>
    public bool IsHovered => isPointerInside;

    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected virtual void OnInteractableChanged()
    {
        if (!IsInteractable() && hasSelection && Root?.EventSystem.CurrentSelected == Node) Root.EventSystem.SetSelected(null);
        Refresh(false);
    }

    protected internal override void OnEnable()
    {
        _groupsAllow = FadeGroup.AllowsInteraction(Node);
        Refresh(true, force: true);
    }

    protected internal override void OnDisable()
    {
        isPointerInside = isPointerDown = hasSelection = false;
        _shown = (SelectionState)(-1);
        DoStateTransition(SelectionState.Normal, true);
    }

    protected internal override void OnFadeGroupChanged()
    {
        bool allow = FadeGroup.AllowsInteraction(Node);
        if (allow == _groupsAllow) return;
        _groupsAllow = allow;
        OnInteractableChanged();
    }

    protected internal override void OnParentChanged() => OnFadeGroupChanged();

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        isPointerInside = isPointerDown = hasSelection = false;
        _shown = (SelectionState)(-1);
    }

    /// <summary>Shows the current state if it changed.</summary>
    protected void Refresh(bool instant, bool force = false)
    {
        if (Node is null || !IsActiveAndEnabled) return;
        var s = CurrentSelectionState;
        if (s == _shown && !force) return;
        _shown = s;
        DoStateTransition(s, instant);
    }

    /// <summary>Shows a state on the target graphic. Subclasses that tint more than one graphic override it and call the base first.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var g = TargetGraphic;
        if (g is null) return;
        switch (_transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => _colors.HighlightedColor,
                    SelectionState.Pressed => _colors.PressedColor,
                    SelectionState.Selected => _colors.SelectedColor,
                    SelectionState.Disabled => _colors.DisabledColor,
                    _ => _colors.NormalColor,
                };
                g.CrossFadeColor(c * _colors.ColorMultiplier, instant ? 0f : _colors.FadeDuration);
                break;
            case Transition.SpriteSwap when g is Image img:
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => _spriteState.HighlightedSprite,
                    SelectionState.Pressed => _spriteState.PressedSprite,
                    SelectionState.Selected => _spriteState.SelectedSprite,
                    SelectionState.Disabled => _spriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }

    /// <summary>Takes the keyboard focus.</summary>
    public virtual void Select()
    {
        var es = Root?.EventSystem;
        if (es is null || !IsInteractable()) return;
        es.SetSelected(Node);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { isPointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { isPointerInside = false; Refresh(false); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        isPointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        isPointerDown = false;
        Refresh(false);
    }

    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; Refresh(false); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; Refresh(false); }
}
