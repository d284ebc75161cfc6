/*
 * Checks the life cycle of scene objects inside a DeviceRuntime driven by a virtual clock. Probes
 * append "name.hook" to one shared list, so a test can compare the exact order of hooks across
 * several objects. Tests usually clear that list after setup, so that only the step under test is
 * recorded. xUnit builds a new instance of the class for each test, which gives each one a fresh
 * clock, runtime and list.
 */
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.Platform;

public class SceneObjectTests
{
    private sealed class Probe(List<string> log, string name) : SceneObject
    {
        public Action? OnCreateAction;
        /// <summary>
        /// Captured inside the hook, so a test can check later which runtime was current at that
        /// moment.
        /// </summary>
        public DeviceRuntime? CurrentAtCreate;
        protected internal override void OnCreate() { CurrentAtCreate = DeviceRuntime.Current; log.Add($"{name}.create"); OnCreateAction?.Invoke(); }
        protected internal override void OnShow() => log.Add($"{name}.show");
        protected internal override void OnHide() => log.Add($"{name}.hide");
        protected internal override void OnDestroy() => log.Add($"{name}.destroy");
        protected internal override void Update() => log.Add($"{name}.update");
        protected internal override void FixedUpdate() => log.Add($"{name}.fixed");
    }

    private readonly VirtualClock _clock = new();
    private readonly CapturedLogs _logs = new();
    private readonly DeviceRuntime _rt;
    private readonly List<string> _log = new();

    public SceneObjectTests() => _rt = new DeviceRuntime("dev", _clock, _logs, seed: 1);

    private Probe Add(string name, SceneObject? parent = null, bool active = true) => _rt.Add(new Probe(_log, name) { Name = name }, parent, active);
    /// <summary>
    /// The clock must move first: Step works from the clock's time, so stepping before advancing
    /// would run a frame with no time elapsed.
    /// </summary>
    private void Frame(double dt = 0.02) { _clock.Advance(dt); _rt.Step(); }

    [Fact]
    public void AddRunsCreateThenShowWithItsRuntimeCurrent()
    {
        var p = Add("a");
        // An object added inactive is still created; only its show is held back.
        Add("b", active: false);
        Assert.Equal(new[] { "a.create", "a.show", "b.create" }, _log);
        Assert.Same(_rt, p.CurrentAtCreate);
        Assert.Same(_rt, p.Runtime);
    }

    [Fact]
    public void SetActiveCallsShowAndHideOnlyOnChange()
    {
        var p = Add("a");
        _log.Clear();
        // Already active from Add, so this logs nothing; the repeated false below is ignored in
        // the same way.
        p.SetActive(true);
        p.SetActive(false);
        p.SetActive(false);
        p.SetActive(true);
        Assert.Equal(new[] { "a.hide", "a.show" }, _log);
    }

    [Fact]
    public void HidingAParentHidesShownChildrenAndShowingRestoresOnlyActiveOnes()
    {
        var parent = Add("p");
        var child = Add("c", parent);
        var hiddenChild = Add("h", parent, active: false);
        _log.Clear();
        parent.SetActive(false);
        // Hiding goes child first and showing goes parent first. "h" is missing because it was
        // never shown, so it has nothing to hide.
        Assert.Equal(new[] { "c.hide", "p.hide" }, _log);
        Assert.False(child.IsActiveInHierarchy);
        Assert.True(child.IsActive);
        _log.Clear();
        // With the parent hidden, this flips only the child's own flag. It must end as true, or
        // the parent's show below would not bring "c" back.
        child.SetActive(false);      // no change in what is shown
        child.SetActive(true);
        Assert.Empty(_log);
        parent.SetActive(true);
        Assert.Equal(new[] { "p.show", "c.show" }, _log);
        Assert.False(hiddenChild.IsActiveInHierarchy);
    }

    [Fact]
    public void UpdateEveryFrameFixedUpdateEveryPhysicsStepOnlyWhileShown()
    {
        var a = Add("a");
        var b = Add("b", active: false);
        _log.Clear();
        Frame(0.04);   // two physics steps, one frame
        Assert.Equal(new[] { "a.fixed", "a.fixed", "a.update" }, _log);
        _log.Clear();
        a.SetActive(false);
        b.SetActive(true);
        // Drops the a.hide and b.show entries just logged, leaving only the hooks of the next
        // frame.
        _log.Clear();
        Frame(0.02);
        Assert.Equal(new[] { "b.fixed", "b.update" }, _log);
    }

