/*
 * Refuses a decoded game record by throwing a SaveLoadException at the first problem found, with
 * the path of the offending field in the message. Check looks at the record alone, and
 * GameSaveFile runs it on the file and on the backup, so a refused file leads to the backup being
 * tried. CheckFits compares a message with the game on this device; GameLoader calls it after
 * Check, because it follows lists and entries that Check has proved present. Both run before
 * GameLoader changes the game. The small helpers at the end each test one kind of value and share
 * one set of card ids across the whole record.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Persistence;

/// <summary>
/// Checks a decoded record before any of it reaches a game: every list present, every enumeration
/// value one this build knows, every count and index one a game can have. The decoder only
/// guarantees the shape of the bytes; this guarantees that loading cannot stop half-way.
/// </summary>
internal static class GameSaveCheck
{
    /// <summary>Generous bounds: far above a real table, low enough that nothing absurd is allocated or looped over.</summary>
    public const int MaxNameLength = 256;
    public const int MaxSkillsPerTable = 64;
    public const int MaxActions = 64;
    /// <summary>
    /// Bounds each equipment pile and also each zombie number list; exactly 4096 entries still
    /// pass.
    /// </summary>
    public const int MaxPileCards = 4096;
    /// <summary>
    /// Inclusive: a danger or ultrared level of 100000 passes, 100001 does not.
    /// </summary>
    public const int MaxLevel = 100_000;
    /// <summary>
    /// Exclusive, unlike the limits above: copy numbers run from 0 to 1023.
    /// </summary>
    public const int MaxZombieCopies = 1024;

    /// <summary>
    /// CheckRecord words every problem as one of the saved game. For a message record the opening
    /// words are swapped, so "The saved game is not valid: players: missing." becomes "The
    /// game-state message is not valid: players: missing." The filter leaves the exception of a
    /// file record untouched.
    /// </summary>
    public static void Check<T>(Game.GameSave<T> save) where T : class, ICardId, new()
    {
        try
        {
            CheckRecord(save);
        }
        catch (SaveLoadException e) when (Game.GameSave<T>.IsMessage)
        {
            throw new SaveLoadException(e.Message.Replace("The saved game is", "The game-state message is", StringComparison.Ordinal));
        }
    }

    private static void CheckRecord<T>(Game.GameSave<T> save) where T : class, ICardId, new()
    {
        ExpansionList(save.expansions, "expansions");
        ExpansionList(save.fullDecks, "fullDecks");
        ExpansionList(save.extraDecks, "extraDecks");
        ExpansionList(save.zombieDecks, "zombieDecks");
        Known(save.coreSet, "coreSet");

        Present(save.players, "players");
        // Only a started game is saved or sent, and a started game has players.
        if (save.players.Count == 0) Fail("players", "no players, a started game has at least one");
        if (save.players.Count > Game.MAX_PLAYERS) Fail("players", $"{save.players.Count} players, a game has at most {Game.MAX_PLAYERS}");
        // Shared by all hands, reserves and piles below, so a card held by a survivor and also
        // lying in a pile is caught when the pile is reached. Only message references are entered
        // in it.
        var seen = new HashSet<string>();
        var survivorIds = new HashSet<SurvivorId>();
        int survivors = 0;
        for (int p = 0; p < save.players.Count; p++)
        {
            var player = save.players[p];
            string at = $"players[{p}]";
            Present(player, at);
            Present(player.Name, at + ".Name");
            if (player.Name.Length > MaxNameLength) Fail(at + ".Name", $"a name of {player.Name.Length} characters");
            // The pattern does not match null, so a player without an installation id passes.
            if (player.guid is { Length: > MaxNameLength }) Fail(at + ".guid", $"an installation id of {player.guid.Length} characters");
            if (player.team < 0 || player.team >= Game.MAX_TEAMS) Fail(at + ".team", $"team {player.team} (teams are 0..{Game.MAX_TEAMS - 1})");
            Present(player.survivors, at + ".survivors");
            for (int s = 0; s < player.survivors.Count; s++)
            {
                Survivor(player.survivors[s], $"{at}.survivors[{s}]", seen);
                // Each survivor is in the game once (placeholders of players still choosing share one id).
                var id = player.survivors[s].id;
                // NONE is tested first and so never enters the set, which lets several
                // placeholders pass.
                if (id != SurvivorId.NONE && !survivorIds.Add(id)) Fail($"{at}.survivors[{s}].id", $"{id} is in the game twice");
            }
            // The running total serves both the survivor limit and the range of currentSurvivor,
            // so the loop has to finish before either is tested.
            survivors += player.survivors.Count;
        }
        if (survivors > Game.MAX_SURVIVORS) Fail("players", $"{survivors} survivors, a game has at most {Game.MAX_SURVIVORS}");

        Present(save.delayedSurvivors, "delayedSurvivors");
        if (save.delayedSurvivors.Count > Game.MAX_SURVIVORS) Fail("delayedSurvivors", $"{save.delayedSurvivors.Count} delayed survivors");
        for (int i = 0; i < save.delayedSurvivors.Count; i++) Known(save.delayedSurvivors[i], $"delayedSurvivors[{i}]");

        // A running game's index may sit one past the end (its survivor or player just left); never further.
        Index(save.currentPlayer, save.players.Count, "currentPlayer");
        // Measured against the players, not the survivors, because this field holds a player's
        // index.
        Index(save.firstSurvivor, save.players.Count, "firstSurvivor");
        // Counts survivors across all players: with two players holding 2 and 1 survivors, 0 to 3
        // pass.
        Index(save.currentSurvivor, survivors, "currentSurvivor");

        // Without its piles every card a survivor holds would also stay in the draw pile.
        if (save.useEquipDeck && save.equipDeckSave == null) Fail("equipDeckSave", "missing while the game keeps the equipment deck");
        // Piles are checked whenever they are present, even with useEquipDeck off, since a message
        // carries them regardless of that setting.
        if (save.equipDeckSave is { } deck)
        {
            Pile(deck.drawPile, "equipDeckSave.drawPile", seen);
            Pile(deck.trash, "equipDeckSave.trash", seen);
            Pile(deck.pimpMobile, "equipDeckSave.pimpMobile", seen);
            Pile(deck.companion, "equipDeckSave.companion", seen);
            // Null is valid here: the file never carries this pile, and the loader then leaves it
            // alone or works it out.
            if (deck.startingCards != null) Pile(deck.startingCards, "equipDeckSave.startingCards", seen);
        }
        // A missing zombie deck record is accepted; the loader then skips loading that deck's
        // state.
        if (save.zombieDeckSave is { } zombies)
        {
            Numbers(zombies.drawPile, zombies.drawPileCopies, "zombieDeckSave.drawPile");
            Numbers(zombies.trash, zombies.trashCopies, "zombieDeckSave.trash");
        }
    }

    /// <summary>
    /// A message names the players already on this device, by place, and each player's own survivors:
    /// it may not name more players, take a survivor from another player, or leave out the piles of
    /// a deck this device holds.
    /// </summary>
    public static void CheckFits<T>(Game.GameSave<T> save, Game game) where T : class, ICardId, new()
    {
        // Must come before the loop, which looks up game.players by the record's index. Fewer
        // players than this device knows is accepted.
        if (save.players.Count > game.players.Count)
            FailMessage("players", $"{save.players.Count} players, but this device knows {game.players.Count}");
        for (int p = 0; p < save.players.Count; p++)
        {
            var own = game.players[p].survivors;
            for (int i = 0; i < save.players[p].survivors.Count; i++)
            {
                var id = save.players[p].survivors[i].id;
                // A placeholder or a survivor this player already has needs no further search.
                // Otherwise only a survivor owned by another player is refused; one that nobody
                // owns may be taken.
                if (id == SurvivorId.NONE || own.Exists(s => s.id == id)) continue;
                if (game.survivors.Find(s => s.id == id && s.playerOwner != null) is { } other)
                    FailMessage($"players[{p}].survivors[{i}].id", $"{id} is {other.playerOwner!.playerName}'s survivor, not {game.players[p].playerName}'s");
            }
        }
        // Applies whatever useEquipDeck says, because the loader empties this device's piles
        // before refilling them and would have nothing to put back.
        if (game.equipDeck != null && save.equipDeckSave == null) FailMessage("equipDeckSave", "missing, and this device holds the equipment deck");
    }

    private static void FailMessage(string at, string problem) => throw new SaveLoadException($"The game-state message is not valid: {at}: {problem}.");

    private static void Survivor<T>(Core.Survivor.SurvivorSave<T> s, string at, HashSet<string> seen) where T : class, ICardId, new()
    {
        Present(s, at);
        Known(s.id, at + ".id");
        if (s.dangerLevel < 0 || s.dangerLevel > MaxLevel) Fail(at + ".dangerLevel", $"danger level {s.dangerLevel}");
        if (s.ultraredLevel < 0 || s.ultraredLevel > MaxLevel) Fail(at + ".ultraredLevel", $"ultrared level {s.ultraredLevel}");
        // One skill table for each danger level, 0 to 3. An empty table passes, a null one does
        // not.
        for (int level = 0; level < 4; level++)
        {
            var flags = s.SkillFlags(level);
            Present(flags, $"{at}.skillsDanger{level}");
            if (flags.Length > MaxSkillsPerTable) Fail($"{at}.skillsDanger{level}", $"{flags.Length} skills in one table");
        }
        Present(s.actions, at + ".actions");
        if (s.actions.Count > MaxActions) Fail(at + ".actions", $"{s.actions.Count} actions");
        for (int i = 0; i < s.actions.Count; i++)
        {
            Present(s.actions[i], $"{at}.actions[{i}]");
            Known(s.actions[i].type, $"{at}.actions[{i}].type");
        }
        Inventory(s.leftHand, at + ".leftHand", seen);
        Inventory(s.rightHand, at + ".rightHand", seen);
        Present(s.reserve, at + ".reserve");
        // Written as Core.Survivor because this method's own name hides the type in expressions.
        // Fewer slots than the maximum are accepted.
        if (s.reserve.Length > Core.Survivor.MAX_RESERVE_SLOTS)
            Fail(at + ".reserve", $"{s.reserve.Length} reserve slots, at most {Core.Survivor.MAX_RESERVE_SLOTS}");
        for (int k = 0; k < s.reserve.Length; k++) Inventory(s.reserve[k], $"{at}.reserve[{k}]", seen);
    }

    /// <summary>
    /// An empty place is an entry whose item is null, not a null entry. An accessory needs an item
    /// to sit on, and both count as separate cards in the duplicate test.
    /// </summary>
    private static void Inventory<T>(Core.Survivor.InventorySave<T> entry, string at, HashSet<string> seen) where T : class, ICardId, new()
    {
        Present(entry, at);
        if (entry.item == null)
        {
            if (entry.accessory != null) Fail(at + ".accessory", "an accessory on an empty place");
            return;
        }
        Reference(entry.item, at + ".item", seen);
        if (entry.accessory != null) Reference(entry.accessory, at + ".accessory", seen);
    }

    private static void Pile<T>(List<T> pile, string at, HashSet<string> seen) where T : class, ICardId, new()
    {
        Present(pile, at);
        if (pile.Count > MaxPileCards) Fail(at, $"{pile.Count} cards");
        for (int i = 0; i < pile.Count; i++) Reference(pile[i], $"{at}[{i}]", seen);
    }

    private static void Reference<T>(T reference, string at, HashSet<string> seen) where T : class, ICardId, new()
    {
        Present(reference, at);
        // The two kinds of reference need different rules: a saved one is tested by its CardId
        // alone and may repeat, while a message one names a single card object and may appear
        // once.
        switch (reference)
        {
            case SavedCardID saved:
                Known(saved.id, at);
                // Both are defined CardId values, so Known lets them through and they have to be
                // refused by name.
                if (saved.id is CardId.NONE or CardId.ZOMBIE) Fail(at, $"{saved.id} is not an equipment card");
                break;
            case NetCardID net:
                if (net.id.IsNone) Fail(at, "a card reference that names no card");
                // One card object is in one place: a message that puts it in two would leave the piles wrong.
                if (!seen.Add(net.id.ToString())) Fail(at, $"card {net.id} is in two places");
                break;
        }
    }

    /// <summary>
    /// Copy numbers are optional, but when present they pair with the numbers by position, so both
    /// lists must have the same length.
    /// </summary>
    private static void Numbers(List<int> numbers, List<int>? copies, string at)
    {
        Present(numbers, at);
        if (numbers.Count > MaxPileCards) Fail(at, $"{numbers.Count} cards");
        if (copies == null) return;
        if (copies.Count != numbers.Count) Fail(at + "Copies", $"{copies.Count} copy numbers for {numbers.Count} cards");
        foreach (var copy in copies)
            if (copy < 0 || copy >= MaxZombieCopies) Fail(at + "Copies", $"copy {copy}");
    }

    private static void ExpansionList(List<ExpansionId> list, string at)
    {
        Present(list, at);
        if (list.Count > 1024) Fail(at, $"{list.Count} boxes");
        for (int i = 0; i < list.Count; i++) Known(list[i], $"{at}[{i}]");
    }

    /// <summary>
    /// The end is included: with 3 to choose from, 3 passes and 4 fails; with none, only 0 passes.
    /// </summary>
    private static void Index(int value, int count, string at)
    {
        if (value < 0 || value > count) Fail(at, $"index {value} with {count} to choose from");
    }

    private static void Known<TEnum>(TEnum value, string at) where TEnum : struct, Enum
    {
        // Decoding can yield a number with no matching name. Converting to a 64-bit integer prints
        // that raw number whatever the enumeration's type.
        if (!Enum.IsDefined(value)) Fail(at, $"{Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)} is not one of the {typeof(TEnum).Name} values");
    }

    private static void Present(object? value, string at)
    {
        if (value == null) Fail(at, "missing");
    }

    /// <summary>
    /// Throws every time, so code after a failed test never runs and callers may use a value right
    /// after Present. The opening words must stay the same as the text Check replaces, or message
    /// errors would speak of a saved game.
    /// </summary>
    private static void Fail(string at, string problem) => throw new SaveLoadException($"The saved game is not valid: {at}: {problem}.");
}
