using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The pictures of the content folder by resource path ("Avatars/ABEL", "Cards/KATANA"), each file read once per
/// device. A missing or unreadable file gives none, and the widget that asked draws without it.
/// </summary>
public sealed class KitPictures(string texturesFolder)
{
    private const string TexturesPrefix = "Textures/";
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public string Folder => texturesFolder;

    /// <summary>The pictures of the current device; none until <see cref="Use"/> was called.</summary>
    public static KitPictures? Current => DeviceRuntime.Current.Get<KitPictures>();

    /// <summary>Makes the pictures under <paramref name="contentFolder"/>/Textures the current device's.</summary>
    public static KitPictures Use(string contentFolder)
    {
        var p = new KitPictures(Path.Combine(contentFolder, "Textures"));
        DeviceRuntime.Current.Set(p);
        return p;
    }

    /// <summary>The picture at <paramref name="resource"/> under the textures folder; the content's own paths that start with
    /// "Textures/" (<c>SurvivorIdEx.GetAvatar</c>) are taken as they are.</summary>
    public Sprite? Get(string resource)
    {
        if (resource.StartsWith(TexturesPrefix, StringComparison.Ordinal)) resource = resource[TexturesPrefix.Length..];
        if (_sprites.TryGetValue(resource, out var s)) return s;
        // resource paths come from our own content, but a path that leaves the folder is never read
        string path = Path.GetFullPath(Path.Combine(texturesFolder, resource + ".png"));
        string root = Path.GetFullPath(texturesFolder) + Path.DirectorySeparatorChar;
        try { s = path.StartsWith(root, StringComparison.Ordinal) && File.Exists(path) ? new Sprite(UiTexture.FromPng(path), name: resource) : null; }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { s = null; }
        _sprites[resource] = s;
        return s;
    }

    /// <summary>The names of the pictures in one sub-folder ("Cards"), in ordinal order.</summary>
    public IReadOnlyList<string> Names(string folder)
    {
        var dir = Path.Combine(texturesFolder, folder);
        return Directory.Exists(dir)
            ? Directory.GetFiles(dir, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal).ToList()
            : [];
    }
}
