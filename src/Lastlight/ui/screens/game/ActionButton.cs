/*
 * Ties a toggle to one entry of a survivor's action list, where on means spent. Build makes the
 * node with its two pictures and tooltip and must run first; SetSurvivorAction then binds an entry
 * and may be called again to rebind. Taps go out to the survivor through Changed, while Refresh
 * pulls the entry's state back in silently, so the two directions do not set each other off.
 */
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>One extra action of a survivor (a free move, a free search...): lit while unused, dark once spent.</summary>
public sealed class ActionButton : Toggle
{
    public const float Side = 84;

    private Survivor? survivor;
    private int actionIndex;
    private SurvivorAction? action;
    private Image _up = null!;
    private Tooltip? _tip;

    public SurvivorAction? Action => action;

    public void SetSurvivorAction(Survivor s, int index)
    {
        // Cleared before rebinding, or Changed would be registered twice and one tap reported
        // twice.
        OnValueChanged.RemoveAllListeners();
        survivor = s;
        actionIndex = index;
        // An index outside the list leaves no action: the toggle shows off with the NONE pictures
        // and Changed returns early.
        action = index >= 0 && index < s.actions.Count ? s.actions[index] : null;
        SetIsOnWithoutNotify(action?.used ?? false);
        OnValueChanged.AddListener(Changed);
        var type = action?.type ?? ActionType.NONE;
        var pictures = Pictures.Current;
        _up.Sprite = pictures?.Get($"Textures/ACTION_{type}_UP");
        if (Graphic is Image down) down.Sprite = pictures?.Get($"Textures/ACTION_{type}_DOWN");
        if (_tip is not null) _tip.text = Describe(type);
    }

    /// <summary>Keeps the toggle in step with the replicated state without raising a change.</summary>
    public void Refresh()
    {
        if (action is not null && action.used != IsOn) SetIsOnWithoutNotify(action.used);
    }

    private void Changed(bool b)
    {
        if (action is null || survivor is null) return;
        action.used = b;
        survivor.SetActionState(actionIndex, b);
        SoundManager.PlayUI(UISFX.TOGGLE_ACTION);
    }

    /// <summary>
    /// The suffix is added to the result of the whole switch, so ANY gives "Extra action (tap when
    /// spent)".
    /// </summary>
    public static string Describe(ActionType t) => t switch
    {
        ActionType.ANY => "Extra action",
        ActionType.NONE => "Action",
        _ => "Extra " + t.ToString().ToLowerInvariant() + " action",
    } + " (tap when spent)";

    public static ActionButton Build(Node parent, string name)
    {
        var node = new Node(name, parent).Size(Side, Side);
        var up = node.AddComponent<Image>();
        up.PreserveAspect = true;
        var downNode = new Node("Down", node).Stretch();
        var down = downNode.AddComponent<Image>();
        down.PreserveAspect = true;
        // Presses pass through the overlay to the up picture, which sits on the toggle's own node.
        down.RaycastTarget = false;
        var b = node.AddComponent<ActionButton>();
        b._up = up;
        b.TargetGraphic = up;
        b.Graphic = down;
        b.Colors = Theme.ButtonColors;
        b._tip = node.AddComponent<Tooltip>();
        return b;
    }
}
