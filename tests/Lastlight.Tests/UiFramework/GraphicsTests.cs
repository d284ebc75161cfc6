/*
 * Checks the meshes that the custom graphics build by reading vertices and indices back as
 * numbers, along with the taps, colours and sounds of some widgets. Tests that need a UI create a
 * NavFixture, and many add one graphic through Build, which lays the UI out so that
 * GetBuiltVertices has something to return. After a property changes, a further layout or frame
 * has to run before the mesh is read again. Two more classes sweep torn sheets over many seeds and
 * test the outline clean-up on bare point lists.
 */
using System.Numerics;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Tests.UiFramework;

public class GraphicsTests
{
    /// <summary>
    /// Setup runs before the layout, so the mesh built by that pass already has the caller's
    /// values. The new node hangs under the menu's view, centred on its own origin, which is why
    /// the expected coordinates run from minus half to plus half the size.
    /// </summary>
    private static T Build<T>(NavFixture f, string name, Vector2 size, Action<T>? setup = null) where T : Graphic, new()
    {
        var n = new Node(name, f.Menu.view!) { SizeDelta = size };
        var g = n.AddComponent<T>();
        setup?.Invoke(g);
        f.Ui.LayoutNow();
        return g;
    }

    private static List<Vector2> Outline(ScrollImage s)
    {
        // the fill's own vertices come first, one per outline point: a third of the mesh with two rings
        var v = s.GetBuiltVertices();
        return v.Take(v.Count / 3).Select(x => x.position).ToList();
    }

    [Fact]
    public void TornEdgesAreFixedBySeedAndLeaveTheSharedRandomAlone()
    {
        using var f = new NavFixture();
        var random = f.Runtime.Random;
        // Both generators start from 77, so if building a sheet drew from the shared one, its next
        // number would almost surely differ from expectedNext.
        random.Seed(77);
        var expectedNext = new Lastlight.Platform.Runtime.SharedRandom(77).Range(0, 1_000_000);

        var a = Build<ScrollImage>(f, "A", new Vector2(800, 500));
        var b = Build<ScrollImage>(f, "B", new Vector2(800, 500));
        // A and B keep the default seed and must match point for point; C has the same size and
        // differs in the seed alone.
        var c = Build<ScrollImage>(f, "C", new Vector2(800, 500), s => s.seed = 4);
        Assert.Equal(Outline(a), Outline(b));
        Assert.NotEqual(Outline(a), Outline(c));
        Assert.True(Outline(a).Count > 12, "a torn sheet has points between its corners");

        a.Color = Color.Red; // any rebuild gives the same shape again
        f.Ui.LayoutNow();
        Assert.Equal(Outline(b), Outline(a));
        Assert.Equal(expectedNext, random.Range(0, 1_000_000));
    }

    [Fact]
    public void AtScaleOneTenthTheSheetIsAPlainRectangleWithTwoRings()
    {
        using var f = new NavFixture();
        var s = Build<ScrollImage>(f, "Plain", new Vector2(400, 200), x => x.scale = 0.1f);
        var v = s.GetBuiltVertices();
        // Four corners for the fill and four for each of the two rings make 12, so no torn points
        // were added along the edges.
        Assert.Equal(12, v.Count);
        Assert.Equal(new[] { new Vector2(-200, 100), new Vector2(200, 100), new Vector2(200, -100), new Vector2(-200, -100) },
            v.Take(4).Select(x => x.position));
        // inner ring 2 out, outer ring 2 + 4 out, corners pushed diagonally
        Assert.Equal(new Vector2(-202, 102), v[4].position);
        Assert.Equal(new Vector2(-206, 106), v[8].position);
        Assert.Equal((byte)255, v[4].color.a);
        // The opaque inner ring and the fully transparent outer ring make the border fade out.
        Assert.Equal((byte)0, v[8].color.a);
        // two fill triangles drawn after the two rings' 16
        Assert.Equal(3 * (2 + 8 + 8), s.GetBuiltIndices().Count);
        // Vertices 0 to 3 are the fill's corners, so a ring triangle among the last six indices
        // would fail here. Each ring has 4 edges x 2 triangles = 8, which gives the 16 counted
        // above.
        Assert.All(s.GetBuiltIndices().TakeLast(6), i => Assert.InRange(i, 0, 3));
    }

