using System.Numerics;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The pictures the kit's widgets are drawn with, made once per device: the pill of the buttons, a rounded panel,
/// a rounded frame (the same shape hollow, for edges and focus rings), a disc and its ring. All white, so a graphic's colour
/// tints them; all nine-sliced, so one small picture serves every size. Without a skin the widgets draw flat
/// rectangles and stay fully usable (a read-only disk, a test).
/// </summary>
public sealed class KitSkin
{
    public const int PanelSize = 64;
    public const int DiscSize = 96;

    public Sprite? Pill { get; init; }
    public Sprite? Panel { get; init; }
    public Sprite? Frame { get; init; }
    public Sprite? Disc { get; init; }
    /// <summary>The disc hollow: the edge of a round button.</summary>
    public Sprite? Ring { get; init; }

    /// <summary>The skin of the current device; an empty one while none was loaded.</summary>
    public static KitSkin Current => DeviceRuntime.Current.Get<KitSkin>() ?? Empty;

    private static readonly KitSkin Empty = new();

    /// <summary>Writes (once) and loads the skin's pictures from <paramref name="cacheFolder"/> and makes it the device's skin.
    /// A folder that cannot be written leaves flat widgets.</summary>
    public static KitSkin Load(string cacheFolder)
    {
        KitSkin skin;
        try
        {
            skin = Make(cacheFolder);
        }
        catch (InvalidDataException)
        {
            // a damaged cache (a disk that filled up, a file cut short): draw the pictures again
            skin = Redraw(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            skin = new KitSkin();
        }
        DeviceRuntime.Current.Set(skin);
        Widgets.ButtonSprite = skin.Pill;
        return skin;
    }

    /// <summary>The cache files the skin is drawn into.</summary>
    public static readonly string[] Files = ["ui-pill-v1.png", "ui-panel-v1.png", "ui-frame-v1.png", "ui-disc-v1.png", "ui-ring-v1.png"];

    private static KitSkin Redraw(string cacheFolder)
    {
        try
        {
            foreach (var f in Files) File.Delete(Path.Combine(cacheFolder, f));
            return Make(cacheFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new KitSkin();
        }
    }

    private static KitSkin Make(string cacheFolder)
    {
        int r = Theme.Radius.Medium;
        return new KitSkin
        {
            Pill = GeneratedTextures.PillSprite(cacheFolder),
            Panel = Sliced(cacheFolder, Files[1], PanelSize, DrawRounded(PanelSize, r, hollow: false), r),
            Frame = Sliced(cacheFolder, Files[2], PanelSize, DrawRounded(PanelSize, r, hollow: true), r),
            Disc = Sliced(cacheFolder, Files[3], DiscSize, DrawRounded(DiscSize, DiscSize / 2, hollow: false), DiscSize / 2),
            Ring = Sliced(cacheFolder, Files[4], DiscSize, DrawRounded(DiscSize, DiscSize / 2, hollow: true), DiscSize / 2),
        };
    }

    private static Sprite Sliced(string folder, string file, int size, byte[] rgba, float border)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path)) GeneratedTextures.WritePng(path, size, size, rgba);
        return new Sprite(UiTexture.FromPng(path), border: new Vector4(border, border, border, border), name: file);
    }

    /// <summary>A square picture with rounded corners of radius <paramref name="r"/>, antialiased; hollow leaves a 3-pixel ring.</summary>
    internal static byte[] DrawRounded(int size, float r, bool hollow)
    {
        var rgba = new byte[size * size * 4];
        float c = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float px = MathF.Abs(x + 0.5f - c) - (c - r), py = MathF.Abs(y + 0.5f - c) - (c - r);
                float outside = MathF.Sqrt(MathF.Max(px, 0) * MathF.Max(px, 0) + MathF.Max(py, 0) * MathF.Max(py, 0)) + MathF.Min(MathF.Max(px, py), 0) - r;
                float alpha = Math.Clamp(0.5f - outside, 0, 1);
                if (hollow) alpha *= Math.Clamp(outside + 3.5f, 0, 1);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(alpha * 255);
            }
        }
        return rgba;
    }
}
