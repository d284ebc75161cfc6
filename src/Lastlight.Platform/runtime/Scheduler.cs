using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Platform.Runtime;

/// <summary>
/// Drives one runtime's frame steps, fixed physics steps and timed routines from its clock.
/// Single-threaded: everything runs inside <see cref="Tick"/> (or inside <see cref="Start"/>, which runs a
/// routine's first segment at once so that starting code sees its immediate effects).
/// </summary>
public sealed class Scheduler
{
    // Float sums of 1/50 drift; a step that is due within this margin counts as due.
    private const double Epsilon = 1e-9;

    private readonly List<Routine> _routines = new();
    private readonly ILogger _log;
    private double _lastNow;
    private double _accumulator;
    private bool _inTick;
    private Routine? _running;
    private readonly HandlerList _frameHandlers = new(), _fixedHandlers = new();

    public Scheduler(IClock clock) : this(clock, null) { }

    public Scheduler(IClock clock, ILogger? log)
    {
        Clock = clock;
        _log = log ?? NullLogger.Instance;
        _lastNow = clock.Now;
        Time = _lastNow;
    }

    public IClock Clock { get; }
    /// <summary>Time of the current frame, in seconds, as the clock gave it at <see cref="Tick"/>.</summary>
    public double Time { get; private set; }
    public double DeltaTime { get; private set; }
    public long FrameCount { get; private set; }
    /// <summary>Length of one physics step (seconds).</summary>
    public double FixedDeltaTime { get; set; } = 1.0 / 50.0;
    /// <summary>
    /// Most physics steps run in one frame. After a long stall the backlog beyond this is dropped,
    /// so a slow frame cannot make the next one slower still.
    /// </summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>
    /// How far the clock has gone into the next physics step (0..1): drawing a moving body between
    /// its last two step poses by this much keeps motion smooth when frames and steps do not line up.
    /// </summary>
    public double FixedStepFraction => FixedDeltaTime > 0 ? Math.Clamp(_accumulator / FixedDeltaTime, 0, 1) : 1;
    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; private set; }
    /// <summary>Routines currently running.</summary>
    public int RoutineCount => _routines.Count(r => r.Handle.IsRunning);

    /// <summary>Raised once per frame, after routines ran.</summary>
    public event Action? FrameStep;
    /// <summary>Raised once per fixed step that fell due since the last frame.</summary>
    public event Action? FixedStep;

    /// <summary>
    /// Starts a routine. Its first segment runs now; each yielded <see cref="Wait"/> (null meaning
    /// the next frame) says when the next segment runs.
    /// </summary>
    public RoutineHandle Start(IEnumerable<Wait?> routine, string? name = null, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(name, owner);
        IEnumerator<Wait?> it;
        try { it = routine.GetEnumerator(); }
        catch (Exception ex) { Fail(handle, ex); handle.IsRunning = false; return handle; }
        var r = new Routine(handle, it);
        _routines.Add(r);
        Resume(r);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle is null || !handle.IsRunning) return;
        foreach (var r in _routines)
            if (r.Handle == handle) { Finish(r); return; }
        handle.IsRunning = false;
    }

    /// <summary>Stops every routine started with this name (optionally only those of one owner).</summary>
    public void Stop(string name, object? owner = null)
    {
        foreach (var r in _routines.ToArray())
            if (r.Handle.IsRunning && r.Handle.Name == name && (owner is null || ReferenceEquals(r.Handle.Owner, owner)))
                Finish(r);
    }

    public void StopAll(object owner)
    {
        foreach (var r in _routines.ToArray())
            if (r.Handle.IsRunning && ReferenceEquals(r.Handle.Owner, owner))
                Finish(r);
    }

    public bool IsRunning(string name, object? owner = null) =>
        _routines.Any(r => r.Handle.IsRunning && r.Handle.Name == name && (owner is null || ReferenceEquals(r.Handle.Owner, owner)));

    /// <summary>Reads the clock and runs what fell due: fixed steps, routines, then the frame step.</summary>
    public void Tick()
    {
        var now = Clock.Now;
        DeltaTime = Math.Max(0, now - _lastNow);
        _lastNow = now;
        Time = now;
        FrameCount++;
        _inTick = true;
        try
        {
            RunFixedSteps();
            RunRoutines();
            Raise(FrameStep, _frameHandlers, "frame step");
        }
        finally { _inTick = false; }
    }

    private void RunFixedSteps()
    {
        if (FixedDeltaTime <= 0) return;
        _accumulator += DeltaTime;
        var steps = 0;
        while (_accumulator + Epsilon >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            _accumulator -= FixedDeltaTime;
            steps++;
            FixedStepCount++;
            Raise(FixedStep, _fixedHandlers, "physics step");
        }
        if (_accumulator + Epsilon >= FixedDeltaTime) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
    }

    private void RunRoutines()
    {
        // Routines started during this pass already ran their first segment; they wait for the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.Handle.IsRunning) continue;
            if (IsDue(r)) Resume(r);
        }
        _routines.RemoveAll(r => !r.Handle.IsRunning);
    }

    private bool IsDue(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
            case Wait.WaitFrame:
                return true;
            case Wait.WaitSeconds:
                return Time + Epsilon >= r.ResumeAt;
            case Wait.WaitUntil until:
                try { return until.Condition(); }
                catch (Exception ex) { Fail(r.Handle, ex); Finish(r); return false; }
            default:
                return true;
        }
    }

    private void Resume(Routine r)
    {
        var outer = _running;
        _running = r;
        bool more;
        try { more = r.It.MoveNext(); }
        catch (Exception ex) { Fail(r.Handle, ex); more = false; }
        finally { _running = outer; }

        if (!more || r.StopRequested) { Finish(r); return; }
        r.Waiting = r.It.Current;
        if (r.Waiting is Wait.WaitSeconds s)
            r.ResumeAt = (_inTick ? Time : Clock.Now) + Math.Max(0, s.Duration);
    }

    private void Finish(Routine r)
    {
        if (!r.Handle.IsRunning) return;
        if (ReferenceEquals(_running, r)) { r.StopRequested = true; return; }
        r.Handle.IsRunning = false;
        try { r.It.Dispose(); }
        catch (Exception ex) { Fail(r.Handle, ex); }
        if (!_inTick) _routines.Remove(r);
    }

    private void Fail(RoutineHandle handle, Exception ex) =>
        _log.LogError(ex, "Routine {Name} failed and was stopped", handle.Name ?? "(unnamed)");

    private void Raise(Action? handlers, HandlerList cache, string what)
    {
        if (handlers is null) return;
        foreach (var d in cache.Of(handlers))
        {
            try { ((Action)d)(); }
            catch (Exception ex) { _log.LogError(ex, "A {What} handler failed", what); }
        }
    }

    /// <summary>
    /// The handlers of one event, one by one. The events are raised every frame and every physics
    /// step, so the list is taken apart again only when the subscriptions changed (a delegate is
    /// immutable: a changed subscription is a new delegate), not on every raise.
    /// </summary>
    private sealed class HandlerList
    {
        private Action? _source;
        private Delegate[] _list = [];

        public Delegate[] Of(Action handlers)
        {
            if (!ReferenceEquals(handlers, _source))
            {
                _list = handlers.GetInvocationList();
                _source = handlers;
            }
            return _list;
        }
    }

    private sealed class Routine(RoutineHandle handle, IEnumerator<Wait?> it)
    {
        public RoutineHandle Handle { get; } = handle;
        public IEnumerator<Wait?> It { get; } = it;
        public Wait? Waiting { get; set; }
        public double ResumeAt { get; set; }
        public bool StopRequested { get; set; }
    }
}
