using System.Globalization;
using Lastlight.Cards;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;

namespace Lastlight.Core;

public partial class Game
{
    /// <summary>Reading saved records back.</summary>
    public static class GameSave
    {
        /// <summary>The saved game of this device's file; a missing, damaged or foreign file is a <see cref="SaveLoadException"/>.</summary>
        public static GameSave<SavedCardID> Load() =>
            SaveEncoding.Decode<GameSave<SavedCardID>>(GameSaveFile.Current.Read(), SaveEncoding.FileKind, SaveEncoding.MaxFileBytes, "saved game");

        /// <summary>A game-state message from the host; one that does not decode is a <see cref="SaveLoadException"/>.</summary>
        public static GameSave<NetCardID> Load(byte[] data) =>
            SaveEncoding.Decode<GameSave<NetCardID>>(data, SaveEncoding.MessageKind, SaveEncoding.MaxMessageBytes, "game-state message");
    }

    /// <summary>
    /// Resumes the saved game in this (new) game: every player, survivor and card is made anew. When
    /// the file cannot be used its backup is resumed; the result says which file was read and, for the
    /// backup, what was wrong with the file (for the resume screen to tell the user). Neither usable:
    /// a <see cref="SaveLoadException"/>, and this game is left as it was.
    /// </summary>
    public SavedGameRead LoadGame()
    {
        var (save, read) = GameSaveFile.Current.Load();
        Load(save, instantiate: true);
        return read;
    }

    /// <summary>Whether a saved game (or its backup) waits in this device's saves folder (made when missing).</summary>
    public static bool SaveExists() => GameSaveFile.Current.Exists();

    /// <summary>Removes the saved game and its backup (the user chose a new game over it).</summary>
    public static void DeleteSave() => GameSaveFile.Current.Delete();

    /// <summary>
    /// Loads a record into this game. <paramref name="instantiate"/>: the host resuming a saved game,
    /// which makes the decks, players and survivors; otherwise a device joining mid-game, which
    /// finds them among the objects it already has and only sets their state, on this device.
    /// The whole record is checked first: a record that cannot describe a game changes nothing.
    /// </summary>
    public void Load<T>(GameSave<T> save, bool instantiate) where T : class, ICardId, new() => GameLoader.Load(this, save, instantiate);
}
