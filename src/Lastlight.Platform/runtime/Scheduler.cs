#pragma warning disable CS0067 // contract stub: raised once implemented
namespace Lastlight.Platform.Runtime;

/// <summary>
/// Drives one runtime's frame steps, fixed physics steps and timed routines from its clock.
/// CONTRACT STUB: implementation pending.
/// </summary>
public sealed class Scheduler
{
    public Scheduler(IClock clock) { Clock = clock; }

    public IClock Clock { get; }
    /// <summary>Time of the current frame, in seconds, as the clock gave it at <see cref="Tick"/>.</summary>
    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Length of one physics step (seconds).</summary>
    public double FixedDeltaTime { get; set; } = 1.0 / 50.0;

    /// <summary>Raised once per frame, after routines ran.</summary>
    public event Action? FrameStep;
    /// <summary>Raised once per fixed step that fell due since the last frame.</summary>
    public event Action? FixedStep;

    public RoutineHandle Start(IEnumerable<Wait?> routine, string? name = null, object? owner = null) => throw new NotImplementedException();
    public void Stop(RoutineHandle handle) => throw new NotImplementedException();
    /// <summary>Stops every routine started with this name (optionally only those of one owner).</summary>
    public void Stop(string name, object? owner = null) => throw new NotImplementedException();
    public void StopAll(object owner) => throw new NotImplementedException();
    public bool IsRunning(string name, object? owner = null) => throw new NotImplementedException();

    /// <summary>Reads the clock and runs what fell due: fixed steps, routines, then the frame step.</summary>
    public void Tick() => throw new NotImplementedException();
}
