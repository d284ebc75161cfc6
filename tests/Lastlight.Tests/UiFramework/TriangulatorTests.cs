/*
 * Checks the polygon triangulator by its results: how many indices it returns, the area its
 * triangles add up to, the sign of the polygon's area, and which points count as inside a
 * triangle.
 */
using System.Numerics;
using Lastlight.Ui.Graphics;

namespace Lastlight.Tests.UiFramework;

public class TriangulatorTests
{
    private static readonly List<Vector2> CcwSquare = new() { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };

    [Fact]
    public void ASquareIsTwoTrianglesWhicheverWayItIsWound()
    {
        // The same corners in reverse order, so the signed area turns negative while the triangles
        // must still cover 100.
        var cw = Enumerable.Reverse(CcwSquare).ToList();
        foreach (var poly in new[] { CcwSquare, cw })
        {
            var t = new Triangulator(poly);
            var idx = t.Triangulate();
            // Three indices per triangle, so two triangles give 6.
            Assert.Equal(6, idx.Length);
            Assert.Equal(100f, Math.Abs(t.Area()), 3);
            Assert.Equal(100f, TriangleArea(poly, idx), 3);
        }
        Assert.True(new Triangulator(CcwSquare).Area() > 0);
        Assert.True(new Triangulator(cw).Area() < 0);
    }

    [Fact]
    public void CollinearPointsGiveNoTriangle()
        => Assert.Empty(new Triangulator(new() { new(0, 0), new(1, 1), new(2, 2) }).Triangulate());

    [Fact]
    public void AConcavePolygonIsCoveredExactlyOnce()
    {
        // An L shape: 3 squares of area 1 each.
        var l = new List<Vector2> { new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 2), new(0, 2) };
        // Six corners make 6 - 2 = 4 triangles, or 12 indices. An area of 3 shows that the notch
        // is not filled.
        var idx = new Triangulator(l).Triangulate();
        Assert.Equal(3 * (l.Count - 2), idx.Length);
        Assert.Equal(3f, TriangleArea(l, idx), 4);
    }

    /// <summary>
    /// The two triangles split the square along the diagonal from (10, 0) to (0, 10), so (5, 5)
    /// lies exactly on their shared edge.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(0, 0, true)]   // a corner counts as inside
    [InlineData(5, 0, true)]   // so does an edge
    [InlineData(11, 5, false)]
    public void PointsOnTheEdgeCountAsInside(float x, float y, bool inside)
        => Assert.Equal(inside, Triangulator.InsideTriangle(new(0, 0), new(10, 0), new(0, 10), new(x, y)) || Triangulator.InsideTriangle(new(10, 0), new(10, 10), new(0, 10), new(x, y)));

    /// <summary>
    /// Adds up half the absolute cross product of each triangle, so winding does not matter and
    /// overlaps count twice. For (0,0), (10,0), (10,10) it is 100 / 2 = 50.
    /// </summary>
    private static float TriangleArea(List<Vector2> p, int[] idx)
    {
        float sum = 0;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = p[idx[i]]; var b = p[idx[i + 1]]; var c = p[idx[i + 2]];
            sum += Math.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2f;
        }
        return sum;
    }
}
