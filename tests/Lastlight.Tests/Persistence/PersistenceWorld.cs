using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Content;
using Lastlight.Tests.Storage;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.SavedGames;

/// <summary>
/// A host (and clients, when asked) with the shipped content, each device with its saved game in a
/// folder of its own. A second world made over the same folder is "the app started again".
/// </summary>
internal sealed class PersistenceWorld : IDisposable
{
    public const string TemplatePrefix = "Tests/Persistence/";

    /// <summary>
    /// The shipped catalogue, loaded once. Its survivors get template names of our own: survivor
    /// templates are process-wide and another test's catalogue may have claimed the plain names.
    /// </summary>
    public static readonly Lazy<ExpansionCatalog> Shipped = new(() => OwnTemplateNames(ContentLoader.Load(ContentFixture.Shipped)));

    private static ExpansionCatalog OwnTemplateNames(ExpansionCatalog catalog)
    {
        // One name per catalogue object: two catalogues with the same survivor must not share a template.
        string prefix = TemplatePrefix + Guid.NewGuid().ToString("N") + "/";
        foreach (var box in catalog.expansions)
            foreach (var def in box.survivors)
            {
                def.templateName ??= prefix + def.id;
                if (def.zombieVersionTemplate != null) def.zombieVersionTemplate.templateName ??= prefix + def.zombieVersionTemplate.id;
            }
        return catalog;
    }

    private readonly TempFolder? ownFolder;

    public MultiDeviceHarness H { get; }
    public TestDevice Host { get; }
    public string Folder { get; }
    public ExpansionCatalog Catalog { get; }

    /// <param name="folder">The data folder of the devices (a new temporary one when none).</param>
    public PersistenceWorld(string? folder = null, ExpansionCatalog? catalog = null, bool withGame = true, int seed = 1)
    {
        Catalog = catalog ?? Shipped.Value;
        if (catalog != null) OwnTemplateNames(catalog);
        if (folder == null)
        {
            ownFolder = new TempFolder();
            folder = ownFolder.Path;
        }
        Folder = folder;
        H = new MultiDeviceHarness(seed: seed);
        Host = H.AddHost();
        Prepare(Host);
        if (withGame) NewGame();
    }

    public void NewGame()
    {
        Host.Run(() =>
        {
            Host.Network.Instantiate<Game>(Game.TEMPLATE);
            Host.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
        });
        H.Settle();
    }

    public string SavesOf(TestDevice d) => Path.Combine(Folder, d.Name, "Saves");
    public string SaveFileOf(TestDevice d) => Path.Combine(SavesOf(d), GameSaveFile.FileName);

    private void Prepare(TestDevice d)
    {
        d.Run(() =>
        {
            Catalog.InstallOn(d.Runtime);
            d.Runtime.Set(new DeviceInfo("Table " + d.Name, "Test"));
            PersistenceServices.Install(d.Runtime, SavesOf(d));
        });
        // What the network manager does for a device that arrives, without its discovery sockets:
        // this world never announces anything on the network.
        d.Network.DeviceConnected += peer => d.Runtime.Run(() => Game.instance?.OnDeviceConnected(peer));
    }

    /// <summary>A device that connects now and has everything the host sends it (the game state too, mid-game).</summary>
    public TestDevice Join(string name)
    {
        var d = H.AddDevice(name);
        Prepare(d);
        d.ConnectTo(Host);
        H.SettleUntil(() => d.Network.IsConnected || d.LastConnectFailure is not null);
        Assert.True(d.Network.IsConnected, $"{name} could not join: {d.LastConnectFailure}");
        H.Settle();
        return d;
    }

    public Game GameOn(TestDevice d) => d.Run(() => Game.instance) ?? throw new InvalidOperationException($"no game on {d}");

    public T On<T>(TestDevice d, T obj) where T : ReplicatedObject =>
        d.Run(() => (T?)d.Network.Find(obj.ViewId)) ?? throw new InvalidOperationException($"{obj} missing on {d}");

    public void Dispose()
    {
        H.Dispose();
        ownFolder?.Dispose();
    }
}