    /// <summary>Edges along x from 0 to <paramref name="length"/>; the end margin is 30 x scale.</summary>
    [Theory]
    [InlineData(29f, 1f, false)]
    [InlineData(30f, 1f, false)]
    [InlineData(59f, 2f, false)]
    [InlineData(200f, 1f, true)]
    [InlineData(800f, 0.5f, true)]
    public void EdgesShorterThanTheEndMarginGetNoPoints(float length, float scale, bool points)
    {
        using var f = new NavFixture();
        var sheet = Build<ScrollImage>(f, "Sheet", new Vector2(100, 100), s => s.scale = scale);
        var list = new List<Vector2>();
        // The sheet only supplies the scale. The edge runs along x with +y as its outward side, so
        // torn points get a y of zero or less. At scale 2 the margin is 60, which leaves nothing
        // of a 59 long edge; at scale 1 a 200 long edge has room up to x = 170.
        sheet.DrawLine(new Lastlight.Platform.Runtime.SharedRandom(9), Vector2.Zero, new Vector2(length, 0), Vector2.UnitX, Vector2.UnitY, list);
        // Assert.All passes on an empty list, so the presence of points has to be checked
        // separately.
        Assert.Equal(points, list.Count > 0);
        // every point lies inward of the edge and short of its end margin
        Assert.All(list, p => Assert.True(p.Y <= 0 && p.Y >= -27 * scale && p.X > 0 && p.X < length - 30 * scale + 1e-3f, $"{p}"));
    }

    [Fact]
    public void ACachedBuildGivesTheSheetItsOwnHitShape()
    {
        using var f = new NavFixture();
        var s = Build<ScrollImage>(f, "Note", new Vector2(600, 400), x => x.cacheVertexData = true);
        Assert.Equal(s.GetBuiltVertices().Count, s.vertexCache!.Count);
        Assert.Equal(s.GetBuiltIndices(), s.triangleCache);
        var collider = s.CopyToCollider();
        Assert.True(collider.Contains(Vector2.Zero));
        // The sheet is 600 wide and ends near x = 300, so x = 400 lies well outside its outline.
        Assert.False(collider.Contains(new Vector2(400, 0)));
        s.ClearCache();
        Assert.Null(s.vertexCache);
    }

    /// <summary>
    /// Each ring adds eight copies around the graphic itself: thickness 2 on 3 vertices gives (2 x
    /// 8 + 1) x 3 = 51, and thickness 1 on 6 gives (8 + 1) x 6 = 54. An expected value of -1 stands
    /// for the count before the effect was added.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 51)]
    [InlineData(2, 6, 102)]
    [InlineData(1, 6, 54)]
    [InlineData(0, 6, -1)] // unchanged
    public void ThickOutlineMakesEightCopiesPerRing(int thickness, int streamVertices, int expected)
    {
        using var f = new NavFixture();
        var g = Build<TriangleGraphic>(f, "T", new Vector2(100, 100), t => t.Triangles = streamVertices / 3);
        // Taken before the effect is attached, as the baseline for thickness 0.
        int before = g.GetBuiltVertices().Count;
        var outline = g.Node.AddComponent<ThickOutline>();
        outline.thickness = thickness;
        outline.EffectDistance = new Vector2(1, -1);
        outline.EffectColor = Color.Black;
        f.Ui.LayoutNow();
        var v = g.GetBuiltVertices();
        Assert.Equal(expected < 0 ? before : expected, v.Count);
        if (thickness == 0) return;
        // the graphic's own vertices are the last block, drawn on top, in their own colour
        Assert.All(v.TakeLast(streamVertices), x => Assert.Equal(Color32.White, x.color));
        Assert.All(v.Take(v.Count - streamVertices), x => Assert.Equal(new Color32(0, 0, 0, 255), x.color));
        // the first copy is moved by (dx, dy), the straight ones of the outer ring by 2 x length
        var own = v[^streamVertices].position;
        Assert.Equal(own + new Vector2(1, -1), v[0].position);
        // The effect distance (1, -1) has length √2, so at thickness 2 the straight copy to the
        // left lies about 2.83 away.
        float l = MathF.Sqrt(2);
        Assert.Contains(v.Select(x => x.position), p => Vector2.Distance(p, own + new Vector2(-thickness * l, 0)) < 1e-4f);
    }

