namespace Lastlight.Platform.Runtime;

/// <summary>
/// An object living in one runtime's scene, with lifecycle hooks and routines.
/// Hooks run with the object's runtime current; an exception from a hook is logged, never thrown
/// into the frame loop or the caller that triggered it.
/// An object counts as shown while it and all its ancestors are active: <see cref="OnShow"/> and
/// <see cref="OnHide"/> follow that, so hiding a parent hides its children too.
/// </summary>
public abstract class SceneObject
{
    internal readonly List<SceneObject> children = new();

    public DeviceRuntime Runtime { get; internal set; } = null!;
    public string Name { get; set; } = "";
    public SceneObject? Parent { get; internal set; }
    /// <summary>The object's own active flag (see <see cref="IsActiveInHierarchy"/> for whether it is shown).</summary>
    public bool IsActive { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>True while the object is in a scene, active, and every ancestor is active too.</summary>
    public bool IsActiveInHierarchy => IsActive && !IsDestroyed && Runtime is not null && (Parent is null || Parent.IsActiveInHierarchy);
    public IReadOnlyList<SceneObject> Children => children;

    /// <summary>Shows (true) or hides (false) the object; calls <see cref="OnShow"/>/<see cref="OnHide"/> on change.</summary>
    public void SetActive(bool active)
    {
        if (IsActive == active || IsDestroyed) return;
        if (Runtime is null) { IsActive = active; return; }
        var before = IsActiveInHierarchy;
        IsActive = active;
        var after = IsActiveInHierarchy;
        if (before != after) Runtime.ShownChanged(this, after);
    }

    public RoutineHandle StartRoutine(IEnumerable<Wait?> routine, string? name = null) => Runtime.Scheduler.Start(routine, name, this);
    public void StopRoutine(string name) => Runtime.Scheduler.Stop(name, this);
    public void StopRoutine(RoutineHandle handle) => Runtime.Scheduler.Stop(handle);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnShow() { }
    protected internal virtual void OnHide() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : $"{GetType().Name}({Name})";
}
