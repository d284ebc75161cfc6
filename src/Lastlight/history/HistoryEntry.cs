using System.Globalization;
using Lastlight.Core;
using MessagePack;

namespace Lastlight.History;

/// <summary>
/// One line of the game's history, as saved and sent: the host numbers it, dates it by turn and
/// stamps the game's danger level, so every device shows the same line and the summary can plot
/// the danger over the turns. Plain fields keyed by name, so older and newer saves read each other.
/// </summary>
[MessagePackObject(AllowPrivate = true)]
public sealed partial class HistoryEntry
{
    /// <summary>Place in the history, from 0.</summary>
    [Key("seq")] public int seq;
    /// <summary>The players' turn it happened in, from 1.</summary>
    [Key("turn")] public int turn;
    [Key("kind")] public int kind;
    /// <summary>Who did it: a survivor's name, or a device's for devices coming and going.</summary>
    [Key("who")] public string who = "";
    /// <summary>The survivor's identity (its number), or -1.</summary>
    [Key("survivor")] public int survivor = -1;
    /// <summary>The weapon, the cards drawn, the other party of a trade, the spawn card.</summary>
    [Key("what")] public string what = "";
    /// <summary>More about it: the cards each side of a trade gave.</summary>
    [Key("detail")] public string detail = "";
    /// <summary>Hits of an attack, cards of a search, the colour reached.</summary>
    [Key("count")] public int count;
    /// <summary>The faces the dice showed.</summary>
    [Key("dice")] public List<int> dice = new();
    [Key("dual")] public bool dual;
    /// <summary>The game's danger level when the line was written.</summary>
    [Key("danger")] public int danger;
    /// <summary>A device's installation id, to tell a device coming back from a new one.</summary>
    [Key("key")] public string key = "";

    [IgnoreMember] public HistoryKind Kind { get => (HistoryKind)kind; set => kind = (int)value; }

    public HistoryEntry Copy()
    {
        var c = (HistoryEntry)MemberwiseClone();
        c.dice = new List<int>(dice);
        return c;
    }

    /// <summary>The line as the history panel shows it.</summary>
    public string Describe()
    {
        switch (Kind)
        {
            case HistoryKind.GameStarted: return "The night begins";
            case HistoryKind.GameResumed: return "The game is resumed";
            case HistoryKind.PlayersTurn: return "Turn " + turn.ToString(CultureInfo.InvariantCulture) + " begins";
            case HistoryKind.Activation: return who + " acts";
            case HistoryKind.DelayedActivation: return who + " takes the delayed turn";
            case HistoryKind.Delayed: return who + " waits until the others have acted";
            case HistoryKind.Search:
                return count == 0 ? who + " searches and finds nothing" : who + " searches and finds " + what;
            case HistoryKind.Attack:
                return who + " attacks with " + what + (dual ? " (both hands)" : "") + ": " + Hits(count) + DiceText();
            case HistoryKind.AttackReroll:
                return who + " rerolls: " + Hits(count) + DiceText();
            case HistoryKind.Trade:
                return who + " trades with " + what + (detail.Length > 0 ? ": " + detail : "");
            case HistoryKind.DangerColour:
                return who + " reaches " + ((DangerLevelColor)count).ToString().ToLowerInvariant();
            case HistoryKind.ZombiesTurn: return "The zombies' turn";
            case HistoryKind.SpawnCard: return "Spawn card: " + what;
            case HistoryKind.DeviceLeft: return who + " left the table";
            case HistoryKind.DeviceJoined: return who + " joined the table";
            case HistoryKind.DeviceReturned: return who + " is back at the table";
            case HistoryKind.UndoRedo: return what;
            default: return "";
        }
    }

    private static string Hits(int n) => n == 1 ? "1 hit" : n.ToString(CultureInfo.InvariantCulture) + " hits";

    private string DiceText() => dice.Count == 0 ? "" : " (" + string.Join(" ", dice.Select(d => d.ToString(CultureInfo.InvariantCulture))) + ")";

    /// <summary>Every field, for the state digest.</summary>
    public override string ToString() => string.Join("|", seq, turn, kind, who, survivor, what, detail, count, string.Join(",", dice), dual, danger, key);
}
