using Lastlight.App;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Screens.Lobby;

/// <summary>
/// Pictures of the content folder by resource path ("Textures/Avatars/MARA"), read once per device
/// and kept; a missing or unreadable file gives none, and the screens show a plain tile instead.
/// </summary>
public sealed class ContentPictures
{
    private readonly string _folder;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

    public ContentPictures(string contentFolder) => _folder = contentFolder;

    /// <summary>This device's pictures (made on first use from the shipped content folder).</summary>
    public static ContentPictures Of(DeviceRuntime runtime)
    {
        var pictures = runtime.Get<ContentPictures>();
        if (pictures == null)
        {
            pictures = new ContentPictures(ContentStartup.DefaultDir);
            runtime.Set(pictures);
        }
        return pictures;
    }

    public Sprite? Get(string resource)
    {
        if (string.IsNullOrEmpty(resource)) return null;
        if (_sprites.TryGetValue(resource, out var s)) return s;
        string path = Path.Combine(_folder, resource + ".png");
        try { s = File.Exists(path) ? new Sprite(UiTexture.FromPng(path), name: resource) : null; }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException) { s = null; }
        _sprites[resource] = s;
        return s;
    }
}
