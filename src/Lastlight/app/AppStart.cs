using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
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
    public static IReadOnlyList<string> MenuPictures =>
        Lastlight.Ui.Screens.MainMenu.MainMenuViewController.CrewPortraits.Select(s => "Textures/Avatars/" + s).ToList();

    public static IntroStart Begin(DeviceRuntime runtime, AppStartSettings s)
    {
        using var _ = runtime.Enter();
        var ui = s.Ui;
        if (ui.GetLayer("Main") is null) ui.CreateLayer("Main", 0);
        if (ui.GetLayer("Zoom") is null) ui.CreateLayer("Zoom", 10);
        if (ui.GetLayer("Dialog") is null) ui.CreateLayer("Dialog", 20);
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
                // a read-only disk leaves flat widgets, still usable
                var skin = KitSkin.Load(s.CacheFolder);
                foreach (var sprite in new[] { skin.Pill, skin.Panel, skin.Frame, skin.Disc })
                    if (sprite is not null) s.Warm?.Invoke(sprite.Texture);
                links = AppLinks.Load(s.ContentDir);
            },
            MakeScene = () => AppScene.Make(runtime, ui, pictures, links!, s.Opener, () => s.Quit(false)),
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
