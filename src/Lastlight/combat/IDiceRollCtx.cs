using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>What the dice roll screen needs to know about a roll.</summary>
public interface IDiceRollCtx
{
    int DiceCount { get; }
    /// <summary>Lowest face that counts as a success.</summary>
    int TargetNumber { get; }
    bool Dual { get; }
    RollType Type { get; }
    Survivor Survivor { get; }
    IReadOnlyList<Card> Cards { get; }
    string Title { get; }
    /// <summary>The to-hit bonus; it also decides which faces count as 6s for skills.</summary>
    int Bonus { get; }
    IDiceRollCtx Clone();
    /// <summary>Appends the optional buffs the player may switch on or off for this roll.</summary>
    void FindBuffs(List<BuffSkill> list, IDiceRollCtx ctx);
}
