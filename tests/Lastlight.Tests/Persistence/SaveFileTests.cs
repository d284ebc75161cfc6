/*
 * Exercises the saved game on disk: the folder, the backup, the fallback to it, deletion, leftover
 * temporary files and writes that fail. A test plays a small game in one world, alters the files
 * in its folder and then opens a second world over that folder to load them. TwoSaves gives the
 * file and its backup different danger levels, so the level that comes back tells which of them
 * was read, and Spoil breaks either one. The first world owns the temporary folder, so it has to
 * outlive the later ones.
 */
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Tests.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.SavedGames;

public class SaveFileTests
{
    [Fact]
    public void SaveExistsMakesTheFolderAndDeleteSaveRemovesTheGame()
    {
        using var w = new PersistenceWorld();
        var saves = w.SavesOf(w.Host);
        Assert.False(Directory.Exists(saves));

        // The answer is no, yet asking creates the folder, which is why the folder is looked for
        // both before and after this call.
        Assert.False(w.Host.Run(Game.SaveExists));
        Assert.True(Directory.Exists(saves));

        SmallGame.Start(w);   // starting saves
        Assert.True(w.Host.Run(Game.SaveExists));
        Assert.Contains("Saved game to: " + w.SaveFileOf(w.Host), w.Host.Logs.Messages);

        w.Host.Run(Game.DeleteSave);
        Assert.False(w.Host.Run(Game.SaveExists));
    }

    [Fact]
    public void EachSaveKeepsThePreviousOneAsABackupThatStillLoads()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var first = File.ReadAllBytes(w.SaveFileOf(w.Host));
        w.Host.Run(() =>
        {
            Game.instance!.survivors[0].DangerLevel = 12;
            Game.instance.Save();
        });
        var path = w.SaveFileOf(w.Host);
        // The bytes on disk before the second Save must turn up unchanged under .bak, so the
        // backup is the earlier file itself and not a new encoding of the game.
        Assert.Equal(first, File.ReadAllBytes(path + ".bak"));
        Assert.NotEqual(first, File.ReadAllBytes(path));

