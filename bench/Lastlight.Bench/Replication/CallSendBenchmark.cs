using BenchmarkDotNet.Attributes;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using LiteNetLib.Utils;

namespace Lastlight.Bench.Replication;

/// <summary>
/// What sending costs the device that acts: eight activations of a players' turn (74 calls of ten shapes:
/// ints, bools, view ids, a string, byte arrays; see <see cref="TurnCalls"/>) sent to every device through
/// the typed declarations, the whole path a game's call takes (arguments to wire values, the check against
/// the handler's signature, the frame, the outbox, the packet handed to the transport, the handler run here).
/// The host has one client, whose packets are thrown away once connected so nothing piles up. The baseline
/// writes the same fields of the same 74 calls with LiteNetLib's NetDataWriter, one message each, as a
/// game written straight on LiteNetLib would. Figures are per call.
/// </summary>
[MedianColumn, MemoryDiagnoser]
public class CallSendBenchmark
{
    private const int Activations = 8;
    private const int Calls = Activations * TurnCalls.PerActivation;
    /// <summary>Calls sent by <see cref="Calls"/> mix entries: every eighth activation adds a trade and a special card.</summary>
    private const int Sent = Calls + 2 * (Activations / 8);

    private static readonly byte[] Offer = [0, 0, 0, 1, 0, 0, 0, 7, 0, 1, 226, 64];
    private readonly NetDataWriter _ndw = new(true, 256);
    private VirtualClock _clock = null!;
    private DeviceRuntime _host = null!, _client = null!;
    private DiscardingTransport _sink = null!;
    private BenchProbe _probe = null!;
    private int _bytes;

    [GlobalSetup]
    public void Setup()
    {
        _clock = new VirtualClock();
        var net = new InMemoryNetwork(_clock, latency: 0, jitter: 0);
        _sink = new DiscardingTransport(net.CreateTransport("10.0.0.1"));
        _host = BenchDevices.Host(_sink, _clock);
        _client = BenchDevices.Client("client", net.CreateTransport(), _clock);
        _client.Run(() => _client.Network.Connect("10.0.0.1", _host.Network.Port));
        BenchNetwork.Settle([_host, _client], net, _clock);
        if (!_client.Network.IsConnected) throw new InvalidOperationException("the client did not connect");
        _probe = _host.Run(() => _host.Network.Instantiate<BenchProbe>(BenchProbe.LiveTemplate));
        BenchNetwork.Settle([_host, _client], net, _clock);
        _sink.Discard = true;
        int sent = TurnCallsOnce();
        if (sent != Sent || _probe.Received != Sent) throw new InvalidOperationException($"sent {sent}, ran {_probe.Received} of {Sent}");
        Console.WriteLine($"// turn mix: {Sent} calls, {_sink.Packets} packets, {_sink.Bytes} bytes to the client; LiteNetLib messages {RawOnce()} bytes");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Sent)]
    public int NetDataWriterTurnCalls() => RawOnce();

    [Benchmark(OperationsPerInvoke = Sent)]
    public int LastlightTurnCalls() => TurnCallsOnce();

    private int TurnCallsOnce() => _host.Run(() =>
    {
        int sent = 0;
        for (int i = 0; i < Calls; i++) sent += _probe.Calls.Send(_probe, i);
        return sent;
    });

    /// <summary>The same calls as messages of their own: kind, sender, mode, channel, name and the typed arguments.</summary>
    private int RawOnce()
    {
        int bytes = 0;
        for (int i = 0; i < Calls; i++)
        {
            int activation = i / TurnCalls.PerActivation;
            int card = 1000 + i % 300;
            switch (i % TurnCalls.PerActivation)
            {
                case 0: Begin("SetCurrentSurvivorIndex", 1); Int(activation % 24); break;
                case 1: Begin("NetSetActionState", 2); Int(i % 5); Bool(true); break;
                case 2: Begin("RemoveCard", 2); View(card); Int(0); break;
                case 3: Begin("SetRightHand", 1); View(card); break;
                case 4: Begin("SetDangerLevel", 1); Int(activation % 43); break;
                case 5: Begin("InsertCard", 3); View(card); Int(1); Int(0); break;
                case 6: Begin("SetReserveCard", 2); View(card); Int(i % 3); break;
                case 7: Begin("NetSetActionState", 2); Int(i % 5); Bool(false); break;
                default:
                    Begin("SetTurnEnded", 1); Bool(true);
                    if (activation % 8 == 7)
                    {
                        bytes += _ndw.Length;
                        Begin("NetCompleteTrade", 3); Int(activation); Bytes(Offer); Bytes(Offer);
                        bytes += _ndw.Length;
                        Begin("AddSpecialCardResource", 1); _ndw.Put((byte)3); _ndw.Put("MOLOTOV");
                    }
                    break;
            }
            bytes += _ndw.Length;
        }
        return _bytes = bytes;
    }

    private void Begin(string name, int argc)
    {
        _ndw.Reset();
        _ndw.Put((byte)12);
        _ndw.Put(0);
        _ndw.Put((byte)0);
        _ndw.Put(-1);
        _ndw.Put(0); _ndw.Put(1); _ndw.Put(7);
        _ndw.Put(name);
        _ndw.Put((byte)argc);
    }

    private void Int(int v) { _ndw.Put((byte)1); _ndw.Put(v); }
    private void Bool(bool v) { _ndw.Put((byte)2); _ndw.Put(v); }
    private void View(int b) { _ndw.Put((byte)4); _ndw.Put(0); _ndw.Put(b); _ndw.Put(0); }
    private void Bytes(byte[] v) { _ndw.Put((byte)6); _ndw.PutBytesWithLength(v); }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Network.Disconnect();
        _host.Network.Disconnect();
    }

    /// <summary>Passes everything on until told to throw packets away (and count them).</summary>
    private sealed class DiscardingTransport(ITransport inner) : ITransport
    {
        public bool Discard;
        public long Packets, Bytes;
        public bool Listen(int port) => inner.Listen(port);
        public int LocalPort => inner.LocalPort;
        public void Connect(string address, int port, ReadOnlySpan<byte> hello) => inner.Connect(address, port, hello);
        public void Send(int connection, ReadOnlySpan<byte> packet)
        {
            if (!Discard) { inner.Send(connection, packet); return; }
            Packets++;
            Bytes += packet.Length;
        }
        public void Disconnect(int connection, ReadOnlySpan<byte> reason) => inner.Disconnect(connection, reason);
        public void Poll(ITransportHandler handler) => inner.Poll(handler);
        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
    }
}
