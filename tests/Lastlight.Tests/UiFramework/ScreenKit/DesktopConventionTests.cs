using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Tests.UiFramework.ScreenKit;

/// <summary>
/// What a desktop user expects of every screen, on the kit's own widgets and through the real input path:
/// hover shows, Tab and Shift+Tab walk the controls with a visible frame, Enter and Escape do the obvious,
/// the wheel scrolls lists and the right button is the secondary action.
/// </summary>
public sealed class DesktopConventionTests : IDisposable
{
    private readonly KitFixture _f = new(skin: true);
    private readonly List<string> _done = new();
    private readonly Node _form;

    /// <summary>A join form: a name field, an address field, a toggle, a disabled button and the default CONNECT.</summary>
    public DesktopConventionTests()
    {
        _form = Kit.Column(_f.Screen, "Form", padding: Kit.Pad(40), stretch: false).Region(Vector2.Zero, Vector2.One);
        Kit.TextField(_form, "FieldName", "Your name");
        Kit.TextField(_form, "FieldAddress", "Host address", onEndEdit: v => _done.Add("address " + v));
        Kit.Toggle(_form, "ToggleRemember", "Remember this host", onChange: on => _done.Add("remember " + on));
        Kit.Button(_form, "BtOffline", "Play offline", () => _done.Add("offline")).Interactable = false;
        Kit.Button(_form, "BtConnect", "Connect", () => _done.Add("connect")).IsDefault = true;
        Kit.Button(_form, "BtCancel", "Cancel", () => _done.Add("cancel"), ButtonStyle.Secondary);
        _f.Frame();
    }

    public void Dispose() => _f.Dispose();

    private string? Focused => _f.Driver.Focused?.Name;

    [Fact]
    public void HoveringAButtonOrToggleHighlightsItAndShowsTheHandAndLeavingPutsItBack()
    {
        var connect = _f.Find<TextButton>("BtConnect");
        var toggle = _f.Find<Toggle>("ToggleRemember");
        var resting = connect.TargetGraphic!.Tint;

        _f.Driver.Hover("BtConnect");
        _f.Frame(0.2); // the tint fades in
        Assert.Equal(SelectionState.Highlighted, connect.CurrentSelectionState);
        Assert.NotEqual(resting, connect.TargetGraphic.Tint);
        Assert.Equal(HoverCursor.Hand, _f.Ui.EventSystem.Cursor);

        _f.Driver.Hover("ToggleRemember");
        _f.Frame(0.2);
        Assert.Equal(SelectionState.Normal, connect.CurrentSelectionState);
        Assert.Equal(resting, connect.TargetGraphic.Tint);
        Assert.True(toggle.IsHovered);
        Assert.Equal(SelectionState.Highlighted, toggle.CurrentSelectionState);

        _f.Driver.Hover("FieldName");
        Assert.Equal(HoverCursor.Text, _f.Ui.EventSystem.Cursor);
        // a switched-off button is no place for the hand
        _f.Driver.MoveTo(_f.Driver.CenterOf(_f.Driver.Find("BtOffline")));
        Assert.Equal(HoverCursor.Arrow, _f.Ui.EventSystem.Cursor);
    }

