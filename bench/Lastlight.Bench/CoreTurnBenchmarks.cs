using BenchmarkDotNet.Attributes;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Bench;

/// <summary>
/// A whole players' turn at a table of 1, 3 or 6 devices (the host and the rest), one player each with
/// four survivors (24 at the full table).
/// Each activation is ended by the device that plays the current survivor and the network is
/// settled after it, so one iteration is what the table sees from the first activation to the
/// start of the next turn. Baseline: the same 24 settle rounds around one plain remote call each.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CoreTurnBenchmarks
{
    private CoreTurnTable _table = null!;

    [Params(1, 3, 6)]
    public int Players;

    [GlobalSetup]
    public void Setup()
    {
        // The traffic figures of one turn, measured on a table of their own (printed in the run's log).
        using (var probe = CoreTurnTable.Build(devices: Players, survivorsPerPlayer: 4))
            Console.WriteLine($"// CoreTurn traffic, {Players} players: " + probe.Report());
        _table = CoreTurnTable.Build(devices: Players, survivorsPerPlayer: 4);
    }

    [GlobalCleanup]
    public void Cleanup() => _table.Dispose();

    [Benchmark(Baseline = true)]
    public void OneCallPerActivation() => _table.OneCallPerActivation();

    [Benchmark]
    public void PlayersTurn() => _table.PlayersTurn();
}

/// <summary>The table of <see cref="CoreTurnBenchmarks"/>; also prints the traffic of one turn (see <see cref="Report"/>).</summary>
public sealed class CoreTurnTable : IDisposable
{
    private readonly VirtualClock _clock = new();
    private readonly InMemoryNetwork _network;
    private readonly List<DeviceRuntime> _devices = new();
    private readonly List<CountingTransport> _transports = new();

    private CoreTurnTable()
    {
        _network = new InMemoryNetwork(_clock, latency: 0.002, jitter: 0.001, seed: 7);
    }

    public static CoreTurnTable Build(int devices, int survivorsPerPlayer)
    {
        var t = new CoreTurnTable();
        for (int i = 0; i < devices; i++)
        {
            var transport = new CountingTransport(t._network.CreateTransport(i == 0 ? "10.0.0.1" : null));
            var rt = new DeviceRuntime("device" + i, t._clock, NullLoggerFactory.Instance, seed: i + 1);
            rt.Network.Transport = transport;
            rt.Network.LocalGuid = "bench-" + i;
            CoreTemplates.Register(rt.Templates);
            rt.Set(new DeviceInfo("Device " + i, "Bench"));
            t._devices.Add(rt);
            t._transports.Add(transport);
        }
        var host = t._devices[0];
        host.Run(() =>
        {
            host.Network.Host(33333, devices);
            host.Network.Instantiate<Game>(Game.TEMPLATE);
            host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
        });
        t.Settle();
        foreach (var rt in t._devices.Skip(1))
        {
            rt.Run(() => rt.Network.Connect("10.0.0.1", 33333));
            t.Settle();
        }
        int id = 1;
        foreach (var rt in t._devices)
        {
            rt.Run(() =>
            {
                var p = Player.InstantiatePlayer();
                p.Name = rt.Name;
                for (int k = 0; k < survivorsPerPlayer; k++)
                {
                    var def = new SurvivorDefinition { id = (SurvivorId)id, survivorName = "S" + id };
                    id++;
                    foreach (var device in t._devices) Survivor.RegisterTemplate(def, device.Templates);
                    var s = rt.Network.Instantiate<Survivor>(def.TemplateName, null, Game.instance);
                    s.Owner = p;
                }
            });
            t.Settle();
        }
        // Survivors were made player by player, so they are in play order already: start as a resumed game
        // (no decks are needed for turns).
        host.Run(() => Game.instance!.StartGame(true));
        t.Settle();
        return t;
    }

    private void Settle() => BenchNetwork.Settle(_devices, _network, _clock);

