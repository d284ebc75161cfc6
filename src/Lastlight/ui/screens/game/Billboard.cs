using System.Numerics;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.GameView;

/// <summary>
/// The banner that announces whose turn it is: texts queue up and are shown one after the other, each sliding in,
/// resting and fading out over <see cref="ClipLength"/> seconds. Made once per game; it goes when the game ends.
/// </summary>
public sealed class Billboard : Component, IEventListener, IAnimating
{
    public const string NodeName = "Billboard";
    public const float ClipLength = 1.8f;
    public const string TurnSuffix = "'s turn";
    /// <summary>How far left of its place the text starts its slide.</summary>
    public const float SlideFrom = 240;

    public readonly List<string> queue = new();
    public bool announcing;
    public Text label = null!;
    public Node tr = null!;
    private FadeGroup _group = null!;
    private AuditExemption _fading = null!;
    private float _t;

    public bool IsAnimating => announcing || queue.Count > 0;
    public string? Showing => announcing ? label.Value : null;

    protected override bool WantsUpdate => announcing || queue.Count > 0;

    public static Billboard Create(Node mainLayer)
    {
        // across the whole window at any shape (a narrow window's canvas is narrower than a wide one's)
        var node = new Node(NodeName, mainLayer);
        node.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f));
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.SizeDelta = new Vector2(0, 200);
        var shade = node.AddComponent<Image>();
        shade.Color = new Color(0.05f, 0.045f, 0.05f, 0.86f);
        shade.RaycastTarget = false;
        var edge = new Node("Edge", node);
        edge.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        edge.Pivot = new Vector2(0.5f, 0);
        edge.SizeDelta = new Vector2(0, 6);
        var edgeImage = edge.AddComponent<Image>();
        edgeImage.Color = Theme.Lantern;
        edgeImage.RaycastTarget = false;
        var b = node.AddComponent<Billboard>();
        b.tr = node;
        b.label = Kit.Label(node, "Label", "", TextStyle.Banner, Theme.LanternBright, TextAnchor.MiddleCenter);
        // inset by as much as it slides in from, so the sliding text never leaves the window
        b.label.Node.Stretch();
        b.label.Node.SizeDelta = new Vector2(-2 * SlideFrom, 0);
        b.label.Wrap = false;
        b._group = node.AddComponent<FadeGroup>();
        b._group.BlocksRaycasts = false;
        b._group.Alpha = 0;
        // while it fades in or out the banner's text is meant to be faint; it is judged at full strength
        b._fading = ScreenAudit.Exempt(b.label.Node, "the turn banner's text fades in and out; it is read at full strength", AuditRule.LowContrast);
        node.SetAsLastSibling();
        foreach (var n in new[] { Notification.SURVIVOR_ROUND_STARTED, Notification.ZOMBIES_TURN_STARTED, Notification.ENTER_THE_HORDE, Notification.GAME_ENDED })
            NotificationCenter.RegisterListener(b, n);
        return b;
    }

    public void Notify(Notification n, object? data)
    {
        switch (n)
        {
            case Notification.SURVIVOR_ROUND_STARTED:
                var s = Game.instance?.CurrentSurvivor;
                if (s is not null) Enqueue(s.survivorName + TurnSuffix);
                break;
            case Notification.ZOMBIES_TURN_STARTED: Enqueue("Zombies' turn"); break;
            case Notification.ENTER_THE_HORDE: Enqueue("Enter the Horde!"); break;
            case Notification.GAME_ENDED:
                NotificationCenter.UnregisterListener(this);
                Node.Destroy();
                break;
        }
    }

    public void Enqueue(string text)
    {
        queue.Add(StringEx.Upper(text));
        RequestUpdate();
    }

    protected override void Update(float deltaTime)
    {
        if (!announcing)
        {
            if (queue.Count == 0) return;
            announcing = true;
            NavController.LimitFPS = false;
            Node.SetAsLastSibling();
            label.Value = queue[0];
            queue.RemoveAt(0);
            _t = 0;
        }
        _t += deltaTime;
        // slide in for a fifth, rest, fade out over the last fifth
        float f = _t / ClipLength;
        float alpha = f < 0.2f ? f / 0.2f : f > 0.8f ? (1 - f) / 0.2f : 1;
        _group.Alpha = Math.Clamp(alpha, 0, 1);
        _fading.Enabled = _group.Alpha < 1;
        float slide = f < 0.2f ? (1 - Easing.QuadInOut(f / 0.2f)) * -SlideFrom : 0;
        label.Node.AnchoredPosition = new Vector2(slide, 0);
        if (_t < ClipLength) return;
        _group.Alpha = 0;
        announcing = false;
        NavController.LimitFPS = true;
    }

    protected override void OnDestroy() => NotificationCenter.UnregisterListener(this);
}
