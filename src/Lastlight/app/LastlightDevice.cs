using Lastlight.Net;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Lastlight.Platform.Storage;
using Lastlight.Ui.Framework;

namespace Lastlight.App;

/// <summary>
/// A runtime made into a Lastlight device by <see cref="DeviceSetup.Configure"/>: the pieces it was
/// given, for the code that starts screens and for whoever must look at them (tests, diagnostics).
/// </summary>
public sealed class LastlightDevice
{
    internal LastlightDevice(DeviceRuntime runtime, DataFolders folders, InstallationId id, JsonFileKeyValueStore options,
        GameSaveFile saveFile, SoundManager sounds, NetworkManager network)
    {
        Runtime = runtime;
        Folders = folders;
        InstallationId = id;
        Options = options;
        SaveFile = saveFile;
        Sounds = sounds;
        Network = network;
    }

    /// <summary>The current device's setup, or null on a runtime that was never configured.</summary>
    public static LastlightDevice? instance => DeviceRuntime.Current.Get<LastlightDevice>();

    public DeviceRuntime Runtime { get; }
    public DataFolders Folders { get; }
    /// <summary>This installation's id, which is also its peer guid on the network.</summary>
    public InstallationId InstallationId { get; }
    /// <summary>The stored options file (in the config folder).</summary>
    public JsonFileKeyValueStore Options { get; }
    public GameSaveFile SaveFile { get; }
    public SoundManager Sounds { get; }
    public NetworkManager Network { get; }
}
