/*
 * Checks finer points of the scrollbar, slider, toggle, text field and button widgets through
 * simulated input and direct property changes. Each test builds its nodes under _ui.Main, acts on
 * them, mostly through _ui.Driver, and reads back the widget's value and the nodes it moved or
 * filled. Boxes are placed from the bottom left with y growing upwards, while ScreenBounds has y
 * growing downwards on a screen 1080 high; _ui.Screen converts the first into the second. xUnit
 * creates the class anew for each test case, so no nodes carry over.
 */
using System.Numerics;
using Lastlight.Platform.Ui;

namespace Lastlight.Tests.Ui;

public class WidgetDetailTests
{
    private readonly UiHarness _ui = new();

    /// <summary>
    /// The handle's SizeDelta is zero, so its length comes from the bar alone: Size 0.25 of the 400
    /// unit track makes it 100 long and leaves 300 to travel.
    /// </summary>
    private Scrollbar MakeBar(out Node handle)
    {
        var bar = UiHarness.Box("Bar", _ui.Main, 100, 100, 20, 400);
        handle = new Node("Handle", bar);
        handle.SizeDelta = Vector2.Zero;
        handle.AddComponent<Image>();
        var sb = bar.AddComponent<Scrollbar>();
        sb.HandleRect = handle;
        sb.Direction = SliderDirection.BottomToTop;
        sb.Size = 0.25f;
        return sb;
    }

    [Fact]
    public void Scroll_bar_handle_follows_a_drag_and_the_bar_pages_on_a_press()
    {
        var sb = MakeBar(out var handle);
        _ui.Root.Update();
        Assert.Equal(new Rect(100, 1080 - 200, 20, 100), handle.ScreenBounds); // value 0: at the bottom
        // drag the handle up by 150 of the 300 it can travel
        var c = _ui.Driver.CenterOf(handle);
        _ui.Driver.DragFromTo(c, c + new Vector2(0, -150));
        Assert.Equal(0.5f, sb.Value, 3);
        // press above the handle: one handle length (a page) up
        _ui.Driver.ClickAt(_ui.Screen(110, 490));
        Assert.Equal(0.75f, sb.Value, 3);
        // 0.75 lies midway between the steps 0.5 and 1, and the tie is expected to go up. Setting
        // the step count is enough to change what Value returns.
        sb.NumberOfSteps = 3;
        Assert.Equal(1f, sb.Value, 3); // snapped to the nearest of 0, 0.5, 1
    }

    [Fact]
    public void Vertical_slider_and_value_clamping()
    {
        var n = UiHarness.Box("Volume", _ui.Main, 100, 100, 40, 400);
        var handle = new Node("Handle", n) { SizeDelta = new Vector2(0, 20) };
        handle.AddComponent<Image>();
        var s = n.AddComponent<Slider>();
        s.HandleRect = handle;
        s.Direction = SliderDirection.BottomToTop;
        s.MinValue = 10;
        s.MaxValue = 20;
        // The track runs from 100 to 500, so a press at 400 is 0.75 of the way up: 10 + 0.75 * 10
        // = 17.5.
        _ui.Driver.ClickAt(_ui.Screen(120, 400));
        Assert.Equal(17.5f, s.Value, 3);
        s.Value = 99;
        Assert.Equal(20, s.Value);
        Assert.Equal(1f, handle.AnchorMin.Y);
    }

    [Fact]
    public void Toggles_set_without_notifying_and_a_group_can_clear_all()
    {
        var group = new Node("Group", _ui.Main).AddComponent<ToggleGroup>();
        group.AllowSwitchOff = false;
        // ToArray makes the three toggles once; left lazy, each later pass over the query would
        // build new ones.
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var t = UiHarness.Box($"T{i}", _ui.Main, i * 100, 0, 50, 50).AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        int notes = 0;
        foreach (var t in toggles) t.OnValueChanged.AddListener(_ => notes++);
        // The silent setter skips the listeners, but the group still counts this toggle as on and
        // can switch it off when toggle 2 comes on.
        toggles[1].SetIsOnWithoutNotify(true);
        Assert.Equal(0, notes);
        Assert.Same(toggles[1], Assert.Single(group.ActiveToggles()));
        toggles[2].IsOn = true;
        Assert.Equal((false, true), (toggles[1].IsOn, toggles[2].IsOn));
        // Clears the last toggle that is on even though AllowSwitchOff is false.
        group.SetAllTogglesOff();
        Assert.Empty(group.ActiveToggles());
    }

