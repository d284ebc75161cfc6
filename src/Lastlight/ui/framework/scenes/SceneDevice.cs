using Lastlight.App;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Ui;

namespace Lastlight.Ui.Framework;

/// <summary>
/// One device of a scene: a runtime set up as the app sets one up (<see cref="DeviceSetup"/>), its own
/// interface with the three usual layers, and its end of the scene's in-process network.
/// </summary>
public sealed class SceneDevice
{
    internal SceneDevice(string name, DeviceRuntime runtime, UiRoot ui, LastlightDevice setup, InMemoryTransport transport)
    {
        Name = name;
        Runtime = runtime;
        Ui = ui;
        Setup = setup;
        Transport = transport;
        MainLayer = ui.GetLayer(MainLayerName)!;
        ZoomLayer = ui.GetLayer(ZoomLayerName)!;
        DialogLayer = ui.GetLayer(DialogLayerName)!;
    }

    public const string MainLayerName = "Main", ZoomLayerName = "Zoom", DialogLayerName = "Dialog";

    public string Name { get; }
    public DeviceRuntime Runtime { get; }
    /// <summary>This device's interface (1920x1080 until resized); it runs a frame at the end of every device step.</summary>
    public UiRoot Ui { get; }
    public LastlightDevice Setup { get; }
    public InMemoryTransport Transport { get; }
    public Canvas MainLayer { get; }
    public Canvas ZoomLayer { get; }
    public Canvas DialogLayer { get; }

    /// <summary>This device's copy of the game, if it is in one.</summary>
    public Game? Game => Run(() => Game.instance);
    /// <summary>This device's navigation, once a screen was shown on it.</summary>
    public NavController? Nav => Run(() => NavController.instance);

    /// <summary>Runs <paramref name="action"/> with this device current (singletons such as Game.instance resolve to its objects).</summary>
    public void Run(Action action) => Runtime.Run(action);
    public T Run<T>(Func<T> func) => Runtime.Run(func);

    /// <summary>A driver that presses, drags and types on this device's interface, on the scene's clock.</summary>
    public UiTestDriver Driver() => new(Ui, Runtime.Clock as VirtualClock);

    public override string ToString() => Name;
}
