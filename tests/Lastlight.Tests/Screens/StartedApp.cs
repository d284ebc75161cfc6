using System.Diagnostics;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Platform.Ui;
using Lastlight.Tests.App;
using Lastlight.Tests.Support;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.Configuration;
using Lastlight.Ui.Screens.MainMenu;
using Lastlight.Ui.Screens.Startup;

namespace Lastlight.Tests.Screens;

/// <summary>
/// One device of an <see cref="AppTable"/> started the way the window starts the app (<see cref="AppStart"/>):
/// the start-up screen, the device set up with the checked content, the main scene at the main menu. Its
/// interface is headless and steps with the device, so a test clicks through it with <see cref="Driver"/>.
/// </summary>
internal sealed class StartedApp
{
    public TestDevice Device { get; }
    public UiRoot Ui { get; }
    public UiTestDriver Driver { get; }
    public IntroStart Intro { get; }
    public RecordingOpener Opener { get; } = new();
    public List<bool> Quits { get; } = new();
    private readonly AppTable _table;

    private StartedApp(AppTable table, string name, string folder, Func<string, ContentReport>? check, string? contentDir)
    {
        _table = table;
        Device = table.H.AddDevice(name);
        Ui = new UiRoot(Device.Runtime, 1920, 1080, updateEachFrame: true) { DefaultFont = new FixedMetricsFont() };
        Driver = new UiTestDriver(Ui, table.H.Clock);
        var d = Device;
        Intro = AppStart.Begin(Device.Runtime, new AppStartSettings
        {
            Ui = Ui,
            ContentDir = contentDir ?? Path.Combine(AppContext.BaseDirectory, "content"),
            CacheFolder = Path.Combine(table.Root, folder, "Cache"),
            ConfigureDevice = catalog =>
            {
                DeviceSetup.Configure(d.Runtime, table.SetupOptions(d, folder));
                table.UsePortsOfThisMachine(d);
            },
            Opener = Opener,
            Quit = broken => Quits.Add(broken),
            Check = check ?? (_ => Shipped()),
        });
    }

    /// <summary>The shipped content as the check would find it, loaded once for every test.</summary>
    public static ContentReport Shipped() => new() { Catalog = AppTable.Content };

    /// <summary>Starts the app on a new device of <paramref name="table"/> and lets the start-up run to its end.</summary>
    public static StartedApp Start(AppTable table, string name, string? folder = null, Func<string, ContentReport>? check = null, string? contentDir = null)
    {
        var app = Begin(table, name, folder, check, contentDir);
        app.WaitForStartup();
        return app;
    }

    /// <summary>Starts the app and leaves it on its start-up screen, checking.</summary>
    public static StartedApp Begin(AppTable table, string name, string? folder = null, Func<string, ContentReport>? check = null, string? contentDir = null) =>
        new(table, name, folder ?? name, check, contentDir);

    public void WaitForStartup()
    {
        // the content check runs on a worker thread: frames go on (in virtual time) until it reports
        var watch = Stopwatch.StartNew();
        while (!Intro.IsDestroyed && Intro.Model.State != StartupModel.Phase.Problems)
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the start-up did not end");
            _table.H.Advance(1 / 60.0);
            if (!Intro.loadingScene) Thread.Yield();
        }
        _table.H.Advance(0.1);
    }

    public AppScene Scene => Intro.Scene ?? throw new InvalidOperationException("the main scene was not loaded");
    public NavController Nav => Scene.Nav ?? throw new InvalidOperationException("the main scene has no navigation");
    public ViewController? Top => Device.Run(() => Nav.TopViewController);
    public DialogBox? Dialog => Top as DialogBox;

    public void Click(string node)
    {
        Device.Run(() => Driver.Click(node));
        _table.H.Advance(0.05);
    }

    public void Frames(double seconds = 0.1) => _table.H.Advance(seconds);

    public T Run<T>(Func<T> f) => Device.Run(f);
    public void Run(Action a) => Device.Run(a);

    public MainMenuViewController Menu => (MainMenuViewController)Nav.mainMenuView!;
    public GameConfigViewController Config => (GameConfigViewController)Nav.gameConfigView!;

    /// <summary>The program ends on this machine (its process dies; nothing is said to the others).</summary>
    public void Kill() => _table.H.Kill(Device);

    /// <summary>How many handlers listen to <paramref name="eventName"/> of <paramref name="source"/> (its compiler-made field).</summary>
    public static int Listeners(object source, string eventName)
    {
        for (var type = source.GetType(); type is not null; type = type.BaseType)
        {
            var field = type.GetField(eventName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
            if (field is not null) return (field.GetValue(source) as Delegate)?.GetInvocationList().Length ?? 0;
        }
        throw new ArgumentException($"{source.GetType().Name} has no event {eventName}");
    }

    public void PressKey(Key key)
    {
        Device.Run(() => Driver.PressKey(key));
        _table.H.Advance(0.05);
    }

    /// <summary>Clicks the dialog's button of <paramref name="button"/>.</summary>
    public void Answer(DIALOG_BUTTON_CLICKED button)
    {
        var box = Dialog ?? throw new InvalidOperationException($"no dialog is open; the top view is {Top}");
        var b = button switch { DIALOG_BUTTON_CLICKED.LEFT => box.buttonLeft, DIALOG_BUTTON_CLICKED.RIGHT => box.buttonRight, _ => box.buttonCenter };
        Device.Run(() => Driver.Click(b.Node));
        _table.H.Advance(0.05);
    }
}

/// <summary>An opener that records the addresses it was given and takes them or not as told.</summary>
internal sealed class RecordingOpener : IUrlOpener
{
    public bool Works { get; set; } = true;
    public List<Uri> Opened { get; } = new();
    public bool TryOpen(Uri address)
    {
        if (!Works) return false;
        Opened.Add(address);
        return true;
    }
}
