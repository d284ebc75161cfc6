/*
 * Checks that several DeviceRuntime instances can live in one process without mixing their state.
 * Enter and Run put a runtime in scope, and DeviceRuntime.Current reads whichever is innermost in
 * the current async context. The tests cover that scope, the templates and singleton slots each
 * runtime keeps for itself, and a Step driven by a hand-advanced VirtualClock.
 */
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Platform;

public class DeviceRuntimeTests
{
    private sealed class GameLike { public string Tag = ""; }

    [Fact]
    public void EnterScopesNestAndRestore()
    {
        var clock = new VirtualClock();
        var a = new DeviceRuntime("a", clock);
        var b = new DeviceRuntime("b", clock);
        Assert.Null(DeviceRuntime.CurrentOrNull);
        using (a.Enter())
        {
            Assert.Same(a, DeviceRuntime.Current);
            using (b.Enter())
            {
                Assert.Same(b, DeviceRuntime.Current);
                // Run enters a scope of its own, even for a runtime already further out, and must
                // give b back afterwards.
                a.Run(() => Assert.Same(a, DeviceRuntime.Current));
                Assert.Same(b, DeviceRuntime.Current);
            }
            Assert.Same(a, DeviceRuntime.Current);
        }
        Assert.Null(DeviceRuntime.CurrentOrNull);
        // Outside every scope there is no device to act on: a quiet default would hide the missing scope.
        var e = Assert.Throws<InvalidOperationException>(() => DeviceRuntime.Current);
        Assert.Contains("Enter()", e.Message);
    }

    [Fact]
    public async Task CurrentFlowsWithTheAsyncContextAndDoesNotLeakToOtherThreads()
    {
        var a = new DeviceRuntime("a", new VirtualClock());
        DeviceRuntime? seenElsewhere = null;
        using (a.Enter())
        {
            // The rest of the method may resume on another thread, so the runtime has to travel
            // with the execution context, not the thread.
            await Task.Yield();
            Assert.Same(a, DeviceRuntime.Current);
            // Uses CurrentOrNull because Current throws without a scope, and an unhandled
            // exception on a plain thread would end the process.
            var t = new Thread(() => seenElsewhere = DeviceRuntime.CurrentOrNull);
            t.UnsafeStart();   // no execution-context capture: a fresh thread sees no runtime
            t.Join();
        }
        Assert.Null(seenElsewhere);
    }

    [Fact]
    public void ATemplateRegisteredOnOneDeviceIsUnknownToAnother()
    {
        var clock = new VirtualClock();
        var a = new DeviceRuntime("a", clock);
        var b = new DeviceRuntime("b", clock);
        a.Templates.Register("Tests/OnlyOnA", () => new Replication.Probe());
        Assert.IsType<Replication.Probe>(a.Run(() => a.Network.Instantiate<Replication.Probe>("Tests/OnlyOnA")));
        // Both the lookup and the instantiation must fail on b, and the error has to name the
        // missing template.
        Assert.False(b.Templates.IsRegistered("Tests/OnlyOnA"));
        var e = Assert.Throws<InvalidOperationException>(() => b.Run(() => b.Network.Instantiate<Replication.Probe>("Tests/OnlyOnA")));
        Assert.Contains("Tests/OnlyOnA", e.Message);
    }

    [Fact]
    public void SingletonSlotsArePerRuntime()
    {
        var clock = new VirtualClock();
        var a = new DeviceRuntime("a", clock);
        var b = new DeviceRuntime("b", clock);
        a.Set(new GameLike { Tag = "A" });
        Assert.Equal("A", a.Get<GameLike>()!.Tag);
        Assert.Null(b.Get<GameLike>());
        // Setting null empties the slot, so Get returns null again.
        a.Set<GameLike>(null);
        Assert.Null(a.Get<GameLike>());
    }

    [Fact]
    public void StepRunsTheSchedulerOnTheInjectedClock()
    {
        var clock = new VirtualClock();
        var rt = new DeviceRuntime("a", clock, seed: 3);
        DeviceRuntime? seen = null;
        // The handler runs inside Step with no Enter around it here, so seeing rt proves that Step
        // puts its own runtime in scope.
        rt.Scheduler.FrameStep += () => seen = DeviceRuntime.CurrentOrNull;
        clock.Advance(0.5);
        rt.Step();
        Assert.Same(rt, seen);
        Assert.Equal(0.5, rt.Scheduler.Time, 9);
        // Equal first draws from seed 3 show that the seed reaches Random and that Step used up no
        // draw.
        Assert.Equal(new SharedRandom(3).Range(0, 100), rt.Random.Range(0, 100));
    }
}
