namespace Lastlight.Platform.Ui;

/// <summary>
/// The draw list of one layer, ready for a GPU backend: shared vertex and index buffers and the ordered
/// <see cref="Items"/> that cut them into draw calls. Everything in screen pixels with y down.
/// The arrays are reused between frames; <see cref="Version"/> changes whenever their content changed, so a
/// backend can keep its converted copy while the version stays the same.
/// </summary>
public sealed class UiRenderLayer
{
    internal UiVertex[] _vertices = new UiVertex[256];
    internal int[] _indices = new int[384];
    internal readonly List<DrawItem> _items = new();
    internal int _vertexCount, _indexCount;

    internal UiRenderLayer(Canvas canvas) { Canvas = canvas; }

    public Canvas Canvas { get; }
    public string Name => Canvas.Name;
    public int SortOrder => Canvas.SortOrder;
    /// <summary>Bumped each time the layer's buffers are rebuilt.</summary>
    public long Version { get; internal set; }
    public IReadOnlyList<DrawItem> Items => _items;
    /// <summary>Valid entries: [0, VertexCount).</summary>
    public UiVertex[] Vertices => _vertices;
    public int VertexCount => _vertexCount;
    /// <summary>Valid entries: [0, IndexCount).</summary>
    public int[] Indices => _indices;
    public int IndexCount => _indexCount;
}
