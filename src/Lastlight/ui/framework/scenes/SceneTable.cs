using System.Net;
using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Platform.Ui;
using Lastlight.Ui.Graphics;
using Microsoft.Extensions.Logging;

namespace Lastlight.Ui.Framework;

/// <summary>
/// The devices of one opened scene, in one process, on one virtual clock, joined by an in-memory
/// network and an in-process LAN: a host and the clients its scene asked for. Each device is started
/// the way the app starts one (<see cref="DeviceSetup.Configure"/>, over a data folder of its own in a
/// temporary folder, so a scene never touches the user's options or saved game). A test steps it with
/// <see cref="Settle"/> and <see cref="Advance"/>; the window steps it with <see cref="Frame"/> and the
/// real time that passed.
/// </summary>
public sealed class SceneTable : IDisposable
{
    private readonly List<SceneDevice> _devices = new();
    private readonly List<ILoggerFactory> _logFactories = new();
    private readonly SceneOptions _options;
    private bool _disposed;

    internal SceneTable(string id, int seed, SceneOptions options)
    {
        Id = id;
        Seed = seed;
        _options = options;
        Network = new InMemoryNetwork(Clock, latency: 0.002, jitter: 0.001, seed: seed);
        Root = options.DataRoot ?? Path.Combine(Path.GetTempPath(), "lastlight-scene-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>The scene and state this table shows ("lobby:full").</summary>
    public string Id { get; }
    /// <summary>The scene's builder, for a test that goes on with the scene's own steps (a device joining later).</summary>
    public SceneBuilder? Builder { get; internal set; }
    public int Seed { get; }
    public VirtualClock Clock { get; } = new();
    public InMemoryNetwork Network { get; }
    public SceneLan Lan { get; } = new();
    public SceneLog Log { get; } = new();
    private readonly List<string> _expectedErrors = new();

    /// <summary>
    /// A scene that shows an error on purpose (a damaged save, a refused join) says which: errors
    /// containing <paramref name="fragment"/> are part of the state, not a fault of the screen.
    /// </summary>
    public void ExpectError(string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        _expectedErrors.Add(fragment);
    }

    /// <summary>The errors the devices logged that the scene did not announce with <see cref="ExpectError"/>.</summary>
    public IReadOnlyList<string> UnexpectedErrors =>
        Log.Errors.Where(e => !_expectedErrors.Any(f => e.Contains(f, StringComparison.Ordinal))).ToList();
    /// <summary>The folder under which every device keeps its files; removed on <see cref="Dispose"/>.</summary>
    public string Root { get; }
    public IReadOnlyList<SceneDevice> Devices => _devices;
    /// <summary>The first device: it hosts the scene's game.</summary>
    public SceneDevice Host => _devices.Count > 0 ? _devices[0] : throw new InvalidOperationException("the scene has no device yet");
    public IEnumerable<SceneDevice> Clients => _devices.Skip(1);

    /// <summary>
    /// The device whose screen the scene is about: the window shows it and <see cref="AssertAudit"/> audits it. The
    /// device of the scene's first Show or ShowApp, unless the scene presented another; the host before either.
    /// </summary>
    public SceneDevice Shown => _shown ?? Host;
    private SceneDevice? _shown;

    internal void Showed(SceneDevice device, bool present)
    {
        if (present || _shown is null) _shown = device;
    }
    /// <summary>Frame length of <see cref="Advance"/>.</summary>
    public double FrameTime { get; set; } = 1.0 / 60;

    public SceneDevice Device(string name) => _devices.FirstOrDefault(d => d.Name == name)
        ?? throw new InvalidOperationException($"the scene has no device named '{name}'");

    /// <summary>A device that starts as the app does, in no game yet. The first one made is the host.</summary>
    internal SceneDevice AddDevice(string name) => AddDevice(name, name);

    /// <summary>A device started on the data folder <paramref name="folder"/>: the same installation as the device that
    /// used that folder before (it comes back with the same device id), under another name.</summary>
    internal SceneDevice AddDevice(string name, string folder)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_devices.Any(d => d.Name == name)) throw new InvalidOperationException($"the scene already has a device named '{name}'");
        bool first = _devices.Count == 0;
        var transport = Network.CreateTransport(first ? "10.0.0.1" : null);
        var logs = Log.For(name, _options.Logs);
        _logFactories.Add(logs);
        var runtime = new DeviceRuntime(name, Clock, logs, Seed * 31 + _devices.Count);
        runtime.Network.Transport = transport;
        using (runtime.Enter())
        {
            var ui = new UiRoot(runtime, _options.Width, _options.Height, updateEachFrame: true)
            {
                // one faulty handler must not take a whole review window down; tests see it in the log
                HandlerErrors = _options.LogHandlerErrors ? HandlerErrorPolicy.LogAndContinue : HandlerErrorPolicy.Throw,
            };
            // any device may be the one the window shows (SceneBuilder.Present), so all measure text alike
            if (_options.Font is { } font) ui.DefaultFont = font;
            ui.CreateLayer(SceneDevice.MainLayerName, 0);
            ui.CreateLayer(SceneDevice.ZoomLayerName, 10);
            ui.CreateLayer(SceneDevice.DialogLayerName, 20);
            var setup = DeviceSetup.Configure(runtime, new DeviceSetupOptions(DataFolders.InOneFolder(Path.Combine(Root, folder)))
            {
                Catalog = _options.Catalog ?? DefaultCatalog(),
                // announcements stay on the scene's own LAN, addressed to the loopback broadcast address
                Discovery = new DiscoverySettings { BroadcastAddress = IPAddress.Parse("127.255.255.255") },
                DiscoverySockets = Lan.Device(transport.Address),
                DeviceInfo = new DeviceInfo(folder, "Scene"),
                Audio = first && _options.HostAudio is not null ? _options.HostAudio : new SilentAudioDevice(Clock),
                ContentDir = _options.ContentDir,
                VersionNumber = _options.VersionNumber,
                OwnAddress = () => IPAddress.Parse(transport.Address),
            });
            // the look the app loads at start (a folder that cannot be written leaves flat widgets, still usable)
            KitSkin.Load(_options.CacheDir ?? Path.Combine(Root, "Cache"));
            var device = new SceneDevice(name, runtime, ui, setup, transport)
            {
                Folder = folder,
                Pictures = new ContentPictures(_options.ContentDir) { Warm = _options.Warm },
                Opener = new SceneUrlOpener(runtime.Log("Browser")),
                Links = AppLinks.Load(_options.ContentDir),
                ContentDir = _options.ContentDir,
            };
            if (_options.Clipboard is { } clipboard) runtime.Set(clipboard);
            _devices.Add(device);
            return device;
        }
    }

