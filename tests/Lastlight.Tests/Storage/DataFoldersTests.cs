/*
 * Checks how DataFolders picks the data and config folders and reads the --data-dir argument.
 * Resolve gets the environment lookup, the system and the home folders as arguments, so the rules
 * of Linux, Windows and macOS can be tested on one machine without touching its settings; only the
 * last test creates folders.
 */
using Lastlight.Platform.Storage;

namespace Lastlight.Tests.Storage;

public class DataFoldersTests
{
    /// <summary>
    /// The first value overrides the rest and is used as it stands for both folders, without the
    /// Lastlight subfolder the other rows get. In the Windows row XDG_DATA_HOME is set and must
    /// have no effect.
    /// </summary>
    public static TheoryData<string?, string?, DataFolders.Os, string?, string, string> Cases => new()
    {
        // override,         XDG_DATA_HOME, os, XDG_CONFIG_HOME, expected data, expected config
        { null, null, DataFolders.Os.Linux, null, "/home/ann/.local/share/Lastlight", "/home/ann/.config/Lastlight" },
        { null, "/xdg/data", DataFolders.Os.Linux, "/xdg/conf", "/xdg/data/Lastlight", "/xdg/conf/Lastlight" },
        // Relative or empty XDG values must be ignored.
        { null, "relative/data", DataFolders.Os.Linux, "", "/home/ann/.local/share/Lastlight", "/home/ann/.config/Lastlight" },
        { null, "/xdg/data", DataFolders.Os.Windows, null, "/win/local/Lastlight", "/win/roaming/Lastlight" },
        { null, null, DataFolders.Os.MacOS, null, "/home/ann/Library/Application Support/Lastlight", "/home/ann/Library/Application Support/Lastlight" },
        { "/tmp/one", "/xdg/data", DataFolders.Os.Linux, "/xdg/conf", "/tmp/one", "/tmp/one" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FoldersFollowThePlatformRules(string? dataDir, string? xdgData, DataFolders.Os os, string? xdgConfig, string data, string config)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["XDG_CONFIG_HOME"] = xdgConfig };
        var f = DataFolders.Resolve(dataDir, k => env.GetValueOrDefault(k), os, "/home/ann", "/win/roaming", "/win/local");
        Assert.Equal(data, f.DataFolder);
        Assert.Equal(config, f.ConfigFolder);
        Assert.Equal(Path.Combine(data, "Saves"), f.SavesFolder);
        Assert.Equal(Path.Combine(config, "options.json"), f.OptionsFile);
    }

    /// <summary>
    /// Both spellings, with a space and with an equals sign, are read, and the last one given wins:
    /// /a then /b yields /b.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("--data-dir /a/b", "/a/b")]
    [InlineData("--windowed --data-dir=/c", "/c")]
    [InlineData("--data-dir /a --data-dir /b", "/b")]
    public void DataDirIsReadFromTheCommandLine(string commandLine, string? expected) =>
        Assert.Equal(expected, DataFolders.ParseDataDir(Args(commandLine)));

    /// <summary>
    /// An option right after --data-dir is not taken as its folder, so with --windowed there the
    /// value counts as missing.
    /// </summary>
    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir --windowed")]
    [InlineData("--data-dir=")]
    public void DataDirWithoutFolderIsAnError(string commandLine)
    {
        var e = Assert.Throws<ArgumentException>(() => DataFolders.ParseDataDir(Args(commandLine)));
        Assert.Contains("--data-dir needs a folder", e.Message);
    }

    /// <summary>
    /// Splits at spaces only, with no quoting, so a folder name containing a space cannot be
    /// written in these cases.
    /// </summary>
    private static string[] Args(string commandLine) => commandLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void EnsureExistCreatesAllFolders()
    {
        using var tmp = new TempFolder();
        var f = DataFolders.InOneFolder(Path.Combine(tmp.Path, "inst1")).EnsureExist();
        Assert.True(Directory.Exists(f.SavesFolder));
        Assert.True(Directory.Exists(f.ConfigFolder));
    }
}
