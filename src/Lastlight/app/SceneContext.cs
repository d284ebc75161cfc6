using Lastlight.Cards;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.App;

/// <summary>
/// What a screen of the main scene is built with: the device, its interface and layers, the shipped
/// content and its pictures, and the machine's services a screen may call on (the browser opener,
/// quitting). Made once per scene load; a restart makes a new one.
/// </summary>
public sealed class SceneContext
{
    public required DeviceRuntime Runtime { get; init; }
    public required UiRoot Ui { get; init; }
    /// <summary>Screens, their input blockers and dragged items.</summary>
    public required Canvas MainLayer { get; init; }
    /// <summary>A zoomed card.</summary>
    public required Canvas ZoomLayer { get; init; }
    /// <summary>Every dialog box.</summary>
    public required Canvas DialogLayer { get; init; }
    /// <summary>The parent of every screen object of the scene: destroying it ends the scene.</summary>
    public required SceneObject Scene { get; init; }
    public required string ContentDir { get; init; }
    public required ContentPictures Pictures { get; init; }
    public required AppLinks Links { get; init; }
    public required IUrlOpener Opener { get; init; }
    /// <summary>Ends the app the orderly way (a host in a game saves first).</summary>
    public required Action Quit { get; init; }
    /// <summary>Starts the main scene over on the next frame: every screen and the navigation made again.</summary>
    public required Action Restart { get; init; }

    public ExpansionCatalog? Catalog => ExpansionCatalog.instance;
}
