using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>Colours a graphic from <see cref="topColor"/> at the top of each triangle to <see cref="bottomColor"/> at its bottom (on text: per glyph).</summary>
public class VerticalGradient : MeshEffect
{
    [ThreadStatic] private static List<UiVertex>? _stream;
    private Color _top = Color.White, _bottom = Color.Red;

    public Color topColor { get => _top; set { _top = value; SetDirty(); } }
    public Color bottomColor { get => _bottom; set { _bottom = value; SetDirty(); } }

    public override void ModifyMesh(MeshBuilder mesh)
    {
        var verts = _stream ??= new List<UiVertex>();
        mesh.GetVertexStream(verts);
        Color32 top = _top, bottom = _bottom;
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            float mean = (verts[i].position.Y + verts[i + 1].position.Y + verts[i + 2].position.Y) / 3f;
            for (int j = i; j < i + 3; j++)
            {
                var v = verts[j];
                v.color = v.position.Y > mean ? top : bottom;
                verts[j] = v;
            }
        }
        mesh.SetVertexStream(verts);
        verts.Clear();
    }
}
