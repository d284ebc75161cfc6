using System.Numerics;

namespace Lastlight.Ui.Graphics;

/// <summary>The geometry the outlined shapes share: index wrapping, edge normals and offset corners.</summary>
public static class OutlineGeometry
{
    // normalised edge directions this close to parallel have no useful crossing point: it would fly off
    private const float ParallelTolerance = 1e-5f;

    /// <summary><paramref name="i"/> wrapped into 0..size-1; unchanged for an empty range.</summary>
    public static int Cycle(int i, int size)
    {
        if (size <= 0) return i;
        while (i < 0) i += size;
        while (i >= size) i -= size;
        return i;
    }

    /// <summary>
    /// The corner of the outline offset by <paramref name="thickness"/> at <paramref name="p"/>: where the two
    /// offset edge lines cross. False (and <paramref name="p"/> itself) when the edges are parallel.
    /// </summary>
    public static bool Intersection(Vector2 p, Vector2 nIn, Vector2 nOut, float thickness, out Vector2 result)
    {
        var a = p + nIn * thickness;
        var b = p + nOut * thickness;
        var dIn = new Vector2(-nIn.Y, nIn.X);
        var dOut = new Vector2(-nOut.Y, nOut.X);
        float dot = Vector2.Dot(dIn, dOut);
        float denom = dIn.Y * dOut.X - dIn.X * dOut.Y;
        if (dot >= 1f - ParallelTolerance || dot <= -1f + ParallelTolerance || MathF.Abs(denom) < ParallelTolerance)
        {
            result = p;
            return false;
        }
        var ab = a - b;
        float s = (dOut.Y * ab.X - dOut.X * ab.Y) / denom;
        result = a + dIn * s;
        return true;
    }

    /// <summary>
    /// For each point i the unit normal of the edge from i to the next point, (-dy, dx): outward for a clockwise
    /// outline (y up). A zero-length edge takes the previous edge's normal, so repeated points do not poison the rings.
    /// </summary>
    public static void Normals(List<Vector2> outline, List<Vector2> normals)
    {
        normals.Clear();
        int n = outline.Count;
        var last = Vector2.UnitY;
        for (int i = 0; i < n; i++)
        {
            var d = outline[(i + 1) % n] - outline[i];
            float len = d.Length();
            var nrm = len > 1e-6f ? new Vector2(-d.Y, d.X) / len : last;
            normals.Add(nrm);
            last = nrm;
        }
    }

    /// <summary>The unit bisector of two normals; the outgoing normal when they cancel out.</summary>
    public static Vector2 Bisector(Vector2 nIn, Vector2 nOut)
    {
        var s = nIn + nOut;
        float len = s.Length();
        return len > 1e-6f ? s / len : nOut;
    }

    /// <summary>
    /// Makes a closed outline simple: wherever two of its edges cross, the smaller loop between them is cut off
    /// at the crossing point. A torn edge can fold over itself near a corner; unfolded, it triangulates whole.
    /// Returns how many loops were cut.
    /// </summary>
    public static int Untangle(List<Vector2> points)
    {
        int cuts = 0;
        while (cuts < points.Count && CutOneLoop(points)) cuts++;
        return cuts;
    }

    private static bool CutOneLoop(List<Vector2> pts)
    {
        int n = pts.Count;
        if (n < 4) return false;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue; // neighbours through the closing edge
                var c = pts[j];
                var d = pts[(j + 1) % n];
                if (!SegmentsCross(a, b, c, d, out var x)) continue;
                int inner = j - i;       // points i+1 .. j
                int outer = n - inner;   // points j+1 .. i (around the end)
                if (inner <= outer)
                {
                    pts.RemoveRange(i + 1, inner);
                    pts.Insert(i + 1, x);
                }
                else
                {
                    // keep i+1 .. j, closed by the crossing point
                    var kept = pts.GetRange(i + 1, inner);
                    pts.Clear();
                    pts.Add(x);
                    pts.AddRange(kept);
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether segments ab and cd cross at one point inside both (touching ends do not count).</summary>
    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d, out Vector2 crossing)
    {
        crossing = default;
        var r = b - a;
        var s = d - c;
        float denom = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denom) < 1e-9f) return false;
        var ac = c - a;
        float t = (ac.X * s.Y - ac.Y * s.X) / denom;
        float u = (ac.X * r.Y - ac.Y * r.X) / denom;
        const float e = 1e-5f;
        if (t <= e || t >= 1 - e || u <= e || u >= 1 - e) return false;
        crossing = a + r * t;
        return true;
    }

    /// <summary>
    /// Removes repeated points and points in a straight line with their neighbours (also the tip of a spike
    /// that runs back along its own line): they add no area to the shape, and an ear-clipping triangulation
    /// cannot cut at a flat corner. Returns how many were removed.
    /// </summary>
    public static int DropFlatPoints(List<Vector2> points, float tolerance = 1e-3f)
    {
        int removed = 0;
        bool again = true;
        while (again && points.Count > 3)
        {
            again = false;
            for (int i = 0; i < points.Count && points.Count > 3; i++)
            {
                int n = points.Count;
                var a = points[(i + n - 1) % n];
                var b = points[i];
                var c = points[(i + 1) % n];
                float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                bool flat = MathF.Abs(cross) <= tolerance * MathF.Max(1f, Vector2.Distance(a, c));
                if (!flat) continue;
                points.RemoveAt(i);
                removed++;
                again = true;
                i--;
            }
        }
        return removed;
    }
}
