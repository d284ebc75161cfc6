using System.Globalization;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Net;
using Lastlight.Platform.Replication;

namespace Lastlight.Persistence;

/// <summary>
/// Puts a saved record into a game, in the order that lets every reference find its object: the
/// settings, the decks, the players with their survivors (who take their cards first), the piles,
/// the delayed survivors and the history.
/// </summary>
internal static class GameLoader
{
    /// <summary>
    /// <paramref name="instantiate"/>: the host resuming a saved game, which makes the decks, players
    /// and survivors; otherwise a device joining mid-game, which finds them among the objects it
    /// already has and only sets their state, on this device. The whole record is checked first: a
    /// record that cannot describe a game changes nothing.
    /// </summary>
    public static void Load<T>(Game game, Game.GameSave<T> save, bool instantiate) where T : class, ICardId, new()
    {
        ArgumentNullException.ThrowIfNull(save);
        GameSaveCheck.Check(save);
        if (!instantiate) GameSaveCheck.CheckFits(save, game);

        GameSaveMap<T>.Fields.Load(save, game, replicate: instantiate);

        var expansionText = string.Join("&", save.expansions.Select(e => ((int)e).ToString(CultureInfo.InvariantCulture)));
        if (instantiate) GameCalls.SetExpansionData.Send(game, Delivery.ALL, expansionText);
        else game.SetExpansionData(expansionText);

        if (instantiate)
        {
            if (game.equipDeck != null && !game.equipDeck.IsDestroyed) game.Runtime.Network.Destroy(game.equipDeck);
            EquipDeck.Initialize(game.coreSet, game.fullDecks, game.extraDecks);
        }
        else if (game.equipDeck != null)
        {
            // Provisional piles of the cards this device has; the record's piles replace them below.
            game.equipDeck.drawPile.Clear(); game.equipDeck.trash.Clear(); game.equipDeck.pimpMobile.Clear();
            game.equipDeck.companion.Clear(); game.equipDeck.startingCards.Clear();
            game.equipDeck.NetInit();
        }

        if (game.useZombieDeck)
        {
            if (instantiate)
            {
                if (game.zombieDeck != null && !game.zombieDeck.IsDestroyed) game.Runtime.Network.Destroy(game.zombieDeck);
                ZombieDeck.Initialize(game.zombieDecks);
            }
            if (save.zombieDeckSave != null) game.zombieDeck?.Load(save.zombieDeckSave);
        }

        var existingPlayers = game.players.ToList();
        for (int i = 0; i < save.players.Count; i++)
        {
            var player = instantiate ? Player.InstantiatePlayer(save.players[i].guid) : existingPlayers[i];
            player.Load(save.players[i], instantiate);
        }

        if (save.equipDeckSave != null && game.equipDeck != null)
        {
            game.equipDeck.Load(save.equipDeckSave);
            // A message of an earlier version does not carry the starting pile: work it out.
            if (!instantiate && save.equipDeckSave.startingCards == null) game.equipDeck.RebuildStartingPile();
        }

        game.delayedSurvivors.Clear();
        foreach (var id in save.delayedSurvivors)
        {
            var s = game.survivors.FirstOrDefault(x => x.id == id);
            if (s != null && !game.delayedSurvivors.Contains(s)) game.delayedSurvivors.Add(s);
        }
        game.history.Load(save.history);
        game.DangerLevelChanged();
    }
}
