using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Color = Microsoft.Xna.Framework.Color;
using Microsoft.Xna.Framework.Graphics;

namespace Lastlight.Desktop.Rendering;

/// <summary>
/// Turns the toolkit's textures into GPU textures: picture files are loaded from their path on
/// first use (premultiplied, as the renderer blends) and kept in <see cref="UiTexture.Native"/>;
/// atlases arrive with theirs already set. A picture that cannot be loaded is logged once and
/// then drawn as nothing, so one bad file never takes the screen down.
/// </summary>
internal sealed class TextureStore : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly ILogger _log;
    private readonly Texture2D _white;
    private readonly HashSet<int> _failed = new();
    private readonly List<Texture2D> _loaded = new();

    public TextureStore(GraphicsDevice device, ILogger log)
    {
        _device = device;
        _log = log;
        _white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        _white.SetData([Color.White]);
    }

    /// <summary>Picture files read from disk since start (each is read once).</summary>
    public int FilesLoaded { get; private set; }

    public Texture2D White => _white;

    public Texture2D? Resolve(UiTexture texture)
    {
        if (ReferenceEquals(texture, UiTexture.White)) return _white;
        if (texture.Native is Texture2D native && !native.IsDisposed) return native;
        if (_failed.Contains(texture.Id)) return null;
        if (string.IsNullOrEmpty(texture.Path))
        {
            Fail(texture, "it has neither a file nor a GPU texture");
            return null;
        }
        try
        {
            var loaded = Texture2D.FromFile(_device, texture.Path, DefaultColorProcessors.PremultiplyAlpha);
            texture.Native = loaded;
            _loaded.Add(loaded);
            FilesLoaded++;
            if (loaded.Width != texture.Width || loaded.Height != texture.Height)
                _log.LogWarning("Picture {Path} is {W}x{H}, not the {EW}x{EH} its description says",
                    texture.Path, loaded.Width, loaded.Height, texture.Width, texture.Height);
            return loaded;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException
                                       or ArgumentException or NotSupportedException or InvalidDataException)
        {
            Fail(texture, ex.Message);
            return null;
        }
    }

    private void Fail(UiTexture texture, string reason)
    {
        _failed.Add(texture.Id);
        _log.LogWarning("Cannot load picture {Texture}: {Reason}; it is left out", texture.Path ?? texture.ToString(), reason);
    }

    public void Dispose()
    {
        foreach (var t in _loaded) t.Dispose();
        _loaded.Clear();
        _white.Dispose();
    }
}
