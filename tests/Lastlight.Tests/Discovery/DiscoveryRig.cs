/*
 * Builds devices for the discovery tests and moves their shared time forward. Add wires a manager
 * to a log capture, a fake endpoint and sockets on the shared LAN, then registers it in Devices.
 * Tests act through Device.Do and call Run to let time pass; without Run the clock stands still
 * and timed work does not happen.
 */
using System.Net;
using Lastlight.Net;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Runtime;
using Lastlight.Tests.Storage;

namespace Lastlight.Tests.Discovery;

/// <summary>Several devices with a NetworkManager each, on one virtual clock and one fake LAN.</summary>
public sealed class DiscoveryRig
{
    public VirtualClock Clock { get; } = new();
    public FakeLan Lan { get; } = new();
    public List<Device> Devices { get; } = [];

    public sealed class Device
    {
        public required DeviceRuntime Runtime { get; init; }
        public required LogCapture Logs { get; init; }
        public required FakeServerEndpoint Endpoint { get; init; }
        public required NetworkManager Manager { get; init; }
        public required string Address { get; init; }

        /// <summary>
        /// NetworkManager's members are static, so the call has to happen inside this device's
        /// runtime to reach this device's manager.
        /// </summary>
        public T Do<T>(Func<T> action) { using (Runtime.Enter()) return action(); }
        public void Do(Action action) { using (Runtime.Enter()) action(); }
        public IReadOnlyList<Server> Servers => Do(() => NetworkManager.serversAvailable);
        public int Count(string message) => Logs.Count(message);
    }

    public Device Add(string name, string address, string version = "1.4.2", Func<string>? deviceName = null,
        DiscoverySettings? discovery = null, IDiscoverySocketFactory? sockets = null)
    {
        var logs = new LogCapture();
        var runtime = new DeviceRuntime(name, Clock, logs);
        var endpoint = new FakeServerEndpoint();
        var settings = new NetworkManagerSettings
        {
            Discovery = discovery ?? new DiscoverySettings { BroadcastAddress = IPAddress.Parse("127.255.255.255") },
            Sockets = sockets ?? Lan.Device(address),
            Endpoint = endpoint,
            VersionNumber = version,
            DeviceName = deviceName ?? (() => name),
            OwnAddress = () => IPAddress.Parse(address),
        };
        NetworkManager manager;
        // Created inside the runtime's scope, as later calls are, so the manager belongs to this
        // device.
        using (runtime.Enter()) manager = runtime.Add(new NetworkManager(settings));
        var d = new Device { Runtime = runtime, Logs = logs, Endpoint = endpoint, Manager = manager, Address = address };
        Devices.Add(d);
        return d;
    }

    /// <summary>Advances the clock in small frames, stepping every device each frame.</summary>
    public void Run(double seconds, double frame = 0.05)
    {
        // The small tolerance absorbs rounding in the summed frames: Run(0.6) takes twelve frames
        // of 0.05, not a thirteenth tiny one.
        var end = Clock.Now + seconds - 1e-9;
        while (Clock.Now < end)
        {
            // The last frame is cut short to land on the requested time.
            Clock.Advance(Math.Min(frame, end + 1e-9 - Clock.Now));
            foreach (var d in Devices) d.Runtime.Step();
        }
    }
}
