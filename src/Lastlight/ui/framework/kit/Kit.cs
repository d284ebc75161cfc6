using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The screen kit: themed widgets and layout builders, one call each, so a screen file reads as what the screen
/// shows. Every builder takes the parent and the node's name first (tests and the audit find nodes by name) and
/// returns the widget, whose <c>Node</c> can be sized with <see cref="KitNodeEx"/>. Layout builders return the
/// container node. Colours, type and spacing come from <see cref="Theme"/>; pictures from <see cref="KitSkin"/>
/// and <see cref="KitPictures"/>. This file holds the layout builders; the widgets are in the other Kit files.
/// </summary>
public static partial class Kit
{
    /// <summary>Even padding on every side.</summary>
    public static RectOffset Pad(float all) => Pad(all, all);

    /// <summary>Padding left and right (<paramref name="x"/>), top and bottom (<paramref name="y"/>).</summary>
    public static RectOffset Pad(float x, float y) => new((int)x, (int)x, (int)y, (int)y);

    /// <summary>Children one below the other, <paramref name="spacing"/> apart. With <paramref name="stretch"/> every child
    /// takes the column's full width; otherwise each keeps its preferred width, placed by <paramref name="align"/>.
    /// The column asks its own parent for the height of its children.</summary>
    public static Node Column(Node parent, string name, float spacing = Theme.Space.M, RectOffset? padding = null,
        TextAnchor align = TextAnchor.UpperLeft, bool stretch = true)
    {
        var n = new Node(name, parent);
        var g = n.AddComponent<VerticalLayoutGroup>();
        Arrange(g, spacing, padding, align);
        g.ChildForceExpandWidth = stretch;
        return n;
    }

    /// <summary>Children side by side, <paramref name="spacing"/> apart, each at its preferred width (or its share of the
    /// spare room when it grows). With <paramref name="stretch"/> every child takes the row's full height.</summary>
    public static Node Row(Node parent, string name, float spacing = Theme.Space.M, RectOffset? padding = null,
        TextAnchor align = TextAnchor.MiddleLeft, bool stretch = false)
    {
        var n = new Node(name, parent);
        var g = n.AddComponent<HorizontalLayoutGroup>();
        Arrange(g, spacing, padding, align);
        g.ChildForceExpandHeight = stretch;
        return n;
    }

    private static void Arrange(HorizontalOrVerticalLayoutGroup g, float spacing, RectOffset? padding, TextAnchor align)
    {
        g.Spacing = spacing;
        g.Padding = padding ?? new RectOffset();
        g.ChildAlignment = align;
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
    }

    /// <summary>Cells of one size in rows of <paramref name="columns"/>, filled left to right, top to bottom.</summary>
    public static Node Grid(Node parent, string name, Vector2 cell, int columns, float spacing = Theme.Space.M,
        RectOffset? padding = null, TextAnchor align = TextAnchor.UpperLeft)
    {
        var n = new Node(name, parent);
        var g = n.AddComponent<GridLayoutGroup>();
        g.CellSize = cell;
        g.Spacing = new Vector2(spacing, spacing);
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = columns;
        g.Padding = padding ?? new RectOffset();
        g.ChildAlignment = align;
        return n;
    }

    /// <summary>Children drawn over each other, each filling the stack (a picture with a badge on it, a panel with its
    /// shade). Later children draw on top. A stack inside a layout asks for the size set on it.</summary>
    public static Node Stack(Node parent, string name, RectOffset? padding = null)
    {
        var n = new Node(name, parent);
        n.AddComponent<StackLayout>().Padding = padding ?? new RectOffset();
        return n;
    }

    /// <summary>Pins <paramref name="child"/> at one point of its parent (a badge on a portrait's corner) and takes it out of
    /// the parent's layout; <paramref name="anchor"/> is also the child's pivot (1,1 = upper-right).</summary>
    public static Node Pin(Node child, Vector2 anchor, Vector2 offset = default)
    {
        // out of the layout, a child that asks for a size keeps getting it (a badge as wide as its text)
        var size = new Vector2(LayoutUtility.GetPreferredWidth(child), LayoutUtility.GetPreferredHeight(child));
        child.LayoutOf().IgnoreLayout = true;
        if (size.X > 0 || size.Y > 0)
        {
            var fit = child.GetComponent<ContentSizeFitter>() ?? child.AddComponent<ContentSizeFitter>();
            if (size.X > 0) fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            if (size.Y > 0) fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        return child.Place(anchor, offset, Vector2.Max(size, child.SizeDelta));
    }

    /// <summary>A fixed gap in a row or column.</summary>
    public static Node Spacer(Node parent, float size, string name = "Spacer") => new Node(name, parent).Size(size, size);

    /// <summary>Takes all the spare room of its row or column (pushes what follows it to the far end); only along the
    /// parent's direction, so a fill in a row never makes the row taller.</summary>
    public static Node Fill(Node parent, string name = "Fill")
    {
        var n = new Node(name, parent);
        if (parent.GetComponent<HorizontalLayoutGroup>() is not null) return n.GrowX();
        if (parent.GetComponent<VerticalLayoutGroup>() is not null) return n.GrowY();
        return n.Grow();
    }

    /// <summary>A rounded panel of the theme's raised surface, laid out as a column with room inside.</summary>
    public static Node Panel(Node parent, string name, Color? colour = null, float spacing = Theme.Space.M, RectOffset? padding = null,
        TextAnchor align = TextAnchor.UpperLeft)
    {
        var n = Column(parent, name, spacing, padding ?? Pad(Theme.Space.L), align);
        var bg = n.AddComponent<Image>();
        bg.Sprite = KitSkin.Current.Panel;
        bg.Type = ImageType.Sliced;
        bg.Color = colour ?? Theme.Panel;
        return n;
    }
}
