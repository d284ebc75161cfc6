/*
 * Builds a torn sheet's mesh on each rebuild. OnPopulateMesh saves the random source, lets Build
 * reseed and draw from it, and restores it even if Build throws. Build tears four edges with
 * DrawLine, joins them clockwise into one outline, cleans that with OutlineGeometry, fills it
 * through Triangulator and has DrawBorder2 add up to two rings. With n outline points, vertices
 * 0..n-1 are the outline, n..2n-1 the first ring and 2n..3n-1 the second, and the stitching relies
 * on this order. CopyToCollider reads what an earlier build cached.
 */
using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>
/// A sheet of old paper: the element's rectangle with all four edges torn, filled with a texture and ringed by
/// a dark inner outline and a soft outer one. The tears come from <see cref="seed"/>, so a layout looks the
/// same every time; building draws from the device's shared random source but leaves it exactly as found.
/// </summary>
public class ScrollImage : Graphic
{
    /// <summary>
    /// Upper limit on the steps DrawLine takes along one edge; below 1 the edge gets no points.
    /// Like the other public tuning fields it marks nothing dirty, so a change shows only at the
    /// next rebuild, while the properties below ask for one.
    /// </summary>
    public int maxCount = 1000;
    private int _seed = 3;
    /// <summary>
    /// A step tears when its draw is not above a threshold made from 1 - chance, so a higher value
    /// gives fewer tears: 0.7 makes the threshold 0.3.
    /// </summary>
    public float chance = 0.7f;
    private float _scale = 1f;
    public float c1Min = 10, c1Max = 30;
    /// <summary>
    /// True holds the threshold at 1 - chance on each step. False adds 1 - chance per step and
    /// drops back to 0 after a tear: with chance 0.7 it climbs 0.3, 0.6, 0.9, 1.2, so a tear grows
    /// likelier the longer it is awaited.
    /// </summary>
    public bool usePRD = true;
    /// <summary>
    /// Puts db0 and db1 in place of a tear's drawn width and lean. The draws are still made first,
    /// so the random sequence stays in step.
    /// </summary>
    public bool db;
    public float db0 = 20, db1 = -4;
    public int debug = 1000000;
    public bool cacheVertexData;
    /// <summary>
    /// Indices into the two vertex lists below, which follow mesh order: the outline first, then
    /// the rings.
    /// </summary>
    public List<int>? triangleCache;
    public List<UiVertex>? vertecCache;
    public List<Vector2>? vertexCache;
    private Color32 _borderColor = new(66, 33, 1, 255);
    private float _borderThickness = 2;
    private Color32 _borderColor2 = new(66, 33, 1, 0);
    private float _borderThickness2 = 4;
    public UiTexture? m_Texture;

    // one set of scratch lists for every sheet: builds run one at a time on the UI thread
    [ThreadStatic] private static List<Vector2>? s_allPoints, s_l0, s_l1, s_l2, s_l3, s_normals, s_uvs;

    public int seed { get => _seed; set { if (_seed != value) { _seed = value; SetVerticesDirty(); } } }
    public float scale { get => _scale; set { if (_scale != value) { _scale = value; SetVerticesDirty(); } } }
    public Color32 borderColor { get => _borderColor; set { _borderColor = value; SetVerticesDirty(); } }
    public float borderThickness { get => _borderThickness; set { _borderThickness = value; SetVerticesDirty(); } }
    public Color32 borderColor2 { get => _borderColor2; set { _borderColor2 = value; SetVerticesDirty(); } }
    public float borderThickness2 { get => _borderThickness2; set { _borderThickness2 = value; SetVerticesDirty(); } }

    public override UiTexture MainTexture => m_Texture ?? UiTexture.White;
    public UiTexture mainTexture => MainTexture;

    /// <summary>The random source the tears are drawn from (the device's shared one).</summary>
    protected virtual SharedRandom Random => (Runtime ?? throw new InvalidOperationException($"{Node.Name} is in no device's tree: no random source to roll its scroll with")).Random;

    public static int Cycle(int i, int size) => OutlineGeometry.Cycle(i, size);

    public static bool Intersection(Vector2 p, Vector2 nIn, Vector2 nOut, float thickness, out Vector2 result) =>
        OutlineGeometry.Intersection(p, nIn, nOut, thickness, out result);

    public void ClearCache()
    {
        triangleCache = null;
        vertecCache = null;
        vertexCache = null;
    }

    /// <summary>Gives the element a polygon hit shape equal to the last cached build (build with <see cref="cacheVertexData"/> first).</summary>
    public PolygonCollider CopyToCollider()
    {
        // An existing collider is reused, so repeated calls do not stack components. The points
        // are copied, so ClearCache or a later build leaves the hit shape alone; without a cache
        // the polygon is empty and contains no point.
        var collider = Node.GetComponent<PolygonCollider>() ?? Node.AddComponent<PolygonCollider>();
        collider.points = vertexCache is null ? new List<Vector2>() : new List<Vector2>(vertexCache);
        return collider;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        if (cacheVertexData)
        {
            triangleCache = new List<int>();
            vertecCache = new List<UiVertex>();
            vertexCache = new List<Vector2>();
        }
        var rng = Random;
        var saved = rng.SaveState();
        try
        {
            Build(mesh, rng);
        }
        finally
        {
            rng.RestoreState(saved);
        }
    }

