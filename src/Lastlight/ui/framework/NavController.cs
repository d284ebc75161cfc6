using Lastlight.Net;
using System.Reflection;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Extensions.Logging;

using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The one navigation object of the app: knows every screen, keeps the stack of screens the user walked
/// through (dialogs sit on top of it, over the screen they belong to), drives the top bar from the current
/// screen's settings, turns the back key into a call on that screen, tells the window how fast to draw, and
/// starts the app over when the network game is lost.
/// Fill in the fields (screens, layers, bar, hooks) before adding it to the runtime; its creation shows the
/// main menu.
/// </summary>
public class NavController : SceneObject, ILostConnectionHandler
{
    public const string LostConnectionText = "Lost connection to server!";
    public const int IdleFramesPerSecond = 15;
    public const int ActiveFramesPerSecond = 60;

    public static NavController? instance
    {
        get => DeviceRuntime.Current.Get<NavController>();
        private set => DeviceRuntime.Current.Set(value);
    }

    /// <summary>While true the window may idle at 15 frames per second; screens that animate clear it and set it again.</summary>
    public static bool LimitFPS
    {
        get => Flags.limitFPS;
        set => Flags.limitFPS = value;
    }

    private static FrameRateFlags Flags
    {
        get
        {
            var rt = DeviceRuntime.Current;
            var f = rt.Get<FrameRateFlags>();
            if (f is null) { f = new FrameRateFlags(); rt.Set(f); }
            return f;
        }
    }

    public NavBar? navBar;

    public ViewController? mainMenuView, gameLobbyView, joinGameView, instructionsView, gameView, survivorSelectionView,
        gameConfigView, cardPickerView, zombiePickerView, tradeView, diceRollView, playerReconnectionView, startingCardsView;

    /// <summary>The main layer (screens), the zoom layer (a zoomed card) and the dialog layer (every dialog box).</summary>
    public Canvas? canvas, zoomCanvas, dialogCanvas;

    /// <summary>The interface whose input and back key this navigation follows; the runtime's own when not set.</summary>
    public UiRoot? ui;

    /// <summary>Un-zooms a zoomed card and returns a dragged one; set by the card screens.</summary>
    public Action? cancelCardInteractions;
    /// <summary>Lets go of pictures and sounds nothing uses any more; run when the user is back at the main menu.</summary>
    public Action? releaseUnusedAssets;
    /// <summary>Starts the main scene over (every screen and this navigation made again).</summary>
    public Action? restartScene;
    /// <summary>Reports each screen change with the screen's object name (analytics).</summary>
    public event Action<string>? ViewChanged;

    /// <summary>Asks the platform never to dim or sleep the screen while the app runs.</summary>
    public bool KeepScreenOn { get; private set; }

    private readonly List<ViewController> _stack = new();
    private ILogger _log = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    private Action? _backKeyHandler;
    private UiRoot? _backKeySource;
    private BackKeyGuard? _backKeyGuard;
    private Action<string>? _hostLostHandler;
    private Action<Peer>? _deviceDisconnectedHandler;
    private DialogBox? _lostConnectionBox;
    private bool _restartPending;

    /// <summary>The view stack, bottom first.</summary>
    public IReadOnlyList<ViewController> viewStack => _stack;

    public ViewController? TopViewController => _stack.Count > 0 ? _stack[^1] : null;

    /// <summary>The frame rate the window should run at now.</summary>
    public int TargetFrameRate { get; private set; } = IdleFramesPerSecond;

    protected override void OnCreate()
    {
        _log = Runtime.Log(nameof(NavController));
        instance = this;
        Runtime.Set<ILostConnectionHandler>(this);
        if (Runtime.Service<IDialogService>() is null) Runtime.Set<IDialogService>(new DialogService());
        ui ??= Runtime.Get<UiRoot>();
        canvas ??= ui?.GetLayer("Main");
        zoomCanvas ??= ui?.GetLayer("Zoom");
        dialogCanvas ??= ui?.GetLayer("Dialog");

        if (ui is not null)
        {
            var guardLayer = canvas ?? ui.Layers.FirstOrDefault();
            _backKeyGuard = guardLayer?.GetComponent<BackKeyGuard>() ?? guardLayer?.AddComponent<BackKeyGuard>();
            _backKeySource = ui;
            _backKeyHandler = OnBackKey;
            ui.EventSystem.BackKey += _backKeyHandler;
        }
        _hostLostHandler = _ => OnConnectionEnded(wasHost: false);
        Runtime.Network.HostLost += _hostLostHandler;
        _deviceDisconnectedHandler = OnDeviceDisconnected;
        Runtime.Network.DeviceDisconnected += _deviceDisconnectedHandler;

        DisableAll();
        KeepScreenOn = true;
        if (mainMenuView is not null) PushViewController(mainMenuView);
        zoomCanvas?.SetActive(true);
        dialogCanvas?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (_backKeySource is not null && _backKeyHandler is not null) _backKeySource.EventSystem.BackKey -= _backKeyHandler;
        if (_hostLostHandler is not null) Runtime.Network.HostLost -= _hostLostHandler;
        if (_deviceDisconnectedHandler is not null) Runtime.Network.DeviceDisconnected -= _deviceDisconnectedHandler;
        if (_followed is not null)
        {
            _followed.Rejoined -= OnRejoined;
            _followed.GaveUp -= OnReconnectGaveUp;
            _followed = null;
        }
        if (ReferenceEquals(Runtime.Get<NavController>(), this)) Runtime.Set<NavController>(null);
        if (ReferenceEquals(Runtime.Get<ILostConnectionHandler>(), this)) Runtime.Set<ILostConnectionHandler>(null);
    }

