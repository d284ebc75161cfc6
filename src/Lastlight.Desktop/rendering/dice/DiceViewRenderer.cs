/*
 * Draws a thrower's tray, shadows and dice into a render target the caller owns. The constructor
 * creates the mesh, textures, two effects and the fixed shadow indices; Render then does the work
 * each time. It rebuilds the tray geometry when the settings object changes, takes its matrices
 * from Camera, and draws tray, blended shadows and dice in that order. One lit effect serves both
 * tray and dice, so each pass must set its own texture, specular and vertex colour switch before
 * applying it. BuildTray, Box and Quad only fill arrays in memory, which Render hands to the
 * device with each draw.
 */
using Lastlight.Platform.Physics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering.Dice;

/// <summary>
/// Draws one thrower's tray and dice into a render target: a felt floor that darkens into the
/// corners, wooden walls, a soft shadow under every die that spreads and fades as the die rises,
/// and the dice lit by a warm key light from the upper left with a cool fill, seen from above
/// and a little in front so the faces on top read at a glance.
/// </summary>
internal sealed class DiceViewRenderer : IDisposable
{
    /// <summary>
    /// Wall thickness in tray units. BuildTray and Camera both use it, so a thicker wall still fits
    /// the view.
    /// </summary>
    private const float Rim = 0.7f;
    /// <summary>
    /// Cells along each side of the felt. The corner darkening is stored per vertex, so it needs a
    /// grid rather than one quad; 25 x 25 = 625 vertices also stay within 16-bit indices.
    /// </summary>
    private const int FloorGrid = 24;
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, -0.35f));
    private static readonly Color Background = new(13, 15, 19);

    private readonly GraphicsDevice _device;
    private readonly DieMesh _die;
    private readonly DiceTextures _textures;
    private readonly BasicEffect _lit;
    private readonly BasicEffect _shadow;
    /// <summary>
    /// The lists are refilled by BuildTray and copied to the arrays that are drawn. Render still
    /// reads their counts for the triangle total, so they must keep their contents after the copy.
    /// </summary>
    private readonly List<LitVertex> _floor = new(), _walls = new();
    private readonly List<short> _floorIndices = new(), _wallIndices = new();
    private LitVertex[] _floorArray = [], _wallArray = [];
    private short[] _floorIndexArray = [], _wallIndexArray = [];
    /// <summary>
    /// Room for 64 shadows of four vertices each. Render caps its shadow count to match; dice past
    /// the 64th are drawn without one.
    /// </summary>
    private readonly VertexPositionColorTexture[] _shadowQuads = new VertexPositionColorTexture[4 * 64];
    private readonly short[] _shadowIndices = new short[6 * 64];
    /// <summary>
    /// Settings the tray was last built for, compared by reference: a new object with equal values
    /// causes a rebuild, a change inside the same object does not.
    /// </summary>
    private DiceTraySettings? _builtFor;

    public DiceViewRenderer(GraphicsDevice device)
    {
        _device = device;
        _die = new DieMesh(device);
        _textures = new DiceTextures(device);
        _lit = new BasicEffect(device)
        {
            LightingEnabled = true,
            PreferPerPixelLighting = true,
            TextureEnabled = true,
            VertexColorEnabled = false,
            AmbientLightColor = new Vector3(0.34f, 0.35f, 0.40f),
            SpecularPower = 28f,
        };
        _lit.DirectionalLight0.Enabled = true;
        _lit.DirectionalLight0.Direction = LightDirection;
        _lit.DirectionalLight0.DiffuseColor = new Vector3(0.92f, 0.86f, 0.76f);
        _lit.DirectionalLight0.SpecularColor = new Vector3(0.35f, 0.33f, 0.30f);
        _lit.DirectionalLight1.Enabled = true;
        _lit.DirectionalLight1.Direction = Vector3.Normalize(new Vector3(0.6f, -0.5f, 0.7f));
        _lit.DirectionalLight1.DiffuseColor = new Vector3(0.16f, 0.19f, 0.26f);
        _lit.DirectionalLight1.SpecularColor = Vector3.Zero;
        _lit.DirectionalLight2.Enabled = false;
        _shadow = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false, Texture = _textures.Shadow };
        for (var i = 0; i < 64; i++)
        {
            // Two triangles per quad over corners 0, 1, 2 and 2, 1, 3; quad 1 gives 4, 5, 6, 6, 5,
            // 7. This pattern is the same for every frame, so Render rewrites only the vertices.
            var b = (short)(i * 4);
            short[] quad = [b, (short)(b + 1), (short)(b + 2), (short)(b + 2), (short)(b + 1), (short)(b + 3)];
            quad.CopyTo(_shadowIndices, i * 6);
        }
    }

    /// <summary>Triangles drawn by the last <see cref="Render"/>.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>
    /// The target needs a depth buffer, since walls, shadows and dice hide one another by depth. On
    /// return no render target is bound, while the blend, depth, culling and sampler states stay as
    /// the dice pass left them.
    /// </summary>
    public void Render(DiceThrower thrower, RenderTarget2D target)
    {
        var tray = thrower.Tray.Settings;
        if (!ReferenceEquals(tray, _builtFor)) BuildTray(tray);
        _device.SetRenderTarget(target);
        _device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, Background, 1f, 0);
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SamplerStates[0] = SamplerState.AnisotropicClamp;

        // The cast keeps the division from truncating: 640 x 480 must give 1.33, not 1.
        var (view, projection) = Camera(tray, target.Width / (float)target.Height);
        _lit.View = view; _lit.Projection = projection;
        _shadow.View = view; _shadow.Projection = projection;
        var triangles = 0;

        // tray
        _lit.VertexColorEnabled = true;
        _lit.World = Matrix.Identity;
        _lit.SpecularColor = Vector3.Zero;
        _lit.Texture = _textures.Felt;
        _lit.CurrentTechnique.Passes[0].Apply();
        // Felt and wood coordinates run outside 0 to 1 (the felt's are negative left of centre),
        // so they have to wrap; clamping would smear the edge texels.
        _device.SamplerStates[0] = SamplerState.AnisotropicWrap;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _floorArray, 0, _floorArray.Length, _floorIndexArray, 0, _floorIndexArray.Length / 3);
        _lit.Texture = _textures.Wood;
        _lit.SpecularColor = new Vector3(0.25f);
        _lit.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _wallArray, 0, _wallArray.Length, _wallIndexArray, 0, _wallIndexArray.Length / 3);
        triangles += _floorIndices.Count / 3 + _wallIndices.Count / 3;

        // soft shadows on the felt, under the dice
        var dice = thrower.dice;
        var t = thrower.DrawFraction;
        var count = Math.Min(dice.Count, 64);
        for (var i = 0; i < count; i++)
        {
            var p = dice[i].PoseAt(t).Position;
            // Height above rest: a die is one unit wide, so its centre lies at 0.5 when flat on
            // the felt. With p.Y = 2.5 the height is 2, the half-size 1.45 and the alpha 0.67; the
            // alpha stops falling at 0.2.
            var height = Math.Max(0, p.Y - 0.5f);
            var size = 1.05f + height * 0.2f;
            var alpha = Math.Clamp(0.95f - height * 0.14f, 0.2f, 0.95f);
            var centre = new Vector3(p.X, 0.012f, p.Z) - new Vector3(LightDirection.X, 0, LightDirection.Z) * (0.32f + height * 0.5f);
            // AlphaBlend expects premultiplied colour, so all four channels are scaled together to
            // fade the shadow.
            var c = new Color(alpha, alpha, alpha, alpha);
            _shadowQuads[i * 4] = new VertexPositionColorTexture(centre + new Vector3(-size, 0, -size), c, new Vector2(0, 0));
            _shadowQuads[i * 4 + 1] = new VertexPositionColorTexture(centre + new Vector3(size, 0, -size), c, new Vector2(1, 0));
            _shadowQuads[i * 4 + 2] = new VertexPositionColorTexture(centre + new Vector3(-size, 0, size), c, new Vector2(0, 1));
            _shadowQuads[i * 4 + 3] = new VertexPositionColorTexture(centre + new Vector3(size, 0, size), c, new Vector2(1, 1));
        }
        // A draw call with zero primitives is rejected, so an empty tray skips this pass.
        if (count > 0)
        {
            _device.BlendState = BlendState.AlphaBlend;
            // Depth is tested but not written: walls still cover a shadow that reaches past the
            // felt, and the quads leave no depth behind for the dice to meet.
            _device.DepthStencilState = DepthStencilState.DepthRead;
            _device.RasterizerState = RasterizerState.CullNone;
            _device.SamplerStates[0] = SamplerState.LinearClamp;
            _shadow.CurrentTechnique.Passes[0].Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _shadowQuads, 0, count * 4, _shadowIndices, 0, count * 2);
            triangles += count * 2;
        }

        // dice
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.Default;
        _device.RasterizerState = RasterizerState.CullCounterClockwise;
        _device.SamplerStates[0] = SamplerState.AnisotropicClamp;
        _device.SetVertexBuffer(_die.Vertices);
        _device.Indices = _die.Indices;
        _lit.VertexColorEnabled = false;
        _lit.Texture = _textures.Faces;
        _lit.SpecularColor = new Vector3(0.55f);
        foreach (var die in dice)
        {
            var (p, q) = die.PoseAt(t);
            // Rotation comes first, so the die turns about its own centre; the other order would
            // swing it around the tray's origin.
            _lit.World = Matrix.CreateFromQuaternion(new Quaternion(q.X, q.Y, q.Z, q.W)) * Matrix.CreateTranslation(p.X, p.Y, p.Z);
            _lit.CurrentTechnique.Passes[0].Apply();
            _device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, _die.TriangleCount);
            triangles += _die.TriangleCount;
        }
        _device.SetVertexBuffer(null);
        _device.Indices = null;
        _device.SetRenderTarget(null);
        LastTriangles = triangles;
    }

    /// <summary>Seen from above and a little in front, far enough for the tray and its walls to fill the view.</summary>
    internal static (Matrix View, Matrix Projection) Camera(DiceTraySettings tray, float aspect)
    {
        const float fovY = 0.62f; // about 35 degrees
        const float tilt = 0.24f; // radians from straight down
        var halfW = tray.Width / 2 + Rim + 0.2f;
        var halfD = tray.Depth / 2 + Rim + 0.2f;
        var tanY = MathF.Tan(fovY / 2);
        var tanX = tanY * aspect;
        // Takes the larger of the distances needed for width and depth, then adds the wall height
        // because the wall tops are nearer the eye. For a 10 x 8 tray with walls of 1 and aspect
        // 1.5: 12.28 for width, 15.75 for depth, so 16.75.
        var distance = MathF.Max(halfW / tanX, halfD / tanY / MathF.Cos(tilt)) + tray.WallHeight;
        var target = new Vector3(0, 0.4f, 0.15f);
        var eye = target + new Vector3(0, MathF.Cos(tilt), MathF.Sin(tilt)) * distance;
        // With -Z as up, the far side of the tray is at the top of the picture.
        return (Matrix.CreateLookAt(eye, target, -Vector3.UnitZ),
            Matrix.CreatePerspectiveFieldOfView(fovY, aspect, 0.5f, distance * 3));
    }

    private void BuildTray(DiceTraySettings tray)
    {
        _builtFor = tray;
        _floor.Clear(); _floorIndices.Clear(); _walls.Clear(); _wallIndices.Clear();
        float hw = tray.Width / 2, hd = tray.Depth / 2, wh = tray.WallHeight;
        // Felt, darker where it meets the walls (light reaches the corners less).
        for (var j = 0; j <= FloorGrid; j++)
        for (var i = 0; i <= FloorGrid; i++)
        {
            var x = -hw + tray.Width * i / FloorGrid;
            var z = -hd + tray.Depth * j / FloorGrid;
            // Distance to the nearest wall. Brightness is 0.55 at the wall, 0.775 at 0.8 units and
            // full from 1.6 units inwards.
            var toWall = MathF.Min(hw - MathF.Abs(x), hd - MathF.Abs(z));
            var ao = 0.55f + 0.45f * Math.Clamp(toWall / 1.6f, 0, 1);
            _floor.Add(new LitVertex(new Vector3(x, 0, z), Vector3.UnitY, new Color(ao, ao, ao), new Vector2(x / 5f, z / 5f)));
        }
        for (var j = 0; j < FloorGrid; j++)
        for (var i = 0; i < FloorGrid; i++)
        {
            // Rows are FloorGrid + 1 vertices long: for j = 1, i = 2, k is 27 and d, one row on,
            // is 52. The triangles run clockwise seen from above, which the culling mode keeps.
            var k = (short)(j * (FloorGrid + 1) + i);
            var d = (short)(k + FloorGrid + 1);
            _floorIndices.AddRange([k, (short)(k + 1), d, (short)(k + 1), (short)(d + 1), d]);
        }
        // Four walls as boxes around the felt.
        Box(new Vector3(-hw - Rim, 0, -hd - Rim), new Vector3(-hw, wh, hd + Rim));
        Box(new Vector3(hw, 0, -hd - Rim), new Vector3(hw + Rim, wh, hd + Rim));
        // These two span only the felt's width, because the side walls already fill the corners;
        // longer ones would overlap them.
        Box(new Vector3(-hw, 0, -hd - Rim), new Vector3(hw, wh, -hd));
        Box(new Vector3(-hw, 0, hd), new Vector3(hw, wh, hd + Rim));
        _floorArray = _floor.ToArray(); _floorIndexArray = _floorIndices.ToArray();
        _wallArray = _walls.ToArray(); _wallIndexArray = _wallIndices.ToArray();
    }

    private void Box(Vector3 min, Vector3 max)
    {
        var c = new Vector3[8];
        // The bits of the index pick the corner: 1 for X, 2 for Y, 4 for Z. So c[5] is max X, min
        // Y, max Z.
        for (var i = 0; i < 8; i++) c[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        Quad(c[2], c[3], c[6], c[7], Vector3.UnitY);   // top
        Quad(c[4], c[5], c[0], c[1], -Vector3.UnitY);
        Quad(c[0], c[1], c[2], c[3], -Vector3.UnitZ);
        Quad(c[5], c[4], c[7], c[6], Vector3.UnitZ);
        Quad(c[4], c[0], c[6], c[2], -Vector3.UnitX);
        Quad(c[1], c[5], c[3], c[7], Vector3.UnitX);
    }

    // a, b along the bottom edge, c, d the top edge; wound to face along the normal
    private void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        var start = (short)_walls.Count;
        // The wood repeats every 4 units along the face and every unit across it, so a wall 10
        // long runs to 2.5.
        var len = Vector3.Distance(a, b); var hgt = Vector3.Distance(a, c);
        var shade = normal.Y > 0.5f ? Color.White : new Color(0.8f, 0.8f, 0.8f);
        _walls.Add(new LitVertex(a, normal, shade, new Vector2(0, 0)));
        _walls.Add(new LitVertex(b, normal, shade, new Vector2(len / 4, 0)));
        _walls.Add(new LitVertex(c, normal, shade, new Vector2(0, hgt / 1f)));
        _walls.Add(new LitVertex(d, normal, shade, new Vector2(len / 4, hgt / 1f)));
        // The cross product tells which way a, b, c turns. If it points along the normal, the
        // order is counter-clockwise from outside and would be culled, so b and c are swapped. For
        // the top face it points down, and the order stays.
        var faceNormal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(faceNormal, normal) > 0)
            _wallIndices.AddRange([start, (short)(start + 2), (short)(start + 1), (short)(start + 1), (short)(start + 2), (short)(start + 3)]);
        else
            _wallIndices.AddRange([start, (short)(start + 1), (short)(start + 2), (short)(start + 1), (short)(start + 3), (short)(start + 2)]);
    }

    /// <summary>
    /// Frees what the constructor created. The device and the render targets belong to the caller.
    /// </summary>
    public void Dispose()
    {
        _die.Dispose();
        _textures.Dispose();
        _lit.Dispose();
        _shadow.Dispose();
    }
}
