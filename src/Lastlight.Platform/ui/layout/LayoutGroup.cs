/*
 * Keeps what a layout group needs between the steps of a pass: the children to place and the min,
 * preferred and flexible totals per axis. LayoutRebuilder calls CalculateLayoutInputHorizontal,
 * SetLayoutHorizontal, CalculateLayoutInputVertical and SetLayoutVertical in that order, and the
 * child list is refilled only in the first. Derived groups store totals with
 * SetLayoutInputForAxis, and a parent group reads them through the ILayoutElement properties.
 * Changes to settings or children queue a rebuild, while transform changes queue only a size
 * check.
 */
using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>Base of the layout groups: padding, child alignment, the list of laid-out children and the sizes the group reports.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    private RectOffset _padding = new();
    /// <summary>
    /// GetAlignmentOnAxis decodes the enum by number, so its order matters: LowerCenter is 7, where
    /// 7 % 3 = 1 gives 0.5 across and 7 / 3 = 2 gives 1 down.
    /// </summary>
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    protected readonly List<Node> rectChildren = new();
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;
    /// <summary>
    /// NaN compares unequal to everything, so the next size check cannot mistake the group for one
    /// already laid out.
    /// </summary>
    internal Vector2 _laidOutSize = new(float.NaN, float.NaN);
    /// <summary>
    /// Keeps the group from entering the rebuilder's check list twice; RunRounds clears it.
    /// </summary>
    internal bool _sizeCheckQueued;

    /// <summary>Reassign (or call <see cref="SetDirty"/>) after changing its fields.</summary>
    public RectOffset Padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment != value) { _childAlignment = value; SetDirty(); } } }

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    /// <summary>
    /// An override that measures children needs this call first, or it works on the list of the
    /// previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        foreach (var c in Node.Children)
            if (c.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(c)) rectChildren.Add(c);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    protected Vector2 RectSize => Node.Rect.Size;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>0 = left/top, 0.5 = centre, 1 = right/bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Offset from the left (axis 0) or top (axis 1) edge where content of the given size starts.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectSize.X : RectSize.Y;
        float surplus = available - required;
        // A negative surplus, from content larger than the rectangle, moves the start outwards
        // unless the alignment is left or top.
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child by its top-left corner, <paramref name="pos"/> from the left (axis 0) or top (axis 1) edge.</summary>
    protected static void SetChildAlongAxis(Node child, int axis, float pos, float? size = null, float scaleFactor = 1f)
    {
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        var sd = child.SizeDelta;
        // Without a size the child keeps its own, which is still needed below for the pivot
        // offset.
        if (size is { } s)
        {
            if (axis == 0) sd.X = s; else sd.Y = s;
            child.SizeDelta = sd;
        }
        // AnchoredPosition locates the pivot and Y grows upwards: pos 30, size 40, pivot 0.5 and
        // scale 1 give X = 50 or Y = -50.
        var ap = child.AnchoredPosition;
        if (axis == 0) ap.X = pos + sd.X * child.Pivot.X * scaleFactor;
        else ap.Y = -pos - sd.Y * (1f - child.Pivot.Y) * scaleFactor;
        child.AnchoredPosition = ap;
    }

    protected void RecordLaidOutSize() => _laidOutSize = RectSize;

    protected internal override void OnCloned(CloneContext context)
    {
        base.OnCloned(context);
        // A RectOffset shared with the source would let a field edit in one group alter both.
        _padding = new RectOffset(_padding.left, _padding.right, _padding.top, _padding.bottom);
        _laidOutSize = new Vector2(float.NaN, float.NaN);
        // The clone is not in the check list, so a copied true would make QueueSizeCheck skip it
        // from then on.
        _sizeCheckQueued = false;
    }

    /// <summary>Lays the group out again at the next frame.</summary>
    public void SetDirty()
    {
        if (Node is null) return;
        _laidOutSize = new Vector2(float.NaN, float.NaN);
        LayoutRebuilder.MarkForRebuild(Node);
    }

    protected internal override void OnEnable() => SetDirty();
    protected internal override void OnDisable() => SetDirty();
    protected internal override void OnChildrenChanged() => SetDirty();
    protected internal override void OnParentChanged() { if (IsActiveAndEnabled) SetDirty(); }
    protected internal override void OnTransformDirty() => Root?.Layout.QueueSizeCheck(this);
}
