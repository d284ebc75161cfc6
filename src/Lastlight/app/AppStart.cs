using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;
using Microsoft.Extensions.Logging;

namespace Lastlight.App;

/// <summary>
/// The normal start of the app on one device: the start-up screen checks the content, the device is set
/// up with it, the analytics log opens, and the main scene comes up at the main menu. The window calls it
/// once; headless tests call it on a runtime of their own, so what they click through is what the app runs.
/// </summary>
public static class AppStart
{
    /// <summary>Pictures the main menu shows first, warmed before anything else.</summary>
    public static readonly string[] MenuPictures =
        ["Textures/Avatars/MARA", "Textures/Avatars/TOBIAS", "Textures/Avatars/ELOWEN", "Textures/Avatars/FERGUS", "Textures/Avatars/BEATRIX"];

    public static IntroStart Begin(DeviceRuntime runtime, AppStartSettings s)
    {
        using var _ = runtime.Enter();
        var ui = s.Ui;
        var main = ui.GetLayer("Main") ?? ui.CreateLayer("Main", 0);
        var zoom = ui.GetLayer("Zoom") ?? ui.CreateLayer("Zoom", 10);
        var dialog = ui.GetLayer("Dialog") ?? ui.CreateLayer("Dialog", 20);
        var pictures = new ContentPictures(s.ContentDir) { Warm = s.Warm };
        var log = runtime.Log(AppScene.LogCategory);
        AppLinks? links = null;
        if (s.Clipboard is not null) runtime.Set(s.Clipboard);

        var intro = new IntroStart(new IntroStartSettings
        {
            Ui = ui,
            ContentDir = s.ContentDir,
            Pictures = pictures,
            Check = s.Check ?? (dir => ContentValidator.Validate(dir)),
            FirstPictures = MenuPictures,
            Quit = s.Quit,
            ContentReady = catalog =>
            {
                s.ConfigureDevice(catalog);
                OpenAnalytics(runtime, log);
                try { Widgets.ButtonSprite = GeneratedTextures.PillSprite(s.CacheFolder); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // a read-only disk: flat buttons, still usable
                    log.LogWarning("Cannot keep the button picture in {Folder}: {Problem}", s.CacheFolder, e.Message);
                }
                if (Widgets.ButtonSprite is { } pill) s.Warm?.Invoke(pill.Texture);
                links = AppLinks.Load(s.ContentDir);
            },
            MakeScene = () => new AppScene(root => new SceneContext
            {
                Runtime = runtime, Ui = ui, MainLayer = main, ZoomLayer = zoom, DialogLayer = dialog, Scene = root,
                ContentDir = s.ContentDir, Pictures = pictures, Links = links!, Opener = s.Opener,
                Quit = () => s.Quit(false), Restart = () => AppScene.instance?.Restart(),
            }),
        });
        return runtime.Add(intro);
    }

    private static void OpenAnalytics(DeviceRuntime runtime, ILogger log)
    {
        if (LastlightDevice.instance is not { } device) return;
        try
        {
            var sink = AnalyticsLog.Open(device.Folders, device.Options, () => DateTimeOffset.UtcNow);
            runtime.Set<IAnalyticsSink>(sink);
            if (sink is null) log.LogInformation("Usage events are not kept (the {Key} setting is off)", AnalyticsLog.SettingKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Cannot keep usage events in {Folder}: {Problem}", device.Folders.LogsFolder, e.Message);
        }
    }
}

/// <summary>What the machine gives the normal start.</summary>
public sealed class AppStartSettings
{
    public required UiRoot Ui { get; init; }
    public string ContentDir { get; init; } = ContentStartup.DefaultDir;
    /// <summary>Where generated pictures (the button shape) are kept between runs.</summary>
    public required string CacheFolder { get; init; }
    /// <summary>Sets the device up once the content is good (<see cref="DeviceSetup.Configure"/> with the machine's pieces).</summary>
    public required Action<ExpansionCatalog> ConfigureDevice { get; init; }
    public required IUrlOpener Opener { get; init; }
    /// <summary>Ends the app; true when the content is broken (a failed start).</summary>
    public required Action<bool> Quit { get; init; }
    public IClipboard? Clipboard { get; init; }
    /// <summary>Makes a picture ready to draw before its first frame (the window's texture upload).</summary>
    public Action<UiTexture>? Warm { get; init; }
    /// <summary>The content check; the full validation when not set.</summary>
    public Func<string, ContentReport>? Check { get; init; }
}
