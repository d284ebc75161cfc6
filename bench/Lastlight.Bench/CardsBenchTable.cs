/*
 * Sets up a table of devices in one process, for benchmarks that measure work together with its
 * replication. The constructor joins the devices one at a time to device 0, then creates the game
 * there, settling after each step so that a new table is already quiet. Callers run work on Host
 * and then call Settle to carry it to the others. Each device sends through a CountingTransport,
 * whose counts PacketsSent and BytesSent add up.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Bench;

/// <summary>A host and clients on the in-memory network with a game object, stepped until quiet.</summary>
internal sealed class CardsBenchTable
{
    public readonly VirtualClock Clock = new();
    public readonly InMemoryNetwork Network;
    public readonly List<DeviceRuntime> Devices = new();
    public readonly List<CountingTransport> Transports = new();

    public CardsBenchTable(int devices, ExpansionCatalog catalog)
    {
        Network = new InMemoryNetwork(Clock, latency: 0.002, jitter: 0.001, seed: 1);
        for (int i = 0; i < devices; i++)
        {
            var rt = new DeviceRuntime("bench" + i, Clock, NullLoggerFactory.Instance, seed: i + 1);
            var inner = Network.CreateTransport(i == 0 ? "10.0.0.1" : null);
            var counting = new CountingTransport(inner);
            rt.Network.Transport = counting;
            rt.Network.LocalGuid = "bench-" + i;
            CoreTemplates.Register(rt.Templates);
            // Installed before the device hosts or connects, so no device joins without the
            // content.
            rt.Run(() => catalog.InstallOn(rt));
            Devices.Add(rt);
            Transports.Add(counting);
            if (i == 0) rt.Run(() => rt.Network.Host(33333, 8));
            else rt.Run(() => rt.Network.Connect("10.0.0.1", 33333));
            // Device 0 must be listening before device 1 connects, and each join finishes before
            // the next begins.
            Settle();
        }
        Host.Run(() => Host.Network.Instantiate<Game>(Game.TEMPLATE));
        Settle();
    }

    public DeviceRuntime Host => Devices[0];

    /// <summary>
    /// Running totals since the table was built, joining included; to measure one step, subtract
    /// the value taken before it.
    /// </summary>
    public long PacketsSent => Transports.Sum(t => t.Packets);
    public long BytesSent => Transports.Sum(t => t.Bytes);

    /// <summary>Steps every device until nothing is in flight.</summary>
    public void Settle() => BenchNetwork.Settle(Devices, Network, Clock);
}

/// <summary>Counts what a device puts on the wire.</summary>
internal sealed class CountingTransport(ITransport inner) : ITransport
{
    public long Packets;
    public long Bytes;

    public bool Listen(int port) => inner.Listen(port);
    public int LocalPort => inner.LocalPort;
    public void Connect(string address, int port, ReadOnlySpan<byte> hello) => inner.Connect(address, port, hello);
    public void Send(int connection, ReadOnlySpan<byte> packet)
    {
        // Counted per call, so one message sent to five connections adds five packets. The hello
        // and the disconnect reason do not pass through here and are not counted.
        Packets++;
        Bytes += packet.Length;
        inner.Send(connection, packet);
    }
    public void Disconnect(int connection, ReadOnlySpan<byte> reason) => inner.Disconnect(connection, reason);
    public void Poll(ITransportHandler handler) => inner.Poll(handler);
    public void Stop() => inner.Stop();
    public void Dispose() => inner.Dispose();
}
