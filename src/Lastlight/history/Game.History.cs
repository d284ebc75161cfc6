using Lastlight.History;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using MessagePack;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>The game's history on the game's channel: the host's lines to every device, a device's reports to the host.</summary>
public partial class Game
{
    /// <summary>A line of the history, numbered by the host; every device appends it.</summary>
    internal static readonly RemoteCall<byte[]> RPC_AddHistoryEntry = new("RPC_AddHistoryEntry", Delivery.ALL, SenderRule.HostOnly);

    /// <summary>What a device's survivor did, for the host to write down; only the device playing the survivor reports it.</summary>
    internal static readonly RemoteCall<ViewId, byte[]> RPC_ReportHistory = new("RPC_ReportHistory", null,
        SenderRule.For<Game, ViewId, byte[]>("only the device that plays the survivor reports what it did",
            (g, sender, id, _) => PlaysOn(g.FindSurvivor(id)?.playerOwner, sender)));

    /// <summary>The largest line a device sends or takes (a line is a few hundred bytes).</summary>
    private const int MaxHistoryBytes = 4096;

    private GameHistory? _history;

    /// <summary>What happened in this game so far, the same on every device.</summary>
    public GameHistory history => _history ??= new GameHistory(this);

    private void RegisterHistoryCalls()
    {
        Rpc(RPC_AddHistoryEntry, OnHistoryEntry);
        Rpc(RPC_ReportHistory, OnHistoryReport);
    }

    internal void SendHistoryEntry(HistoryEntry e) => RPC_AddHistoryEntry.Send(this, Encode(e));

    /// <summary>This device's survivor did something worth writing down: the host writes it.</summary>
    internal void ReportHistory(Survivor s, HistoryEntry e)
    {
        // Only the host's game knows it has started; the host drops a report that comes before.
        var network = Runtime?.Network;
        if (network == null) return;
        if (network.IsHost) { history.Reported(s, e); return; }
        if (network.FindPeer(0) is { } host) RPC_ReportHistory.SendTo(this, host, s.ViewId, Encode(e));
    }

    private void OnHistoryEntry(byte[] bytes)
    {
        if (!FromHost("RPC_AddHistoryEntry")) return;
        if (Decode(bytes) is { } e) history.Append(e);
    }

    private void OnHistoryReport(ViewId survivorId, byte[] bytes)
    {
        if (!Runtime.Network.IsHost) return;
        var s = FindSurvivor(survivorId);
        if (!SenderAllows("RPC_ReportHistory", sender => PlaysOn(s?.playerOwner, sender))) return;
        if (s != null && Decode(bytes) is { } e) history.Reported(s, e);
    }

    private static byte[] Encode(HistoryEntry e) => MessagePackSerializer.Serialize(e, SaveEncoding.Options);

    private HistoryEntry? Decode(byte[] bytes)
    {
        if (bytes.Length > MaxHistoryBytes)
        {
            Log.LogWarning("A history line of {Count} bytes was dropped", bytes.Length);
            return null;
        }
        try
        {
            return MessagePackSerializer.Deserialize<HistoryEntry>(bytes, SaveEncoding.Options);
        }
        catch (MessagePackSerializationException ex)
        {
            Log.LogWarning("A history line that does not decode was dropped: {Problem}", ex.Message);
            return null;
        }
    }
}
