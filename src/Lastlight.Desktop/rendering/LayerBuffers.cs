using Lastlight.Platform.Ui;
using Microsoft.Xna.Framework;
using Color = Microsoft.Xna.Framework.Color;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering;

/// <summary>
/// The GPU copy of one layer's draw list. It is converted and uploaded only when the layer's
/// version changes; frames in between draw straight from the buffers already on the GPU.
/// </summary>
internal sealed class LayerBuffers : IDisposable
{
    private readonly GraphicsDevice _device;
    private DynamicVertexBuffer? _vertices;
    private DynamicIndexBuffer? _indices;
    private VertexPositionColorTexture[] _vertexStaging = [];
    private ushort[] _indexStaging = [];
    private long _version = -1;

    public LayerBuffers(GraphicsDevice device) => _device = device;

    public VertexBuffer? Vertices => _vertices;
    public IndexBuffer? Indices => _indices;

    /// <summary>Marks the layer as seen this frame (buffers of layers that disappear are released).</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>Brings the GPU buffers up to date; returns the vertices uploaded (0 when nothing changed).</summary>
    public int Sync(UiRenderLayer layer)
    {
        if (layer.Version == _version) return 0;
        _version = layer.Version;
        int vertexCount = layer.VertexCount, indexCount = layer.IndexCount;
        if (vertexCount == 0 || indexCount == 0) return 0;

        if (_vertexStaging.Length < vertexCount) _vertexStaging = new VertexPositionColorTexture[Grow(vertexCount)];
        if (_indexStaging.Length < indexCount) _indexStaging = new ushort[Grow(indexCount)];

        Convert(layer, _vertexStaging, _indexStaging);

        if (_vertices == null || _vertices.VertexCount < vertexCount)
        {
            _vertices?.Dispose();
            _vertices = new DynamicVertexBuffer(_device, VertexPositionColorTexture.VertexDeclaration, Grow(vertexCount), BufferUsage.WriteOnly);
        }
        if (_indices == null || _indices.IndexCount < indexCount)
        {
            _indices?.Dispose();
            _indices = new DynamicIndexBuffer(_device, IndexElementSize.SixteenBits, Grow(indexCount), BufferUsage.WriteOnly);
        }
        _vertices.SetData(_vertexStaging, 0, vertexCount, SetDataOptions.Discard);
        _indices.SetData(_indexStaging, 0, indexCount, SetDataOptions.Discard);
        return vertexCount;
    }

    /// <summary>
    /// Turns a layer's vertices and indices into the GPU's formats. Vertex colours arrive straight
    /// and leave premultiplied, as the blend state takes them; indices count from their draw
    /// item's first vertex and items stay below 65536 vertices, so 16 bits hold them (the draw
    /// call adds the item's first vertex back).
    /// </summary>
    internal static void Convert(UiRenderLayer layer, VertexPositionColorTexture[] vertices, ushort[] indices)
    {
        var source = layer.Vertices;
        int vertexCount = layer.VertexCount;
        for (int i = 0; i < vertexCount; i++)
        {
            ref readonly var v = ref source[i];
            var c = v.color;
            int a = c.a;
            var colour = new Color((byte)((c.r * a + 127) / 255), (byte)((c.g * a + 127) / 255), (byte)((c.b * a + 127) / 255), (byte)a);
            vertices[i] = new VertexPositionColorTexture(new Vector3(v.position.X, v.position.Y, 0), colour, new Vector2(v.uv.X, v.uv.Y));
        }
        var sourceIndices = layer.Indices;
        int indexCount = layer.IndexCount;
        for (int i = 0; i < indexCount; i++) indices[i] = (ushort)sourceIndices[i];
    }

    private static int Grow(int needed) => Math.Max(256, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)needed));

    public void Dispose()
    {
        _vertices?.Dispose();
        _indices?.Dispose();
        _vertices = null;
        _indices = null;
    }
}
