using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Draws a sprite (or a plain rectangle in <see cref="Graphic.Color"/> when there is none): simple, nine-slice
/// (<see cref="ImageType.Sliced"/>), repeated (<see cref="ImageType.Tiled"/>) or partly filled (<see cref="ImageType.Filled"/>: horizontal, vertical or a
/// 360-degree pie). One sprite pixel is one canvas unit at the default pixels per unit.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    /// <summary>Sprite pixels per canvas unit at <see cref="Ui.Sprite.PixelsPerUnit"/> 100.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    private Sprite? _sprite, _overrideSprite;
    private ImageType _type;
    private bool _preserveAspect, _fillCenter = true, _fillClockwise = true;
    private FillMethod _fillMethod = FillMethod.Radial360;
    private float _fillAmount = 1f;
    private int _fillOrigin;
    private float _ppuMultiplier = 1f;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; SetAllDirty(); } } }
    /// <summary>Drawn instead of <see cref="Sprite"/> while set (a pressed picture, a swapped icon).</summary>
    public Sprite? OverrideSprite { get => _overrideSprite; set { if (_overrideSprite != value) { _overrideSprite = value; SetAllDirty(); } } }
    public Sprite? ActiveSprite => _overrideSprite ?? _sprite;
    public ImageType Type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }
    public bool PreserveAspect { get => _preserveAspect; set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } } }
    public bool FillCenter { get => _fillCenter; set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } } }
    public FillMethod FillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }
    public float FillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (_fillAmount != value) { _fillAmount = value; SetVerticesDirty(); } } }
    public bool FillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }
    public int FillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }
    public float PixelsPerUnitMultiplier { get => _ppuMultiplier; set { value = MathF.Max(0.01f, value); if (_ppuMultiplier != value) { _ppuMultiplier = value; SetAllDirty(); } } }

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit => (ActiveSprite?.PixelsPerUnit ?? ReferencePixelsPerUnit) / ReferencePixelsPerUnit * _ppuMultiplier;

    public override UiTexture MainTexture => ActiveSprite?.Texture ?? UiTexture.White;

    /// <summary>The node's rectangle (the toolkit does not snap to pixels; the name is kept for graphics written against it).</summary>
    public Rect GetPixelAdjustedRect() => Node.Rect;

    /// <summary>Sizes the node to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        Node.SizeDelta = s.Rect.Size / PixelsPerUnit;
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var s = ActiveSprite;
        if (s is null) { base.OnPopulateMesh(mesh); return; }
        switch (_type)
        {
            case ImageType.Sliced when s.Border != Vector4.Zero: BuildSliced(mesh, s); break;
            case ImageType.Filled: BuildFilled(mesh, s); break;
            case ImageType.Tiled: BuildTiled(mesh, s); break;
            default: BuildSimple(mesh, s); break;
        }
    }

    /// <summary>The sprite's drawn area inside the rectangle: padding removed, aspect kept when asked.</summary>
    protected Vector4 GetDrawingDimensions(Sprite s, bool preserveAspect)
    {
        var r = Node.Rect;
        var size = s.Rect.Size;
        var pad = s.Padding;
        if (preserveAspect && size.X > 0 && size.Y > 0)
        {
            float spriteRatio = size.X / size.Y, rectRatio = r.width / r.height;
            if (spriteRatio > rectRatio)
            {
                float h = r.width / spriteRatio;
                r.y += (r.height - h) * Node.Pivot.Y;
                r.height = h;
            }
            else
            {
                float w = r.height * spriteRatio;
                r.x += (r.width - w) * Node.Pivot.X;
                r.width = w;
            }
        }
        if (size.X <= 0 || size.Y <= 0) return new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
        var v = new Vector4(pad.X / size.X, pad.Y / size.Y, (size.X - pad.Z) / size.X, (size.Y - pad.W) / size.Y);
        return new Vector4(r.x + r.width * v.X, r.y + r.height * v.Y, r.x + r.width * v.Z, r.y + r.height * v.W);
    }

    private void BuildSimple(MeshBuilder mesh, Sprite s)
    {
        var d = GetDrawingDimensions(s, _preserveAspect);
        var uv = s.OuterUV;
        mesh.AddQuad(new Vector2(d.X, d.Y), new Vector2(d.Z, d.W), Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }

    private void BuildSliced(MeshBuilder mesh, Sprite s)
    {
        var r = Node.Rect;
        float ppu = PixelsPerUnit;
        var outer = s.OuterUV;
        var inner = s.InnerUV;
        var pad = s.Padding / ppu;
        var border = AdjustBorders(s.Border / ppu, r);

        Span<float> xs = [pad.X, border.X, r.width - border.Z, r.width - pad.Z];
        Span<float> ys = [pad.Y, border.Y, r.height - border.W, r.height - pad.W];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int i = 0; i < 4; i++) { xs[i] += r.x; ys[i] += r.y; }

        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!_fillCenter && x == 1 && y == 1) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), Color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>Caps the quads of a tiled image: a tiny sprite over a huge area would otherwise make a huge mesh.</summary>
    public const int MaxTiles = 4096;

    private void BuildTiled(MeshBuilder mesh, Sprite s)
    {
        var r = Node.Rect;
        var tile = s.Rect.Size / PixelsPerUnit;
        if (tile.X <= 0 || tile.Y <= 0 || r.width <= 0 || r.height <= 0) return;
        int nx = (int)MathF.Ceiling(r.width / tile.X), ny = (int)MathF.Ceiling(r.height / tile.Y);
        if ((long)nx * ny > MaxTiles)
        {
            // too many: grow the tiles evenly so the count fits
            float k = MathF.Sqrt((float)nx * ny / MaxTiles);
            tile *= k;
            nx = (int)MathF.Ceiling(r.width / tile.X);
            ny = (int)MathF.Ceiling(r.height / tile.Y);
        }
        var uv = s.OuterUV;
        for (int y = 0; y < ny; y++)
        {
            float y0 = r.y + y * tile.Y, y1 = MathF.Min(r.YMax, y0 + tile.Y);
            float fy = (y1 - y0) / tile.Y;
            for (int x = 0; x < nx; x++)
            {
                float x0 = r.x + x * tile.X, x1 = MathF.Min(r.XMax, x0 + tile.X);
                float fx = (x1 - x0) / tile.X;
                mesh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), Color,
                    new Vector2(uv.X, uv.Y), new Vector2(uv.X + (uv.Z - uv.X) * fx, uv.Y + (uv.W - uv.Y) * fy));
            }
        }
    }

    /// <summary>Borders wider (or taller) together than the rectangle shrink in proportion so the slices never overlap.</summary>
    protected static Vector4 AdjustBorders(Vector4 border, Rect r)
    {
        float sx = border.X + border.Z, sy = border.Y + border.W;
        if (sx > r.width && sx != 0) { float k = r.width / sx; border.X *= k; border.Z *= k; }
        if (sy > r.height && sy != 0) { float k = r.height / sy; border.Y *= k; border.W *= k; }
        return border;
    }

    private void BuildFilled(MeshBuilder mesh, Sprite s)
    {
        if (_fillAmount <= 0f) return;
        var d = GetDrawingDimensions(s, _preserveAspect);
        var uv = s.OuterUV;
        if (_fillMethod == FillMethod.Radial360)
        {
            BuildRadial(mesh, d, uv);
            return;
        }
        float x0 = d.X, y0 = d.Y, x1 = d.Z, y1 = d.W;
        float u0 = uv.X, v0 = uv.Y, u1 = uv.Z, v1 = uv.W;
        if (_fillMethod == FillMethod.Horizontal)
        {
            float w = (x1 - x0) * _fillAmount, uw = (u1 - u0) * _fillAmount;
            if (_fillOrigin == 1) { x0 = x1 - w; u0 = u1 - uw; } else { x1 = x0 + w; u1 = u0 + uw; }
        }
        else
        {
            float h = (y1 - y0) * _fillAmount, vh = (v1 - v0) * _fillAmount;
            if (_fillOrigin == 1) { y0 = y1 - h; v0 = v1 - vh; } else { y1 = y0 + h; v1 = v0 + vh; }
        }
        mesh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), Color, new Vector2(u0, v0), new Vector2(u1, v1));
    }

    // A pie: a fan from the centre through the start point on the border, every corner the sweep passes, and the end point.
    private void BuildRadial(MeshBuilder mesh, Vector4 d, Vector4 uv)
    {
        var c = new Vector2((d.X + d.Z) * 0.5f, (d.Y + d.W) * 0.5f);
        var half = new Vector2((d.Z - d.X) * 0.5f, (d.W - d.Y) * 0.5f);
        if (half.X <= 0 || half.Y <= 0) return;
        // angles are measured on the unit square so the sweep is proportional to the fill on any aspect ratio
        float start = (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * _fillAmount * (_fillClockwise ? -1f : 1f);
        Vector2 ToPoint(Vector2 unit) => c + unit * half;
        Vector2 Uv(Vector2 p) => new(uv.X + (p.X - d.X) / (d.Z - d.X) * (uv.Z - uv.X), uv.Y + (p.Y - d.Y) / (d.W - d.Y) * (uv.W - uv.Y));

        var pts = new List<Vector2> { SquarePoint(start) };
        // corners of the unit square sit at 45 + 90k degrees
        float dir = MathF.Sign(sweep);
        float a = start;
        float end = start + sweep;
        while (true)
        {
            float next = dir > 0 ? MathF.Floor((a - 45f) / 90f + 1f) * 90f + 45f : MathF.Ceiling((a - 45f) / 90f - 1f) * 90f + 45f;
            if (dir > 0 ? next >= end : next <= end) break;
            pts.Add(SquarePoint(next));
            a = next;
        }
        pts.Add(SquarePoint(end));

        int centre = mesh.CurrentVertCount;
        mesh.AddVert(c, Color, Uv(c));
        foreach (var unit in pts)
        {
            var p = ToPoint(unit);
            mesh.AddVert(p, Color, Uv(p));
        }
        for (int i = 0; i < pts.Count - 1; i++) mesh.AddTriangle(centre, centre + 1 + i, centre + 2 + i);
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> leaves the square [-1, 1]².</summary>
    private static Vector2 SquarePoint(float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var v = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float m = MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
        return v / m;
    }

    // ---------------------------------------------------------------- layout

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => ActiveSprite is { } s ? s.Rect.width / PixelsPerUnit : 0;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => ActiveSprite is { } s ? s.Rect.height / PixelsPerUnit : 0;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;
}
