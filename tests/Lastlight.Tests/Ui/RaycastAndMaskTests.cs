/*
 * Checks which node the pointer hits and what a layer draws when nodes overlap, are masked or are
 * faded. Hit tests go through HitAt, which turns a canvas point into a screen point and asks the
 * root for the topmost hit. Drawing tests call Root.Update first, because that fills the layer's
 * RenderLayer, and then inspect its items, scissors and vertices.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class RaycastAndMaskTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no nodes carry over between
    /// tests.
    /// </summary>
    private readonly UiHarness _ui = new();

    /// <summary>
    /// Gives null when nothing is hit. The conversion holds at scale 1, which the default harness
    /// size provides.
    /// </summary>
    private string? HitAt(float x, float y) => _ui.Root.Raycast(_ui.Screen(x, y))?.Node.Name;

    [Fact]
    public void Later_siblings_children_and_higher_layers_are_on_top()
    {
        var a = UiHarness.Box("A", _ui.Main, 0, 0, 200, 200);
        var b = UiHarness.Box("B", _ui.Main, 100, 100, 200, 200);
        UiHarness.Box("BChild", b, 50, 50, 20, 20);
        Assert.Equal("B", HitAt(120, 120));
        Assert.Equal("BChild", HitAt(160, 160));
        Assert.Equal("A", HitAt(50, 50));
        // As first sibling B goes beneath A together with its child, so A wins where they overlap.
        b.SetAsFirstSibling();
        Assert.Equal("A", HitAt(150, 150));

        UiHarness.Box("Dlg", _ui.Dialog, 140, 140, 10, 10);
        // The dialog layer starts with sort order 20 against 0 for the main layer, and that
        // outranks sibling order.
        Assert.Equal("Dlg", HitAt(145, 145));
        _ui.Dialog.SortOrder = -5; // now below the main layer
        Assert.Equal("A", HitAt(145, 145));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("no raycast target")]
    [InlineData("group lets rays through")]
    [InlineData("image disabled")]
    public void Hidden_or_transparent_to_the_pointer_nodes_are_skipped(string how)
    {
        UiHarness.Box("Below", _ui.Main, 0, 0, 500, 500);
        var top = UiHarness.Box("Top", _ui.Main, 0, 0, 500, 500);
        UiHarness.Box("TopChild", top, 0, 0, 100, 100);
        // TopChild also covers the probed point. Hiding Top or opening its group takes the child
        // along, but the image settings affect one image, so those cases deal with the child
        // separately.
        switch (how)
        {
            case "inactive": top.SetActive(false); break;
            case "no raycast target":
                top.GetComponent<Image>()!.RaycastTarget = false;
                top.Find("TopChild")!.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "group lets rays through": top.AddComponent<FadeGroup>().BlocksRaycasts = false; break;
            case "image disabled":
                top.GetComponent<Image>()!.Enabled = false;
                top.Find("TopChild")!.SetActive(false);
                break;
        }
        Assert.Equal("Below", HitAt(50, 50));
    }

    [Fact]
    public void A_mask_clips_hits_and_draws_of_its_subtree()
    {
        // Without an image the viewport cannot be hit itself, so a clipped point yields null and
        // not "Viewport".
        var viewport = UiHarness.Box("Viewport", _ui.Main, 100, 100, 200, 200, image: false);
        viewport.AddComponent<RectMask>();
        var inside = UiHarness.Box("Inside", viewport, 0, 0, 100, 100);
        var straddling = UiHarness.Box("Straddling", viewport, 150, 0, 100, 100);
        var outside = UiHarness.Box("Outside", viewport, 0, 400, 100, 100);
        UiHarness.Box("Behind", _ui.Main, 0, 0, 10, 10).SetAsFirstSibling();

        // Viewport covers 100 to 300 on both axes and Straddling starts at x 250, so 260 lies in
        // the part that shows.
        Assert.Equal("Straddling", HitAt(260, 150));  // inside the viewport
        Assert.Null(HitAt(360, 150));                 // the same child, beyond the viewport's right edge
        Assert.Null(HitAt(150, 550));                 // a child entirely clipped away

        _ui.Root.Update();
        var layer = _ui.Main.RenderLayer;
        // Behind lies outside the mask and has no scissor, so this filter leaves it out.
        var clipped = layer.Items.Where(i => i.Scissor is not null).ToList();
        var clip = Assert.Single(clipped).Scissor!.Value;
        Assert.Equal(new ScissorRect(100, 1080 - 300, 200, 200), clip);
        // inside and straddling are drawn (one merged item), outside is culled
        Assert.Equal(8, clipped.Sum(i => i.VertexCount));
    }

    [Fact]
    public void Nested_masks_intersect()
    {
        var outer = UiHarness.Box("Outer", _ui.Main, 0, 0, 300, 300, image: false);
        outer.AddComponent<RectMask>();
        var inner = UiHarness.Box("Inner", outer, 200, 200, 300, 300, image: false);
        inner.AddComponent<RectMask>();
        UiHarness.Box("Content", inner, 0, 0, 300, 300);
        _ui.Root.Update();
        var item = Assert.Single(_ui.Main.RenderLayer.Items);
        // Outer covers 0 to 300 and inner 200 to 500, so they share 200 to 300 on both axes.
        Assert.Equal(new ScissorRect(200, 1080 - 300, 100, 100), item.Scissor);
    }

    [Fact]
    public void Fade_groups_multiply_alpha_into_vertex_colours()
    {
        var panel = UiHarness.Box("Panel", _ui.Main, 0, 0, 300, 300);
        var g1 = panel.AddComponent<FadeGroup>();
        var child = UiHarness.Box("Child", panel, 0, 0, 100, 100);
        var g2 = child.AddComponent<FadeGroup>();
        g1.Alpha = 0.5f;
        g2.Alpha = 0.5f;
        _ui.Root.Update();
        var layer = _ui.Main.RenderLayer;
        var alphas = layer.Vertices.Take(layer.VertexCount).Select(v => v.color.a).ToArray();
        // The panel's vertices come before its child's. 0.5 of 255 rounds to 128, and 0.5 × 0.5 of
        // 255 is 63.75, which rounds to 64.
        Assert.Equal(new byte[] { 128, 128, 128, 128, 64, 64, 64, 64 }, alphas);

        g2.IgnoreParentGroups = true;
        _ui.Root.Update();
        Assert.Equal(128, layer.Vertices[4].color.a);
        // The child still ignores its parent's group, so the panel disappears while the child's
        // four vertices remain.
        g1.Alpha = 0;
        _ui.Root.Update();
        // a fully transparent graphic is not drawn at all
        Assert.Equal(4, layer.VertexCount);
    }
}
