/*
 * Keeps a roll's survivor, cards and type and answers the descriptive part of IDiceRollCtx from
 * them, leaving the numbers, cloning and optional buffs to subclasses.
 */
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>Base for rolls that are not attacks (door opening, defense, custom rolls).</summary>
public abstract class BaseDiceRoll : IDiceRollCtx
{
    public Survivor survivor;
    /// <summary>
    /// Starts empty for the subclass to fill; Dual and Title are computed from it on each read.
    /// </summary>
    public List<Card> cards = new();
    public RollType type;

    protected BaseDiceRoll(Survivor survivor, RollType type)
    {
        this.survivor = survivor;
        this.type = type;
    }

    public Survivor Survivor => survivor;
    public IReadOnlyList<Card> Cards => cards;
    public RollType Type => type;
    public bool Dual => cards.Count > 1;
    /// <summary>
    /// Falls back to the survivor's name because cards[0] would throw on an empty list.
    /// </summary>
    public string Title => cards.Count > 0 ? cards[0].title : survivor.Name;

    public abstract int DiceCount { get; }
    public abstract int TargetNumber { get; }
    public abstract int Bonus { get; }
    public abstract IDiceRollCtx Clone();
    public abstract void FindBuffs(List<BuffSkill> list, IDiceRollCtx ctx);
}