    [Fact]
    public void TabAndShiftTabWalkTheEnabledControlsInOrderWrappingRoundWithAVisibleFrame()
    {
        var walk = new List<string?>();
        for (int i = 0; i < 6; i++) { _f.Driver.Tab(); walk.Add(Focused); }
        // the disabled button is skipped; after the last control the first comes again
        Assert.Equal(["FieldName", "FieldAddress", "ToggleRemember", "BtConnect", "BtCancel", "FieldName"], walk);
        Assert.True(_f.Find<TextField>("FieldName").IsFocused); // a field reached by Tab is ready for typing
        _f.Driver.Type("Ann");
        _f.Driver.Tab();
        Assert.Equal("FieldAddress", Focused);
        Assert.Equal("Ann", _f.Find<TextField>("FieldName").Text); // Tab typed nothing
        _f.Driver.Tab(backwards: true);
        _f.Driver.Tab(backwards: true);
        Assert.Equal("BtCancel", Focused);

        // the frame sits round the focused control, drawn above everything
        var ring = _f.Ui.FindNode("FocusRing")!.GetComponent<FocusRing>()!;
        _f.Frame();
        var frame = Bounds(ring);
        var bt = _f.Bounds("BtCancel");
        Assert.True(frame.XMin < bt.XMin && frame.YMin < bt.YMin && frame.XMax > bt.XMax && frame.YMax > bt.YMax, $"{frame} round {bt}");
        Assert.True(frame.width < bt.width + 30, $"{frame} hugs {bt}");
        Assert.Same(_f.Ui.Layers[^1], ring.Node.Canvas);

        // a click with the mouse hands the lead back to the pointer: the frame goes
        _f.Driver.Click("ToggleRemember");
        _f.Frame();
        Assert.Equal(0, ring.GetBuiltVertices().Count);
    }

