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
    private const int CellSize = 128;

    private struct Entry
    {
        public Graphic.MeshPart Part;
        public ScissorRect? Clip;
        public Rect Bounds;
        public int Key;
        public int Depth;
        public int Order;
    }

    private sealed class Scratch
    {
        public readonly List<Entry> Entries = new();
        public readonly Dictionary<(UiTexture, ScissorRect?), int> Keys = new();
        public readonly Dictionary<int, List<int>> Cells = new();
        public readonly List<List<int>> FreeLists = new();
        public int[] Stamp = new int[64];
        public int StampValue;
        public Entry[] Sorted = new Entry[64];
    }

    [ThreadStatic] private static Scratch? _scratch;

    public static void Gather(Canvas canvas, UiRenderLayer layer)
    {
        var s = _scratch ??= new Scratch();
        s.Entries.Clear();
        s.Keys.Clear();
        Collect(canvas, null, s);
        AssignDepths(s);

        int n = s.Entries.Count;
        if (s.Sorted.Length < n) s.Sorted = new Entry[Math.Max(n, s.Sorted.Length * 2)];
        s.Entries.CopyTo(s.Sorted);
        Array.Sort(s.Sorted, 0, n, EntryComparer.Instance);

        layer._items.Clear();
        layer._vertexCount = 0;
        layer._indexCount = 0;
        for (int i = 0; i < n; i++) Append(layer, s.Sorted[i].Part, s.Sorted[i].Clip);
        s.Entries.Clear();
        Array.Clear(s.Sorted, 0, n);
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
                s.Entries.Add(new Entry { Part = part, Clip = clip, Bounds = part.Bounds, Key = id, Order = s.Entries.Count });
            }
        }
        var kids = n._children;
        for (int i = 0; i < kids.Count; i++) Collect(kids[i], clip, s);
    }

    private static void AssignDepths(Scratch s)
    {
        var entries = s.Entries;
        int n = entries.Count;
        foreach (var list in s.Cells.Values) { list.Clear(); s.FreeLists.Add(list); }
        s.Cells.Clear();
        if (s.Stamp.Length < n) s.Stamp = new int[Math.Max(n, s.Stamp.Length * 2)];

        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            var b = e.Bounds;
            int cx0 = (int)MathF.Floor(b.XMin / CellSize), cx1 = (int)MathF.Floor(b.XMax / CellSize);
            int cy0 = (int)MathF.Floor(b.YMin / CellSize), cy1 = (int)MathF.Floor(b.YMax / CellSize);
            // huge or far-off meshes: clamp the grid walk, they still overlap everything in range
            cx0 = Math.Max(cx0, -64); cy0 = Math.Max(cy0, -64); cx1 = Math.Min(cx1, 256); cy1 = Math.Min(cy1, 256);
            int stamp = ++s.StampValue;
            int depth = 0;
            for (int cy = cy0; cy <= cy1; cy++)
            {
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    int cell = (cy + 1024) * 4096 + (cx + 1024);
                    if (!s.Cells.TryGetValue(cell, out var list))
                    {
                        if (s.FreeLists.Count > 0) { list = s.FreeLists[^1]; s.FreeLists.RemoveAt(s.FreeLists.Count - 1); }
                        else list = new List<int>();
                        s.Cells[cell] = list;
                    }
                    for (int k = 0; k < list.Count; k++)
                    {
                        int j = list[k];
                        if (s.Stamp[j] == stamp) continue;
                        s.Stamp[j] = stamp;
                        var o = entries[j];
                        if (!Overlap(o.Bounds, b)) continue;
                        int d = o.Depth + (o.Key == e.Key ? 0 : 1);
                        if (d > depth) depth = d;
                    }
                    list.Add(i);
                }
            }
            e.Depth = depth;
            entries[i] = e;
        }
    }

    // touching edges do not overlap: neighbouring tiles of a grid share a batch
    private static bool Overlap(Rect a, Rect b) => a.XMax > b.XMin && a.XMin < b.XMax && a.YMax > b.YMin && a.YMin < b.YMax;

    private sealed class EntryComparer : IComparer<Entry>
    {
        public static readonly EntryComparer Instance = new();
        public int Compare(Entry a, Entry b)
        {
            int c = a.Depth.CompareTo(b.Depth);
            if (c != 0) return c;
            c = a.Key.CompareTo(b.Key);
            return c != 0 ? c : a.Order.CompareTo(b.Order);
        }
    }

    private static void Append(UiRenderLayer layer, Graphic.MeshPart part, ScissorRect? clip)
    {
        int vs = layer._vertexCount, ist = layer._indexCount;
        int nv = part.Screen.Length, ni = part.Indices.Length;
        if (layer._vertices.Length < vs + nv) Array.Resize(ref layer._vertices, Math.Max(layer._vertices.Length * 2, vs + nv));
        if (layer._indices.Length < ist + ni) Array.Resize(ref layer._indices, Math.Max(layer._indices.Length * 2, ist + ni));
        Array.Copy(part.Screen, 0, layer._vertices, vs, nv);

        var items = layer._items;
        // items stay under 65536 vertices so a backend may use 16-bit indices
        bool merge = items.Count > 0 && items[^1].Texture == part.Texture && items[^1].Scissor == clip && items[^1].VertexCount + nv <= 65535;
        int baseVertex = merge ? vs - items[^1].VertexStart : 0; // indices count from the item's first vertex
        var dst = layer._indices;
        var src = part.Indices;
        for (int i = 0; i < ni; i++) dst[ist + i] = src[i] + baseVertex;

        if (merge)
        {
            var last = items[^1];
            items[^1] = last with { VertexCount = last.VertexCount + nv, IndexCount = last.IndexCount + ni };
        }
        else items.Add(new DrawItem(part.Texture, clip, vs, nv, ist, ni));
        layer._vertexCount = vs + nv;
        layer._indexCount = ist + ni;
    }
}
