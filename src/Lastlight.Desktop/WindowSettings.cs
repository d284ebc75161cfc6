using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Desktop;

/// <summary>
/// The window's size and full-screen state, remembered between runs in its own small file in the
/// config folder (apart from the game options, which belong to the game). A stored size that no
/// longer fits the screen is ignored rather than opening a window nobody can reach the edges of.
/// </summary>
public sealed class WindowSettings
{
    public const string FileName = "window.json";
    private const string WidthKey = "width", HeightKey = "height", FullScreenKey = "fullScreen";

    private readonly IKeyValueStore _store;
    private readonly ILogger _log;

    public WindowSettings(IKeyValueStore store, ILogger log)
    {
        _store = store;
        _log = log;
    }

    public static WindowSettings In(DataFolders folders, ILogger log) =>
        new(new JsonFileKeyValueStore(Path.Combine(folders.ConfigFolder, FileName), log), log);

    /// <summary>The remembered windowed size, when there is one that fits a screen of <paramref name="screen"/>.</summary>
    public (int Width, int Height)? Size((int Width, int Height) screen)
    {
        int w = _store.GetInt(WidthKey), h = _store.GetInt(HeightKey);
        if (w < DesktopOptions.MinWindowSide || h < DesktopOptions.MinWindowSide) return null;
        if (w > screen.Width || h > screen.Height) return null;
        return (w, h);
    }

    public bool FullScreen => _store.GetInt(FullScreenKey) == 1;

    public void Remember((int Width, int Height) windowedSize, bool fullScreen)
    {
        _store.SetInt(WidthKey, windowedSize.Width);
        _store.SetInt(HeightKey, windowedSize.Height);
        _store.SetInt(FullScreenKey, fullScreen ? 1 : 0);
        try
        {
            _store.Save();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("Cannot remember the window size: {Reason}", ex.Message);
        }
    }
}
