using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Platform.Runtime;

/// <summary>
/// Everything one device has: scene objects, scheduler, random source, replication endpoint,
/// singletons and services. Static singletons of the game resolve against <see cref="Current"/>,
/// so several devices can run in one process and be stepped one after another.
/// Not thread-safe: one runtime is driven by one thread at a time. <see cref="Current"/> flows with
/// the async context, so parallel tests each see their own runtime.
/// </summary>
public sealed class DeviceRuntime
{
    private static readonly AsyncLocal<DeviceRuntime?> s_current = new();

    private readonly Dictionary<Type, object> _slots = new();
    private readonly List<SceneObject> _objects = new();
    private readonly List<SceneObject> _frameBuffer = new();
    private readonly ILogger _log;

    public DeviceRuntime(string name, IClock clock, ILoggerFactory? logs = null, int? seed = null)
    {
        Name = name;
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Logs = logs ?? NullLoggerFactory.Instance;
        _log = Log("Runtime");
        Scheduler = new Scheduler(clock, Log("Scheduler"));
        Random = new SharedRandom(seed ?? Environment.TickCount);
        Scheduler.FixedStep += () => RunOnObjects(static o => o.FixedUpdate(), "FixedUpdate");
        Scheduler.FrameStep += () => RunOnObjects(static o => o.Update(), "Update");
        Network = new ReplicationEndpoint(this);
    }

    /// <summary>
    /// The runtime whose code is running now (set by <see cref="Enter"/>). Outside every scope there is
    /// none: a quiet default would run on real time with its own objects, so a test or a host that forgot
    /// to enter its device would act on a device nobody steps or looks at.
    /// </summary>
    public static DeviceRuntime Current => s_current.Value ?? throw new InvalidOperationException(
        "No device runtime is current. Run this inside runtime.Enter() or runtime.Run(...) " +
        "(the app enters its runtime at start; a test runs device code inside device.Run(...)).");
    /// <summary>The runtime made current by an enclosing <see cref="Enter"/>, or null outside every scope.</summary>
    public static DeviceRuntime? CurrentOrNull => s_current.Value;

    /// <summary>Whether this runtime is the current one (code that holds its runtime enters it only when it is not).</summary>
    public bool IsCurrent => s_current.Value == this;

    /// <summary>Makes this runtime current until the returned scope is disposed (scopes nest).</summary>
    public IDisposable Enter()
    {
        var previous = s_current.Value;
        s_current.Value = this;
        return new Scope(previous);
    }

    public string Name { get; }
    public IClock Clock { get; }
    public Scheduler Scheduler { get; }
    public SharedRandom Random { get; }
    public ReplicationEndpoint Network { get; }
    /// <summary>The templates this device can make replicated objects from (its own, not the process's).</summary>
    public ReplicaTemplates Templates { get; } = new();
    public ILoggerFactory Logs { get; }
    public ILogger Log(string category) => Logs.CreateLogger(category);

