using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>
/// An image that draws a tightly packed sprite by its own outline mesh (no transparent corners to overdraw)
/// and can switch to an alternative sprite without losing the first.
/// </summary>
public class SpriteImage : Image
{
    private Sprite? _alternative;
    private bool _useAlternative;

    public Sprite? alternativeSprite { get => _alternative; set { _alternative = value; SetAllDirty(); } }
    public bool useAlternative { get => _useAlternative; set { if (_useAlternative != value) { _useAlternative = value; SetAllDirty(); } } }

    private Sprite? MeshSprite => Type == ImageType.Simple ? (_useAlternative ? _alternative : ActiveSprite) : null;

    public override UiTexture MainTexture => MeshSprite is { TightMesh: true } s ? s.Texture : base.MainTexture;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var s = MeshSprite;
        if (s is null || !s.TightMesh) { base.OnPopulateMesh(mesh); return; }
        var (sx, sy, ox, oy) = GetOffset(this, s, PreserveAspect);
        var verts = s.Vertices!;
        var uvs = s.Uv;
        mesh.Clear();
        for (int i = 0; i < verts.Length; i++)
        {
            var uv = uvs is not null && i < uvs.Length ? uvs[i] : Vector2.Zero;
            mesh.AddVert(new Vector2(ox + sx * verts[i].X, oy + sy * verts[i].Y), Color, uv);
        }
        var tris = s.Triangles ?? Array.Empty<ushort>();
        for (int i = 0; i + 2 < tris.Length; i += 3) mesh.AddTriangle(tris[i], tris[i + 1], tris[i + 2]);
    }

    /// <summary>Scale (sx, sy) and offset (ox, oy) that map the sprite's own vertices into the graphic's rectangle.</summary>
    public static (float sx, float sy, float ox, float oy) GetOffset(Image g, Sprite sprite, bool preserveAspect)
    {
        var r = g.GetPixelAdjustedRect();
        float w = sprite.Rect.width, h = sprite.Rect.height;
        var p = sprite.Pivot * sprite.Rect.Size;
        float ppu = sprite.PixelsPerUnit;
        if (preserveAspect && w != 0 && h != 0)
        {
            float a = w / h;
            if (a > r.width / r.height) r.height = r.width / a;
            else r.width = a * r.height;
        }
        var pivot = g.Node.Pivot;
        r.x = r.width * (p.X / w - pivot.X);
        r.y = r.height * (p.Y / h - pivot.Y);
        return (ppu * r.width / w, ppu * r.height / h, r.x, r.y);
    }
}
