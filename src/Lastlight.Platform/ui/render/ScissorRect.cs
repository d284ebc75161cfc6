namespace Lastlight.Platform.Ui;

/// <summary>A clip rectangle in window pixels (x, y = top-left corner, y down), as a GPU scissor test wants it.</summary>
public readonly record struct ScissorRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The pixels a screen-space rectangle touches, rounded outwards.</summary>
    public static ScissorRect FromScreenRect(Rect r)
    {
        int x0 = (int)MathF.Floor(r.XMin), y0 = (int)MathF.Floor(r.YMin);
        int x1 = (int)MathF.Ceiling(r.XMax), y1 = (int)MathF.Ceiling(r.YMax);
        return new ScissorRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public ScissorRect Intersect(ScissorRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
        int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new ScissorRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;

    /// <summary>Whether a screen rectangle touches this clip at all.</summary>
    public bool Overlaps(Rect r) => r.XMax > X && r.XMin < X + Width && r.YMax > Y && r.YMin < Y + Height;
}
