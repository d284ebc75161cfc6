using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// A screen: a long-lived scene object with its own subtree of the interface (<see cref="view"/>), shown and
/// hidden by the navigation rather than made and destroyed. While visible it redraws itself from the game
/// state every <see cref="refreshInterval"/> seconds, so screens never miss a change they were not told about.
/// Subclasses that override <see cref="OnShow"/> or <see cref="OnHide"/> call the base first.
/// </summary>
public class ViewController : SceneObject
{
    public const string RefreshRoutineName = "DoRefresh";

    /// <summary>The navigation while this view is on its stack; none otherwise.</summary>
    public NavController? navController;
    public NavBarProperties navBarProperties = new();
    /// <summary>Seconds between automatic refreshes while visible; 0 switches them off.</summary>
    public float refreshInterval = 0.5f;
    /// <summary>The view's interface; shown and hidden with the view.</summary>
    public Node? view;
    /// <summary>The values the view's widgets show from the game: read again on every refresh and, while the view is
    /// visible, on the notifications named with <see cref="BindingSet.RefreshOn"/>.</summary>
    public readonly BindingSet bindings = new();

    public bool IsTopViewController
    {
        get
        {
            var nav = navController ?? NavController.instance;
            return nav is not null && ReferenceEquals(nav.TopViewController, this);
        }
    }

    /// <summary>Whether the view is shown now.</summary>
    public bool IsVisible => IsActiveInHierarchy;

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    protected override void OnCreate()
    {
        // a view made hidden must not show its interface before it is pushed
        view?.SetActive(IsActive);
    }

    protected override void OnShow()
    {
        view?.SetActive(true);
        bindings.Listen();
        if (refreshInterval != 0) StartRoutine(DoRefresh(), RefreshRoutineName);
    }

    protected override void OnHide()
    {
        StopRoutine(RefreshRoutineName);
        bindings.StopListening();
        if (view is { IsDestroyed: false }) view.SetActive(false);
    }

    protected override void OnDestroy()
    {
        bindings.StopListening();
        view?.Destroy();
    }

    private IEnumerable<Wait?> DoRefresh()
    {
        while (true)
        {
            bindings.Refresh();
            RefreshView();
            // a negative interval would spin the routine every frame; treat it as "as often as frames come"
            yield return refreshInterval > 0 ? Wait.Seconds(refreshInterval) : Wait.NextFrame;
        }
    }

    /// <summary>Redraws the view from the current state.</summary>
    public virtual void RefreshView() { }

    /// <summary>The back button and the back key, unless the view names another operation.</summary>
    public virtual void Back() => Dismiss();

    /// <summary>Leaves the view: off-stack views hide, the top view is popped, a covered view stays.</summary>
    public virtual void Dismiss()
    {
        if (navController is null) Hide();
        else if (IsTopViewController) navController.PopViewController();
    }
}
