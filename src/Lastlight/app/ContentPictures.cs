using Lastlight.Platform.Ui;

namespace Lastlight.App;

/// <summary>
/// The content's pictures by resource path ("Textures/Boxes/CORE_1"), each described once and shared by
/// every screen. <see cref="Warm"/> lets the window decode and upload a picture ahead of its first frame,
/// which is what the start-up screen's progress bar counts.
/// </summary>
public sealed class ContentPictures(string contentDir)
{
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    /// <summary>Makes a picture ready to draw (the window's texture upload); none headless.</summary>
    public Action<UiTexture>? Warm { get; set; }

    public string ContentDir => contentDir;

    /// <summary>The picture at <paramref name="resource"/>, or none when the content has no such PNG.</summary>
    public Sprite? Get(string resource)
    {
        if (string.IsNullOrEmpty(resource)) return null;
        if (_sprites.TryGetValue(resource, out var s)) return s;
        s = null;
        if (!resource.Contains("..", StringComparison.Ordinal))
        {
            string path = Path.Combine(contentDir, resource.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? resource : resource + ".png");
            try { s = File.Exists(path) ? new Sprite(UiTexture.FromPng(path), name: resource) : null; }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { s = null; }
        }
        _sprites[resource] = s;
        return s;
    }

    /// <summary>Describes the picture and lets the window make it ready. True when it exists.</summary>
    public bool Preload(string resource)
    {
        var s = Get(resource);
        if (s is null) return false;
        Warm?.Invoke(s.Texture);
        return true;
    }
}
