using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Tests.Storage;
using Lastlight.Tests.Support;

namespace Lastlight.Tests.SavedGames;

/// <summary>
/// A host (and clients, when asked) with the shipped content, each device with its saved game in a
/// folder of its own. A second world made over the same folder is "the app started again".
/// </summary>
internal sealed class PersistenceWorld : IDisposable
{
    private readonly TempFolder? ownFolder;
    private readonly TestTable _t;

    public MultiDeviceHarness H => _t.H;
    public TestDevice Host => _t.Host;
    public string Folder { get; }
    public ExpansionCatalog Catalog { get; }

    /// <param name="folder">The data folder of the devices (a new temporary one when none).</param>
    public PersistenceWorld(string? folder = null, ExpansionCatalog? catalog = null, bool withGame = true, int seed = 1)
    {
        Catalog = catalog ?? TestContent.Shipped;
        if (folder == null)
        {
            ownFolder = new TempFolder();
            folder = ownFolder.Path;
        }
        Folder = folder;
        _t = new TestTable(new TableOptions { Catalog = Catalog, Seed = seed, Game = false, Prepare = Prepare });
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
            d.Runtime.Set(new DeviceInfo("Table " + d.Name, "Test"));
            PersistenceServices.Install(d.Runtime, SavesOf(d));
        });
        // What the network manager does for a device that arrives, without its discovery sockets:
        // this world never announces anything on the network.
        d.Network.DeviceConnected += peer => d.Runtime.Run(() => Game.instance?.OnDeviceConnected(peer));
    }

    /// <summary>A device that connects now and has everything the host sends it (the game state too, mid-game).</summary>
    public TestDevice Join(string name) => _t.Join(name);

    public Game GameOn(TestDevice d) => TestTable.GameOn(d);

    public T On<T>(TestDevice d, T obj) where T : ReplicatedObject => TestTable.On(d, obj);

    public void Dispose()
    {
        _t.Dispose();
        ownFolder?.Dispose();
    }
}
