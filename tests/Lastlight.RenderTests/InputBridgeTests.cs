/*
 * Feeds hand-made mouse, touch and key states to an InputBridge and checks what reaches the event
 * system of a UI without a window. A test polls the bridge one or more times, then calls Frame,
 * which advances the virtual clock and updates the UI so that the queued input is delivered.
 * Pointer tests compare the strings gathered by the Recorder on a single button, while key tests
 * ask the event system itself. Time moves only through Frame, so click timing does not depend on
 * the machine's speed.
 */
using System.Numerics;
using Lastlight.Desktop.Input;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Lastlight.RenderTests;

/// <summary>MonoGame input as the toolkit sees it: through the bridge, the input queue and the event system of a headless UI.</summary>
public sealed class InputBridgeTests
{
    private readonly VirtualClock _clock = new();
    private readonly UiRoot _ui;
    private readonly InputBridge _bridge;
    private readonly Recorder _button;

    public InputBridgeTests()
    {
        _ui = new UiRoot(_clock, 1920, 1080);
        var layer = _ui.CreateLayer("main", 0);
        // Anchor and pivot are the top left corner, so the node covers x 100 to 300 and y 100 to
        // 200 in mouse coordinates, which count down from the top. The point (150, 150) is inside
        // it and (5, 5) outside.
        var node = new Node("Button", layer)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(0, 1), Pivot = new Vector2(0, 1),
            AnchoredPosition = new Vector2(100, -100), SizeDelta = new Vector2(200, 100),
        };
        node.AddComponent<Image>();
        _button = node.AddComponent<Recorder>();
        _bridge = new InputBridge(_ui.Input);
        _ui.Update();
    }

    private void Frame(double seconds = 0.016)
    {
        _clock.Advance(seconds);
        _ui.Update();
    }

    /// <summary>
    /// A MouseState is a whole snapshot, so a button left out of the call is up: a poll without
    /// left after one with it is the release.
    /// </summary>
    private static MouseState Mouse(int x, int y, bool left = false, bool right = false, int wheel = 0) =>
        new(x, y, wheel, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released,
            right ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released);

    [Fact]
    public void A_press_and_release_polled_in_one_frame_still_clicks()
    {
        _bridge.PollMouse(Mouse(5, 5), windowActive: true);
        Frame();
        _bridge.PollMouse(Mouse(150, 150), true);
        _bridge.PollMouse(Mouse(150, 150, left: true), true);
        _bridge.PollMouse(Mouse(152, 151), true);
        Frame();

        Assert.Equal(["down Left", "click 1"], _button.Events);
    }

    [Fact]
    public void Two_quick_clicks_count_as_a_double_click_and_the_right_button_is_its_own_pointer()
    {
        _bridge.PollMouse(Mouse(150, 150), true);
        // Press, release, press, release at 0.05 s a frame: the second press comes 0.1 s after the
        // first, close enough to count as click 2.
        foreach (bool left in new[] { true, false, true, false })
        {
            _bridge.PollMouse(Mouse(150, 150, left: left), true);
            Frame(0.05);
        }
        _bridge.PollMouse(Mouse(150, 150, right: true), true);
        Frame();
        _bridge.PollMouse(Mouse(150, 150), true);
        Frame();

        Assert.Equal(["down Left", "click 1", "down Left", "click 2", "down Right", "click 1"], _button.Events);
    }

    [Fact]
    public void Wheel_notches_scroll_the_node_under_the_mouse()
    {
        // The wheel value is a running total, so this poll sets the starting point: 0 to 240 gives
        // 2 notches of 120, then 240 to 120 gives -1.
        _bridge.PollMouse(Mouse(150, 150, wheel: 0), true);
        _bridge.PollMouse(Mouse(150, 150, wheel: 240), true);
        Frame();
        _bridge.PollMouse(Mouse(150, 150, wheel: 120), true);
        Frame();

        Assert.Equal(["scroll <0, 2>", "scroll <0, -1>"], _button.Events);
    }

    [Fact]
    public void Fingers_press_and_lift_like_the_mouse_and_a_vanished_finger_is_lifted()
    {
        _bridge.PollTouches(new TouchCollection([new TouchLocation(901, TouchLocationState.Pressed, new XnaVector2(150, 150))]));
        Frame();
        Assert.True(_bridge.Touching);
        _bridge.PollTouches(new TouchCollection([new TouchLocation(901, TouchLocationState.Released, new XnaVector2(151, 150))]));
        Frame(1.0); // long enough that the next tap is a new single tap
        _bridge.PollTouches(new TouchCollection([new TouchLocation(77, TouchLocationState.Pressed, new XnaVector2(150, 150))]));
        Frame();
        // Finger 77 gets no Released state; its absence from the collection has to end the touch,
        // and the press still becomes a click.
        _bridge.PollTouches(new TouchCollection([]));
        Frame();

        Assert.False(_bridge.Touching);
        // Touch ids are small and reused, so the toolkit sees finger 0 both times.
        Assert.Equal(["down Left touch 0", "click 1", "down Left touch 0", "click 1"], _button.Events);
    }

    [Fact]
    public void Shift_and_Tab_reach_the_interface_so_Shift_Tab_moves_the_focus_back()
    {
        _bridge.KeyDown(Keys.LeftShift);
        _bridge.KeyDown(Keys.Tab);
        Frame();
        Assert.True(_ui.EventSystem.GetKey(Key.Shift));
        Assert.True(_ui.EventSystem.GetKeyDown(Key.Tab));
        _bridge.KeyUp(Keys.Tab);
        _bridge.KeyUp(Keys.LeftShift);
        // Left Shift goes up and right Shift down before the same Frame; both map to Key.Shift,
        // which must still read as held afterwards.
        _bridge.KeyDown(Keys.RightShift);
        Frame();
        Assert.True(_ui.EventSystem.GetKey(Key.Shift));
        Assert.False(_ui.EventSystem.GetKey(Key.Tab));
    }

    [Fact]
    public void Escape_is_the_back_key_and_only_printable_characters_are_typed()
    {
        int backs = 0;
        _ui.EventSystem.BackKey += () => backs++;

        _bridge.KeyDown(Keys.Escape);
        _bridge.KeyUp(Keys.Escape);
        _bridge.KeyDown(Keys.F5); // not a key the interface uses
        _bridge.Text('a');
        _bridge.Text('\b');
        _bridge.Text('é');
        Frame();

        Assert.Equal(1, backs);
        // Escape down and up, 'a' and 'é'; F5 and the backspace character are not passed on.
        Assert.Equal(4, _ui.Stats.InputEvents);
    }

    private sealed class Recorder : Component, IPointerDownHandler, IPointerClickHandler, IScrollHandler
    {
        /// <summary>
        /// Kept in order of arrival and not cleared between frames, so an assertion covers the
        /// test's whole history, unwanted events included.
        /// </summary>
        public List<string> Events { get; } = new();
        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.Button}" + (e.IsTouch ? $" touch {e.PointerId}" : ""));
        public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.ClickCount}");
        public void OnScroll(PointerEventData e) => Events.Add($"scroll {e.ScrollDelta}");
    }
}
