using Lastlight.Platform.Replication;
using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Runtime;

/// <summary>
/// Everything one device has: scene objects, scheduler, random source, replication endpoint,
/// singletons and services. Static singletons of the game resolve against <see cref="Current"/>,
/// so several devices can run in one process and be stepped one after another.
/// CONTRACT STUB: implementation pending.
/// </summary>
public sealed class DeviceRuntime
{
    public DeviceRuntime(string name, IClock clock, ILoggerFactory? logs = null, int? seed = null) => throw new NotImplementedException();

    /// <summary>The runtime whose code is running now (set by <see cref="Enter"/>); a process-wide default otherwise.</summary>
    public static DeviceRuntime Current => throw new NotImplementedException();
    /// <summary>Makes this runtime current until the returned scope is disposed (scopes nest).</summary>
    public IDisposable Enter() => throw new NotImplementedException();

    public string Name { get; }
    public IClock Clock { get; }
    public Scheduler Scheduler { get; }
    public SharedRandom Random { get; }
    public ReplicationEndpoint Network { get; }
    public ILoggerFactory Logs { get; }
    public ILogger Log(string category) => Logs.CreateLogger(category);

    /// <summary>Per-runtime singleton slots (Game.instance, Device.instance, ...).</summary>
    public T? Get<T>() where T : class => throw new NotImplementedException();
    public void Set<T>(T? value) where T : class => throw new NotImplementedException();
    /// <summary>Per-runtime services by type (storage, dialogs, data folders, ...).</summary>
    public T? Service<T>() where T : class => Get<T>();

    public IReadOnlyList<SceneObject> Objects => throw new NotImplementedException();
    /// <summary>Adds an object to the scene: OnCreate, then shown unless <paramref name="active"/> is false.</summary>
    public T Add<T>(T obj, SceneObject? parent = null, bool active = true) where T : SceneObject => throw new NotImplementedException();
    /// <summary>Destroys an object and its children: hidden, OnDestroy, routines stopped, removed.</summary>
    public void Destroy(SceneObject obj) => throw new NotImplementedException();
    public T? Find<T>(Func<T, bool>? match = null) where T : SceneObject => throw new NotImplementedException();
    public IEnumerable<T> FindAll<T>() where T : SceneObject => throw new NotImplementedException();

    /// <summary>One frame: poll the network, run the scheduler (physics steps, routines, updates).</summary>
    public void Step() => throw new NotImplementedException();
}
