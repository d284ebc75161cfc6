using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>One laid-out glyph bitmap: a quad in node space with mesh texture coordinates (v = 0 at the texture's bottom).</summary>
public struct GlyphQuad
{
    public Vector2 Min, Max, UvMin, UvMax;
    public Color32 Color;
    public UiTexture Texture;
    public int CharIndex;
}
