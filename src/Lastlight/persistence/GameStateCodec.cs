using Lastlight.Core;
using Lastlight.Net;

namespace Lastlight.Persistence;

/// <summary>The game-state message for a device joining mid-game: the saved-game record with cards named by view id.</summary>
public sealed class GameStateCodec : IGameStateCodec
{
    public byte[] GetBytes(Game game) => new Game.GameSave<NetCardID>(game).GetBytes();

    public void Load(Game game, byte[] message)
    {
        try
        {
            game.Load(Game.GameSave.Load(message), instantiate: false);
        }
        catch (SaveLoadException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }
}
