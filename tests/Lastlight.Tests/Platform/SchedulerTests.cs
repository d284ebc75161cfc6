/*
 * Drives a Scheduler by moving a virtual clock and then calling Tick, so timing is exact and no
 * test really waits. One Tick runs the physics steps that are due, then the routines, then the
 * frame handlers. Routines are iterators: Start runs them up to their first yield, and the yielded
 * Wait, or null, decides when a later Tick resumes them. Captured logs show the exceptions the
 * scheduler caught. xUnit creates the class anew for each test, so no routine or handler leaks
 * into the next.
 */
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform;

public class SchedulerTests
{
    private readonly VirtualClock _clock = new();
    private readonly CapturedLogs _logs = new();
    private readonly Scheduler _s;

    public SchedulerTests() => _s = new Scheduler(_clock, _logs.CreateLogger("Scheduler"));

    /// <summary>
    /// Tick measures the time since the last frame, so the clock has to be advanced before it.
    /// </summary>
    private void Frame(double dt) { _clock.Advance(dt); _s.Tick(); }

    [Fact]
    public void FrameTimeAndDeltaFollowTheClock()
    {
        Frame(0.25);
        Frame(0.5);
        // Time is the running sum, 0.25 + 0.5, while DeltaTime covers the last frame only.
        Assert.Equal(0.75, _s.Time, 9);
        Assert.Equal(0.5, _s.DeltaTime, 9);
        Assert.Equal(2, _s.FrameCount);
    }

    /// <summary>
    /// A step is due every 0.02 s and remainders carry over between frames: 8 frames of 0.005 make
    /// 0.04 s, hence 2 steps. Frames of 0.1 need 5 steps each, which stays under the cap.
    /// </summary>
    [Theory]
    // frame length, frames, physics steps expected (50 Hz, at most 8 per frame)
    [InlineData(0.02, 50, 50)]
    [InlineData(1.0 / 60, 60, 50)]
    [InlineData(0.1, 10, 50)]
    [InlineData(0.005, 8, 2)]
    [InlineData(1.0, 1, 8)]   // a one-second stall catches up at most 8 steps, the rest is dropped
    public void FixedStepsAccumulateAndCapCatchUp(double frame, int frames, int expectedSteps)
    {
        var steps = 0;
        _s.FixedStep += () => steps++;
        for (var i = 0; i < frames; i++) Frame(frame);
        Assert.Equal(expectedSteps, steps);
        Assert.Equal(expectedSteps, _s.FixedStepCount);
    }

    [Fact]
    public void AfterACappedStallTheBacklogIsNotCarriedOver()
    {
        var steps = 0;
        _s.FixedStep += () => steps++;
        Frame(1.0);
        // Forgets the 8 steps of the stall. Of the 50 that were due, 42 were dropped; had they
        // been kept, the next frame would run 8 again instead of 1.
        steps = 0;
        Frame(0.02);
        Assert.Equal(1, steps);
    }

    [Fact]
    public void OrderWithinAFrameIsPhysicsThenRoutinesThenFrameStep()
    {
        var order = new List<string>();
        _s.FixedStep += () => order.Add("fixed");
        _s.FrameStep += () => order.Add("frame");
        _s.Start(Loop(() => order.Add("routine")));
        // Start has already run the first segment and added "routine", which would spoil the order
        // of the frame.
        order.Clear();
        Frame(0.02);
        Assert.Equal(new[] { "fixed", "routine", "frame" }, order);
    }

    /// <summary>
    /// Runs the action once at Start and once more per frame, so a routine left alone for n frames
    /// counts n + 1.
    /// </summary>
    private static IEnumerable<Wait?> Loop(Action a)
    {
        while (true) { a(); yield return null; }
    }

