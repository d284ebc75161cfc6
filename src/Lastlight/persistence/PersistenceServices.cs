using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;

namespace Lastlight.Persistence;

/// <summary>Sets up the saved game on a device: the file (also as the game's saver) and the game-state message.</summary>
public static class PersistenceServices
{
    public static GameSaveFile Install(DeviceRuntime runtime, DataFolders folders) => Install(runtime, folders.SavesFolder);

    public static GameSaveFile Install(DeviceRuntime runtime, string savesFolder)
    {
        var file = new GameSaveFile(savesFolder, runtime.Log(nameof(Core.Game)));
        file.RemoveLeftoverTempFiles(runtime);
        runtime.Set(file);
        runtime.Set<IGameSaver>(file);
        runtime.Set<IGameStateCodec>(new GameStateCodec());
        return file;
    }
}
