using System.Runtime.InteropServices;

namespace Lastlight.Platform.Storage;

/// <summary>
/// Where this installation keeps its files: the data folder (saved game, logs, device guid),
/// the config folder (options) and the Saves folder under the data folder.
/// On Linux the XDG base directories are honoured; <c>--data-dir DIR</c> puts everything in DIR,
/// so several instances can run side by side on one machine.
/// </summary>
public sealed class DataFolders
{
    public const string AppFolderName = "Lastlight";
    public const string DataDirOption = "--data-dir";

    public DataFolders(string dataFolder, string configFolder)
    {
        if (string.IsNullOrWhiteSpace(dataFolder)) throw new ArgumentException("The data folder must be a path.", nameof(dataFolder));
        if (string.IsNullOrWhiteSpace(configFolder)) throw new ArgumentException("The config folder must be a path.", nameof(configFolder));
        DataFolder = Path.GetFullPath(dataFolder);
        ConfigFolder = Path.GetFullPath(configFolder);
    }

    public string DataFolder { get; }
    public string ConfigFolder { get; }
    public string SavesFolder => Path.Combine(DataFolder, "Saves");
    /// <summary>The JSON key/value file holding the stored options.</summary>
    public string OptionsFile => Path.Combine(ConfigFolder, "options.json");
    public string LogsFolder => Path.Combine(DataFolder, "Logs");

    /// <summary>Everything in one folder (the <c>--data-dir</c> case and tests).</summary>
    public static DataFolders InOneFolder(string folder) => new(folder, folder);

    /// <summary>
    /// The folders for this user on this operating system, or the one folder named by
    /// <c>--data-dir</c> in <paramref name="args"/>.
    /// </summary>
    public static DataFolders ForUser(string[]? args = null) =>
        Resolve(ParseDataDir(args ?? []), Environment.GetEnvironmentVariable, CurrentOs(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    public enum Os { Linux, Windows, MacOS }

    /// <summary>The folder rules with every input given, so each platform's choice can be checked anywhere.</summary>
    public static DataFolders Resolve(string? dataDirOverride, Func<string, string?> getEnv, Os os,
        string home, string roamingAppData = "", string localAppData = "")
    {
        if (!string.IsNullOrEmpty(dataDirOverride)) return InOneFolder(dataDirOverride);
        switch (os)
        {
            case Os.Windows:
                return new DataFolders(
                    Path.Combine(NonEmpty(localAppData, home), AppFolderName),
                    Path.Combine(NonEmpty(roamingAppData, home), AppFolderName));
            case Os.MacOS:
                var support = Path.Combine(home, "Library", "Application Support", AppFolderName);
                return new DataFolders(support, support);
            default:
                // XDG: a variable that is unset, empty or relative is to be ignored.
                return new DataFolders(
                    Path.Combine(XdgBase(getEnv("XDG_DATA_HOME"), Path.Combine(home, ".local", "share")), AppFolderName),
                    Path.Combine(XdgBase(getEnv("XDG_CONFIG_HOME"), Path.Combine(home, ".config")), AppFolderName));
        }
    }

    /// <summary>
    /// The value of <c>--data-dir DIR</c> or <c>--data-dir=DIR</c>, or null when absent.
    /// A flag without a folder is an error the user must see, not a silent fallback to the default folders.
    /// </summary>
    public static string? ParseDataDir(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == DataDirOption)
            {
                if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{DataDirOption} needs a folder, as in {DataDirOption} /path/to/folder");
                found = args[++i];
            }
            else if (arg.StartsWith(DataDirOption + "=", StringComparison.Ordinal))
            {
                found = arg[(DataDirOption.Length + 1)..];
                if (string.IsNullOrWhiteSpace(found))
                    throw new ArgumentException($"{DataDirOption} needs a folder, as in {DataDirOption}=/path/to/folder");
            }
        }
        return found;
    }

    /// <summary>Creates the folders that do not exist yet.</summary>
    public DataFolders EnsureExist()
    {
        Directory.CreateDirectory(DataFolder);
        Directory.CreateDirectory(ConfigFolder);
        Directory.CreateDirectory(SavesFolder);
        return this;
    }

    private static string XdgBase(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value) ? value : fallback;

    private static string NonEmpty(string value, string fallback) => string.IsNullOrEmpty(value) ? fallback : value;

    private static Os CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? Os.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? Os.MacOS
        : Os.Linux;
}