    [Fact]
    public void Password_fields_show_stars_and_keys_edit_at_the_caret()
    {
        var n = UiHarness.Box("Pin", _ui.Main, 100, 100, 400, 60);
        var text = new Node("Text", n).Stretch().AddComponent<Text>();
        text.RaycastTarget = false;
        var f = n.AddComponent<TextField>();
        f.TextComponent = text;
        f.ContentType = TextFieldContentType.Password;
        _ui.Driver.Click("Pin");
        _ui.Driver.Type("abcd");
        Assert.Equal("****", text.Value);
        // Home and Delete take off "a", End and "e" append, so "abcd" becomes "bcde". The stars
        // exist only in the text component; f.Text holds the real characters.
        _ui.Driver.PressKey(Key.Home);
        _ui.Driver.PressKey(Key.Delete);
        _ui.Driver.PressKey(Key.End);
        _ui.Driver.Type("e");
        Assert.Equal("bcde", f.Text);
        _ui.Driver.PressKey(Key.Escape); // ends the edit, keeps the text
        Assert.False(f.IsFocused);
        Assert.Equal("bcde", f.Text);
    }

    [Fact]
    public void Multi_line_fields_take_enter_as_a_line_break()
    {
        var n = UiHarness.Box("Notes", _ui.Main, 100, 100, 400, 200);
        var text = new Node("Text", n).Stretch().AddComponent<Text>();
        text.RaycastTarget = false;
        var f = n.AddComponent<TextField>();
        f.TextComponent = text;
        f.MultiLine = true;
        var submitted = 0;
        f.OnSubmit.AddListener(_ => submitted++);
        _ui.Driver.Click("Notes");
        _ui.Driver.Type("a");
        _ui.Driver.PressKey(Key.Enter);
        _ui.Driver.Type("b");
        Assert.Equal("a\nb", f.Text);
        Assert.Equal(0, submitted);
        Assert.Equal(2, text.LayoutNow().Lines.Count);
        // the caret sits on the second line
        var caret = n.Find("Text/Caret")!;
        // The box's top is at 300, so the caret must start about 32 units below it, with one unit
        // of slack; on the first line it would sit higher.
        Assert.True(caret.ScreenBounds.y > _ui.Screen(0, 300 - 32).Y - 1);
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprites()
    {
        var tex = new UiTexture("b.png", 64, 64);
        var normal = new Sprite(tex, name: "normal");
        var pressed = new Sprite(tex, name: "pressed");
        var disabled = new Sprite(tex, name: "disabled");
        var n = UiHarness.Box("Bt", _ui.Main, 100, 100, 100, 100);
        var img = n.GetComponent<Image>()!;
        img.Sprite = normal;
        var b = n.AddComponent<Button>();
        b.Transition = Transition.SpriteSwap;
        b.SpriteState = new SpriteState { PressedSprite = pressed, DisabledSprite = disabled };
        _ui.Driver.PointerDown("Bt");
        Assert.Same(pressed, img.ActiveSprite);
        // Released at its centre, the button is still under the pointer, but SpriteState was given
        // no sprite for that, so the image's own Sprite shows again.
        _ui.Driver.PointerUpAt(_ui.Screen(150, 150));
        Assert.Same(normal, img.ActiveSprite);
        b.Interactable = false;
        Assert.Same(disabled, img.ActiveSprite);
    }

    [Fact]
    public void Editing_keys_never_split_a_character_outside_the_basic_plane()
    {
        var n = UiHarness.Box("Name", _ui.Main, 100, 100, 400, 60);
        var text = new Node("Text", n).Stretch().AddComponent<Text>();
        text.RaycastTarget = false;
        var f = n.AddComponent<TextField>();
        f.TextComponent = text;
        _ui.Driver.Click("Name");
        // In UTF-16 the zombie takes two chars, so the text is four long: the first Left goes from
        // 4 to 3, the second over the whole pair to 1.
        _ui.Driver.Type("a\U0001F9DFb"); // a zombie between two letters
        _ui.Driver.PressKey(Key.Left);
        _ui.Driver.PressKey(Key.Left);
        Assert.Equal(1, f.CaretPosition);
        var caret = n.Find("Text/Caret")!;
        Assert.Equal(100 + 32 / 2, caret.ScreenBounds.x, 2); // after "a", the zombie counts as one character
        _ui.Driver.PressKey(Key.Right);
        Assert.Equal(100 + 32, caret.ScreenBounds.x, 2);
        _ui.Driver.PressKey(Key.Left);
        // Delete and, further down, Backspace must each remove both halves of the pair; taking one
        // would leave a lone surrogate and the text would not equal "ab".
        _ui.Driver.PressKey(Key.Delete);
        Assert.Equal("ab", f.Text);
        _ui.Driver.Type("\U0001F9DF");
        _ui.Driver.PressKey(Key.Backspace);
        Assert.Equal("ab", f.Text);
    }
}
