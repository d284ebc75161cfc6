using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>
/// Draws a copy of the graphic's mesh offset by <see cref="EffectDistance"/> in <see cref="EffectColor"/> behind it.
/// The copy is made by duplicating the block of vertices: the earlier block becomes the shadow and the graphic's
/// own vertices follow it, so they are drawn on top. Derived effects (outlines) chain several copies the same way.
/// </summary>
public class Shadow : MeshEffect
{
    [ThreadStatic] private static List<UiVertex>? _stream;
    private Color _color = new(0, 0, 0, 0.5f);
    private Vector2 _distance = new(1, -1);
    private bool _useGraphicAlpha = true;

    public Color EffectColor { get => _color; set { _color = value; SetDirty(); } }
    /// <summary>Offset in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get => _distance; set { _distance = value; SetDirty(); } }
    /// <summary>Multiply the shadow's alpha by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha { get => _useGraphicAlpha; set { _useGraphicAlpha = value; SetDirty(); } }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        var verts = _stream ??= new List<UiVertex>();
        mesh.GetVertexStream(verts);
        ModifyStream(verts);
        mesh.SetVertexStream(verts);
        verts.Clear();
    }

    /// <summary>Rewrites a flat triangle stream; the base adds one shadow.</summary>
    protected virtual void ModifyStream(List<UiVertex> verts) => ApplyShadow(verts, _color, 0, verts.Count, _distance.X, _distance.Y);

    /// <summary>Turns vertices [start, end) into the shadow copy (offset, recoloured) and appends the originals after the list's end.</summary>
    protected void ApplyShadow(List<UiVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        if (verts.Capacity < verts.Count + end - start) verts.Capacity = verts.Count + end - start;
        for (int i = start; i < end; i++)
        {
            var v = verts[i];
            verts.Add(v);
            v.position += new Vector2(x, y);
            var c = color;
            if (_useGraphicAlpha) c.a = (byte)(c.a * verts[i].color.a / 255);
            v.color = c;
            verts[i] = v;
        }
    }
}
