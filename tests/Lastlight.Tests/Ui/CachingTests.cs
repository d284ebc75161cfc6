using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class CachingTests
{
    private readonly UiHarness _ui = new();

    private List<Node> BuildScreen()
    {
        var nodes = new List<Node>();
        var panel = UiHarness.Box("Panel", _ui.Main, 0, 0, 1000, 1000);
        for (int i = 0; i < 20; i++)
        {
            var row = UiHarness.Box($"Row{i}", panel, 0, i * 40, 900, 36);
            var label = new Node($"Label{i}", row).Stretch();
            label.AddComponent<Text>().Value = $"row {i}";
            nodes.Add(row);
        }
        UiHarness.Box("Dlg", _ui.Dialog, 100, 100, 300, 200);
        return nodes;
    }

    [Fact]
    public void An_idle_frame_rebuilds_nothing_and_keeps_the_draw_lists()
    {
        BuildScreen();
        _ui.Root.Update();
        Assert.Equal(42, _ui.Root.Stats.MeshesRebuilt);
        long mainVersion = _ui.Main.RenderLayer.Version;
        int items = _ui.Root.Stats.DrawItems;

        _ui.Clock.Advance(1 / 60.0);
        _ui.Root.Update();
        var s = _ui.Root.Stats;
        Assert.Equal((0, 0, 0, 0), (s.MeshesRebuilt, s.MeshesTransformed, s.LayersRebatched, s.LayoutRebuilds));
        Assert.Equal(mainVersion, _ui.Main.RenderLayer.Version);
        Assert.Equal(items, s.DrawItems);
    }

    [Fact]
    public void Moving_a_node_moves_its_meshes_without_building_them_again()
    {
        var rows = BuildScreen();
        _ui.Root.Update();
        rows[3].AnchoredPosition += new Vector2(10, 0);
        _ui.Root.Update();
        var s = _ui.Root.Stats;
        Assert.Equal(0, s.MeshesRebuilt);
        Assert.Equal(2, s.MeshesTransformed); // the row's image and its label
        Assert.Equal(1, s.LayersRebatched);   // the dialog layer is left alone
    }

    [Fact]
    public void Resizing_or_recolouring_rebuilds_only_what_changed()
    {
        var rows = BuildScreen();
        _ui.Root.Update();
        rows[5].GetComponent<Image>()!.Color = Color.Red;
        _ui.Root.Update();
        Assert.Equal(1, _ui.Root.Stats.MeshesRebuilt);

        rows[6].SizeDelta = new Vector2(500, 36); // the stretched label resizes with it
        _ui.Root.Update();
        Assert.Equal(2, _ui.Root.Stats.MeshesRebuilt);
    }

    [Fact]
    public void Hiding_and_showing_rebatches_without_rebuilding_hidden_content()
    {
        var rows = BuildScreen();
        _ui.Root.Update();
        int verts = _ui.Main.RenderLayer.VertexCount;
        rows[0].SetActive(false);
        _ui.Root.Update();
        Assert.True(_ui.Main.RenderLayer.VertexCount < verts);
        rows[0].SetActive(true);
        _ui.Root.Update();
        Assert.Equal(verts, _ui.Main.RenderLayer.VertexCount);
    }

    [Fact]
    public void Button_tint_fades_over_the_ui_clock()
    {
        var bt = UiHarness.Box("Bt", _ui.Main, 100, 100, 200, 80);
        var button = bt.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.PressedColor = new Color(0, 0, 0, 1);
        colors.FadeDuration = 0.2f;
        button.Colors = colors;
        _ui.Root.Update();
        var img = bt.GetComponent<Image>()!;
        Assert.Equal(Color.White, img.Tint);

        _ui.Driver.PointerDown("Bt");
        Assert.True(_ui.Root.WantsHighFrameRate);
        _ui.Driver.Advance(0.1);
        Assert.Equal(0.5f, img.Tint.r, 2);
        _ui.Driver.Advance(0.1);
        Assert.Equal(0f, img.Tint.r, 2);
        // the tint reaches the vertices without a mesh rebuild
        Assert.Equal(0, _ui.Root.Stats.MeshesRebuilt);
        Assert.Equal(0, _ui.Main.RenderLayer.Vertices[0].color.r);

        button.Interactable = false;
        _ui.Driver.Advance(0.2);
        Assert.Equal(colors.DisabledColor, img.Tint);
    }
}

public class RuntimeIntegrationTests
{
    [Fact]
    public void A_runtime_ui_runs_on_the_runtime_clock_and_frames()
    {
        var clock = new Lastlight.Platform.Runtime.VirtualClock();
        var runtime = new Lastlight.Platform.Runtime.DeviceRuntime("host", clock);
        var ui = new UiRoot(runtime, updateEachFrame: true);
        Assert.Same(ui, runtime.Get<UiRoot>());
        using (runtime.Enter()) Assert.Same(ui, UiRoot.Current);

        var main = ui.CreateLayer("Main", 0);
        var bt = UiHarness.Box("Bt", main, 0, 0, 100, 100).AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.HighlightedColor = Color.Black;
        colors.FadeDuration = 1f;
        bt.Colors = colors;
        runtime.Step();
        ui.Input.PointerMove(-1, new System.Numerics.Vector2(50, 1030));
        runtime.Step(); // the queued move is routed by the runtime's frame
        clock.Advance(0.5);
        runtime.Step();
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
            bt.OnClick.AddListener(() => seen.Add(Lastlight.Platform.Runtime.DeviceRuntime.Current.Name));
        }
        using (host.Enter())
        {
            // the client's UI is updated while the host is current, as a host loop might do
            new UiTestDriver(client.Get<UiRoot>()!, clock).Click("Bt");
            new UiTestDriver(host.Get<UiRoot>()!, clock).Click("Bt");
        }
        Assert.Equal(new[] { "client", "host" }, seen);
    }

    private sealed class Pulse : Component
    {
        public int Frames;
        public void Go() => StartRoutine(Run(), "pulse");
        private IEnumerable<Lastlight.Platform.Runtime.Wait?> Run()
        {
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
        Assert.True(seen >= 3);
        n.SetActive(false);
        for (int i = 0; i < 3; i++) { clock.Advance(0.02); runtime.Step(); }
        Assert.Equal(seen, p.Frames);
        Assert.False(runtime.Scheduler.IsRunning("pulse", p));
        // a component of a UI without a runtime says why it cannot run routines
        var plain = new UiHarness();
        var q = UiHarness.Box("X", plain.Main, 0, 0, 1, 1).AddComponent<Pulse>();
        Assert.Throws<InvalidOperationException>(q.Go);
    }
}
