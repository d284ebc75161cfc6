using System.Net;
using System.Net.Sockets;

namespace Lastlight.Platform.Discovery;

/// <summary>
/// Where discovery broadcasts go. Users keep the default (every host of the local network);
/// tests and demos on a shared machine set the loopback broadcast 127.255.255.255.
/// </summary>
public sealed class DiscoverySettings
{
    public const string BroadcastAddressOption = "--broadcast-address";
    public const int DefaultPort = 33332;

    public IPAddress BroadcastAddress { get; init; } = IPAddress.Broadcast;
    /// <summary>The UDP port broadcasts are sent to and listened on.</summary>
    public int Port { get; init; } = DefaultPort;

    public IPEndPoint Destination => new(BroadcastAddress, Port);

    /// <summary>Reads <c>--broadcast-address A.B.C.D</c> (or <c>=A.B.C.D</c>); other arguments are left alone.</summary>
    public static DiscoverySettings FromArgs(IReadOnlyList<string> args)
    {
        var settings = new DiscoverySettings();
        for (int i = 0; i < args.Count; i++)
        {
            string? text = null;
            if (args[i] == BroadcastAddressOption)
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{BroadcastAddressOption} needs an IPv4 address, as in {BroadcastAddressOption} 192.168.1.255");
                text = args[++i];
            }
            else if (args[i].StartsWith(BroadcastAddressOption + "=", StringComparison.Ordinal))
            {
                text = args[i][(BroadcastAddressOption.Length + 1)..];
            }
            if (text is null) continue;
            settings = new DiscoverySettings { BroadcastAddress = ParseIPv4(text), Port = settings.Port };
        }
        return settings;
    }

    private static IPAddress ParseIPv4(string text)
    {
        // IPAddress.TryParse also takes forms such as "1" or "0x7f.1"; a setting should be plain dotted quads.
        var parts = text.Split('.');
        if (parts.Length == 4 && parts.All(p => p.Length is > 0 and <= 3 && p.All(char.IsAsciiDigit) && int.Parse(p) <= 255)
            && IPAddress.TryParse(text, out var a) && a.AddressFamily == AddressFamily.InterNetwork)
            return a;
        throw new ArgumentException($"{BroadcastAddressOption}: \"{text}\" is not an IPv4 address.");
    }
}
