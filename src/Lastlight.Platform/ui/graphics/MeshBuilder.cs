using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// The vertex and triangle buffer a graphic fills when its mesh is (re)built, and that mesh effects rewrite.
/// Triangles are index triples into the vertex list, in the order vertices were added. Effects that prefer
/// a flat stream (three vertices per triangle) use <see cref="GetVertexStream"/> and <see cref="SetVertexStream"/>.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<UiVertex> _vertices = new();
    private readonly List<int> _indices = new();

    public int CurrentVertCount => _vertices.Count;
    public int CurrentIndexCount => _indices.Count;
    public IReadOnlyList<UiVertex> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    public void Clear() { _vertices.Clear(); _indices.Clear(); }

    public void AddVert(Vector2 position, Color32 color, Vector2 uv) => _vertices.Add(new UiVertex(position, color, uv));
    public void AddVert(UiVertex v) => _vertices.Add(v);

    public void AddTriangle(int i0, int i1, int i2)
    {
        _indices.Add(i0); _indices.Add(i1); _indices.Add(i2);
    }

    /// <summary>Adds a quad as four vertices (min,min), (min,max), (max,max), (max,min) and triangles (0,1,2), (2,3,0).</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int s = _vertices.Count;
        _vertices.Add(new UiVertex(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMin.Y)));
        _vertices.Add(new UiVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y)));
        _vertices.Add(new UiVertex(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMax.Y)));
        _vertices.Add(new UiVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y)));
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>Adds four vertices as a quad with triangles (0,1,2), (2,3,0).</summary>
    public void AddQuad(UiVertex v0, UiVertex v1, UiVertex v2, UiVertex v3)
    {
        int s = _vertices.Count;
        _vertices.Add(v0); _vertices.Add(v1); _vertices.Add(v2); _vertices.Add(v3);
        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }

    public UiVertex GetVertex(int i) => _vertices[i];
    public void SetVertex(int i, UiVertex v) => _vertices[i] = v;

    /// <summary>Writes the mesh as a flat triangle stream (three vertices per triangle) into <paramref name="stream"/>.</summary>
    public void GetVertexStream(List<UiVertex> stream)
    {
        stream.Clear();
        if (stream.Capacity < _indices.Count) stream.Capacity = _indices.Count;
        foreach (var i in _indices) stream.Add(_vertices[i]);
    }

    /// <summary>Replaces the mesh with a flat triangle stream (three vertices per triangle).</summary>
    public void SetVertexStream(List<UiVertex> stream)
    {
        Clear();
        AddTriangleStream(stream);
    }

    /// <summary>Appends a flat triangle stream; each run of three vertices becomes one triangle.</summary>
    public void AddTriangleStream(List<UiVertex> stream)
    {
        int s = _vertices.Count;
        int n = stream.Count - stream.Count % 3;
        for (int i = 0; i < n; i++) { _vertices.Add(stream[i]); _indices.Add(s + i); }
    }

    internal void CopyTo(ref UiVertex[] verts, ref int[] indices)
    {
        if (verts.Length != _vertices.Count) verts = new UiVertex[_vertices.Count];
        _vertices.CopyTo(verts);
        if (indices.Length != _indices.Count) indices = new int[_indices.Count];
        _indices.CopyTo(indices);
    }
}
