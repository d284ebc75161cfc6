/*
 * Pairs a packed vertex struct with the declaration that tells the GPU how to read its bytes, so
 * field order and element offsets must change together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering.Dice;

/// <summary>A vertex with normal, colour and texture coordinate: lit and textured, with the colour as baked shade (ambient occlusion).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct LitVertex(Vector3 position, Vector3 normal, Color color, Vector2 uv) : IVertexType
{
    public Vector3 Position = position;
    public Vector3 Normal = normal;
    public Color Color = color;
    public Vector2 Uv = uv;

    /// <summary>
    /// Each offset is the sum of the field sizes before it: Position 12 bytes, Normal 12 (24),
    /// Color 4 (28), Uv 8, giving a 36-byte stride.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0),
        new VertexElement(28, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0));

    /// <summary>
    /// Returns the shared static instance, so no declaration is built per vertex.
    /// </summary>
    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}
