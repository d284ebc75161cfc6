using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering.Dice;

/// <summary>
/// A die one unit wide with rounded edges and corners, built once: each face is a grid that is
/// pushed out onto a rounded box, so the edges catch the light like a real die's. Texture
/// coordinates put each face in its cell of the <see cref="DiceTextures.Faces"/> atlas, in the
/// physics layout: +Y shows 1, -Y 6, +Z 3, -Z 4, +X 2, -X 5.
/// </summary>
internal sealed class DieMesh : IDisposable
{
    public const float Radius = 0.12f;
    // Rows of each face's grid, across the face from edge to edge: most of them where the edge
    // rounds away, none needed across the flat middle (it is lit per pixel). 300 triangles a die.
    private static readonly float[] Rows = [0f, 0.035f, Radius, 1 - Radius, 1 - 0.035f, 1f];
    private static int Grid => Rows.Length - 1;

    public VertexBuffer Vertices { get; }
    public IndexBuffer Indices { get; }
    public int TriangleCount { get; }

    public DieMesh(GraphicsDevice device)
    {
        var vertices = new List<VertexPositionNormalTexture>();
        var indices = new List<short>();
        // (normal, u axis, v axis, face)
        (Vector3 n, Vector3 u, Vector3 v, int face)[] faces =
        [
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, 1),
            (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, 6),
            (Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY, 3),
            (-Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitY, 4),
            (Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY, 2),
            (-Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY, 5),
        ];
        var inner = 0.5f - Radius;
        foreach (var (n, u, v, face) in faces)
        {
            var start = vertices.Count;
            var cell = DiceTextures.FaceCell(face);
            for (var j = 0; j <= Grid; j++)
            for (var i = 0; i <= Grid; i++)
            {
                // Denser towards the edges, where the rounding bends.
                var a = Rows[i];
                var b = Rows[j];
                var p = n * 0.5f + u * (a - 0.5f) + v * (b - 0.5f);
                var q = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                var normal = Vector3.Normalize(p - q);
                var position = q + normal * Radius;
                var uv = new Vector2(cell.X + a * cell.Width, cell.Y + b * cell.Height);
                vertices.Add(new VertexPositionNormalTexture(position, normal, uv));
            }
            for (var j = 0; j < Grid; j++)
            for (var i = 0; i < Grid; i++)
            {
                var k = (short)(start + j * (Grid + 1) + i);
                var right = (short)(k + 1);
                var down = (short)(k + Grid + 1);
                var diag = (short)(down + 1);
                // Wound so the outside faces the camera whatever the face's axes.
                var outward = Vector3.Dot(Vector3.Cross(u, v), n) > 0;
                if (outward) indices.AddRange([k, down, right, right, down, diag]);
                else indices.AddRange([k, right, down, right, diag, down]);
            }
        }
        Vertices = new VertexBuffer(device, VertexPositionNormalTexture.VertexDeclaration, vertices.Count, BufferUsage.WriteOnly);
        Vertices.SetData(vertices.ToArray());
        Indices = new IndexBuffer(device, IndexElementSize.SixteenBits, indices.Count, BufferUsage.WriteOnly);
        Indices.SetData(indices.ToArray());
        TriangleCount = indices.Count / 3;
    }

    public void Dispose()
    {
        Vertices.Dispose();
        Indices.Dispose();
    }
}
