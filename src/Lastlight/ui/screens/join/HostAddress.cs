using System.Globalization;

namespace Lastlight.Ui.Screens.Join;

/// <summary>
/// A host's address as typed on the join screen: four numbers 0-255 with dots, then, optionally, ":"
/// and a port 1-65535 (without one the game's default port is used). Anything else is refused with a
/// sentence that says what is wrong, so the user can mend the text instead of guessing.
/// </summary>
public readonly record struct HostAddress(string Ip, int Port)
{
    /// <summary>The port to ask for when the text names none (the networking layer then uses the game's port).</summary>
    public const int DefaultPort = 0;
    public const int MaxPort = 65535;

    public const string ExampleText = "192.168.1.20 or 192.168.1.20:33333";
    public const string NotAnAddressFormat = "\"{0}\" is not an address: type four numbers with dots, such as " + ExampleText + ".";
    public const string PartTooLargeFormat = "{0} is too large: each of the four numbers is 0 to 255.";
    public const string PortNotANumberFormat = "\"{0}\" is not a port: after \":\" type a number from 1 to 65535.";
    public const string PortOutOfRangeFormat = "Port {0} is out of range: ports are 1 to 65535.";

    public override string ToString() => Port == DefaultPort ? Ip : Ip + ":" + Port.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads <paramref name="text"/> (blanks around it do not count). False with <paramref name="problem"/>
    /// null for an empty text (nothing to complain about yet), or with the sentence to show.
    /// </summary>
    public static bool TryParse(string? text, out HostAddress address, out string? problem)
    {
        address = default;
        problem = null;
        var trimmed = (text ?? "").Trim();
        if (trimmed.Length == 0) return false;

        int colon = trimmed.IndexOf(':');
        var ipText = colon < 0 ? trimmed : trimmed[..colon];
        var parts = ipText.Split('.');
        if (parts.Length != 4 || parts.Any(p => p.Length is 0 or > 3 || !p.All(char.IsAsciiDigit)))
        {
            problem = string.Format(CultureInfo.InvariantCulture, NotAnAddressFormat, trimmed);
            return false;
        }
        var octets = new int[4];
        for (int i = 0; i < 4; i++)
        {
            octets[i] = int.Parse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture);
            if (octets[i] > 255)
            {
                problem = string.Format(CultureInfo.InvariantCulture, PartTooLargeFormat, parts[i]);
                return false;
            }
        }

        int port = DefaultPort;
        if (colon >= 0)
        {
            var portText = trimmed[(colon + 1)..];
            if (portText.Length == 0 || portText.Length > 9 || !portText.All(char.IsAsciiDigit))
            {
                problem = string.Format(CultureInfo.InvariantCulture, PortNotANumberFormat, portText);
                return false;
            }
            port = int.Parse(portText, NumberStyles.None, CultureInfo.InvariantCulture);
            if (port is < 1 or > MaxPort)
            {
                problem = string.Format(CultureInfo.InvariantCulture, PortOutOfRangeFormat, portText);
                return false;
            }
        }
        // Leading zeros are read as the decimal numbers they look like, never as octal.
        address = new HostAddress(string.Join('.', octets.Select(o => o.ToString(CultureInfo.InvariantCulture))), port);
        return true;
    }
}