    [Fact]
    public void DestroyTakesChildrenFirstStopsRoutinesAndRemoves()
    {
        var parent = Add("p");
        var child = Add("c", parent);
        var grandchild = Add("g", child);
        var ticks = 0;
        IEnumerable<Wait?> Loop() { while (true) { ticks++; yield return null; } }
        // Owned by the grandchild, so destroying the root has to reach two levels down to stop it.
        var h = grandchild.StartRoutine(Loop(), "loop");
        _log.Clear();
        _rt.Destroy(parent);
        // Deepest first, and each object is hidden before it is destroyed, so a child's hooks run
        // while its parent still exists.
        Assert.Equal(new[] { "g.hide", "g.destroy", "c.hide", "c.destroy", "p.hide", "p.destroy" }, _log);
        Assert.False(h.IsRunning);
        Assert.Empty(_rt.Objects);
        Assert.True(grandchild.IsDestroyed);
        Assert.Null(_rt.Find<Probe>());
        // Taken after the destroy, so any later growth would mean the routine is still being
        // resumed.
        var before = ticks;
        _log.Clear();
        Frame();
        Assert.Equal(before, ticks);
        Assert.Empty(_log);
        _rt.Destroy(parent);  // twice is harmless
        Assert.Empty(_log);
    }

    [Fact]
    public void ObjectAddedDuringUpdateStartsUpdatingNextFrame()
    {
        var spawner = new Spawner(_log);
        _rt.Add(spawner);
        // The frame is shorter than a 0.02 physics step, but Update still runs. The new probe is
        // created at once inside the spawner's Update, yet gets no update of its own until the
        // next frame.
        Frame(0.01);
        Assert.Equal(1, _log.Count(l => l == "spawned.create"));
        Assert.DoesNotContain("spawned.update", _log);
        Frame(0.01);
        Assert.Contains("spawned.update", _log);
    }

    private sealed class Spawner(List<string> log) : SceneObject
    {
        /// <summary>
        /// Limits the spawner to one probe; without it the second frame would add another.
        /// </summary>
        private bool _done;
        protected internal override void Update()
        {
            if (_done) return;
            _done = true;
            Runtime.Add(new Probe(log, "spawned"));
        }
    }

    [Fact]
    public void ThrowingHooksAreLoggedAndTheFrameGoesOn()
    {
        // OnCreate throws inside Add, yet Add still returns the object and keeps it registered, so
        // its other hooks run later.
        var bad = _rt.Add(new Thrower());
        var good = Add("good");
        _log.Clear();
        // The default 0.02 covers one physics step, so both FixedUpdate and Update throw in this
        // frame, and "good" must still be updated.
        Frame();
        Assert.Contains("good.update", _log);
        Assert.Contains(_logs.Errors, l => l.Message.Contains("Update") && l.Message.Contains("Thrower"));
        // OnDestroy throws as well, but the object must still end up marked as destroyed.
        _rt.Destroy(bad);
        Assert.True(bad.IsDestroyed);
        Assert.False(good.IsDestroyed);
    }

    private sealed class Thrower : SceneObject
    {
        protected internal override void OnCreate() => throw new InvalidOperationException("create");
        protected internal override void Update() => throw new InvalidOperationException("update");
        protected internal override void FixedUpdate() => throw new InvalidOperationException("fixed");
        protected internal override void OnDestroy() => throw new InvalidOperationException("destroy");
    }

    [Fact]
    public void FindMatchesByTypeAndPredicate()
    {
        Add("x"); var y = Add("y");
        // Both objects are probes, so the type alone would match either; the predicate decides.
        Assert.Same(y, _rt.Find<Probe>(p => p.Name == "y"));
        Assert.Null(_rt.Find<Probe>(p => p.Name == "z"));
        Assert.Equal(2, _rt.FindAll<Probe>().Count());
    }
}
