namespace Lastlight.Platform.Ui;

/// <summary>An on/off widget: a click flips <see cref="IsOn"/>; its <see cref="Graphic"/> (a check mark) fades in
/// and out. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();
    /// <summary>Shown while on (a check mark or highlight).</summary>
    public Graphic? Graphic { get; set; }
    /// <summary>Fade the graphic (over the colour fade duration) rather than switch it at once.</summary>
    public bool FadeGraphic { get; set; } = true;

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            if (_group is not null && IsActiveAndEnabled) _group.RegisterToggle(this);
            if (_group is not null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this);
        }
    }

    public bool IsOn { get => _isOn; set => Set(value, true); }

    /// <summary>Changes the value without telling the listeners (a screen restoring its state).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        bool grouped = _group is not null && IsActiveAndEnabled;
        // the last toggle that is on in a group that needs one stays on
        if (!value && grouped && !_group!.AllowSwitchOff && !_group.ActiveToggles().Any(t => t != this)) return;
        _isOn = value;
        if (value && grouped) _group!.NotifyToggleOn(this, notify);
        ShowGraphic(false);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void ShowGraphic(bool instant)
    {
        if (Graphic is null) return;
        Graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant || !FadeGraphic ? 0f : Colors.FadeDuration);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        ShowGraphic(true);
    }

    protected internal override void OnDisable()
    {
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
