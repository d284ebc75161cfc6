using Lastlight.Cards;

namespace Lastlight.Tests.Support;

/// <summary>Which content a table's devices get.</summary>
public enum TableContent { None, Fixture, Shipped }

/// <summary>What a <see cref="TestTable"/> is made of. Every part has the value most tables want.</summary>
public sealed record TableOptions
{
    /// <summary>Devices besides the host, joined (each fully) before the table is handed over.</summary>
    public int Clients { get; init; }
    /// <summary>Players made on each device once every device joined, each with <see cref="SurvivorsPerPlayer"/> placeholder survivors.</summary>
    public int PlayersPerDevice { get; init; }
    public int SurvivorsPerPlayer { get; init; } = 1;
    /// <summary>The content installed on every device; <see cref="Catalog"/>, when given, instead.</summary>
    public TableContent Content { get; init; } = TableContent.Fixture;
    public ExpansionCatalog? Catalog { get; init; }
    public MultiDeviceHarness.Transport Transport { get; init; } = MultiDeviceHarness.Transport.InMemory;
    /// <summary>Seeds the network's jitter; each device's random source is seeded from its place at the table.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>The host's random seed; each device after it gets the next number.</summary>
    public int DeviceSeed { get; init; } = 1;
    /// <summary>
    /// Devices start as the app starts: <see cref="App.DeviceSetup.Configure"/> over a data folder of
    /// their own under the table's root, announcing on the table's fake LAN. Otherwise a device gets
    /// the content, its name and model, and what <see cref="NetworkManager"/> and <see cref="Prepare"/> add.
    /// </summary>
    public bool AsTheAppStarts { get; init; }
    /// <summary>The version the app-started devices announce and accept.</summary>
    public string Version { get; init; } = "1.0.0";
    /// <summary>The host makes the game object (and the notification center with it, unless told not to).</summary>
    public bool Game { get; init; } = true;
    public bool NotificationCenter { get; init; } = true;
    /// <summary>The host builds the equipment deck of this core set with the game.</summary>
    public ExpansionId? EquipDeck { get; init; }
    /// <summary>Each hand-started device has a network manager, which passes devices coming and going to the game.</summary>
    public bool NetworkManager { get; init; }
    /// <summary>A table's own set-up of each device, before it connects (the host's before the game is made).</summary>
    public Action<TestDevice>? Prepare { get; init; }
    public string HostName { get; init; } = "host";
    /// <summary>The first device opens no network game: it plays alone, as a device does before it hosts or joins (no clients then).</summary>
    public bool Offline { get; init; }
    /// <summary>Where app-started devices keep their files (another table's, for "the same machines another evening"); a new folder when none.</summary>
    public string? Root { get; init; }
}
