/*
 * Checks how a Node gets its rectangle from anchors, pivot, position and size, and how that
 * rectangle reaches the screen. The tests build a small tree under a UiHarness layer, change one
 * property, then read ScreenBounds, Rect or LocalToScreen. Canvas y points up and screen y points
 * down, so at the harness's default 1920x1080 size a canvas height y is expected at 1080 - y.
 * Later tests cover canvas scaling, activation, sibling order, lookup by name and path, and
 * reading a picture's size.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

/// <summary>
/// A fixed node hangs its pivot on the anchor point plus anchoredPosition. In the top-right case
/// the anchor is (500, 300), the offset moves it to (490, 290), and subtracting the 50x20 size
/// gives (440, 270). With spread anchors sizeDelta is added to the anchored span, so 400 - 20 = 380
/// wide in the insets case.
/// </summary>
public class NodeLayoutTests
{
    // parent is 400x200 with its lower-left corner at canvas (100, 100)
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect in canvas space
        { "centred fixed", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(250, 175, 100, 50) },
        { "centred, pivot lower-left", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(100, 50), new Rect(300, 200, 100, 50) },
        { "top-right corner, pivot top-right", Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 20), new Rect(440, 270, 50, 20) },
        { "stretch all", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 100, 400, 200) },
        { "stretch with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new Rect(110, 120, 380, 160) },
        { "stretch horizontally, top band", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), new Rect(100, 270, 400, 30) },
        { "stretch vertically, left band, moved", new(0, 0), new(0, 1), new(0, 0.5f), new(5, 0), new(40, 0), new Rect(105, 100, 40, 200) },
        { "anchors spread, pivot off-centre", new(0.25f, 0.25f), new(0.75f, 0.75f), new(0, 0), new(0, 0), new(0, 0), new Rect(200, 150, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var ui = new UiHarness();
        var parent = UiHarness.Box("Parent", ui.Main, 100, 100, 400, 200);
        var child = new Node(name, parent) { AnchorMin = aMin, AnchorMax = aMax, Pivot = pivot, AnchoredPosition = pos, SizeDelta = size };

        var screen = child.ScreenBounds;
        // screen is y down: canvas y maps to 1080 - y
        Assert.Equal(expected.x, screen.x, 3);
        // The top edge in canvas space becomes the smaller y on screen. For the first case YMax is
        // 175 + 50 = 225, giving 855.
        Assert.Equal(1080 - expected.YMax, screen.y, 3);
        Assert.Equal(expected.width, screen.width, 3);
        Assert.Equal(expected.height, screen.height, 3);
        Assert.Equal(expected.width, child.Rect.width, 3);
        // Rect is in the node's own space with its origin at the pivot, so a 100 wide node with a
        // centred pivot starts at -50.
        Assert.Equal(-pivot.X * expected.width, child.Rect.x, 3);
    }

    [Fact]
    public void Changing_an_ancestor_moves_and_resizes_cached_descendants()
    {
        // Positions are read before and between the changes, so a value cached by an earlier read
        // and not invalidated would fail the next assertion. The leaf hangs from mid, which
        // stretches over parent, so a change has to travel down two levels.
        var ui = new UiHarness();
        var parent = UiHarness.Box("Parent", ui.Main, 0, 0, 400, 200);
        var mid = new Node("Mid", parent).Stretch();
        var leaf = new Node("Leaf", mid) { AnchorMin = Vector2.One, AnchorMax = Vector2.One, SizeDelta = new(10, 10) };
        // Local zero is the leaf's pivot, which sits on the parent's upper-right corner whatever
        // the leaf's size.
        Assert.Equal(new Vector2(400, 1080 - 200), leaf.LocalToScreen(Vector2.Zero));

        parent.SizeDelta = new Vector2(800, 100);
        Assert.Equal(new Vector2(800, 1080 - 100), leaf.LocalToScreen(Vector2.Zero));
        parent.AnchoredPosition = new Vector2(50, 0);
        Assert.Equal(new Vector2(850, 1080 - 100), leaf.LocalToScreen(Vector2.Zero));
        // Mid was not touched itself; its width follows from the parent's new 800.
        Assert.Equal(800, mid.Rect.width);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot()
    {
        var ui = new UiHarness();
        var n = UiHarness.Box("N", ui.Main, 500, 500, 100, 50);
        n.Pivot = Vector2.Zero;
        n.LocalRotation = 90; // counter-clockwise: the right edge points up
        var corners = new Vector2[4];
        // The caller supplies the array of four and the method fills it; index 3 is the
        // lower-right corner.
        n.GetWorldCorners(corners);
        // lower-right corner (100, 0) rotates to (0, 100) above the pivot
        Assert.Equal(500, corners[3].X, 3);
        Assert.Equal(1080 - 600, corners[3].Y, 3);

        // Rotation is cleared first so that the bounds below show the scale alone. Doubling about
        // the lower-left pivot keeps (500, 500) fixed and moves the top edge to canvas y 600.
        n.LocalRotation = 0;
        n.LocalScale = new Vector2(2, 2);
        Assert.Equal(new Rect(500, 1080 - 600, 200, 100), n.ScreenBounds);
        // the rectangle itself keeps its size; scale only affects the placement on screen
        Assert.Equal(100, n.Rect.width);
    }

    /// <summary>
    /// The harness reference is 1920x1080. At 1920x540 the width ratio is 1 and the height ratio
    /// 0.5; halfway between their logarithms is 2^-0.5 = 0.70711, where a linear blend would give
    /// 0.75. When both ratios agree, as at 3840x2160, the match value makes no difference.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(1920, 540, 0f, 1f)]       // match width
    [InlineData(1920, 540, 1f, 0.5f)]     // match height
    [InlineData(1920, 540, 0.5f, 0.70711f)] // logarithmic blend
    public void Canvas_scales_the_reference_resolution_to_the_window(int w, int h, float match, float expectedScale)
    {
        var ui = new UiHarness(w, h);
        ui.Root.MatchWidthOrHeight = match;
        Assert.Equal(expectedScale, ui.Root.ScaleFactor, 4);
        // The layer is measured in canvas units, so its width is the window width divided by the
        // scale: 960 / 0.5 = 1920.
        Assert.Equal(w / ui.Root.ScaleFactor, ui.Main.Rect.width, 2);
        // a node stretched over the layer covers the whole window
        var full = new Node("Full", ui.Main).Stretch();
        Assert.Equal(new Rect(0, 0, w, h), full.ScreenBounds);
    }

    [Fact]
    public void Resizing_the_window_relays_existing_nodes()
    {
        var ui = new UiHarness();
        var corner = new Node("Corner", ui.Main) { AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One, SizeDelta = new(100, 100) };
        Assert.Equal(new Rect(1820, 0, 100, 100), corner.ScreenBounds);
        // Both window ratios become 0.5, so the 100 unit square covers 50 pixels and its left edge
        // is 960 - 50 = 910. The node is not touched after the resize.
        ui.Root.SetScreenSize(960, 540);
        Assert.Equal(new Rect(910, 0, 50, 50), corner.ScreenBounds);
    }

    [Fact]
    public void Active_in_hierarchy_follows_ancestors_and_drives_component_lifecycle()
    {
        var ui = new UiHarness();
        var a = new Node("A", ui.Main);
        var b = new Node("B", a);
        var img = b.AddComponent<Image>();
        Assert.True(img.IsActiveAndEnabled);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        // Deactivating an ancestor leaves the node's own flag alone, which is why moving B under
        // an active parent is enough to bring its image back.
        Assert.True(b.ActiveSelf);
        Assert.False(img.IsActiveAndEnabled);
        b.SetParent(ui.Main);
        Assert.True(img.IsActiveAndEnabled);
        // Making a node its own parent would close a loop in the tree, so it is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Sibling_order_and_lookup_by_name_and_path()
    {
        var ui = new UiHarness();
        var panel = new Node("Panel", ui.Main);
        var x = new Node("X", panel);
        var y = new Node("Y", panel);
        var z = new Node("Z", panel);
        x.SetAsLastSibling();
        Assert.Equal(new[] { "Y", "Z", "X" }, panel.Children.Select(c => c.Name));
        z.SetSiblingIndex(0);
        Assert.Equal(new[] { "Z", "Y", "X" }, panel.Children.Select(c => c.Name));
        // A bare name is searched for through the tree, while a path starts at the layer's name
        // and leaves out the root.
        Assert.Same(y, ui.Root.FindNode("Y"));
        Assert.Same(y, ui.Root.FindNode("Main/Panel/Y"));
        Assert.Equal("Main/Panel/Y", y.Path);
        y.SetActive(false);
        // Lookup passes over inactive nodes unless the caller asks for them.
        Assert.Null(ui.Root.FindNode("Y"));
        Assert.Same(y, ui.Root.FindNode("Y", includeInactive: true));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0.25f)]
    public void Offsets_inset_a_stretched_node_whatever_its_pivot(float px, float py)
    {
        var ui = new UiHarness();
        var parent = UiHarness.Box("Parent", ui.Main, 100, 100, 400, 200);
        var n = new Node("N", parent) { Pivot = new Vector2(px, py) }.Stretch();
        n.OffsetMin = new Vector2(10, 20);
        n.OffsetMax = new Vector2(-30, -40);
        // OffsetMin is measured from the parent's lower-left corner and OffsetMax from its
        // upper-right. The parent spans 100 to 500 by 100 to 300, so the node spans 110 to 470 by
        // 120 to 260.
        Assert.Equal(new Rect(110, 1080 - 260, 360, 140), n.ScreenBounds);
        // Setting OffsetMax must leave the OffsetMin set before it unchanged, for any of the
        // pivots.
        Assert.Equal(new Vector2(10, 20), n.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), n.OffsetMax);
    }

    [Fact]
    public void Textures_know_their_size_from_the_picture_header()
    {
        var dir = Directory.CreateTempSubdirectory("lastlight-ui-");
        try
        {
            var png = Path.Combine(dir.FullName, "button.png");
            // The size is stored with the high byte first: 0, 0, 1, 44 is 256 + 44 = 300. The data
            // stops right after the header, so the size has to be read without any pixels.
            byte[] head = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 44, 0, 0, 0, 96, 8, 6, 0, 0, 0];
            File.WriteAllBytes(png, head);
            var t = UiTexture.FromPng(png);
            Assert.Equal((300, 96, png), (t.Width, t.Height, t.Path));

            var txt = Path.Combine(dir.FullName, "notes.png");
            // The text is longer than the header above, so it is rejected for its content and not
            // for being short, despite the .png name.
            File.WriteAllText(txt, "not a picture at all, but long enough");
            Assert.Throws<InvalidDataException>(() => UiTexture.FromPng(txt));
        }
        finally { dir.Delete(true); }
    }

    [Theory]
    [InlineData(1f, 1f, -20f, -20f, 1600f, 20f)]  // upper-right corner, inset
    [InlineData(0f, 0f, 20f, 20f, 20f, 970f)]     // lower-left
    [InlineData(0.5f, 0.5f, 0f, 0f, 810f, 495f)]  // centred
    public void Place_pins_a_node_to_a_point_of_its_parent(float ax, float ay, float ox, float oy, float x, float y)
    {
        var ui = new UiHarness();
        // Place uses the point as both anchor and pivot. For the upper-right corner x is 1920 - 20
        // - 300 = 1600; for the lower-left one the screen y is 1080 - 20 - 90 = 970.
        var n = new Node("BtEndTurn", ui.Main).Place(new Vector2(ax, ay), new Vector2(ox, oy), new Vector2(300, 90));
        Assert.Equal(new Rect(x, y, 300, 90), n.ScreenBounds);
    }
}
