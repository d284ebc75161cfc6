/*
 * Checks that the UI does only the work a change calls for: building meshes, moving them, or
 * batching a layer again. In most tests BuildScreen makes the same screen, a first Update draws
 * it, and then a change and another Update follow. Root.Stats describes the latest Update, which
 * is why the first frame has to run before the change. The last test instead drives a button's
 * colour fade with the harness clock.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class CachingTests
{
    private readonly UiHarness _ui = new();

    /// <summary>
    /// Returns just the rows, so rows[3] is the node Row3. The panel and the dialog sit on
    /// different layers, which lets a test see that one of them is left alone.
    /// </summary>
    private List<Node> BuildScreen()
    {
        var nodes = new List<Node>();
        var panel = UiHarness.Box("Panel", _ui.Main, 0, 0, 1000, 1000);
        for (int i = 0; i < 20; i++)
        {
            var row = UiHarness.Box($"Row{i}", panel, 0, i * 40, 900, 36);
            var label = new Node($"Label{i}", row).Stretch();
            label.AddComponent<Text>().Value = $"row {i}";
            nodes.Add(row);
        }
        UiHarness.Box("Dlg", _ui.Dialog, 100, 100, 300, 200);
        return nodes;
    }

    [Fact]
    public void An_idle_frame_rebuilds_nothing_and_keeps_the_draw_lists()
    {
        BuildScreen();
        _ui.Root.Update();
        // The panel, 20 rows, 20 labels and the dialog give 1 + 20 + 20 + 1 = 42 meshes.
        Assert.Equal(42, _ui.Root.Stats.MeshesRebuilt);
        long mainVersion = _ui.Main.RenderLayer.Version;
        int items = _ui.Root.Stats.DrawItems;

        _ui.Clock.Advance(1 / 60.0);
        _ui.Root.Update();
        var s = _ui.Root.Stats;
        Assert.Equal((0, 0, 0, 0), (s.MeshesRebuilt, s.MeshesTransformed, s.LayersRebatched, s.LayoutRebuilds));
        Assert.Equal(mainVersion, _ui.Main.RenderLayer.Version);
        Assert.Equal(items, s.DrawItems);
    }

    [Fact]
    public void Moving_a_node_moves_its_meshes_without_building_them_again()
    {
        var rows = BuildScreen();
        _ui.Root.Update();
        rows[3].AnchoredPosition += new Vector2(10, 0);
        _ui.Root.Update();
        var s = _ui.Root.Stats;
        Assert.Equal(0, s.MeshesRebuilt);
        Assert.Equal(2, s.MeshesTransformed); // the row's image and its label
        Assert.Equal(1, s.LayersRebatched);   // the dialog layer is left alone
    }

    [Fact]
    public void Resizing_or_recolouring_rebuilds_only_what_changed()
    {
        var rows = BuildScreen();
        _ui.Root.Update();
        rows[5].GetComponent<Image>()!.Color = Color.Red;
        _ui.Root.Update();
        Assert.Equal(1, _ui.Root.Stats.MeshesRebuilt);

        rows[6].SizeDelta = new Vector2(500, 36); // the stretched label resizes with it
        _ui.Root.Update();
        Assert.Equal(2, _ui.Root.Stats.MeshesRebuilt);
    }

    [Fact]
    public void Hiding_and_showing_rebatches_without_rebuilding_hidden_content()
    {
        var rows = BuildScreen();
        _ui.Root.Update();
        int verts = _ui.Main.RenderLayer.VertexCount;
        rows[0].SetActive(false);
        _ui.Root.Update();
        Assert.True(_ui.Main.RenderLayer.VertexCount < verts);
        rows[0].SetActive(true);
        _ui.Root.Update();
        // Getting back to the exact count shows that the label returned along with the row's
        // image.
        Assert.Equal(verts, _ui.Main.RenderLayer.VertexCount);
    }

    [Fact]
    public void Button_tint_fades_over_the_ui_clock()
    {
        var bt = UiHarness.Box("Bt", _ui.Main, 100, 100, 200, 80);
        var button = bt.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.PressedColor = new Color(0, 0, 0, 1);
        colors.FadeDuration = 0.2f;
        button.Colors = colors;
        _ui.Root.Update();
        var img = bt.GetComponent<Image>()!;
        Assert.Equal(Color.White, img.Tint);

        _ui.Driver.PointerDown("Bt");
        Assert.True(_ui.Root.WantsHighFrameRate);
        _ui.Driver.Advance(0.1);
        // White fades to black over 0.2 s, so red is 0.5 after 0.1 s and 0 after another 0.1 s.
        Assert.Equal(0.5f, img.Tint.r, 2);
        _ui.Driver.Advance(0.1);
        Assert.Equal(0f, img.Tint.r, 2);
        // the tint reaches the vertices without a mesh rebuild
        Assert.Equal(0, _ui.Root.Stats.MeshesRebuilt);
        // Bt is the only box on this layer, so the first vertex belongs to its image.
        Assert.Equal(0, _ui.Main.RenderLayer.Vertices[0].color.r);

        button.Interactable = false;
        // Advances by the full fade time, so the tint has arrived at the disabled colour.
        _ui.Driver.Advance(0.2);
        Assert.Equal(colors.DisabledColor, img.Tint);
    }
}
