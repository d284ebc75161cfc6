using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A panel that slides in from a screen edge (laid out at its closed place) to the anchored position (0, 0) and
/// back, opened by <see cref="btToggle"/>. On a screen wide enough to show it beside everything else
/// (width / height of 1.55 or more) it is simply always open and its toggle is hidden. A window resized
/// across that ratio turns it from one into the other. Closed, it waits off the edge with its tab showing,
/// which the screen audit is told is on purpose.
/// Place the panel before adding this component: its position then is the closed position.
/// </summary>
public class Sidebar : Component, IAnimating
{
    public const float WideScreenRatio = 1.55f;
    public const float SlideSeconds = 0.5f;

    public Button? btToggle;
    public bool opened;
    public bool canMove = true;
    public Vector2 startPosition;
    public Color32 OpenedColor = new(255, 220, 26, 255);

    private bool _started;
    private bool _sliding;
    private Vector2 _from, _to;
    private float _t, _length;
    private bool? _wide;
    private AuditExemption? _parked;

    public bool IsAnimating => _sliding;
    // the toolkit only enrols components for frame updates when they go live, so a sidebar always stays enrolled
    // (one cheap call a frame) rather than missing the start of a slide
    protected override bool WantsUpdate => true;

    protected override void Awake() => startPosition = Node.AnchoredPosition;

    // a copy made from a template starts closed and wires its own toggle when it first shows
    protected override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        _started = false;
        _sliding = false;
        opened = false;
        canMove = true;
    }

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        var root = Root;
        float ratio = root is null ? 0 : root.ScreenSize.X / root.ScreenSize.Y;
        // wired either way: a window made narrower later turns an always-open panel into a drawer
        btToggle?.OnClick.AddListener(() => Toggle(true));
        _wide = ratio >= WideScreenRatio;
        if (_wide == true)
        {
            canMove = false;
            btToggle?.Node.SetActive(false);
            Animate(true, 0);
        }
        if (btToggle is not null) _parked = ScreenAudit.Exempt(Node, "a closed drawer waits off the window's edge with its tab showing", AuditRule.OffCanvas);
        UpdateParked();
    }

    /// <summary>A drawer (a panel with a toggle) follows the window across the wide-screen ratio.</summary>
    private void FollowShape()
    {
        var root = Root;
        if (btToggle is null || root is null || root.ScreenSize.Y <= 0) return;
        bool wide = root.ScreenSize.X / root.ScreenSize.Y >= WideScreenRatio;
        if (_wide == wide) return;
        _wide = wide;
        btToggle.Node.SetActive(!wide);
        if (wide)
        {
            canMove = false;
            Animate(true, 0);
        }
        else
        {
            canMove = true;
            opened = false;
            SetToggleColour(Color.White);
            Animate(false, 0);
        }
    }

    private void UpdateParked()
    {
        if (_parked is not null) _parked.Enabled = canMove && (!opened || _sliding);
    }

    public void Toggle(bool animated)
    {
        SoundManager.PlayUI(UISFX.CLICK);
        if (opened) Close(animated);
        else Open(animated);
    }

    public void Open(bool animated)
    {
        if (!canMove) return;
        Animate(true, animated ? SlideSeconds : 0);
        SetToggleColour(OpenedColor);
        opened = true;
    }

    public void Close(bool animated)
    {
        if (!canMove) return;
        Animate(false, animated ? SlideSeconds : 0);
        SetToggleColour(Color.White);
        opened = false;
    }

    private void SetToggleColour(Color c)
    {
        if (btToggle is null) return;
        var colors = btToggle.Colors;
        colors.NormalColor = colors.HighlightedColor = colors.PressedColor = c;
        btToggle.Colors = colors;
    }

    public void Animate(bool open, float length)
    {
        _sliding = false;
        _to = open ? Vector2.Zero : startPosition;
        _from = Node.AnchoredPosition;
        if (length <= 0)
        {
            Node.AnchoredPosition = _to;
            return;
        }
        _t = 0;
        _length = length;
        _sliding = true;
    }

    protected override void Update(float deltaTime)
    {
        FollowShape();
        UpdateParked();
        if (!_sliding) return;
        _t += deltaTime;
        float f = Easing.QuadInOut(_t / _length);
        if (_t >= _length)
        {
            Node.AnchoredPosition = _to;
            _sliding = false;
            return;
        }
        Node.AnchoredPosition = Vector2.Lerp(_from, _to, f);
    }
}
