/*
 * Checks the geometry the UI generates, from a single image to the draw list of a layer. The first
 * tests build an image with MakeImage, call Root.Update and read the built vertices in the node's
 * own space, where y grows upwards. Others read RenderLayer, where the positions are screen pixels
 * with y downwards and the meshes are batched into items by texture. The batching tests guard the
 * main rule there: meshes may be gathered into one item only if no overlapping pair changes its
 * drawing order. The remaining tests cover mesh effects, atlas coordinates, hex colours, tiling
 * and the limit of 16-bit indices.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class MeshTests
{
    private readonly UiHarness _ui = new();
    /// <summary>
    /// The size of 64 by 64 enters the expected texture coordinates and tile counts below.
    /// </summary>
    private static readonly UiTexture Tex = new("test.png", 64, 64);

    /// <summary>
    /// Box is told to add no image, so the one configured here is the only one on the node. The
    /// border is in texels, in the order left, bottom, right, top.
    /// </summary>
    private Image MakeImage(ImageType type, float w = 200, float h = 100, Vector4 border = default)
    {
        var n = UiHarness.Box("Img", _ui.Main, 0, 0, w, h, image: false);
        var img = n.AddComponent<Image>();
        img.Sprite = new Sprite(Tex, border: border);
        img.Type = type;
        return img;
    }

    /// <summary>
    /// A simple image is one quad. Nine slices make 9 * 4 = 36 vertices and 18 triangles, and
    /// leaving out the centre removes one quad: 32 and 16.
    /// </summary>
    [Theory]
    [InlineData(ImageType.Simple, true, 4, 2)]
    [InlineData(ImageType.Sliced, true, 36, 18)]
    [InlineData(ImageType.Sliced, false, 32, 16)]
    public void Vertex_and_triangle_counts(ImageType type, bool fillCenter, int verts, int tris)
    {
        var img = MakeImage(type, border: new Vector4(8, 8, 8, 8));
        img.FillCenter = fillCenter;
        _ui.Root.Update();
        Assert.Equal(verts, img.GetBuiltVertices().Count);
        Assert.Equal(tris * 3, img.GetBuiltIndices().Count);
        Assert.Equal(verts, _ui.Root.Stats.Vertices);
    }

    [Fact]
    public void Sliced_corners_keep_their_size_and_texture_coordinates()
    {
        var img = MakeImage(ImageType.Sliced, 200, 100, new Vector4(8, 4, 16, 12));
        _ui.Root.Update();
        // Neighbouring slices share their edges, so the distinct values are the four grid lines of
        // the slicing.
        var xs = img.GetBuiltVertices().Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = img.GetBuiltVertices().Select(v => v.position.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new float[] { 0, 8, 200 - 16, 200 }, xs);
        Assert.Equal(new float[] { 0, 4, 100 - 12, 100 }, ys);
        var us = img.GetBuiltVertices().Select(v => v.uv.X).Distinct().OrderBy(u => u).ToArray();
        // The borders of 8 and 16 texels stay fixed in the texture as well: u = 8 / 64 and 48 /
        // 64.
        Assert.Equal(new float[] { 0, 8 / 64f, (64 - 16) / 64f, 1 }, us);
    }

    [Fact]
    public void Borders_wider_than_the_image_shrink_together()
    {
        var img = MakeImage(ImageType.Sliced, 20, 100, new Vector4(20, 0, 20, 0));
        _ui.Root.Update();
        var xs = img.GetBuiltVertices().Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        // The borders ask for 40 in a width of 20, so both are halved to 10. They meet at x = 10,
        // the middle column has no width, and three distinct lines remain.
        Assert.Equal(new float[] { 0, 10, 20 }, xs);
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter of
    /// 200 is 50, so the second case keeps 150 to 200.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150, 0, 200, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0, 0, 200, 50)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 50, 200, 100)]
    public void Linear_fills_crop_geometry_and_uvs(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var img = MakeImage(ImageType.Filled);
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        _ui.Root.Update();
        var v = img.GetBuiltVertices();
        Assert.Equal(4, v.Count);
        // Vertex 0 is the corner with the smallest x and y, vertex 2 the opposite one.
        Assert.Equal(new Vector2(x0, y0), v[0].position);
        Assert.Equal(new Vector2(x1, y1), v[2].position);
        // The texture coordinates are cut by the same share as the geometry, so the picture is
        // cropped and not squeezed.
        Assert.Equal(new Vector2(x0 / 200, y0 / 100), v[0].uv);
        Assert.Equal(new Vector2(x1 / 200, y1 / 100), v[2].uv);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(1f, 1f)]
    public void Radial_fill_covers_its_share_of_the_area(float amount, float share)
    {
        var img = MakeImage(ImageType.Filled, 100, 100);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        _ui.Root.Update();
        var v = img.GetBuiltVertices();
        var ix = img.GetBuiltIndices();
        // Sums the triangle areas, half the absolute cross product each, so the winding does not
        // matter. An amount of 0.125 should cover 1250 of the 10000. Triangles that overlap would
        // count twice and make the sum too large.
        float area = 0;
        for (int i = 0; i < ix.Count; i += 3)
        {
            var a = v[ix[i]].position; var b = v[ix[i + 1]].position; var c = v[ix[i + 2]].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }
        // at multiples of 45 degrees the swept share of the square equals the fill amount
        Assert.Equal(share * 10000, area, 0);
    }

    [Fact]
    public void Radial_fill_runs_clockwise_from_the_bottom()
    {
        var img = MakeImage(ImageType.Filled, 100, 100);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.25f;
        _ui.Root.Update();
        // clockwise from the bottom a quarter reaches the left: all geometry is in the lower-left quadrant (centre at 50, 50)
        Assert.All(img.GetBuiltVertices(), v => Assert.True(v.position.X <= 50.001f && v.position.Y <= 50.001f, v.ToString()));
        // The other direction starts from the same bottom point, so the quarter moves to the lower
        // right. The 0.001 allows for rounding in the sweep.
        img.FillClockwise = false;
        _ui.Root.Update();
        Assert.All(img.GetBuiltVertices(), v => Assert.True(v.position.X >= 49.999f && v.position.Y <= 50.001f, v.ToString()));
    }

    [Fact]
    public void Preserve_aspect_centres_the_sprite()
    {
        var img = MakeImage(ImageType.Simple, 200, 100);
        // With the pivot in the centre, positions are measured from the middle. The square sprite
        // fits as 100 by 100 in 200 by 100, hence -50 to 50.
        img.Node.Pivot = new Vector2(0.5f, 0.5f);
        img.PreserveAspect = true;
        _ui.Root.Update();
        var v = img.GetBuiltVertices();
        Assert.Equal(new Vector2(-50, -50), v[0].position);
        Assert.Equal(new Vector2(50, 50), v[2].position);
    }

    /// <summary>
    /// Puts a shifted black copy of the mesh in front of the original vertices. What comes first in
    /// the stream is drawn first, so the copy ends up beneath.
    /// </summary>
    private sealed class Doubler : MeshEffect
    {
        public override void ModifyMesh(MeshBuilder mesh)
        {
            var s = new List<UiVertex>();
            mesh.GetVertexStream(s);
            var copy = s.Select(v => { v.position += new Vector2(5, -5); v.color = new Color32(0, 0, 0, 255); return v; }).ToList();
            copy.AddRange(s);
            mesh.SetVertexStream(copy);
        }
    }

    [Fact]
    public void Mesh_effects_rewrite_the_stream_and_toggling_them_rebuilds()
    {
        var img = MakeImage(ImageType.Simple);
        _ui.Root.Update();
        // Added after the first Update, so the effect shows only if adding it makes the image
        // rebuild.
        var fx = img.Node.AddComponent<Doubler>();
        _ui.Root.Update();
        // The stream is a plain triangle list without shared vertices: 6 per quad, and two quads
        // after doubling.
        Assert.Equal(12, img.GetBuiltVertices().Count);
        Assert.Equal(new Color32(0, 0, 0, 255), img.GetBuiltVertices()[0].color);
        Assert.Equal(12, _ui.Main.RenderLayer.VertexCount);
        fx.Enabled = false;
        _ui.Root.Update();
        // Without the effect the quad goes back to four shared vertices.
        Assert.Equal(4, img.GetBuiltVertices().Count);
    }

    [Fact]
    public void Draw_items_are_in_screen_pixels_with_v_from_the_top()
    {
        var n = UiHarness.Box("Img", _ui.Main, 10, 20, 30, 40, image: false);
        n.AddComponent<Image>().Sprite = new Sprite(Tex);
        _ui.Root.Update();
        var layer = _ui.Main.RenderLayer;
        var item = Assert.Single(layer.Items);
        Assert.Same(Tex, item.Texture);
        // The layer keeps its vertices in one list, and an item is a range within it.
        var verts = layer.Vertices.Skip(item.VertexStart).Take(item.VertexCount).ToArray();
        // first vertex: node (min x, min y) = canvas (10, 20) = screen (10, 1060), the texture's bottom-left: v = 1 from the top
        Assert.Equal(new Vector2(10, 1060), verts[0].position);
        Assert.Equal(new Vector2(0, 1), verts[0].uv);
        // The opposite corner is canvas (40, 60), and 1080 - 60 = 1020.
        Assert.Equal(new Vector2(40, 1020), verts[2].position);
        Assert.Equal(new Vector2(1, 0), verts[2].uv);
    }

    [Fact]
    public void Meshes_that_do_not_overlap_batch_by_texture_across_the_tree()
    {
        UiHarness.Box("A", _ui.Main, 0, 0, 10, 10);
        var c = UiHarness.Box("C", _ui.Main, 40, 0, 10, 10, image: false);
        c.AddComponent<Image>().Sprite = new Sprite(Tex);
        UiHarness.Box("D", _ui.Main, 60, 0, 10, 10);
        _ui.Root.Update();
        var items = _ui.Main.RenderLayer.Items;
        // D comes after C in the tree but does not touch it, so it can join A in the white item,
        // which then holds two quads.
        Assert.Equal(new[] { UiTexture.White, Tex }, items.Select(i => i.Texture));
        Assert.Equal(new[] { 8, 4 }, items.Select(i => i.VertexCount));
        // The second quad repeats the first one's pattern with 4 added.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4 }, _ui.Main.RenderLayer.Indices.Take(12));

        // once D overlaps C it must stay above it: three items
        _ui.Driver.Find("D").AnchoredPosition = new Vector2(45, 5);
        _ui.Root.Update();
        Assert.Equal(new[] { UiTexture.White, Tex, UiTexture.White }, _ui.Main.RenderLayer.Items.Select(i => i.Texture));
        Assert.Equal(3, _ui.Root.Stats.DrawItems);
    }

    /// <summary>
    /// Scatters 300 boxes at random and compares the drawing order with the tree order for each
    /// overlapping pair. Pairs that do not overlap may be drawn either way.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Batching_never_reorders_overlapping_meshes(int seed)
    {
        var rnd = new Random(seed);
        var textures = new[] { Tex, new UiTexture("b.png", 8, 8), new UiTexture("c.png", 8, 8) };
        var boxes = new List<Rect>();
        for (int i = 0; i < 300; i++)
        {
            var r = new Rect(rnd.Next(0, 1800), rnd.Next(0, 1000), rnd.Next(5, 200), rnd.Next(5, 200));
            boxes.Add(r);
            // About a quarter of the boxes become children of an earlier top-level box, so
            // depth-first order differs from creation order.
            var n = UiHarness.Box($"B{i}", rnd.Next(4) == 0 && i > 0 ? _ui.Main.GetChild(rnd.Next(_ui.Main.ChildCount)) : _ui.Main, 0, 0, r.width, r.height, image: false);
            // Takes off the parent's lower-left corner, so that a nested box also lands at r in
            // canvas space.
            n.AnchoredPosition = new Vector2(r.x, r.y) - (n.Parent is Canvas ? Vector2.Zero : n.Parent!.LocalPosition + n.Parent.Rect.Min);
            var img = n.AddComponent<Image>();
            img.Sprite = rnd.Next(4) == 0 ? null : new Sprite(textures[rnd.Next(3)]);
            // The colour carries the box's number, low byte in red and the rest in green, so it
            // can be read back from the vertices. Box 299 gives red 43 and green 1, and 43 + 256 =
            // 299.
            img.Color = Color.FromBytes((byte)(i & 0xFF), (byte)(i >> 8), 7, 255);
        }
        _ui.Root.Update();
        // the order in which each box's mesh appears in the draw list
        var layer = _ui.Main.RenderLayer;
        var drawn = new List<int>();
        // Each box is one quad, so every fourth vertex names the next box drawn.
        foreach (var item in layer.Items)
            for (int v = item.VertexStart; v < item.VertexStart + item.VertexCount; v += 4)
                drawn.Add(layer.Vertices[v].color.r | layer.Vertices[v].color.g << 8);
        // tree order: depth-first from the layer
        var tree = _ui.Main.GetComponentsInChildren<Image>().Select(g => int.Parse(g.Node.Name[1..])).ToList();
        // No box may be lost; it also shows that the numbers read back from the colours are
        // distinct.
        Assert.Equal(300, drawn.Distinct().Count());
        var bounds = tree.ToDictionary(i => i, i => _ui.Driver.Find($"B{i}").ScreenBounds);
        int overlapping = 0;
        for (int a = 0; a < tree.Count; a++)
            for (int b = a + 1; b < tree.Count; b++)
            {
                var ra = bounds[tree[a]]; var rb = bounds[tree[b]];
                // Strict comparisons: boxes that merely share an edge do not overlap and are
                // skipped.
                if (!(ra.XMax > rb.XMin && ra.XMin < rb.XMax && ra.YMax > rb.YMin && ra.YMin < rb.YMax)) continue;
                overlapping++;
                Assert.True(drawn.IndexOf(tree[a]) < drawn.IndexOf(tree[b]), $"B{tree[a]} must be drawn before B{tree[b]}");
            }
        // Guards against an empty check: the seeds must yield enough overlapping pairs, and the
        // line below demands that some batching took place.
        Assert.True(overlapping > 100);
        Assert.True(layer.Items.Count < 300);
    }

    /// <summary>
    /// A shadow adds one copy and an outline four, each before the graphic's own mesh, which makes
    /// 2 and 5 blocks.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 5)]
    public void Shadows_and_outlines_copy_the_mesh_beneath_it(bool outline, int blocks)
    {
        var img = MakeImage(ImageType.Simple, 100, 50);
        img.Color = Color.White;
        Shadow fx = outline ? img.Node.AddComponent<Outline>() : img.Node.AddComponent<Shadow>();
        fx.EffectColor = new Color(0, 0, 0, 1);
        fx.EffectDistance = new Vector2(3, -2);
        _ui.Root.Update();
        var v = img.GetBuiltVertices();
        Assert.Equal(6 * blocks, v.Count); // two triangles as a flat stream, per block
        // the graphic's own vertices come last, so they are drawn on top
        Assert.All(v.Skip(6 * (blocks - 1)), x => Assert.Equal(new Color32(255, 255, 255, 255), x.color));
        Assert.All(v.Take(6 * (blocks - 1)), x => Assert.Equal(new Color32(0, 0, 0, 255), x.color));
        // The first copy is the own mesh moved by exactly the effect distance.
        Assert.Equal(v[6 * (blocks - 1)].position + new Vector2(3, -2), v[0].position);
    }

    [Fact]
    public void A_sprite_cut_from_the_top_left_of_an_atlas_samples_that_corner()
    {
        var atlas = new UiTexture("atlas.png", 256, 128);
        var s = Sprite.FromTopLeft(atlas, 0, 0, 64, 32);
        // The offset is given from the top, while Rect counts from the bottom: 128 - 0 - 32 = 96.
        Assert.Equal(new Rect(0, 96, 64, 32), s.Rect);
        var n = UiHarness.Box("Icon", _ui.Main, 0, 0, 64, 32, image: false);
        n.AddComponent<Image>().Sprite = s;
        _ui.Root.Update();
        var v = _ui.Main.RenderLayer.Vertices;
        // the quad's upper-left vertex samples the atlas's very first texel row and column
        Assert.Equal(new Vector2(0, 0), v[1].uv);
        // The opposite corner, lower right: 64 / 256 and 32 / 128 are both 0.25, with v counted
        // from the top.
        Assert.Equal(new Vector2(0.25f, 0.25f), v[3].uv);
    }

    /// <summary>
    /// The leading # is optional. Six digits give an opaque colour, and with eight the last pair is
    /// the alpha: 80 is 128.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("20C0F080", 32, 192, 240, 128)]
    public void Colours_from_hex(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal(new Color32(r, g, b, a), (Color32)Color.FromHex(hex));

    /// <summary>
    /// One string has the wrong number of digits, the other the right number but letters outside
    /// hex.
    /// </summary>
    [Theory]
    [InlineData("#FF80")]
    [InlineData("#GG8000")]
    public void Bad_hex_colours_are_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    [Theory]
    [InlineData(128f, 64f, 2, 1f)]      // exactly two tiles across, one up
    [InlineData(160f, 64f, 3, 0.5f)]    // the last column is half a tile
    public void Tiled_images_repeat_the_sprite_and_cut_the_last_tile(float w, float h, int quads, float lastU)
    {
        var img = MakeImage(ImageType.Tiled, w, h); // the sprite is 64x64
        _ui.Root.Update();
        var v = img.GetBuiltVertices();
        Assert.Equal(quads * 4, v.Count);
        // The second vertex from the end is the far corner of the last quad, so its u tells how
        // much of the sprite that tile shows: 160 / 64 = 2.5 tiles, hence 0.5.
        Assert.Equal(lastU, v[^2].uv.X, 4);
        // The cut tile ends at the image's edge instead of running past it.
        Assert.Equal(w, v.Max(x => x.position.X), 3);
    }

    [Fact]
    public void Tiling_a_huge_area_keeps_the_mesh_bounded()
    {
        // At 64 per tile this would take about 1563 by 1563 tiles, over two million quads.
        var img = MakeImage(ImageType.Tiled, 100000, 100000);
        _ui.Root.Update();
        Assert.InRange(img.GetBuiltVertices().Count / 4, 1, Image.MaxTiles + 2 * 64);
    }

    [Fact]
    public void A_mesh_too_big_for_16_bit_indices_is_cut_into_several_items()
    {
        var n = UiHarness.Box("Essay", _ui.Main, 0, 0, 1900, 1000, image: false);
        var t = n.AddComponent<Text>();
        t.FontSize = 4;
        t.Value = new string('x', 20000); // 80,000 glyph vertices
        _ui.Root.Update();
        var layer = _ui.Main.RenderLayer;
        Assert.True(layer.Items.Count >= 2);
        Assert.All(layer.Items, i => Assert.InRange(i.VertexCount, 1, 65535));
        // Two triangles per glyph, so cutting the mesh must neither drop nor repeat any.
        Assert.Equal(20000 * 2, layer.Items.Sum(i => i.TriangleCount));
        // Indices count from the item's own first vertex, so each stays below its vertex count and
        // fits in 16 bits.
        foreach (var item in layer.Items)
            for (int k = item.IndexStart; k < item.IndexStart + item.IndexCount; k++)
                Assert.InRange(layer.Indices[k], 0, item.VertexCount - 1);
    }
}
