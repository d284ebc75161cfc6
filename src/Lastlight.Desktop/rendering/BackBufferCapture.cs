using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering;

/// <summary>Saves what has been drawn into the back buffer so far as a PNG file.</summary>
internal static class BackBufferCapture
{
    /// <summary>Call after drawing and before the frame is presented (the back buffer is undefined afterwards).</summary>
    public static void SavePng(GraphicsDevice device, string path)
    {
        int width = device.PresentationParameters.BackBufferWidth;
        int height = device.PresentationParameters.BackBufferHeight;
        var pixels = new Color[width * height];
        device.GetBackBufferData(pixels);
        // The window is opaque whatever blending left in the alpha channel.
        for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;

        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

        using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        string temp = path + ".tmp";
        using (var stream = File.Create(temp))
            texture.SaveAsPng(stream, width, height);
        File.Move(temp, path, overwrite: true);
    }
}