    private void Build(MeshBuilder mesh, SharedRandom rng)
    {
        rng.Seed(_seed);
        // Each edge gets its own seed before any tearing, because the number of draws depends on
        // the edge's length. With one running sequence, a wider sheet would also re-roll the edges
        // after the top one.
        int topSeed = rng.Range(int.MinValue, int.MaxValue);
        int rightSeed = rng.Range(int.MinValue, int.MaxValue);
        int bottomSeed = rng.Range(int.MinValue, int.MaxValue);
        int leftSeed = rng.Range(int.MinValue, int.MaxValue);

        var r = Node.Rect;
        var right = Vector2.UnitX;
        var up = Vector2.UnitY;
        Color32 color = Color;
        var tl = new Vector2(r.x, r.y + r.height);
        var tr = new Vector2(r.x + r.width, r.y + r.height);
        var br = new Vector2(r.x + r.width, r.y);
        var bl = new Vector2(r.x, r.y);

        var all = s_allPoints ??= new List<Vector2>();
        var l0 = s_l0 ??= new List<Vector2>();
        var l1 = s_l1 ??= new List<Vector2>();
        var l2 = s_l2 ??= new List<Vector2>();
        var l3 = s_l3 ??= new List<Vector2>();
        var normals = s_normals ??= new List<Vector2>();
        var uvs = s_uvs ??= new List<Vector2>();
        all.Clear();

        // At scale 0 a step would have no length and an edge would pile up points until maxCount,
        // so 0.1 and below give the plain rectangle.
        if (_scale > 0.1f)
        {
            rng.Seed(topSeed);
            DrawLine(rng, tl, tr, right, up, l0);
            rng.Seed(rightSeed);
            DrawLine(rng, tr, br, -up, right, l1);
            rng.Seed(bottomSeed);
            DrawLine(rng, br, bl, -right, -up, l2);
            rng.Seed(leftSeed);
            DrawLine(rng, bl, tl, up, -right, l3);

            // Corners move inward only after the edges were torn from the square ones. An edge's
            // first step is at least 40 * scale and the shift at most 8 * scale, so a corner stays
            // behind the first point. These draws continue the left edge's sequence.
            float jitter = 8f * _scale;
            tl.X += rng.Range(0f, jitter); tl.Y -= rng.Range(0f, jitter);
            tr.X -= rng.Range(0f, jitter); tr.Y -= rng.Range(0f, jitter);
            br.X -= rng.Range(0f, jitter); br.Y += rng.Range(0f, jitter);
            bl.X += rng.Range(0f, jitter); bl.Y += rng.Range(0f, jitter);

            all.Add(tl); all.AddRange(l0);
            all.Add(tr); all.AddRange(l1);
            all.Add(br); all.AddRange(l2);
            all.Add(bl); all.AddRange(l3);
        }
        else
        {
            all.Add(tl); all.Add(tr); all.Add(br); all.Add(bl);
        }

        // straight runs (indents clamped to the same depth) and a tear near a corner folding the outline over
        // itself would leave holes in an ear-clipped fill
        OutlineGeometry.DropFlatPoints(all);
        // A cut inserts the crossing point, which can lie on or in line with its neighbours, so
        // flat points are dropped again; without a cut the outline has not changed.
        if (OutlineGeometry.Untangle(all) > 0) OutlineGeometry.DropFlatPoints(all);
        var fill = new Triangulator(all).Triangulate();
        var tex = MainTexture;
        // One texel per unit of node space, whatever the size of the sheet: with a texture 256
        // wide, x = 512 gets u = 2.
        var uvScale = new Vector2(1f / tex.Width, 1f / tex.Height);
        uvs.Clear();
        foreach (var p in all)
        {
            var uv = p * uvScale;
            uvs.Add(uv);
            mesh.AddVert(p, color, uv);
        }

        OutlineGeometry.Normals(all, normals);
        int n = all.Count;
        if (_borderThickness > 0)
        {
            // The second ring is stitched to the first, so it is drawn only along with it. Its
            // distance counts from the outline: by default 2 + 4 = 6, with alpha falling from 255
            // to 0 across the last 4.
            DrawBorder2(mesh, all, uvs, normals, _borderColor, _borderThickness, n);
            if (_borderThickness2 > 0)
                DrawBorder2(mesh, all, uvs, normals, _borderColor2, _borderThickness + _borderThickness2, 2 * n);
        }

        // The fill's triangles come after the rings', so the paper covers a ring that runs back
        // over the sheet inside a narrow tear.
        for (int i = 0; i + 2 < fill.Length; i += 3)
        {
            mesh.AddTriangle(fill[i], fill[i + 1], fill[i + 2]);
            triangleCache?.Add(fill[i]); triangleCache?.Add(fill[i + 1]); triangleCache?.Add(fill[i + 2]);
        }

        if (cacheVertexData)
        {
            foreach (var v in mesh.Vertices)
            {
                vertecCache!.Add(v);
                vertexCache!.Add(v.position);
            }
        }
    }

