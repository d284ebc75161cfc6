namespace Lastlight.Platform.Ui;

/// <summary>
/// Gathers a layer's screen meshes into its shared buffers as few draw items as possible without changing
/// what the picture looks like. Meshes are visited in tree order; each gets a depth one above the deepest
/// earlier mesh it overlaps on screen (the same depth when that mesh uses the same texture and clip, since they
/// merge anyway). Meshes are then drawn by depth and, within a depth, grouped by texture and clip: a mesh never
/// moves past one it overlaps, so only the number of draw calls changes. Overlap tests use a coarse screen grid.
/// </summary>
internal static class Batcher
{
    private const int CellSize = 64;

    private struct Entry
    {
        public Graphic.MeshPart Part;
        public ScissorRect? Clip;
        public Rect Bounds;
        public int Key;
        public int Depth;
    }

    private sealed class Scratch
    {
        public readonly List<Entry> Entries = new();
        public readonly Dictionary<(UiTexture, ScissorRect?), int> Keys = new();
        public List<int>[] Grid = Array.Empty<List<int>>();
        public int GridW, GridH;
        public int[] Stamp = new int[64];
        public int StampValue;
        // the hot loop reads these instead of whole entries
        public float[] X0 = new float[64], Y0 = new float[64], X1 = new float[64], Y1 = new float[64];
        public int[] Depth = new int[64], Key = new int[64];
        public long[] Order = new long[64];
    }

    [ThreadStatic] private static Scratch? _scratch;

