/*
 * Measures and places a group's children in a line, one axis at a time. CalcAlongAxis combines the
 * children's sizes into totals and stores them through SetLayoutInputForAxis; SetChildrenAlongAxis
 * reads them back, compares them with the rectangle the group really got, and positions each
 * child. So for each axis the measuring call must come first, and the base
 * CalculateLayoutInputHorizontal must have filled rectChildren before either. Both take sizes from
 * GetChildSizes, so they agree on what a child asks for.
 */
namespace Lastlight.Platform.Ui;

/// <summary>Places children in one row or column with spacing; can size them from their layout elements
/// (<c>ChildControl*</c>) and share out spare room (<c>ChildForceExpand*</c> and flexible sizes).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _forceExpandWidth = true, _forceExpandHeight = true;
    private bool _controlWidth, _controlHeight;
    private bool _scaleWidth, _scaleHeight;
    private bool _reverse;

    /// <summary>
    /// Assigning the same value skips SetDirty and so queues no layout. Negative spacing is
    /// accepted and makes neighbours overlap.
    /// </summary>
    public float Spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; SetDirty(); } } }
    public bool ChildForceExpandWidth { get => _forceExpandWidth; set { if (_forceExpandWidth != value) { _forceExpandWidth = value; SetDirty(); } } }
    public bool ChildForceExpandHeight { get => _forceExpandHeight; set { if (_forceExpandHeight != value) { _forceExpandHeight = value; SetDirty(); } } }
    public bool ChildControlWidth { get => _controlWidth; set { if (_controlWidth != value) { _controlWidth = value; SetDirty(); } } }
    public bool ChildControlHeight { get => _controlHeight; set { if (_controlHeight != value) { _controlHeight = value; SetDirty(); } } }
    /// <summary>Use the children's scale when measuring and placing them.</summary>
    public bool ChildScaleWidth { get => _scaleWidth; set { if (_scaleWidth != value) { _scaleWidth = value; SetDirty(); } } }
    public bool ChildScaleHeight { get => _scaleHeight; set { if (_scaleHeight != value) { _scaleHeight = value; SetDirty(); } } }
    public bool ReverseArrangement { get => _reverse; set { if (_reverse != value) { _reverse = value; SetDirty(); } } }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True for the axis across the line: a column (isVertical) gives true for axis 0 and false
        // for axis 1, a row the reverse.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        for (int i = 0; i < count; i++)
        {
            var child = rectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float s = axis == 0 ? child.LocalScale.X : child.LocalScale.Y;
                min *= s; preferred *= s; flexible *= s;
            }
            if (alongOtherAxis)
            {
                // Sizes do not add up across the line: widths 30 and 50 with a combined padding of
                // 10 give 60.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, one too many: three children of 10 with spacing 5
        // reach 45, but the line is 40 long. With no children the totals stay at the padding.
        if (!alongOtherAxis && count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? RectSize.X : RectSize.Y;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool useScale = axis == 0 ? _scaleWidth : _scaleHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = rectChildren.Count;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                var child = rectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
                float required = Math.Clamp(innerSize, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required * scale);
                if (controlSize) SetChildAlongAxis(child, axis, start, required, scale);
                else
                {
                    // The child keeps its own size and is aligned inside its slot: 40 in a slot of
                    // 100, centred and unscaled, moves in by 60 * 0.5 = 30.
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignmentOnAxis * scale, null, scale);
                }
            }
            return;
        }

        float pos = axis == 0 ? Padding.left : Padding.top;
        float itemFlexibleMultiplier = 0;
        // Room beyond the preferred total is split by flexible weight: 90 over weights 1 and 2
        // gives a multiplier of 30, so shares of 30 and 60. With no weights the whole line shifts
        // by the alignment instead.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // The stored total includes the padding and GetStartOffset adds it again, so it is
            // taken off in this call.
            if (GetTotalFlexibleSize(axis) == 0)
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Between the two totals each child grows evenly from min to preferred: totals 100 and 200
        // in a size of 150 give 0.5, so a child with min 20 and preferred 60 gets 40. Equal totals
        // would divide by zero and keep 0; below the total min the factor is also 0 and the line
        // overflows.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);

        for (int k = 0; k < count; k++)
        {
            // Reversing changes only the order of placement; the totals do not depend on it.
            var child = rectChildren[_reverse ? count - 1 - k : k];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float scale = useScale ? (axis == 0 ? child.LocalScale.X : child.LocalScale.Y) : 1f;
            float childSize = min + (preferred - min) * minMaxLerp;
            childSize += flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, pos, childSize, scale);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignmentOnAxis, null, scale);
            }
            // childSize is unscaled, while the totals were summed scaled. Flexible 1 at scale 2
            // counted as 2, so a surplus of 100 adds 50 to childSize and fills 100 here.
            pos += childSize * scale + _spacing;
        }
    }

    private static void GetChildSizes(Node child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child reports its SizeDelta as both min and preferred, so interpolation
        // cannot change it; only forceExpand can then give it a larger slot.
        if (!controlSize)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }
}
