using Lastlight.Net;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

/// <summary>Undo and redo: the host sends an earlier record of the game and every device loads it.</summary>
public partial class Game
{
    /// <summary>The host's history of actions; null on other devices.</summary>
    public UndoHistory? undo { get; private set; }

    /// <summary>An earlier record was loaded on this device; the text says what was undone or redone.</summary>
    public event Action<string>? Restored;

    /// <summary>The text of the last restore on this device (for screens that show up after it).</summary>
    public string? lastRestoreText { get; private set; }

    public void RPC_RestoreGameState(byte[] record, string what)
    {
        if (!FromHostOnly("RPC_RestoreGameState")) return;
        var codec = Runtime.Service<IGameStateCodec>();
        if (codec is null)
        {
            Log.LogError("Cannot restore the game: this device has no game-state decoder");
            return;
        }
        try
        {
            codec.Load(this, record);
        }
        catch (InvalidDataException e)
        {
            Log.LogError("The earlier game from the host could not be loaded: {Problem}", e.Message);
            return;
        }
        Log.LogInformation("{What}", what);
        lastRestoreText = what;
        NotificationCenter.Announce(Notification.SURVIVOR_LIST_CHANGED, this);
        Restored?.Invoke(what);
    }
}
