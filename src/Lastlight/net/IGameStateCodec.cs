using Lastlight.Core;

namespace Lastlight.Net;

/// <summary>
/// Turns a running game into the game-state message for a device that joins mid-game, and loads
/// such a message into this device's game. A per-runtime service, provided with the saved game.
/// </summary>
public interface IGameStateCodec
{
    byte[] GetBytes(Game game);
    /// <summary>Loads the state into <paramref name="game"/>; a message that does not decode throws
    /// <see cref="InvalidDataException"/> and leaves the game as it was.</summary>
    void Load(Game game, byte[] message);
}
