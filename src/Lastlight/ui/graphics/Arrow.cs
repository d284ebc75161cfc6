/*
 * Builds the arrow's whole mesh in OnPopulateMesh from the node's rectangle and the style
 * properties, whose setters store the value and mark the vertices dirty. A build samples an arc,
 * stretches it over the rectangle, joins shaft and head into one closed outline, fills that, and
 * has DrawBorder lay three rings around it. Triangles name vertices by index, so the outline must
 * go in first and the rings in order, each starting one outline length after the previous.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Graphics;

/// <summary>
/// A hand-drawn looking curved arrow: a shaft along part of a quarter circle that widens from a point at the
/// tail to <see cref="width"/> at the head, a triangular head, and a dark outline that fades outwards.
/// </summary>
public class Arrow : Graphic
{
    /// <summary>Carried with the element for layouts that rotate it; the mesh does not use it.</summary>
    public float angle;
    private Vector2 _arrowHeadSize = new(30, 40);
    /// <summary>
    /// _start and _end are fractions of the quarter circle: 0 is its left end, 1 its top. _end must
    /// exceed _start or nothing is drawn.
    /// </summary>
    private float _width = 20, _widthGrowth = 0.6f, _start = 0.2f, _end = 1f;
    private Color32 _borderColor = new(85, 67, 45, 255);
    private float _borderThickness = 2;
    private Color32 _borderColor2 = new(85, 67, 45, 0);
    private float _borderThickness2 = 4;
    private int subdivisions = 40;
    /// <summary>
    /// Points of the last build on the unit circle, before stretching to the rectangle; empty when
    /// nothing was drawn. A build with the same point count overwrites the array in place.
    /// </summary>
    public Vector2[] curve = Array.Empty<Vector2>();

    /// <summary>
    /// Scratch lists reused by the builds of one thread. A thread-static initializer would run on
    /// one thread only, so each use creates its list on demand.
    /// </summary>
    [ThreadStatic] private static List<Vector2>? s_points, s_normals;

    public Vector2 arrowHeadSize { get => _arrowHeadSize; set { _arrowHeadSize = value; SetVerticesDirty(); } }
    public float width { get => _width; set { _width = value; SetVerticesDirty(); } }
    public float widthGrowth { get => _widthGrowth; set { _widthGrowth = value; SetVerticesDirty(); } }
    public float start { get => _start; set { _start = value; SetVerticesDirty(); } }
    public float end { get => _end; set { _end = value; SetVerticesDirty(); } }
    public Color32 borderColor { get => _borderColor; set { _borderColor = value; SetVerticesDirty(); } }
    public float borderThickness { get => _borderThickness; set { _borderThickness = value; SetVerticesDirty(); } }
    public Color32 borderColor2 { get => _borderColor2; set { _borderColor2 = value; SetVerticesDirty(); } }
    public float borderThickness2 { get => _borderThickness2; set { _borderThickness2 = value; SetVerticesDirty(); } }
    /// <summary>Points along the shaft in the last build.</summary>
    public int Subdivisions => subdivisions;

    public static int Cycle(int i, int size) => OutlineGeometry.Cycle(i, size);

    public static bool Intersection(Vector2 p, Vector2 nIn, Vector2 nOut, float thickness, out Vector2 result) =>
        OutlineGeometry.Intersection(p, nIn, nOut, thickness, out result);

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        mesh.Clear();
        float room = _borderThickness + _borderThickness2;
        var r = Node.Rect;
        r = new Rect(r.x + room, r.y + room, r.width - 2 * room, r.height - 2 * room);
        // One point per 10 units of width, scaled by the share of the arc shown: width 200 from
        // 0.2 to 1 gives 16.
        subdivisions = (int)MathF.Round(r.width / 10f * (_end - _start), MidpointRounding.AwayFromZero);
        // fewer than two shaft points make no shaft: a too narrow arrow draws nothing rather than a broken mesh
        if (subdivisions < 2 || r.width <= 0 || r.height <= 0) { curve = Array.Empty<Vector2>(); return; }

        if (curve.Length != subdivisions) curve = new Vector2[subdivisions];
        float t0 = (_start - 1) * MathF.PI / 2, t1 = (_end - 1) * MathF.PI / 2;
        float xmin = float.MaxValue, xmax = float.MinValue;
        for (int i = 0; i < subdivisions; i++)
        {
            float th = t0 + (t1 - t0) * i / (subdivisions - 1);
            curve[i] = new Vector2(MathF.Sin(th), MathF.Cos(th));
            xmin = MathF.Min(xmin, curve[i].X);
            xmax = MathF.Max(xmax, curve[i].X);
        }
        float xr = xmax - xmin;
        // The steps below divide by this extent.
        if (xr <= 1e-6f) { curve = Array.Empty<Vector2>(); return; }

        var last = curve[^1];
        var dir = new Vector2(last.Y, -last.X);
        // Leaves room for the head, so that its tip ends on the right edge.
        var span = new Vector2(r.width - _arrowHeadSize.X * dir.X, r.height - last.Y * _arrowHeadSize.Y / 2);
        var origin = new Vector2(r.x, r.y);

        var points = s_points ??= new List<Vector2>();
        points.Clear();
        Span<Vector2> lower = subdivisions <= 256 ? stackalloc Vector2[subdivisions] : new Vector2[subdivisions];
        var centreLast = Vector2.Zero;
        for (int i = 0; i < subdivisions; i++)
        {
            var c = curve[i];
            var centre = new Vector2(origin.X + span.X * (c.X - xmin) / xr, origin.Y + span.Y * c.Y);
            // Half the shaft's width, zero at the tail for a positive growth. With the defaults
            // the extent is about 0.951, which gives about 10.2 at the head.
            var o = c * (_width * 0.5f * MathF.Pow(c.X - xmin, _widthGrowth) / xr);
            points.Add(centre + o);
            lower[i] = centre - o;
            centreLast = centre;
        }
        var p = centreLast;
        points.Add(p + last * _arrowHeadSize.Y / 2);
        points.Add(p + dir * _arrowHeadSize.X);
        points.Add(p - last * _arrowHeadSize.Y / 2);
        // Returns along the lower side and stops before lower[0], which coincides with the tail
        // point already added. For n shaft points the outline has 2n + 2.
        for (int i = subdivisions - 1; i >= 1; i--) points.Add(lower[i]);

        Color32 color = Color;
        foreach (var pt in points) mesh.AddVert(pt, color, Vector2.Zero);
        int count = points.Count;
        // Index count - 1 - i is lower[i + 1], so each step fills the strip between two
        // neighbouring pairs.
        for (int i = 0; i <= subdivisions - 2; i++)
        {
            mesh.AddTriangle(i, count - 1 - i, i + 1);
            mesh.AddTriangle(count - 1 - i, i + 1, count - 2 - i);
        }
        mesh.AddTriangle(subdivisions, subdivisions + 1, subdivisions + 2);

        var normals = s_normals ??= new List<Vector2>();
        OutlineGeometry.Normals(points, normals);
        // Each thickness is measured from the outline, not from the previous ring; this first ring
        // blends the fill into the border colour.
        DrawBorder(mesh, points, normals, _borderColor, 2f, count);
        DrawBorder(mesh, points, normals, _borderColor, _borderThickness, 2 * count);
        DrawBorder(mesh, points, normals, _borderColor2, _borderThickness2, 3 * count);
    }

    /// <summary>
    /// Adds one vertex per outline point, pushed outwards, and joins them to the previous ring. The
    /// offset must equal the number of vertices already in the mesh.
    /// </summary>
    private static void DrawBorder(MeshBuilder mesh, List<Vector2> outline, List<Vector2> normals, Color32 color, float thickness, int offset)
    {
        int count = outline.Count;
        for (int i = 0; i < count; i++)
        {
            var nIn = normals[Cycle(i - 1, count)];
            var nOut = normals[i];
            // Falls as the corner sharpens: at a right angle it is 0 and the push is 1.4 times the
            // thickness, at -0.5 it is 1.9 times.
            float d = Vector2.Dot(nIn, nOut);
            var bis = OutlineGeometry.Bisector(nIn, nOut);
            // sharp corners are pushed further out so the ring keeps its width around them
            var p = d > 0.1f ? outline[i] + thickness * bis : outline[i] + (2 * d * d + 1.4f) * thickness * bis;
            mesh.AddVert(p, color, Vector2.Zero);
        }
        int prev = offset - count;
        for (int i = 0; i < count - 1; i++)
        {
            mesh.AddTriangle(prev + i, offset + i, prev + i + 1);
            mesh.AddTriangle(prev + i + 1, offset + i, offset + i + 1);
        }
        // Closes the ring from its last point back to its first.
        mesh.AddTriangle(offset - 1, offset + count - 1, offset);
        mesh.AddTriangle(offset - 1, offset, offset - count);
    }
}