    public static void Gather(Canvas canvas, UiRenderLayer layer)
    {
        var s = _scratch ??= new Scratch();
        s.Entries.Clear();
        s.Keys.Clear();
        Collect(canvas, null, s);
        AssignDepths(s, canvas.UiRoot.ScreenSize.X, canvas.UiRoot.ScreenSize.Y);

        int n = s.Entries.Count;
        // draw order: depth, then texture and clip, then tree order, packed into one number per mesh
        if (s.Order.Length < n) s.Order = new long[Math.Max(n, s.Order.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var e = s.Entries[i];
            s.Order[i] = ((long)Math.Min(e.Depth, (1 << 20) - 1) << 43) | ((long)Math.Min(e.Key, (1 << 20) - 1) << 23) | (uint)i;
        }
        Array.Sort(s.Order, 0, n);

        layer._items.Clear();
        layer._vertexCount = 0;
        layer._indexCount = 0;
        for (int i = 0; i < n; i++)
        {
            var e = s.Entries[(int)(s.Order[i] & ((1 << 23) - 1))];
            Append(layer, e.Part, e.Clip);
        }
        s.Entries.Clear();
    }

    private static void Collect(Node n, ScissorRect? clip, Scratch s)
    {
        if (!n.ActiveInHierarchy) return;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask m && m._live)
            {
                var c = m.ScreenClip;
                clip = clip is { } outer ? outer.Intersect(c) : c;
                if (clip.Value.IsEmpty) return;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g._live) continue;
            foreach (var part in g._parts)
            {
                if (part.Screen.Length == 0 || part.Indices.Length == 0 || part.Alpha <= 0f) continue;
                if (clip is { } k && !k.Overlaps(part.Bounds)) continue;
                var key = (part.Texture, clip);
                if (!s.Keys.TryGetValue(key, out int id)) { id = s.Keys.Count; s.Keys[key] = id; }
                s.Entries.Add(new Entry { Part = part, Clip = clip, Bounds = part.Bounds, Key = id });
            }
        }
        var kids = n._children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], clip, s);
    }

    private static void AssignDepths(Scratch s, float screenW, float screenH)
    {
        var entries = s.Entries;
        int n = entries.Count;
        if (s.Stamp.Length < n)
        {
            int len = Math.Max(n, s.Stamp.Length * 2);
            s.Stamp = new int[len]; s.StampValue = 0;
            s.X0 = new float[len]; s.Y0 = new float[len]; s.X1 = new float[len]; s.Y1 = new float[len];
            s.Depth = new int[len]; s.Key = new int[len];
        }
        // a bucket grid over the window; meshes beyond it fall into the border buckets, which keeps overlaps found
        int gw = Math.Max(1, (int)MathF.Ceiling(screenW / CellSize)), gh = Math.Max(1, (int)MathF.Ceiling(screenH / CellSize));
        if (s.GridW != gw || s.GridH != gh)
        {
            s.Grid = new List<int>[gw * gh];
            for (int i = 0; i < s.Grid.Length; i++) s.Grid[i] = new List<int>();
            s.GridW = gw; s.GridH = gh;
        }
        else foreach (var l in s.Grid) l.Clear();

        float[] X0 = s.X0, Y0 = s.Y0, X1 = s.X1, Y1 = s.Y1;
        int[] depthOf = s.Depth, keyOf = s.Key, stamps = s.Stamp;
        for (int i = 0; i < n; i++)
        {
            var b = entries[i].Bounds;
            float bx0 = b.XMin, by0 = b.YMin, bx1 = b.XMax, by1 = b.YMax;
            int key = entries[i].Key;
            int cx0 = Math.Clamp((int)MathF.Floor(bx0 / CellSize), 0, gw - 1), cx1 = Math.Clamp((int)MathF.Floor(bx1 / CellSize), 0, gw - 1);
            int cy0 = Math.Clamp((int)MathF.Floor(by0 / CellSize), 0, gh - 1), cy1 = Math.Clamp((int)MathF.Floor(by1 / CellSize), 0, gh - 1);
            int stamp = ++s.StampValue;
            int depth = 0;
            for (int cy = cy0; cy <= cy1; cy++)
            {
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    var list = s.Grid[cy * gw + cx];
                    var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                    for (int k = 0; k < span.Length; k++)
                    {
                        int j = span[k];
                        if (stamps[j] == stamp) continue;
                        stamps[j] = stamp;
                        // touching edges do not overlap: neighbouring tiles of a grid share a batch
                        if (X1[j] <= bx0 || X0[j] >= bx1 || Y1[j] <= by0 || Y0[j] >= by1) continue;
                        int d = depthOf[j] + (keyOf[j] == key ? 0 : 1);
                        if (d > depth) depth = d;
                    }
                    list.Add(i);
                }
            }
            X0[i] = bx0; Y0[i] = by0; X1[i] = bx1; Y1[i] = by1;
            depthOf[i] = depth; keyOf[i] = key;
            var e = entries[i];
            e.Depth = depth;
            entries[i] = e;
        }
    }

    private const int MaxItemVertices = 65535;

    private static void Append(UiRenderLayer layer, Graphic.MeshPart part, ScissorRect? clip)
    {
        if (part.Screen.Length > MaxItemVertices) { AppendSplit(layer, part, clip); return; }
        Append(layer, part.Texture, part.Screen, part.Screen.Length, part.Indices, part.Indices.Length, clip);
    }

    // A mesh too big for 16-bit indices (a long text with a thick outline): cut it into runs of whole
    // triangles, each with its own vertices, in the original triangle order.
    private static void AppendSplit(UiRenderLayer layer, Graphic.MeshPart part, ScissorRect? clip)
    {
        var map = new Dictionary<int, int>();
        var verts = new List<UiVertex>();
        var idx = new List<int>();
        var src = part.Indices;
        for (int t = 0; t + 2 < src.Length; t += 3)
        {
            if (verts.Count + 3 > MaxItemVertices)
            {
                Append(layer, part.Texture, verts.ToArray(), verts.Count, idx.ToArray(), idx.Count, clip);
                map.Clear(); verts.Clear(); idx.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int old = src[t + k];
                if (!map.TryGetValue(old, out int nw)) { nw = verts.Count; map[old] = nw; verts.Add(part.Screen[old]); }
                idx.Add(nw);
            }
        }
        if (idx.Count > 0) Append(layer, part.Texture, verts.ToArray(), verts.Count, idx.ToArray(), idx.Count, clip);
    }

    private static void Append(UiRenderLayer layer, UiTexture texture, UiVertex[] screen, int nv, int[] indices, int ni, ScissorRect? clip)
    {
        int vs = layer._vertexCount, ist = layer._indexCount;
        if (layer._vertices.Length < vs + nv) Array.Resize(ref layer._vertices, Math.Max(layer._vertices.Length * 2, vs + nv));
        if (layer._indices.Length < ist + ni) Array.Resize(ref layer._indices, Math.Max(layer._indices.Length * 2, ist + ni));
        Array.Copy(screen, 0, layer._vertices, vs, nv);

        var items = layer._items;
        // items stay under 65536 vertices so a backend may use 16-bit indices
        bool merge = items.Count > 0 && items[^1].Texture == texture && items[^1].Scissor == clip && items[^1].VertexCount + nv <= MaxItemVertices;
        int baseVertex = merge ? vs - items[^1].VertexStart : 0; // indices count from the item's first vertex
        var dst = layer._indices;
        var src = indices;
        for (int i = 0; i < ni; i++) dst[ist + i] = src[i] + baseVertex;

        if (merge)
        {
            var last = items[^1];
            items[^1] = last with { VertexCount = last.VertexCount + nv, IndexCount = last.IndexCount + ni };
        }
        else items.Add(new DrawItem(texture, clip, vs, nv, ist, ni));
        layer._vertexCount = vs + nv;
        layer._indexCount = ist + ni;
    }
}