    private ExpansionCatalog DefaultCatalog() =>
        ExpansionCatalog.instance ?? SharedContent.Get(_options.ContentDir);

    /// <summary>One frame on every device at the current time (each device's interface runs with it).</summary>
    public void StepAll()
    {
        foreach (var d in _devices) d.Runtime.Step();
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> and runs one frame everywhere: what the window does each frame.</summary>
    public void Frame(double seconds)
    {
        if (seconds > 0) Clock.Advance(seconds);
        StepAll();
    }

    /// <summary>Steps every device until nothing is in flight on the network.</summary>
    public void Settle(int maxRounds = 100_000)
    {
        StepAll();
        for (var i = 0; i < maxRounds; i++)
        {
            var next = Network.NextDelivery;
            if (next is null) return;
            if (next > Clock.Now) Clock.Advance(next.Value - Clock.Now);
            StepAll();
        }
        throw new TimeoutException($"the scene's network did not settle in {maxRounds} rounds");
    }

    /// <summary>Lets <paramref name="seconds"/> of scene time pass, frame by frame, delivering what falls due.</summary>
    public void Advance(double seconds)
    {
        var end = Clock.Now + seconds;
        while (Clock.Now < end - 1e-12)
        {
            Clock.Advance(Math.Min(FrameTime, end - Clock.Now));
            StepAll();
        }
    }

    /// <summary>As <see cref="Advance"/> until <paramref name="condition"/> holds; false when <paramref name="maxSeconds"/> passed without it.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Clock.Now >= end - 1e-12) return false;
            Clock.Advance(Math.Min(FrameTime, end - Clock.Now));
            StepAll();
        }
        return true;
    }

    /// <summary>Sets every device's window to <paramref name="width"/> x <paramref name="height"/> pixels and runs a frame.</summary>
    public void Resize(int width, int height)
    {
        foreach (var d in _devices) d.Ui.SetScreenSize(width, height);
        StepAll();
    }

    /// <summary>Audits the shown screen (or <paramref name="device"/>'s) at every window shape; throws naming every finding.</summary>
    public void AssertAudit(SceneDevice? device = null, bool pictureColours = false)
    {
        var d = device ?? Shown;
        ScreenAudit.AssertAllShapes(d.Ui, $"{Id} on {d.Name}", StepAll, pictureColours);
    }

    /// <summary>Throws when any device logged an error the scene did not expect.</summary>
    public void AssertNoErrors()
    {
        var errors = UnexpectedErrors;
        if (errors.Count > 0) throw new InvalidOperationException($"devices of the scene {Id} logged errors:\n" + string.Join("\n", errors));
    }

    /// <summary>Every device leaves the network game (the host ends its game, saving into the scene's folder), then the folder goes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = _devices.Count - 1; i >= 0; i--)
        {
            var d = _devices[i];
            try { d.Run(HostFlow.Quit); }
            catch (Exception e) { d.Runtime.Log("Scene").LogError(e, "Leaving the scene's game failed"); }
            try { d.Transport.Dispose(); } catch (Exception) { /* best effort at teardown */ }
        }
        foreach (var f in _logFactories) f.Dispose();
        if (_options.DataRoot is null)
        {
            try { Directory.Delete(Root, recursive: true); }
            catch (DirectoryNotFoundException) { }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>The shipped content, loaded once per folder for every scene of the process.</summary>
    private static class SharedContent
    {
        private static readonly Dictionary<string, ExpansionCatalog> Loaded = new();

        public static ExpansionCatalog Get(string folder)
        {
            lock (Loaded)
            {
                if (!Loaded.TryGetValue(folder, out var catalog)) Loaded[folder] = catalog = ContentLoader.Load(folder);
                return catalog;
            }
        }
    }
}
