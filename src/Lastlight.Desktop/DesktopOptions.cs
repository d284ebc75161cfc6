using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lastlight.Desktop;

/// <summary>
/// What the command line asked for. New options are one more entry in <see cref="All"/> plus the
/// property it fills; the parser, the error messages and --help follow from that table.
/// </summary>
public sealed class DesktopOptions
{
    public const string DefaultBroadcastAddress = "255.255.255.255";

    /// <summary>Puts options, saves, logs and the device guid all in this folder (several instances side by side).</summary>
    public string? DataDir { get; set; }

    /// <summary>Where game announcements are broadcast; tests and demos use a loopback address.</summary>
    public string BroadcastAddress { get; set; } = DefaultBroadcastAddress;

    /// <summary>
    /// The UDP port games are announced and heard on. Every computer of one table must use the same one;
    /// tests give each run a port of its own so that parallel runs on one machine never hear each other.
    /// </summary>
    public int DiscoveryPort { get; set; } = Lastlight.Platform.Discovery.DiscoverySettings.DefaultPort;

    /// <summary>When set: render a few frames, write the window as a PNG here and quit.</summary>
    public string? ScreenshotFile { get; set; }

    /// <summary>A start screen or screen scene from <see cref="StartScreens"/> to open instead of the normal start.</summary>
    public string? StartScreen { get; set; }

    /// <summary>Run the screen audit on what the window shows, with the real font, print the findings and quit (1 when any).</summary>
    public bool Audit { get; set; }

    /// <summary>--screen without a name: print the screens that can be opened and quit.</summary>
    public bool ListScreens { get; set; }

    /// <summary>The seed a screen scene builds its game state with (the same seed, the same cards and survivors).</summary>
    public int Seed { get; set; } = DefaultSeed;

    public const int DefaultSeed = 1;

    /// <summary>The window's starting client size in pixels; null starts with the size of the last run (or the default).</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    public const int DefaultWindowWidth = 1280, DefaultWindowHeight = 720;
    public const int MinWindowSide = 320, MaxWindowSide = 7680;

    public bool ShowHelp { get; set; }

    /// <summary>When set: the window's contents are reported to this file every few frames (see AppReport).</summary>
    public string? ReportFile { get; set; }

    /// <summary>Check the shipped content, print its totals and one line per box, and quit.</summary>
    public bool ContentReport { get; set; }

