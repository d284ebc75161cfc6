using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Audio;
using Lastlight.Platform.Discovery;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Trading;
using Lastlight.Ui.Framework;
using Microsoft.Extensions.Logging;

namespace Lastlight.App;

/// <summary>
/// Turns a bare <see cref="DeviceRuntime"/> into a Lastlight device: every replicated template the
/// game makes, this installation's id as its network guid, the network protocol version, the stored
/// options, the saved game, discovery, the device's name and the interface sounds. The app calls it
/// once, right after making the runtime; tests call it on each device of a table, so what they
/// exercise is what the app runs.
/// </summary>
public static class DeviceSetup
{
    public const string LogCategory = "Startup";
    /// <summary>The interface sounds' folder inside the content folder.</summary>
    public static readonly string UiSoundsFolder = Path.Combine("Sounds", "UI");

    public static LastlightDevice Configure(DeviceRuntime runtime, DeviceSetupOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        using var _ = runtime.Enter();
        if (runtime.Get<LastlightDevice>() is not null)
            throw new InvalidOperationException($"{runtime} is already set up as a Lastlight device.");
        var log = runtime.Log(LogCategory);
        var folders = options.Folders;
        try
        {
            folders.EnsureExist();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Each file below copes with a folder it cannot write (it says so); the device still starts.
            log.LogError("Cannot create the folders under {Data}: {Problem}", folders.DataFolder, e.Message);
        }
        runtime.Set(folders);

        RegisterTemplates(runtime.Templates);
        if (options.Catalog is { } catalog) catalog.InstallOn(runtime);
        else if (ExpansionCatalog.instance is null)
            log.LogError("No content is loaded: there are no boxes, cards or survivors to play with");

        // The guid the host knows this device by: a device that drops and comes back is the same
        // installation, so the host can offer it its players again.
        var id = new InstallationId(folders.DataFolder);
        runtime.Network.LocalGuid = id.Value;
        runtime.Set(id);

        var store = new JsonFileKeyValueStore(folders.OptionsFile, runtime.Log(nameof(Persistence.Options)));
        runtime.Set<IKeyValueStore>(store);
        // Options read before this point came from another store; the next use reads this one.
        runtime.Set<OptionsValues>(null);

        var saveFile = PersistenceServices.Install(runtime, folders);

        runtime.Set(options.DeviceInfo ?? runtime.Service<DeviceInfo>() ?? DeviceInfo.FromSystem());
        var discovery = options.Discovery ?? runtime.Service<DiscoverySettings>() ?? new DiscoverySettings();
        runtime.Set(discovery);

        var sounds = InstallSounds(runtime, options, log);

        var network = runtime.Add(new NetworkManager(new NetworkManagerSettings
        {
            Discovery = discovery,
            Sockets = options.DiscoverySockets,
            VersionNumber = options.VersionNumber,
            OwnAddress = options.OwnAddress,
        }));
        // Devices whose versions the join screen calls compatible are exactly those the handshake lets in:
        // a host typed in by address with another version is refused with a clear reason.
        runtime.Network.ProtocolVersion = network.serverSupportedVersion;
        // A client that loses its host mid-game tries it again before giving up.
        runtime.Add(new Reconnector(options.ReconnectSeconds));

        var device = new LastlightDevice(runtime, folders, id, store, saveFile, sounds, network);
        runtime.Set(device);
        log.LogInformation("Device {Guid}{New} ready: version {Version}, saves in {Saves}, options in {Options}, announcing to {Broadcast}",
            id.Value, id.WasCreated ? " (new)" : "", network.versionNumber, saveFile.Folder, store.Path, discovery.Destination);
        return device;
    }

    /// <summary>
    /// The templates of the objects every device must be able to make when another device creates
    /// them: game, notification center, devices, players, placeholder survivors, decks and cards, trades.
    /// Survivors of the content come with the catalogue. Registration is per device and keeps the first.
    /// </summary>
    public static void RegisterTemplates(ReplicaTemplates templates)
    {
        CoreTemplates.Register(templates);
        CardTemplates.Register(templates);
        Trade.RegisterTemplate(templates);
    }

    private static SoundManager InstallSounds(DeviceRuntime runtime, DeviceSetupOptions options, ILogger log)
    {
        var audio = options.Audio ?? runtime.Service<IAudioDevice>() ?? new SilentAudioDevice(runtime.Clock);
        runtime.Set(audio);
        var folder = Path.Combine(options.ContentDir, UiSoundsFolder);
        var clips = SoundManager.LoadUIClips(audio, folder);
        var missing = Enum.GetValues<UISFX>().Where(e => clips[e] is null).ToList();
        if (missing.Count > 0)
            log.LogWarning("Interface sounds missing in {Folder}: {Sounds}; those actions stay silent", folder, string.Join(", ", missing));
        var manager = new SoundManager(audio, clips);
        runtime.Set(manager);
        return manager;
    }
}