    [Fact]
    public void VerticalGradientColoursTopsAndBottoms()
    {
        using var f = new NavFixture();
        var g = Build<Image>(f, "Q", new Vector2(100, 40));
        var grad = g.Node.AddComponent<VerticalGradient>();
        grad.topColor = Theme.LanternBright;
        grad.bottomColor = Theme.Ember;
        f.Ui.LayoutNow();
        var v = g.GetBuiltVertices();
        // Two triangles that share no vertices give six, although the rectangle has only four
        // corners.
        Assert.Equal(6, v.Count);
        // The rectangle is centred on its origin, so a positive y means a top corner, which must
        // carry the top colour unblended.
        Assert.All(v, x => Assert.Equal(x.position.Y > 0 ? (Color32)Theme.LanternBright : (Color32)Theme.Ember, x.color));
    }

    /// <summary>A 20x10 sprite with a 6-pixel left and right border, at one pixel per unit; the x of the four columns.</summary>
    [Theory]
    [InlineData(100f, 20f, "0,12,88,100")]   // twice as tall: caps twice as wide
    [InlineData(100f, 10f, "0,6,94,100")]    // native height: caps as drawn
    [InlineData(8f, 10f, "0,4,8")]           // borders wider than the button shrink first (the caps meet), then scale
    public void ImageButtonCapsGrowWithHeight(float width, float height, string columns)
    {
        using var f = new NavFixture();
        var tex = new UiTexture("pill.png", 20, 10);
        // The border is given as left, bottom, right, top. Using the reference pixels per unit
        // makes one sprite pixel equal one UI unit, so the expected columns can be read as pixels.
        var sprite = new Sprite(tex, border: new Vector4(6, 3, 6, 3), pixelsPerUnit: Image.ReferencePixelsPerUnit);
        var img = Build<ImageButton>(f, "Pill", new Vector2(width, height), b => { b.Sprite = sprite; b.Type = ImageType.Sliced; });
        var v = img.GetBuiltVertices();
        // Nine patches with four vertices each; neighbouring patches repeat the positions they
        // share, so the column and row checks use Distinct.
        Assert.Equal(9 * 4, v.Count);
        float x0 = -width / 2, y0 = -height / 2;
        // At height 20 the sprite is doubled, so a 6 wide cap ends at 12 and the right one starts
        // at 88. At width 8 the two caps need 12, are cut to 4 each and meet, so only three
        // different columns remain.
        var xs = v.Select(x => x.position.X - x0).Distinct().OrderBy(x => x).Select(x => x.ToString("0.##"));
        Assert.Equal(columns, string.Join(",", xs));
        var ys = v.Select(x => x.position.Y - y0).Distinct().OrderBy(x => x).ToArray();
        // The top and bottom borders take 3 + 3 = 6, so k would shrink them only below a height of
        // 6. For the heights used here k is 1: the rows keep a border of 3 even where the caps are
        // doubled.
        float k = Math.Min(1, height / 6f);
        Assert.Equal(new[] { 0f, 3 * k, height - 3 * k, height }, ys);
        // The button asks a layout for no width of its own, in spite of its 20 pixel wide sprite.
        Assert.Equal(0f, img.PreferredWidth);
    }

