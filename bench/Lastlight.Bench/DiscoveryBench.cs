/*
 * Measures the receiving side of discovery without a network by handing ready-made datagrams
 * straight to the manager's callback. Setup builds a NetworkManager on stub sockets and starts
 * polling, which must leave its receive callback in the one shared socket. Each announcement
 * benchmark then calls that callback on the benchmark's own thread, so no socket or wait is in the
 * figure. The baseline only decodes and splits the same good text.
 */
using System.Net;
using System.Text;
using BenchmarkDotNet.Attributes;
using Lastlight.Net;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Runtime;

namespace Lastlight.Bench;

/// <summary>
/// What one received announcement costs the listener: a good one (parse and refresh an entry),
/// a bad one (rejected, log rate-limited), against the bare decode-and-split as the baseline.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class DiscoveryBench
{
    private static readonly IPEndPoint Sender = new(IPAddress.Parse("10.0.0.7"), 40000);
    private readonly byte[] _good = Encoding.ASCII.GetBytes("Kitchen tablet:In Game:1.4.2:33334");
    /// <summary>
    /// One field short of the good text: it splits into three parts, without the trailing port.
    /// </summary>
    private readonly byte[] _bad = Encoding.ASCII.GetBytes("Kitchen tablet:In Game:1.4.2");
    private NetworkManager _manager = null!;
    private OneSocket _socket = null!;

    [GlobalSetup]
    public void Setup()
    {
        var runtime = new DeviceRuntime("bench", new VirtualClock());
        _socket = new OneSocket();
        using (runtime.Enter())
        {
            // The version equals the third field of both texts, so a version difference plays no
            // part in either result.
            _manager = runtime.Add(new NetworkManager(new NetworkManagerSettings
            {
                Sockets = new OneSocketFactory(_socket),
                Endpoint = new NoEndpoint(),
                VersionNumber = "1.4.2",
            }));
            NetworkManager.StartPolling();
        }
    }

    [Benchmark(Baseline = true)]
    public int DecodeAndSplitOnly() => Encoding.ASCII.GetString(_good).Split(':').Length;

    [Benchmark]
    public void GoodAnnouncement() => _socket.Handler!(new DiscoveryDatagram(_good, Sender));

    [Benchmark]
    public void BadAnnouncement() => _socket.Handler!(new DiscoveryDatagram(_bad, Sender));

    private sealed class OneSocket : IDiscoverySocket
    {
        /// <summary>
        /// Null until StartReceiving runs; the benchmarks call it with no null check, so they
        /// depend on Setup having started polling.
        /// </summary>
        public Action<DiscoveryDatagram>? Handler;
        public bool IsClosed => false;
        public void SendTo(ReadOnlySpan<byte> payload, IPEndPoint destination) { }
        public void StartReceiving(Action<DiscoveryDatagram> onDatagram) => Handler = onDatagram;
        public void Dispose() { }
    }

    private sealed class OneSocketFactory(OneSocket socket) : IDiscoverySocketFactory
    {
        /// <summary>
        /// Both roles get the same instance, so the callback is found whichever one the manager
        /// listens on.
        /// </summary>
        public IDiscoverySocket CreateBroadcaster() => socket;
        public IDiscoverySocket CreateListener(int port) => socket;
    }

    private sealed class NoEndpoint : IServerEndpoint
    {
        public bool Host(int port, int maxConnections) => true;
        public void Connect(string address, int port) { }
        public void Disconnect() { }
        public bool IsHost => false;
    }
}
