using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>
/// A nine-slice whose left and right caps grow with the button's height, so a rounded button keeps round
/// ends at any height; the top and bottom borders keep their size. Reports no preferred width, so layouts
/// size it by its content.
/// </summary>
public class ImageButton : Image
{
    /// <summary>Draw the plain image instead (to compare while laying out).</summary>
    public bool debug;

    public override float PreferredWidth => 0;

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var s = ActiveSprite;
        if (s is null || debug) { base.OnPopulateMesh(mesh); return; }

        float ppu = PixelsPerUnit;
        var outer = s.OuterUV;
        var inner = s.InnerUV;
        var margin = s.Padding / ppu;
        var r = GetPixelAdjustedRect();
        var border = AdjustBorders(s.Border / ppu, r);
        float k = s.Rect.height > 0 ? r.height / s.Rect.height : 1f;

        Span<float> xs = [margin.X, border.X * k, r.width - border.Z * k, r.width - margin.Z];
        Span<float> ys = [margin.Y, border.Y, r.height - border.W, r.height - margin.W];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (int i = 0; i < 4; i++) { xs[i] += r.x; ys[i] += r.y; }

        mesh.Clear();
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                if (!FillCenter && i == 1 && j == 1) continue;
                mesh.AddQuad(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), Color,
                    new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]));
            }
        }
    }
}
