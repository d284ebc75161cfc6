/*
 * Tests behaviour that plays out over time, such as tweens, colour pulses, swipes and sliding
 * sidebars, along with scrolling to an item, button sounds and the sizing of lists and tables.
 * Each test works on its own NavFixture, whose time is moved by Frame(seconds) or by the driver's
 * drags, so the chosen steps decide the result. Tests that expect a sound first put a silent
 * device into the shared SoundManager.instance. Tests of copied widgets deactivate the template,
 * instantiate it under the menu's view and then activate the copy.
 */
using System.Numerics;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class MotionTests
{
    /// <summary>Tween of length 1 from 0 to 1, one frame every 0.25 s; the values it applied at 0, 0.25, ... 2.5 s.</summary>
    [Theory]
    [InlineData(TweenWrapMode.PingPong, false, "0,0.25,0.5,0.75,1,0.75,0.5,0.25,0,0.25,0.5")]
    [InlineData(TweenWrapMode.Loop, false, "0,0.25,0.5,0.75,0,0.25,0.5,0.75,0,0.25,0.5")]
    [InlineData(TweenWrapMode.ClampForever, false, "0,0.25,0.5,0.75,1,1,1,1,1,1,1")]
    [InlineData(TweenWrapMode.Once, false, "0,0.25,0.5,0.75,1,1")]   // ends on the first frame past its length, end value
    [InlineData(TweenWrapMode.Once, true, "0,0.25,0.5,0.75,1,0")]    // ... start value when reset
    public void WrapModesShapeTheFraction(TweenWrapMode wrap, bool reset, string expected)
    {
        using var f = new NavFixture();
        var applied = new List<float>();
        var tween = new SimpleTween<float>(0, 1, 1, applied.Add, (a, b, t) => a + (b - a) * t) { wrap = wrap, reset = reset };
        // Start applies a value at once, so ten frames give eleven values. Once gives six: at
        // exactly 1 s it still runs, and the frame at 1.25 s applies the last value and ends it.
        tween.Start();
        for (int i = 0; i < 10; i++) f.Frame(0.25);
        Assert.Equal(expected, string.Join(",", applied.Select(v => v.ToString("0.##"))));
        // Only Once ends by itself; ClampForever stays running and goes on applying its end value.
        Assert.Equal(wrap == TweenWrapMode.Once, !tween.IsRunning);
    }

    [Fact]
    public void AStoppedPulseComesToRestOnItsStartColourNextFrame()
    {
        using var f = new NavFixture();
        var g = new Node("Skill", f.Menu.view!).AddComponent<Image>();
        var pulse = SimpleTweenHelper.PulseColor(g, Color.White, Color.Red, 1);
        pulse.Start();
        f.Frame(0.5);
        Assert.Equal(Color.LerpUnclamped(Color.White, Color.Red, 0.5f), g.Color);
        // A soft stop leaves the colour where it is for now; the return to the start colour comes
        // with a later frame.
        pulse.Stop(false);
        Assert.Equal(Color.LerpUnclamped(Color.White, Color.Red, 0.5f), g.Color);
        pulse.Start();
        f.Frame(0.25);
        pulse.Stop(true); // rewound at once
        Assert.Equal(Color.White, g.Color);
        pulse.Start();
        f.Frame(0.5);
        // Stopped halfway again, but this time a frame follows: even a short one of 0.1 s must
        // land exactly on white rather than carry the pulse on.
        pulse.Stop(false);
        f.Frame(0.1);
        Assert.Equal(Color.White, g.Color);
        Assert.False(pulse.IsRunning);
        // One more frame shows that the stopped pulse no longer changes the colour.
        f.Frame(0.3);
        Assert.Equal(Color.White, g.Color);
    }

    [Fact]
    public void ATweenOnAnInactiveElementWaitsForTheNextStart()
    {
        using var f = new NavFixture();
        var node = new Node("Off", f.Menu.view!);
        var g = node.AddComponent<Image>();
        node.SetActive(false);
        var pulse = SimpleTweenHelper.PulseColor(g, Color.White, Color.Red, 1);
        // A start on an inactive node is dropped, not put off: activating the node afterwards does
        // not set the pulse going, and it needs a second Start.
        pulse.Start();
        node.SetActive(true);
        f.Frame(0.5);
        Assert.Equal(Color.White, g.Color);
        pulse.Start();
        f.Frame(0.5);
        Assert.NotEqual(Color.White, g.Color);
    }

    /// <summary>
    /// Ownership of the fixture passes to the caller, which has to dispose it; the tests wrap their
    /// work in using (f) for that.
    /// </summary>
    private static (NavFixture f, ScrollView sv, Node[] items) List(float scrollFromTop)
    {
        var f = new NavFixture();
        var viewport = new Node("Viewport", f.Menu.view!) { SizeDelta = new Vector2(400, 300) };
        viewport.AddComponent<RectMask>();
        // Anchored and pivoted at its top edge, so the content's y position equals the distance
        // scrolled: 0 is the top of the list and 1000 - 300 = 700 its end.
        var content = new Node("Content", viewport)
        {
            AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 1000),
        };
        // Item i covers 100 x i to 100 x i + 100, measured from the top of the content.
        var items = new Node[10];
        for (int i = 0; i < 10; i++)
            items[i] = new Node("Item" + i, content)
            {
                AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1),
                AnchoredPosition = new Vector2(0, -100 * i), SizeDelta = new Vector2(0, 100),
            };
        var sv = viewport.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Horizontal = false;
        content.AnchoredPosition = new Vector2(0, scrollFromTop);
        f.Ui.LayoutNow();
        return (f, sv, items);
    }

    /// <summary>A list of ten items 100 high in a 300 high view (range 700); "scrolled" is how far the content is moved up.</summary>
    [Theory]
    [InlineData(0f, 1, 0f)]      // fully visible: nothing moves
    [InlineData(0f, 5, 300f)]    // below the view: its bottom meets the view's bottom
    [InlineData(500f, 2, 200f)]  // above the view: its top meets the view's top
    [InlineData(650f, 6, 600f)]  // half cut off at the top: the top edge is nearer
    [InlineData(100f, 3, 100f)]  // exactly in view at the top
    [InlineData(0f, 9, 700f)]    // the last item: the list's end
    public void VScrollToMovesTheLeastThatShowsTheItem(float scrolled, int item, float expected)
    {
        var (f, sv, items) = List(scrolled);
        using (f)
        {
            // Item 5 covers 500 to 600, so its bottom meets the view's bottom at 600 - 300 = 300.
            // Item 6 covers 600 to 700: from 650 its top is 50 away, while its bottom would need a
            // move of 250 to 400, so the top wins.
            ScrollRectEx.VScrollTo(sv, items[item]);
            Assert.Equal(expected, sv.Content!.AnchoredPosition.Y, 2);
        }
    }

    [Fact]
    public void OnATieVScrollToAlignsTheTop()
    {
        // a 500 high item in a 300 high view, centred on it: both alignments are 100 away
        var (f, sv, items) = List(0);
        using (f)
        {
            items[2].SizeDelta = new Vector2(0, 500);
            items[2].AnchoredPosition = new Vector2(0, -200);
            // The view now shows 300 to 600 of an item covering 200 to 700. Aligning the tops
            // means 200 and aligning the bottoms means 700 - 300 = 400.
            sv.Content!.AnchoredPosition = new Vector2(0, 300);
            f.Ui.LayoutNow();
            ScrollRectEx.VScrollTo(sv, items[2]);
            Assert.Equal(200f, sv.Content.AnchoredPosition.Y, 2);
        }
    }

    [Fact]
    public void WaitVScrollToScrollsOneFrameLater()
    {
        var (f, sv, items) = List(0);
        using (f)
        {
            // The call only schedules the scroll: the position is still 0 right after it and
            // becomes 1000 - 300 = 700 once a frame has run.
            ScrollRectEx.WaitVScrollTo(sv, items[9]);
            Assert.Equal(0f, sv.Content!.AnchoredPosition.Y, 2);
            f.Frame();
            Assert.Equal(700f, sv.Content.AnchoredPosition.Y, 2);
            ScrollRectEx.WaitVScrollTo(null, items[0]); // no list, no work
        }
    }

    /// <summary>Mouse drags from (800, 500) (screen, y down) by (dx, dy) over the given time.</summary>
    [Theory]
    [InlineData(400f, 0f, 0.2, true, 0f)]
    [InlineData(0f, -400f, 0.2, true, 90f)]     // up the screen
    [InlineData(-400f, 0f, 0.2, true, 180f)]
    [InlineData(0f, 400f, 0.2, true, 270f)]
    [InlineData(300f, 0f, 0.1, false, 0f)]      // exactly 300 pixels is not a swipe
    [InlineData(301f, 0f, 0.1, true, 0f)]
    [InlineData(400f, 0f, 2.0, false, 0f)]      // 200 pixels a second: too slow
    [InlineData(400f, 0f, 1.9, true, 0f)]
    [InlineData(300f, -300f, 0.2, true, 45f)]
    public void SwipesNeedLengthAndSpeed(float dx, float dy, double seconds, bool recognised, float angle)
    {
        using var f = new NavFixture();
        var swipe = f.Menu.view!.AddComponent<SwipeGesture>();
        var seen = new List<(GestureType, float, float, Vector2)>();
        swipe.GestureRecognized += (t, a, d, s) => seen.Add((t, a, d, s));
        var start = new Vector2(800, 500);
        // Speed is the length over the time: 400 px in 2.0 s is 200 a second and is refused, while
        // 1.9 s gives about 210 and passes. Both limits are themselves excluded, as the 300 px
        // case shows for the length.
        f.Driver.DragFromTo(start, start + new Vector2(dx, dy), steps: 4, secondsPerStep: seconds / 4);
        if (!recognised) { Assert.Empty(seen); return; }
        var (type, a, delta, from) = Assert.Single(seen);
        Assert.Equal(GestureType.SWIPE, type);
        // Screen y runs down but angles turn counter-clockwise, so a drag with a negative dy
        // counts as 90 degrees and (300, -300) as 45.
        Assert.Equal(angle, a, 1);
        // IsNegative is also true for negative zero, which a comparison with 0 would accept.
        Assert.False(float.IsNegative(a), "angles run from 0 up");
        Assert.Equal(new Vector2(dx, dy).Length(), delta, 1);
        Assert.Equal(start, from);
    }

    [Theory]
    [InlineData(1920, 1080, false, false)]   // 16:9 is wide: always open
    [InlineData(1550, 1000, false, false)]   // exactly 1.55
    [InlineData(1440, 1080, true, true)]   // 4:3: slides
    public void SidebarOnWideScreensIsAlwaysOpen(int width, int height, bool canMove, bool toggleShown)
    {
        using var f = new NavFixture(width, height);
        var clock = f.Clock;
        var device = new SilentAudioDevice(clock);
        var clips = new AudioClipCollection();
        clips.SetAsset(new SilentAudioDevice.Clip("click", TimeSpan.FromSeconds(0.1)), UISFX.CLICK);
        SoundManager.instance = new SoundManager(device, clips);

        var panel = new Node("Decks", f.Menu.view!) { AnchoredPosition = new Vector2(-400, 0), SizeDelta = new Vector2(400, 800) };
        var toggle = Widgets.PillButton("BtDecks", f.Menu.view!, "DECKS", new Vector2(200, 80));
        // The toggle is set before the sidebar is added to the panel, because adding it already
        // notes the start position and shows or hides the toggle, as the checks before the first
        // frame prove.
        var bar = new Sidebar { btToggle = toggle };
        panel.AddComponent(bar);
        Assert.Equal(new Vector2(-400, 0), bar.startPosition);
        Assert.Equal((canMove, toggleShown), (bar.canMove, toggle.Node.ActiveSelf));
        // On a wide screen the panel is moved to its open place at once, while startPosition still
        // holds the closed one.
        Assert.Equal(canMove ? new Vector2(-400, 0) : Vector2.Zero, panel.AnchoredPosition);

        f.Frame();
        bar.Toggle(true);
        Assert.Single(device.Created, s => s.IsPlaying); // the toggle clicks either way
        if (!canMove)
        {
            // Where the sidebar cannot move, Close has no effect and the panel stays open.
            bar.Close(false);
            Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
            return;
        }
        // The slide takes 0.5 s, so 0.25 s is half of its time and puts the panel halfway between
        // -400 and 0.
        f.Frame(0.25);
        Assert.Equal(-200f, panel.AnchoredPosition.X, 1); // QuadInOut(0.5) = 0.5
        // Brings the total to 0.55 s, past the end of the slide; the panel has to stop at exactly
        // zero and not overshoot.
        f.Frame(0.3);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(new Color(1, 220 / 255f, 26 / 255f, 1), toggle.Colors.NormalColor);
        // The argument chooses between sliding and jumping: with false the panel is back at its
        // start before another frame has run.
        bar.Toggle(false);
        Assert.Equal(new Vector2(-400, 0), panel.AnchoredPosition);
        Assert.Equal(Color.White, toggle.Colors.PressedColor);
    }

    /// <summary>
    /// A window resized across the wide-screen ratio turns a drawer into an always-open panel and back;
    /// closed, the drawer waits off the edge on purpose, which the audit accepts, and open it is audited again.
    /// </summary>
    [Fact]
    public void ASidebarFollowsTheWindowAcrossTheWideScreenRatio()
    {
        using var f = new NavFixture(1440, 1080);
        // Anchored and pivoted on the left edge, so x = -400 with a width of 400 puts the closed
        // panel's right edge just at the screen's edge, and x = 0 shows it whole.
        var panel = new Node("Decks", f.Menu.view!)
        {
            AnchorMin = new Vector2(0, 0.5f), AnchorMax = new Vector2(0, 0.5f), Pivot = new Vector2(0, 0.5f),
            AnchoredPosition = new Vector2(-400, 0), SizeDelta = new Vector2(400, 800),
        };
        var toggle = Widgets.PillButton("BtDecks", f.Menu.view!, "DECKS", new Vector2(200, 80));
        var bar = new Sidebar { btToggle = toggle };
        panel.AddComponent(bar);
        f.Frame();
        Assert.True(panel.ScreenBounds.XMax <= 0.5f, "closed, the drawer lies off the left edge");
        // Runs a new audit on each call, so the answer reflects the current window size and
        // position; it looks only at off-canvas findings whose path ends in this panel's name.
        bool OffCanvas() => ScreenAudit.Run(f.Ui).Any(x => x.Rule == AuditRule.OffCanvas && x.Path.EndsWith("Decks", StringComparison.Ordinal));
        Assert.False(OffCanvas());

        f.Ui.SetScreenSize(1920, 1080);
        // The sidebar takes the new window shape into account when a frame runs, so the check
        // comes after it.
        f.Frame();
        Assert.Equal((false, false, Vector2.Zero), (bar.canMove, toggle.Node.ActiveSelf, panel.AnchoredPosition));

        f.Ui.SetScreenSize(1440, 1080);
        f.Frame();
        // Back on the narrow screen the drawer returns closed, although it was showing while the
        // screen was wide.
        Assert.Equal((true, true, false, new Vector2(-400, 0)), (bar.canMove, toggle.Node.ActiveSelf, bar.opened, panel.AnchoredPosition));
        Assert.False(OffCanvas());
        f.Driver.Click("BtDecks");
        // 0.6 s outlasts the 0.5 s slide, so the panel must have arrived.
        f.Frame(0.6);
        Assert.Equal((true, Vector2.Zero), (bar.opened, panel.AnchoredPosition));
    }

    [Fact]
    public void ASidebarCopiedFromATemplateWiresItsOwnToggle()
    {
        using var f = new NavFixture(1440, 1080);
        var template = new Node("Survivors") { AnchoredPosition = new Vector2(0, -300), SizeDelta = new Vector2(600, 300) };
        var toggle = Widgets.PillButton("BtSurvivors", template, "SURVIVORS", new Vector2(200, 80));
        toggle.Node.AnchoredPosition = new Vector2(0, 200);
        template.AddComponent(new Sidebar { btToggle = toggle });
        // Made inactive before it is copied, so the copy can be placed under the view first and
        // switched on afterwards.
        template.SetActive(false);
        var copy = template.Instantiate(f.Menu.view!);
        copy.SetActive(true);
        f.Frame();
        f.Driver.Click("BtSurvivors");
        // The copied sidebar has to listen to the copied button; if it still pointed at the
        // template's toggle, this click would leave it closed.
        Assert.True(copy.GetComponent<Sidebar>()!.opened);
        f.Frame(0.6);
        Assert.Equal(Vector2.Zero, copy.AnchoredPosition);
    }

    [Fact]
    public void ContentScrollerHangsFromItsEdgeByItsContentHeight()
    {
        using var f = new NavFixture();
        var list = new Node("Log", f.Menu.view!) { Pivot = new Vector2(0.5f, 1), AnchoredPosition = new Vector2(30, 0), SizeDelta = new Vector2(400, 100) };
        var scroller = list.AddComponent<ContentScroller>();
        // The scroller leaves the lines' own heights alone, so each keeps its 50.
        scroller.ChildControlHeight = false;
        for (int i = 0; i < 3; i++) new Node("Line" + i, list) { SizeDelta = new Vector2(400, 50) }.AddComponent<LayoutElement>().PreferredHeight = 50;
        f.Frame();
        // Three lines of 50 move the list by 150 from its edge; the x of 30 is kept.
        Assert.Equal(new Vector2(30, 150), list.AnchoredPosition);
    }
}

