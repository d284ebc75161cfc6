/*
 * Measures and places children one axis at a time, 0 being horizontal and 1 vertical, with both
 * passes walking the same rectChildren list.
 */
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>Lays every child over the whole node (inside the padding) and asks for the size of its largest child.</summary>
public sealed class StackLayout : LayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        Measure(0);
    }

    public override void CalculateLayoutInputVertical() => Measure(1);
    public override void SetLayoutHorizontal() => Place(0);

    public override void SetLayoutVertical()
    {
        Place(1);
        RecordLaidOutSize();
    }

    /// <summary>
    /// Takes the largest child value, not the sum, since the children overlap: preferred widths of
    /// 100 and 140 with 20 of horizontal padding ask for 160. Without children only the padding is
    /// asked for.
    /// </summary>
    private void Measure(int axis)
    {
        float pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        float min = 0, preferred = 0, flexible = 0;
        foreach (var c in rectChildren)
        {
            min = MathF.Max(min, LayoutUtility.GetMinSize(c, axis));
            preferred = MathF.Max(preferred, LayoutUtility.GetPreferredSize(c, axis));
            flexible = MathF.Max(flexible, LayoutUtility.GetFlexibleSize(c, axis));
        }
        SetLayoutInputForAxis(min + pad, preferred + pad, flexible, axis);
    }

    private void Place(int axis)
    {
        float start = axis == 0 ? Padding.left : Padding.top;
        float size = (axis == 0 ? RectSize.X - Padding.Horizontal : RectSize.Y - Padding.Vertical);
        // Padding wider than the node would give a negative size (30 - 40 = -10), so it stops at
        // 0.
        foreach (var c in rectChildren) SetChildAlongAxis(c, axis, start, MathF.Max(0, size));
    }
}
