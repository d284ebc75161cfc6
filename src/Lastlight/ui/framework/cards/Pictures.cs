using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework.Cards;

/// <summary>
/// The pictures of the content folder by resource path ("Textures/Cards/KATANA"), described once per device;
/// a missing or broken file gives none, and the screen draws without it.
/// </summary>
public sealed class Pictures
{
    private readonly string _contentFolder;
    private readonly Func<string, Sprite?>? _source;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    /// <param name="source">Where the app already keeps its pictures (shared with the other screens); the folder is read directly without one.</param>
    public Pictures(string contentFolder, Func<string, Sprite?>? source = null)
    {
        _contentFolder = contentFolder;
        _source = source;
    }

    /// <summary>This device's pictures; none until a screen set them up.</summary>
    public static Pictures? Current
    {
        get => DeviceRuntime.Current.Get<Pictures>();
        set => DeviceRuntime.Current.Set(value);
    }

    public string ContentFolder => _contentFolder;

    public Sprite? Get(string? resource)
    {
        if (string.IsNullOrEmpty(resource)) return null;
        if (_source is not null) return _source(resource);
        if (_sprites.TryGetValue(resource, out var s)) return s;
        // a resource path names a file under the content folder, never anything outside it
        string root = Path.GetFullPath(_contentFolder);
        string path = Path.GetFullPath(Path.Combine(root, resource + ".png"));
        s = null;
        if (path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            try { s = File.Exists(path) ? new Sprite(UiTexture.FromPng(path), name: resource) : null; }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { s = null; }
        }
        _sprites[resource] = s;
        return s;
    }
}
