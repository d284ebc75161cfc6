/*
 * Checks AtomicFile on real files, each test in a TempFolder of its own. Several tests compare the
 * folder's full list of names as well as the file's content, so that a leftover temporary file or
 * an unexpected backup fails them. They cover replacing, keeping a backup, creating folders, a
 * failing write and moving a file aside.
 */
using System.Text;
using Lastlight.Platform.Storage;

namespace Lastlight.Tests.Storage;

public class AtomicFileTests
{
    [Fact]
    public void WritesReplacesAndLeavesNoTemporaryFiles()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("Game.xgame");
        // The first text is longer than the second, so a tail left by overwriting in place would
        // show up in the read.
        AtomicFile.WriteAllText(path, "first, a long text");
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(new[] { "Game.xgame" }, tmp.Names());
        Assert.Null(AtomicFile.BackupOf(path));
    }

    [Fact]
    public void KeepsThePreviousContentAsBackup()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("Game.xgame");
        AtomicFile.WriteAllText(path, "v1", keepBackup: true);
        Assert.Null(AtomicFile.BackupOf(path)); // nothing to keep yet
        AtomicFile.WriteAllText(path, "v2", keepBackup: true);
        AtomicFile.WriteAllText(path, "v3", keepBackup: true);
        Assert.Equal("v3", File.ReadAllText(path));
        // The backup holds only the content just before the last write: the third write replaces
        // v1 with v2.
        Assert.Equal("v2", File.ReadAllText(AtomicFile.BackupOf(path)!));
        Assert.Equal(new[] { "Game.xgame", "Game.xgame.bak" }, tmp.Names());
    }

    [Fact]
    public void CreatesMissingFolders()
    {
        using var tmp = new TempFolder();
        var path = Path.Combine(tmp.Path, "a", "Saves", "Game.xgame");
        AtomicFile.Write(path, new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void AFailedReplaceLeavesTheTargetAndNoTemporaryFile()
    {
        using var tmp = new TempFolder();
        // The target is a non-empty folder: the final rename must fail.
        var path = tmp.File("target");
        Directory.CreateDirectory(Path.Combine(path, "inside"));
        // ThrowsAny also accepts types derived from IOException, so the exact type the platform
        // raises does not matter.
        Assert.ThrowsAny<IOException>(() => AtomicFile.Write(path, Encoding.UTF8.GetBytes("new")));
        Assert.Equal(new[] { "target" }, tmp.Names());
        Assert.True(Directory.Exists(Path.Combine(path, "inside")));
    }

    [Fact]
    public void MoveAsidePicksUnusedNames()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("options.json");
        File.WriteAllText(path, "a");
        var first = AtomicFile.MoveAside(path, "unreadable");
        // The first move took the file away, so it is written again to make the second move start
        // from the same path and reason.
        File.WriteAllText(path, "b");
        var second = AtomicFile.MoveAside(path, "unreadable");
        Assert.NotEqual(first, second);
        Assert.False(File.Exists(path));
        Assert.Equal("a", File.ReadAllText(first));
        Assert.Equal("b", File.ReadAllText(second));
    }
}