        // The backup is a whole saved game of its own.
        File.Copy(path + ".bak", path, overwrite: true);
        // The backup now stands in the main file's place, so this load takes the ordinary path and
        // not the fallback. It gives 0, the level from before the change to 12.
        using var again = new PersistenceWorld(w.Folder);
        again.Host.Run(() => Game.instance!.LoadGame());
        Assert.Equal(0, again.Host.Run(() => Game.instance!.survivors[0].dangerLevel));
    }

    /// <summary>Two saves: the file holds the later one (first survivor at danger 12), the backup the first (danger 0).</summary>
    private static string TwoSaves(PersistenceWorld w)
    {
        SmallGame.Start(w);
        w.Host.Run(() =>
        {
            Game.instance!.survivors[0].DangerLevel = 12;
            Game.instance.Save();
        });
        return w.SaveFileOf(w.Host);
    }

    /// <summary>
    /// Breaks the save at the path so that it is refused at one of three stages: by the checksum,
    /// because there is no file, or by the check of the decoded record.
    /// </summary>
    private static void Spoil(string path, string how)
    {
        switch (how)
        {
            case "damaged":
                var bytes = File.ReadAllBytes(path);
                // One bit is flipped and the length stays the same, so the file is refused for its
                // checksum and not as cut short.
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(path, bytes);
                break;
            case "missing": File.Delete(path); break;
            case "no possible game":
                var save = SaveEncoding.Decode<Game.GameSave<SavedCardID>>(File.ReadAllBytes(path), SaveEncoding.FileKind, SaveEncoding.MaxFileBytes, "saved game");
                save.currentPlayer = 7;
                // GetBytes encodes the edited record afresh with a checksum that fits, so the file
                // decodes and it is the index, 7 in a game of two players, that is refused.
                File.WriteAllBytes(path, save.GetBytes());
                break;
        }
    }

    [Theory]
    [InlineData("damaged", "damaged (its checksum does not match)")]
    [InlineData("missing", "There is no saved game.")]
    [InlineData("no possible game", "currentPlayer: index 7")]
    public void AFileThatCannotBeUsedIsResumedFromItsBackupAndSaysSo(string how, string problem)
    {
        using var w = new PersistenceWorld();
        var path = TwoSaves(w);
        Spoil(path, how);

        using var again = new PersistenceWorld(w.Folder);
        // This holds in the "missing" case too, where the backup is the one file left: either file
        // is enough for a game to resume.
        Assert.True(again.Host.Run(Game.SaveExists));
        var read = again.Host.Run(() => Game.instance!.LoadGame());

        Assert.Equal(0, again.Host.Run(() => Game.instance!.survivors[0].dangerLevel));
        Assert.True(read.FromBackup);
        Assert.Equal(path + ".bak", read.Path);
        // The reason the main file was refused has to reach the caller in both texts, and the log
        // in the warning below.
        Assert.Contains(problem, read.MainFileProblem);
        Assert.Contains(problem, read.BackupNotice);
        Assert.Contains(again.Host.Logs.Lines, l => l.Level == LogLevel.Warning
            && l.Message.StartsWith($"The saved game {path} could not be used (", StringComparison.Ordinal) && l.Message.Contains(problem) && l.Message.EndsWith("resuming its backup " + path + ".bak", StringComparison.Ordinal));
    }

    [Fact]
    public void AGoodFileIsReadAndWhenBothAreSpoiltTheErrorNamesBoth()
    {
        using var w = new PersistenceWorld();
        var path = TwoSaves(w);
        // The block ends this world before the files are spoilt. Its folder stays, because a world
        // that is handed a folder does not own it and so does not remove it.
        using (var again = new PersistenceWorld(w.Folder))
        {
            var read = again.Host.Run(() => Game.instance!.LoadGame());
            Assert.Equal((path, false, null, null), (read.Path, read.FromBackup, read.MainFileProblem, read.BackupNotice));
            Assert.Equal(12, again.Host.Run(() => Game.instance!.survivors[0].dangerLevel));
        }

        // The two files are broken in different ways, so the error can be seen to give a reason
        // for each.
        Spoil(path, "damaged");
        Spoil(path + ".bak", "no possible game");
        using var third = new PersistenceWorld(w.Folder);
        // Taken before the load that fails and compared after it: with neither file usable, the
        // game must be left as it was.
        var before = third.Host.Digest();
        var error = Assert.Throws<SaveLoadException>(() => third.Host.Run(() => Game.instance!.LoadGame()));
        Assert.Contains("damaged (its checksum does not match)", error.Message);
        Assert.Contains("Its backup could not be used either: The saved game is not valid: currentPlayer: index 7", error.Message);
        Assert.Equal(before, third.Host.Digest());
    }

    [Fact]
    public void DeletingTheSaveForANewGameRemovesItsBackupToo()
    {
        using var w = new PersistenceWorld();
        var path = TwoSaves(w);
        Assert.True(File.Exists(path + ".bak"));

        // A backup alone makes SaveExists true, so one left behind here would go on offering the
        // old game.
        w.Host.Run(Game.DeleteSave);

        Assert.False(File.Exists(path));
        Assert.False(File.Exists(path + ".bak"));
        Assert.False(w.Host.Run(Game.SaveExists));
    }

    [Fact]
    public void AWriteCutShortByACrashLeavesTheSaveThatWasThere()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var path = w.SaveFileOf(w.Host);
        var good = File.ReadAllBytes(path);
        // What a crash in the middle of writing leaves behind: a half-written temporary file next to the save.
        File.WriteAllBytes(path + ".0123456789abcdef0123456789abcdef.tmp", good[..(good.Length / 3)]);

        using var again = new PersistenceWorld(w.Folder);
        again.Host.Run(() => Game.instance!.LoadGame());
        Assert.Equal(3, again.Host.Run(() => Game.instance!.survivors.Count));
        // Loading neither picks up the half-written file nor rewrites the good one.
        Assert.Equal(good, File.ReadAllBytes(path));
    }

    [Fact]
    public void TemporaryFilesOfWritesCutShortAreRemovedAtTheNextStart()
    {
        using var w = new PersistenceWorld();
        SmallGame.Start(w);
        var saves = w.SavesOf(w.Host);
        var options = Path.Combine(w.Folder, "options.json");
        // A leftover is known by its name: the file's own name, 32 hexadecimal digits, then .tmp.
        // Each of the names to be kept breaks one part of that: a word in place of the digits,
        // another file's name, and 31 digits.
        const string hex = "0123456789abcdef0123456789abcdef";
        // What kills in the middle of a save, of the backup's copy and of the options leave behind.
        string[] leftovers = [$"{saves}/Game.xgame.{hex}.tmp", $"{saves}/Game.xgame.bak.{hex}.tmp", $"{options}.{hex}.tmp"];
        // Files of other names are not ours to remove.
        string[] others = [$"{saves}/Game.xgame.notes.tmp", $"{saves}/Other.xgame.{hex}.tmp", $"{saves}/Game.xgame.{hex[..31]}.tmp"];
        foreach (var f in leftovers.Concat(others)) File.WriteAllBytes(f, [1, 2, 3]);

        // Two clean-ups are at work: making the world clears the saves folder, and making the
        // key-value store on the next line clears what was left beside the options file.
        using var again = new PersistenceWorld(w.Folder);
        _ = new Lastlight.Platform.Storage.JsonFileKeyValueStore(options);

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(others, f => Assert.True(File.Exists(f), f));
        Assert.True(File.Exists(w.SaveFileOf(w.Host)));
        // Two and not three, because the options leftover lies outside the saves folder and is
        // removed by the store.
        Assert.Contains(again.Host.Logs.Messages, m => m.StartsWith("Removed 2 temporary files of saves cut short in", StringComparison.Ordinal));
        again.Host.Run(() => Game.instance!.LoadGame());
    }

    [Fact]
    public void ADiskThatRefusesTheSaveIsReportedAndTheGameGoesOn()
    {
        using var blocker = new TempFolder();
        // The saves folder cannot be made: a file stands where it should be.
        var notAFolder = blocker.File("Saves");
        File.WriteAllText(notAFolder, "in the way");
        using var w = new PersistenceWorld();
        // Installing again points the device at the blocked path, and it must happen before the
        // game starts, since starting saves.
        w.Host.Run(() => PersistenceServices.Install(w.Host.Runtime, notAFolder));

        SmallGame.Start(w);

        // The failure ends in the log and not in an exception, so SmallGame.Start runs to its end
        // and the game counts as started.
        Assert.Contains(w.Host.Logs.Errors, l => l.Message.StartsWith("Could not save the game to " + Path.Combine(notAFolder, GameSaveFile.FileName), StringComparison.Ordinal));
        Assert.True(w.Host.Run(() => Game.instance!.started));
        Assert.Equal("in the way", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void AGameThatHasNotStartedIsNotSaved()
    {
        using var w = new PersistenceWorld();
        // The world makes a game but does not start it, so Save logs a warning and writes nothing.
        w.Host.Run(() => Game.instance!.Save());
        Assert.False(File.Exists(w.SaveFileOf(w.Host)));
        Assert.Contains(w.Host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "Game not started. Don't save");
    }
}
