/*
 * Splits a simple polygon into triangles by cutting off one corner at a time. Triangulate puts the
 * indices in counter-clockwise order with the help of Area, then walks round the remaining corners
 * and removes each one that Snip accepts, until two are left. Snip and InsideTriangle depend on
 * that order.
 */
using System.Numerics;

namespace Lastlight.Ui.Graphics;

/// <summary>Ear-clipping triangulation of a simple polygon (the torn paper outline).</summary>
public sealed class Triangulator
{
    private readonly List<Vector2> m_points;

    /// <summary>
    /// Copied, so the caller may reuse its list afterwards.
    /// </summary>
    public Triangulator(List<Vector2> points) => m_points = new List<Vector2>(points);

    /// <summary>Vertex indices, three per triangle. A degenerate polygon yields what could be clipped before the budget ran out.</summary>
    public int[] Triangulate()
    {
        var indices = new List<int>();
        int n = m_points.Count;
        if (n < 3) return indices.ToArray();

        var V = new int[n];
        if (Area() > 0)
            for (int i = 0; i < n; i++) V[i] = i;
        else
            for (int i = 0; i < n; i++) V[i] = n - 1 - i;

        int nv = n;
        // Allows two rounds over the remaining corners without a cut before giving up; each cut
        // renews it.
        int budget = 2 * nv;
        int v = nv - 1;
        while (nv > 2)
        {
            if (budget-- <= 0) return Reversed(indices);

            int u = v;
            if (nv <= u) u = 0;
            v = u + 1;
            if (nv <= v) v = 0;
            int w = v + 1;
            if (nv <= w) w = 0;

            if (Snip(u, v, w, nv, V))
            {
                indices.Add(V[u]);
                indices.Add(V[v]);
                indices.Add(V[w]);
                // Closes the gap, so V[0..nv-1] remains the uncut polygon in order.
                for (int s = v, t = v + 1; t < nv; s++, t++) V[s] = V[t];
                nv--;
                budget = 2 * nv;
            }
        }
        return Reversed(indices);
    }

    /// <summary>
    /// Reversing the flat list also flips each triple, so counter-clockwise ears come out
    /// clockwise.
    /// </summary>
    private static int[] Reversed(List<int> indices)
    {
        indices.Reverse();
        return indices.ToArray();
    }

    /// <summary>Signed area: positive for a counter-clockwise polygon.</summary>
    public float Area()
    {
        int n = m_points.Count;
        float a = 0f;
        for (int p = n - 1, q = 0; q < n; p = q++)
        {
            var pv = m_points[p];
            var qv = m_points[q];
            a += pv.X * qv.Y - qv.X * pv.Y;
        }
        return a * 0.5f;
    }

    public bool Snip(int u, int v, int w, int n, int[] V)
    {
        var A = m_points[V[u]];
        var B = m_points[V[v]];
        var C = m_points[V[w]];
        // Rejects reflex and flat corners, whose cross product is negative or zero.
        if (float.Epsilon > (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X)) return false;
        for (int p = 0; p < n; p++)
        {
            if (p == u || p == v || p == w) continue;
            if (InsideTriangle(A, B, C, m_points[V[p]])) return false;
        }
        return true;
    }

    /// <summary>True when P lies inside ABC or on one of its edges.</summary>
    public static bool InsideTriangle(Vector2 A, Vector2 B, Vector2 C, Vector2 P)
    {
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        return Cross(C - B, P - B) >= 0f && Cross(A - C, P - C) >= 0f && Cross(B - A, P - A) >= 0f;
    }
}
