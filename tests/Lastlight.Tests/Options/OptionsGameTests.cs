/*
 * Follows the stored options into a new game on the host, across to a client, and back into the
 * store. CopyInto fills the host's game, settling carries the flags and the core set to the
 * client, and StoreFrom writes the lobby's changes back.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Storage;
using Lastlight.Tests.Support;
using StoredOptions = Lastlight.Persistence.Options;

namespace Lastlight.Tests.Options;

public class OptionsGameTests
{
    [Fact]
    public void ANewGameStartsWithTheStoredChoicesAndTheLobbyWritesThemBack()
    {
        using var h = new MultiDeviceHarness();
        var host = h.AddHost();
        var client = h.AddClient();
        var store = new MemoryKeyValueStore();
        store.SetInt("coreSet", (int)ExpansionId.CORE_2);
        store.SetInt("useEquipDeck", 1);
        store.SetString("fullDecks", "AQAAAOgDAAA=");
        store.SetString("zombieDecks", "AwAAAA==");
        // Has to come before CopyInto, which reads the options of the device it runs on.
        host.Runtime.Set<IKeyValueStore>(store);

        var game = host.Run(() =>
        {
            var g = host.Network.Instantiate<Game>(Game.TEMPLATE);
            StoredOptions.CopyInto(g);
            return g;
        });
        h.Settle();

        Assert.Equal(ExpansionId.CORE_2, game.coreSet);
        Assert.Equal(new[] { ExpansionId.CORE_1, ExpansionId.EXPANSION_1 }, game.fullDecks);
        // No text was stored for the extra decks, so they come out empty and not null.
        Assert.Empty(game.extraDecks);
        Assert.Equal(new[] { ExpansionId.CORE_3 }, game.zombieDecks);
        var clientGame = client.Run(() => Game.instance)!;
        Assert.True(clientGame.useEquipDeck);      // the flags travel with the game
        Assert.Equal(ExpansionId.CORE_2, clientGame.coreSet); // and the box: a client's lobby shows teams only for a team box
        Assert.False(clientGame.useZombieDeck);

        // The game's own list is a copy: configuring it does not touch the stored option.
        game.fullDecks.Add(ExpansionId.EXPANSION_2);
        // The game's list now holds three boxes while the stored option still has its two.
        Assert.Equal(2, host.Run(() => StoredOptions.fullDecks.Value.Count));

        host.Run(() =>
        {
            game.UseZombieDeck = true;
            game.fullDecks.Clear();
            game.extraDecks.Add(ExpansionId.SURVIVOR_PACK_1);
            StoredOptions.StoreFrom(game);
        });
        Assert.Equal(1, store.GetInt("useZombieDeck"));
        // An emptied list removes its key, so no empty text is left behind.
        Assert.False(store.HasKey("fullDecks"));
        Assert.Equal("0AcAAA==", store.GetString("extraDecks"));
        // StoreFrom writes several options but saves just once; the SetInt and SetString calls
        // above don't count as saves.
        Assert.Equal(1, store.SaveCount);
    }
}
