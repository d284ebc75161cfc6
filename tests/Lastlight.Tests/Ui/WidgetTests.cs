/*
 * Drives toggles, sliders, scroll views, scrollbars, text fields and drop-downs as a user would
 * and checks the values, positions and events that follow. The Make helpers build widgets from
 * bare nodes at fixed places, so the expected numbers can be worked out from those sizes. Input
 * goes mainly through _ui.Driver, whose Advance also moves the clock that fades, the caret's
 * blinking and coasting run on. Points given to _ui.Screen count up from the bottom left, while
 * screen y grows downwards. A scroll offset at rest lies between 0 and content length minus
 * viewport length, 700 for a list of ten rows.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class WidgetTests
{
    private readonly UiHarness _ui = new();

    /// <summary>
    /// The check mark is no raycast target, so a press in the middle of the box lands on the
    /// toggle's own node. The mark's Image is the Graphic that the toggle fades.
    /// </summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup? group)
    {
        var n = UiHarness.Box(name, _ui.Main, x, 0, 50, 50);
        var check = UiHarness.Box("Check", n, 10, 10, 30, 30);
        check.GetComponent<Image>()!.RaycastTarget = false;
        var t = n.AddComponent<Toggle>();
        t.Graphic = check.GetComponent<Image>();
        t.Group = group;
        return t;
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_fades_the_check_marks()
    {
        var group = new Node("Group", _ui.Main).AddComponent<ToggleGroup>();
        var a = MakeToggle("A", 0, group);
        var b = MakeToggle("B", 100, group);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"A{v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"B{v}"));
        a.IsOn = true;
        _ui.Driver.Click("B");
        Assert.Equal((false, true), (a.IsOn, b.IsOn));
        _ui.Driver.Click("B"); // the only one on cannot switch off
        Assert.True(b.IsOn);
        // The toggle that loses its place is heard first, so "AFalse" comes before "BTrue". The
        // second click on B changed no state and adds no entry.
        Assert.Equal(new[] { "ATrue", "AFalse", "BTrue" }, changes);

        // One second is enough for the fades to finish, so the alphas can be compared exactly.
        _ui.Driver.Advance(1);
        Assert.Equal(0f, a.Graphic!.Tint.a);
        Assert.Equal(1f, b.Graphic!.Tint.a);

        group.AllowSwitchOff = true;
        _ui.Driver.Click("B");
        Assert.False(b.IsOn);
    }

    /// <summary>
    /// Fill and handle share one parent, so their anchors are fractions of the same 400 unit track
    /// and can be compared with each other.
    /// </summary>
    private (Slider slider, Node area) MakeSlider(SliderDirection dir)
    {
        var n = UiHarness.Box("Slider", _ui.Main, 100, 100, 400, 40);
        var area = new Node("Handle Area", n).Stretch();
        var handle = new Node("Handle", area) { SizeDelta = new Vector2(20, 0) };
        handle.AddComponent<Image>();
        var fill = new Node("Fill", area);
        fill.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().RaycastTarget = false;
        var s = n.AddComponent<Slider>();
        s.HandleRect = handle;
        s.FillRect = fill;
        s.Direction = dir;
        s.MinValue = 0;
        s.MaxValue = 10;
        return (s, area);
    }

    /// <summary>
    /// The press at 0.25 lands at x 200. Left to right that is 0.25 * 10 = 2.5; right to left the
    /// value is measured from the other end, 0.75 * 10 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f, 2.5f)]
    [InlineData(SliderDirection.RightToLeft, 0.25f, 7.5f)]
    public void Slider_follows_a_press_and_drag(SliderDirection dir, float at, float expected)
    {
        var (s, area) = MakeSlider(dir);
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        _ui.Driver.ClickAt(_ui.Screen(100 + 400 * at, 120));
        Assert.Equal(expected, s.Value, 3);
        s.WholeNumbers = true;
        _ui.Driver.DragFromTo(_ui.Screen(100 + 400 * at, 120), _ui.Screen(100 + 400 * 0.9f, 120));
        Assert.Equal(dir == SliderDirection.LeftToRight ? 9 : 1, s.Value);
        // Left to right the fill runs from 0 up to the value, so AnchorMax moves; right to left it
        // runs from 1 minus the value up to 1, so AnchorMin moves. At value 1 of 10 the normalized
        // value is 0.1 and AnchorMin.X is 0.9.
        Assert.Equal(s.NormalizedValue, dir == SliderDirection.LeftToRight ? s.FillRect!.AnchorMax.X : 1 - s.FillRect!.AnchorMin.X, 3);
        // Finds the fill's moving edge by asking whether its right edge is pinned at 1, and
        // expects the handle there. This holds because neither drag ends at the full value, where
        // the right edge would be at 1 in both directions.
        Assert.Equal(s.FillRect!.AnchorMax.X == 1 ? s.FillRect.AnchorMin.X : s.FillRect.AnchorMax.X, s.HandleRect!.AnchorMin.X, 3);
    }

    [Fact]
    public void Disabled_slider_ignores_the_pointer()
    {
        var (s, _) = MakeSlider(SliderDirection.LeftToRight);
        s.Interactable = false;
        // On an enabled slider this press at x 400 would give 7.5, so a value of 0 shows that it
        // was ignored.
        _ui.Driver.ClickAt(_ui.Screen(400, 120));
        Assert.Equal(0, s.Value);
    }

    /// <summary>
    /// Content hangs from the viewport's top edge by its anchors and pivot, so AnchoredPosition.Y
    /// tells how far the list is scrolled down: 0 at the top, count * itemHeight - 300 at the end.
    /// Row i starts i * itemHeight below the content's top. Root.Update runs before the nodes are
    /// handed out, so tests start from a tree that has been updated once.
    /// </summary>
    private (ScrollView view, Node content, List<Node> items) MakeList(int count, float itemHeight = 100)
    {
        var viewport = UiHarness.Box("Scroll", _ui.Main, 100, 100, 400, 300);
        viewport.AddComponent<RectMask>();
        var view = viewport.AddComponent<ScrollView>();
        view.Horizontal = false;
        var content = new Node("Content", viewport) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, count * itemHeight) };
        view.Content = content;
        var items = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            var item = new Node($"Item{i}", content) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(0, -i * itemHeight), SizeDelta = new Vector2(0, itemHeight) };
            item.AddComponent<Image>();
            items.Add(item);
        }
        _ui.Root.Update();
        return (view, content, items);
    }

    [Fact]
    public void Scroll_view_wheel_moves_by_the_sensitivity_and_stops_at_the_ends()
    {
        var (view, content, _) = MakeList(10);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);
        // One wheel notch moves 40 units, so two give 80. The wheel turns over a row and still
        // reaches the view that holds it.
        _ui.Driver.Scroll("Item0", -2); // towards the user: further down the list
        Assert.Equal(80, content.AnchoredPosition.Y, 3);
        _ui.Driver.Scroll("Scroll", 5); // back past the top: clamped
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        // A hundred notches ask for 4000 units; the list stops at 10 * 100 - 300 = 700.
        _ui.Driver.Scroll("Scroll", -100);
        Assert.Equal(700, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_view_drag_moves_the_content_and_a_flick_coasts_then_stops()
    {
        // Thirty rows leave 2700 units to scroll, so the 200 unit drag ends far from the bottom
        // and there is room left to coast.
        var (view, content, _) = MakeList(30);
        // drag 200 pixels upwards over 4 frames of 1/60 s
        _ui.Driver.DragFromTo(_ui.Screen(300, 200), _ui.Screen(300, 400), steps: 4, secondsPerStep: 1 / 60.0);
        float afterDrag = content.AnchoredPosition.Y;
        Assert.Equal(200, afterDrag, 2); // the content stays under the finger, threshold included
        // 200 pixels in 4 frames of 1/60 s is 3000 pixels a second, well above this bound.
        Assert.True(view.Velocity.Y > 1000, view.Velocity.ToString());
        Assert.True(_ui.Root.WantsHighFrameRate);

        _ui.Driver.Advance(1 / 60.0);
        Assert.True(content.AnchoredPosition.Y > afterDrag);
        // The cap of 600 frames, ten seconds, ends the loop even if the view never settles; the
        // zero check after it then fails instead of the run hanging.
        for (int i = 0; i < 600 && view.Velocity != Vector2.Zero; i++) _ui.Driver.Advance(1 / 60.0);
        Assert.Equal(Vector2.Zero, view.Velocity);
        float rest = content.AnchoredPosition.Y;
        // One more frame at rest must neither move the content nor transform a single mesh.
        _ui.Driver.Advance(1 / 60.0);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.Equal(0, _ui.Root.Stats.MeshesTransformed);
    }

    [Fact]
    public void Dragging_past_the_top_stretches_and_springs_back()
    {
        var (view, content, _) = MakeList(10);
        // Raw input events keep the press open while a frame runs, so the stretch can be read
        // before the release further down.
        _ui.Root.Input.PointerDown(-1, _ui.Screen(300, 300));
        _ui.Root.Input.PointerMove(-1, _ui.Screen(300, 200));
        _ui.Root.Input.PointerMove(-1, _ui.Screen(300, 100)); // pull the content down 200 beyond its top
        _ui.Root.Update();
        float stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -200, -10); // resisted: less than the finger moved
        _ui.Driver.PointerUpAt(_ui.Screen(300, 100));
        // The content returns only after the release; 120 frames give it two seconds to get back
        // to 0.
        for (int i = 0; i < 120; i++) _ui.Driver.Advance(1 / 60.0);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// The offset is (1 - pos) * 700, so 0.5 gives 350. The setter moves the content at once: no
    /// frame runs before the check.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 700f)]
    [InlineData(0.5f, 350f)]
    public void Normalized_position_maps_top_to_one_and_bottom_to_zero(float pos, float expectedY)
    {
        var (view, content, _) = MakeList(10);
        view.VerticalNormalizedPosition = pos;
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 2);
        Assert.Equal(pos, view.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Scroll_bar_follows_the_view_and_drives_it()
    {
        var (view, content, _) = MakeList(10);
        var bar = UiHarness.Box("Bar", _ui.Main, 500, 100, 20, 300);
        var handle = new Node("Handle", bar);
        handle.SizeDelta = Vector2.Zero;
        handle.AddComponent<Image>();
        var sb = bar.AddComponent<Scrollbar>();
        sb.HandleRect = handle;
        sb.Direction = SliderDirection.BottomToTop;
        view.VerticalScrollbar = sb;
        // A frame carries the view's state over to the bar: Size is 300 / 1000 = 0.3. With
        // BottomToTop, value 1 is the top, as in the view's own normalized position. The other way
        // needs no frame: setting Value moves the content at once.
        _ui.Driver.Frame();
        Assert.Equal(0.3f, sb.Size, 3);
        Assert.Equal(1f, sb.Value, 3);
        sb.Value = 0;
        Assert.Equal(700, content.AnchoredPosition.Y, 2);
        // At offset 700 rows 7 to 9 fill the viewport, so Item7 is there to turn the wheel over.
        // One notch back leaves 40 of the 700 units below the view.
        _ui.Driver.Scroll("Item7", 1);
        _ui.Driver.Frame();
        Assert.Equal(40f / 700f, sb.Value, 3);
    }

    /// <summary>
    /// A limit of 0 means no limit. Both texts ignore raycasts, so a press reaches the field's own
    /// node. At font size 20 each character is ten units wide here, which the caret test counts on.
    /// </summary>
    private TextField MakeField(int limit = 0)
    {
        var n = UiHarness.Box("Name", _ui.Main, 100, 100, 400, 60);
        var textNode = new Node("Text", n).Stretch();
        var text = textNode.AddComponent<Text>();
        text.FontSize = 20;
        text.RaycastTarget = false;
        var phNode = new Node("Placeholder", n).Stretch();
        var ph = phNode.AddComponent<Text>();
        ph.Value = "Enter a name...";
        ph.RaycastTarget = false;
        var field = n.AddComponent<TextField>();
        field.TextComponent = text;
        field.Placeholder = ph;
        field.CharacterLimit = limit;
        return field;
    }

    [Fact]
    public void Text_field_takes_typing_backspace_and_enter_while_focused()
    {
        var field = MakeField(limit: 8);
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        _ui.Driver.Type("ignored"); // not focused yet
        Assert.Equal("", field.Text);
        Assert.True(_ui.Driver.Find("Placeholder").ActiveSelf);

        _ui.Driver.Click("Name");
        Assert.True(field.IsFocused);
        _ui.Driver.Type("Sam <b>Ray");
        Assert.Equal("Sam <b>R", field.Text); // eight characters at most, tags are plain text
        Assert.False(_ui.Driver.Find("Name").Find("Placeholder")!.ActiveSelf);
        // Backspace takes off "R", Left steps back over ">", and the next Backspace removes "b",
        // which leaves the caret between "<" and ">" at 5.
        _ui.Driver.PressKey(Key.Backspace);
        _ui.Driver.PressKey(Key.Left);
        _ui.Driver.PressKey(Key.Backspace);
        Assert.Equal("Sam <>", field.Text);
        Assert.Equal(5, field.CaretPosition);
        // An empty layout turns the compared value into "", so this also fails when the text was
        // set but no characters were laid out.
        Assert.Equal("Sam <>", field.TextComponent!.Layout.Chars.Count == 0 ? "" : field.TextComponent.Value);

        _ui.Driver.PressKey(Key.Enter);
        Assert.Equal(new[] { "Sam <>" }, submitted);
        Assert.False(field.IsFocused);
        _ui.Driver.Type("x");
        Assert.Equal("Sam <>", field.Text);
    }

    [Fact]
    public void Text_field_caret_blinks_on_the_clock_and_sits_after_the_last_character()
    {
        var field = MakeField();
        _ui.Driver.Click("Name");
        _ui.Driver.Type("abc");
        var caret = _ui.Driver.Find("Name").Find("Text/Caret")!;
        Assert.True(caret.ActiveSelf);
        // text starts at the left edge: three characters of 10 units
        Assert.Equal(100 + 30, caret.ScreenBounds.x, 2);
        // Measured from the typing, the caret is hidden at 0.7 s and back at 1.2 s.
        _ui.Driver.Advance(0.7);
        Assert.False(caret.ActiveSelf);
        _ui.Driver.Advance(0.5);
        Assert.True(caret.ActiveSelf);
        // pressing between b and c puts the caret there
        _ui.Driver.ClickAt(_ui.Screen(100 + 22, 130));
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit_and_numbers_only_fields_filter()
    {
        var field = MakeField();
        field.ContentType = TextFieldContentType.IntegerNumber;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        UiHarness.Box("Elsewhere", _ui.Main, 1000, 1000, 50, 50);
        _ui.Driver.Click("Name");
        // A minus is kept only in first place and letters are dropped, so "-1a2-3" leaves "-123".
        _ui.Driver.Type("-1a2-3");
        Assert.Equal("-123", field.Text);
        // The other box carries no field or button; pressing it is still enough to end the edit
        // and raise OnEndEdit once.
        _ui.Driver.Click("Elsewhere");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "-123" }, ended);
    }

    [Fact]
    public void Dropdown_opens_a_list_and_picking_an_item_sets_the_value()
    {
        var n = UiHarness.Box("Difficulty", _ui.Main, 100, 600, 300, 60);
        var caption = new Node("Label", n).Stretch().AddComponent<Text>();
        caption.RaycastTarget = false;
        var dd = n.AddComponent<Dropdown>();
        dd.CaptionText = caption;
        dd.AddOptions(new[] { "Easy", "Normal", "Hard" });
        Assert.Equal("Easy", caption.Value);
        var values = new List<int>();
        dd.OnValueChanged.AddListener(values.Add);

        _ui.Driver.Click("Difficulty");
        Assert.True(dd.IsExpanded);
        // Nodes in the list are named by index, counted from 0, and option text.
        var item = _ui.Driver.Find("Item 2: Hard");
        Assert.True(item.ScreenBounds.y >= n.ScreenBounds.YMax - 0.5f); // under the drop-down
        _ui.Driver.Click("Item 2: Hard");
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("Hard", caption.Value);
        Assert.Equal(new[] { 2 }, values);

        _ui.Driver.Click("Difficulty");
        _ui.Driver.ClickAt(_ui.Screen(1500, 100)); // outside the list: closes without a change
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        // Closing takes the list node out of the tree, so a reference to it must not be kept for
        // the next opening.
        Assert.Null(_ui.Root.FindNode("Dropdown List"));
    }

    [Fact]
    public void Dragging_a_list_from_one_of_its_buttons_scrolls_and_clicks_nothing()
    {
        var (view, content, items) = MakeList(10);
        int clicks = 0;
        var button = items[1].AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        var colors = ColorBlock.Default;
        colors.PressedColor = Color.Black;
        // With no fade the tint reaches its target on the press itself and can be compared without
        // advancing the clock.
        colors.FadeDuration = 0;
        button.Colors = colors;
        _ui.Driver.PointerDown("Item1");
        Assert.Equal(Color.Black, items[1].GetComponent<Image>()!.Tint);
        var at = _ui.Driver.CenterOf(items[1]);
        _ui.Driver.MoveTo(at + new Vector2(0, -60));
        // the press was handed to the scroll: no longer pressed, only hovered (the item moved along under the finger)
        Assert.Equal(colors.HighlightedColor, items[1].GetComponent<Image>()!.Tint);
        _ui.Driver.PointerUpAt(at + new Vector2(0, -60));
        Assert.Equal(0, clicks);
        Assert.Equal(60, content.AnchoredPosition.Y, 2);
        // a plain tap still clicks
        _ui.Driver.Click("Item1");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Tab_moves_the_focus_to_the_next_field()
    {
        var first = MakeField();
        var n2 = UiHarness.Box("Port", _ui.Main, 100, 300, 400, 60);
        var t2 = new Node("Text", n2).Stretch().AddComponent<Text>();
        t2.RaycastTarget = false;
        var second = n2.AddComponent<TextField>();
        second.TextComponent = t2;
        _ui.Driver.Click("Name");
        _ui.Driver.Type("10.0.0.2");
        _ui.Driver.PressKey(Key.Tab);
        Assert.False(first.IsFocused);
        Assert.True(second.IsFocused);
        _ui.Driver.Type("33333");
        Assert.Equal(("10.0.0.2", "33333"), (first.Text, second.Text));
        // From the last field Tab wraps round to the first.
        _ui.Driver.PressKey(Key.Tab);
        Assert.True(first.IsFocused);
    }

    [Fact]
    public void A_horizontal_list_scrolls_right_as_the_wheel_turns_towards_the_user()
    {
        var viewport = UiHarness.Box("Strip", _ui.Main, 0, 0, 400, 100);
        viewport.AddComponent<RectMask>();
        var view = viewport.AddComponent<ScrollView>();
        view.Vertical = false;
        // The content is pinned to the viewport's left edge, so scrolling right makes its X
        // negative, down to -(1000 - 400) = -600. One notch gives 40 / 600. Here 0 is the start,
        // whereas vertically the start is 1.
        var content = new Node("Content", viewport) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = Vector2.Zero, SizeDelta = new Vector2(1000, 0) };
        content.AddComponent<Image>();
        view.Content = content;
        _ui.Root.Update();
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 3);
        _ui.Driver.Scroll("Strip", -1); // towards the user
        Assert.Equal(-40, content.AnchoredPosition.X, 2);
        Assert.Equal(40f / 600f, view.HorizontalNormalizedPosition, 3);
        _ui.Driver.Scroll("Strip", 5);  // back past the start: clamped
        Assert.Equal(0, content.AnchoredPosition.X, 2);
    }

    /// <summary>
    /// The strip has vertical scrolling switched off, so an upward drag that starts on it goes to
    /// the list around it. Each case also checks that the other view stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -150f, "outer")]  // dragged up: the vertical list scrolls
    [InlineData(-150f, 0f, "inner")]  // dragged sideways: the strip scrolls
    public void A_drag_across_a_strip_scrolls_the_list_around_it(float dx, float dy, string moved)
    {
        var (outer, outerContent, items) = MakeList(10);
        var strip = items[0];
        strip.AddComponent<RectMask>();
        var inner = strip.AddComponent<ScrollView>();
        inner.Vertical = false;
        var stripContent = new Node("StripContent", strip) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), Pivot = Vector2.Zero, SizeDelta = new Vector2(2000, 0) };
        stripContent.AddComponent<Image>();
        inner.Content = stripContent;
        _ui.Root.Update();
        var start = _ui.Driver.CenterOf(strip);
        _ui.Driver.DragFromTo(start, start + new Vector2(dx, dy), steps: 3);
        Assert.Equal(moved == "outer" ? 150f : 0f, outerContent.AnchoredPosition.Y, 1);
        Assert.Equal(moved == "inner" ? -150f : 0f, stripContent.AnchoredPosition.X, 1);
    }

    [Fact]
    public void The_driver_presses_the_visible_part_of_a_half_scrolled_item_and_names_hidden_ones()
    {
        var (view, content, items) = MakeList(10);
        int clicks = 0;
        items[3].AddComponent<Button>().OnClick.AddListener(() => clicks++);
        content.AnchoredPosition = new Vector2(0, 0); // items 0-2 visible, item 3 just below the viewport
        // The message has to name "Scroll", the viewport that clips the item.
        var ex = Assert.Throws<InvalidOperationException>(() => _ui.Driver.Click("Item3"));
        Assert.Contains("Scroll", ex.Message);
        content.AnchoredPosition = new Vector2(0, 20); // item 3 shows its top 20 units: its centre is still hidden
        // Item 3 spans 300 to 400 in the content. At offset 20 its centre lies 330 below the
        // viewport's top, outside its 300 units, so the driver must aim at the visible strip. A
        // count of 1 also shows that the refused click pressed nothing.
        _ui.Driver.Click("Item3");
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The box stands 20 units above the bottom of the screen, too little for a list below it.
    /// Options are numbered from 1 but indexed from 0, so index 25 is "Box 26".
    /// </summary>
    [Fact]
    public void A_dropdown_near_the_bottom_opens_upwards_and_long_lists_scroll()
    {
        var n = UiHarness.Box("Box", _ui.Main, 100, 20, 300, 60);
        var dd = n.AddComponent<Dropdown>();
        dd.AddOptions(Enumerable.Range(1, 30).Select(i => $"Box {i}"));
        dd.Value = 25;
        _ui.Driver.Click("Box");
        var list = dd.List!;
        Assert.True(list.ScreenBounds.YMax <= n.ScreenBounds.y + 0.5f); // above the drop-down (screen y grows down)
        Assert.Equal(dd.MaxVisibleItems * dd.ItemHeight, list.Rect.height);
        // the chosen option is scrolled into view and can be picked
        _ui.Driver.Click("Item 25: Box 26");
        Assert.Equal(25, dd.Value);
        _ui.Driver.Click("Box");
        // The list is read anew because the one from the first opening went away on closing. An
        // offset of 21 rows leaves four rows above the chosen one.
        var content = dd.List!.Find("Content")!;
        Assert.Equal((25 - 4) * dd.ItemHeight, content.AnchoredPosition.Y, 1); // chosen item mid-list
        _ui.Driver.Scroll("Dropdown List", 40);  // to the top of the list
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        _ui.Driver.Click("Item 0: Box 1");
        Assert.Equal(0, dd.Value);
    }
}
