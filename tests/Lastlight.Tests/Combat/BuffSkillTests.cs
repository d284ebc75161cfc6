/*
 * Pins down how a BuffSkill changes an attack and what its bonus properties report. A test opens a
 * CombatWorld, grants a template to a survivor with CombatWorld.Grant, then passes an AttackCtx to
 * ModifyAttack on the learned copy that Grant returns. ModifyAttack writes into the context it is
 * given and also returns it, so some tests read the variable and others the result. The two
 * outputs to watch are the numbers on the context and its appliedBuffs list, because a buff can be
 * listed without adding anything, and a listed buff can block a later one.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Combat;

public class BuffSkillTests
{
    /// <summary>
    /// Builds a fresh context with no bonuses and an empty buff list. Tests of stacking must reuse
    /// one context, while tests that want independent results must call this again.
    /// </summary>
    private static AttackCtx Attack(Survivor s, WeaponCard w) => new(s, [w], false, false, 0, 0, 0, false, null, -1);

    /// <summary>
    /// Sets only the dice bonus, so hit, damage and roll-6 effects keep their defaults and a
    /// changed die count can come from nothing else.
    /// </summary>
    private static BuffSkill Dice(SkillId id, CombatType type, int bonus, bool stackable = true) =>
        new() { id = id, skillName = id.ToString(), stackable = stackable, extraDice = new CombatBonus(type, bonus) };

    /// <summary>
    /// A stackable buff counts and is listed on both calls, giving 2 dice and 2 entries. A
    /// non-stackable one finds its skill listed on the second call and adds neither a die nor an
    /// entry, leaving 1 and 1.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2)]
    [InlineData(false, 1, 1)]
    public void Applying_the_same_buff_twice(bool stackable, int expectedDice, int expectedListed)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var buff = CombatWorld.Grant(s, Dice(SkillId.PLUS_ONE_DIE_MELEE, CombatType.MELEE, 1, stackable));
        var ctx = Attack(s, CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE));
        buff.ModifyAttack(ctx);
        buff.ModifyAttack(ctx);
        Assert.Equal(expectedDice, ctx.extraDice);
        Assert.Equal(expectedListed, ctx.appliedBuffs.Count);
    }

    [Fact]
    public void A_buff_for_another_weapon_changes_nothing_but_is_listed_and_blocks_a_non_stackable_twin()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var katanaOnly = Dice(SkillId.PLUS_ONE_DAMAGE_KATANA, CombatType.MELEE, 1);
        katanaOnly.extraDamage = new CombatBonus(CombatType.MELEE, 1);
        katanaOnly.equipType = [CardId.KATANA];
        // Shares only the skill id with the first buff and has no weapon list, so alone it would
        // give the machete one die. The zero asserted at the end therefore comes from the block
        // and not from a wrong weapon.
        var twin = Dice(SkillId.PLUS_ONE_DAMAGE_KATANA, CombatType.MELEE, 1, stackable: false);
        var a = CombatWorld.Grant(s, katanaOnly);
        var b = CombatWorld.Grant(s, twin);
        var ctx = Attack(s, CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE));
        a.ModifyAttack(ctx);
        // The 1 is the weapon's printed damage from the Weapon helper's default, so the tuple
        // means that no dice and no damage were added.
        Assert.Equal((0, 0, 1), (ctx.extraDice, ctx.damageModifier, ctx.weaponDamage));
        Assert.Same(a, Assert.Single(ctx.appliedBuffs));
        b.ModifyAttack(ctx);
        Assert.Equal(0, ctx.extraDice);
        // The blocked twin is not listed either, so the single entry is still the katana buff.
        Assert.Single(ctx.appliedBuffs);
    }

    // kind, hasCheck, isChecked, wounds -> dice bonus (the buff's own bonus is 2)
    [Theory]
    [InlineData("buff", false, false, 0, 2)]
    [InlineData("buff", true, true, 0, 2)]
    [InlineData("buff", true, false, 0, 0)]
    [InlineData("frenzy", false, true, 3, 3)]
    [InlineData("frenzy", true, true, 2, 2)]
    [InlineData("frenzy", true, false, 2, 0)]
    public void Optional_buffs_switched_off_contribute_nothing(string kind, bool hasCheck, bool isChecked, int wounds, int expectedDice)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // Wounds are cards lying in the reserve, filled from slot 0, and frenzy counts them there.
        // The row with three wounds expects 3 dice, so the count replaces the template's bonus of
        // 2 and is not added to it, which would give 5.
        for (int i = 0; i < wounds; i++) s.reserve[i] = new EquipCard { id = CardId.WOUNDED, title = "Wound" };
        // Held as a BuffSkill, so the frenzy rows also prove that learning keeps the derived type
        // and that its dice count is reached through a base reference.
        BuffSkill template = kind == "frenzy" ? new FrenzySkill() : new BuffSkill();
        template.id = SkillId.FRENZY;
        template.hasCheck = hasCheck;
        template.isChecked = isChecked;
        template.extraDice = new CombatBonus(CombatType.COMBAT, 2);
        template.hitModifier = new CombatBonus(CombatType.COMBAT, 1);
        template.extraDamage = new CombatBonus(CombatType.COMBAT, 1);
        template.maxDamage = new CombatBonus(CombatType.COMBAT, 3);
        template.armorModifier = 1;
        var buff = CombatWorld.Grant(s, template);
        // The tick matters only on a skill that has a check. The first row has isChecked false but
        // hasCheck false as well, and still yields its full bonus of 2.
        bool off = hasCheck && !isChecked;
        Assert.Equal(expectedDice, buff.ExtraDiceBonus);
        Assert.Equal(off ? 0 : 1, buff.HitModifierBonus);
        Assert.Equal(off ? 0 : 1, buff.ExtraDamageBonus);
        Assert.Equal(off ? 0 : 3, buff.MaxDamage);
        Assert.Equal(off ? 0 : 1, buff.ArmorBonus);
    }

    /// <summary>
    /// The bonus acts as a floor and is not added: printed 1 becomes 2, while printed 3 stays 3
    /// where adding would give 5.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void MaxDamage_raises_weapon_damage_to_at_least_its_value(int printed, int expected)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var buff = CombatWorld.Grant(s, new BuffSkill { id = SkillId.SUPER_STRENGTH, maxDamage = new CombatBonus(CombatType.COMBAT, 2) });
        var ctx = buff.ModifyAttack(Attack(s, CombatWorld.Weapon(CardId.CROWBAR, CombatType.MELEE, damage: printed)));
        Assert.Equal(expected, ctx.weaponDamage);
        // Damage equals weaponDamage here because the floor goes into weaponDamage and no
        // damageModifier is added on top.
        Assert.Equal(expected, ctx.Damage);
    }

    // bonus type, weapon type -> hit modifier (strict match: COMBAT fits all, NONE only NONE)
    [Theory]
    [InlineData(CombatType.MELEE, CombatType.MELEE, 1)]
    [InlineData(CombatType.MELEE, CombatType.RANGED, 0)]
    [InlineData(CombatType.RANGED, CombatType.RANGED, 1)]
    [InlineData(CombatType.COMBAT, CombatType.MELEE, 1)]
    [InlineData(CombatType.COMBAT, CombatType.RANGED, 1)]
    [InlineData(CombatType.NONE, CombatType.MELEE, 0)]
    [InlineData(CombatType.NONE, CombatType.NONE, 1)]
    public void Bonuses_count_for_their_combat_type(CombatType bonusType, CombatType weaponType, int expected)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var buff = CombatWorld.Grant(s, new BuffSkill { id = SkillId.PLUS_ONE_ROLL_MELEE, hitModifier = new CombatBonus(bonusType, 1) });
        var ctx = buff.ModifyAttack(Attack(s, CombatWorld.Weapon(CardId.CROWBAR, weaponType, toHit: 4)));
        Assert.Equal(expected, ctx.hitModifier);
        // A positive hit modifier lowers the number to roll, so a matching bonus turns 4 into 3
        // and a bonus of another type leaves 4.
        Assert.Equal(4 - expected, ctx.TargetNumber);
        Assert.Equal(expected, ctx.Bonus);
    }

    /// <summary>
    /// Each call gets its own context, so a flag set by one attack cannot show up in the next
    /// assertion.
    /// </summary>
    [Fact]
    public void Roll6_flag_follows_its_combat_type()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var ranged = CombatWorld.Grant(s, new BuffSkill { id = SkillId.LUCKY, roll6 = CombatType.RANGED });
        var none = CombatWorld.Grant(s, new BuffSkill { id = SkillId.LUCKY, roll6 = CombatType.NONE });
        Assert.False(ranged.ModifyAttack(Attack(s, CombatWorld.Weapon(CardId.CROWBAR, CombatType.MELEE))).roll6);
        Assert.True(ranged.ModifyAttack(Attack(s, CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED))).roll6);
        Assert.False(none.ModifyAttack(Attack(s, CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED))).roll6);
    }

    // A card's buff that must be in a hand: refused from the reserve unless the survivor has webbing.
    [Theory]
    [InlineData(false, false, 1, 1)]
    [InlineData(true, false, 0, 0)]
    [InlineData(true, true, 1, 1)]
    public void Equipped_required_buffs_need_the_card_in_a_hand(bool inReserve, bool webbing, int expectedDice, int expectedListed)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // A plain Skill is enough here, since webbing has no effect of its own and is recognised
        // by its id.
        if (webbing) CombatWorld.Grant(s, new Skill { id = SkillId.WEBBING });
        var scope = new EquipCard { id = CardId.RIFLE_SCOPE, title = "Scope" };
        // Writes the slot fields directly, which places the scope without running any equip step.
        if (inReserve) s.reserve[0] = scope; else s.leftHand = scope;
        var t = Dice(SkillId.SNIPER_BUFF, CombatType.COMBAT, 1);
        t.equippedRequired = true;
        // The scope becomes the buff's granting card, and its place decides the outcome. The
        // attacking rifle lies in no slot at all, which shows that the weapon's own place is not
        // what is checked.
        var buff = CombatWorld.Grant(s, t, from: scope);
        var ctx = buff.ModifyAttack(Attack(s, CombatWorld.Weapon(CardId.HUNTING_RIFLE, CombatType.RANGED)));
        Assert.Equal(expectedDice, ctx.extraDice);
        // A buff refused for its card's place is not listed, unlike a buff that merely fails to
        // match the weapon.
        Assert.Equal(expectedListed, ctx.appliedBuffs.Count);
    }

    [Fact]
    public void A_buff_that_is_not_a_self_buff_skips_attacks_with_its_own_card()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var knife = CombatWorld.Weapon(CardId.HUNTING_KNIFE, CombatType.MELEE);
        var axe = CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE);
        var t = Dice(SkillId.KNIFE_BUFF, CombatType.MELEE, 1);
        // With selfBuff off, an attack made with the granting knife gets no die and no list entry,
        // while the axe gets both. The ultrared test below leaves the default on and benefits its
        // own blade.
        t.selfBuff = false;
        var buff = CombatWorld.Grant(s, t, from: knife);
        var own = buff.ModifyAttack(Attack(s, knife));
        Assert.Equal((0, 0), (own.extraDice, own.appliedBuffs.Count));
        var other = buff.ModifyAttack(Attack(s, axe));
        Assert.Equal((1, 1), (other.extraDice, other.appliedBuffs.Count));
    }

    // A buff of an ultrared card works only for a survivor in ultrared (or at 43 and above).
    [Theory]
    [InlineData(42, 0, 0)]
    [InlineData(43, 0, 1)]
    [InlineData(0, 1, 1)]
    public void Ultrared_card_buffs_need_ultrared(int danger, int ultrared, int expectedDice)
    {
        // Either condition is enough: danger 43 works at ultrared level 0, and ultrared level 1
        // works at danger 0. Danger 42 with level 0 is the last value that fails.
        using var w = new CombatWorld();
        var s = w.Survivor(dangerLevel: danger, ultraredLevel: ultrared);
        var blade = CombatWorld.Weapon(CardId.EMBER_BLADE, CombatType.MELEE);
        // This mark on the granting card is what brings in the ultrared condition; the buff itself
        // carries no such setting.
        blade.ultraRed = true;
        var buff = CombatWorld.Grant(s, Dice(SkillId.BATTLE_RAGE, CombatType.MELEE, 1), from: blade);
        Assert.Equal(expectedDice, buff.ModifyAttack(Attack(s, blade)).extraDice);
    }

    // requiredEquip: the granting card must be the weapon, and the owner must hold the required design in a hand.
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void Required_equipment_buffs(bool attackWithGrantingCard, bool holdsRequired, int expectedDamage)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var sword = CombatWorld.Weapon(CardId.VIKING_BLADE, CombatType.MELEE);
        var shield = new EquipCard { id = CardId.ROUND_SHIELD, title = "Shield" };
        var axe = CombatWorld.Weapon(CardId.BEARDED_AXE, CombatType.MELEE);
        // The attacking weapon takes the left hand so that the right stays free for the shield. In
        // the third row the shield is held but the axe attacks, so the sword's buff stays out.
        s.leftHand = attackWithGrantingCard ? sword : axe;
        if (holdsRequired) s.rightHand = shield;
        var t = new BuffSkill { id = SkillId.NORSE_SWORD, requiredEquip = CardId.ROUND_SHIELD, extraDamage = new CombatBonus(CombatType.MELEE, 1) };
        var buff = CombatWorld.Grant(s, t, from: sword);
        var ctx = buff.ModifyAttack(Attack(s, attackWithGrantingCard ? sword : axe));
        Assert.Equal(expectedDamage, ctx.damageModifier);
    }

    [Fact]
    public void BuffName_is_the_granting_card_title_in_capitals_or_the_skill_name()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var own = CombatWorld.Grant(s, new BuffSkill { id = SkillId.LUCKY, skillName = "Lucky Streak" });
        var card = new EquipCard { id = CardId.RIFLE_SCOPE, title = "Rifle scope" };
        // Having a granting card makes the title win, so "Rifle scope" is shown in capitals and
        // "Steady aim" is ignored. Without a card the skill name is returned with its case
        // unchanged.
        var granted = CombatWorld.Grant(s, new BuffSkill { id = SkillId.SNIPER_BUFF, skillName = "Steady aim" }, from: card);
        Assert.Equal("Lucky Streak", own.BuffName);
        Assert.Equal("RIFLE SCOPE", granted.BuffName);
    }
}
