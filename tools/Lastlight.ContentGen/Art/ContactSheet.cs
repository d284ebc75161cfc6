/*
 * Decodes the listed images in order, draws each into a square cell, row by row, and saves the
 * sheet as a PNG at path.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

/// <summary>Puts many generated pictures on one sheet so a person can review a whole set at once.</summary>
public static class ContactSheet
{
    public static void Write(string path, IReadOnlyList<string> files, int cell, int columns)
    {
        // Rounds up: 7 files in 3 columns give (7 + 2) / 3 = 3 rows. An empty list gives 0, which
        // is raised to one blank row below.
        int rows = (files.Count + columns - 1) / columns;
        var info = new SKImageInfo(columns * cell, Math.Max(1, rows) * cell);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(new SKColor(0x60, 0x60, 0x60));
        for (int i = 0; i < files.Count; i++)
        {
            using var bmp = SKBitmap.Decode(files[i]);
            // An undecodable file leaves its cell grey, so later pictures keep their places.
            if (bmp == null) continue;
            var dst = new SKRect((i % columns) * cell + 2, (i / columns) * cell + 2, (i % columns + 1) * cell - 2, (i / columns + 1) * cell - 2);
            using var img = SKImage.FromBitmap(bmp);
            surface.Canvas.DrawImage(img, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var snap = surface.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Png, 90);
        using var fs = File.Create(path);
        data.SaveTo(fs);
    }
}
