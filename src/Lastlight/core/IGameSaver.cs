namespace Lastlight.Core;

/// <summary>Writes the running game to the save file. A per-runtime service the app installs on every device; only the host's game calls it.</summary>
public interface IGameSaver
{
    void Save(Game game);
}
