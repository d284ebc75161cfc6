using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// The frame drawn round the control that has the keyboard focus, so someone moving with Tab sees where
/// they are. The event system keeps one on a layer above everything while the focus came from the
/// keyboard; it is a frame of <see cref="Width"/> canvas units just outside the control, kept inside the window.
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
        Quad(mesh, x0, y0, x1, y0 + w);
        Quad(mesh, x0, y1 - w, x1, y1);
        Quad(mesh, x0, y0 + w, x0 + w, y1 - w);
        Quad(mesh, x1 - w, y0 + w, x1, y1 - w);
    }

    private void Quad(MeshBuilder mesh, float x0, float y0, float x1, float y1)
    {
        var a = Node.ScreenToLocal(new Vector2(x0, y1));
        var b = Node.ScreenToLocal(new Vector2(x1, y0));
        mesh.AddQuad(Vector2.Min(a, b), Vector2.Max(a, b), Color, Vector2.Zero, Vector2.One);
    }
}
