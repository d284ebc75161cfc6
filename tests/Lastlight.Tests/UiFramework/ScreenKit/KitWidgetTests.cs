/*
 * Builds kit widgets under one shared column, sends them pointer and keyboard input through the
 * fixture's driver, and checks the state, callbacks and on-screen bounds that result. xUnit
 * creates a new instance for each test case, so the constructor gives every case a fresh screen
 * and column, and Dispose releases the fixture afterwards. Widgets are looked up by the node name
 * given at creation, so those names are part of what the tests rely on. Where layout or time
 * matters, a test runs a frame before it reads the result.
 */
using System.Numerics;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Graphics;

namespace Lastlight.Tests.UiFramework.ScreenKit;

/// <summary>Every kit widget driven the way a user would (click, type, drag, wheel, keys), checking what it changed.</summary>
public sealed class KitWidgetTests : IDisposable
{
    /// <summary>
    /// Owns the UI, its screen and the input driver for one test case. It is asked for the skin, so
    /// widgets are normally drawn with skin pictures and not flat.
    /// </summary>
    private readonly KitFixture _f = new(skin: true);
    private readonly Node _col;

    public KitWidgetTests()
    {
        // The column spans the whole screen with a padding of 40. Stretching is off so that
        // widgets keep their own widths, which the label-width comparison and the portrait size
        // check depend on.
        _col = Kit.Column(_f.Screen, "Col", padding: Kit.Pad(40), stretch: false).Region(Vector2.Zero, Vector2.One);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Runs the same checks once per style, so a style that loses its click handling or its sizing
    /// fails under its own name.
    /// </summary>
    [Theory]
    [InlineData(ButtonStyle.Primary)]
    [InlineData(ButtonStyle.Secondary)]
    [InlineData(ButtonStyle.Danger)]
    [InlineData(ButtonStyle.Quiet)]
    public void EveryButtonStyleClicksUntilDisabledAndGrowsWithItsLabel(ButtonStyle style)
    {
        int clicks = 0;
        var shortOne = Kit.Button(_col, "BtShort", "Go", () => clicks++, style);
        var longOne = Kit.Button(_col, "BtLong", "Search the hardware store", style: style);
        _f.Driver.Click("BtShort");
        Assert.Equal(1, clicks);
        Assert.Equal("GO", shortOne.Label);
        // Compares two buttons of the same style, so the difference in width comes from the labels
        // alone. The margin of 200 rules out a small rounding or padding difference.
        Assert.True(_f.Bounds("BtLong").width > _f.Bounds("BtShort").width + 200);
        Assert.True(_f.Bounds("BtShort").height >= 40);

        shortOne.Interactable = false;
        // The counter must stay at 1 here: the driver still clicks the node, but a disabled button
        // must not call its handler.
        _f.Driver.Click("BtShort");
        Assert.Equal(1, clicks);
        Assert.NotNull(longOne);
    }

    [Fact]
    public void AButtonDisabledWhileItsScreenWasHiddenShowsDisabledWhenTheScreenShows()
    {
        // The order matters: the button is created and disabled while its parent is inactive, so
        // the disabled tint has to be picked up when the column becomes active again.
        _col.SetActive(false);
        var b = Kit.TextButton(_col, "BtLater", "Not now");
        b.Interactable = false;
        _col.SetActive(true);
        _f.Frame();
        Assert.Equal(Theme.LabelColors.DisabledColor, b.text!.Tint);
        b.Interactable = true;
        _f.Frame(1);
        Assert.Equal(Theme.LabelColors.NormalColor, b.text.Tint);
    }

    [Fact]
    public void AnIconButtonShowsItsTooltipAfterARestAndHidesItWhenThePointerLeaves()
    {
        int clicks = 0;
        var b = Kit.IconButton(_col, "BtTrash", "Discard the card", glyph: "x", onClick: () => clicks++);
        // The label has to accept the pointer, otherwise hovering over it would give the pointer
        // nothing new to land on after leaving the button.
        Kit.Label(_col, "Elsewhere", "elsewhere").RaycastTarget = true;
        var tip = b.Node.GetComponent<Tooltip>()!;

        _f.Driver.Hover("BtTrash");
        // The bubble must still be missing after 0.1 and present after a further 0.4, so the delay
        // has to end somewhere between 0.1 and 0.5 of rest.
        _f.Frame(0.1);
        Assert.Null(tip.Bubble);
        _f.Frame(0.4);
        Assert.NotNull(tip.Bubble);
        Assert.Equal("Discard the card", tip.Bubble!.GetComponentInChildren<Text>()!.Value);
        Assert.False(tip.Bubble.GetComponent<Image>()!.RaycastTarget); // never in the pointer's way
        var bubble = tip.Bubble.ScreenBounds;
        // The bubble may sit on either side of the button vertically but must not cover it; half a
        // unit of overlap is allowed for rounding.
        Assert.True(bubble.YMax <= _f.Bounds("BtTrash").YMin + 0.5f || bubble.YMin >= _f.Bounds("BtTrash").YMax - 0.5f);

        _f.Driver.Hover("Elsewhere");
        Assert.Null(tip.Bubble);
        _f.Driver.Click("BtTrash");
        Assert.Equal(1, clicks);
        Assert.Null(tip.Bubble); // a press cancels the pending tip
    }

    [Fact]
    public void AHelpButtonExplainsInADialogThatOkCloses()
    {
        Kit.HelpButton(_col, "BtHelp", "Zombie cards are drawn at the end of every players' turn.");
        _f.Driver.Click("BtHelp");
        // The dialog appears on the UI's own "Dialog" layer and not under the column, so its text
        // is collected from there.
        var box = _f.Ui.GetLayer("Dialog")!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Zombie cards are drawn at the end of every players' turn.", box);
        _f.Driver.Click(DialogBoxTemplate.CenterName);
        _f.Frame();
        // Closed dialog nodes may still be found in the layer, so only a text that is active in
        // the hierarchy counts as showing.
        Assert.DoesNotContain(_f.Ui.GetLayer("Dialog")!.GetComponentsInChildren<Text>(), t => t.Node.ActiveInHierarchy && t.Value.StartsWith("Zombie"));
    }

    [Fact]
    public void AToggleFlipsOnAClickAnywhereOnItsRowButNotWhileDisabled()
    {
        var seen = new List<bool>();
        var t = Kit.Toggle(_col, "ToggleDecks", "Keep the equipment deck", onChange: seen.Add);
        _f.Driver.Click("ToggleDecks");
        // Three clicks land on three different targets: the toggle node, the parent of its label,
        // and the centre point of the label. Starting from off, they must report true, false,
        // true, one callback per click.
        _f.Driver.Click(_f.Driver.Find("ToggleDecks").FindDescendant("Label")!.Parent!); // the label part of the row
        _f.Driver.ClickAt(_f.Driver.CenterOf(_f.Driver.Find("ToggleDecks").FindDescendant("Label")!));
        Assert.Equal([true, false, true], seen);
        Assert.True(t.IsOn);
        t.Interactable = false;
        // The toggle was left on, so a click that got through while disabled would turn it off and
        // be noticed.
        _f.Driver.Click("ToggleDecks");
        Assert.True(t.IsOn);
    }

    [Fact]
    public void ATextFieldTakesTypingUpToItsLimitAndHandsTheTextOverWhenEditingEnds()
    {
        string? ended = null;
        var field = Kit.TextField(_col, "FieldName", "Survivor name...", onEndEdit: s => ended = s, characterLimit: 5);
        Assert.True(_f.Driver.Find("FieldName").FindDescendant("Placeholder")!.ActiveSelf);
        _f.Driver.Click("FieldName");
        // Seven letters meet a limit of five, so "Marabel" is kept as "Marab". Backspace then
        // leaves "Mara", which is what the end callback must receive.
        _f.Driver.Type("Marabel");
        Assert.Equal("Marab", field.Text);
        // Typing alone must not call the end callback; it is Enter that ends the edit and hands
        // the text over.
        Assert.Null(ended);
        _f.Driver.PressKey(Key.Backspace);
        _f.Driver.PressKey(Key.Enter);
        Assert.Equal("Mara", ended);
        Assert.False(_f.Driver.Find("FieldName").FindDescendant("Placeholder")!.ActiveSelf);
    }

    [Fact]
    public void ATextWiderThanItsFieldSlidesSidewaysToKeepTheCaretInView()
    {
        var field = Kit.TextField(_col, "Address", characterLimit: 80);
        // A fixed width of 240 makes the long text overflow. Together the two typed pieces are 61
        // characters, under the limit of 80, so the limit does not cut the text before it can
        // scroll.
        field.Node.Width(240);
        _f.Frame();
        var clip = _f.Driver.Find("Address").FindDescendant("Clip")!;
        // Looks the caret up again on each call, so the position is the one after the latest key
        // press and not a remembered one.
        float CaretX() => _f.Driver.Find("Address").FindDescendant("Caret")!.ScreenBounds.x;
        // Checks that the caret's left edge lies within the clip node's bounds, edges included.
        // The message names the step, since the helper is called at several points of one test.
        void AssertCaretInside(string when)
        {
            var c = clip.ScreenBounds;
            Assert.True(CaretX() >= c.x && CaretX() <= c.x + c.width, $"{when}: caret at {CaretX()}, field shows {c.x}..{c.x + c.width}");
        }

        _f.Driver.Click("Address");
        _f.Driver.Type("a short one");
        // Text that fits must not scroll at all, which also gives the baseline for the longer text
        // typed next.
        Assert.Equal(0, field.HorizontalScroll);
        _f.Driver.Type(" and then a great deal more than fits in the field");
        Assert.True(field.HorizontalScroll > 0);
        AssertCaretInside("at the end of a long text");
        _f.Driver.PressKey(Key.Home);
        Assert.Equal(0, field.HorizontalScroll);
        AssertCaretInside("at the start");
        _f.Driver.PressKey(Key.End);
        AssertCaretInside("back at the end");
        // the edit ends: the field shows the text from its start again
        _f.Driver.PressKey(Key.Enter);
        Assert.Equal(0, field.HorizontalScroll);
    }

    [Theory]
    [InlineData(5, "+", 6)]
    [InlineData(10, "+", 10)]   // at the top: the plus button is greyed and does nothing
    [InlineData(0, "-", 0)]
    [InlineData(5, "-", 4)]
    [InlineData(5, "7", 7)]
    [InlineData(5, "99", 10)]   // clamped when editing ends
    [InlineData(5, "-3", 0)]
    [InlineData(5, "99999999999", 10)]
    [InlineData(5, "", 5)]      // nothing readable: the old value comes back
    [InlineData(5, "-", 4)]
    public void ANumberInputStepsWithItsButtonsAndClampsWhatIsTyped(int start, string action, int expected)
    {
        var changes = new List<int>();
        var n = Kit.NumberInput(_col, "Count", 0, 10, start, onChange: changes.Add);
        // A lone sign presses the matching step button; any other action is typed into the value
        // field.
        if (action is "+" or "-") _f.Driver.Click(action == "+" ? "Count_Plus" : "Count_Minus");
        else
        {
            _f.Driver.Click("Count_Value");
            // Three presses empty the field for the starting values used here, the longest being
            // the two digits of 10. Extra presses on an empty field have nothing left to remove.
            for (int i = 0; i < 3; i++) _f.Driver.PressKey(Key.Backspace);
            _f.Driver.Type(action);
            _f.Driver.PressKey(Key.Enter);
        }
        // The value and the shown text must agree after clamping. Typing 99 gives 10 and -3 gives
        // 0, and the eleven-digit number, too large for an int, must also end at 10 instead of
        // failing.
        Assert.Equal(expected, n.Value);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), n.Field.Text);
        // The callback runs once with the final value, or not at all when the value ends where it
        // began, as with an empty entry that falls back to 5.
        Assert.Equal(expected == start ? [] : new[] { expected }, changes);
        // A step button is enabled only while there is room to move: at 10 the plus is off, at 0
        // the minus is off.
        Assert.Equal(expected < 10, _f.Find<Button>("Count_Plus").Interactable);
        Assert.Equal(expected > 0, _f.Find<Button>("Count_Minus").Interactable);
    }

    [Fact]
    public void ADropDownOpensItsListAndTakesTheClickedOption()
    {
        var seen = new List<int>();
        var dd = Kit.Dropdown(_col, "CoreSet", ["Lantern Nights", "The Long Winter", "Harbour Lights"], 0, seen.Add);
        dd.Node.Width(480);
        Assert.Equal("Lantern Nights", dd.CaptionText!.Value);
        _f.Driver.Click("CoreSet");
        Assert.True(dd.IsExpanded);
        // Option nodes are named by zero-based index and text, so this is the third option and the
        // reported value is 2.
        _f.Driver.Click("Item 2: Harbour Lights");
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.Value);
        Assert.Equal("Harbour Lights", dd.CaptionText.Value);
        Assert.Equal([2], seen);
    }

    [Fact]
    public void ASliderFollowsADragOfItsHandleAndJumpsToAClickOnItsTrack()
    {
        var s = Kit.Slider(_col, "Danger", 0, 43, 19);
        s.Node.Width(600);
        var track = _f.Bounds("Danger");
        // Lets go 100 units beyond the right end of the track, so the value has to stop at the
        // maximum of 43.
        _f.Driver.Drag(_f.Driver.Find("Handle"), new Vector2(track.XMax + 100, track.y + track.height / 2));
        Assert.Equal(43, s.Value);
        // The handle's travel is taken as the track less 22 at each end. With a width of 600 that
        // is 556, so a quarter of it is x + 22 + 139, and a quarter of 43 is 10.75. Both 10 and 11
        // are accepted, so the test does not fix how the slider rounds.
        _f.Driver.ClickAt(new Vector2(track.x + 22 + (track.width - 44) * 0.25f, track.y + track.height / 2));
        Assert.InRange(s.Value, 10, 11);
    }

    [Fact]
    public void FilterTabsChooseOneTabAndLightIt()
    {
        var seen = new List<int>();
        var tabs = Kit.Tabs(_col, "Filter", ["All", "Weapons", "Armor"], 0, seen.Add);
        _f.Driver.Click("Tab_2");
        Assert.Equal((2, "ARMOR"), (tabs.Selected, tabs.SelectedLabel));
        // Clicking the tab that is already selected must not notify again, so the list still holds
        // a single 2.
        _f.Driver.Click("Tab_2");
        Assert.Equal([2], seen);
        Assert.Equal(Theme.Lantern, _f.Find<Button>("Tab_2").TargetGraphic!.Color);
        Assert.Equal(Theme.PanelRaised, _f.Find<Button>("Tab_0").TargetGraphic!.Color);
    }

    [Fact]
    public void AProgressBarFillsToItsClampedValueAndABadgeHidesWhileEmpty()
    {
        var bar = Kit.ProgressBar(_col, "Dealing", 0.25f, "2/8");
        bar.Node.Width(800);
        var badge = Kit.Badge(_col, "Wounds", "2");
        // Bounds are read after the bar is given its width, so the expected fill is a share of the
        // final track.
        var track = _f.Bounds("Track");
        Assert.Equal(track.width * 0.25f, _f.Bounds("Fill").width, 1);
        // 3 lies above the full value of 1, so the fill must stop at the track's width. At 0 the
        // fill node is switched off, not left at zero width.
        bar.Value = 3;
        Assert.Equal(track.width, _f.Bounds("Fill").width, 1);
        bar.Value = 0;
        Assert.False(_f.Driver.Find("Dealing").FindDescendant("Fill")!.ActiveSelf);

        Assert.True(badge.Node.ActiveSelf);
        badge.Text = "";
        Assert.False(badge.Node.ActiveSelf);
        badge.Text = "12";
        Assert.True(badge.Node.ActiveSelf);
    }

    [Fact]
    public void ADamagedSkinCacheIsDrawnAgainAndAnUnwritableOneLeavesFlatWidgets()
    {
        // A new GUID folder keeps the cache apart from other runs, so the first load cannot find
        // pictures left by an earlier one.
        var folder = Path.Combine(Path.GetTempPath(), "lastlight-kit-skin", Guid.NewGuid().ToString("N"));
        try
        {
            Assert.NotNull(KitSkin.Load(folder).Disc);
            File.WriteAllBytes(Path.Combine(folder, "ui-disc-v1.png"), [1, 2, 3]);   // cut short
            var skin = KitSkin.Load(folder);
            Assert.NotNull(skin.Disc);
            // Three bytes were written, so a length over 100 shows that the file was replaced on
            // disk and that the disc was not only drawn in memory.
            Assert.True(new FileInfo(Path.Combine(folder, "ui-disc-v1.png")).Length > 100);
            Assert.Same(skin, KitSkin.Current);

            var blocked = Path.Combine(folder, "a-file");
            File.WriteAllText(blocked, "");                                            // a folder that cannot be made
            // The path names an existing file, so no cache folder can be created there. Loading
            // must still return a skin, with no pill picture, and buttons must still be built on
            // it.
            var flat = KitSkin.Load(blocked);
            Assert.Null(flat.Pill);
            Assert.NotNull(Kit.Button(_col, "BtFlat", "Still works").Node);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void APortraitShowsTheSurvivorsPictureFromTheContentAndLightsWhenSelected()
    {
        // Pictures must be set up before the portraits are made, as each portrait is checked for
        // the picture it got at creation.
        KitPictures.Use(Path.Combine(AppContext.BaseDirectory, "content"));
        var p = Kit.Portrait(_col, "Abel", "ABEL", "Abel", 140);
        var missing = Kit.Portrait(_col, "Nobody", "NO_SUCH_SURVIVOR", "Nobody", 140);
        // A survivor can be given by enum value as well as by text, and both lead to a picture
        // under "Avatars/". An unknown name leaves the picture null but still gives a portrait.
        var byId = Kit.Portrait(_col, "Ansel", Lastlight.Core.SurvivorId.ANSEL, "Ansel", 140);
        Assert.Equal("Avatars/ABEL", p.Picture!.Name);
        Assert.Equal("Avatars/ANSEL", byId.Picture!.Name);
        Assert.Null(missing.Picture);
        // the content's own paths and paths that leave the folder
        var pictures = KitPictures.Current!;
        // Same instance, not merely an equal picture: the short name and the content's own avatar
        // path must lead to one loaded picture.
        Assert.Same(pictures.Get("Avatars/ANSEL"), pictures.Get(Lastlight.Core.SurvivorIdEx.GetAvatar(Lastlight.Core.SurvivorId.ANSEL)));
        Assert.NotNull(pictures.Get("../Textures/Avatars/ABEL")); // back inside the folder: fine
        var outside = Path.Combine(Path.GetTempPath(), "lastlight-kit-pictures", Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(outside, "Textures"));
            // A real picture is placed beside the Textures folder, so the null below comes from
            // the path leaving the folder and not from a missing or unreadable file.
            File.Copy(Path.Combine(pictures.Folder, "Avatars", "ABEL.png"), Path.Combine(outside, "beside.png"));
            Assert.Null(new KitPictures(Path.Combine(outside, "Textures")).Get("../beside"));
        }
        finally { Directory.Delete(outside, recursive: true); }
        Assert.Equal(140, _f.Bounds("Abel").width, 1);
        p.Selected = true;
        Assert.Equal(Theme.Lantern, _f.Driver.Find("Abel").FindDescendant("Frame")!.GetComponent<Image>()!.Color);
    }
}