    /// <summary>Hides every named screen (the starting-equipment screen is hidden by its own content).</summary>
    public void DisableAll()
    {
        foreach (var v in new[] { mainMenuView, gameLobbyView, joinGameView, survivorSelectionView, gameConfigView, gameView,
                     cardPickerView, zombiePickerView, tradeView, diceRollView, instructionsView, playerReconnectionView })
            v?.Hide();
    }

    // ---------------------------------------------------------------- stack

    public void PushViewController(ViewController vc)
    {
        ArgumentNullException.ThrowIfNull(vc);
        CancelInteractions();
        if (_stack.Contains(vc))
        {
            // a view twice on the stack would be shown and hidden out of turn
            _log.LogWarning("{View} is already on the view stack; not pushed again", vc);
            return;
        }
        TopViewController?.Hide();
        _stack.Add(vc);
        vc.navController = this;
        vc.Show();
        navBar?.SetViewController(vc);
        ViewChanged?.Invoke(vc.Name);
    }

    public ViewController? PopViewController()
    {
        CancelInteractions();
        if (_stack.Count == 0) return null;
        var top = _stack[^1];
        _stack.RemoveAt(_stack.Count - 1);
        top.navController = null;
        if (top.IsActive) top.Hide();
        if (TopViewController is { } now)
        {
            now.Show();
            navBar?.SetViewController(now);
            ViewChanged?.Invoke(now.Name);
        }
        return top;
    }

    public void PopToRootViewController()
    {
        CancelInteractions();
        while (_stack.Count > 1)
        {
            var top = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            top.navController = null;
            top.Hide();
            // a dialog exists only while it is on the stack: give its card back and let it go
            if (top is DialogBox box) box.DestroyOffStack();
        }
        releaseUnusedAssets?.Invoke();
        if (TopViewController is { } root)
        {
            root.Show();
            navBar?.SetViewController(root);
        }
    }

    /// <summary>Shows <paramref name="vc"/> over the current view, which stays visible and keeps the bar and the back key.</summary>
    public void ShowModalViewController(ViewController vc)
    {
        ArgumentNullException.ThrowIfNull(vc);
        CancelInteractions();
        if (_stack.Contains(vc))
        {
            _log.LogWarning("{View} is already on the view stack; not shown again", vc);
            return;
        }
        _stack.Add(vc);
        vc.navController = this;
        vc.Show();
    }

    /// <summary>Removes the top view and destroys it.</summary>
    public void DismissModalViewController()
    {
        CancelInteractions();
        if (_stack.Count > 0)
        {
            var top = _stack[^1];
            _stack.RemoveAt(_stack.Count - 1);
            top.navController = null;
            Runtime.Destroy(top);
        }
        // over another dialog the bar already shows the screen beneath both
        if (TopViewController is { } now and not DialogBox) navBar?.SetViewController(now);
    }

    /// <summary>Takes a view out of the stack wherever it sits, leaving the views above it and the bar alone.</summary>
    internal void RemoveFromStack(ViewController vc)
    {
        if (_stack.Remove(vc)) vc.navController = null;
    }

    public void RefreshCurrentView() => TopViewController?.RefreshView();

    private void CancelInteractions()
    {
        try { cancelCardInteractions?.Invoke(); }
        catch (Exception ex) { _log.LogError(ex, "Cancelling the card interaction failed"); }
    }

    // ---------------------------------------------------------------- back key and frame rate

    private void OnBackKey()
    {
        // Escape that ended an edit was the text field's
        if (_backKeyGuard is { EditingBeforeThisFrame: true }) return;
        // Escape over an enlarged card puts the card back first, as a click beside it does; the screen stays
        if (CardView.HasZoomedCard) { CardView.ZoomOut(); return; }
        if (navBar is not { IsShown: true }) return;
        // the key arrives from inside the event system: a screen's failing Back must not take the frame down
        try { navBar.OnBackButtonPressed(); }
        catch (Exception ex) { _log.LogError(ex, "The back key on {View} failed", navBar.viewController); }
    }

