using Lastlight.Platform.Ui;

namespace Lastlight.RenderTests.Harness;

/// <summary>
/// Where a rectangle of the 1920x1080 reference canvas (given from the top-left corner) lands in a
/// window: the canvas is scaled by the geometric mean of the width and height ratios, as the
/// game's canvas scaler matches width and height half and half.
/// </summary>
public sealed class CanvasMap(int width, int height)
{
    public float Scale { get; } = MathF.Sqrt(width / 1920f * (height / 1080f));

    /// <summary>The pixels well inside the rectangle (a 3-pixel margin keeps edge blending out of colour checks).</summary>
    public (int X, int Y, int W, int H) Inner(Rect r)
    {
        int x0 = (int)MathF.Ceiling(r.x * Scale) + 3, y0 = (int)MathF.Ceiling(r.y * Scale) + 3;
        int x1 = (int)MathF.Floor(r.XMax * Scale) - 3, y1 = (int)MathF.Floor(r.YMax * Scale) - 3;
        x1 = Math.Min(x1, width);
        y1 = Math.Min(y1, height);
        if (x1 <= x0 || y1 <= y0) throw new ArgumentException($"{r} has no inner pixels at {width}x{height}");
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Every pixel the rectangle touches.</summary>
    public (int X, int Y, int W, int H) Outer(Rect r)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(r.x * Scale)), y0 = Math.Max(0, (int)MathF.Floor(r.y * Scale));
        int x1 = Math.Min(width, (int)MathF.Ceiling(r.XMax * Scale)), y1 = Math.Min(height, (int)MathF.Ceiling(r.YMax * Scale));
        return (x0, y0, x1 - x0, y1 - y0);
    }
}
