using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// The frame drawn round the control that has the keyboard focus, so someone moving with Tab sees where
/// they are. The event system keeps one on a layer above everything while the focus came from the
/// keyboard; it is a rounded frame of <see cref="Width"/> canvas units just outside the control, kept inside the window.
/// </summary>
public sealed class FocusRing : Graphic
{
    private Rect _target;
    private bool _has;

    public float Width { get; set; } = 4f;
    /// <summary>Canvas units between the control's edge and the frame.</summary>
    public float Gap { get; set; } = 3f;

    /// <summary>The control's rectangle in window pixels (y down), or none to draw nothing.</summary>
    internal void Frame(Rect? screenRect)
    {
        var has = screenRect.HasValue;
        var r = screenRect ?? default;
        if (has == _has && r == _target) return;
        _has = has;
        _target = r;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        if (!_has) return;
        float scale = Root?.ScaleFactor ?? 1f;
        float w = Width * scale, gap = Gap * scale;
        var screen = Root?.ScreenSize ?? new Vector2(float.MaxValue);
        // just outside the control, but never off the window: a control at the edge keeps a visible ring
        float x0 = MathF.Max(0, _target.XMin - gap - w), y0 = MathF.Max(0, _target.YMin - gap - w);
        float x1 = MathF.Min(screen.X, _target.XMax + gap + w), y1 = MathF.Min(screen.Y, _target.YMax + gap + w);
        if (x1 - x0 < 3 * w || y1 - y0 < 3 * w) return;
        // rounded like the controls it goes round, a band of constant width
        float r = MathF.Min(Radius * scale, MathF.Min(x1 - x0, y1 - y0) / 2);
        var corners = new[] { (new Vector2(x0 + r, y0 + r), 180f), (new Vector2(x1 - r, y0 + r), 270f), (new Vector2(x1 - r, y1 - r), 0f), (new Vector2(x0 + r, y1 - r), 90f) };
        int first = mesh.CurrentVertCount, count = 0;
        foreach (var (centre, start) in corners)
        {
            for (int i = 0; i <= CornerSteps; i++)
            {
                float a = (start + 90f * i / CornerSteps) * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                mesh.AddVert(Node.ScreenToLocal(centre + dir * r), Color, Vector2.Zero);
                mesh.AddVert(Node.ScreenToLocal(centre + dir * MathF.Max(0, r - w)), Color, Vector2.Zero);
                count++;
            }
        }
        for (int i = 0; i < count; i++)
        {
            int o = first + 2 * i, n = first + 2 * ((i + 1) % count);
            mesh.AddTriangle(o, n, o + 1);
            mesh.AddTriangle(n, n + 1, o + 1);
        }
    }

    /// <summary>Canvas units of the frame's rounded corners.</summary>
    public float Radius { get; set; } = 14f;
    private const int CornerSteps = 6;
}
