using System.Numerics;
using Lastlight.Core;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Ui.Screens.History;

/// <summary>
/// The game's danger level over the turns: the colour bands of the danger track behind, a line
/// through one point per turn, and a dot on each turn. Drawn as one mesh.
/// </summary>
public sealed class DangerPlot : Graphic
{
    public const float LineWidth = 6, DotSize = 16;

    private IReadOnlyList<int> _levels = [];

    public IReadOnlyList<int> Levels { get => _levels; set { _levels = value ?? []; SetVerticesDirty(); } }

    /// <summary>The top of the plot: above red, or above the highest level shown.</summary>
    public int Top => Math.Max(48, (_levels.Count == 0 ? 0 : _levels.Max()) + 4);

    private static readonly (int from, int to, Color colour)[] Bands =
    [
        (0, 7, DangerColours.Of(DangerLevelColor.BLUE)), (7, 19, DangerColours.Of(DangerLevelColor.YELLOW)),
        (19, 43, DangerColours.Of(DangerLevelColor.ORANGE)), (43, int.MaxValue, DangerColours.Of(DangerLevelColor.RED)),
    ];

    /// <summary>Where turn <paramref name="index"/> (from 0) at <paramref name="level"/> lies in <paramref name="r"/>.</summary>
    public Vector2 PointOf(Rect r, int index, int level)
    {
        float x = _levels.Count <= 1 ? r.x + r.width / 2 : r.x + DotSize + (r.width - 2 * DotSize) * index / (_levels.Count - 1);
        float y = r.y + DotSize / 2 + (r.height - DotSize) * Math.Clamp(level, 0, Top) / Top;
        return new Vector2(x, y);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        var r = Node.Rect;
        if (r.width <= 0 || r.height <= 0) return;
        int top = Top;
        foreach (var (from, to, colour) in Bands)
        {
            float y0 = r.y + r.height * from / top, y1 = r.y + r.height * Math.Min(to, top) / top;
            if (y1 <= y0) continue;
            mesh.AddQuad(new Vector2(r.x, y0), new Vector2(r.x + r.width, y1), Faded(colour, 0.22f), Vector2.Zero, Vector2.One);
            // a thin brighter edge where the next colour begins
            mesh.AddQuad(new Vector2(r.x, y1 - 2), new Vector2(r.x + r.width, y1), Faded(colour, 0.5f), Vector2.Zero, Vector2.One);
        }
        if (_levels.Count == 0) return;
        var line = (Color32)Theme.LanternBright;
        for (int i = 0; i + 1 < _levels.Count; i++)
            Segment(mesh, PointOf(r, i, _levels[i]), PointOf(r, i + 1, _levels[i + 1]), line);
        for (int i = 0; i < _levels.Count; i++)
        {
            var p = PointOf(r, i, _levels[i]);
            var colour = (Color32)DangerColours.Of(Game.DangerLevelToColor(_levels[i]));
            mesh.AddQuad(p - new Vector2(DotSize / 2 + 3), p + new Vector2(DotSize / 2 + 3), Theme.Night, Vector2.Zero, Vector2.One);
            mesh.AddQuad(p - new Vector2(DotSize / 2), p + new Vector2(DotSize / 2), colour, Vector2.Zero, Vector2.One);
        }
    }

    private static Color32 Faded(Color c, float alpha) => new Color(c.r, c.g, c.b, alpha);

    private static void Segment(MeshBuilder mesh, Vector2 a, Vector2 b, Color32 colour)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-4f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (LineWidth / 2);
        int i = mesh.CurrentVertCount;
        mesh.AddVert(a + n, colour, Vector2.Zero);
        mesh.AddVert(b + n, colour, Vector2.Zero);
        mesh.AddVert(b - n, colour, Vector2.Zero);
        mesh.AddVert(a - n, colour, Vector2.Zero);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }
}