    [Fact]
    public void TouchAreaDrawsNothingButTakesTaps()
    {
        using var f = new NavFixture();
        var area = Build<TouchArea>(f, "Tap", new Vector2(300, 300));
        int taps = 0;
        area.Node.AddComponent<Button>().OnClick.AddListener(() => taps++);
        f.Ui.LayoutNow();
        // An empty mesh must not stop the area from being hit, which the click right after proves.
        Assert.Empty(area.GetBuiltVertices());
        f.Driver.Click("Tap");
        Assert.Equal(1, taps);
        area.Enabled = false;
        f.Frame();
        // With the area disabled its Button can no longer be reached; the driver reports the
        // missed click by throwing, and the count stays at 1.
        Assert.Throws<InvalidOperationException>(() => f.Driver.Click("Tap"));
        Assert.Equal(1, taps);
    }

    [Fact]
    public void ADisabledTextButtonShowsTheDisabledColourAndMakesNoSound()
    {
        using var f = new NavFixture();
        var device = new SilentAudioDevice(f.Clock);
        var clips = new AudioClipCollection();
        clips.SetAsset(new SilentAudioDevice.Clip("click", TimeSpan.FromSeconds(0.1)), UISFX.CLICK);
        // SoundManager.instance is shared, so it is pointed at this test's device, where the
        // sources that play can be counted.
        SoundManager.instance = new SoundManager(device, clips);
        var bt = Widgets.PillButton("BtGo", f.Menu.view!, "GO", new Vector2(300, 80));
        int clicks = 0;
        bt.OnClick.AddListener(() => clicks++);

        f.Driver.Click("BtGo");
        Assert.Equal(1, clicks);
        Assert.Single(device.Created, s => s.IsPlaying);

        // One second outlasts the 0.1 s clip, so a sound found playing at the end could not be
        // left over from the first click.
        f.Clock.Advance(1);
        bt.Interactable = false;
        f.Frame();
        // A whole second in one frame gives the colour change time to finish before the tint is
        // compared.
        f.Frame(1);
        Assert.Equal(bt.Colors.DisabledColor, bt.text!.Tint);
        // Aims at a screen point instead of a node name, so the press is made whether or not the
        // button accepts it.
        f.Driver.ClickAt(f.Driver.CenterOf(bt.Node));
        Assert.Equal(1, clicks);
        Assert.DoesNotContain(device.Created, s => s.IsPlaying);
    }

    [Fact]
    public void ArrowOutlineHasTwoPointsPerSubdivisionAndThreeRings()
    {
        using var f = new NavFixture();
        var arrow = Build<Arrow>(f, "Arrow", new Vector2(212, 150));
        // inner width 200 over 0.8 of the arc: 16 shaft points
        Assert.Equal(16, arrow.Subdivisions);
        // The outline has two points for each of the 16 subdivisions plus two more, 34 in all.
        // Fill and three rings each hold one set, so the mesh has 4 x 34 = 136 vertices.
        int c = 2 * 16 + 2;
        Assert.Equal(4 * c, arrow.GetBuiltVertices().Count);
        // The fill takes 2 x 15 + 1 = 31 triangles. Each of the three rings takes two triangles
        // per outline edge, so the total is 93 + 612 = 705 indices.
        Assert.Equal(3 * (2 * 15 + 1) + 3 * 3 * 2 * c, arrow.GetBuiltIndices().Count);
        var tail = arrow.GetBuiltVertices()[0].position;
        var tip = arrow.GetBuiltVertices()[16 + 1].position;
        Assert.True(tip.X > tail.X && tip.Y > tail.Y, "the arrow curves up and to the right");

        // An arrow that is too narrow yields no mesh at all rather than a squashed one.
        var narrow = Build<Arrow>(f, "Narrow", new Vector2(20, 150));
        Assert.Empty(narrow.GetBuiltVertices());
    }

