using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// Sizing a node inside a kit layout, chained after a builder: <c>Kit.Label(row, "Name", "Mara").Node.Width(300).GrowX()</c>.
/// Sizes go to the node's layout element (what its row or column reads) and to the node itself, so a node placed
/// outside any layout gets the same size.
/// </summary>
public static class KitNodeEx
{
    public static LayoutElement LayoutOf(this Node n) => n.GetComponent<LayoutElement>() ?? n.AddComponent<LayoutElement>();

    /// <summary>The size the node asks its layout for (it may be squeezed below it when room runs out).</summary>
    public static Node Size(this Node n, float width, float height) => n.Width(width).Height(height);

    public static Node Width(this Node n, float width)
    {
        n.LayoutOf().PreferredWidth = width;
        n.SizeDelta = new Vector2(width, n.SizeDelta.Y);
        return n;
    }

    public static Node Height(this Node n, float height)
    {
        n.LayoutOf().PreferredHeight = height;
        n.SizeDelta = new Vector2(n.SizeDelta.X, height);
        return n;
    }

    /// <summary>The size the layout never squeezes the node below.</summary>
    public static Node MinSize(this Node n, float width, float height)
    {
        var e = n.LayoutOf();
        if (width >= 0) e.MinWidth = width;
        if (height >= 0) e.MinHeight = height;
        return n;
    }

    /// <summary>Takes a share of the spare room along both axes (weights share it out between siblings). Unless a size was
    /// set, a growing node asks for none of its own: its size comes from its share alone, so a text that changes inside
    /// it never moves its neighbours.</summary>
    public static Node Grow(this Node n, float weight = 1) => n.GrowX(weight).GrowY(weight);

    public static Node GrowX(this Node n, float weight = 1)
    {
        var e = n.LayoutOf();
        e.FlexibleWidth = weight;
        if (e.PreferredWidth < 0) e.PreferredWidth = 0;
        return n;
    }

    public static Node GrowY(this Node n, float weight = 1)
    {
        var e = n.LayoutOf();
        e.FlexibleHeight = weight;
        if (e.PreferredHeight < 0) e.PreferredHeight = 0;
        return n;
    }

    /// <summary>Renames the node (tests and the audit find nodes by name).</summary>
    public static Node Named(this Node n, string name) { n.Name = name; return n; }

    /// <summary>Shows or hides the node; a hidden node takes no room in its layout.</summary>
    public static Node Visible(this Node n, bool visible) { n.SetActive(visible); return n; }

    /// <summary>A screen region: the part of the parent between two anchor points (0..1, y up), inset by
    /// <paramref name="insetMin"/> (lower-left) and <paramref name="insetMax"/> (upper-right, positive inwards).
    /// Absolute placement is for regions of a screen; inside a region the layout builders place things.</summary>
    public static Node Region(this Node n, Vector2 anchorMin, Vector2 anchorMax, Vector2 insetMin = default, Vector2 insetMax = default)
    {
        n.SetAnchors(anchorMin, anchorMax);
        n.Pivot = new Vector2(0.5f, 0.5f);
        n.SizeDelta = Vector2.Zero;
        n.AnchoredPosition = Vector2.Zero;
        n.OffsetMin = insetMin;
        n.OffsetMax = -insetMax;
        return n;
    }
}
