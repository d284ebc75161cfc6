using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework.ScreenKit;

/// <summary>A device with a headless UI at the reference size (1 canvas unit = 1 pixel), the three layers and an empty
/// screen node filling the main layer; frames run on a virtual clock. With a cache folder the kit's skin is loaded.</summary>
internal sealed class KitFixture : IDisposable
{
    public VirtualClock Clock { get; } = new();
    public DeviceRuntime Runtime { get; }
    public UiRoot Ui { get; }
    public UiTestDriver Driver { get; }
    public Node Screen { get; }
    private readonly IDisposable _scope;
    private readonly string? _cache;

    public KitFixture(bool skin = false, int width = 1920, int height = 1080)
    {
        Runtime = new DeviceRuntime("kit", Clock, seed: 3);
        _scope = Runtime.Enter();
        Ui = new UiRoot(Runtime, width, height);
        var main = Ui.CreateLayer("Main", 0);
        Ui.CreateLayer("Zoom", 10);
        Ui.CreateLayer("Dialog", 20);
        Driver = new UiTestDriver(Ui, Clock);
        Screen = new Node("Screen", main).Stretch();
        if (skin)
        {
            _cache = Path.Combine(Path.GetTempPath(), "lastlight-kit-tests", Guid.NewGuid().ToString("N"));
            KitSkin.Load(_cache);
        }
    }

    public void Frame(double dt = 1 / 60.0)
    {
        Clock.Advance(dt);
        Runtime.Step();
        Ui.Update();
    }

    public T Find<T>(string name) where T : class => Driver.Find(name).GetComponent<T>() ?? throw new InvalidOperationException($"{name} has no {typeof(T).Name}");

    /// <summary>A node's rectangle in screen pixels (y down).</summary>
    public Rect Bounds(string name)
    {
        Ui.LayoutNow();
        return Driver.Find(name).ScreenBounds;
    }

    public void Dispose()
    {
        _scope.Dispose();
        if (_cache is not null) try { Directory.Delete(_cache, recursive: true); } catch (IOException) { }
    }
}