    [Fact]
    public void SpriteImageDrawsATightSpritesOwnMesh()
    {
        using var f = new NavFixture();
        var tex = new UiTexture("noise.png", 100, 100);
        var tight = new Sprite(tex, pixelsPerUnit: 100)
        {
            Vertices = [new Vector2(-0.5f, -0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, -0.5f)],
            Uv = [Vector2.Zero, new Vector2(0.5f, 1), Vector2.UnitX],
            Triangles = [0, 1, 2],
        };
        var plain = new Sprite(tex);
        var img = Build<SpriteImage>(f, "Noise", new Vector2(200, 200), i => { i.Sprite = plain; i.alternativeSprite = tight; });
        // While useAlternative is off the plain sprite's quad is drawn, even though an alternative
        // has been set.
        Assert.Equal(4, img.GetBuiltVertices().Count);
        img.useAlternative = true;
        f.Ui.LayoutNow();
        // The sprite is 100 / 100 = 1 unit across, so on a 200 x 200 rectangle its mesh grows by
        // 200: -0.5 becomes -100. The vertices keep the order the sprite gave them.
        Assert.Equal(new[] { new Vector2(-100, -100), new Vector2(0, 100), new Vector2(100, -100) }, img.GetBuiltVertices().Select(v => v.position));
        Assert.Equal([0, 1, 2], img.GetBuiltIndices());
    }

    /// <summary>
    /// Its triangles share no vertices, so the vertex count is exactly three per triangle and the
    /// outline totals can be worked out by hand.
    /// </summary>
    private sealed class TriangleGraphic : Graphic
    {
        public int Triangles = 1;
        protected override void OnPopulateMesh(MeshBuilder mesh)
        {
            for (int t = 0; t < Triangles; t++)
            {
                // Read before the vertices are added, so the three indices point at this
                // triangle's own vertices and not at an earlier one's.
                int s = mesh.CurrentVertCount;
                mesh.AddVert(new Vector2(t, 0), Color32.White, Vector2.Zero);
                mesh.AddVert(new Vector2(t, 10), Color32.White, Vector2.Zero);
                mesh.AddVert(new Vector2(t + 10, 0), Color32.White, Vector2.Zero);
                mesh.AddTriangle(s, s + 1, s + 2);
            }
        }
    }
}

/// <summary>
/// Coverage is judged by area: if the fill's triangles add up to less than the polygon inside the
/// outline there is a hole, and if they add up to more, some overlap or reach outside.
/// </summary>
public class TornSheetCoverageTests
{
    /// <summary>Whatever the seed and size, the fill covers the whole torn outline: no holes in the paper.</summary>
    [Theory]
    [InlineData(1120f, 600f, 1f)]
    [InlineData(600f, 380f, 1f)]
    [InlineData(300f, 120f, 1f)]
    [InlineData(800f, 500f, 2f)]
    [InlineData(900f, 300f, 0.5f)]
    [InlineData(1800f, 160f, 1.5f)]
    [InlineData(200f, 200f, 1f)]
    public void TheFillCoversTheOutlineForEverySeed(float w, float h, float scale)
    {
        using var f = new NavFixture();
        var node = new Node("Sheet", f.Menu.view!) { SizeDelta = new Vector2(w, h) };
        var sheet = node.AddComponent<ScrollImage>();
        sheet.scale = scale;
        // Failures are collected instead of asserted one by one, so a single run names each bad
        // seed together with its two areas.
        var failures = new List<string>();
        for (int seed = 0; seed < 150; seed++)
        {
            sheet.seed = seed;
            f.Ui.LayoutNow();
            var v = sheet.GetBuiltVertices();
            // Fill and two rings hold one vertex per outline point each, so a third of the
            // vertices is the number of outline points.
            int n = v.Count / 3;
            var outline = v.Take(n).Select(x => x.position).ToList();
            // The sign of the area depends on which way round the points run, so only its size is
            // compared.
            float polygon = MathF.Abs(new Triangulator(outline).Area());
            var idx = sheet.GetBuiltIndices();
            // A polygon of n points splits into n - 2 triangles, so the fill occupies the last 3 x
            // (n - 2) indices; with 4 points that is the last 6.
            float filled = 0;
            // the fill's triangles are the last ones, over the first n vertices
            for (int i = idx.Count - 3 * (n - 2); i < idx.Count; i += 3)
            {
                var a = v[idx[i]].position; var b = v[idx[i + 1]].position; var c = v[idx[i + 2]].position;
                // Half the cross product of two sides is the triangle's area. Taking its absolute
                // value keeps a triangle wound the other way from cancelling a good one.
                filled += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
            }
            // The allowed difference is a thousandth of the polygon's area, so float rounding on
            // large sheets does not count as a hole.
            if (MathF.Abs(filled - polygon) > polygon * 1e-3f) failures.Add($"seed {seed}: {filled:F0} of {polygon:F0}");
        }
        Assert.Empty(failures);
    }
}

