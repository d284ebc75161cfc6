using System.Numerics;

namespace Lastlight.Platform.Ui;

/// <summary>One mesh vertex: position (node space while building, screen pixels in draw items), colour, texture coordinate.</summary>
public struct UiVertex
{
    public Vector2 position;
    public Color32 color;
    public Vector2 uv;

    public UiVertex(Vector2 position, Color32 color, Vector2 uv) { this.position = position; this.color = color; this.uv = uv; }
    public override readonly string ToString() => $"{position} {color} {uv}";
}
