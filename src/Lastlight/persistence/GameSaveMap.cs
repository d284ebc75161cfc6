using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Persistence;

/// <summary>
/// The game's settings and turn indexes as the saved record holds them; players, survivors, decks
/// and the history have records of their own and are loaded in their own order.
/// </summary>
internal static class GameSaveMap<T> where T : class, ICardId, new()
{
    public static readonly SaveMap<Game, Game.GameSave<T>> Fields = new SaveMap<Game, Game.GameSave<T>>()
        .Field("expansions", g => g.expansions, (g, v) => { g.expansions.Clear(); g.expansions.AddRange(v); },
            r => r.expansions, (r, v) => r.expansions = new List<ExpansionId>(v))
        .Field("useEquipDeck", g => g.useEquipDeck, (g, v) => g.useEquipDeck = v, r => r.useEquipDeck, (r, v) => r.useEquipDeck = v)
        .Field("useZombieDeck", g => g.useZombieDeck, (g, v) => g.useZombieDeck = v, r => r.useZombieDeck, (r, v) => r.useZombieDeck = v)
        .Field("competitiveMode", g => g.competitiveMode, (g, v) => g.competitiveMode = v, r => r.competitiveMode, (r, v) => r.competitiveMode = v)
        .Field("currentPlayer", g => g.currentPlayer, (g, v) => g.currentPlayer = v, r => r.currentPlayer, (r, v) => r.currentPlayer = v)
        // The record's name for it; it holds the first player's index.
        .Field("firstSurvivor", g => g.firstPlayer, (g, v) => g.firstPlayer = v, r => r.firstSurvivor, (r, v) => r.firstSurvivor = v)
        .Field("currentSurvivor", g => g.currentSurvivor, (g, v) => g.currentSurvivor = v, r => r.currentSurvivor, (r, v) => r.currentSurvivor = v)
        .Field("coreSet", g => g.coreSet, (g, v) => g.coreSet = v, r => r.coreSet, (r, v) => r.coreSet = v)
        .Field("fullDecks", g => g.fullDecks, (g, v) => g.fullDecks = new List<ExpansionId>(v), r => r.fullDecks, (r, v) => r.fullDecks = new List<ExpansionId>(v))
        .Field("extraDecks", g => g.extraDecks, (g, v) => g.extraDecks = new List<ExpansionId>(v), r => r.extraDecks, (r, v) => r.extraDecks = new List<ExpansionId>(v))
        .Field("zombieDecks", g => g.zombieDecks, (g, v) => g.zombieDecks = new List<ExpansionId>(v), r => r.zombieDecks, (r, v) => r.zombieDecks = new List<ExpansionId>(v));
}
