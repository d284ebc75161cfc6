/*
 * Checks the sizes and positions that layout groups and size fitters give to nodes. Each test
 * builds a small tree, calls Root.Update to run the layout, and compares rectangles, mostly
 * through Placed, which measures from the group's top-left corner. Several tests then change
 * something and call Update again, to show that the change alone triggers a new layout. Results
 * are readable only after Update, since setting a property does not place anything by itself.
 * Force-expand is switched off in most tests because it would spread spare room among the children
 * and hide the value under test.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class LayoutGroupTests
{
    private readonly UiHarness _ui = new();

    /// <summary>
    /// The size is given through SizeDelta, which a group leaves alone unless it controls that
    /// axis. The Image gives the child something to draw.
    /// </summary>
    private static Node Child(Node parent, string name, float w, float h)
    {
        var n = new Node(name, parent) { SizeDelta = new Vector2(w, h) };
        n.AddComponent<Image>();
        return n;
    }

    /// <summary>Child rectangles relative to the group's top-left corner, y growing downwards: (x, y, w, h).</summary>
    private static (float, float, float, float)[] Placed(Node group)
    {
        // Results follow child order, so an index matches the order of creation. Inactive children
        // are dropped, but one that ignores layout would still be listed.
        var g = group.ScreenBounds;
        return group.Children.Where(c => c.ActiveSelf).Select(c => { var b = c.ScreenBounds; return (b.x - g.x, b.y - g.y, b.width, b.height); }).ToArray();
    }

    [Fact]
    public void Vertical_group_with_padding_spacing_and_own_sizes()
    {
        var group = UiHarness.Box("List", _ui.Main, 0, 0, 300, 400);
        var v = group.AddComponent<VerticalLayoutGroup>();
        // Left 10, right 20, top 5, bottom 0. A starts at (10, 5) and B at y = 5 + 50 + 4 = 59.
        v.Padding = new RectOffset(10, 20, 5, 0);
        v.Spacing = 4;
        v.ChildForceExpandHeight = false;
        v.ChildForceExpandWidth = false;
        Child(group, "A", 100, 50);
        Child(group, "B", 200, 30);
        _ui.Root.Update();
        Assert.Equal(new[] { (10f, 5f, 100f, 50f), (10f, 59f, 200f, 30f) }, Placed(group));
        // The padding and spacing count towards the preferred height: 89 in total, with nothing
        // added for the bottom.
        Assert.Equal(5 + 50 + 4 + 30, v.PreferredHeight);
    }

    /// <summary>
    /// The child leaves 300 - 100 = 200 across and 400 - 60 = 340 down. The upper left uses none of
    /// that, the centre half and the lower right the whole.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 170f)]
    [InlineData(TextAnchor.LowerRight, 200f, 340f)]
    public void Child_alignment_moves_the_block(TextAnchor anchor, float x, float y)
    {
        var group = UiHarness.Box("List", _ui.Main, 0, 0, 300, 400);
        var v = group.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        v.ChildForceExpandWidth = false;
        v.ChildAlignment = anchor;
        Child(group, "A", 100, 60);
        _ui.Root.Update();
        Assert.Equal((x, y, 100f, 60f), Placed(group)[0]);
    }

    [Fact]
    public void Controlled_sizes_share_the_spare_room_by_flexible_weight()
    {
        var group = UiHarness.Box("Row", _ui.Main, 0, 0, 700, 100);
        var h = group.AddComponent<HorizontalLayoutGroup>();
        // Without control of the width the group would keep the children at their own size, which
        // is 0 here.
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        h.ChildForceExpandWidth = false;
        h.Spacing = 10;
        // Created at 0 by 0, so the widths can come only from the layout elements. The height of
        // 100 comes from the group, which controls height and still force-expands it.
        var a = Child(group, "A", 0, 0);
        a.AddComponent<LayoutElement>().PreferredWidth = 100;
        var b = Child(group, "B", 0, 0);
        var eb = b.AddComponent<LayoutElement>();
        eb.PreferredWidth = 100;
        eb.FlexibleWidth = 1;
        var c = Child(group, "C", 0, 0);
        var ec = c.AddComponent<LayoutElement>();
        // B gets 100 + 380 / 4 = 195 and C gets 100 + 380 * 3 / 4 = 385. C starts at 110 + 195 +
        // 10 = 315 and so ends exactly at 700.
        ec.PreferredWidth = 100;
        ec.FlexibleWidth = 3;
        _ui.Root.Update();
        // 700 - 300 preferred - 20 spacing = 380 spare, split 1:3
        Assert.Equal(new[] { (0f, 0f, 100f, 100f), (110f, 0f, 195f, 100f), (315f, 0f, 385f, 100f) }, Placed(group));
    }

    /// <summary>
    /// The two children need 100 at least and prefer 200. A width of 150 lies halfway, so each gets
    /// 50 + 0.5 * (100 - 50) = 75.
    /// </summary>
    [Fact]
    public void Too_little_room_shrinks_from_preferred_towards_min()
    {
        var group = UiHarness.Box("Row", _ui.Main, 0, 0, 150, 100);
        var h = group.AddComponent<HorizontalLayoutGroup>();
        h.ChildControlWidth = true;
        h.ChildForceExpandWidth = false;
        foreach (var name in new[] { "A", "B" })
        {
            var e = Child(group, name, 0, 100).AddComponent<LayoutElement>();
            e.MinWidth = 50;
            e.PreferredWidth = 100;
        }
        _ui.Root.Update();
        // Item3 is the width in the tuples from Placed.
        Assert.Equal(new[] { 75f, 75f }, Placed(group).Select(p => p.Item3));
    }

    [Fact]
    public void Inactive_and_ignoring_children_are_left_out()
    {
        var group = UiHarness.Box("List", _ui.Main, 0, 0, 300, 400);
        var v = group.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        Child(group, "A", 100, 50);
        var hidden = Child(group, "Hidden", 100, 50);
        hidden.SetActive(false);
        var loose = Child(group, "Loose", 10, 10);
        // An ignoring child takes no room and is not moved, so the position set on the next line
        // must survive the layout.
        loose.AddComponent<LayoutElement>().IgnoreLayout = true;
        loose.AnchoredPosition = new Vector2(123, 0);
        Child(group, "B", 100, 50);
        _ui.Root.Update();
        // Only A, 50 high, stands before B. Neither the hidden child nor the loose one pushes it
        // down.
        Assert.Equal(50, group.Find("B")!.ScreenBounds.y - group.ScreenBounds.y);
        Assert.Equal(new Vector2(123, 0), loose.AnchoredPosition);

        hidden.SetActive(true); // reactivating a child lays the group out again
        _ui.Root.Update();
        // A and the reactivated child now stand before B: 50 + 50.
        Assert.Equal(100, group.Find("B")!.ScreenBounds.y - group.ScreenBounds.y);
    }

    /// <summary>
    /// The last two numbers are the place of the fourth cell, index 3, with a pitch of 110. Two
    /// columns put it in column 1 of row 1, three in column 0 of row 1. Three columns need 320 of
    /// the 350, while four would need 430. From the right, column 1 is the left one, so x = 0. From
    /// the bottom, the first of three rows is at y = 220 and the second at 110.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, 5, 110f, 110f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperLeft, 5, 0f, 110f)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, 5, 0f, 110f)] // 350 wide fits 3 columns
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperRight, 5, 0f, 110f)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.LowerLeft, 5, 110f, 110f)] // three rows, from the bottom
    public void Grid_places_cells_by_constraint_and_corner(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, int cells, float x3, float y3)
    {
        var group = UiHarness.Box("Grid", _ui.Main, 0, 0, 350, 500);
        var grid = group.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.ConstraintMode = constraint;
        // A count of 0 marks the flexible case, which takes its columns from the width, so the
        // property keeps its default.
        if (count > 0) grid.ConstraintCount = count;
        grid.StartCorner = corner;
        for (int i = 0; i < cells; i++) Child(group, $"C{i}", 10, 10);
        _ui.Root.Update();
        var p = Placed(group);
        // The children were made 10 by 10, so this shows that the grid overrides their size with
        // the cell size.
        Assert.All(p, c => Assert.Equal((100f, 100f), (c.Item3, c.Item4)));
        Assert.Equal((x3, y3), (p[3].Item1, p[3].Item2)); // the fourth cell
    }

    [Fact]
    public void Content_size_fitter_grows_a_list_with_its_items_and_wrapped_text()
    {
        var list = UiHarness.Box("List", _ui.Main, 0, 0, 150, 10);
        // With the pivot at the top, the fitter's extra height extends the list downwards.
        list.Pivot = new Vector2(0, 1);
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.ChildControlHeight = true;
        v.ChildControlWidth = true;
        v.ChildForceExpandHeight = false;
        list.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = new Node("Label", list);
        var text = label.AddComponent<Text>();
        text.FontSize = 20;
        text.Value = "one two three four"; // 10 per char: wraps at 150 into two lines
        _ui.Root.Update();
        // The 18 characters need 180, so "four" moves to a second line; two lines of 20 make 40,
        // and the fitter replaces the initial height of 10.
        Assert.Equal(40, list.Rect.height);

        text.Value = "one two three four five six seven";
        _ui.Root.Update();
        // Now the lines are "one two three", "four five six" and "seven", three times 20. The new
        // text has to reach the list through the label's preferred height.
        Assert.Equal(60, list.Rect.height);
        Assert.Equal(150, label.Rect.width);

        _ui.Clock.Advance(0.1);
        _ui.Root.Update();
        Assert.Equal(0, _ui.Root.Stats.LayoutRebuilds); // settled: an idle frame lays nothing out
    }

    [Fact]
    public void Nested_groups_lay_out_inside_out_measures_and_outside_in_sizes()
    {
        var outer = UiHarness.Box("Outer", _ui.Main, 0, 0, 500, 500);
        var vo = outer.AddComponent<VerticalLayoutGroup>();
        vo.ChildControlHeight = true;
        vo.ChildControlWidth = true;
        vo.ChildForceExpandHeight = false;
        var row = new Node("Row", outer);
        var hr = row.AddComponent<HorizontalLayoutGroup>();
        // The row leaves its children at their own size, so its preferred height is that of the
        // taller one, 70.
        hr.ChildForceExpandWidth = false;
        hr.ChildForceExpandHeight = false; // otherwise the row asks for all spare height
        Child(row, "A", 100, 70);
        Child(row, "B", 100, 30);
        _ui.Root.Update();
        // The height is measured from the children upwards, while the width of 500 is handed down
        // by the outer group.
        Assert.Equal(70, row.Rect.height);
        Assert.Equal(500, row.Rect.width);
    }

    [Fact]
    public void A_group_inside_a_plain_node_of_another_group_is_laid_out_when_both_change_in_one_frame()
    {
        // a page laid out by a group holds a scrolling list (a plain node) whose content is a group of its own
        var page = UiHarness.Box("Page", _ui.Main, 0, 0, 300, 400);
        page.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        // The viewport has no layout component, so it breaks the chain of groups between the page
        // and the content.
        var viewport = Child(page, "Viewport", 300, 300);
        var content = UiHarness.Box("Content", viewport, 0, 0, 300, 300);
        content.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        Child(content, "A", 100, 50);
        var label = Child(page, "Label", 100, 40);
        _ui.Root.Update();

        // in one frame: the page changes (a label grows) and the list gets a new row
        label.SizeDelta = new Vector2(100, 60);
        // This marks the content for layout in the same frame as the page, whose own label has
        // just grown.
        Child(content, "B", 100, 50);
        _ui.Root.Update();

        // B belongs below A, at y = 50. If only the page were laid out, B would not have been put
        // there.
        Assert.Equal(new[] { (0f, 0f, 100f, 50f), (0f, 50f, 100f, 50f) }, Placed(content));
    }

    [Fact]
    public void Resizing_a_child_the_group_does_not_size_moves_its_siblings()
    {
        var group = UiHarness.Box("List", _ui.Main, 0, 0, 300, 400);
        var v = group.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        var a = Child(group, "A", 100, 50);
        Child(group, "B", 100, 50);
        _ui.Root.Update();
        // The group does not control heights, yet it has to notice this resize, because B's
        // position depends on it.
        a.SizeDelta = new Vector2(100, 80);
        _ui.Root.Update();
        Assert.Equal(80, group.Find("B")!.ScreenBounds.y - group.ScreenBounds.y);
        // One changed child costs one group layout, not one per child or per node.
        Assert.Equal(1, _ui.Root.Stats.LayoutRebuilds);
    }

    [Fact]
    public void A_subtree_built_detached_is_laid_out_and_animated_once_attached()
    {
        // Built without a parent, so the components are added before there is a root to register
        // with. SetParent below has to make up for that.
        var list = new Node("List") { SizeDelta = new Vector2(300, 100) };
        var v = list.AddComponent<VerticalLayoutGroup>();
        v.ChildForceExpandHeight = false;
        Child(list, "A", 100, 50);
        Child(list, "B", 100, 50);
        var view = list.AddComponent<ScrollView>();
        list.SetParent(_ui.Main);
        _ui.Root.Update();
        Assert.Equal(50, list.Find("B")!.ScreenBounds.y - list.ScreenBounds.y);
        // Four vertices per box: A and B are drawn, and the list itself has no image.
        Assert.Equal(2, _ui.Main.RenderLayer.Items.Sum(i => i.VertexCount) / 4);
        // coasting needs frame updates from the new root
        var a = list.Find("A")!;
        // Unrestricted, so that no spring pulls the content back against the motion.
        view.MovementType = ScrollView.Movement.Unrestricted;
        view.Content = a;
        view.Velocity = new Vector2(0, 500);
        float before = a.AnchoredPosition.Y;
        _ui.Driver.Advance(0.1);
        // 500 per second for 0.1 s is about 50 without slowing down. Asking for only 10 leaves
        // room for deceleration.
        Assert.True(a.AnchoredPosition.Y > before + 10, $"{before} -> {a.AnchoredPosition.Y}");
    }

    [Fact]
    public void A_label_with_a_fitter_takes_its_texts_size()
    {
        // Pinned to the parent's top-left corner, 10 in and 10 down, with no size of its own; the
        // size must come from the fitter.
        var n = new Node("Name", _ui.Main).Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(0, 0));
        var t = n.AddComponent<Text>();
        t.FontSize = 20;
        t.Wrap = false;
        t.Value = "Survivor";
        var fit = n.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fit.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        _ui.Root.Update();
        // Eight characters of 10 on one line of 20.
        Assert.Equal(new Vector2(80, 20), n.Rect.Size);
        t.Value = "Sam\nthe cook";
        _ui.Root.Update();
        // The longest line, "the cook", also has eight characters, so the width stays and only the
        // height doubles. The line break counts although wrapping is off.
        Assert.Equal(new Vector2(80, 40), n.Rect.Size);
        // still pinned by its top-left corner
        Assert.Equal(new Vector2(10, 10), n.ScreenBounds.Position);
    }

    /// <summary>
    /// With a ratio of 2, fitting takes the largest size inside the parent: 400 by 400 is limited
    /// by its width, 800 by 200 by its height. Enveloping takes the smallest size that covers it,
    /// so a height of 400 needs a width of 800.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.Mode.FitInParent, 400f, 400f, 400f, 200f)]
    [InlineData(AspectRatioFitter.Mode.FitInParent, 800f, 200f, 400f, 200f)]
    [InlineData(AspectRatioFitter.Mode.EnvelopeParent, 400f, 400f, 800f, 400f)]
    public void Aspect_fitter_fits_or_covers_the_parent(AspectRatioFitter.Mode mode, float pw, float ph, float w, float h)
    {
        var parent = UiHarness.Box("View", _ui.Main, 0, 0, pw, ph);
        var dice = new Node("Dice", parent);
        var fit = dice.AddComponent<AspectRatioFitter>();
        fit.AspectRatio = 2;
        fit.AspectMode = mode;
        _ui.Root.Update();
        Assert.Equal(new Vector2(w, h), dice.Rect.Size);
        Assert.Equal(_ui.Driver.CenterOf(parent), _ui.Driver.CenterOf(dice)); // centred

        // Only the parent changes here, so the fitter has to react to a size that is not its own.
        parent.SizeDelta = new Vector2(pw * 2, ph * 2); // follows the parent
        _ui.Root.Update();
        Assert.Equal(new Vector2(w * 2, h * 2), dice.Rect.Size);
    }

    [Fact]
    public void Aspect_fitter_derives_height_from_width()
    {
        var card = UiHarness.Box("Card", _ui.Main, 0, 0, 250, 10);
        var fit = card.AddComponent<AspectRatioFitter>();
        fit.AspectRatio = 0.714f;
        fit.AspectMode = AspectRatioFitter.Mode.WidthControlsHeight;
        _ui.Root.Update();
        // The ratio is width over height, so the height becomes about 350.14 in place of the
        // initial 10.
        Assert.Equal(250 / 0.714f, card.Rect.height, 2);
    }
}
