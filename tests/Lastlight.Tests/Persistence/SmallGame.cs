/*
 * Sets up and starts a small game on a world's host, with the deck choices made before StartGame,
 * then settles the world so that callers get it at rest.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Tests.SavedGames;

/// <summary>A started game on the host of a world: two players, three survivors, the decks as asked.</summary>
internal static class SmallGame
{
    public static void Start(PersistenceWorld w, bool useEquipDeck = true, bool useZombieDeck = true, SurvivorId[]? ids = null)
    {
        ids ??= [SurvivorId.NESSA, SurvivorId.TEODOR, SurvivorId.MARA];
        w.Host.Run(() =>
        {
            var g = Game.instance!;
            g.CoreSet = ExpansionId.CORE_1;
            g.UseEquipDeck = useEquipDeck;
            g.UseZombieDeck = useZombieDeck;
            g.zombieDecks = [ExpansionId.CORE_1];
            for (int i = 0; i < ids.Length; i++)
            {
                // The first two ids each get a new player, later ones join the last player: by
                // default NESSA is P0's, TEODOR and MARA are P1's.
                var p = i < 2 ? Player.InstantiatePlayer() : g.players[^1];
                if (i < 2) p.Name = "P" + i;
                Survivor.InstantiateByID(ids[i])!.Owner = p;
            }
            g.StartGame(false);
        });
        w.H.Settle();
    }
}
