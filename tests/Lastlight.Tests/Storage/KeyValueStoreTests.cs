/*
 * Checks the settings store in memory and in a JSON file. The typed reads return the caller's
 * fallback in place of failing, and the file store loads in its constructor, changes values in
 * memory and writes them in Save. Tests therefore open a second store on the same path to see what
 * was really written, and pass a LogCapture where a damaged file or a failed write must be
 * reported.
 */
using Lastlight.Platform.Storage;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.Storage;

public class KeyValueStoreTests
{
    [Fact]
    public void ReadsGiveTheFallbackForMissingKeysAndOtherKinds()
    {
        var s = new MemoryKeyValueStore();
        s.SetInt("i", 7);
        s.SetFloat("f", 2.5f);
        s.SetFloat("whole", 3f);
        s.SetString("t", "hello");

        // An int can be read as a float, but a number is not turned into text, so GetString gives
        // fb.
        Assert.Equal((7, 7f, "fb"), (s.GetInt("i", -1), s.GetFloat("i", -1), s.GetString("i", "fb")));
        Assert.Equal((-1, 2.5f, "fb"), (s.GetInt("f", -1), s.GetFloat("f", -1), s.GetString("f", "fb")));
        // A float is readable as an int when it is whole: 3f gives 3, whereas 2.5f above gave the
        // fallback -1 and was not rounded.
        Assert.Equal(3, s.GetInt("whole", -1));
        Assert.Equal((-1, -1f, "hello"), (s.GetInt("t", -1), s.GetFloat("t", -1), s.GetString("t", "fb")));
        Assert.Equal((-1, -1f, "fb"), (s.GetInt("none", -1), s.GetFloat("none", -1), s.GetString("none", "fb")));
        Assert.False(s.HasKey("none"));

        s.DeleteKey("t");
        Assert.False(s.HasKey("t"));
        Assert.Equal("fb", s.GetString("t", "fb"));
    }

    [Fact]
    public void RefusesValuesNoFileCanHold()
    {
        var s = new MemoryKeyValueStore();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("f", float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.SetFloat("f", float.PositiveInfinity));
        Assert.Throws<ArgumentException>(() => s.SetInt("", 1));
        // The refused writes must leave no trace, so the key does not exist afterwards.
        Assert.False(s.HasKey("f"));
    }

    [Fact]
    public void JsonFileKeepsEveryKindAcrossRestarts()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("options.json");
        var s = new JsonFileKeyValueStore(path);
        s.SetInt("coreSet", 1);
        s.SetInt("big", int.MinValue);
        s.SetFloat("volume", 0.3f);
        s.SetString("fullDecks", "AQAAAOgDAAA=");
        s.SetString("odd \"key\" ü", "line\nbreak ü");
        // A key set and deleted before the same Save must not reach the file.
        s.SetInt("gone", 5);
        s.DeleteKey("gone");
        Assert.True(s.IsDirty);
        s.Save();
        Assert.False(s.IsDirty);

        var r = new JsonFileKeyValueStore(path);
        Assert.Equal(1, r.GetInt("coreSet"));
        Assert.Equal(int.MinValue, r.GetInt("big"));
        Assert.Equal(0.3f, r.GetFloat("volume"));
        Assert.Equal("AQAAAOgDAAA=", r.GetString("fullDecks"));
        Assert.Equal("line\nbreak ü", r.GetString("odd \"key\" ü"));
        Assert.False(r.HasKey("gone"));
        Assert.Equal(new[] { "options.json" }, tmp.Names());
    }

    [Fact]
    public void NothingIsWrittenBeforeSave()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("options.json");
        new JsonFileKeyValueStore(path).SetInt("a", 1);
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// The array and the quoted text are valid JSON but not an object, so they count as unreadable
    /// just like the broken ones.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"coreSet\": 1, \"useEquipDeck\"")] // cut off mid-write by an older program
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just text\"")]
    [InlineData("\u0001\u0002\u00ff garbage")]
    public void AnUnreadableFileIsMovedAsideAndDefaultsAreUsed(string content)
    {
        using var tmp = new TempFolder();
        var path = tmp.File("options.json");
        File.WriteAllText(path, content);
        var log = new LogCapture();

        var s = new JsonFileKeyValueStore(path, log.CreateLogger("Storage"));

        // The cut-off case does contain coreSet, so this also proves that nothing is taken from
        // the readable part of a broken file.
        Assert.False(s.HasKey("coreSet"));
        Assert.NotNull(s.MovedAsideTo);
        Assert.Equal(content, File.ReadAllText(s.MovedAsideTo!));
        Assert.False(File.Exists(path));
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("could not be read", warning.Message);
        Assert.Contains(s.MovedAsideTo!, warning.Message);

        // The app carries on and its next save is a good file again.
        s.SetInt("coreSet", 4);
        s.Save();
        Assert.Equal(4, new JsonFileKeyValueStore(path).GetInt("coreSet"));
    }

    [Fact]
    public void OneOddEntryCostsOnlyThatSetting()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("options.json");
        // The comment and the trailing comma are not strict JSON, yet the file must load. 1e400 is
        // far beyond the range of a float, and true and the nested object are neither number nor
        // text, so each of these settings ends up absent.
        File.WriteAllText(path, "{ \"useEquipDeck\": true, \"coreSet\": 3, // hand edit\n \"nested\": {\"a\": 1}, \"huge\": 1e400, \"\": 2, }");
        var log = new LogCapture();

        var s = new JsonFileKeyValueStore(path, log.CreateLogger("Storage"));

        Assert.Null(s.MovedAsideTo);
        Assert.Equal(3, s.GetInt("coreSet"));
        Assert.False(s.HasKey("useEquipDeck"));
        Assert.False(s.HasKey("nested"));
        Assert.False(s.HasKey("huge"));
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void AFailedSaveIsLoggedKeptInMemoryAndRetried()
    {
        using var tmp = new TempFolder();
        // A plain file in the folder's place makes the write fail without any change of
        // permissions; deleting it later clears the way for the second Save.
        var blocker = tmp.File("config");
        File.WriteAllText(blocker, "a file where the folder should be");
        var path = Path.Combine(blocker, "options.json");
        var log = new LogCapture();
        var s = new JsonFileKeyValueStore(path, log.CreateLogger("Storage"));

        s.SetInt("coreSet", 2);
        s.Save();

        // A failed Save throws nothing and keeps IsDirty set, which is why the same store can
        // simply save again below.
        Assert.True(s.IsDirty);
        Assert.Equal(2, s.GetInt("coreSet"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Settings could not be written", StringComparison.Ordinal));

        File.Delete(blocker);
        s.Save();
        Assert.False(s.IsDirty);
        Assert.Equal(2, new JsonFileKeyValueStore(path).GetInt("coreSet"));
    }
}