    /// <summary>Tears one edge: the points between its corners, placed inward of the straight edge.</summary>
    internal void DrawLine(SharedRandom rng, Vector2 start, Vector2 end, Vector2 along, Vector2 outward, List<Vector2> list)
    {
        float length = (end - start).Length();
        // Cleared before the early return, since the reused list still holds an edge of the
        // previous build.
        list.Clear();
        float t = usePRD ? 0f : chance;
        if (maxCount < 1) return;
        float endMargin = 30f * _scale;
        float maxIndent = 10f * _scale;
        float s = 0, indent = 0;
        bool first = true, afterTear = false, pastHalf = false;

        for (int i = 1; i <= maxCount; i++)
        {
            float r = rng.Value;
            // The first step past the middle has its draw set to 0, which forces a tear unless the
            // step directly follows one. Later tears are laid out mirrored.
            if (s > length / 2 && !pastHalf)
            {
                r = 0;
                pastHalf = true;
            }
            // No step starts within 30 * scale of the end corner; an edge no longer than that
            // stays without points.
            if (length <= endMargin + s) break;
            t = usePRD ? 1f - chance : t + (1f - chance);

            if (first || afterTear || r > t)
            {
                s += (afterTear ? rng.Range(7f, 12f) : rng.Range(40f, 70f)) * _scale;
                if (length < endMargin + s) break;
                // After a tear the next point comes soon, 7 to 12 units on instead of 40 to 70,
                // and near the depth where the tear ended.
                float newIndent = afterTear
                    ? Math.Clamp(rng.Range(indent - 2f, indent + 2f), 0f, maxIndent)
                    : rng.Range(0f, maxIndent);
                indent = newIndent * _scale;
                list.Add(start + along * s - outward * indent);
                afterTear = false;
            }
            else
            {
                float c = rng.Range(c1Min, c1Max);
                float k = rng.Range(-0.025f, 0.01f);
                float d = MathF.Max(c * c * k, -8f * _scale);
                if (db) { c = db0; d = db1; }
                float cs = c * _scale, ds = d * _scale;
                // A tear is a deep point at s + a and a return point at s + advance. At scale 1
                // with c = 20 and d = -8, the first half puts them at s + 20 and s + 12, the
                // second at s and s + 20, so the deep end leans towards the edge's middle both
                // times.
                float a, advance;
                if (!pastHalf) { a = MathF.Max(cs, 0); advance = ds + a; }
                else { a = MathF.Max(ds, 0); advance = cs - a; }
                int q = rng.Range(18, 28);
                list.Add(start + along * (s + a) - outward * (q * _scale));
                s += advance;
                indent = Math.Clamp(indent + rng.Range(-2, 2), 0f, maxIndent) * _scale;
                list.Add(start + along * s - outward * indent);
                afterTear = true;
                t = 0;
            }
            first = false;
        }
    }

    /// <summary>One ring of the outline at <paramref name="thickness"/> outside it, stitched to the ring (or outline) before it.</summary>
    private void DrawBorder2(MeshBuilder mesh, List<Vector2> outline, List<Vector2> uvs, List<Vector2> normals, Color32 color, float thickness, int offset)
    {
        int count = outline.Count;
        // the debug cap leaves a ring unfinished; an unfinished ring cannot be stitched, so it is left out
        if (count > debug) return;
        for (int i = 0; i < count; i++)
        {
            // normals[i] belongs to the edge leaving point i, so the arriving edge's normal sits
            // at i - 1, wrapped for the first point.
            var nIn = normals[Cycle(i - 1, count)];
            var nOut = normals[i];
            if (!Intersection(outline[i], nIn, nOut, thickness, out var p))
                p = outline[i] + thickness * OutlineGeometry.Bisector(nIn, nOut);
            mesh.AddVert(p, color, uvs[Cycle(i - 1, count)]);
        }
        int prev = offset - count;
        for (int i = 0; i < count - 1; i++)
        {
            AddTriangle(mesh, prev + i, offset + i, prev + i + 1);
            AddTriangle(mesh, prev + i + 1, offset + i, offset + i + 1);
        }
        // The last quad wraps around to the start of both rings. With count 4 and offset 4 the
        // loop ends at points 3 and 7, and these triangles are (3, 7, 4) and (3, 4, 0).
        AddTriangle(mesh, offset - 1, offset + count - 1, offset);
        AddTriangle(mesh, offset - 1, offset, offset - count);
    }

    private void AddTriangle(MeshBuilder mesh, int a, int b, int c)
    {
        mesh.AddTriangle(a, b, c);
        if (triangleCache is null) return;
        triangleCache.Add(a); triangleCache.Add(b); triangleCache.Add(c);
    }
}
