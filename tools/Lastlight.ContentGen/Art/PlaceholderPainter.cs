/*
 * Draws the empty-seat token in layers, with later calls covering earlier ones: rays, a figure
 * laid out in a 100-unit space and scaled to the requested size, the label, and finally the frame.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>The empty seat of the lobby: a dark token with a question-mark silhouette.</summary>
public static class PlaceholderPainter
{
    public static void Paint(SKCanvas c, int size)
    {
        c.Clear(Ink.Soot);
        Ink.Rays(c, new SKPoint(size / 2f, size / 2f), size, 14, Ink.Night, 0.1f);
        using var p = ZombiePainter.Figure(50, 34, 14, 0, false, 1);
        c.Save(); c.Scale(size / 100f); c.DrawPath(p, Ink.Fill(Ink.Ash)); c.Restore();
        Ink.Label(c, "?", size / 2f, size * 0.42f, size * 0.3f, Ink.Bone, 5, Ink.Night);
        using var frame = Ink.Stroke(Ink.Night, 8);
        c.DrawRoundRect(new SKRect(4, 4, size - 4, size - 4), 18, 18, frame);
    }
}
