/*
 * Feeds seeded random pointer, wheel, key and text events into a screen of widgets, then checks
 * that the UI comes to rest. BuildGallery builds the screen once; the test then alternates bursts
 * of input with clock steps and Update calls. The ending depends on its order: release the
 * pointers, move focus away, let time pass, and only then read the flags and the frame statistics.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

/// <summary>Random input over a screen holding every widget: nothing may throw, and once every pointer is up and
/// time has passed nothing may stay pressed, dragging or animating.</summary>
public class InputFuzzTests
{
    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Random_input_leaves_no_stuck_state(int seed)
    {
        var ui = new UiHarness();
        BuildGallery(ui);
        // A fixed seed replays the same events, so a failing case can be run again.
        var rnd = new Random(seed);
        var input = ui.Root.Input;
        // Ids whose latest event was a press. Random events may press an id twice or release one
        // that is up; the set absorbs both.
        var down = new HashSet<int>();
        Vector2 Point() => new(rnd.Next(0, 1920), rnd.Next(0, 1080));
        var keys = new[] { Key.Backspace, Key.Delete, Key.Left, Key.Right, Key.Home, Key.End, Key.Enter, Key.Escape };
        for (int frame = 0; frame < 400; frame++)
        {
            for (int e = rnd.Next(0, 6); e > 0; e--)
            {
                // One event in three uses a pointer id from 0 to 2, the others use -1.
                int id = rnd.Next(3) == 0 ? rnd.Next(0, 3) : -1;
                switch (rnd.Next(7))
                {
                    case 0: input.PointerDown(id, Point()); down.Add(id); break;
                    case 1: input.PointerUp(id, Point()); down.Remove(id); break;
                    // Two of the seven cases are moves, so drags get a fair chance to travel.
                    case 2: case 3: input.PointerMove(id, Point()); break;
                    case 4: input.Scroll(Point(), new Vector2(0, rnd.Next(-3, 4))); break;
                    case 5: input.KeyDown(keys[rnd.Next(keys.Length)]); break;
                    case 6: input.TextInput((char)rnd.Next(32, 127)); break;
                }
            }
            // Steps of 1 to 39 ms, as the upper bound of Next is exclusive.
            ui.Clock.Advance(rnd.Next(1, 40) / 1000.0);
            ui.Root.Update();
        }
        // Whatever the random run left pressed is released here; without this the checks below
        // would fail for a good reason.
        foreach (var id in down) input.PointerUp(id, new Vector2(5, 5));
        input.PointerMove(-1, new Vector2(5, 5));
        ui.Root.Update();
        // let inertia, springs and fades settle; a focused text field blinks forever, so leave it
        input.PointerDown(-1, new Vector2(5, 5));
        input.PointerUp(-1, new Vector2(5, 5));
        // 300 steps of 1/30 s give ten seconds in small frames, so animations advance as they
        // would on screen.
        for (int i = 0; i < 300; i++) { ui.Clock.Advance(1 / 30.0); ui.Root.Update(); }
        Assert.False(ui.Root.EventSystem.AnyPointerDown);
        Assert.False(ui.Root.EventSystem.IsDragging);
        Assert.False(ui.Root.WantsHighFrameRate);
        // One further idle frame is measured alone: a UI at rest must rebuild no mesh and rebatch
        // no layer.
        ui.Clock.Advance(1 / 30.0);
        ui.Root.Update();
        Assert.Equal((0, 0), (ui.Root.Stats.MeshesRebuilt, ui.Root.Stats.LayersRebatched));
    }

    private static void BuildGallery(UiHarness ui)
    {
        var bg = UiHarness.Box("Background", ui.Main, 0, 0, 1920, 1080); // presses on empty space land here
        var bt = UiHarness.Box("Button", ui.Main, 50, 900, 200, 80);
        // Each click turns the button, so its hit area changes during the run.
        bt.AddComponent<Button>().OnClick.AddListener(() => bt.LocalRotation += 1);

        var group = new Node("Toggles", ui.Main).AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            var t = UiHarness.Box($"Toggle{i}", ui.Main, 300 + i * 120, 900, 100, 80);
            var toggle = t.AddComponent<Toggle>();
            toggle.Graphic = UiHarness.Box("Check", t, 10, 10, 30, 30).GetComponent<Image>();
            toggle.Group = group;
        }

        var sl = UiHarness.Box("Slider", ui.Main, 50, 750, 600, 40);
        var handle = new Node("Handle", sl) { SizeDelta = new Vector2(20, 0) };
        handle.AddComponent<Image>();
        sl.AddComponent<Slider>().HandleRect = handle;

        var field = UiHarness.Box("Field", ui.Main, 700, 750, 500, 60);
        var text = new Node("Text", field).Stretch().AddComponent<Text>();
        // The text lies over the field, so it must not take the presses meant for it.
        text.RaycastTarget = false;
        var tf = field.AddComponent<TextField>();
        tf.TextComponent = text;
        tf.CharacterLimit = 30;

        var dd = UiHarness.Box("Dropdown", ui.Main, 1300, 750, 300, 60).AddComponent<Dropdown>();
        dd.AddOptions(Enumerable.Range(0, 20).Select(i => $"Option {i}"));

        var view = UiHarness.Box("Scroll", ui.Main, 50, 50, 600, 600);
        view.AddComponent<RectMask>();
        var sv = view.AddComponent<ScrollView>();
        // Anchored to the view's top edge with its pivot there, so added height extends downwards.
        var content = new Node("Content", view) { AnchorMin = new(0, 1), AnchorMax = new(1, 1), Pivot = new(0.5f, 1) };
        var v = content.AddComponent<VerticalLayoutGroup>();
        v.ChildControlHeight = true;
        v.ChildForceExpandHeight = false;
        // 40 rows of 50 make the content 2000 high in a view of 600, leaving 1400 to scroll.
        content.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 40; i++)
        {
            var row = new Node($"Row{i}", content);
            row.AddComponent<Image>();
            row.AddComponent<LayoutElement>().PreferredHeight = 50;
            row.AddComponent<Button>();
        }
        sv.Content = content;
        var bar = UiHarness.Box("Bar", view, 580, 0, 20, 600);
        var bh = new Node("Handle", bar);
        bh.AddComponent<Image>();
        var sb = bar.AddComponent<Scrollbar>();
        sb.HandleRect = bh;
        sb.Direction = SliderDirection.BottomToTop;
        sv.VerticalScrollbar = sb;

        var panel = UiHarness.Box("Faded", ui.Main, 1300, 100, 500, 500);
        panel.AddComponent<FadeGroup>().Alpha = 0.5f;
        UiHarness.Box("Inner", panel, 10, 10, 200, 200).AddComponent<Button>();
        // Lays the screen out before the first random event arrives.
        ui.Root.Update();
    }
}