public class OutlineGeometryTests
{
    /// <summary>
    /// Reads the numbers as x, y pairs; the integer division drops an odd number at the end.
    /// </summary>
    private static List<Vector2> P(params float[] xy) => Enumerable.Range(0, xy.Length / 2).Select(i => new Vector2(xy[2 * i], xy[2 * i + 1])).ToList();

    [Theory]
    [InlineData(new float[] { 0, 0, 5, 0, 10, 0, 10, 10, 0, 10 }, 4)]                 // a point on a straight edge
    [InlineData(new float[] { 0, 0, 10, 0, 10, 0, 10, 10, 0, 10 }, 4)]                // a repeated point
    [InlineData(new float[] { 0, 0, 4, 0, 8, 0, 6, 0, 10, 0, 10, 10, 0, 10 }, 4)]     // a spike back along the edge
    [InlineData(new float[] { 0, 0, 5, 2, 10, 0, 10, 10, 0, 10 }, 5)]                 // a real notch stays
    public void FlatPointsGoRealCornersStay(float[] xy, int left)
    {
        var pts = P(xy);
        OutlineGeometry.DropFlatPoints(pts);
        Assert.Equal(left, pts.Count);
        // DropFlatPoints edits its list in place, so the untouched outline is built again from xy.
        // Flat points, repeats and spikes enclose no area, so removing them must leave the area
        // equal to three decimals.
        Assert.Equal(MathF.Abs(new Triangulator(P(xy)).Area()), MathF.Abs(new Triangulator(pts).Area()), 3);
    }

    [Fact]
    public void AFoldedOutlineLosesItsSmallLoop()
    {
        // a square whose top edge folds back over itself in a small loop near the right corner
        var pts = P(0, 0, 0, 10, 8, 10, 9, 12, 7, 11, 10, 10, 10, 0);
        // The edge from (8, 10) to (9, 12) is crossed by the one from (7, 11) to (10, 10) near
        // (8.29, 10.57). That is the one loop counted in the result, and pts itself is changed.
        Assert.Equal(1, OutlineGeometry.Untangle(pts));
        // Neighbouring edges always share a point, so j starts two further on, and the first and
        // last edge, which meet at pts[0], are left out as well.
        for (int i = 0; i < pts.Count; i++)
            for (int j = i + 2; j < pts.Count; j++)
                if (!(i == 0 && j == pts.Count - 1))
                    Assert.False(OutlineGeometry.SegmentsCross(pts[i], pts[(i + 1) % pts.Count], pts[j], pts[(j + 1) % pts.Count], out _));
        // A complete triangulation has n - 2 triangles, so a shorter result would mean that part
        // of the shape was left unfilled.
        Assert.Equal(3 * (pts.Count - 2), new Triangulator(pts).Triangulate().Length);
    }
}
