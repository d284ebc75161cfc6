using Lastlight.Platform.Runtime;

namespace Lastlight.Platform.Ui;

/// <summary>
/// A behaviour attached to a <see cref="Node"/>: graphics, widgets, layout, fade groups, masks, effects.
/// Lifecycle: <see cref="Awake"/> once when added; <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever the
/// component becomes live (enabled on a node active in the hierarchy) or stops being live; <see cref="Update"/>
/// every frame while live; <see cref="OnDestroy"/> when removed or when its node is destroyed.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _live;

    public Node Node { get; internal set; } = null!;
    public string Name => Node.Name;

    /// <summary>Enabled and on a node active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.RefreshLive(this);
        }
    }

    public UiRoot? Root => Node.Canvas?.UiRoot;
    /// <summary>The device whose tree this component is in; null while in no tree of a device.</summary>
    public DeviceRuntime? Runtime => Root?.Runtime;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>
    /// Runs a timed routine on the scheduler of the UI's device runtime, owned by this component: it stops when the
    /// component stops being live (its node hidden or destroyed, the component disabled), as widget animations should.
    /// Needs a live component of a <see cref="UiRoot"/> made for a <see cref="DeviceRuntime"/>.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerable<Wait?> routine, string? name = null)
    {
        var scheduler = Root?.Runtime?.Scheduler
            ?? throw new InvalidOperationException($"{GetType().Name} on '{Node?.Path}' has no runtime to run routines on");
        if (!_live) throw new InvalidOperationException($"{GetType().Name} on '{Node.Path}' is not active");
        _routineScheduler = scheduler;
        return scheduler.Start(routine, name, this);
    }

    public void StopRoutine(string name) => _routineScheduler?.Stop(name, this);
    public void StopRoutine(RoutineHandle handle) => _routineScheduler?.Stop(handle);
    public void StopAllRoutines() => _routineScheduler?.StopAll(this);

    internal Scheduler? _routineScheduler;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called every frame while live, before layout and meshes are rebuilt. Only components that
    /// return true from <see cref="WantsUpdate"/> are called, so static content costs nothing per frame.</summary>
    protected internal virtual void Update(float deltaTime) { }
    protected internal virtual bool WantsUpdate => false;
    /// <summary>Call when <see cref="WantsUpdate"/> has turned true while the component was already live
    /// (it is checked by itself when the component goes live).</summary>
    protected void RequestUpdate() => Root?.RegisterUpdate(this);
    /// <summary>The node's rectangle or placement may have changed (its own or an ancestor's).</summary>
    protected internal virtual void OnTransformDirty() { }
    /// <summary>A child was added, removed, reordered, activated or deactivated.</summary>
    protected internal virtual void OnChildrenChanged() { }
    /// <summary>The node moved to another parent (or canvas).</summary>
    protected internal virtual void OnParentChanged() { }
    /// <summary>A fade group above (or on) this node changed its alpha or interactivity.</summary>
    protected internal virtual void OnFadeGroupChanged() { }

    /// <summary>
    /// Called on the copy made by <see cref="Node.Instantiate"/>, after its fields were copied from the template's
    /// component and its node and component references were pointed at the copy (see <see cref="CloneContext"/>),
    /// before it goes live. Reset run-time state and caches here; call the base first.
    /// </summary>
    protected internal virtual void OnCloned(CloneContext context) { }

    internal Component CloneForInstantiate()
    {
        var c = (Component)MemberwiseClone();
        c.Node = null!;
        c._live = false;
        c._routineScheduler = null;
        return c;
    }

    public override string ToString() => $"{GetType().Name}({Node?.Path})";
}
