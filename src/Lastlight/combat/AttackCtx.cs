using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>
/// One attack: who attacks with which card (or pair of cards) and the running totals the buffs add
/// to. Built on the attacking device only and never sent; the dice roll screen keeps the delivered
/// context and works on clones.
/// </summary>
public sealed class AttackCtx : IDiceRollCtx
{
    public Survivor attacker;
    public bool useBayonet;
    public WeaponCard[] weapons;
    public int weaponDamage;
    public int hitModifier;
    public int damageModifier;
    public bool dual;
    public int extraDice;
    public bool roll6;
    public List<BuffSkill> appliedBuffs;

    public AttackCtx(Survivor attacker, WeaponCard[] weapons, bool useBayonet, bool dual, int hitModifier,
        int damageModifier, int extraDice, bool roll6, IEnumerable<BuffSkill>? appliedBuffs, int weaponDamage)
    {
        if (weapons == null || weapons.Length == 0) throw new ArgumentException("An attack needs a weapon.", nameof(weapons));
        this.attacker = attacker;
        this.weapons = weapons;
        this.useBayonet = useBayonet;
        this.dual = dual;
        this.hitModifier = hitModifier;
        this.damageModifier = damageModifier;
        this.extraDice = extraDice;
        this.roll6 = roll6;
        this.appliedBuffs = appliedBuffs != null ? new List<BuffSkill>(appliedBuffs) : new List<BuffSkill>();
        this.weaponDamage = weaponDamage > 0 ? weaponDamage : AttackingProfile.damage;
    }

    public AttackCtx(AttackCtx other)
        : this(other.attacker, other.weapons, other.useBayonet, other.dual, other.hitModifier, other.damageModifier,
            other.extraDice, other.roll6, other.appliedBuffs, other.weaponDamage)
    {
    }

    /// <summary>The card's bayonet profile for a blade attack, otherwise the first weapon itself.</summary>
    public WeaponCard AttackingProfile => useBayonet && weapons[0].bayonet != null ? weapons[0].bayonet! : weapons[0];

    public int DiceCount => AttackingProfile.dice + extraDice;
    public int TargetNumber => AttackingProfile.toHit - hitModifier;
    public int Bonus => hitModifier;
    public int Damage => weaponDamage + damageModifier;
    public bool Dual => dual;
    public RollType Type => RollType.Attack;
    public Survivor Survivor => attacker;
    public IReadOnlyList<Card> Cards => weapons;
    public string Title => weapons[0].title;

    public AttackCtx Clone() => new(this);
    IDiceRollCtx IDiceRollCtx.Clone() => Clone();

    /// <summary>
    /// The optional buffs to offer as toggles: the attacker's own optional buffs listed in this
    /// context, then every brother-in-arms buff of every survivor of the game (the players decide
    /// whether the other survivor stands close enough).
    /// </summary>
    public void FindBuffs(List<BuffSkill> list, IDiceRollCtx ctx)
    {
        // The card's own type decides, also for a blade attack.
        var t = weapons[0].combatType;
        foreach (var b in appliedBuffs)
            if (b.hasCheck && !b.brotherInArms && Fits(b, t)) list.Add(b);
        var game = Game.instance;
        if (game == null) return;
        foreach (var s in game.survivors)
            foreach (var skill in s.learnedSkills)
                if (skill is BuffSkill b && b.brotherInArms && Fits(b, t)) list.Add(b);
    }

    private static bool Fits(BuffSkill b, CombatType t) =>
        CombatTypeEx.Is(b.extraDamage.combatType, t) || CombatTypeEx.Is(b.extraDice.combatType, t) || CombatTypeEx.Is(b.hitModifier.combatType, t);
}
