using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>A small solid triangle pointing down (a drop-down's "opens below" mark), filling its rectangle's width.</summary>
public class Chevron : Graphic
{
    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = Node.Rect;
        Color32 c = Color;
        float h = MathF.Min(r.height, r.width * 0.6f);
        float top = r.Center.Y + h / 2, bottom = r.Center.Y - h / 2;
        mesh.AddVert(new Vector2(r.XMin, top), c, Vector2.Zero);
        mesh.AddVert(new Vector2(r.XMax, top), c, Vector2.Zero);
        mesh.AddVert(new Vector2(r.Center.X, bottom), c, Vector2.Zero);
        mesh.AddTriangle(0, 1, 2);
    }
}
