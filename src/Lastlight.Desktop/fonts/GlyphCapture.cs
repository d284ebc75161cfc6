using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Fonts;

/// <summary>
/// A FontStashSharp "renderer" that draws nothing: it records the quad FontStashSharp would draw
/// for one glyph (atlas texture, corners, texture coordinates), which is what the toolkit's text
/// meshes are made of. Asking FontStashSharp to draw is also what makes it rasterise the glyph
/// into its atlas.
/// </summary>
internal sealed class GlyphCapture(GraphicsDevice device) : IFontStashRenderer2
{
    public GraphicsDevice GraphicsDevice { get; } = device;

    public bool Captured { get; private set; }
    public Texture2D? Texture { get; private set; }
    public Vector2 TopLeft { get; private set; }
    public Vector2 BottomRight { get; private set; }
    public Vector2 UvTopLeft { get; private set; }
    public Vector2 UvBottomRight { get; private set; }

    public void Reset()
    {
        Captured = false;
        Texture = null;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (Captured) return; // one glyph per capture; anything after it belongs to nobody
        Captured = true;
        Texture = texture;
        TopLeft = new Vector2(topLeft.Position.X, topLeft.Position.Y);
        BottomRight = new Vector2(bottomRight.Position.X, bottomRight.Position.Y);
        UvTopLeft = topLeft.TextureCoordinate;
        UvBottomRight = bottomRight.TextureCoordinate;
    }
}
