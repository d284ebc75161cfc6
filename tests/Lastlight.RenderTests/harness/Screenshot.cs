/*
 * Decodes a picture once into a flat RGBA array and answers questions about its pixels. Load is
 * the way in, as the constructor is private; the rectangle methods read through Pixel, and their
 * overloads without arguments pass the whole picture. Nothing changes after loading, so calls may
 * come in any order.
 */
using StbImageSharp;

namespace Lastlight.RenderTests.Harness;

/// <summary>A decoded PNG with the pixel questions render tests ask.</summary>
public sealed class Screenshot
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Screenshot(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public static Screenshot Load(string path)
    {
        using var stream = File.OpenRead(path);
        // Asking for four channels makes the decoder convert other layouts, so the four-byte step
        // in Pixel also holds for pictures without alpha.
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Rows lie end to end: in a picture 10 wide, (3, 2) starts at byte (2 * 10 + 3) * 4 = 92.
        // Keep x below Width, or the index lands in a later row.
        int i = (y * Width + x) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Number of distinct colours in a rectangle (1 means blank).</summary>
    public int DistinctColours(int x0, int y0, int width, int height)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }

    public int DistinctColours() => DistinctColours(0, 0, Width, Height);

    /// <summary>Mean brightness 0..255 of a rectangle (Rec. 601 luma).</summary>
    public double MeanLuma(int x0, int y0, int width, int height)
    {
        double sum = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
            {
                var (r, g, b) = Pixel(x, y);
                sum += 0.299 * r + 0.587 * g + 0.114 * b;
            }
        // An empty rectangle gives 0.0 / 0, which is NaN, not an exception.
        return sum / (width * height);
    }

    public double MeanLuma() => MeanLuma(0, 0, Width, Height);

    /// <summary>Mean colour of a rectangle.</summary>
    public (double R, double G, double B) MeanColour(int x0, int y0, int width, int height)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + height; y++)
            for (int x = x0; x < x0 + width; x++)
            {
                var p = Pixel(x, y);
                r += p.R; g += p.G; b += p.B;
            }
        int n = width * height;
        return (r / n, g / n, b / n);
    }

    public static double Luma((byte R, byte G, byte B) p) => 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
}
