/*
 * Drives a NavController through pushes, pops, modal views, the back key and lost connections,
 * then checks the stack, the visible views, the bar and the reported names. Most tests build a
 * NavFixture, whose main menu is already on the stack, and call AddBar when the bar matters. Input
 * goes in through the fixture's Driver, and time passes in Frame, which steps the runtime; named
 * operations run only there. The second class builds its own runtime instead, because it checks
 * what adding the controller does to a full set of screens and sleeping layers.
 */
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class NavControllerTests
{
    /// <summary>
    /// Keeps the order of the sequence, so a stack reads from bottom to top, and an empty one gives
    /// "", which the "- -" row expects.
    /// </summary>
    private static string Names(IEnumerable<ViewController> views) => string.Join(",", views.Select(v => v.Name));

    /// <summary>Operations: +V push, ~V show modally, - pop, R pop to root, D dismiss the modal top.</summary>
    [Theory]
    [InlineData("", "MainMenu", "MainMenu", "MainMenu", "MainMenu")]
    [InlineData("+Lobby +Game", "MainMenu,Lobby,Game", "Game", "Game", "MainMenu,Lobby,Game")]
    [InlineData("+Lobby -", "MainMenu", "MainMenu", "MainMenu", "MainMenu,Lobby,MainMenu")]
    [InlineData("- -", "", "", "MainMenu", "MainMenu")]
    [InlineData("+Lobby +Game R", "MainMenu", "MainMenu", "MainMenu", "MainMenu,Lobby,Game")]
    [InlineData("R", "MainMenu", "MainMenu", "MainMenu", "MainMenu")]
    [InlineData("+Lobby ~Game", "MainMenu,Lobby,Game", "Lobby,Game", "Lobby", "MainMenu,Lobby")]
    [InlineData("+Lobby ~Game D", "MainMenu,Lobby", "Lobby", "Lobby", "MainMenu,Lobby")]
    [InlineData("+Lobby +Lobby", "MainMenu,Lobby", "Lobby", "Lobby", "MainMenu,Lobby")]
    public void StackOperationsShowHideAndReport(string ops, string stack, string visible, string bar, string reported)
    {
        // The rows show how a modal differs from a push. "+Lobby ~Game" puts Game on the stack but
        // leaves Lobby visible, keeps the bar on Lobby and reports no name for Game, while "+Lobby
        // +Game" hides Lobby and does both.
        using var f = new NavFixture();
        f.AddBar();
        // Expected visible names are written in this order, Menu, Lobby, Game, and not in stack
        // order.
        var views = new[] { f.Menu, f.Lobby, f.Game }.ToDictionary(v => v.Name);
        // Dropping empty entries lets the "" row run no operation at all and guarantees that op[0]
        // exists.
        foreach (var op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op[0])
            {
                // The rest of the token after its sign is the view's key, so a misspelt name in a
                // row throws here.
                case '+': f.Nav.PushViewController(views[op[1..]]); break;
                case '~': f.Nav.ShowModalViewController(views[op[1..]]); break;
                case '-': f.Nav.PopViewController(); break;
                case 'R': f.Nav.PopToRootViewController(); break;
                case 'D': f.Nav.DismissModalViewController(); break;
            }
        }
        Assert.Equal(stack, Names(f.Nav.viewStack));
        Assert.Equal(visible, Names(views.Values.Where(v => v.IsVisible)));
        // The bar keeps its last view when the stack runs empty: after "- -" nothing is visible,
        // yet MainMenu is still expected here.
        Assert.Equal(bar, f.Nav.navBar!.viewController?.Name);
        // Reported begins with the MainMenu of the start. A pop adds the uncovered view, so
        // "+Lobby -" gives three names, but a pop to root or a modal dismissal adds none, and
        // neither does pushing the view that is already on top.
        Assert.Equal(reported, string.Join(",", f.Reported));
        // a view's interface follows its visibility
        foreach (var v in views.Values.Where(v => !v.IsDestroyed)) Assert.Equal(v.IsVisible, v.view!.ActiveSelf);
        // Leaving the stack must also clear the view's link to its controller, whichever way it
        // left.
        foreach (var v in views.Values) Assert.Equal(f.Nav.viewStack.Contains(v) ? f.Nav : null, v.navController);
    }

    [Fact]
    public void PoppingAnEmptyStackReturnsNoneAndDismissOffTheStackHides()
    {
        using var f = new NavFixture();
        // The menu itself can be popped; the root has no special protection, and a further pop
        // returns null without throwing.
        Assert.Same(f.Menu, f.Nav.PopViewController());
        Assert.Null(f.Nav.PopViewController());
        Assert.Null(f.Nav.TopViewController);

        // a view that is not on the stack hides itself; a covered one stays
        f.Lobby.Show();
        f.Lobby.Dismiss();
        Assert.False(f.Lobby.IsVisible);
        // The menu was popped above, so Lobby is now the bottom of the stack. Dismissing it while
        // Game covers it changes nothing; dismissing Game pops it and uncovers Lobby.
        f.Nav.PushViewController(f.Lobby);
        f.Nav.PushViewController(f.Game);
        f.Lobby.Dismiss();
        Assert.Equal("Lobby,Game", Names(f.Nav.viewStack));
        f.Game.Dismiss();
        Assert.Equal("Lobby", Names(f.Nav.viewStack));
        Assert.True(f.Lobby.IsVisible);
    }

    /// <summary>
    /// For a positive interval the count is one refresh on showing plus one for each whole interval
    /// passed: 1.6 s at 0.5 s gives 1 + 3 = 4, and 3.9 s at 2 s gives 1 + 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.0, 1)]   // at once when shown
    [InlineData(0.5f, 0.49, 1)]
    [InlineData(0.5f, 0.5, 2)]
    [InlineData(0.5f, 1.6, 4)]
    [InlineData(2f, 3.9, 2)]
    [InlineData(0f, 5.0, 0)]     // switched off
    public void VisibleViewsRefreshEveryInterval(float interval, double seconds, int expected)
    {
        using var f = new NavFixture();
        f.Lobby.refreshInterval = interval;
        // The count starts here, so a refresh during set-up cannot enter it. Both settings come
        // before the push, because the push brings the first refresh.
        f.Lobby.Refreshes = 0;
        f.Nav.PushViewController(f.Lobby);
        // Steps of 0.01 s, with the last one cut to what remains. The 1e-9 margin keeps rounding
        // in the summed t from adding a stray frame, which matters at the 0.49 and 0.5 boundary.
        // With 0 seconds no frame runs, so that refresh comes from the push alone.
        for (double t = 0; t < seconds - 1e-9; t += 0.01) f.Frame(Math.Min(0.01, seconds - t));
        Assert.Equal(expected, f.Lobby.Refreshes);

        // hidden, it stops; shown again, it refreshes at once
        f.Nav.PushViewController(f.Game);
        int before = f.Lobby.Refreshes;
        // 200 frames make 2 s, at least one whole interval in each row that refreshes, so a hidden
        // view that kept its timer would show up.
        for (int i = 0; i < 200; i++) f.Frame(0.01);
        Assert.Equal(before, f.Lobby.Refreshes);
        f.Nav.PopViewController();
        Assert.Equal(before + (interval == 0 ? 0 : 1), f.Lobby.Refreshes);
    }

    [Fact]
    public void BackKeyActsOnTheScreenBeneathADialog()
    {
        using var f = new NavFixture();
        f.AddBar();
        f.Nav.PushViewController(f.Lobby);
        // The static call puts the dialog on this fixture's stack, above Lobby.
        var box = DialogBox.ShowDialogBox("Sure?", "OK", "", "");
        Assert.Same(box, f.Nav.TopViewController);

        f.Driver.PressKey(Key.Escape);
        // The key reaches the lobby although the dialog is on top, since a modal view does not
        // take over the bar. Backs counts the call even when it moves nothing.
        Assert.Equal(1, f.Lobby.Backs);
        // Back dismisses the lobby only when it is on top: the dialog covers it, so nothing moves
        Assert.Equal("MainMenu,Lobby,DialogBox", Names(f.Nav.viewStack));

        // With the dialog gone Lobby is on top again, so the next press both counts and pops it.
        box.Dismiss();
        f.Driver.PressKey(Key.Escape);
        Assert.Equal(2, f.Lobby.Backs);
        Assert.Equal("MainMenu", Names(f.Nav.viewStack));
    }

    [Fact]
    public void EscapeWhileTypingEndsTheEditInsteadOfGoingBack()
    {
        using var f = new NavFixture();
        f.AddBar();
        f.Nav.PushViewController(f.Lobby);
        var fieldNode = new Node("PlayerName", f.Lobby.view!) { SizeDelta = new System.Numerics.Vector2(400, 60) };
        fieldNode.AddComponent<Image>();
        var text = new Node("Text", fieldNode).Stretch().AddComponent<Text>();
        // The text takes no raycasts, so the click lands on the field's own image.
        text.RaycastTarget = false;
        var field = fieldNode.AddComponent<TextField>();
        field.TextComponent = text;

        f.Driver.Click("PlayerName");
        f.Driver.Type("Ada");
        Assert.True(field.IsFocused);
        // The first Escape is used up by the focused field and the lobby hears nothing; only the
        // second, with no field focused, counts as Back.
        f.Driver.PressKey(Key.Escape);
        Assert.False(field.IsFocused);
        Assert.Equal(0, f.Lobby.Backs);
        f.Driver.PressKey(Key.Escape);
        Assert.Equal(1, f.Lobby.Backs);
    }

    [Fact]
    public void NamedBackAndRightOperationsRunOnTheNextFrame()
    {
        using var f = new NavFixture();
        var bar = f.AddBar();
        // Names are given as strings and looked up as methods of the view; Save and Quit are
        // public and parameterless on TestView.
        f.Lobby.navBarProperties.backButtonMethod = "Save";
        f.Lobby.navBarProperties.rightButtonTitle = "QUIT";
        f.Lobby.navBarProperties.rightButtonMethod = "Quit";
        f.Nav.PushViewController(f.Lobby);

        // A named method takes the place of Back, so Backs stays 0. The press only requests the
        // call, which runs when Frame steps the runtime.
        f.Driver.PressKey(Key.Escape);
        Assert.Empty(f.Lobby.Calls);
        Assert.Equal(0, f.Lobby.Backs);
        f.Frame();
        Assert.Equal(["Save"], f.Lobby.Calls);

        f.Driver.Click("BtRight");
        // Still just Save: a click on the right button waits for the next frame in the same way as
        // the key.
        Assert.Equal(["Save"], f.Lobby.Calls);
        f.Frame();
        Assert.Equal(["Save", "Quit"], f.Lobby.Calls);
        Assert.Equal("QUIT", bar.btRight.Label);
    }

    [Theory]
    [InlineData("Save", true)]
    [InlineData("Dismiss", true)]
    [InlineData("Take", false)]         // needs an argument
    [InlineData("Secret", false)]       // private
    [InlineData("Hidden", false)]       // internal
    [InlineData("get_Title", false)]    // a property accessor
    [InlineData("ToString", false)]     // not a view's operation
    [InlineData("GetType", false)]
    [InlineData("", false)]
    [InlineData("NoSuchThing", false)]
    public void OnlyPublicParameterlessViewOperationsCanBeNamed(string name, bool found)
    {
        // Null means refused. Dismiss is inherited from ViewController, so the lookup has to look
        // beyond TestView itself, yet stop short of what object declares, such as ToString.
        Assert.Equal(found, NavController.ResolveViewMethod(typeof(TestView), name) is not null);
    }

    [Fact]
    public void AViewWithoutTheBarHidesItAndTheBackKeyWithIt()
    {
        using var f = new NavFixture();
        var bar = f.AddBar();
        f.Lobby.navBarProperties.showNavBar = false;
        f.Nav.PushViewController(f.Lobby);
        Assert.False(bar.node.ActiveSelf);
        // Hiding the bar also switches off the key: Escape neither calls Back nor pops the lobby.
        f.Driver.PressKey(Key.Escape);
        Assert.Equal(0, f.Lobby.Backs);

        // Set before the push that hands Game to the bar. No right-hand title is given, and the
        // right button is expected to be inactive.
        f.Game.navBarProperties.navBarTitle = "SURVIVORS";
        f.Game.navBarProperties.backButtonTitle = "LEAVE";
        f.Nav.PushViewController(f.Game);
        Assert.True(bar.node.ActiveSelf);
        Assert.Equal(("SURVIVORS", "LEAVE", false), (bar.labelTitle.Value, bar.btBack.Label, bar.btRight.Node.ActiveSelf));
    }

    [Fact]
    public void ServerAddressMovesBetweenTheBarsEdges()
    {
        using var f = new NavFixture();
        var bar = f.AddBar();
        var label = bar.lblServerIP!;
        // The label is hidden until it has an address, and an empty one at the end hides it again.
        Assert.False(label.Node.ActiveSelf);
        bar.SetServerIP("192.168.1.20");
        Assert.True(label.Node.ActiveSelf);
        Assert.Equal("192.168.1.20", label.Value);

        // The laid-out position is an inset from the right edge, hence the negative X. Moving left
        // mirrors it: an X of -20 would become 20 with the same Y, the pivot goes to the left side
        // and the text aligns left.
        var laidOut = bar.lblServerIPPos;
        Assert.True(laidOut.X < 0);
        bar.MoveServerIPLeft();
        Assert.Equal((new System.Numerics.Vector2(0, 0.5f), new System.Numerics.Vector2(-laidOut.X, laidOut.Y), TextAnchor.MiddleLeft),
            (label.Node.Pivot, label.Node.AnchoredPosition, label.Alignment));
        // Equal anchors fix the label to a single point, so its position is a plain offset and its
        // size does not follow the parent.
        Assert.Equal(label.Node.AnchorMin, label.Node.AnchorMax);
        // Moving back must restore the first position exactly, so repeated moves do not drift.
        bar.MoveServerIPRight();
        Assert.Equal((new System.Numerics.Vector2(1, 0.5f), laidOut, TextAnchor.MiddleRight),
            (label.Node.Pivot, label.Node.AnchoredPosition, label.Alignment));

        bar.SetServerIP("");
        Assert.False(label.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, NavController.IdleFramesPerSecond)]
    [InlineData(false, false, NavController.ActiveFramesPerSecond)]
    [InlineData(true, true, NavController.ActiveFramesPerSecond)]
    public void FrameRateDropsOnlyWhenNothingMoves(bool limit, bool mouseHeld, int expected)
    {
        using var f = new NavFixture();
        // LimitFPS belongs to the class and not to the fixture, so each case sets it instead of
        // relying on its current value.
        NavController.LimitFPS = limit;
        // The pointer is never released, so it still counts as activity on the second frame and
        // keeps the active rate despite the limit.
        if (mouseHeld) f.Ui.Input.PointerDown(InputQueue.MousePointerId, new System.Numerics.Vector2(500, 500));
        f.Frame();
        f.Frame();
        Assert.Equal(expected, f.Nav.TargetFrameRate);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LosingTheHostTellsTheClientBeforeRestartingAndTheHostRestartsAtOnce(bool host)
    {
        using var f = new NavFixture();
        // The controller is fetched by interface, which proves that it registered itself with the
        // runtime when it was added.
        ILostConnectionHandler handler = f.Runtime.Service<ILostConnectionHandler>()!;
        Assert.Same(f.Nav, handler);
        // For the host the restart happens inside this call and no dialog appears; for a client
        // only the dialog appears, and the restart waits for its button.
        handler.OnConnectionEnded(host);
        if (host)
        {
            Assert.Equal(1, f.Restarts);
            Assert.IsNotType<DialogBox>(f.Nav.TopViewController);
            return;
        }
        var box = Assert.IsType<DialogBox>(f.Nav.TopViewController);
        Assert.Equal(NavController.LostConnectionText, box.Text);
        Assert.Equal(0, f.Restarts);
        // a second report while the notice is up does not stack another one
        handler.OnConnectionEnded(false);
        Assert.Single(f.Nav.viewStack.OfType<DialogBox>());
        // One click does both: it runs the restart once and destroys the box.
        f.Driver.Click("ButtonCenter");
        Assert.Equal("OK", box.buttonCenter.Label);
        Assert.Equal(1, f.Restarts);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void AnotherDeviceDroppingIsPassedToTheGameScreen()
    {
        using var f = new NavFixture();
        var game = new DisconnectView { Name = "Game2" };
        // The screen is inactive and not on the stack, so the report has to reach it through
        // gameView alone.
        f.Runtime.Add(game, active: false);
        f.Nav.gameView = game;
        var peer = new Lastlight.Platform.Replication.Peer(2, "g", "127.0.0.1", 4000);
        f.Nav.OnDeviceDisconnected(peer);
        Assert.Same(peer, game.Dropped);
    }

    /// <summary>
    /// Forwarding depends on the game view implementing this interface, which TestView does not.
    /// </summary>
    private sealed class DisconnectView : ViewController, IDeviceDisconnectionHandler
    {
        public Lastlight.Platform.Replication.Peer? Dropped;
        public void OnDeviceDisconnected(Lastlight.Platform.Replication.Peer peer) => Dropped = peer;
    }
}

public class NavControllerStartTests
{
    [Fact]
    public void StartingHidesEveryScreenShowsTheMenuAndWakesTheOtherLayers()
    {
        var clock = new Lastlight.Platform.Runtime.VirtualClock();
        var runtime = new Lastlight.Platform.Runtime.DeviceRuntime("start", clock, seed: 1);
        // Entered before the UI is built and left when the test ends, in the same order as
        // NavFixture.
        using var scope = runtime.Enter();
        var ui = new UiRoot(runtime);
        var main = ui.CreateLayer("Main", 0);
        var zoom = ui.CreateLayer("Zoom", 10);
        var dialog = ui.CreateLayer("Dialog", 20);
        // Both layers are put to sleep so that the check below can show the start waking them.
        zoom.SetActive(false);
        dialog.SetActive(false);
        // The index matches the order of the properties set below: V0 is the menu and V12 the
        // starting cards.
        var views = Enumerable.Range(0, 13).Select(i => new TestView { Name = "V" + i, view = new Node("V" + i, main) }).ToArray();
        // The views are added active, so those found hidden later were hidden by the controller.
        // V12 is still visible because the start leaves it alone.
        foreach (var v in views) runtime.Add(v, active: true);
        int released = 0;
        var nav = new NavController
        {
            mainMenuView = views[0], gameLobbyView = views[1], joinGameView = views[2], instructionsView = views[3], gameView = views[4],
            survivorSelectionView = views[5], gameConfigView = views[6], cardPickerView = views[7], zombiePickerView = views[8],
            tradeView = views[9], diceRollView = views[10], playerReconnectionView = views[11], startingCardsView = views[12],
            releaseUnusedAssets = () => released++,
        };
        // Adding runs the start at once; no frame is stepped before the checks.
        runtime.Add(nav);

        Assert.Same(nav, NavController.instance);
        // the starting-equipment screen hides itself; every other named screen but the menu is hidden
        Assert.Equal(["V0", "V12"], views.Where(v => v.IsVisible).Select(v => v.Name));
        // V12 is visible but not on the stack: visibility and stack membership are separate.
        Assert.Equal([views[0]], nav.viewStack);
        Assert.True(nav.KeepScreenOn);
        Assert.True(zoom.ActiveSelf && dialog.ActiveSelf);
        Assert.IsType<DialogService>(runtime.Service<Lastlight.Cards.IDialogService>());

        nav.PushViewController(views[1]);
        nav.PopToRootViewController();
        // The count covers the start, the push and the return to the root together, and comes to
        // 1.
        Assert.Equal(1, released);

        // Destroying has to undo both ways of reaching the controller, the static instance and the
        // registered service.
        runtime.Destroy(nav);
        Assert.Null(NavController.instance);
        Assert.Null(runtime.Service<ILostConnectionHandler>());
    }
}
