using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.App;

/// <summary>
/// The content's pictures by their resource path as the content names them ("Textures/Boxes/CORE_1"), from
/// the device's <see cref="KitPictures"/> so a screen and the kit share each picture. <see cref="Warm"/> lets
/// the window decode and upload a picture ahead of its first frame, which the start-up's progress counts.
/// </summary>
public sealed class ContentPictures
{
    public const string TexturesPrefix = "Textures/";
    private readonly string contentDir;
    private KitPictures? _pictures;

    /// <summary>Made on the device it serves: the device's kit pictures are these from now on.</summary>
    public ContentPictures(string contentDir)
    {
        this.contentDir = contentDir;
        _pictures = KitPictures.Current is { } current && SameFolder(current.Folder, contentDir) ? current : KitPictures.Use(contentDir);
    }

    private static bool SameFolder(string texturesFolder, string contentDir) =>
        Path.GetFullPath(texturesFolder) == Path.GetFullPath(Path.Combine(contentDir, "Textures"));

    /// <summary>Makes a picture ready to draw (the window's texture upload); none headless.</summary>
    public Action<UiTexture>? Warm { get; set; }

    public string ContentDir => contentDir;

    private KitPictures Pictures => _pictures ??= KitPictures.Current ?? KitPictures.Use(contentDir);

    /// <summary>The picture at <paramref name="resource"/>, or none when the content has no such PNG.</summary>
    public Sprite? Get(string resource)
    {
        if (string.IsNullOrEmpty(resource)) return null;
        if (resource.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) resource = resource[..^4];
        return Pictures.Get(resource.StartsWith(TexturesPrefix, StringComparison.Ordinal) ? resource[TexturesPrefix.Length..] : resource);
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