public class PulsePhaseTests
{
    [Fact]
    public void PulsesOnTheGlobalClockStayInPhase()
    {
        using var f = new NavFixture();
        var a = new Node("A", f.Menu.view!).AddComponent<Image>();
        var b = new Node("B", f.Menu.view!).AddComponent<Image>();
        var pa = SimpleTweenHelper.PulseColor(a, Color.White, Color.Red, 1);
        var pb = SimpleTweenHelper.PulseColor(b, Color.White, Color.Red, 1);
        // The phase comes from the shared clock instead of each pulse's own start, so a pulse
        // started 0.3 s later still shows the same colour.
        pa.useGlobalTime = pb.useGlobalTime = true;
        pa.Start();
        f.Frame(0.3);
        pb.Start();
        for (int i = 0; i < 5; i++) f.Frame(0.11);
        Assert.Equal(a.Color, b.Color);
        // Guards against a false match: two pulses that never moved would also be equal, both
        // resting on white.
        Assert.NotEqual(Color.White, a.Color);
    }

    [Fact]
    public void ASoundBindingClicksWithItsButtonAlsoOnCopies()
    {
        using var f = new NavFixture();
        var device = new SilentAudioDevice(f.Clock);
        var clips = new AudioClipCollection();
        clips.SetAsset(new SilentAudioDevice.Clip("bag", TimeSpan.FromSeconds(0.5)), UISFX.BAG_OPEN);
        SoundManager.instance = new SoundManager(device, clips);
        var template = new Node("BtBag") { SizeDelta = new Vector2(100, 100) };
        template.AddComponent<Image>();
        template.AddComponent<Button>();
        template.AddComponent<PlayUISFX>().sfx = UISFX.BAG_OPEN;
        template.SetActive(false);
        // The template is never clicked, so the sound has to come from the binding on the copy,
        // tied to the copy's own button.
        var copy = template.Instantiate(f.Menu.view!);
        copy.SetActive(true);
        f.Driver.Click("BtBag");
        // The clip lasts 0.5 s and is still playing right after the click; its name shows that the
        // bound sound was chosen.
        Assert.Single(device.Created, s => s.IsPlaying && s.Clip?.Name == "bag");
    }
}

