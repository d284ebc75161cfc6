/*
 * Turns a live game into text that can be compared, and looks for cards that are in two places at
 * once. Of walks from the game's own fields to its players, their survivors and then the two
 * decks, using Card to describe what is held. CardsInTwoPlaces makes a separate pass over hands,
 * reserves, piles and accessories. Both only read the game, and both accept a game without an
 * equipment deck.
 */
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Tests.SavedGames;

/// <summary>
/// Everything a saved game carries, read straight off the live objects (not through the record), so
/// that two games on different runtimes, with different object ids, can be compared.
/// </summary>
internal static class GameFacts
{
    /// <summary>
    /// Piles and turn lists are written in their live order, so a differently ordered draw pile
    /// counts as a difference. Learned skills and starting cards are sorted first, so their order
    /// does not matter.
    /// </summary>
    public static string Of(Game g)
    {
        var w = new DigestWriter();
        w.Add("expansions", g.expansions.Select(e => (int)e))
         .Add("flags", $"{g.useEquipDeck} {g.useZombieDeck} {g.competitiveMode}")
         .Add("turn", $"player {g.currentPlayer} first {g.firstPlayer} survivor {g.currentSurvivor} danger {g.DangerLevel}")
         .Add("boxes", $"{g.coreSet} | {string.Join(",", g.fullDecks)} | {string.Join(",", g.extraDecks)} | {string.Join(",", g.zombieDecks)}")
         .Add("survivors", g.survivors.Select(s => s.id))
         .Add("delayed", g.delayedSurvivors.Select(s => s.id));
        foreach (var p in g.players)
        {
            w.Add("player", $"{p.playerName} team {p.team}");
            foreach (var s in p.survivors)
            {
                w.Add("survivor", $"{s.id} danger {s.dangerLevel} ultrared {s.ultraredLevel} dead {s.isDead} ended {s.turnEnded}");
                // Covers levels 0 to 3. A learned skill ends in "+", any other in "-", so the
                // table shows which entry was learned as well as what is on offer.
                for (int level = 0; level < 4; level++)
                    w.Add("skills" + level, s.SkillTable(level).Select(k => k.id + (k.IsLearned ? "+" : "-")));
                w.Add("learned", s.learnedSkills.Select(k => k.id.ToString()).Order(StringComparer.Ordinal));
                w.Add("actions", s.actions.Select(a => $"{a.type}:{a.used}"));
                w.Add("left", Card(s.leftHand)).Add("right", Card(s.rightHand));
                w.Add("reserve", s.reserve.Select(Card));
            }
        }
        if (g.equipDeck is { } deck)
        {
            w.Add("draw", deck.drawPile.Select(c => c.id)).Add("trash", deck.trash.Select(c => c.id))
             .Add("car", deck.pimpMobile.Select(c => c.id)).Add("companion", deck.companion.Select(c => c.id))
             .Add("starting", deck.startingCards.Select(c => c.id).Order())
             .Add("copies", deck.cards.GroupBy(c => c.id).OrderBy(x => x.Key).Select(x => $"{x.Key}x{x.Count()}"));
        }
        if (g.zombieDeck is { } zombies)
            w.Add("zombieDraw", zombies.drawPile.Select(c => c.number)).Add("zombieTrash", zombies.trash.Select(c => c.number));
        return w.ToString();
    }

    /// <summary>
    /// An empty slot becomes "-" rather than being left out, so a card that moved from reserve slot
    /// 0 to 1 shows up. A damaged pistol with a laser, dice 1, toHit 4 and damage 1 reads
    /// "SERVICE_PISTOL damaged +LASER_POINTER [1/4/1]".
    /// </summary>
    private static string Card(EquipCard? c)
    {
        if (c == null) return "-";
        var text = $"{c.id}{(c.damaged ? " damaged" : "")}{(c.accessory != null ? " +" + c.accessory.id : "")}";
        if (c is WeaponCard weapon) text += $" [{weapon.dice}/{weapon.toHit}/{weapon.damage}{(weapon.dual ? " dual" : "")}]";
        return text;
    }

    /// <summary>Card objects that sit in more than one place (hands, reserves, piles, fitted to a card): none in a sound game.</summary>
    public static List<string> CardsInTwoPlaces(Game g)
    {
        var places = new Dictionary<EquipCard, List<string>>();
        // Notes one sighting of a card. Null is skipped, so callers can pass empty hands, slots
        // and accessories unchecked.
        void At(EquipCard? c, string where)
        {
            if (c == null) return;
            if (!places.TryGetValue(c, out var list)) places[c] = list = new();
            list.Add(where);
        }
        foreach (var s in g.survivors)
        {
            At(s.leftHand, s.id + " left");
            At(s.rightHand, s.id + " right");
            for (int k = 0; k < s.reserve.Length; k++) At(s.reserve[k], $"{s.id} reserve {k}");
        }
        if (g.equipDeck is { } deck)
        {
            foreach (var c in deck.drawPile) At(c, "draw");
            foreach (var c in deck.trash) At(c, "trash");
            foreach (var c in deck.pimpMobile) At(c, "car");
            foreach (var c in deck.companion) At(c, "companion");
            foreach (var c in deck.startingCards) At(c, "starting");
            // Goes through the deck's full card list instead of the piles, because a card with an
            // accessory may be in a survivor's hand.
            foreach (var c in deck.cards) At(c.accessory, "on " + c.id);
        }
        // A card seen once is fine. One in the discard pile that is also fitted to a pistol is
        // reported with "trash, on SERVICE_PISTOL".
        return places.Where(p => p.Value.Count > 1).Select(p => $"{p.Key}: {string.Join(", ", p.Value)}").ToList();
    }
}
