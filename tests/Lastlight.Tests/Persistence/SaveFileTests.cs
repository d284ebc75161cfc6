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
        Assert.Equal(first, File.ReadAllBytes(path + ".bak"));
        Assert.NotEqual(first, File.ReadAllBytes(path));

        // The backup is a whole saved game of its own.
        File.Copy(path + ".bak", path, overwrite: true);
        using var again = new PersistenceWorld(w.Folder);
        again.Host.Run(() => Game.instance!.LoadGame());
        Assert.Equal(0, again.Host.Run(() => Game.instance!.survivors[0].dangerLevel));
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
        Assert.Equal(good, File.ReadAllBytes(path));
    }

    [Fact]
    public void ADiskThatRefusesTheSaveIsReportedAndTheGameGoesOn()
    {
        using var blocker = new TempFolder();
        // The saves folder cannot be made: a file stands where it should be.
        var notAFolder = blocker.File("Saves");
        File.WriteAllText(notAFolder, "in the way");
        using var w = new PersistenceWorld();
        w.Host.Run(() => PersistenceServices.Install(w.Host.Runtime, notAFolder));

        SmallGame.Start(w);

        Assert.Contains(w.Host.Logs.Errors, l => l.Message.StartsWith("Could not save the game to " + Path.Combine(notAFolder, GameSaveFile.FileName), StringComparison.Ordinal));
        Assert.True(w.Host.Run(() => Game.instance!.started));
        Assert.Equal("in the way", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void AGameThatHasNotStartedIsNotSaved()
    {
        using var w = new PersistenceWorld();
        w.Host.Run(() => Game.instance!.Save());
        Assert.False(File.Exists(w.SaveFileOf(w.Host)));
        Assert.Contains(w.Host.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message == "Game not started. Don't save");
    }
}
