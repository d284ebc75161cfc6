/*
 * Rasterises a paint callback on a transparent surface, encodes the result as PNG, writes it to
 * disk and keeps running totals for the process.
 */
using SkiaSharp;

namespace Lastlight.ContentGen.Art;

public static class Png
{
    public static long TotalBytes { get; private set; }
    public static int Count { get; private set; }

    /// <summary>Renders one picture and writes it as PNG, creating folders as needed.</summary>
    public static void Write(string path, int width, int height, Action<SKCanvas> paint)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        paint(surface.Canvas);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        data.SaveTo(fs);
        // Reached only once the save has returned, so a picture that throws earlier leaves both
        // totals unchanged.
        TotalBytes += data.Size;
        Count++;
    }
}