    private static Rect Bounds(Graphic g)
    {
        var v = g.GetBuiltVertices();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var x in v)
        {
            var p = g.Node.LocalToScreen(x.position);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    [Fact]
    public void TabOnlyVisitsWhatThePointerCouldReachSoADialogKeepsTheFocusToItself()
    {
        var dialog = _f.Ui.GetLayer("Dialog")!;
        var shade = new Node("Shade", dialog).Stretch();
        shade.AddComponent<Image>().Color = Theme.Shade;
        var box = Kit.Column(shade, "Box", padding: Kit.Pad(40), stretch: false).Region(new(0.3f, 0.3f), new(0.7f, 0.7f));
        Kit.Button(box, "BtYes", "Yes", () => _done.Add("yes")).IsDefault = true;
        Kit.Button(box, "BtNo", "No", () => _done.Add("no"));
        _f.Frame();

        var walk = new List<string?>();
        for (int i = 0; i < 3; i++) { _f.Driver.Tab(); walk.Add(Focused); }
        Assert.Equal(["BtYes", "BtNo", "BtYes"], walk);
        // Enter with nothing focused presses the dialog's default, not the form's beneath it
        _f.Ui.EventSystem.SetSelected(null);
        _f.Driver.PressKey(Key.Enter);
        Assert.Equal(["yes"], _done);
    }

    [Theory]
    [InlineData(null, "connect")]              // nothing focused: the default button
    [InlineData("BtCancel", "cancel")]         // a focused button is pressed instead
    [InlineData("ToggleRemember", "remember True")]
    [InlineData("FieldAddress", "address ")]   // a field ends its edit and takes the key
    public void EnterActivatesTheFocusedControlOrElseTheDefaultButton(string? focus, string expected)
    {
        if (focus is not null) _f.Driver.Find(focus).GetComponent<Selectable>()!.Select();
        _f.Driver.PressKey(Key.Enter);
        Assert.Equal([expected], _done);
    }

    [Fact]
    public void EscapeEndsAnEditOrClosesAnOpenListFirstAndOnlyThenIsTheBackKey()
    {
        int backs = 0;
        _f.Ui.EventSystem.BackKey += () => backs++;
        var dd = Kit.Dropdown(_form, "Box", ["Core box", "Night shift", "Rooftops"]);
        _f.Frame();

        _f.Driver.Click("FieldName");
        _f.Driver.PressKey(Key.Escape);
        Assert.False(_f.Find<TextField>("FieldName").IsFocused);
        Assert.Equal(0, backs);

        _f.Driver.Click("Box");
        Assert.True(dd.IsExpanded);
        _f.Driver.PressKey(Key.Escape);
        Assert.False(dd.IsExpanded);
        Assert.Equal(0, backs);

        _f.Driver.PressKey(Key.Escape);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void TheWheelScrollsAListFromAnywhereOverItsRows()
    {
        var names = Enumerable.Range(1, 30).Select(i => $"Survivor {i}").ToList();
        var list = Kit.List<string>(_f.Screen, "Survivors", s => s, (row, s) => Kit.Label(row, "Name", s));
        list.Node.Region(new(0.6f, 0.1f), new(0.95f, 0.6f));
        list.SetItems(names);
        _f.Frame();
        var scroll = list.ScrollView;
        var top = scroll.NormalizedPosition.Y;

        _f.Driver.Scroll("Row_Survivor 2", -3); // towards the user: further down the list
        _f.Frame(0.5);
        Assert.True(scroll.NormalizedPosition.Y < top - 0.05f, $"{scroll.NormalizedPosition.Y} after {top}");
        var down = scroll.NormalizedPosition.Y;
        _f.Driver.Scroll("Survivors", 3);
        _f.Frame(0.5);
        Assert.True(scroll.NormalizedPosition.Y > down + 0.05f);
    }

    [Fact]
    public void TabReachesRowsScrolledOutOfSightAndScrollsThemIntoView()
    {
        _form.SetActive(false);
        var names = Enumerable.Range(1, 20).Select(i => $"S{i}").ToList();
        var list = Kit.List<string>(_f.Screen, "Survivors", s => s, (row, s) => Kit.Button(row, "Pick", s, () => _done.Add(s)));
        list.Node.Region(new(0.1f, 0.4f), new(0.5f, 0.6f));
        list.SetItems(names);
        _f.Frame();
        var es = _f.Ui.EventSystem;
        Assert.False(es.IsReachable(list.RowOf("S15")!.FindDescendant("Pick")!)); // below the view for now

        for (int i = 0; i < 15; i++) _f.Driver.Tab();
        var picked = _f.Driver.Focused!;
        Assert.Equal("Row_S15", picked.Parent!.Name);
        _f.Frame();
        Assert.True(es.IsReachable(picked), "the focused row was scrolled into view");
        _f.Driver.PressKey(Key.Enter); // and it can be used from the keyboard as it stands
        Assert.Equal(["S15"], _done);

        // back up to the first row: the list scrolls back
        for (int i = 0; i < 14; i++) _f.Driver.Tab(backwards: true);
        Assert.Equal("Row_S1", _f.Driver.Focused!.Parent!.Name);
        Assert.True(es.IsReachable(_f.Driver.Focused));
    }

    [Theory]
    [InlineData(Key.Right, 8)]
    [InlineData(Key.Up, 8)]
    [InlineData(Key.Left, 6)]
    [InlineData(Key.Home, 0)]
    [InlineData(Key.End, 43)]
    public void AFocusedSliderStepsWithTheArrowKeys(Key key, int expected)
    {
        var changes = new List<float>();
        var slider = Kit.Slider(_form, "Danger", 0, 43, 7, onChange: v => changes.Add(v));
        _f.Frame();
        slider.Select();
        _f.Driver.PressKey(key);
        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], changes);
    }

    [Fact]
    public void TheRightButtonIsTheSecondaryActionAndNeverThePrimary()
    {
        var card = Kit.Panel(_f.Screen, "Card").Region(new(0.6f, 0.6f), new(0.8f, 0.9f));
        card.GetComponent<Image>()!.RaycastTarget = true;
        var listener = card.AddComponent<ClickListener>();
        listener.OnClick.AddListener(_ => _done.Add("use"));
        listener.OnSecondaryClick.AddListener(_ => _done.Add("zoom"));
        Kit.Button(card, "BtDrop", "Drop", () => _done.Add("drop"));
        _f.Frame();

        _f.Driver.RightClick("Card");
        // a button on the card does not swallow the card's right click, nor is it pressed by it
        _f.Driver.RightClick("BtDrop");
        _f.Driver.Click("Card");
        Assert.Equal(["zoom", "zoom", "use"], _done);
        // a right click on a plain button does nothing at all
        _f.Driver.RightClick("BtConnect");
        Assert.Equal(3, _done.Count);
    }
}