    /// <summary>The device that plays the current survivor, as the host sees it.</summary>
    private DeviceRuntime ActingDevice()
    {
        var host = _devices[0];
        int peer = host.Run(() => Game.instance!.CurrentSurvivor!.playerOwner!.device!.networkPlayer!.Index);
        return _devices[peer];
    }

    public int Activations => _devices[0].Run(() => Game.instance!.survivors.Count);

    public void PlayersTurn()
    {
        int n = Activations;
        for (int i = 0; i < n; i++)
        {
            var acting = ActingDevice();
            acting.Run(() => Game.instance!.EndSurvivorRound());
            Settle();
        }
    }

    public void OneCallPerActivation()
    {
        int n = Activations;
        for (int i = 0; i < n; i++)
        {
            var acting = ActingDevice();
            acting.Run(() => Game.instance!.CurrentSurvivor!.TurnEnded = false);
            Settle();
        }
    }

    /// <summary>Traffic and virtual settle time of one players' turn, and whether every device agrees afterwards.</summary>
    public string Report()
    {
        foreach (var t in _transports) t.Reset();
        double start = _clock.Now;
        int n = Activations;
        var perActivation = new List<double>();
        for (int i = 0; i < n; i++)
        {
            double before = _clock.Now;
            var acting = ActingDevice();
            acting.Run(() => Game.instance!.EndSurvivorRound());
            Settle();
            perActivation.Add(_clock.Now - before);
        }
        var digests = _devices.Select(d => d.Run(() => d.Network.Digest())).Distinct().Count();
        long clientCalls = _transports.Skip(1).Sum(t => t.Calls);
        int clients = _transports.Count - 1;
        // The host sends its own calls to every client and relays each client's call to the others.
        // (A table of one device sends nothing: its calls run where they are made.)
        long hostCalls = clients == 0 ? 0 : (_transports[0].Calls - (clients - 1) * clientCalls) / clients;
        perActivation.Sort();
        return $"activations={n} remote calls sent={clientCalls + hostCalls} (by clients {clientCalls}, by the host {hostCalls}) " +
               $"call frames on the wire={_transports.Sum(t => t.Calls)} packets={_transports.Sum(t => t.Packets)} bytes={_transports.Sum(t => t.Bytes)} " +
               $"virtual time to settle the turn={(_clock.Now - start) * 1000:F1} ms " +
               $"per activation median={perActivation[n / 2] * 1000:F2} ms max={perActivation[^1] * 1000:F2} ms " +
               $"devices agreeing={(digests == 1 ? "all" : digests + " different states")}";
    }

    public void Dispose()
    {
        foreach (var t in _transports) t.Dispose();
    }

    /// <summary>Counts what a device puts on the network: packets, bytes and remote-call frames in them.</summary>
    private sealed class CountingTransport(ITransport inner) : ITransport
    {
        // A packet is a run of frames, each a little-endian u32 length and a body whose first byte is its kind.
        private const byte CallFrame = 12;
        public long Packets, Bytes, Calls;
        public void Reset() { Packets = 0; Bytes = 0; Calls = 0; }

        private void CountCalls(ReadOnlySpan<byte> packet)
        {
            int at = 0;
            while (at + 4 <= packet.Length)
            {
                int length = (int)System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packet[at..]);
                if (length <= 0 || at + 4 + length > packet.Length) return;
                if (packet[at + 4] == CallFrame) Calls++;
                at += 4 + length;
            }
        }
        public bool Listen(int port) => inner.Listen(port);
        public int LocalPort => inner.LocalPort;
        public void Connect(string address, int port, ReadOnlySpan<byte> hello) => inner.Connect(address, port, hello);
        public void Send(int connection, ReadOnlySpan<byte> packet)
        {
            Packets++;
            Bytes += packet.Length;
            CountCalls(packet);
            inner.Send(connection, packet);
        }
        public void Disconnect(int connection, ReadOnlySpan<byte> reason) => inner.Disconnect(connection, reason);
        public void Poll(ITransportHandler handler) => inner.Poll(handler);
        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
    }
}