    /// <summary>
    /// Stamps each resume with the clock's time, so the test can tell which frame each kind of wait
    /// ended on.
    /// </summary>
    private IEnumerable<Wait?> Trace(List<string> log)
    {
        log.Add($"start@{_clock.Now:0.###}");
        yield return Wait.Seconds(0.5);
        log.Add($"after-seconds@{_clock.Now:0.###}");
        yield return Wait.NextFrame;
        log.Add($"next-frame@{_clock.Now:0.###}");
        yield return null;
        log.Add($"null-frame@{_clock.Now:0.###}");
    }

    [Fact]
    public void RoutineRunsFirstSegmentAtOnceThenWaitsAsAsked()
    {
        var log = new List<string>();
        var h = _s.Start(Trace(log), "t");
        Assert.Equal(new[] { "start@0" }, log);
        // Reaches only 0.4 s, short of the half second asked for, so nothing new may be logged.
        Frame(0.2); Frame(0.2);
        Assert.Single(log);
        Frame(0.1);   // t = 0.5: due
        Frame(0.1);
        Frame(0.1);
        // NextFrame and null both wait exactly one frame, giving 0.6 and 0.7. The iterator ends in
        // that last frame, so the handle and the name stop reporting it as running at once.
        Assert.Equal(new[] { "start@0", "after-seconds@0.5", "next-frame@0.6", "null-frame@0.7" }, log);
        Assert.False(h.IsRunning);
        Assert.False(_s.IsRunning("t"));
    }

