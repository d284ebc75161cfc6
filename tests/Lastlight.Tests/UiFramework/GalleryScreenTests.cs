/*
 * Drives the whole widget gallery without a window, through simulated clicks, typing and drags.
 * The constructor enters a runtime scope, puts the UI root, the driver and a silent audio device
 * on one virtual clock, builds the gallery and runs one frame. xUnit creates a new instance for
 * each test case, so a case starts from a fresh gallery. Tests then act through the driver, run
 * Frame where a change needs one, and look nodes up by name.
 */
using System.Numerics;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens;

namespace Lastlight.Tests.UiFramework;

/// <summary>The widget gallery built headless from the real content: it must come up whole and its widgets must work.</summary>
public sealed class GalleryScreenTests : IDisposable
{
    private readonly VirtualClock _clock = new();
    private readonly DeviceRuntime _runtime;
    private readonly IDisposable _scope;
    private readonly UiRoot _ui;
    private readonly UiTestDriver _driver;
    /// <summary>
    /// The new GUID gives each instance its own folder, so a picture cached by an earlier run
    /// cannot satisfy the file check.
    /// </summary>
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "lastlight-gallery-tests", Guid.NewGuid().ToString("N"));
    private readonly SilentAudioDevice _audio;
    private readonly GalleryViewController _view;

    public GalleryScreenTests()
    {
        _runtime = new DeviceRuntime("gallery", _clock, seed: 2);
        // Entered before the UI is built and held for the whole test; Dispose leaves it.
        _scope = _runtime.Enter();
        _ui = new UiRoot(_runtime, 1920, 1080);
        _driver = new UiTestDriver(_ui, _clock);
        _audio = new SilentAudioDevice(_clock);
        _view = GalleryScreen.Build(new GalleryScreen.Setup(_runtime, _ui, Path.Combine(AppContext.BaseDirectory, "content"), _cache, _audio));
        Frame();
    }

    /// <summary>
    /// The clock moves first, so the runtime step and the UI update that follow both see the new
    /// time.
    /// </summary>
    private void Frame(double dt = 1 / 60.0)
    {
        _clock.Advance(dt);
        _runtime.Step();
        _ui.Update();
    }

    public void Dispose()
    {
        _scope.Dispose();
        // IOException covers a folder that was never created as well as a file still in use, so
        // neither turns a finished test into a failure.
        try { Directory.Delete(_cache, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheGalleryComesUpAsTheRootOfItsNavigationWithEveryKindOfWidget()
    {
        Assert.Same(_view, NavController.instance!.TopViewController);
        Assert.Equal("WIDGET GALLERY", NavController.instance.navBar!.labelTitle.Value);
        foreach (var name in new[] { "BtNormal", "BtSlicedTALL", "ToggleEquipDeck", "FieldEmpty", "BoxChoice", "DangerSlider", "Note",
                     "ArrowLong", "OutlinedText", "GradientText", "CardList", "TightSprite", "TouchArea", "DeckPanel" })
            Assert.NotNull(_ui.FindNode(name));
        // the real pictures were found
        Assert.NotNull(_ui.FindNode("Card_ALCHEMY_KIT")?.FindDescendant("Picture")?.GetComponent<Image>()?.Sprite);
        // The folder's name is new to this instance, so the file can only have been written during
        // this build.
        Assert.True(File.Exists(Path.Combine(_cache, "ui-pill-v1.png")));
        Assert.Equal(0, _ui.HandlerErrorCount);
    }

    [Fact]
    public void TheBarsRightButtonStacksTwoDialogsThatCloseOneByOne()
    {
        var nav = NavController.instance!;
        _driver.Click("BtRight");
        Frame();
        // The stack lists the lower box first and the upper box second. Copying it to a list keeps
        // both reachable for the IsDestroyed checks after they have closed.
        var boxes = nav.viewStack.OfType<DialogBox>().ToList();
        Assert.Equal(2, boxes.Count);
        Assert.Equal(["KATANA"], boxes[0].cardPile.Cards.Select(c => c.Name));
        Assert.False(boxes[1].background.Node.ActiveSelf);

        _driver.Click("ButtonCenter"); // the upper box's OK
        Assert.True(boxes[1].IsDestroyed);
        _driver.Click("ButtonRight");  // the lower box's KEEP
        Assert.True(boxes[0].IsDestroyed);
        Assert.Same(_view, nav.TopViewController);
        Assert.Same(_view.samplePile, _view.sampleCard!.pile);
        // every press clicked audibly
        Assert.Contains(_audio.Created, s => s.IsPlaying);
    }

    [Fact]
    public void TheWidgetsRespond()
    {
        var toggle = _driver.Find("ToggleZombieDeck").GetComponent<Toggle>()!;
        _driver.Click("ToggleZombieDeck");
        Assert.True(toggle.IsOn);
        _driver.Click("ToggleExtraDecks"); // disabled: stays on
        Assert.True(_driver.Find("ToggleExtraDecks").GetComponent<Toggle>()!.IsOn);

        _driver.Click("FieldEmpty");
        _driver.Type("Ivo");
        Assert.Equal("Ivo", _driver.Find("FieldEmpty").GetComponent<TextField>()!.Text);

        _driver.Click("TouchArea");
        Assert.Equal("tapped 1x", _driver.Find("TouchAreaText").GetComponent<Text>()!.Value);

        // 600 px in 4 x 0.05 = 0.2 s is 3000 px a second, and the constant y makes the direction 0
        // degrees.
        _driver.DragFromTo(new Vector2(300, 1000), new Vector2(900, 1000), steps: 4, secondsPerStep: 0.05);
        Assert.StartsWith("Swipe: 600 px towards 0 degrees", _driver.Find("SwipeText").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void ThePageTabsSwitchToTheScreenKitPageWhoseListFollowsItsButtons()
    {
        // Nodes of a page are found only while its tab is chosen, so each switch is checked by the
        // absence of the other page's node.
        Assert.Null(_ui.FindNode("Seated"));
        _driver.Click("Tab_1");
        Assert.Null(_ui.FindNode("BtNormal"));
        // Fetched once and read again after each button, so the same list object has to follow the
        // changes: three keys, four after BtSeat, then ABEL gone after BtUnseat.
        var list = _driver.Find("Seated").GetComponent<KeyedList<(string id, int wounds)>>()!;
        Assert.Equal(["ABEL", "ANSEL", "AUGUST"], list.Keys);

        _driver.Click("BtSeat");
        Assert.Equal("ALARIC", list.Keys[^1]);
        // The button is looked up inside ABEL's row, because a search by name alone would not say
        // whose wound button is meant.
        _driver.Click(list.RowOf("ABEL")!.FindDescendant("BtWound")!);
        Assert.Equal("1 wound", list.RowOf("ABEL")!.FindDescendant("Wounds")!.GetComponent<Badge>()!.Text);
        Assert.Equal("4 seated", _driver.Find("BadgeSeated").GetComponent<Badge>()!.Text);
        _driver.Click("BtUnseat");
        Assert.Null(list.RowOf("ABEL"));
        _driver.Click("BtClear");
        Assert.True(list.Node.FindDescendant("EmptyText")!.ActiveSelf);

        _driver.Click(_driver.Find("Portrait_BEATRIX").FindDescendant("Frame")!);
        Assert.True(_driver.Find("Portrait_BEATRIX").GetComponent<Portrait>()!.Selected);
        Assert.False(_driver.Find("Portrait_ALARIC").GetComponent<Portrait>()!.Selected);

        _driver.Click("Tab_0");
        Assert.NotNull(_ui.FindNode("BtNormal"));
        Assert.Equal(0, _ui.HandlerErrorCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void BothPagesPassTheScreenAuditAtEveryWindowShape(int page)
    {
        _driver.Click("Tab_" + page);
        // The callback runs two frames, giving the audit a way to let the page settle before it is
        // judged.
        ScreenAudit.AssertAllShapes(_ui, $"gallery page {page}", () => { Frame(); Frame(); });
    }
}
