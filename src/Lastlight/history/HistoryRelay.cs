using Lastlight.Core;
using Lastlight.Persistence;
using MessagePack;
using Microsoft.Extensions.Logging;

namespace Lastlight.History;

/// <summary>
/// The game's history on the game's channel: the host's lines go to every device, a device's
/// reports of what its survivors did go to the host, which writes them. Lines travel encoded as
/// the saved record encodes them; one too large or that does not decode is dropped.
/// </summary>
internal sealed class HistoryRelay
{
    /// <summary>The largest line a device sends or takes (a line is a few hundred bytes).</summary>
    private const int MaxHistoryBytes = 4096;

    private readonly Game _game;

    public HistoryRelay(Game game) => _game = game;

    private ILogger Log => _game.Runtime.Log(nameof(Game));

    public void SendHistoryEntry(HistoryEntry e) => Game.RPC_AddHistoryEntry.Send(_game, Encode(e));

    /// <summary>This device's survivor did something worth writing down: the host writes it.</summary>
    public void ReportHistory(Survivor s, HistoryEntry e)
    {
        // Only the host's game knows it has started; the host drops a report that comes before.
        var network = _game.Runtime?.Network;
        if (network == null) return;
        if (network.IsHost) { _game.history.Reported(s, e); return; }
        if (network.FindPeer(0) is { } host) Game.RPC_ReportHistory.SendTo(_game, host, s.ViewId, Encode(e));
    }

    public void OnHistoryEntry(byte[] bytes)
    {
        if (!_game.FromHost("RPC_AddHistoryEntry")) return;
        if (Decode(bytes) is { } e) _game.history.Append(e);
    }

    public void OnHistoryReport(Platform.Replication.ViewId survivorId, byte[] bytes)
    {
        if (!_game.Runtime.Network.IsHost) return;
        var s = _game.FindSurvivor(survivorId);
        if (!_game.SenderAllows("RPC_ReportHistory", sender => Game.PlaysOn(s?.playerOwner, sender))) return;
        if (s != null && Decode(bytes) is { } e) _game.history.Reported(s, e);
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
