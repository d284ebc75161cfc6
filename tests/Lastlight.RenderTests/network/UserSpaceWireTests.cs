using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit.Abstractions;

namespace Lastlight.RenderTests.Network;

/// <summary>
/// The lab's wire, measured from outside it: datagrams between sockets in two of its namespaces, stamped
/// with this process's clock, arrive as late, as scattered and as rarely as the link was told, a
/// partitioned device hears nothing until it is healed, and the lab leaves nothing behind.
/// </summary>
public sealed class UserSpaceWireTests(ITestOutputHelper output)
{
    private const int Port = 47001, Probes = 1000;

    [SkippableFact]
    public void DatagramsCrossTheWireLateScatteredAndSometimesLostAndNotAtAllWhilePartitioned()
    {
        string[] made;
        using (var lab = NetLab.Require(3, LinkConditions.BadWifi, seed: 23))
        {
            made = lab.Namespaces.ToArray();
            using var sender = lab.InNamespace(0, () => Bound(0));
            using var receiver = lab.InNamespace(1, () => Bound(Port));
            using var bystander = lab.InNamespace(2, () => Bound(Port));
            var to = new IPEndPoint(IPAddress.Parse(lab.AddressOf(1)), Port);

            // The first datagram waits for ARP (which the loss may take too): one must get through before measuring.
            Assert.True(Warm(sender, receiver, to), "no datagram crossed the wire in 10 s");

            var clock = Stopwatch.StartNew();
            var delays = new List<double>();
            var seen = new HashSet<int>();
            var listening = new Thread(() =>
            {
                var buffer = new byte[64];
                receiver.ReceiveTimeout = 500;
                while (true)
                {
                    try
                    {
                        int n = receiver.Receive(buffer);
                        if (n != 12) continue;
                        int id = BitConverter.ToInt32(buffer, 0);
                        double sentMs = BitConverter.ToInt64(buffer, 4) / 1000.0;
                        if (id >= 0 && seen.Add(id)) delays.Add(clock.Elapsed.TotalMilliseconds - sentMs);
                    }
                    catch (SocketException) { break; } // quiet for half a second: all that will come has come
                }
            });
            listening.Start();
            var probe = new byte[12];
            for (int i = 0; i < Probes; i++)
            {
                BitConverter.TryWriteBytes(probe.AsSpan(0), i);
                BitConverter.TryWriteBytes(probe.AsSpan(4), (long)(clock.Elapsed.TotalMilliseconds * 1000));
                sender.SendTo(probe, to);
                Thread.Sleep(1);
            }
            listening.Join();

            var measured = new WireStats(Probes, Probes - delays.Count, 0, delays);
            output.WriteLine($"{LinkConditions.BadWifi} asked; measured between sockets: {measured}");
            output.WriteLine($"the wire's own account of 0 -> 1: {lab.Wire.Stats(0, 1)}");
            Assert.InRange(measured.MedianMs, 75, 100);
            Assert.InRange(measured.Percentile(0.05), 55, 80);
            Assert.InRange(measured.Percentile(0.95), 90, 130);
            Assert.InRange(measured.LossRate, 0.005, 0.045);
            // unicast went to its port alone once the bridge had learnt where the receiver is
            Assert.Equal(0, Drain(bystander));

            // A subnet broadcast reaches every other device.
            sender.EnableBroadcast = true;
            sender.SendTo(new byte[] { 1, 2, 3 }, new IPEndPoint(IPAddress.Parse(lab.BroadcastAddress), Port));
            Thread.Sleep(400);
            Assert.True(Drain(receiver) + Drain(bystander) >= 1, "the broadcast reached nobody");

            lab.Wire.Partition(1);
            Assert.False(Warm(sender, receiver, to, TimeSpan.FromSeconds(1.5)), "a datagram reached a partitioned device");
            Assert.True(lab.Wire.Stats(0, 1).Partitioned > 0);
            lab.Wire.Heal(1);
            Assert.True(Warm(sender, receiver, to), "nothing got through after the partition was healed");
        }
        Assert.All(made, ns => Assert.False(NetLab.Exists(ns), $"{ns} was left behind"));
    }

    private static Socket Bound(int port)
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Any, port));
        return s;
    }

    /// <summary>Sends a marker every 100 ms until one arrives; true when one did within <paramref name="patience"/>.</summary>
    private static bool Warm(Socket sender, Socket receiver, EndPoint to, TimeSpan? patience = null)
    {
        var watch = Stopwatch.StartNew();
        var marker = new byte[12];
        BitConverter.TryWriteBytes(marker.AsSpan(0), -1);
        receiver.ReceiveTimeout = 100;
        var buffer = new byte[64];
        while (watch.Elapsed < (patience ?? TimeSpan.FromSeconds(10)))
        {
            sender.SendTo(marker, to);
            try
            {
                if (receiver.Receive(buffer) > 0 && Drain(receiver) >= 0) return true;
            }
            catch (SocketException) { }
        }
        return false;
    }

    /// <summary>Reads whatever waits on the socket; how many datagrams that was.</summary>
    private static int Drain(Socket s)
    {
        int n = 0;
        var buffer = new byte[64];
        while (s.Available > 0)
        {
            s.Receive(buffer);
            n++;
        }
        return n;
    }
}
