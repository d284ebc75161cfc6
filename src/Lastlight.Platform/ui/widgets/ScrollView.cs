/*
 * Moves a content node under a viewport by writing its AnchoredPosition. Drag, wheel, scroll bar
 * and focus calls set the position directly, while Update adds what takes time: the spring back
 * from an edge, coasting after a flick and the velocity measured during a drag. Update also
 * compares bounds and position with those it last reported, and only then refreshes the bars and
 * raises OnValueChanged, so listeners hear of a move in the next Update and not inside the call
 * that made it. Both rectangles are kept in viewport space and are only as fresh as the last
 * UpdateBounds, which is why most methods begin with it.
 */
using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Scrolls <see cref="Content"/> (a child of <see cref="Viewport"/>, which defaults to the scroll view's own
/// node and should carry a <see cref="RectMask"/>) by dragging and by the wheel, with inertia after a flick and
/// an elastic (or clamped) edge. <see cref="NormalizedPosition"/> is (0, 0) at the bottom-left end and (1, 1)
/// at the top-right end of the content. Optional scroll bars follow and drive the position.
/// </summary>
public class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, IAnimating
{
    /// <summary>
    /// Unrestricted has no edges, as CalculateOffset then returns zero. Elastic lets a drag or a
    /// flick pass an edge and springs back; Clamped corrects the position in the same step that
    /// would have passed it.
    /// </summary>
    public enum Movement { Unrestricted, Elastic, Clamped }

    private Node? _content, _viewport;
    private Scrollbar? _hbar, _vbar;
    /// <summary>
    /// Both are in the viewport's local space. The content's rectangle is widened to at least the
    /// view's size, so it can differ from the node's real one.
    /// </summary>
    private Rect _viewBounds, _contentBounds;
    private Rect _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// NaN is unequal to everything, itself included, so setting it forces the next Update to
    /// report position and bar sizes, and keeps that Update from measuring a drag velocity against
    /// a meaningless position.
    /// </summary>
    private Vector2 _prevPosition = new(float.NaN, float.NaN);
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Taken once when a drag begins. OnDrag works from this pair and not from the previous event,
    /// so rounding and edge corrections do not add up over a long drag.
    /// </summary>
    private Vector2 _pointerStartLocal, _contentStartPosition;

    public UiEvent<Vector2> OnValueChanged { get; } = new();
    public Node? Content { get => _content; set => _content = value; }
    public Node Viewport { get => _viewport ?? Node; set => _viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public Movement MovementType { get; set; } = Movement.Elastic;
    /// <summary>Seconds the content takes to spring back from beyond an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => _hbar;
        // The old bar is unsubscribed first, or it would go on moving the content after being
        // replaced. The NaN makes the next Update give the new bar its size and value.
        set { _hbar?.OnValueChanged.RemoveListener(SetHorizontalFromBar); _hbar = value; _hbar?.OnValueChanged.AddListener(SetHorizontalFromBar); _prevPosition = new(float.NaN, float.NaN); }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _vbar;
        set { _vbar?.OnValueChanged.RemoveListener(SetVerticalFromBar); _vbar = value; _vbar?.OnValueChanged.AddListener(SetVerticalFromBar); _prevPosition = new(float.NaN, float.NaN); }
    }

    /// <summary>
    /// Update writes the position back with SetValueWithoutNotify, so a bar's change does not echo
    /// back here.
    /// </summary>
    private void SetHorizontalFromBar(float v) => SetNormalizedPosition(v, 0);
    private void SetVerticalFromBar(float v) => SetNormalizedPosition(v, 1);

    /// <summary>
    /// The last test measures the bounds anew, so content left beyond an edge by a resize counts as
    /// animating even with no velocity.
    /// </summary>
    public bool IsAnimating => _dragging || _velocity != Vector2.Zero || (_content is not null && CalculateOffset(Vector2.Zero) != Vector2.Zero);

    protected internal override bool WantsUpdate => true;

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        // the copied bars have fresh callback lists: listen to them
        _hbar?.OnValueChanged.AddListener(SetHorizontalFromBar);
        _vbar?.OnValueChanged.AddListener(SetVerticalFromBar);
        // A copy taken in the middle of a drag or flick starts at rest, and reports its position
        // on its first Update.
        _dragging = false;
        _velocity = Vector2.Zero;
        _prevPosition = new(float.NaN, float.NaN);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---------------------------------------------------------------- bounds

    private void UpdateBounds()
    {
        var vp = Viewport;
        _viewBounds = vp.Rect;
        if (_content is null) { _contentBounds = default; return; }
        Span<Vector2> c = stackalloc Vector2[4];
        // Going through the corners takes in the content's scale and rotation; the result is the
        // upright box round all four.
        _content.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = vp.ScreenToLocal(c[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var pos = (min + max) * 0.5f;
        // content smaller than the view behaves as if it filled the view, anchored at its pivot
        var excess = _viewBounds.Size - size;
        var pivot = _content.Pivot;
        // With a view of 0..100 and content at 0..60 with pivot 0, the excess is 40, the centre
        // moves from 30 to 50 and the width becomes 100. The box then matches the view, so
        // CalculateOffset finds nothing to correct.
        if (excess.X > 0) { pos.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.width; }
        if (excess.Y > 0) { pos.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.height; }
        _contentBounds = new Rect(pos - size * 0.5f, size);
    }

    /// <summary>
    /// Returns the move that closes the gap between content and view once the content has been
    /// shifted by delta. With a view of 0..100 and content at -150..50, the right side is short by
    /// 50 and offset.X is 50. The content box is never smaller than the view, so at most one side
    /// of an axis can have a gap. The 0.001 margin keeps rounding from counting as one.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == Movement.Unrestricted) return Vector2.Zero;
        UpdateBounds();
        var offset = Vector2.Zero;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > _viewBounds.XMin + 0.001f) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax - 0.001f) offset.X = _viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.YMax - 0.001f) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin + 0.001f) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null) return;
        var cur = _content.AnchoredPosition;
        // An axis that does not scroll keeps its present position, whatever the caller worked out
        // for it.
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (Vector2.DistanceSquared(position, cur) < 1e-8f) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Turns an overshoot into the smaller distance shown, which grows ever more slowly and stays
    /// below viewSize. For a view of 400, an overshoot of 100 gives (1 - 1 / 1.1375) * 400, about
    /// 48. The sign is kept.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // ---------------------------------------------------------------- normalised position

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Where the view stands over the content along <paramref name="axis"/> (0 across, 1 up): 0 at its start, 1 at its end.</summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.width - _viewBounds.width : _contentBounds.height - _viewBounds.height;
        float viewMin = axis == 0 ? _viewBounds.XMin : _viewBounds.YMin;
        float contentMin = axis == 0 ? _contentBounds.XMin : _contentBounds.YMin;
        // Nothing is hidden when the content fits, and dividing by that would blow up; the answer
        // is then one of the two ends.
        if (hidden <= 0.001f) return viewMin > contentMin ? 1 : 0;
        // With a view of 0..100 and content at -50..250, 200 units are hidden and 50 lie before
        // the view, which gives 0.25.
        return (viewMin - contentMin) / hidden;
    }

    /// <summary>
    /// The value is not clamped: one outside 0..1 puts the content past its edge, and Update brings
    /// it back on a scrolling axis unless movement is unrestricted.
    /// </summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null) return;
        // Layout runs first so that the hidden length is measured on current sizes, for instance
        // just after items were added.
        Root?.ForceLayout();
        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.width - _viewBounds.width : _contentBounds.height - _viewBounds.height;
        // The reverse of GetNormalizedPosition: with the view starting at 0, 200 units hidden and
        // a value of 0.25, the content must start at -50. The anchored position is then shifted by
        // the difference from where it starts now.
        float contentMin = (axis == 0 ? _viewBounds.XMin : _viewBounds.YMin) - value * hidden;
        float cur = axis == 0 ? _content.AnchoredPosition.X : _content.AnchoredPosition.Y;
        float target = cur + contentMin - (axis == 0 ? _contentBounds.XMin : _contentBounds.YMin);
        if (MathF.Abs(target - cur) > 0.01f)
        {
            var p = _content.AnchoredPosition;
            if (axis == 0) p.X = target; else p.Y = target;
            _content.AnchoredPosition = p;
            // Only this axis stops, so coasting cannot carry it off the place just set while the
            // other axis goes on.
            if (axis == 0) _velocity.X = 0; else _velocity.Y = 0;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Moves the content the shortest way that shows all of <paramref name="target"/> (its top-left part first when it
    /// is larger than the view): the keyboard focus moving to a row scrolled out of sight brings it into view.
    /// </summary>
    public void ScrollIntoView(Node target)
    {
        if (_content is null || !target.IsChildOf(_content)) return;
        Root?.ForceLayout();
        UpdateBounds();
        var vp = Viewport;
        Span<Vector2> c = stackalloc Vector2[4];
        target.GetWorldCorners(c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = vp.ScreenToLocal(c[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var view = _viewBounds;
        var d = Vector2.Zero;
        if (Horizontal)
        {
            // Of the two negative moves the smaller is taken, so the left edge is not pushed out
            // of view. For a view of 0..100 and a target at 20..150 the choice is -50 or -20; -20
            // puts its left edge at 0.
            if (min.X < view.XMin) d.X = view.XMin - min.X;
            else if (max.X > view.XMax) d.X = MathF.Max(view.XMax - max.X, view.XMin - min.X);
        }
        // The same with the top edge favoured: a target at -50..80 in a view of 0..100 moves up by
        // 20, not 50, so its top meets the view's top.
        if (Vertical)
        {
            // node space has y up: the view's top is its YMax
            if (max.Y > view.YMax) d.Y = view.YMax - max.Y;
            else if (min.Y < view.YMin) d.Y = MathF.Min(view.YMin - min.Y, view.YMax - max.Y);
        }
        if (d == Vector2.Zero) return;
        var parent = _content.Parent ?? vp;
        // AnchoredPosition is in the parent's space while d is in the viewport's. Converting both
        // d and the origin and subtracting leaves a pure displacement, free of the offset between
        // the two spaces.
        var delta = parent.ScreenToLocal(vp.LocalToScreen(d)) - parent.ScreenToLocal(vp.LocalToScreen(Vector2.Zero));
        _content.AnchoredPosition += delta;
        _velocity = Vector2.Zero;
        UpdateBounds();
    }

    // ---------------------------------------------------------------- input

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // A press alone stops coasting content, even if no drag follows.
        _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || _content is null) return;
        // a drag across a strip that only scrolls the other way belongs to the list around it
        var move = eventData.Position - eventData.PressPosition;
        // Holds only for a view that scrolls one way: a horizontal strip moved by (5, -12) passes
        // the drag on, while an exact diagonal stays here.
        bool alongOther = Horizontal != Vertical && (Horizontal ? MathF.Abs(move.Y) > MathF.Abs(move.X) : MathF.Abs(move.X) > MathF.Abs(move.Y));
        if (alongOther && Node.Parent?.GetComponentInParent<ScrollView>() is { } outer && outer.IsActiveAndEnabled)
        {
            // The search began at the parent, so it cannot find this view again. The outer view is
            // taken through both opening steps by hand, and may itself pass the drag further out.
            // _dragging stays false here, so OnDrag ignores the gesture.
            eventData.PointerDrag = outer.Node;
            outer.OnInitializePotentialDrag(eventData);
            outer.OnBeginDrag(eventData);
            return;
        }
        UpdateBounds();
        // from the press, not from where the threshold was crossed, so the content stays under the finger
        _pointerStartLocal = Viewport.ScreenToLocal(eventData.PressPosition);
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || _content is null) return;
        var local = Viewport.ScreenToLocal(eventData.Position);
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The correction is worked out for the proposed position, before the content is moved
        // there.
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        // Adding offset has put the content exactly at the edge; elastic movement now gives back
        // part of the overshoot. In a view of 400, dragging 100 too far shows about 48.
        if (MovementType == Movement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // The velocity is left alone, so Update goes on coasting with what it measured during the
        // drag.
        _dragging = false;
    }

    public void OnScroll(PointerEventData data)
    {
        if (!IsActiveAndEnabled || _content is null) return;
        UpdateBounds();
        var delta = data.ScrollDelta;
        // wheel away from the user shows what lies above: the content moves down
        delta.Y = -delta.Y;
        // A vertical list also obeys a sideways wheel when that is the larger movement.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            // a horizontal list reads the wheel like a page: turning it towards the user goes on to the right
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        var position = _content.AnchoredPosition + delta * ScrollSensitivity;
        // The wheel stops at the edge in elastic mode too; only drags and coasting overshoot.
        if (MovementType != Movement.Unrestricted) position += CalculateOffset(position - _content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        _velocity = Vector2.Zero;
    }

    // ---------------------------------------------------------------- frame

    protected internal override void Update(float dt)
    {
        if (_content is null) return;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // During a drag OnDrag alone places the content, so spring and coasting wait until it
        // ends.
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == Movement.Elastic && off != 0)
                {
                    // The velocity goes in by reference, so a flick that crosses the edge carries
                    // its speed into the spring.
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    // Within 0.01 of the edge the content is set right on it, so the spring comes
                    // to an end.
                    if (MathF.Abs(p - (axis == 0 ? position.X : position.Y) - off) < 0.01f) { p = (axis == 0 ? position.X : position.Y) + off; }
                }
                else if (Inertia)
                {
                    // Raising the rate to the power dt makes the slowdown independent of frame
                    // rate: at 0.135, half a second keeps about 37%, and two such steps keep
                    // 13.5%, as one full second does.
                    v *= MathF.Pow(DecelerationRate, dt);
                    // The decay alone would never reach zero; this cut-off lets IsAnimating turn
                    // false.
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { _velocity.X = v; position.X = p; } else { _velocity.Y = v; position.Y = p; }
            }
            if (MovementType == Movement.Clamped) position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && !float.IsNaN(_prevPosition.X))
        {
            // Must run before _prevPosition is updated below. Holding still gives a new velocity
            // of zero, so a pause before release fades the flick. The blend takes 16% of the new
            // value at a dt of 0.016 and all of it from 0.1 up.
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            OnValueChanged.Invoke(NormalizedPosition);
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = _content.AnchoredPosition;
        }
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (_hbar is not null)
        {
            // Overshoot shrinks the handle: a view of 100 over content of 400 gives 0.25, but 0.2
            // when pulled 20 past the edge. Content without width fills the bar.
            _hbar.Size = _contentBounds.width > 0 ? Math.Clamp((_viewBounds.width - MathF.Abs(offset.X)) / _contentBounds.width, 0, 1) : 1;
            _hbar.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_vbar is not null)
        {
            _vbar.Size = _contentBounds.height > 0 ? Math.Clamp((_viewBounds.height - MathF.Abs(offset.Y)) / _contentBounds.height, 0, 1) : 1;
            _vbar.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    /// <summary>A critically damped spring towards <paramref name="target"/> (it never overshoots).</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps an Elasticity of zero from dividing by zero; the spring is then nearly instant.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // A cheap approximation of e to the power -x, which stays between 0 and 1 for a positive
        // dt, so long frames do not make the spring unstable.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached past the target from either side: going from 0 to 10, an
        // output of 10.5 becomes 10 and the velocity 0. The division needs dt above zero, which
        // Update checks before calling.
        if (originalTo - current > 0 == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }
}
