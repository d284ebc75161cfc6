using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// One device of a scene: a runtime set up as the app sets one up (<see cref="DeviceSetup"/>), its own
/// interface with the three usual layers, and its end of the scene's in-process network.
/// </summary>
public sealed class SceneDevice
{
    internal SceneDevice(string name, DeviceRuntime runtime, UiRoot ui, LastlightDevice setup, InMemoryTransport transport)
    {
        Name = name;
        Runtime = runtime;
        Ui = ui;
        Setup = setup;
        Transport = transport;
        MainLayer = ui.GetLayer(MainLayerName)!;
        ZoomLayer = ui.GetLayer(ZoomLayerName)!;
        DialogLayer = ui.GetLayer(DialogLayerName)!;
    }

    public const string MainLayerName = "Main", ZoomLayerName = "Zoom", DialogLayerName = "Dialog";

    public string Name { get; }
    /// <summary>The data folder's name under the scene's root: the installation this device is.</summary>
    public string Folder { get; init; } = "";
    public DeviceRuntime Runtime { get; }
    /// <summary>This device's interface (1920x1080 until resized); it runs a frame at the end of every device step.</summary>
    public UiRoot Ui { get; }
    public LastlightDevice Setup { get; }
    public InMemoryTransport Transport { get; }
    public Canvas MainLayer { get; }
    public Canvas ZoomLayer { get; }
    public Canvas DialogLayer { get; }

    /// <summary>This device's copy of the game, if it is in one.</summary>
    public Game? Game => Run(() => Game.instance);
    /// <summary>This device's navigation, once a screen was shown on it.</summary>
    public NavController? Nav => Run(() => NavController.instance);

    /// <summary>The pictures of the shipped content, as the app's screens get them.</summary>
    public ContentPictures Pictures { get; internal set; } = null!;
    /// <summary>Where the screens' web links would go: a scene only notes them.</summary>
    public SceneUrlOpener Opener { get; internal set; } = null!;
    internal AppLinks Links { get; set; } = null!;
    internal string ContentDir { get; set; } = "";
    /// <summary>Asked to quit (a screen's QUIT): a scene only notes it.</summary>
    public int QuitRequests { get; private set; }

    /// <summary>The main scene on this device, once <see cref="SceneBuilder.ShowApp"/> brought it up.</summary>
    public AppScene? App => Run(() => AppScene.instance);

    private SceneContext? _context;

    /// <summary>
    /// What a screen's Create(SceneContext) needs, for a scene that shows one screen on its own
    /// (<see cref="SceneBuilder.Show{T}"/>); <see cref="SceneBuilder.ShowApp"/> makes the main scene's own.
    /// </summary>
    public SceneContext Context => _context ??= MakeContext(Run(() => Runtime.Add(new SceneScreens())));

    internal SceneContext MakeContext(Platform.Runtime.SceneObject root) => new()
    {
        Runtime = Runtime, Ui = Ui, MainLayer = MainLayer, ZoomLayer = ZoomLayer, DialogLayer = DialogLayer, Scene = root,
        ContentDir = ContentDir, Pictures = Pictures, Links = Links, Opener = Opener,
        Quit = () => QuitRequests++, Restart = () => AppScene.instance?.Restart(),
    };

    /// <summary>The parent of the screens a scene shows on their own.</summary>
    private sealed class SceneScreens : Platform.Runtime.SceneObject
    {
        public SceneScreens() => Name = "SceneScreens";
    }

    /// <summary>Runs <paramref name="action"/> with this device current (singletons such as Game.instance resolve to its objects).</summary>
    public void Run(Action action) => Runtime.Run(action);
    public T Run<T>(Func<T> func) => Runtime.Run(func);

    /// <summary>A driver that presses, drags and types on this device's interface, on the scene's clock.</summary>
    public UiTestDriver Driver() => new(Ui, Runtime.Clock as VirtualClock);

    public override string ToString() => Name;
}