public class TableTests
{
    [Fact]
    public void LaterRowsTakeTheFirstRowsSizes()
    {
        using var f = new NavFixture();
        var table = new Node("Stats", f.Menu.view!) { SizeDelta = new Vector2(600, 300) };
        // The first row sets the pattern with a height of 40 and cells 100, 150 and 200 wide. The
        // later rows differ on purpose, and the third has one cell more than there are columns.
        for (int r = 0; r < 3; r++)
        {
            var row = new Node("Row" + r, table) { SizeDelta = new Vector2(600, r == 0 ? 40 : 70) };
            for (int c = 0; c < (r == 2 ? 4 : 3); c++) new Node("Cell" + c, row) { SizeDelta = new Vector2(r == 0 ? 100 + 50 * c : 33, 20) };
        }
        var t = table.AddComponent<Table>();
        // Adding the table measures nothing yet; columnCount stays at 1 until GetParameters reads
        // the first row, which therefore has to come before Resize.
        Assert.Equal(1, t.columnCount);
        t.GetParameters();
        Assert.Equal((40f, 3), (t.lineHeight, t.columnCount));
        Assert.Equal([100f, 150f, 200f], t.columnWidths);
        t.Resize();
        var row1 = table.GetChild(1);
        // Cells take the first row's height of 40, not the height of 20 that its cells have.
        Assert.Equal(new[] { new Vector2(100, 40), new Vector2(150, 40), new Vector2(200, 40) }, row1.Children.Select(c => c.Rect.Size));
        // a cell beyond the first row's columns is left alone
        Assert.Equal(new Vector2(33, 20), table.GetChild(2).GetChild(3).Rect.Size);
    }
}
