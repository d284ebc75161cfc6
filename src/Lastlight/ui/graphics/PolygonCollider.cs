using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>A polygon in its node's space, for hit tests that follow a shape rather than the rectangle (a torn sheet).</summary>
public sealed class PolygonCollider : Component
{
    public List<Vector2> points = new();

    /// <summary>Even-odd test of a point in node space.</summary>
    public bool Contains(Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
