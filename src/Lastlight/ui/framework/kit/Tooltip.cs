using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A short text that appears above its node once the pointer has rested on it for <see cref="Delay"/> seconds and goes
/// when the pointer leaves or presses. The bubble is drawn on top of the node's layer and never takes the pointer.
/// </summary>
public sealed class Tooltip : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler
{
    public const string BubbleName = "Tooltip";
    public const float Delay = 0.4f;

    public string text = "";
    private double _enteredAt = double.NaN;
    private Node? _bubble;

    /// <summary>The bubble while it is shown.</summary>
    public Node? Bubble => _bubble is { IsDestroyed: false } b && b.ActiveSelf ? b : null;

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (text.Length == 0 || Root is null) return;
        _enteredAt = Root.Time;
        RequestUpdate();
    }

    public void OnPointerExit(PointerEventData eventData) => Hide();
    public void OnPointerDown(PointerEventData eventData) => Hide();

    protected override bool WantsUpdate => !double.IsNaN(_enteredAt);

    protected override void Update(float deltaTime)
    {
        if (Root is null || double.IsNaN(_enteredAt) || Root.Time - _enteredAt < Delay) return;
        _enteredAt = double.NaN;
        Show();
    }

    protected override void OnDisable() => Hide();
    protected override void OnDestroy() { if (_bubble is { IsDestroyed: false }) _bubble.Destroy(); }

    public void Show()
    {
        var canvas = Node.Canvas;
        if (canvas is null) return;
        if (_bubble is null || _bubble.IsDestroyed) _bubble = Build(canvas);
        // the bubble is hidden between showings: its label must be found all the same
        var label = _bubble.GetComponentInChildren<Text>(includeInactive: true)!;
        label.Value = text;
        float w = MathF.Min(label.PreferredWidth + 2 * Theme.Space.M, 600), h = Theme.CaptionSize + 2 * Theme.Space.S + 4;
        // above the node's top edge, centred, kept on the layer
        Span<Vector2> corners = stackalloc Vector2[4];
        Node.GetWorldCorners(corners);
        var a = canvas.ScreenToLocal(corners[0]);
        var b = canvas.ScreenToLocal(corners[2]);
        float top = MathF.Max(a.Y, b.Y), bottom = MathF.Min(a.Y, b.Y), cx = (a.X + b.X) / 2;
        var size = canvas.Rect.Size;
        float y = top + Theme.Space.S + h <= size.Y ? top + Theme.Space.S : bottom - Theme.Space.S - h;
        float x = Math.Clamp(cx - w / 2, 0, MathF.Max(0, size.X - w));
        _bubble.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        _bubble.SetActive(true);
        _bubble.SetAsLastSibling();
    }

    public void Hide()
    {
        _enteredAt = double.NaN;
        if (_bubble is { IsDestroyed: false }) _bubble.SetActive(false);
    }

    private static Node Build(Canvas canvas)
    {
        var n = new Node(BubbleName, canvas);
        var bg = n.AddComponent<Image>();
        bg.Sprite = KitSkin.Current.Panel;
        bg.Type = ImageType.Sliced;
        bg.Color = Theme.Ink;
        bg.RaycastTarget = false;
        var t = Kit.Label(n, "Text", "", TextStyle.Caption, Theme.InkDark, TextAnchor.MiddleCenter);
        t.Wrap = false;
        t.Node.Stretch();
        return n;
    }
}