    [Fact]
    public void WaitUntilResumesOnTheFirstFrameTheConditionHolds()
    {
        var open = false;
        // Stays at -1 unless the routine resumes. The condition turns true after two frames, so
        // the third is the first that can see it.
        var resumedAt = -1L;
        IEnumerable<Wait?> R() { yield return Wait.Until(() => open); resumedAt = _s.FrameCount; }
        _s.Start(R());
        Frame(0.1); Frame(0.1);
        open = true;
        Frame(0.1);
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void StopByHandleByNameAndByOwner()
    {
        var ownerA = new object();
        var ownerB = new object();
        var counts = new Dictionary<string, int> { ["h"] = 0, ["nA"] = 0, ["nB"] = 0, ["other"] = 0 };
        var h = _s.Start(Loop(() => counts["h"]++), "x", ownerA);
        _s.Start(Loop(() => counts["nA"]++), "n", ownerA);
        _s.Start(Loop(() => counts["nB"]++), "n", ownerB);
        _s.Start(Loop(() => counts["other"]++), "other", ownerB);

        _s.Stop(h);
        // Two routines share the name "n"; giving the owner stops only ownerA's.
        _s.Stop("n", ownerA);
        Frame(0.1);
        // Each count starts at 1 from Start. Only the two survivors gain one more from the frame.
        Assert.Equal(new Dictionary<string, int> { ["h"] = 1, ["nA"] = 1, ["nB"] = 2, ["other"] = 2 }, counts);
        Assert.True(_s.IsRunning("n", ownerB));
        Assert.False(_s.IsRunning("n", ownerA));

        // Without an owner the name matches ownerB's routine too; StopAll then takes "other", and
        // none is left.
        _s.Stop("n");
        _s.StopAll(ownerB);
        Frame(0.1);
        Assert.Equal(2, counts["nB"]);
        Assert.Equal(2, counts["other"]);
        Assert.Equal(0, _s.RoutineCount);
    }

    [Fact]
    public void StoppedRoutineRunsItsFinallyBlock()
    {
        var cleaned = false;
        // The iterator is suspended inside the try, so its finally block runs only if stopping
        // disposes it. The check follows Stop with no frame between, so that must happen at once.
        IEnumerable<Wait?> R() { try { while (true) yield return null; } finally { cleaned = true; } }
        var h = _s.Start(R());
        Frame(0.1);
        _s.Stop(h);
        Assert.True(cleaned);
    }

    [Fact]
    public void RoutineCanStopItselfAndStartOthers()
    {
        var ran = new List<string>();
        RoutineHandle? self = null;
        IEnumerable<Wait?> Child() { ran.Add("child"); yield return null; ran.Add("child2"); }
        IEnumerable<Wait?> Parent()
        {
            // Needed because Start runs the first segment before it returns: without this yield,
            // self would still be null when Stop uses it.
            yield return null;
            // The child's first segment runs inside this call, so "child" is logged before the
            // parent goes on.
            _s.Start(Child());
            _s.Stop(self!);
            ran.Add("parent-after-stop");   // the current segment finishes, nothing after the next yield runs
            yield return null;
            ran.Add("never");
        }
        self = _s.Start(Parent());
        Frame(0.1);
        Frame(0.1);
        Frame(0.1);
        Assert.Equal(new[] { "child", "parent-after-stop", "child2" }, ran);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndStoppedWhileOthersAndTheFrameGoOn()
    {
        var healthy = 0;
        var frames = 0;
        // Yields first, so the exception is thrown during a Tick and not inside Start.
        IEnumerable<Wait?> Bad() { yield return null; throw new InvalidOperationException("boom"); }
        var bad = _s.Start(Bad(), "bad");
        _s.Start(Loop(() => healthy++));
        _s.FrameStep += () => frames++;
        _s.FrameStep += () => throw new InvalidOperationException("handler boom");
        Frame(0.1); Frame(0.1);
        Assert.False(bad.IsRunning);
        // One run at Start plus two frames, so the failing routine cost its neighbour no turn.
        Assert.Equal(3, healthy);
        // The other handler throws in both frames, yet this one is still called each time.
        Assert.Equal(2, frames);
        Assert.Contains(_logs.Errors, l => l.Message.Contains("bad") && l.Exception?.Message == "boom");
        Assert.Contains(_logs.Errors, l => l.Exception?.Message == "handler boom");
    }

    [Fact]
    public void ThrowingWaitConditionStopsOnlyThatRoutine()
    {
        // The exception comes from the scheduler's check of the condition, not from the routine's
        // own body; it must still end the routine and log one error.
        IEnumerable<Wait?> R() { yield return Wait.Until(() => throw new InvalidOperationException("cond")); }
        var h = _s.Start(R(), "c");
        Frame(0.1);
        Assert.False(h.IsRunning);
        Assert.Single(_logs.Errors);
    }

    [Fact]
    public void HandlersAddedOrRemovedBetweenFramesTakeEffectOnTheNextFrame()
    {
        var ran = new List<string>();
        // Kept in variables so that -= later is given the same delegates that += added.
        Action a = () => ran.Add("a"), b = () => ran.Add("b"), fixedA = () => ran.Add("fixed");
        _s.FrameStep += a;
        _s.FixedStep += fixedA;
        Frame(0.02);
        _s.FrameStep += b;
        Frame(0.02);
        _s.FrameStep -= a;
        _s.FixedStep -= fixedA;
        Frame(0.02);
        // By frame: "fixed", "a"; then "fixed", "a", "b"; then only "b", once both removals apply.
        Assert.Equal(new[] { "fixed", "a", "fixed", "a", "b", "b" }, ran);
    }

    [Fact]
    public void AnIdleFrameAllocatesNothing()
    {
        // Every frame and physics step raises these events: a frame that has nothing to do must
        // not leave garbage behind, or the collector runs during play.
        var frames = 0;
        var steps = 0;
        _s.FrameStep += () => frames++;
        _s.FrameStep += () => frames++;
        _s.FixedStep += () => steps++;
        // A warm-up frame, so that one-time allocations on first use fall outside the measurement.
        Frame(0.02);
        // Counts the allocations of this thread only, which works because Tick calls the handlers
        // on the calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Frame(0.02);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Two handlers over 101 frames, counting the warm-up, make 202; each 0.02 frame holds one
        // physics step, hence 101. This proves the measured frames really raised the events.
        Assert.Equal(202, frames);
        Assert.Equal(101, steps);
        Assert.Equal(0, allocated);
    }
}
