using Lastlight.History;
using Lastlight.Platform.Replication;

namespace Lastlight.Core;

/// <summary>The game's history on the game's channel; <see cref="HistoryRelay"/> carries the lines.</summary>
public partial class Game
{
    /// <summary>A line of the history, numbered by the host; every device appends it.</summary>
    internal static readonly RemoteCall<byte[]> RPC_AddHistoryEntry = new("RPC_AddHistoryEntry", Delivery.ALL, SenderRule.HostOnly);

    /// <summary>What a device's survivor did, for the host to write down; only the device playing the survivor reports it.</summary>
    internal static readonly RemoteCall<ViewId, byte[]> RPC_ReportHistory = new("RPC_ReportHistory", null,
        SenderRule.For<Game, ViewId, byte[]>("only the device that plays the survivor reports what it did",
            (g, sender, id, _) => PlaysOn(g.FindSurvivor(id)?.playerOwner, sender)));

    private GameHistory? _history;
    private HistoryRelay? _historyRelay;

    /// <summary>What happened in this game so far, the same on every device.</summary>
    public GameHistory history => _history ??= new GameHistory(this);

    private HistoryRelay historyRelay => _historyRelay ??= new HistoryRelay(this);

    private void RegisterHistoryCalls()
    {
        Rpc(RPC_AddHistoryEntry, bytes => historyRelay.OnHistoryEntry(bytes));
        Rpc(RPC_ReportHistory, (id, bytes) => historyRelay.OnHistoryReport(id, bytes));
    }

    internal void SendHistoryEntry(HistoryEntry e) => historyRelay.SendHistoryEntry(e);

    /// <summary>This device's survivor did something worth writing down: the host writes it.</summary>
    internal void ReportHistory(Survivor s, HistoryEntry e) => historyRelay.ReportHistory(s, e);
}