    public static IReadOnlyList<CommandLineOption> All { get; } =
    [
        new("--data-dir", "DIR",
            "keep options, saved games, logs and the device id in DIR instead of the user's folders",
            (o, v) => o.DataDir = v),
        new("--broadcast-address", "ADDR",
            $"IPv4 address that game announcements are broadcast to (default {DefaultBroadcastAddress})",
            (o, v) => o.BroadcastAddress = ParseIPv4(v, "--broadcast-address")),
        new("--discovery-port", "PORT",
            $"UDP port game announcements are sent to and heard on (default {Lastlight.Platform.Discovery.DiscoverySettings.DefaultPort}); every computer of a table uses the same",
            (o, v) => o.DiscoveryPort = int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var p) && p is >= 1 and <= 65535
                ? p
                : throw new CommandLineException($"option --discovery-port needs a port number from 1 to 65535, not '{v}'")),
        new("--screenshot", "FILE",
            "render a few frames, save the window as a PNG image in FILE and quit",
            (o, v) => o.ScreenshotFile = v),
        new("--window-size", "WxH",
            $"start with a window of W by H pixels (default: as last time, first {DefaultWindowWidth}x{DefaultWindowHeight})",
            (o, v) => o.WindowSize = ParseSize(v, "--window-size")),
        new("--screen", "NAME",
            "open the named screen instead of the normal start, for reviewing it on its own; a scene's state as NAME:STATE;"
            + " without NAME, list the screens and quit",
            (o, v) =>
            {
                if (v.Length == 0) o.ListScreens = true;
                else o.StartScreen = StartScreens.IsKnown(v)
                    ? v
                    : throw new CommandLineException($"unknown screen '{v}'; screens: {StartScreens.NamesText}");
            },
            ValueOptional: true),
        new("--seed", "N",
            $"the seed a screen scene builds its game with (default {DefaultSeed}): the same seed shows the same cards and survivors",
            (o, v) => o.Seed = int.TryParse(v, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n)
                ? n
                : throw new CommandLineException($"option --seed needs a whole number, not '{v}'")),
        new("--report-file", "FILE",
            "every few frames, write what the window shows (screen, dialogs, named nodes with their rectangles, a digest of the game) to FILE as JSON, for tests that drive the window",
            (o, v) => o.ReportFile = v),
        new("--audit", null,
            "check the screen shown (with --screen, a scene's state) at 16:9, 4:3 and 21:9 with the real font, print what"
            + " does not fit, is covered, too small, off the window or hard to read, and quit (exit code 1 when anything is)",
            (o, _) => o.Audit = true),
        new("--gallery", null, "open the widget gallery (the same as --screen gallery)",
            (o, _) => o.StartScreen = Lastlight.Ui.Screens.GalleryScreen.Name),
        new("--content-report", null, "check the content, print its totals and one line per box, and quit",
            (o, _) => o.ContentReport = true),
        new("--help", null, "show this help and quit", (o, _) => o.ShowHelp = true),
    ];

    /// <summary>
    /// Reads <paramref name="args"/>. Accepts "--name value" and "--name=value"; "-h" is --help.
    /// Throws <see cref="CommandLineException"/> with a message fit for the user.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "-h" or "-?") arg = "--help";

            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }

            var option = All.FirstOrDefault(o => o.Name == name);
            if (option == null)
            {
                throw new CommandLineException(arg.StartsWith('-')
                    ? $"unknown option '{name}' (see --help)"
                    : $"unexpected argument '{arg}' (see --help)");
            }

            string value;
            if (!option.TakesValue)
            {
                if (inlineValue != null)
                    throw new CommandLineException($"option {option.Name} takes no value");
                value = "";
            }
            else if (inlineValue != null)
            {
                value = inlineValue;
            }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }
            else if (option.ValueOptional)
            {
                value = "";
            }
            else
            {
                throw new CommandLineException($"option {option.Name} needs a value: {option.Usage}");
            }

            if (option.TakesValue && value.Length == 0 && !option.ValueOptional)
                throw new CommandLineException($"option {option.Name} needs a value: {option.Usage}");

            option.Apply(options, value);
        }
        return options;
    }

    public static string HelpText()
    {
        var text = new StringBuilder();
        text.AppendLine("Lastlight - table companion for a cooperative zombie-survival board game");
        text.AppendLine();
        text.AppendLine("Usage: Lastlight.Desktop [options]");
        text.AppendLine();
        text.AppendLine("Options:");
        int width = All.Max(o => o.Usage.Length) + 2;
        foreach (var option in All)
            text.Append("  ").Append(option.Usage.PadRight(width)).AppendLine(option.Help);
        return text.ToString();
    }

    private static (int, int) ParseSize(string value, string option)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            && w >= MinWindowSide && h >= MinWindowSide && w <= MaxWindowSide && h <= MaxWindowSide)
            return (w, h);
        throw new CommandLineException(
            $"option {option} needs a size such as 1280x720, each side {MinWindowSide} to {MaxWindowSide}, not '{value}'");
    }

    private static string ParseIPv4(string value, string option)
    {
        // Plain dotted quads only: IPAddress.TryParse also takes "10.1" or "0x7f.0.0.1".
        var parts = value.Split('.');
        if (parts.Length == 4 && parts.All(p => p.Length is > 0 and <= 3 && p.All(char.IsAsciiDigit) && int.Parse(p) <= 255)
            && IPAddress.TryParse(value, out var address) && address.AddressFamily == AddressFamily.InterNetwork)
            return address.ToString();
        throw new CommandLineException($"option {option} needs an IPv4 address such as 255.255.255.255, not '{value}'");
    }
}
