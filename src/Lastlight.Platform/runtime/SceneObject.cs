namespace Lastlight.Platform.Runtime;

/// <summary>
/// An object living in one runtime's scene, with lifecycle hooks and routines.
/// CONTRACT STUB: implementation pending.
/// </summary>
public abstract class SceneObject
{
    public DeviceRuntime Runtime { get; internal set; } = null!;
    public string Name { get; set; } = "";
    public SceneObject? Parent { get; internal set; }
    public bool IsActive { get; private set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Shows (true) or hides (false) the object; calls <see cref="OnShow"/>/<see cref="OnHide"/> on change.</summary>
    public void SetActive(bool active) => throw new NotImplementedException();
    public RoutineHandle StartRoutine(IEnumerable<Wait?> routine, string? name = null) => Runtime.Scheduler.Start(routine, name, this);
    public void StopRoutine(string name) => Runtime.Scheduler.Stop(name, this);
    public void StopRoutine(RoutineHandle handle) => Runtime.Scheduler.Stop(handle);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnShow() { }
    protected internal virtual void OnHide() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
}
