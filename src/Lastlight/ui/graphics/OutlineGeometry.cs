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
}
