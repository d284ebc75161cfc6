using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// A region of a texture used by images: its pixel rectangle (y up from the texture's bottom row, like every
/// rectangle in this toolkit), nine-slice border (left, bottom, right, top, in pixels), pivot and pixels per unit.
/// A tight sprite may carry its own mesh (vertices in sprite units relative to the pivot, texture coordinates, triangles).
/// </summary>
public sealed class Sprite
{
    public Sprite(UiTexture texture, Rect? rect = null, Vector4 border = default, Vector2? pivot = null, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Path ?? "sprite";
    }

    /// <summary>A sprite from a rectangle measured the way picture editors measure it: from the top-left corner, y down.</summary>
    public static Sprite FromTopLeft(UiTexture texture, int x, int y, int width, int height, Vector4 border = default, string? name = null) =>
        new(texture, new Rect(x, texture.Height - y - height, width, height), border, name: name);

    public string Name { get; }
    public UiTexture Texture { get; }
    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public Rect Rect { get; }
    /// <summary>Nine-slice border in pixels: x = left, y = bottom, z = right, w = top.</summary>
    public Vector4 Border { get; }
    /// <summary>Normalised pivot inside <see cref="Rect"/>.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Transparent margins around the drawn part (left, bottom, right, top), in pixels.</summary>
    public Vector4 Padding { get; init; }
    /// <summary>True when the sprite is packed as its own tight mesh rather than a rectangle.</summary>
    public bool TightMesh => Vertices is not null;
    public Vector2[]? Vertices { get; init; }
    public Vector2[]? Uv { get; init; }
    public ushort[]? Triangles { get; init; }

    public Vector2 Size => Rect.Size;

    /// <summary>Texture coordinates of the whole rectangle: (xMin, yMin, xMax, yMax), v = 0 at the texture's bottom.</summary>
    public Vector4 OuterUV => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>Texture coordinates of the rectangle minus the border (the stretched centre of a nine-slice).</summary>
    public Vector4 InnerUV => new((Rect.XMin + Border.X) / Texture.Width, (Rect.YMin + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width, (Rect.YMax - Border.W) / Texture.Height);

    public override string ToString() => $"Sprite({Name}, {Rect})";
}
