using Lastlight.Net;
using System.Net;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Storage;

namespace Lastlight.App;

/// <summary>
/// What <see cref="DeviceSetup.Configure"/> needs to know about this machine. Only the folders are
/// required; everything else has the app's default, and tests replace what must not touch the machine
/// (sockets, sound, the announced name).
/// </summary>
public sealed class DeviceSetupOptions
{
    public DeviceSetupOptions(DataFolders folders) => Folders = folders ?? throw new ArgumentNullException(nameof(folders));

    /// <summary>Seconds a client that lost its host mid-game keeps trying it again (0: never).</summary>
    public double ReconnectSeconds { get; init; } = Reconnector.DefaultReconnectSeconds;

    /// <summary>Where options, saved game, logs and the device id live.</summary>
    public DataFolders Folders { get; }

    /// <summary>Where game announcements go; the runtime's own setting (else every host of the LAN) when not set.</summary>
    public DiscoverySettings? Discovery { get; init; }

    /// <summary>The machine's sound output; the runtime's <see cref="IAudioDevice"/> (else silence) when not set.</summary>
    public IAudioDevice? Audio { get; init; }

    /// <summary>The folder holding the shipped content (interface sounds are read from its Sounds/UI).</summary>
    public string ContentDir { get; init; } = ContentStartup.DefaultDir;

    /// <summary>A catalogue of this device's own; the one the app loaded at start when not set.</summary>
    public ExpansionCatalog? Catalog { get; init; }

    /// <summary>The version announced and compared on joining; the program's version when not set.</summary>
    public string? VersionNumber { get; init; }

    /// <summary>The name other devices see; what the system says when not set.</summary>
    public DeviceInfo? DeviceInfo { get; init; }

    /// <summary>Discovery sockets; real UDP sockets when not set.</summary>
    public IDiscoverySocketFactory? DiscoverySockets { get; init; }

    /// <summary>The address shown to players as the host's; the LAN address when not set.</summary>
    public Func<IPAddress>? OwnAddress { get; init; }
}
