namespace Lastlight.RenderTests.Harness;

/// <summary>How text-like the bright pixels of an area are: how much is inked, how tall the ink is, how many strokes a row crosses.</summary>
public readonly record struct InkStats(double Coverage, int Height, int MaxStrokesInARow, double PeakLuma)
{
    public static InkStats Measure(Screenshot shot, (int X, int Y, int W, int H) area, double threshold)
    {
        int inked = 0, top = int.MaxValue, bottom = int.MinValue, maxStrokes = 0;
        double peak = 0;
        for (int y = area.Y; y < area.Y + area.H; y++)
        {
            int strokes = 0;
            bool inStroke = false;
            for (int x = area.X; x < area.X + area.W; x++)
            {
                double luma = Screenshot.Luma(shot.Pixel(x, y));
                peak = Math.Max(peak, luma);
                bool ink = luma > threshold;
                if (ink)
                {
                    inked++;
                    top = Math.Min(top, y);
                    bottom = Math.Max(bottom, y);
                    if (!inStroke) strokes++;
                }
                inStroke = ink;
            }
            maxStrokes = Math.Max(maxStrokes, strokes);
        }
        return new InkStats(inked / (double)(area.W * area.H), inked == 0 ? 0 : bottom - top + 1, maxStrokes, peak);
    }
}
