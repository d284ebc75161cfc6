namespace Lastlight.Platform.Ui;

/// <summary>Gathers a layer's screen meshes, in draw order, into its shared buffers, merging neighbours that share a texture and clip.</summary>
internal static class Batcher
{
    public static void Gather(Canvas canvas, UiRenderLayer layer)
    {
        layer._items.Clear();
        layer._vertexCount = 0;
        layer._indexCount = 0;
        Walk(canvas, null, layer);
    }

    private static void Walk(Node n, ScissorRect? clip, UiRenderLayer layer)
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
                Append(layer, part, clip);
            }
        }
        var kids = n._children;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], clip, layer);
    }

    private static void Append(UiRenderLayer layer, Graphic.MeshPart part, ScissorRect? clip)
    {
        int vs = layer._vertexCount, ist = layer._indexCount;
        int nv = part.Screen.Length, ni = part.Indices.Length;
        if (layer._vertices.Length < vs + nv) Array.Resize(ref layer._vertices, Math.Max(layer._vertices.Length * 2, vs + nv));
        if (layer._indices.Length < ist + ni) Array.Resize(ref layer._indices, Math.Max(layer._indices.Length * 2, ist + ni));
        Array.Copy(part.Screen, 0, layer._vertices, vs, nv);

        var items = layer._items;
        int baseVertex = vs;
        // items stay under 65536 vertices so a backend may use 16-bit indices
        bool merge = items.Count > 0 && items[^1].Texture == part.Texture && items[^1].Scissor == clip && items[^1].VertexCount + nv <= 65535;
        if (merge) baseVertex = vs - items[^1].VertexStart; // indices count from the item's first vertex
        else baseVertex = 0;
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
