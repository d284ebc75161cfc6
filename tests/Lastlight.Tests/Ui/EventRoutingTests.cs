/*
 * Checks which node receives each pointer, scroll and key event, and in what order. Most tests
 * build boxes with Target, whose Recorder components write entries such as "Card:down" into the
 * shared _log, then move the pointer and compare the log. Boxes made directly with UiHarness.Box
 * record nothing, so they serve as plain children or covers. Input goes through the Driver, or is
 * queued on Root.Input and handled by the next Root.Update when a test needs control over what
 * falls into one frame.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class EventRoutingTests
{
    private readonly UiHarness _ui = new();
    /// <summary>
    /// Shared by the recorders of a test, so entries from different nodes keep their order relative
    /// to each other. xUnit creates a new instance of the class for each test, so the log starts
    /// empty.
    /// </summary>
    private readonly List<string> _log = new();

    private Node Target(string name, Node parent, float x, float y, float w = 100, float h = 100)
    {
        var n = UiHarness.Box(name, parent, x, y, w, h);
        n.AddComponent(new Recorder(_log));
        return n;
    }

    [Fact]
    public void A_drag_that_ends_over_a_drop_target_delivers_drop_before_end_drag()
    {
        var card = Target("Card", _ui.Main, 100, 100);
        var pile = Target("Pile", _ui.Main, 600, 100);
        // Card is centred at x 150 and Pile at 650. A point halfway, at 400, lies over neither,
        // which is why Card's exit comes well before Pile's enter.
        _ui.Driver.Drag("Card", "Pile");

        // the first step already leaves the card: hover is updated before the drag starts
        Assert.Equal(new[] { "Card:enter", "Card:down", "Card:potential", "Card:exit", "Card:begin", "Card:drag", "Pile:enter", "Card:drag", "Card:up", "Pile:drop<Card", "Card:end" },
            _log.ToArray());
        // The press turned into a drag, so the release must not count as a click.
        Assert.DoesNotContain("Card:click1", _log);
    }

    [Fact]
    public void A_drop_reaches_the_nearest_drop_handler_above_the_node_under_the_pointer()
    {
        Target("Card", _ui.Main, 100, 100);
        var pile = Target("Pile", _ui.Main, 600, 100, 300, 300);
        var slot = UiHarness.Box("Slot", pile, 10, 10, 50, 50); // no handler of its own
        // The pointer is released over Slot, which cannot take a drop, so the search has to climb
        // to its parent Pile.
        _ui.Driver.Drag(_ui.Driver.Find("Card"), _ui.Driver.CenterOf(slot));
        Assert.Contains("Pile:drop<Card", _log);
    }

    [Fact]
    public void A_drag_ending_over_nothing_ends_without_drop()
    {
        Target("Card", _ui.Main, 100, 100);
        _ui.Driver.DragFromTo(_ui.Screen(150, 150), _ui.Screen(1500, 900));
        Assert.Contains("Card:end", _log);
        Assert.DoesNotContain(_log, e => e.Contains(":drop"));
    }

    [Theory]
    [InlineData(5f, false)]   // below the 10-pixel threshold: a click, no drag
    [InlineData(12f, true)]
    public void Dragging_begins_only_past_the_threshold(float distance, bool drags)
    {
        Target("Card", _ui.Main, 100, 100);
        var start = _ui.Screen(150, 150);
        // Both distances end inside Card, which reaches from x 100 to 200, so only the threshold
        // decides. With 12 pixels in two equal steps, the first stops at 6 and the second crosses
        // 10, so the distance counts from the press and not from the last move.
        _ui.Driver.DragFromTo(start, start + new Vector2(distance, 0), steps: 2);
        Assert.Equal(drags, _log.Contains("Card:begin"));
        Assert.Equal(!drags, _log.Contains("Card:click1"));
    }

    [Fact]
    public void Potential_drag_comes_at_press_time_and_can_drop_the_threshold()
    {
        var card = Target("Card", _ui.Main, 100, 100);
        // Sits on the same node as the Recorder. Both must hear the potential drag: one logs it,
        // the other switches the threshold off.
        var noThreshold = card.AddComponent(new DragAtOnce());
        var start = _ui.Screen(150, 150);
        _ui.Root.Input.PointerDown(-1, start);
        _ui.Root.Update();
        Assert.Equal(new[] { "Card:enter", "Card:down", "Card:potential" }, _log.ToArray());
        // One pixel would be far below the threshold, so a drag here proves that it was dropped.
        _ui.Driver.MoveTo(start + new Vector2(1, 0));
        Assert.Contains("Card:begin", _log);
    }

    private sealed class DragAtOnce : Component, IInitializePotentialDragHandler
    {
        /// <summary>
        /// Called at the press, before any movement, so the flag is already set when the first move
        /// is judged.
        /// </summary>
        public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;
    }

    /// <summary>
    /// The gaps of 0.29 and 0.31 enclose the limit between a double click and two single clicks.
    /// </summary>
    [Theory]
    [InlineData(0.1, 2)]
    [InlineData(0.29, 2)]
    [InlineData(0.31, 1)]
    public void Second_click_within_the_interval_counts_two(double gap, int expectedCount)
    {
        var n = Target("Card", _ui.Main, 100, 100);
        _ui.Driver.DoubleClick("Card", gap);
        Assert.Equal(expectedCount, n.GetComponent<Recorder>()!.LastClickCount);
    }

    [Fact]
    public void Click_count_restarts_on_another_node()
    {
        Target("A", _ui.Main, 100, 100);
        var b = Target("B", _ui.Main, 300, 100);
        _ui.Driver.Click("A");
        // Short enough for a double click, so the count of 1 on B comes from the change of node
        // and not from the wait.
        _ui.Clock.Advance(0.1);
        _ui.Driver.Click("B");
        Assert.Equal(1, b.GetComponent<Recorder>()!.LastClickCount);
    }

    [Fact]
    public void A_disabled_button_gets_no_click_but_still_swallows_it()
    {
        // Panel records clicks, so one that slipped past the disabled button would show up in the
        // log.
        var parent = Target("Panel", _ui.Main, 0, 0, 800, 800);
        var bt = UiHarness.Box("BtEndTurn", parent, 100, 100, 200, 80);
        var button = bt.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Driver.Click("BtEndTurn");
        Assert.Equal(1, clicks);

        button.Interactable = false;
        _ui.Driver.Click("BtEndTurn");
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("Panel:click1", _log); // the button, not its parent, took the press
    }

    [Fact]
    public void A_fade_group_that_forbids_interaction_disables_the_buttons_below()
    {
        var panel = UiHarness.Box("Panel", _ui.Main, 0, 0, 800, 800);
        var group = panel.AddComponent<FadeGroup>();
        var button = UiHarness.Box("Bt", panel, 100, 100, 200, 80).AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button's own Interactable is left alone; the group above it is enough to disable it,
        // and setting the group back enables it again.
        group.Interactable = false;
        _ui.Driver.Click("Bt");
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        group.Interactable = true;
        _ui.Driver.Click("Bt");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Clicks_bubble_to_the_nearest_handler_and_release_elsewhere_is_no_click()
    {
        // Label has no handler, so its click has to climb to Row.
        var row = Target("Row", _ui.Main, 0, 0, 600, 100);
        UiHarness.Box("Label", row, 10, 10, 100, 50);
        _ui.Driver.Click("Label");
        Assert.Contains("Row:click1", _log);

        _log.Clear();
        Target("Other", _ui.Main, 0, 500);
        _ui.Driver.PointerDown("Label");
        // This point is inside Other, which starts at y 500. Pressed on one node and released on
        // another, neither gets a click, yet Row still hears the release because the press
        // belonged to it.
        _ui.Driver.MoveTo(_ui.Screen(50, 550));
        _ui.Driver.PointerUpAt(_ui.Screen(50, 550));
        Assert.DoesNotContain(_log, e => e.Contains("click"));
        Assert.Contains("Row:up", _log);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_through_nested_nodes()
    {
        var outer = Target("Outer", _ui.Main, 0, 0, 600, 600);
        var inner = Target("Inner", outer, 100, 100, 100, 100);
        _ui.Driver.MoveTo(_ui.Screen(50, 50));
        // Inner covers 100 to 200 on both axes, so this point is inside both nodes. Moving onto a
        // child does not count as leaving the parent, so Outer logs no exit until the last move.
        _ui.Driver.MoveTo(_ui.Screen(150, 150));
        _ui.Driver.MoveTo(_ui.Screen(50, 50));
        _ui.Driver.MoveTo(_ui.Screen(1000, 1000));
        Assert.Equal(new[] { "Outer:enter", "Inner:enter", "Inner:exit", "Outer:exit" }, _log.ToArray());
    }

    [Fact]
    public void Touches_work_like_the_mouse_and_leave_on_release()
    {
        var card = Target("Card", _ui.Main, 100, 100);
        _ui.Driver.PointerId = 3;
        _ui.Driver.Click("Card");
        // Unlike a mouse, a lifted finger no longer points at anything, so the exit follows the
        // click without any further move.
        Assert.Equal(new[] { "Card:enter", "Card:down", "Card:potential", "Card:up", "Card:click1", "Card:exit" }, _log.ToArray());
    }

    [Fact]
    public void Two_touches_drag_two_things_at_once()
    {
        Target("A", _ui.Main, 100, 100);
        Target("B", _ui.Main, 400, 100);
        var input = _ui.Root.Input;
        // The events of both fingers are queued and handled in a single Update. Each finger moves
        // 150 pixels, well past the threshold, and must start a drag on the node it pressed.
        input.PointerDown(0, _ui.Screen(150, 150));
        input.PointerDown(1, _ui.Screen(450, 150));
        input.PointerMove(0, _ui.Screen(150, 300));
        input.PointerMove(1, _ui.Screen(450, 300));
        _ui.Root.Update();
        Assert.Contains("A:begin", _log);
        Assert.Contains("B:begin", _log);
        // Neither finger has been lifted, so both are still tracked.
        Assert.Equal(2, _ui.Root.EventSystem.Touches.Count);
    }

    [Fact]
    public void Scroll_wheel_goes_to_the_nearest_scroll_handler()
    {
        var list = Target("List", _ui.Main, 0, 0, 500, 500);
        UiHarness.Box("Item", list, 10, 10, 100, 100);
        _ui.Driver.Scroll("Item", 2);
        // Item has no scroll handler, so List gets the event, with the amount of 2 unchanged.
        Assert.Contains("List:scroll2", _log);
    }

    [Fact]
    public void Escape_is_the_back_key()
    {
        int backs = 0;
        _ui.Root.EventSystem.BackKey += () => backs++;
        _ui.Root.Input.KeyDown(Key.Escape);
        _ui.Root.Update();
        Assert.Equal(1, backs);
        Assert.True(_ui.Root.EventSystem.GetKeyDown(Key.Escape));
        _ui.Root.Update();
        // The key counts as down only in the frame that handled the press; the next Update clears
        // it.
        Assert.False(_ui.Root.EventSystem.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void The_driver_refuses_to_press_a_covered_node()
    {
        Target("Under", _ui.Main, 100, 100);
        // Covers Under completely from the dialog layer.
        UiHarness.Box("Shade", _ui.Dialog, 0, 0, 1920, 1080);
        var ex = Assert.Throws<InvalidOperationException>(() => _ui.Driver.Click("Under"));
        Assert.Contains("Shade", ex.Message);
        // The refusal comes before any input is sent, so Under has not even seen an enter.
        Assert.Empty(_log);
    }

    /// <summary>
    /// Both clicks are queued into one frame, with the throwing button first. Under Throw the
    /// exception leaves Update; under LogAndContinue the second button still gets its click in that
    /// frame and the error is counted once.
    /// </summary>
    [Theory]
    [InlineData(HandlerErrorPolicy.Throw)]
    [InlineData(HandlerErrorPolicy.LogAndContinue)]
    public void A_throwing_handler_either_surfaces_or_is_contained(HandlerErrorPolicy policy)
    {
        _ui.Root.HandlerErrors = policy;
        var bad = UiHarness.Box("Bad", _ui.Main, 100, 100, 100, 100).AddComponent<Button>();
        bad.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        var good = UiHarness.Box("Good", _ui.Main, 300, 100, 100, 100).AddComponent<Button>();
        int goodClicks = 0;
        good.OnClick.AddListener(() => goodClicks++);
        var input = _ui.Root.Input;
        foreach (var p in new[] { _ui.Screen(150, 150), _ui.Screen(350, 150) })
        {
            input.PointerDown(-1, p);
            input.PointerUp(-1, p);
        }
        if (policy == HandlerErrorPolicy.Throw)
        {
            Assert.Throws<InvalidOperationException>(() => _ui.Root.Update());
            return;
        }
        _ui.Root.Update();
        Assert.Equal(1, goodClicks);
        Assert.Equal(1, _ui.Root.HandlerErrorCount);
    }

    [Fact]
    public void A_click_that_destroys_its_own_dialog_leaves_the_event_system_working()
    {
        var dialog = UiHarness.Box("Dialog", _ui.Dialog, 100, 100, 400, 300);
        var ok = UiHarness.Box("BtOk", dialog, 10, 10, 100, 50).AddComponent<Button>();
        // The listener destroys the dialog, and the clicked button with it, while the click is
        // still being handled.
        ok.OnClick.AddListener(dialog.Destroy);
        var under = Target("Under", _ui.Main, 100, 100, 400, 300);
        _ui.Driver.Click("BtOk");
        Assert.True(dialog.IsDestroyed);
        // Under lies in the same place as the dialog, so this press works only if the destroyed
        // dialog no longer covers it.
        _ui.Driver.Click("Under");
        Assert.Contains("Under:click1", _log);
    }

    [Fact]
    public void Listener_components_turn_plain_nodes_into_click_drag_and_drop_targets()
    {
        var events = new List<string>();
        var card = UiHarness.Box("Card", _ui.Main, 100, 100, 100, 100);
        var drag = card.AddComponent<DragListener>();
        drag.OnBegin.AddListener(_ => events.Add("begin"));
        drag.OnEnd.AddListener(_ => events.Add("end"));
        card.AddComponent<ClickListener>().OnClick.AddListener(e => events.Add($"click{e.ClickCount}"));
        var trash = UiHarness.Box("Trash", _ui.Main, 600, 100, 100, 100);
        trash.AddComponent<DropListener>().OnDropped.AddListener(e => events.Add($"drop {e.PointerDrag!.Name}"));
        var hover = trash.AddComponent<HoverListener>();
        hover.OnEnter.AddListener(_ => events.Add("over trash"));
        hover.OnExit.AddListener(_ => events.Add("off trash"));

        _ui.Driver.Click("Card");
        _ui.Driver.Drag("Card", "Trash");
        _ui.Driver.MoveTo(_ui.Screen(1500, 900));
        // The single click1 comes from the plain click; the drag adds none. The hover entry
        // precedes the drop because the pointer reaches Trash before it is released.
        Assert.Equal(new[] { "click1", "begin", "over trash", "drop Card", "end", "off trash" }, events);
    }

    [Fact]
    public void A_handler_that_runs_a_frame_is_told_so()
    {
        var bt = UiHarness.Box("Bt", _ui.Main, 0, 0, 100, 100).AddComponent<Button>();
        // Starts a second frame from within the first, which must fail with a message that names
        // the cause.
        bt.OnClick.AddListener(() => _ui.Root.Update());
        var ex = Assert.Throws<InvalidOperationException>(() => _ui.Driver.Click("Bt"));
        Assert.Contains("inside a UI frame", ex.Message);
        _ui.Root.Update(); // and the next frame runs normally
    }
}
