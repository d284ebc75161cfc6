/*
 * Shows a wound count of 0 to 3 as a row of three toggles and lets the user set it by tapping. A
 * tap runs Changed, which works out the new count and hands it to the Wounds setter; code that
 * sets Wounds takes the same path, so marks, stored count and event stay in step. The setter
 * unhooks the toggle listeners, redraws the marks, reports a real change and hooks up again. Build
 * must have filled all three toggles before the count or interactable is set.
 */
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>Three marks for one, two and three wounds. Tapping the highest lit mark clears it; any other sets the count there.</summary>
public sealed class WoundsTracker : Component
{
    public static readonly Color Lit = Color.FromBytes(214, 48, 40);
    public static readonly Color Dimmed = Color.FromBytes(170, 70, 60);

    public Action<WoundsTracker>? OnWoundsChanged;
    public readonly Toggle[] toggles = new Toggle[3];
    /// <summary>
    /// Written by the Wounds setter; a direct write here skips the clamping, the marks and
    /// OnWoundsChanged.
    /// </summary>
    public int wounds;
    private bool _interactable = true;
    private bool _attached;

    public int Wounds
    {
        get => wounds;
        set
        {
            value = Math.Clamp(value, 0, 3);
            Detach();
            for (int i = 0; i < 3; i++) toggles[i].SetIsOnWithoutNotify(i < value);
            // Handlers run only on a real change and already read the new count: with 3 stored,
            // setting 5 clamps to 3 and raises nothing.
            if (value != wounds)
            {
                wounds = value;
                OnWoundsChanged?.Invoke(this);
            }
            Tint();
            if (Node.ActiveInHierarchy) Attach();
        }
    }

    public bool interactable
    {
        set
        {
            _interactable = value;
            foreach (var t in toggles) t.Interactable = value;
            Tint();
        }
    }

    private void Tint()
    {
        // the toggle fades a mark in and out; a tracker that cannot be changed shows its marks dimmed
        foreach (var t in toggles)
            if (t.Graphic is not null) t.Graphic.Color = _interactable ? Lit : Dimmed;
    }

    private void Changed(int i)
    {
        SoundManager.PlayUI(UISFX.CHANGE_WOUND_TRACKER);
        // With 2 wounds, tapping the second mark (i = 1) gives 1, the third gives 3 and the first
        // gives 1.
        Wounds = wounds == i + 1 ? i : i + 1;
    }

    private void Attach()
    {
        // OnEnable can come before Build has filled the array, hence the check on the last toggle;
        // _attached prevents a second set of listeners.
        if (_attached || toggles[2] is null) return;
        _attached = true;
        for (int i = 0; i < 3; i++)
        {
            // Each listener needs its own copy, since the loop variable is shared and would be 3
            // by the time of a tap.
            int k = i;
            toggles[i].OnValueChanged.AddListener(_ => Changed(k));
        }
    }

    private void Detach()
    {
        if (!_attached) return;
        _attached = false;
        // Removes every listener on these toggles, so one added from elsewhere would be lost at
        // the next change of the count.
        foreach (var t in toggles) t.OnValueChanged.RemoveAllListeners();
    }

    protected override void OnEnable() => Attach();
    protected override void OnDisable() => Detach();

    public static WoundsTracker Build(Node parent, string name)
    {
        var row = Kit.Row(parent, name, Theme.Space.S);
        row.Height(52);
        var caption = Kit.Label(row, "Caption", "WOUNDS", TextStyle.Caption, Theme.InkMuted);
        caption.Node.Width(110);
        var tracker = row.AddComponent<WoundsTracker>();
        for (int i = 0; i < 3; i++)
        {
            var n = new Node("Wound_" + (i + 1), row).Size(48, 48);
            var bg = n.AddComponent<Image>();
            bg.Sprite = KitSkin.Current.Disc;
            bg.Type = ImageType.Sliced;
            bg.Color = Theme.PanelEdge;
            var markNode = new Node("Mark", n).Stretch();
            markNode.OffsetMin = new System.Numerics.Vector2(6, 6);
            markNode.OffsetMax = new System.Numerics.Vector2(-6, -6);
            var mark = markNode.AddComponent<Image>();
            mark.Sprite = KitSkin.Current.Disc;
            mark.Type = ImageType.Sliced;
            mark.Color = Lit;
            mark.RaycastTarget = false;
            var t = n.AddComponent<Toggle>();
            t.TargetGraphic = bg;
            t.Graphic = mark;
            t.Colors = Theme.ButtonColors;
            tracker.toggles[i] = t;
        }
        tracker.Attach();
        return tracker;
    }
}
