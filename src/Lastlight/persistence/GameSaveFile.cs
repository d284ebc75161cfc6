using Lastlight.Core;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Persistence;

/// <summary>
/// The saved game on disk: "Game.xgame" in the saves folder of the data folder. Writes replace the
/// file atomically and keep the previous save as "Game.xgame.bak", so a crash at any moment leaves
/// an old or a new save whole; reads never change the file. Installed as a per-device service; the
/// game core saves through it (as its <see cref="IGameSaver"/>).
/// </summary>
public sealed class GameSaveFile : IGameSaver
{
    public const string FileName = "Game.xgame";

    /// <param name="log">Where reading and writing problems go: the log of the device the file is installed on.</param>
    public GameSaveFile(string savesFolder, ILogger? log = null)
    {
        if (string.IsNullOrWhiteSpace(savesFolder)) throw new ArgumentException("The saves folder must be a path.", nameof(savesFolder));
        Folder = Path.GetFullPath(savesFolder);
        Log = log ?? NullLogger.Instance;
    }

    public GameSaveFile(DataFolders folders, ILogger? log = null) : this(folders.SavesFolder, log) { }

    /// <summary>The log of the device this file belongs to.</summary>
    internal ILogger Log { get; }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + AtomicFile.BackupSuffix;

    /// <summary>This device's saved-game file.</summary>
    public static GameSaveFile Current =>
        DeviceRuntime.Current.Service<GameSaveFile>()
        ?? throw new InvalidOperationException("No saved-game folder is set up on this device (PersistenceServices.Install).");

    /// <summary>
    /// Makes the saves folder when it is missing, then tells whether a saved game is there: the file,
    /// or its backup alone (which can still be resumed).
    /// </summary>
    public bool Exists()
    {
        Directory.CreateDirectory(Folder);
        return File.Exists(FilePath) || File.Exists(BackupPath);
    }

    /// <summary>Removes the saved game and its backup: a new game must never resume the old one's backup.</summary>
    public void Delete()
    {
        if (File.Exists(FilePath)) File.Delete(FilePath);
        if (File.Exists(BackupPath)) File.Delete(BackupPath);
    }

    /// <summary>
    /// The saved game, read and checked, from the file or, when that cannot be used (missing,
    /// unreadable, damaged, or describing no possible game), from its backup; the result says which
    /// and why (the resume dialog tells the user). Using the backup is logged as a warning. When
    /// neither can be used the error names the file's problem and the backup's.
    /// </summary>
    public (Game.GameSave<SavedCardID> save, SavedGameRead read) Load()
    {
        string mainProblem;
        try
        {
            return (ReadChecked(FilePath), new SavedGameRead(FilePath, false, null));
        }
        catch (SaveLoadException e)
        {
            mainProblem = e.Message;
        }
        if (!File.Exists(BackupPath)) throw new SaveLoadException(mainProblem);
        Game.GameSave<SavedCardID> backup;
        try
        {
            backup = ReadChecked(BackupPath);
        }
        catch (SaveLoadException e)
        {
            throw new SaveLoadException($"{mainProblem} Its backup could not be used either: {e.Message}", e);
        }
        Log.LogWarning(
            "The saved game {Path} could not be used ({Problem}); resuming its backup {Backup}", FilePath, mainProblem, BackupPath);
        return (backup, new SavedGameRead(BackupPath, true, mainProblem));
    }

    private static Game.GameSave<SavedCardID> ReadChecked(string path)
    {
        var save = SaveEncoding.Decode<Game.GameSave<SavedCardID>>(ReadFile(path), SaveEncoding.FileKind, SaveEncoding.MaxFileBytes, "saved game");
        GameSaveCheck.Check(save);
        return save;
    }

    public void Write(byte[] bytes) => AtomicFile.Write(FilePath, bytes, keepBackup: true);

    /// <summary>At start: removes the temporary files of saves (and backups) that a kill cut short.</summary>
    public void RemoveLeftoverTempFiles(DeviceRuntime runtime)
    {
        var removed = AtomicFile.RemoveLeftovers(FilePath);
        if (removed.Count > 0)
            runtime.Log(nameof(Game)).LogInformation("Removed {Count} temporary files of saves cut short in {Folder}", removed.Count, Folder);
    }

    /// <summary>The file's bytes; a missing or unreadable file is a <see cref="SaveLoadException"/>.</summary>
    public byte[] Read() => ReadFile(FilePath);

    private static byte[] ReadFile(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > SaveEncoding.MaxFileBytes)
                throw new SaveLoadException($"The saved game is {stream.Length} bytes, more than the {SaveEncoding.MaxFileBytes} a game can take.");
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (FileNotFoundException e) { throw new SaveLoadException("There is no saved game.", e); }
        catch (DirectoryNotFoundException e) { throw new SaveLoadException("There is no saved game.", e); }
        catch (IOException e) { throw new SaveLoadException("The saved game could not be read: " + e.Message, e); }
        catch (UnauthorizedAccessException e) { throw new SaveLoadException("The saved game could not be read: " + e.Message, e); }
    }

    /// <summary>
    /// The game core's save points (every change of activation, new turn, pause, quit). A disk that
    /// refuses the write is reported, not thrown into the frame loop; the previous save stays whole.
    /// </summary>
    public void Save(Game game)
    {
        try
        {
            new Game.GameSave<SavedCardID>(game).Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.LogError("Could not save the game to {Path}: {Problem}", FilePath, e.Message);
        }
    }
}
