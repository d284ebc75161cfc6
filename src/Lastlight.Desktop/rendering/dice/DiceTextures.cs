using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering.Dice;

/// <summary>
/// The pictures of the dice tray, drawn in code: the six die faces in one atlas (bone-white with
/// deep pips that darken towards their centre, as drilled pips do), the felt of the tray floor,
/// the wood of its walls and the soft round shadow laid under each die.
/// </summary>
internal sealed class DiceTextures : IDisposable
{
    private const int Cell = 256;

    public Texture2D Faces { get; }
    public Texture2D Felt { get; }
    public Texture2D Wood { get; }
    public Texture2D Shadow { get; }

    public DiceTextures(GraphicsDevice device)
    {
        Faces = Make(device, Cell * 3, Cell * 2, DrawFaces);
        Felt = Make(device, 256, 256, DrawFelt);
        Wood = Make(device, 256, 64, DrawWood);
        Shadow = Make(device, 128, 128, DrawShadow);
    }

    /// <summary>Where face 1..6 sits in the atlas, in texture coordinates.</summary>
    public static RectangleF FaceCell(int face)
    {
        var i = face - 1;
        return new RectangleF(i % 3 / 3f, i / 3 / 2f, 1 / 3f, 1 / 2f);
    }

    internal readonly record struct RectangleF(float X, float Y, float Width, float Height);

    private static Texture2D Make(GraphicsDevice device, int w, int h, Action<Color[], int, int> draw)
    {
        var pixels = new Color[w * h];
        draw(pixels, w, h);
        var t = new Texture2D(device, w, h, true, SurfaceFormat.Color);
        t.SetData(pixels);
        GenerateMips(t, pixels, w, h);
        return t;
    }

    // Box-filtered mip levels: the faces stay crisp when a die is drawn small.
    private static void GenerateMips(Texture2D t, Color[] level0, int w, int h)
    {
        var src = level0;
        for (var level = 1; level < t.LevelCount; level++)
        {
            var nw = Math.Max(1, w / 2); var nh = Math.Max(1, h / 2);
            var dst = new Color[nw * nh];
            for (var y = 0; y < nh; y++)
            for (var x = 0; x < nw; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var dy = 0; dy < 2; dy++)
                for (var dx = 0; dx < 2; dx++)
                {
                    var c = src[Math.Min(h - 1, y * 2 + dy) * w + Math.Min(w - 1, x * 2 + dx)];
                    r += c.R; g += c.G; b += c.B; a += c.A;
                }
                dst[y * nw + x] = new Color(r / 4, g / 4, b / 4, a / 4);
            }
            t.SetData(level, null, dst, 0, dst.Length);
            src = dst; w = nw; h = nh;
        }
    }

    private static readonly Vector2[][] Pips =
    [
        [new(0.5f, 0.5f)],
        [new(0.27f, 0.27f), new(0.73f, 0.73f)],
        [new(0.25f, 0.25f), new(0.5f, 0.5f), new(0.75f, 0.75f)],
        [new(0.27f, 0.27f), new(0.73f, 0.27f), new(0.27f, 0.73f), new(0.73f, 0.73f)],
        [new(0.25f, 0.25f), new(0.75f, 0.25f), new(0.5f, 0.5f), new(0.25f, 0.75f), new(0.75f, 0.75f)],
        [new(0.27f, 0.24f), new(0.73f, 0.24f), new(0.27f, 0.5f), new(0.73f, 0.5f), new(0.27f, 0.76f), new(0.73f, 0.76f)],
    ];

    private static void DrawFaces(Color[] px, int w, int h)
    {
        var bone = new Vector3(0.93f, 0.90f, 0.82f);
        var pipDark = new Vector3(0.08f, 0.07f, 0.08f);
        var pipRed = new Vector3(0.55f, 0.06f, 0.05f);
        for (var face = 1; face <= 6; face++)
        {
            var ox = (face - 1) % 3 * Cell; var oy = (face - 1) / 3 * Cell;
            var radius = face == 1 ? 0.15f : 0.088f;
            var pipColour = face == 1 ? pipRed : pipDark;
            for (var y = 0; y < Cell; y++)
            for (var x = 0; x < Cell; x++)
            {
                var u = (x + 0.5f) / Cell; var v = (y + 0.5f) / Cell;
                // Faint warm grain and a slightly darker rim where the edge rounds away.
                var edge = MathF.Max(MathF.Abs(u - 0.5f), MathF.Abs(v - 0.5f)) * 2;
                var c = bone * (1f - 0.06f * MathF.Pow(edge, 6)) * (0.985f + 0.015f * Noise(x + face * 977, y));
                foreach (var p in Pips[face - 1])
                {
                    var d = Vector2.Distance(new Vector2(u, v), p) / radius;
                    if (d >= 1.06f) continue;
                    var inside = Math.Clamp((1.06f - d) / 0.12f, 0f, 1f); // anti-aliased rim
                    var hollow = Vector3.Lerp(pipColour * 1.6f, pipColour, Math.Clamp(1 - d, 0, 1)); // drilled: lighter at the wall
                    // a thin shade on the upper-left inner wall, lit from the upper left
                    var shade = d > 0.7f && (u - p.X) + (v - p.Y) < 0 ? 0.75f : 1f;
                    c = Vector3.Lerp(c, hollow * shade, inside);
                }
                px[(oy + y) * w + ox + x] = new Color(c);
            }
        }
    }

    private static void DrawFelt(Color[] px, int w, int h)
    {
        var felt = new Vector3(0.10f, 0.26f, 0.20f);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var n = Noise(x, y) * 0.6f + Noise(x / 4, y / 4 + 999) * 0.4f;
            px[y * w + x] = new Color(felt * (0.86f + 0.22f * n));
        }
    }

    private static void DrawWood(Color[] px, int w, int h)
    {
        var wood = new Vector3(0.30f, 0.17f, 0.09f);
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var grain = 0.5f + 0.5f * MathF.Sin(x * 0.09f + MathF.Sin(y * 0.21f) * 2.2f + Noise(x / 8, y) * 1.5f);
            px[y * w + x] = new Color(wood * (0.8f + 0.3f * grain));
        }
    }

    private static void DrawShadow(Color[] px, int w, int h)
    {
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var dx = (x + 0.5f) / w * 2 - 1; var dy = (y + 0.5f) / h * 2 - 1;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // a dark core where the die sits, fading softly outwards
            var a = Math.Clamp((1 - d) / 0.75f, 0, 1);
            a = MathF.Pow(a * a * (3 - 2 * a), 0.8f);
            // premultiplied black: only alpha
            px[y * w + x] = new Color(0, 0, 0, (int)(a * 255));
        }
    }

    private static float Noise(int x, int y)
    {
        var n = (uint)(x * 374761393 + y * 668265263);
        n = (n ^ (n >> 13)) * 1274126177u;
        return ((n ^ (n >> 16)) & 0xffff) / 65535f;
    }

    public void Dispose()
    {
        Faces.Dispose();
        Felt.Dispose();
        Wood.Dispose();
        Shadow.Dispose();
    }
}
