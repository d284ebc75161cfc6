using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Ui.Screens.ZombieSpawn;

/// <summary>The zombie deck as the spawn screen shows it: what is left, what was discarded, which line counts.</summary>
public sealed class ZombieSpawnModel
{
    public const string ReshuffleText = "The Zombie deck has run out. Reshuffle all cards?";
    public const string WatchingText = "Another device draws the zombie cards: they show here as they come.";
    public const string DrivingText = "Draw a card for each spawn zone, from the first player's left.";

    public static ZombieDeck? Deck => Game.instance?.zombieDeck;

    public static string Counts
    {
        get
        {
            var deck = Deck;
            return deck is null ? "" : $"{deck.drawPile.Count} LEFT · {deck.trash.Count} DISCARDED";
        }
    }

    /// <summary>The line of the spawn cards that counts now, after the game's danger colour.</summary>
    public static string DangerLine => (Game.instance?.DangerLevelColor ?? DangerLevelColor.BLUE) switch
    {
        DangerLevelColor.YELLOW => "READ THE YELLOW LINE",
        DangerLevelColor.ORANGE => "READ THE ORANGE LINE",
        DangerLevelColor.RED or DangerLevelColor.ULTRARED => "READ THE RED LINE",
        _ => "READ THE BLUE LINE",
    };
}
