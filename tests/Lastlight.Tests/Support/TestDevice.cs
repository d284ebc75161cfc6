using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Support;

/// <summary>One device of a <see cref="MultiDeviceHarness"/>: its runtime, network endpoint and captured log.</summary>
public sealed class TestDevice
{
    internal TestDevice(MultiDeviceHarness harness, string name, ITransport transport, int seed)
    {
        Harness = harness;
        Name = name;
        Transport = transport;
        Runtime = new DeviceRuntime(name, harness.Clock, Logs, seed);
        Runtime.Network.Transport = transport;
        Runtime.Network.LocalGuid = $"guid-{name}";
        Runtime.Network.ConnectFailed += reason => LastConnectFailure = reason;
        Runtime.Network.HostLost += reason => LastHostLost = reason;
    }

    public MultiDeviceHarness Harness { get; }
    public string Name { get; }
    public DeviceRuntime Runtime { get; }
    public ReplicationEndpoint Network => Runtime.Network;
    public ITransport Transport { get; }
    public CapturedLogs Logs { get; } = new();
    /// <summary>Reason of the last failed connection attempt, if any.</summary>
    public string? LastConnectFailure { get; private set; }
    /// <summary>Reason given when this device last lost its host, if ever.</summary>
    public string? LastHostLost { get; private set; }

    /// <summary>Killed by the harness: no longer stepped or compared.</summary>
    public bool IsGone { get; internal set; }

    public void Run(Action action) => Runtime.Run(action);
    public T Run<T>(Func<T> func) => Runtime.Run(func);
    public void Step() => Runtime.Step();

    /// <summary>Starts connecting to another device's game (finish with the harness's Settle).</summary>
    public void ConnectTo(TestDevice host)
    {
        var address = Transport is InMemoryTransport ? ((InMemoryTransport)host.Transport).Address : "127.0.0.1";
        var port = host.Network.Port;
        Run(() => Network.Connect(address, port));
    }

    public T? Find<T>(ViewId id) where T : ReplicatedObject => Network.Find(id) as T;
    public IEnumerable<T> All<T>() where T : ReplicatedObject => Network.Objects.OfType<T>();
    public string Digest() => Run(() => Network.Digest());

    public override string ToString() => Name;
}
