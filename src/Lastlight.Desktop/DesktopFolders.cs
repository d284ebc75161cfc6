namespace Lastlight.Desktop;

/// <summary>
/// Where this installation keeps its files: options in the user's config folder; saved games, logs
/// and the device guid in the user's data folder (the XDG folders on Linux). --data-dir puts both
/// in one folder so that several instances can run side by side.
/// </summary>
public sealed class DesktopFolders
{
    public const string AppFolderName = "Lastlight";
    public const string LogFileName = "Lastlight.log";

    public string ConfigDir { get; }
    public string DataDir { get; }
    public string LogFile => Path.Combine(DataDir, LogFileName);

    public DesktopFolders(string configDir, string dataDir)
    {
        ConfigDir = configDir;
        DataDir = dataDir;
    }

    public static DesktopFolders Resolve(string? dataDirOption, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            string dir = Path.GetFullPath(dataDirOption);
            return new DesktopFolders(dir, dir);
        }
        environment ??= Environment.GetEnvironmentVariable;
        string home = environment("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        string config, data;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            config = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else
        {
            // XDG says relative values are invalid and must be ignored.
            config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c)
                ? c : Path.Combine(home, ".config");
            data = environment("XDG_DATA_HOME") is { Length: > 0 } d && Path.IsPathRooted(d)
                ? d : Path.Combine(home, ".local", "share");
        }
        return new DesktopFolders(Path.Combine(config, AppFolderName), Path.Combine(data, AppFolderName));
    }

    public void Create()
    {
        Directory.CreateDirectory(ConfigDir);
        Directory.CreateDirectory(DataDir);
    }
}
