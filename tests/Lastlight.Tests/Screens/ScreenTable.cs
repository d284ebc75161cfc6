using Lastlight.App;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Ui;
using Lastlight.Tests.App;
using Lastlight.Tests.Support;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Join;
using Lastlight.Ui.Screens.Lobby;
using Lastlight.Ui.Screens.SurvivorSelection;

namespace Lastlight.Tests.Screens;

/// <summary>
/// Computers started as the app starts (<see cref="AppTable"/>), each with its own interface: the
/// three layers, the navigation with its bar, the lobby, survivor choice and join screens, and plain
/// stand-ins for the main menu and the game screen. Tests act only by pressing and typing into the
/// nodes of a device's screen, and read back what the screens and the games hold.
/// </summary>
internal sealed class ScreenTable : IDisposable
{
    public AppTable T { get; }
    public MultiDeviceHarness H => T.H;

    public ScreenTable() => T = new AppTable();

    public ScreenDevice Start(string name, string version = AppTable.Version)
    {
        var d = T.Start(name, version: version);
        return new ScreenDevice(this, d);
    }

    /// <summary>A host whose lobby is open with no players yet (the configuration screen is not part of this table).</summary>
    public ScreenDevice Host(string name = "host", string version = AppTable.Version)
    {
        var host = Start(name, version);
        var opened = host.Run(HostFlow.NewGame);
        Assert.True(opened.Ok, opened.ToString());
        host.Run(() => host.Nav.PushViewController(host.Lobby));
        Frames(2);
        return host;
    }

    /// <summary>Lets <paramref name="seconds"/> of time pass on every device, frame by frame, with their interfaces.</summary>
    public void Advance(double seconds)
    {
        var end = H.Clock.Now + seconds;
        while (H.Clock.Now < end - 1e-9)
        {
            H.Advance(Math.Min(H.FrameTime, end - H.Clock.Now));
            UpdateInterfaces();
        }
    }

    /// <summary>Delivers what is in flight, then runs <paramref name="count"/> frames everywhere.</summary>
    public void Frames(int count = 3)
    {
        H.Settle();
        for (int i = 0; i < count; i++)
        {
            H.Advance(H.FrameTime);
            UpdateInterfaces();
        }
    }

    /// <summary>Frames until <paramref name="condition"/> holds; false after <paramref name="seconds"/>.</summary>
    public bool Until(Func<bool> condition, double seconds = 10)
    {
        var end = H.Clock.Now + seconds;
        while (!condition())
        {
            if (H.Clock.Now >= end) return false;
            H.Advance(H.FrameTime);
            UpdateInterfaces();
        }
        return true;
    }

    private readonly List<ScreenDevice> _devices = new();
    internal void Register(ScreenDevice d) => _devices.Add(d);

    private void UpdateInterfaces()
    {
        foreach (var d in _devices)
            if (!d.Device.IsGone) d.Run(() => d.Ui.Update());
    }

    public void Dispose() => T.Dispose();
}

/// <summary>One computer of a <see cref="ScreenTable"/> with its screens.</summary>
internal sealed class ScreenDevice
{
    public ScreenDevice(ScreenTable table, TestDevice device)
    {
        Table = table;
        Device = device;
        device.Run(() =>
        {
            Ui = new UiRoot(device.Runtime, 1920, 1080);
            device.Runtime.Set(Ui);
            var main = Ui.CreateLayer("Main", 0);
            var zoom = Ui.CreateLayer("Zoom", 10);
            var dialog = Ui.CreateLayer("Dialog", 20);
            Driver = new UiTestDriver(Ui, null);
            Menu = new StandInView("MainMenu") { view = new Node("MainMenu", main).Stretch() };
            GameScreen = new StandInView("Game") { view = new Node("GameScreen", main).Stretch() };
            Lobby = LobbyViewController.Create(main);
            Chooser = SurvivorSelectionViewController.Create(main);
            Join = JoinGameViewController.Create(main);
            foreach (var v in new ViewController[] { Menu, GameScreen, Lobby, Chooser, Join }) device.Runtime.Add(v, active: false);
            Nav = new NavController
            {
                mainMenuView = Menu, gameLobbyView = Lobby, survivorSelectionView = Chooser, joinGameView = Join, gameView = GameScreen,
                canvas = main, zoomCanvas = zoom, dialogCanvas = dialog, ui = Ui,
            };
            Nav.navBar = new NavBar(Nav, main);
            device.Runtime.Add(Nav);
            Ui.Update();
        });
        table.Register(this);
    }

