/*
 * Draws two vertex-coloured meshes through one BasicEffect: a gradient quad, then a translucent
 * triangle fan over it. The constructor fills the fan's indices, which do not depend on the
 * window, while Build sets the corner positions and the projection in pixels. Draw compares the
 * viewport with the size last built and calls Build when they differ, so a resize needs no call
 * from outside. Draw leaves its blend, depth and rasterizer states on the device, so whatever
 * draws next must set its own.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering;

/// <summary>
/// The scene behind every screen: a night sky that darkens towards the top and a faint warm glow
/// low in the middle, as if a lantern stood just below the window. Built once per window size;
/// drawing it is two user-primitive calls.
/// </summary>
internal sealed class Backdrop : IDisposable
{
    private static readonly Color Top = new(9, 11, 16);
    private static readonly Color Bottom = new(27, 22, 20);
    private static readonly Color GlowCentre = new(110, 64, 28, 70);

    private const int GlowSegments = 48;

    private readonly BasicEffect _effect;
    private readonly VertexPositionColor[] _sky = new VertexPositionColor[4];
    /// <summary>
    /// Two triangles sharing the diagonal between top right (1) and bottom left (2), matching the
    /// corner order in Build.
    /// </summary>
    private readonly short[] _skyIndices = [0, 1, 2, 2, 1, 3];
    private readonly VertexPositionColor[] _glow = new VertexPositionColor[GlowSegments + 1];
    private readonly short[] _glowIndices = new short[GlowSegments * 3];
    private Point _size;

    public Backdrop(GraphicsDevice device)
    {
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = false, LightingEnabled = false };
        for (int i = 0; i < GlowSegments; i++)
        {
            _glowIndices[i * 3] = 0;
            _glowIndices[i * 3 + 1] = (short)(1 + i);
            // The modulo closes the ring: the last segment, i = 47, joins vertex 48 back to vertex
            // 1.
            _glowIndices[i * 3 + 2] = (short)(1 + (i + 1) % GlowSegments);
        }
    }

    public void Draw(GraphicsDevice device)
    {
        var viewport = device.Viewport;
        var size = new Point(viewport.Width, viewport.Height);
        if (size != _size) Build(size);

        // The vertex colours carry straight alpha, so the blend must multiply by it; with
        // premultiplied blending the rim, whose alpha is 0 but whose colour is not, would still
        // add light.
        device.BlendState = BlendState.NonPremultiplied;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _sky, 0, _sky.Length, _skyIndices, 0, 2);
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _glow, 0, _glow.Length, _glowIndices, 0, GlowSegments);
        }
    }

    private void Build(Point size)
    {
        _size = size;
        float w = size.X, h = size.Y;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, w, h, 0, 0, 1);
        _effect.View = Matrix.Identity;
        _effect.World = Matrix.Identity;

        _sky[0] = new VertexPositionColor(new Vector3(0, 0, 0), Top);
        _sky[1] = new VertexPositionColor(new Vector3(w, 0, 0), Top);
        _sky[2] = new VertexPositionColor(new Vector3(0, h, 0), Bottom);
        _sky[3] = new VertexPositionColor(new Vector3(w, h, 0), Bottom);

        // An ellipse wider than the window, centred below its bottom edge, fading to nothing at its rim.
        var centre = new Vector2(w * 0.5f, h * 1.08f);
        // In an 800x600 window the centre is (400, 648) and the radii are 600 and 510, so the glow
        // reaches up to y = 138.
        var radius = new Vector2(w * 0.75f, h * 0.85f);
        var rim = new Color(GlowCentre.R, GlowCentre.G, GlowCentre.B, (byte)0);
        _glow[0] = new VertexPositionColor(new Vector3(centre, 0), GlowCentre);
        for (int i = 0; i < GlowSegments; i++)
        {
            float angle = MathHelper.TwoPi * i / GlowSegments;
            var p = centre + new Vector2(MathF.Cos(angle) * radius.X, MathF.Sin(angle) * radius.Y);
            _glow[1 + i] = new VertexPositionColor(new Vector3(p, 0), rim);
        }
    }

    public void Dispose() => _effect.Dispose();
}
