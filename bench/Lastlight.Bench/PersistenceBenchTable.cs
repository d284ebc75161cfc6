using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Persistence;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Bench;

/// <summary>
/// A table on one device with the shipped content: up to six players with four survivors each, the
/// equipment of every box with equipment, the zombie cards of every box, cards in hands and reserves.
/// </summary>
internal static class PersistenceBenchTable
{
    public static string ContentDir()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "content", ContentLoader.CatalogFile))) d = d.Parent;
        return d == null ? throw new InvalidOperationException("content/ not found above " + AppContext.BaseDirectory) : Path.Combine(d.FullName, "content");
    }

    /// <summary>A device with the catalogue, its saves in <paramref name="savesFolder"/> and a new game object.</summary>
    public static DeviceRuntime Device(ExpansionCatalog catalog, string savesFolder, int seed = 1)
    {
        var rt = new DeviceRuntime("persist-bench", new VirtualClock(), NullLoggerFactory.Instance, seed);
        CoreTemplates.Register(rt.Templates);
        rt.Run(() =>
        {
            catalog.InstallOn(rt);
            PersistenceServices.Install(rt, savesFolder);
            rt.Network.Instantiate<Game>(Game.TEMPLATE);
            rt.Network.Instantiate<NotificationCenter>(NotificationCenter.TEMPLATE);
        });
        return rt;
    }

    /// <summary>The bytes of the saved file of the game on <paramref name="rt"/>, as <c>Save</c> writes them.</summary>
    public static byte[] FileBytes(DeviceRuntime rt) => rt.Run(() => new Game.GameSave<SavedCardID>(Game.instance!).GetBytes());

    /// <summary>
    /// The MessagePack payload of a saved file or message: what follows its header (magic, version, kind,
    /// length: 10 bytes) and precedes its SHA-256.
    /// </summary>
    public static byte[] Payload(byte[] file) => file[10..^32];

    /// <summary>A game of <paramref name="players"/> players with four survivors each, played a little (see the class).</summary>
    public static void Play(DeviceRuntime rt, ExpansionCatalog catalog, int players = 6) => rt.Run(() =>
    {
        var g = Game.instance!;
        var boxes = catalog.expansions;
        g.coreSet = ExpansionId.CORE_1;
        g.useEquipDeck = true;
        g.useZombieDeck = true;
        g.fullDecks = boxes.Where(b => b.id != ExpansionId.CORE_1 && b.equipDeck.Count > 0).Select(b => b.id).ToList();
        g.zombieDecks = boxes.Where(b => b.zombieDeck.Count > 0).Select(b => b.id).ToList();
        var ids = boxes.SelectMany(b => b.survivors).Select(s => s.id).Take(Game.MAX_SURVIVORS).ToList();
        for (int p = 0; p < players; p++)
        {
            var player = Player.InstantiatePlayer();
            player.Name = "Player " + (p + 1);
            player.Team = p % 2;
            for (int s = 0; s < 4; s++) Survivor.InstantiateByID(ids[p * 4 + s])!.Owner = player;
        }
        g.StartGame(false);
        var deck = g.equipDeck!;
        foreach (var s in g.survivors)
        {
            s.DangerLevel = 8;
            if (s.skillsDanger1.Length > 0) s.LearnSkill(s.skillsDanger1[0], 1, Delivery.ALL);
            s.RightHand = deck.Draw(PileType.DRAW_PILE);
            for (int k = 0; k < 2; k++) s.SetReserveCard(deck.Draw(PileType.DRAW_PILE), k);
        }
        for (int i = 0; i < 20; i++) deck.Trash(deck.Draw(PileType.DRAW_PILE)!);
        for (int i = 0; i < 10; i++) g.zombieDeck!.Trash(g.zombieDeck.Draw()!);
    });
}
