using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>
/// A heavy outline for text over busy pictures: <see cref="thickness"/> rings of eight shadow copies each
/// (the four diagonals and the four straight directions), the graphic itself drawn last, on top.
/// </summary>
public class ThickOutline : Shadow
{
    private int _thickness = 2;

    public int thickness { get => _thickness; set { if (_thickness != value) { _thickness = value; SetDirty(); } } }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        if (_thickness <= 0) return;
        base.ModifyMesh(mesh);
    }

    protected override void ModifyStream(List<UiVertex> verts)
    {
        int count = verts.Count;
        int needed = count * (1 + 8 * _thickness);
        if (verts.Capacity < needed) verts.Capacity = needed;
        var d = EffectDistance;
        float dx = d.X, dy = d.Y, l = d.Length();
        Color32 c = EffectColor;
        int start = 0, end = count;
        for (int i = 1; i <= _thickness; i++)
        {
            Span<(float X, float Y)> offsets =
            [
                (i * dx, i * dy), (i * dx, -i * dy), (-i * dx, i * dy), (-i * dx, -i * dy),
                (0, -i * l), (0, i * l), (i * l, 0), (-i * l, 0),
            ];
            foreach (var (x, y) in offsets)
            {
                ApplyShadow(verts, c, start, end, x, y);
                start = end;
                end = verts.Count;
            }
        }
    }
}
