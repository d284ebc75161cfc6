namespace Lastlight.Platform.Ui;

/// <summary>
/// One draw call: a run of triangles in a layer's shared buffers that use one texture and one clip.
/// Vertices are <see cref="UiRenderLayer.Vertices"/>[VertexStart .. VertexStart + VertexCount); indices are
/// <see cref="UiRenderLayer.Indices"/>[IndexStart .. IndexStart + IndexCount) and count from VertexStart
/// (index 0 is the item's first vertex), which suits DrawUserIndexedPrimitives(vertexOffset: VertexStart).
/// </summary>
public readonly record struct DrawItem(UiTexture Texture, ScissorRect? Scissor, int VertexStart, int VertexCount, int IndexStart, int IndexCount)
{
    public int TriangleCount => IndexCount / 3;
}
