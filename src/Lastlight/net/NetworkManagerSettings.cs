using System.Net;
using Lastlight.Platform.Discovery;

namespace Lastlight.Net;

/// <summary>What a <see cref="NetworkManager"/> talks to; every part has a default for the app.</summary>
public sealed class NetworkManagerSettings
{
    /// <summary>Where announcements go; the runtime's <see cref="DiscoverySettings"/> service (the app's
    /// command line) when not set, else the defaults.</summary>
    public DiscoverySettings? Discovery { get; init; }
    /// <summary>Discovery sockets; real UDP sockets when not set.</summary>
    public IDiscoverySocketFactory? Sockets { get; init; }
    /// <summary>The game connection; the runtime's replication endpoint when not set.</summary>
    public IServerEndpoint? Endpoint { get; init; }
    /// <summary>The app's version text; the entry assembly's version when not set.</summary>
    public string? VersionNumber { get; init; }
    /// <summary>The name this device announces; when not set, this device's name in the game (or the system's name for it).</summary>
    public Func<string>? DeviceName { get; init; }
    /// <summary>This device's address shown to players; the LAN address (or loopback) when not set.</summary>
    public Func<IPAddress>? OwnAddress { get; init; }
}
