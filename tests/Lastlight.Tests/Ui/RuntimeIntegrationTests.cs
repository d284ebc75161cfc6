/*
 * Checks a UiRoot attached to a DeviceRuntime: its frames, its current-runtime scope and the
 * routines of its components. Time comes from a VirtualClock that moves when the test advances it,
 * and Step then runs one frame. With updateEachFrame the UI is updated by those frames; without it
 * the test drives the UI itself through UiTestDriver.
 */
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class RuntimeIntegrationTests
{
    [Fact]
    public void A_runtime_ui_runs_on_the_runtime_clock_and_frames()
    {
        var clock = new Lastlight.Platform.Runtime.VirtualClock();
        var runtime = new Lastlight.Platform.Runtime.DeviceRuntime("host", clock);
        var ui = new UiRoot(runtime, updateEachFrame: true);
        // Constructing the root also registers it with the runtime, and Current finds it while
        // that runtime is entered.
        Assert.Same(ui, runtime.Get<UiRoot>());
        using (runtime.Enter()) Assert.Same(ui, UiRoot.Current);

        var main = ui.CreateLayer("Main", 0);
        var bt = UiHarness.Box("Bt", main, 0, 0, 100, 100).AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.HighlightedColor = Color.Black;
        colors.FadeDuration = 1f;
        bt.Colors = colors;
        runtime.Step();
        // Screen y 1030 is canvas y 50 on a screen 1080 high, inside the button.
        ui.Input.PointerMove(-1, new System.Numerics.Vector2(50, 1030));
        runtime.Step(); // the queued move is routed by the runtime's frame
        clock.Advance(0.5);
        runtime.Step();
        // Half of the one second fade has passed, so red is halfway from 1 to the black
        // highlight's 0.
        Assert.Equal(0.5f, bt.GetComponent<Image>()!.Tint.r, 2);
    }

    [Fact]
    public void Handlers_run_with_their_own_runtime_current()
    {
        var clock = new Lastlight.Platform.Runtime.VirtualClock();
        var host = new Lastlight.Platform.Runtime.DeviceRuntime("host", clock);
        var client = new Lastlight.Platform.Runtime.DeviceRuntime("client", clock);
        var seen = new List<string>();
        foreach (var rt in new[] { host, client })
        {
            var ui = new UiRoot(rt);
            var bt = UiHarness.Box("Bt", ui.CreateLayer("Main", 0), 0, 0, 100, 100).AddComponent<Button>();
            // The name is looked up when the click arrives, so it shows which runtime is current
            // inside the handler.
            bt.OnClick.AddListener(() => seen.Add(Lastlight.Platform.Runtime.DeviceRuntime.Current.Name));
        }
        using (host.Enter())
        {
            // the client's UI is updated while the host is current, as a host loop might do
            new UiTestDriver(client.Get<UiRoot>()!, clock).Click("Bt");
            new UiTestDriver(host.Get<UiRoot>()!, clock).Click("Bt");
        }
        // The client's handler sees its own runtime although the host was entered around both
        // clicks.
        Assert.Equal(new[] { "client", "host" }, seen);
    }

    private sealed class Pulse : Component
    {
        public int Frames;
        public void Go() => StartRoutine(Run(), "pulse");
        private IEnumerable<Lastlight.Platform.Runtime.Wait?> Run()
        {
            // Yielding null waits for the next frame. The loop has no end of its own, so it stops
            // when the scheduler drops it.
            while (true) { Frames++; yield return null; }
        }
    }

    [Fact]
    public void Component_routines_run_on_the_runtime_and_stop_when_the_node_hides()
    {
        var clock = new Lastlight.Platform.Runtime.VirtualClock();
        var runtime = new Lastlight.Platform.Runtime.DeviceRuntime("host", clock);
        var ui = new UiRoot(runtime, updateEachFrame: true);
        var n = UiHarness.Box("Skill", ui.CreateLayer("Main", 0), 0, 0, 10, 10);
        var p = n.AddComponent<Pulse>();
        p.Go();
        for (int i = 0; i < 3; i++) { clock.Advance(0.02); runtime.Step(); }
        int seen = p.Frames;
        // The lower bound allows the first pass to run either inside Go or in the first step.
        Assert.True(seen >= 3);
        n.SetActive(false);
        for (int i = 0; i < 3; i++) { clock.Advance(0.02); runtime.Step(); }
        Assert.Equal(seen, p.Frames);
        // A routine is looked up by its name together with the component that started it.
        Assert.False(runtime.Scheduler.IsRunning("pulse", p));
        // a component of a UI without a runtime says why it cannot run routines
        var plain = new UiHarness();
        var q = UiHarness.Box("X", plain.Main, 0, 0, 1, 1).AddComponent<Pulse>();
        // The harness builds its root from a clock alone, so StartRoutine has no scheduler to use.
        Assert.Throws<InvalidOperationException>(q.Go);
    }
}