    /// <summary>Per-runtime singleton slots (Game.instance, Device.instance, ...).</summary>
    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var v) ? (T)v : null;
    public void Set<T>(T? value) where T : class
    {
        if (value is null) _slots.Remove(typeof(T));
        else _slots[typeof(T)] = value;
    }
    /// <summary>Per-runtime services by type (storage, dialogs, data folders, ...).</summary>
    public T? Service<T>() where T : class => Get<T>();

    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Adds an object to the scene: OnCreate, then shown unless <paramref name="active"/> is false.</summary>
    public T Add<T>(T obj, SceneObject? parent = null, bool active = true) where T : SceneObject => Add(obj, parent, active, null);

    /// <summary>As <see cref="Add{T}(T, SceneObject?, bool)"/>, running <paramref name="afterCreate"/> between OnCreate and OnShow.</summary>
    internal T Add<T>(T obj, SceneObject? parent, bool active, Action<T>? afterCreate) where T : SceneObject
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Runtime is not null || obj.IsDestroyed) throw new InvalidOperationException($"{obj} is already in a scene.");
        if (parent is not null && (parent.Runtime != this || parent.IsDestroyed)) throw new InvalidOperationException($"Parent {parent} is not in this scene.");
        obj.Runtime = this;
        obj.Parent = parent;
        obj.IsActive = active;
        parent?.children.Add(obj);
        _objects.Add(obj);
        using (Enter())
        {
            Hook(obj, static o => o.OnCreate(), "OnCreate");
            if (afterCreate is not null && !obj.IsDestroyed)
            {
                try { afterCreate(obj); }
                catch (Exception ex) { _log.LogError(ex, "Setting up {Object} failed", obj); }
            }
            if (!obj.IsDestroyed && obj.IsActiveInHierarchy) Hook(obj, static o => o.OnShow(), "OnShow");
        }
        return obj;
    }

    /// <summary>
    /// Destroys an object and its children: hidden, OnDestroy, routines stopped, removed.
    /// For a replicated object this is this device only; <see cref="ReplicationEndpoint.Destroy"/> destroys it everywhere.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj is null || obj.IsDestroyed || obj.Runtime != this) return;
        using var _ = Enter();
        // Children go first, so a parent's OnDestroy still finds itself whole but its children gone.
        foreach (var child in obj.children.ToArray()) Destroy(child);
        if (obj.IsDestroyed) return;
        if (obj.IsActiveInHierarchy) Hook(obj, static o => o.OnHide(), "OnHide");
        obj.IsDestroyed = true;
        Hook(obj, static o => o.OnDestroy(), "OnDestroy");
        Scheduler.StopAll(obj);
        _objects.Remove(obj);
        obj.Parent?.children.Remove(obj);
        if (obj is ReplicatedObject replica) Network.OnLocalDestroyed(replica);
    }

    public T? Find<T>(Func<T, bool>? match = null) where T : SceneObject
    {
        foreach (var o in _objects)
            if (o is T t && !o.IsDestroyed && (match is null || match(t))) return t;
        return null;
    }

    public IEnumerable<T> FindAll<T>() where T : SceneObject => _objects.OfType<T>().Where(o => !o.IsDestroyed).ToArray();

    /// <summary>One frame: poll the network, run the scheduler (physics steps, routines, updates).</summary>
    public void Step()
    {
        using var _ = Enter();
        try { Network.Poll(); }
        catch (Exception ex) { _log.LogError(ex, "Network poll failed"); }
        Scheduler.Tick();
    }

    /// <summary>Runs <paramref name="action"/> with this runtime current.</summary>
    public void Run(Action action)
    {
        using var _ = Enter();
        action();
    }

    /// <summary>Runs <paramref name="func"/> with this runtime current and returns its result.</summary>
    public T Run<T>(Func<T> func)
    {
        using var _ = Enter();
        return func();
    }

    internal void ShownChanged(SceneObject root, bool shown)
    {
        using var _ = Enter();
        if (shown) ShowTree(root); else HideTree(root);
    }

    private void ShowTree(SceneObject o)
    {
        if (!o.IsActiveInHierarchy) return;
        Hook(o, static x => x.OnShow(), "OnShow");
        foreach (var c in o.children.ToArray()) if (c.IsActive) ShowTree(c);
    }

    // Called after the root went inactive: the subtree's formerly shown objects are those with their own flag set.
    private void HideTree(SceneObject o)
    {
        foreach (var c in o.children.ToArray()) if (c.IsActive) HideTree(c);
        Hook(o, static x => x.OnHide(), "OnHide");
    }

    private void RunOnObjects(Action<SceneObject> call, string what)
    {
        _frameBuffer.Clear();
        _frameBuffer.AddRange(_objects);
        using var _ = Enter();
        foreach (var o in _frameBuffer)
            if (!o.IsDestroyed && o.IsActiveInHierarchy) Hook(o, call, what);
        _frameBuffer.Clear();
    }

    private void Hook(SceneObject o, Action<SceneObject> call, string what)
    {
        try { call(o); }
        catch (Exception ex) { _log.LogError(ex, "{Hook} of {Object} failed", what, o); }
    }

    public override string ToString() => $"runtime {Name}";

    private sealed class Scope(DeviceRuntime? previous) : IDisposable
    {
        private bool _disposed;
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            s_current.Value = previous;
        }
    }
}
