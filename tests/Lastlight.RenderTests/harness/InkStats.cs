namespace Lastlight.RenderTests.Harness;

/// <summary>How text-like the bright pixels of an area are: how much is inked, how tall the ink is, how many strokes a row crosses.</summary>
public readonly record struct InkStats(double Coverage, int Height, int MaxStrokesInARow, double PeakLuma, double BaselineShare)
{
    public static InkStats Measure(Screenshot shot, (int X, int Y, int W, int H) area, double threshold)
    {
        int inked = 0, top = int.MaxValue, bottom = int.MinValue, maxStrokes = 0;
        var lowestInk = new int[area.W];
        Array.Fill(lowestInk, -1);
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
                    lowestInk[x - area.X] = y;
                }
                inStroke = ink;
            }
            maxStrokes = Math.Max(maxStrokes, strokes);
        }
        // The baseline is the row most ink columns end on (two pixels either way for anti-aliasing and round letters).
        var ends = lowestInk.Where(v => v >= 0).ToList();
        double share = 0;
        if (ends.Count > 0)
        {
            int baseline = ends.GroupBy(v => v).OrderByDescending(g => g.Count()).First().Key;
            share = ends.Count(v => Math.Abs(v - baseline) <= 2) / (double)ends.Count;
        }
        return new InkStats(inked / (double)(area.W * area.H), inked == 0 ? 0 : bottom - top + 1, maxStrokes, peak, share);
    }
}
