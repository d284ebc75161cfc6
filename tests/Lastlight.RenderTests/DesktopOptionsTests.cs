/*
 * Pins down the command line of the desktop app through DesktopOptions.Parse, which either returns
 * the options or throws a CommandLineException. The tests cover defaults, both ways of giving a
 * value, the accepted ranges, and the exact error text. Parse gets its arguments directly, so no
 * window or process is started.
 */
using Lastlight.Desktop;

namespace Lastlight.RenderTests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Defaults_broadcast_to_everyone_and_use_the_user_folders()
    {
        var options = DesktopOptions.Parse([]);

        Assert.Equal("255.255.255.255", options.BroadcastAddress);
        Assert.Null(options.DataDir);
        Assert.Null(options.ScreenshotFile);
        Assert.False(options.ShowHelp);
    }

    /// <summary>
    /// Only the first '=' separates name from value, so "/tmp/x=y" survives whole. A single leading
    /// dash may belong to a value, and when an option is repeated the last one wins.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a b" }, "/tmp/a b", "255.255.255.255", null)]
    [InlineData(new[] { "--data-dir=/tmp/x=y" }, "/tmp/x=y", "255.255.255.255", null)]
    [InlineData(new[] { "--broadcast-address", "127.255.255.255", "--screenshot", "s.png" }, null, "127.255.255.255", "s.png")]
    [InlineData(new[] { "--screenshot=-dash.png" }, null, "255.255.255.255", "-dash.png")]
    [InlineData(new[] { "--data-dir", "a", "--data-dir", "b" }, "b", "255.255.255.255", null)]
    public void Reads_values_given_either_way(string[] args, string? dataDir, string broadcast, string? screenshot)
    {
        var options = DesktopOptions.Parse(args);

        Assert.Equal(dataDir, options.DataDir);
        Assert.Equal(broadcast, options.BroadcastAddress);
        Assert.Equal(screenshot, options.ScreenshotFile);
    }

    /// <summary>
    /// Both limits are inclusive and apply to either side, so 320x7680 is valid although it is
    /// taller than wide. The separator may be a small or a capital X.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("800X600", 800, 600)]
    [InlineData("320x7680", 320, 7680)]
    public void Window_size(string value, int width, int height) =>
        Assert.Equal((width, height), DesktopOptions.Parse(["--window-size", value]).WindowSize);

    /// <summary>
    /// A missing size stays null instead of becoming a default here, which lets the caller tell
    /// "not given" from a chosen size. The casts give the nulls the tuple types that the comparison
    /// needs.
    /// </summary>
    [Fact]
    public void Window_size_is_open_unless_given_and_screens_are_named() =>
        Assert.Equal((((int, int)?)null, "display-check", (string?)null),
            (DesktopOptions.Parse([]).WindowSize, DesktopOptions.Parse(["--screen", "display-check"]).StartScreen, DesktopOptions.Parse([]).StartScreen));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_switch(string arg) => Assert.True(DesktopOptions.Parse([arg]).ShowHelp);

    /// <summary>
    /// The first string of a row is the expected message and xUnit gathers the rest into args. An
    /// unknown option is reported without its "=1". A following argument that starts with "--" is
    /// not taken as a value, so "--data-dir --help" lacks one, while "-5" is read and then fails
    /// the range check. Addresses need four decimal parts: IPAddress.Parse alone would accept
    /// "10.1" and "0x7f.0.0.1". A sign or a number too large for an int must end in the same size
    /// message, not in an overflow.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--nope' (see --help)", "--nope")]
    [InlineData("unknown option '--nope' (see --help)", "--nope=1")]
    [InlineData("unexpected argument 'file.png' (see --help)", "file.png")]
    [InlineData("option --data-dir needs a value: --data-dir DIR", "--data-dir")]
    [InlineData("option --data-dir needs a value: --data-dir DIR", "--data-dir=")]
    [InlineData("option --data-dir needs a value: --data-dir DIR", "--data-dir", "--help")]
    [InlineData("option --help takes no value", "--help=yes")]
    [InlineData("option --broadcast-address needs an IPv4 address such as 255.255.255.255, not '::1'", "--broadcast-address", "::1")]
    [InlineData("option --broadcast-address needs an IPv4 address such as 255.255.255.255, not '10.1'", "--broadcast-address", "10.1")]
    [InlineData("option --broadcast-address needs an IPv4 address such as 255.255.255.255, not 'lan'", "--broadcast-address", "lan")]
    [InlineData("option --broadcast-address needs an IPv4 address such as 255.255.255.255, not '0x7f.0.0.1'", "--broadcast-address", "0x7f.0.0.1")]
    [InlineData("option --broadcast-address needs an IPv4 address such as 255.255.255.255, not '192.168.1.256'", "--broadcast-address", "192.168.1.256")]
    [InlineData("option --discovery-port needs a port number from 1 to 65535, not '0'", "--discovery-port", "0")]
    [InlineData("option --discovery-port needs a port number from 1 to 65535, not '65536'", "--discovery-port", "65536")]
    [InlineData("option --discovery-port needs a port number from 1 to 65535, not '-5'", "--discovery-port", "-5")]
    [InlineData("option --seed needs a whole number, not 'seven'", "--seed", "seven")]
    [InlineData("option --seed needs a value: --seed N", "--seed")]
    [InlineData("option --window-size needs a size such as 1280x720, each side 320 to 7680, not '1280'", "--window-size", "1280")]
    [InlineData("option --window-size needs a size such as 1280x720, each side 320 to 7680, not '100x100'", "--window-size", "100x100")]
    [InlineData("option --window-size needs a size such as 1280x720, each side 320 to 7680, not '+800x600'", "--window-size", "+800x600")]
    [InlineData("option --window-size needs a size such as 1280x720, each side 320 to 7680, not '99999999999x600'", "--window-size", "99999999999x600")]
    public void Rejects_bad_command_lines_with_a_clear_message(string message, params string[] args)
    {
        // Assert.Throws wants exactly this exception type, so a FormatException or
        // OverflowException escaping from number parsing would fail the row.
        var error = Assert.Throws<CommandLineException>(() => DesktopOptions.Parse(args));
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The name after --screen is optional, so leaving it out, or writing "--screen=", asks for the
    /// list where --data-dir would report an error. In the third row "--seed" is not swallowed as a
    /// screen name but read as its own option, giving 42. Without --seed the seed is 1, and
    /// negative seeds are allowed.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screen" }, true, null, 1)]
    [InlineData(new[] { "--screen=" }, true, null, 1)]
    [InlineData(new[] { "--screen", "--seed", "42" }, true, null, 42)]
    [InlineData(new[] { "--screen", "gallery", "--seed=-3" }, false, "gallery", -3)]
    public void Screen_without_a_name_asks_for_the_list_and_the_seed_is_read(string[] args, bool list, string? screen, int seed)
    {
        var options = DesktopOptions.Parse(args);
        // Comparing all three together also shows that asking for the list leaves StartScreen null
        // and that naming a screen leaves ListScreens false.
        Assert.Equal((list, screen, seed), (options.ListScreens, options.StartScreen, options.Seed));
    }
}
