using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Framework;

/// <summary>How a scene's devices are made: headless defaults for tests; the window passes its sound, font and size.</summary>
public sealed class SceneOptions
{
    /// <summary>The shipped content folder (cards, survivors, pictures, interface sounds).</summary>
    public string ContentDir { get; init; } = ContentStartup.DefaultDir;
    /// <summary>The catalogue the devices play with; the app's own (else the content folder's) when not set.</summary>
    public ExpansionCatalog? Catalog { get; init; }
    /// <summary>The host's sound output (the window's speakers); every other device is silent, even when it is the one shown.</summary>
    public IAudioDevice? HostAudio { get; init; }
    /// <summary>Text metrics of every device's interface (the window's font); the headless fixed-width font when not set.</summary>
    public IFont? Font { get; init; }
    /// <summary>Window size in pixels each device's interface starts with.</summary>
    public int Width { get; init; } = 1920;
    public int Height { get; init; } = 1080;
    /// <summary>Where the devices keep their files; a temporary folder, removed afterwards, when not set.</summary>
    public string? DataRoot { get; init; }
    /// <summary>Where generated pictures (the button face) are kept between runs; the scene's own folder when not set.</summary>
    public string? CacheDir { get; init; }
    /// <summary>Makes a picture ready to draw before its first frame (the window's texture upload).</summary>
    public Action<UiTexture>? Warm { get; init; }
    /// <summary>The machine's clipboard for the host (the window's); none headless.</summary>
    public IClipboard? Clipboard { get; init; }
    /// <summary>The app's log, which gets every device's lines too (each device's lines are kept in the table's log anyway).</summary>
    public ILoggerFactory? Logs { get; init; }
    /// <summary>Log a failing interface handler and go on (the window) instead of throwing it at the caller (tests).</summary>
    public bool LogHandlerErrors { get; init; }
    /// <summary>The version the devices announce; the same for all, so they can join one another.</summary>
    public string VersionNumber { get; init; } = "1.0.0";
}
