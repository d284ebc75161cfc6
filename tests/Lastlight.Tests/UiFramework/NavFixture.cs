/*
 * Assembles a running navigation for the tests and offers hooks to drive and observe it. The
 * constructor enters the runtime, builds layers and views, and adds the controller last, so its
 * start finds the views in place and shows the menu. TestView records the calls it receives, and
 * Frame moves time on.
 */
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

/// <summary>A device with a UI, the three layers, a navigation with a main menu and two screens; frames step on a virtual clock.</summary>
internal sealed class NavFixture : IDisposable
{
    public VirtualClock Clock { get; } = new();
    public DeviceRuntime Runtime { get; }
    public UiRoot Ui { get; }
    public UiTestDriver Driver { get; }
    public NavController Nav { get; }
    public TestView Menu { get; }
    public TestView Lobby { get; }
    public TestView Game { get; }
    public int Restarts { get; private set; }
    public List<string> Reported { get; } = new();
    private readonly IDisposable _scope;

    public NavFixture(int width = 1920, int height = 1080)
    {
        Runtime = new DeviceRuntime("nav", Clock, seed: 5);
        _scope = Runtime.Enter();
        Ui = new UiRoot(Runtime, width, height);
        var main = Ui.CreateLayer("Main", 0);
        Ui.CreateLayer("Zoom", 10);
        Ui.CreateLayer("Dialog", 20);
        // Shares the runtime's clock, so driver input and frames agree on the time.
        Driver = new UiTestDriver(Ui, Clock);
        Menu = MakeView("MainMenu", main);
        Lobby = MakeView("Lobby", main);
        Game = MakeView("Game", main);
        Nav = new NavController { mainMenuView = Menu, gameLobbyView = Lobby, gameView = Game, restartScene = () => Restarts++ };
        // Subscribed before the controller is added, because adding it already reports MainMenu;
        // the other way round that first name would be lost.
        Nav.ViewChanged += Reported.Add;
        Runtime.Add(Nav);
    }

    private TestView MakeView(string name, Node layer)
    {
        var node = new Node(name, layer).Stretch();
        var v = new TestView { Name = name, view = node };
        Runtime.Add(v, active: true);
        return v;
    }

    public NavBar AddBar()
    {
        var bar = new NavBar(Nav, Ui.GetLayer("Main")!);
        Nav.navBar = bar;
        // The controller has already shown its top view by now, so the new bar is given that view
        // by hand; an empty stack leaves it without one.
        if (Nav.TopViewController is { } top) bar.SetViewController(top);
        return bar;
    }

    /// <summary>One frame of the device: the clock moves, the runtime steps, the UI updates.</summary>
    public void Frame(double seconds = 1 / 60.0)
    {
        // The clock moves first, so that Step sees the new time.
        Clock.Advance(seconds);
        Runtime.Step();
        Ui.Update();
    }

    public void Dispose() => _scope.Dispose();
}

internal class TestView : ViewController
{
    public int Refreshes;
    public int Backs;
    public List<string> Calls { get; } = new();
    public override void RefreshView() => Refreshes++;
    /// <summary>
    /// Counted before the base call, so a press that moves nothing still shows.
    /// </summary>
    public override void Back() { Backs++; base.Back(); }
    public void Save() => Calls.Add("Save");
    public void Quit() => Calls.Add("Quit");
    public void Take(int x) => Calls.Add("Take" + x);
    /// <summary>
    /// The access levels and signatures from here on matter: they are the cases ResolveViewMethod
    /// must refuse.
    /// </summary>
    private void Secret() => Calls.Add("Secret");
    public string Title { get; set; } = "";
    internal void Hidden() => Calls.Add("Hidden");
}
