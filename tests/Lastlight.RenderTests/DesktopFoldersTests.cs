/*
 * Checks how DesktopFolders.Resolve picks the config, data and log paths from an optional data
 * folder and an environment lookup. Each test supplies the lookup from a dictionary, so the real
 * environment of the machine plays no part.
 */
using Lastlight.Desktop;

namespace Lastlight.RenderTests;

public sealed class DesktopFoldersTests
{
    [Theory]
    [InlineData(null, null, "/home/ann/.config/Lastlight", "/home/ann/.local/share/Lastlight")]
    [InlineData("/cfg", "/dat", "/cfg/Lastlight", "/dat/Lastlight")]
    // Relative XDG values are invalid by definition and fall back to the defaults.
    [InlineData("cfg", "dat", "/home/ann/.config/Lastlight", "/home/ann/.local/share/Lastlight")]
    [InlineData("", "", "/home/ann/.config/Lastlight", "/home/ann/.local/share/Lastlight")]
    public void Follows_the_user_folder_conventions(string? xdgConfig, string? xdgData, string config, string data)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "XDG folders are a Linux convention");
        // Names outside the dictionary come back as null, the same as a variable set to null here,
        // so both mean unset. An empty string must lead to the defaults too.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_CONFIG_HOME"] = xdgConfig, ["XDG_DATA_HOME"] = xdgData };

        var folders = DesktopFolders.Resolve(null, name => env.GetValueOrDefault(name));

        Assert.Equal(config, folders.ConfigDir);
        Assert.Equal(data, folders.DataDir);
        Assert.Equal(Path.Combine(data, "Lastlight.log"), folders.LogFile);
    }

    /// <summary>
    /// The option wins over both XDG variables, and no "Lastlight" subfolder is added: settings,
    /// data and log share the one folder. That keeps two instances with different folders apart.
    /// </summary>
    [Fact]
    public void Data_dir_option_holds_everything()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_DATA_HOME"] = "/dat" };

        var folders = DesktopFolders.Resolve("instance2", name => env.GetValueOrDefault(name));

        // A relative option is resolved against the current directory, whereas a relative XDG
        // value is ignored.
        string full = Path.GetFullPath("instance2");
        Assert.Equal(full, folders.ConfigDir);
        Assert.Equal(full, folders.DataDir);
        Assert.Equal(Path.Combine(full, "Lastlight.log"), folders.LogFile);
    }
}
