using System.Diagnostics;
using System.Net;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;

namespace Lastlight.Bench.Replication;

/// <summary>
/// The calls a players' turn sends, under their wire names and with their argument types, declared with
/// one delivery: the buffered set fills a late device's replay, the live set is what the sending path
/// costs without growing the host's log. <see cref="Send"/> plays them in the order an activation does.
/// </summary>
public sealed class TurnCalls(Delivery delivery)
{
    public static readonly TurnCalls Buffered = new(Delivery.ALL_BUFFERED);
    public static readonly TurnCalls Live = new(Delivery.ALL);

    /// <summary>Calls in one activation (see <see cref="Send"/>); every eighth activation adds a trade and a special card.</summary>
    public const int PerActivation = 9;

    public readonly RemoteCall<int> SetCurrentSurvivorIndex = new("SetCurrentSurvivorIndex", delivery, SenderRule.Anyone);
    public readonly RemoteCall<int, bool> NetSetActionState = new("NetSetActionState", delivery, SenderRule.Anyone);
    public readonly RemoteCall<int> SetDangerLevel = new("SetDangerLevel", delivery, SenderRule.Anyone);
    public readonly RemoteCall<ViewId, int> RemoveCard = new("RemoveCard", delivery, SenderRule.Anyone);
    public readonly RemoteCall<ViewId> SetRightHand = new("SetRightHand", delivery, SenderRule.Anyone);
    public readonly RemoteCall<ViewId, int> SetReserveCard = new("SetReserveCard", delivery, SenderRule.Anyone);
    public readonly RemoteCall<ViewId, int, int> InsertCard = new("InsertCard", delivery, SenderRule.Anyone);
    public readonly RemoteCall<string> AddSpecialCardResource = new("AddSpecialCardResource", delivery, SenderRule.Anyone);
    public readonly RemoteCall<bool> SetTurnEnded = new("SetTurnEnded", delivery, SenderRule.Anyone);
    public readonly RemoteCall<int, byte[], byte[]> NetCompleteTrade = new("NetCompleteTrade", delivery, SenderRule.Anyone);

    private static readonly byte[] Offer = [0, 0, 0, 1, 0, 0, 0, 7, 0, 1, 226, 64];
    private static readonly byte[] Counter = [0, 0, 0, 1, 0, 0, 0, 9, 0, 1, 226, 64];

    /// <summary>
    /// Sends call number <paramref name="i"/> of the mix: a survivor becomes current, spends an action on a
    /// search (a card leaves the draw pile into a hand), gains danger, discards, fills a reserve slot and ends
    /// its turn; every eighth activation also completes a trade and names a special card. Returns the calls sent.
    /// </summary>
    public int Send(ReplicatedObject on, int i)
    {
        int activation = i / PerActivation;
        var card = new ViewId(0, 1000 + i % 300, 0);
        switch (i % PerActivation)
        {
            case 0: SetCurrentSurvivorIndex.Send(on, activation % 24); break;
            case 1: NetSetActionState.Send(on, i % 5, true); break;
            case 2: RemoveCard.Send(on, card, 0); break;
            case 3: SetRightHand.Send(on, card); break;
            case 4: SetDangerLevel.Send(on, activation % 43); break;
            case 5: InsertCard.Send(on, card, 1, 0); break;
            case 6: SetReserveCard.Send(on, card, i % 3); break;
            case 7: NetSetActionState.Send(on, i % 5, false); break;
            default:
                SetTurnEnded.Send(on, true);
                if (activation % 8 != 7) break;
                NetCompleteTrade.Send(on, activation, Offer, Counter);
                AddSpecialCardResource.Send(on, "MOLOTOV");
                return 3;
        }
        return 1;
    }
}

/// <summary>
/// A replicated object for benchmarks: a counter, a ping that the receiving device answers to the host,
/// and the calls of a players' turn (<see cref="TurnCalls"/>), each with a handler that only stores what
/// arrived, so the figures are the replication layer's and not the game's.
/// </summary>
public class BenchProbe : ReplicatedObject
{
    public const string Template = "Bench/Probe";
    public const string LiveTemplate = "Bench/LiveProbe";

    public static readonly RemoteCall<int> Set = new("Set", Delivery.ALL_BUFFERED, SenderRule.Anyone);
    public static readonly RemoteCall<int> Ping = new("Ping", null, SenderRule.Anyone);
    public static readonly RemoteCall<int> Pong = new("Pong", null, SenderRule.Anyone);

    public readonly TurnCalls Calls;
    public int Value;
    public int LastPong;
    public int Received;
    public int Checksum;

    public BenchProbe() : this(TurnCalls.Buffered) { }

    protected BenchProbe(TurnCalls calls)
    {
        Calls = calls;
        Rpc(Set, v => Value = v);
        Rpc(Ping, n => Pong.SendTo(this, Runtime.Network.FindPeer(0)!, n));
        Rpc(Pong, n => LastPong = n);
        Rpc(calls.SetCurrentSurvivorIndex, i => Got(i));
        Rpc(calls.NetSetActionState, (i, b) => Got(i + (b ? 1 : 0)));
        Rpc(calls.SetDangerLevel, l => Got(l));
        Rpc(calls.RemoveCard, (v, p) => Got(v.B + p));
        Rpc(calls.SetRightHand, v => Got(v.B));
        Rpc(calls.SetReserveCard, (v, k) => Got(v.B + k));
        Rpc(calls.InsertCard, (v, p, at) => Got(v.B + p + at));
        Rpc(calls.AddSpecialCardResource, s => Got(s.Length));
        Rpc(calls.SetTurnEnded, b => Got(b ? 1 : 0));
        Rpc(calls.NetCompleteTrade, (i, a, b) => Got(i + a.Length + b.Length));
    }

    private void Got(int v)
    {
        Received++;
        Checksum += v;
    }
}

/// <summary>The probe whose turn calls go to every device at once, unbuffered.</summary>
public sealed class LiveProbe() : BenchProbe(TurnCalls.Live);

/// <summary>Helpers that set up devices for the benchmarks; everything binds and connects to 127.0.0.1.</summary>
internal static class BenchDevices
{
    /// <summary>Makes the probe's template known to <paramref name="rt"/>.</summary>
    public static void RegisterProbe(DeviceRuntime rt)
    {
        rt.Templates.Register(BenchProbe.Template, () => new BenchProbe(), CreationRule.AnyDevice);
        rt.Templates.Register(BenchProbe.LiveTemplate, () => new LiveProbe(), CreationRule.AnyDevice);
    }

    public static DeviceRuntime Host(ITransport transport, IClock clock)
    {
        var rt = new DeviceRuntime("host", clock, seed: 1);
        RegisterProbe(rt);
        rt.Network.Transport = transport;
        if (!rt.Network.Host(0, 8)) throw new InvalidOperationException("Cannot host.");
        return rt;
    }

    public static DeviceRuntime Client(string name, ITransport transport, IClock clock)
    {
        var rt = new DeviceRuntime(name, clock, seed: 2) { Network = { Transport = transport } };
        RegisterProbe(rt);
        return rt;
    }

    public static LiteNetLibTransport Loopback() => new(IPAddress.Loopback);

    /// <summary>Polls the devices until the condition holds (bounded, in real time).</summary>
    public static void PollUntil(Func<bool> condition, Action? between = null, params DeviceRuntime[] devices)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            foreach (var d in devices) d.Network.Poll();
            between?.Invoke();
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("Benchmark setup did not converge.");
        }
    }
}
