using System.Numerics;
using System.Text;

namespace Lastlight.Platform.Ui;

/// <summary>Where a node lies: anchors, pivot, offsets and size in its parent's rectangle, computed lazily and cached.</summary>
public partial class Node
{
    // ---------------------------------------------------------------- placement

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; MarkTransformDirty(); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; MarkTransformDirty(); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; MarkTransformDirty(); } } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { if (_anchoredPosition != value) { _anchoredPosition = value; MarkTransformDirty(); } } }
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; MarkTransformDirty(); NotifyParentLayout(); } } }
    public Vector2 LocalScale { get => _localScale; set { if (_localScale != value) { _localScale = value; MarkTransformDirty(); NotifyParentLayout(); } } }
    /// <summary>Rotation about the pivot in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _localRotation; set { if (_localRotation != value) { _localRotation = value; MarkTransformDirty(); } } }

    // a group that leaves its children's sizes alone still spaces them by those sizes
    private void NotifyParentLayout()
    {
        var p = _parent;
        if (p is null) return;
        var layout = Canvas?.UiRoot.Layout;
        if (layout is null || layout.Running) return;
        var comps = p._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i]._live) { layout.Mark(this); return; }
    }

    /// <summary>Sets both anchors at once (one change instead of two).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (_anchorMin == min && _anchorMax == max) return;
        _anchorMin = min; _anchorMax = max;
        MarkTransformDirty();
    }

    /// <summary>Pins the node to one point of its parent (0,0 = lower-left, 1,1 = upper-right), with the pivot at the same
    /// point of the node, <paramref name="offset"/> away from it, at a fixed size: <c>Place(new(1, 1), new(-20, -20), new(300, 90))</c>
    /// puts a 300x90 node 20 units in from the parent's upper-right corner.</summary>
    public Node Place(Vector2 anchor, Vector2 offset, Vector2 size)
    {
        _anchorMin = _anchorMax = _pivot = anchor;
        _anchoredPosition = offset;
        _sizeDelta = size;
        MarkTransformDirty();
        NotifyParentLayout();
        return this;
    }

    /// <summary>Fills the parent: anchors (0,0)-(1,1), no offsets.</summary>
    public Node Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        MarkTransformDirty();
        return this;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            MarkTransformDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            MarkTransformDirty();
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = _parent is null ? Vector2.Zero : _parent.Rect.Size;
        var d = _sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>The node's rectangle in its own space (origin at the pivot, y up).</summary>
    public Rect Rect { get { EnsurePlaced(); return _rect; } }

    /// <summary>Where the pivot sits in the parent's space. Setting it moves the anchored position.</summary>
    public Vector2 LocalPosition
    {
        get { EnsurePlaced(); return _localPosition; }
        set { var d = value - LocalPosition; if (d != Vector2.Zero) AnchoredPosition = _anchoredPosition + d; }
    }

    /// <summary>Node space to screen pixels (y down).</summary>
    public Matrix3x2 LocalToWorld { get { EnsurePlaced(); return _localToWorld; } }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            EnsurePlaced();
            if (_inverseDirty)
            {
                if (!Matrix3x2.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = new Matrix3x2(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    /// <summary>Screen pixels to node space; NaN when the node is scaled to nothing.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) => Vector2.Transform(screen, WorldToLocal);

    /// <summary>Whether a screen point falls inside the node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>The four corners in screen pixels: lower-left, upper-left, upper-right, lower-right (node space order).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>Axis-aligned screen bounds of the rectangle (x, y = top-left, in pixels, y down).</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMaxRect(x0, y0, x1, y1);
        }
    }

    /// <summary>The rectangle of the parent, in the parent's space, that this node's anchors refer to.</summary>
    private protected virtual void ComputePlacement(out Rect rect, out Vector2 localPosition, out Matrix3x2 localToWorld)
    {
        Rect parentRect = default;
        Matrix3x2 parentToWorld = Matrix3x2.Identity;
        if (_parent is not null)
        {
            parentRect = _parent.Rect;
            parentToWorld = _parent._localToWorld;
        }
        var ps = parentRect.Size;
        var size = (_anchorMax - _anchorMin) * ps + _sizeDelta;
        var anchorRef = parentRect.Min + ps * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        localPosition = anchorRef + _anchoredPosition;
        rect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = Matrix3x2.CreateScale(_localScale);
        if (_localRotation != 0) local *= Matrix3x2.CreateRotation(_localRotation * (MathF.PI / 180f));
        local *= Matrix3x2.CreateTranslation(localPosition);
        localToWorld = local * parentToWorld;
    }

    private void EnsurePlaced()
    {
        if (!_dirty) return;
        _parent?.EnsurePlaced();
        ComputePlacement(out _rect, out _localPosition, out _localToWorld);
        _inverseDirty = true;
        _dirty = false;
    }

    /// <summary>
    /// Marks this node's placement and its whole subtree stale and tells their components. A stale node's
    /// subtree is always stale too, so the walk stops at nodes that are already stale.
    /// </summary>
    public void MarkTransformDirty()
    {
        if (_dirty) { NotifyTransformDirty(); return; }
        MarkSubtreeDirty(this);
    }

    private static void MarkSubtreeDirty(Node n)
    {
        n._dirty = true;
        n.NotifyTransformDirty();
        var kids = n._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var c = kids[i];
            if (c._dirty) { c.NotifyTransformDirty(); continue; }
            MarkSubtreeDirty(c);
        }
    }

    private void NotifyTransformDirty()
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++) comps[i].OnTransformDirty();
    }
}