    public ScreenTable Table { get; }
    public TestDevice Device { get; }
    public UiRoot Ui { get; private set; } = null!;
    public UiTestDriver Driver { get; private set; } = null!;
    public NavController Nav { get; private set; } = null!;
    public StandInView Menu { get; private set; } = null!;
    public StandInView GameScreen { get; private set; } = null!;
    public LobbyViewController Lobby { get; private set; } = null!;
    public SurvivorSelectionViewController Chooser { get; private set; } = null!;
    public JoinGameViewController Join { get; private set; } = null!;

    public void Run(Action a) => Device.Run(a);
    public T Run<T>(Func<T> f) => Device.Run(f);

    public ViewController? Top => Nav.TopViewController;
    public Game? Game => Run(() => Lastlight.Core.Game.instance);

    public void Click(string node) => Run(() => Driver.Click(node));

    /// <summary>Taps a text field, types <paramref name="text"/> and presses Enter.</summary>
    public void TypeInto(string node, string text, bool enter = true)
    {
        Run(() =>
        {
            Driver.Click(node);
            Driver.Type(text);
            if (enter) Driver.PressKey(Key.Enter);
        });
    }

    public Node? Find(string node) => Run(() => Ui.FindNode(node));
    public bool Shows(string node) => Find(node) != null;
    public string TextOf(string node) => Run(() => Ui.FindNode(node)?.GetComponentInChildren<Text>()?.Value ?? throw new InvalidOperationException($"no text at {node}"));

    public string TextOf(string node, string child) => Run(() =>
        Ui.FindNode(node)?.FindDescendant(child)?.GetComponent<Text>()?.Value ?? throw new InvalidOperationException($"no text at {node} {child}"));

    public bool IsEnabled(string node) => Run(() =>
    {
        var n = Ui.FindNode(node) ?? throw new InvalidOperationException($"no node named {node}");
        return n.GetComponent<Selectable>() is { } s && s.IsInteractable();
    });

    /// <summary>The texts of the dialogs open on this device, top last.</summary>
    public IReadOnlyList<string> Dialogs => Run(() => Nav.viewStack.OfType<DialogBox>().Select(b => b.Text).ToList());

    /// <summary>Presses the centre button of the top dialog.</summary>
    public void ClickDialogCentre() => Run(() =>
    {
        var box = Nav.viewStack.OfType<DialogBox>().Last();
        Driver.Click(box.buttonCenter.Node);
    });

    /// <summary>The screen audit on what this device shows, once its colour fades have ended, at every window shape.</summary>
    public void Audit(string what)
    {
        Table.Advance(0.3);
        Run(() => ScreenAudit.AssertAllShapes(Ui, $"{what} on {Device.Name}", () => Ui.Update()));
    }

    public void Open(ViewController vc) => Run(() => Nav.PushViewController(vc));

    public string Port => Run(() => NetworkManager.ServerPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public string Address => AppTable.AddressOf(Device);

    public override string ToString() => Device.Name;
}

/// <summary>Stands in for a screen that is not under test (the main menu, the game screen).</summary>
internal sealed class StandInView : ViewController
{
    public StandInView(string name)
    {
        Name = name;
        navBarProperties.navBarTitle = name.ToUpperInvariant();
    }

    public override void Back() { }
}