    protected override void Update()
    {
        TargetFrameRate = WantsFullFrameRate(ui) ? ActiveFramesPerSecond : IdleFramesPerSecond;
    }

    /// <summary>Full rate while the limit is cleared, a finger touches the screen or the primary mouse button is held.</summary>
    public static bool WantsFullFrameRate(UiRoot? ui)
    {
        if (!LimitFPS) return true;
        if (ui is null) return false;
        var es = ui.EventSystem;
        // asked every frame: an index loop, since a foreach over the list's interface boxes its enumerator
        var touches = es.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].PointerId >= 0 && touches[i].Phase != TouchPhase.Ended) return true;
        return es.GetMouseButton(PointerButton.Left);
    }

    /// <summary>Calls the public parameterless operation <paramref name="method"/> of <paramref name="vc"/> on the next frame.</summary>
    internal void CallByName(ViewController vc, string method)
    {
        var m = ResolveViewMethod(vc.GetType(), method);
        if (m is null)
        {
            _log.LogWarning("{View} has no public parameterless operation named {Method}", vc, method);
            return;
        }
        StartRoutine(CallNextFrame(vc, m), "CallByName:" + method);
    }

    private IEnumerable<Wait?> CallNextFrame(ViewController vc, MethodInfo m)
    {
        yield return Wait.NextFrame;
        if (vc.IsDestroyed) yield break;
        try { m.Invoke(vc, null); }
        catch (TargetInvocationException ex) { _log.LogError(ex.InnerException ?? ex, "{View}.{Method} failed", vc, m.Name); }
    }

    /// <summary>
    /// Only operations a screen declares for its bar can be named: public, parameterless, not generic, not a
    /// property accessor, declared by a view class (so a stored name cannot reach anything else).
    /// </summary>
    public static MethodInfo? ResolveViewMethod(Type viewType, string name)
    {
        if (string.IsNullOrEmpty(name) || !typeof(ViewController).IsAssignableFrom(viewType)) return null;
        var m = viewType.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, null, Type.EmptyTypes, null);
        if (m is null || m.IsSpecialName || m.IsGenericMethodDefinition || m.DeclaringType is null) return null;
        return typeof(ViewController).IsAssignableFrom(m.DeclaringType) ? m : null;
    }

    // ---------------------------------------------------------------- network

    public void OnConnectionEnded(bool wasHost)
    {
        if (_restartPending || _lostConnectionBox is { IsDestroyed: false }) return;
        // A client that was in a game under way first tries its host again; the notice waits.
        if (!wasHost && Runtime.Get<Reconnector>() is { } reconnector && reconnector.Begin())
        {
            FollowReconnection(reconnector);
            return;
        }
        try { Runtime.Get<Game>()?.EndGame(false); }
        catch (Exception ex) { _log.LogError(ex, "Ending the game after the connection ended failed"); }
        if (wasHost)
        {
            Restart();
            return;
        }
        var box = DialogBox.ShowDialogBox(LostConnectionText, StringEx.Upper("Ok"), "", "", null);
        _lostConnectionBox = box;
        box.Click += (b, _) =>
        {
            b.Dismiss();
            Restart();
        };
    }

    private Reconnector? _followed;

    /// <summary>The reconnection banner over the game; back in the game, or the lost-connection notice with RETRY.</summary>
    private void FollowReconnection(Reconnector reconnector)
    {
        if (_followed != reconnector)
        {
            _followed = reconnector;
            reconnector.Rejoined += OnRejoined;
            reconnector.GaveUp += OnReconnectGaveUp;
        }
        if (dialogCanvas is not null && Runtime.Get<ReconnectBanner>() is null)
            Runtime.Set(Runtime.Add(new ReconnectBanner(reconnector, dialogCanvas)));
    }

    private void OnRejoined()
    {
        _log.LogInformation("Back in the game");
        PopToRootViewController();
        if (gameView is not null) PushViewController(gameView);
    }

    private void OnReconnectGaveUp()
    {
        if (_restartPending || _lostConnectionBox is { IsDestroyed: false }) return;
        var box = DialogBox.ShowDialogBox(LostConnectionText, StringEx.Upper("Ok"), StringEx.Upper(RetryText), "", null);
        _lostConnectionBox = box;
        box.Click += (b, choice) =>
        {
            b.Dismiss();
            _lostConnectionBox = null;
            if (choice == DIALOG_BUTTON_CLICKED.RIGHT && _followed is { } r && r.Retry()) FollowReconnection(r);
            else Restart();
        };
    }

    public const string RetryText = "Retry";

    public void OnDeviceDisconnected(Peer peer) => (gameView as IDeviceDisconnectionHandler)?.OnDeviceDisconnected(peer);

    private void Restart()
    {
        _restartPending = true;
        _log.LogInformation("Restarting the main scene");
        if (restartScene is null) { _restartPending = false; return; }
        restartScene();
    }
}
