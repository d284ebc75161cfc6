using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Graphics;

/// <summary>A button whose label takes the button's state colours too, and that clicks audibly.</summary>
public class TextButton : Button
{
    /// <summary>The label to tint; the first text among the children when not set.</summary>
    public Text? text;

    public string Label
    {
        get => FindText()?.Value ?? "";
        set { if (FindText() is { } t) t.Value = value; }
    }

    private Text? FindText() => text ??= Node?.GetComponentInChildren<Text>(includeInactive: true);

    protected override void Awake() => FindText();

    protected override void OnEnable()
    {
        FindText();
        base.OnEnable();
    }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        var t = FindText();
        if (t is null) return;
        var c = Colors;
        var target = state switch
        {
            SelectionState.Normal => c.NormalColor,
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Disabled => c.DisabledColor,
            _ => Color.White,
        };
        // a label not shown yet (its screen is being shown, parents first) takes the colour at once
        t.CrossFadeColor(target, instant || !t.Node.ActiveInHierarchy ? 0f : c.FadeDuration);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        if (IsActiveAndEnabled && IsInteractable()) SoundManager.PlayUI(UISFX.CLICK);
        base.OnPointerClick(eventData);
    }

    public override void OnSubmit(BaseEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) SoundManager.PlayUI(UISFX.CLICK);
        base.OnSubmit(eventData);
    }
}
