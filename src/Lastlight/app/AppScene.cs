using Lastlight.Net;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;

namespace Lastlight.App;

/// <summary>
/// The main scene "App": the backdrop, every screen (<see cref="AppScreens"/>), the navigation and its
/// bar. It outlives its loads: <see cref="Restart"/> takes the whole scene down (screens, navigation,
/// dialogs, whatever network game is left) and builds it again at the main menu on the next frame, in
/// the same process, which is how leaving a game and losing the host start over.
/// </summary>
public sealed class AppScene : SceneObject
{
    public const string LogCategory = "App";
    public const string BackdropNode = "AppBackdrop";
    public const string SceneName = "App";

    private readonly Func<SceneObject, SceneContext> _context;
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private SceneRoot? _root;
    private bool _restartQueued;

    /// <param name="context">Makes the context of one load for the given scene root.</param>
    public AppScene(Func<SceneObject, SceneContext> context)
    {
        Name = SceneName;
        _context = context;
    }

    /// <summary>
    /// The main scene of a device whose content is loaded and whose interface has its three layers: what
    /// the start-up makes once the content is good, and what a screen scene shows the real screens with.
    /// </summary>
    public static AppScene Make(DeviceRuntime runtime, UiRoot ui, ContentPictures pictures, AppLinks links, IUrlOpener opener, Action quit)
    {
        var main = ui.GetLayer("Main") ?? ui.CreateLayer("Main", 0);
        var zoom = ui.GetLayer("Zoom") ?? ui.CreateLayer("Zoom", 10);
        var dialog = ui.GetLayer("Dialog") ?? ui.CreateLayer("Dialog", 20);
        AppScene? scene = null;
        scene = new AppScene(root => new SceneContext
        {
            Runtime = runtime, Ui = ui, MainLayer = main, ZoomLayer = zoom, DialogLayer = dialog, Scene = root,
            ContentDir = pictures.ContentDir, Pictures = pictures, Links = links, Opener = opener,
            Quit = quit, Restart = () => scene!.Restart(),
        });
        return scene;
    }

    /// <summary>The context of the current load, or none between loads.</summary>
    public SceneContext? Context { get; private set; }

    /// <summary>How many times the scene has been built (1 after the first load).</summary>
    public int Loads { get; private set; }

    public NavController? Nav => _root?.Nav;

    /// <summary>The scene of the current device, when it has one.</summary>
    public static AppScene? instance => DeviceRuntime.Current.Get<AppScene>();

    protected override void OnCreate()
    {
        _log = Runtime.Log(LogCategory);
        Runtime.Set(this);
        Load();
    }

    protected override void OnDestroy()
    {
        Unload();
        if (ReferenceEquals(Runtime.Get<AppScene>(), this)) Runtime.Set<AppScene>(null);
    }

    /// <summary>Starts the scene over on the next frame (never inside the click or network handler that asked).</summary>
    public void Restart()
    {
        if (_restartQueued || IsDestroyed) return;
        _restartQueued = true;
        StartRoutine(RestartNextFrame(), "Restart");
    }

    private IEnumerable<Wait?> RestartNextFrame()
    {
        yield return Wait.NextFrame;
        _restartQueued = false;
        _log.LogInformation("Restarting the main scene");
        Unload();
        Load();
    }

    private void Load()
    {
        var root = Runtime.Add(new SceneRoot(), parent: this);
        var c = _context(root);
        Context = c;
        _root = root;
        root.Layers = [c.MainLayer, c.ZoomLayer, c.DialogLayer];
        var backdrop = new Node(BackdropNode, c.MainLayer).Stretch();
        backdrop.AddComponent<Image>().Color = Theme.Night;
        backdrop.SetAsFirstSibling();
        root.Nodes.Add(backdrop);

        var nav = new NavController
        {
            canvas = c.MainLayer, zoomCanvas = c.ZoomLayer, dialogCanvas = c.DialogLayer, ui = c.Ui,
            restartScene = Restart,
        };
        AppScreens.Make(c, nav);
        nav.navBar = new NavBar(nav, c.MainLayer);
        root.Nodes.Add(nav.navBar.node);
        nav.ViewChanged += OnViewChanged;
        root.Nav = nav;
        Loads++;
        // the navigation's creation hides every screen and shows the main menu
        Runtime.Add(nav, parent: root);
    }

    private void OnViewChanged(string viewName)
    {
        _log.LogInformation("Showing view {View}", viewName);
        AnalyticsManager.ChangeView(viewName);
    }

    private void Unload()
    {
        var root = _root;
        if (root is null) return;
        _root = null;
        Context = null;
        // whatever network game is left goes with the scene: a restart never keeps a listener or a host
        try
        {
            if (NetworkManager.instance is not null) NetworkManager.DisconnectFromServer();
            else Runtime.Network.Disconnect();
        }
        catch (Exception e) { _log.LogError(e, "Leaving the network game failed"); }
        if (root.Nav is { IsDestroyed: false } nav)
        {
            nav.ViewChanged -= OnViewChanged;
            nav.PopToRootViewController();
        }
        foreach (var box in Runtime.FindAll<DialogBox>()) Runtime.Destroy(box);
        Runtime.Destroy(root);
        foreach (var n in root.Nodes) n.Destroy();
        // dialogs and dragged items live straight on the layers; nothing of the old scene may stay drawn
        if (root.Layers is { } layers)
            foreach (var layer in layers)
                foreach (var child in layer.Children.ToArray()) child.Destroy();
    }

    /// <summary>The parent of one load's screens and navigation; destroying it takes them all.</summary>
    internal sealed class SceneRoot : SceneObject
    {
        public SceneRoot() => Name = "AppSceneRoot";
        public NavController? Nav;
        public readonly List<Node> Nodes = new();
        public Canvas[]? Layers;
    }
}
