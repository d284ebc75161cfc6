using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>
/// A roll that is not an attack: a door forced open with a card, or armour against wounds. The
/// caller gives the numbers; optional buffs never apply to these rolls.
/// </summary>
public sealed class FixedDiceRoll : BaseDiceRoll
{
    private readonly int _diceCount, _targetNumber, _bonus;

    public FixedDiceRoll(Survivor survivor, RollType type, int diceCount, int targetNumber, IEnumerable<Card>? cards = null, int bonus = 0)
        : base(survivor, type)
    {
        _diceCount = diceCount;
        _targetNumber = targetNumber;
        _bonus = bonus;
        if (cards != null) this.cards.AddRange(cards);
    }

    /// <summary>Forcing a door with <paramref name="card"/>: one die, <paramref name="toOpen"/> or more opens it.</summary>
    public static FixedDiceRoll OpenDoor(Survivor survivor, Card card, int toOpen, int dice = 1) =>
        new(survivor, RollType.OpenDoor, dice, toOpen, [card]);

    /// <summary>
    /// Armour rolls, one die per wound: the player types the wounds on the screen (the count starts
    /// at none), <paramref name="armor"/> or more saves one.
    /// </summary>
    public static FixedDiceRoll Defense(Survivor survivor, Card armorCard, int armor) =>
        new(survivor, RollType.Defense, 0, armor, [armorCard]);

    public override int DiceCount => _diceCount;
    public override int TargetNumber => _targetNumber;
    public override int Bonus => _bonus;
    public override IDiceRollCtx Clone() => new FixedDiceRoll(survivor, type, _diceCount, _targetNumber, cards, _bonus);
    public override void FindBuffs(List<BuffSkill> list, IDiceRollCtx ctx) { }
}
