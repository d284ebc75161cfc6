/*
 * Tests what happens between choosing a weapon and having an attack context: whether StartAttack
 * refuses, which weapons take part, and which dice, target number and damage result. Most tests
 * equip a survivor in a CombatWorld, call StartAttack and read the returned context, the dialogs
 * shown and the notifications sent. A null context means refusal, and no start notification may
 * then go out. The last tests construct AttackCtx directly to check its arithmetic and cloning.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Combat;

public class AttackTests
{
    // danger, ultrared, weapon's lowest colour, ultrared weapon -> refusal text (null: the attack starts)
    [Theory]
    [InlineData(0, 0, DangerLevelColor.YELLOW, false, "You cannot use this weapon until you are in the yellow danger level!")]
    [InlineData(7, 0, DangerLevelColor.YELLOW, false, null)]
    [InlineData(18, 0, DangerLevelColor.ORANGE, false, "You cannot use this weapon until you are in the orange danger level!")]
    [InlineData(42, 0, DangerLevelColor.RED, false, "You cannot use this weapon until you are in the red danger level!")]
    [InlineData(0, 1, DangerLevelColor.RED, false, null)]
    [InlineData(42, 0, DangerLevelColor.BLUE, true, "You cannot use this weapon until you are in the red danger level!")]
    [InlineData(43, 0, DangerLevelColor.BLUE, true, null)]
    [InlineData(0, 1, DangerLevelColor.BLUE, true, null)]
    public void Weapons_above_the_survivors_colour_are_refused_with_a_message(int danger, int ultrared, DangerLevelColor min, bool ultraRedWeapon, string? refusal)
    {
        using var w = new CombatWorld();
        // The rows sit at the edges of the colours: 42 is still short of red and 43 reaches it. An
        // ultrared level of 1 passes even with danger 0.
        var s = w.Survivor(dangerLevel: danger, ultraredLevel: ultrared);
        var weapon = CombatWorld.Weapon(CardId.CHAINSAW, CombatType.MELEE);
        weapon.minDangerLevel = min;
        // For an ultrared weapon the lowest colour is not what counts: with blue as its minimum it
        // is still refused at 42, with the message for red.
        weapon.ultraRed = ultraRedWeapon;
        s.leftHand = weapon;
        var ctx = s.StartAttack(weapon, false);
        if (refusal == null)
        {
            Assert.NotNull(ctx);
            Assert.Empty(w.Dialogs.Shown);
            // Listeners get the very object the caller gets, so changes made through one are seen
            // by the other.
            Assert.Same(ctx, w.Announced.Last(Notification.SURVIVOR_STARTED_ATTACK));
        }
        else
        {
            Assert.Null(ctx);
            var shown = Assert.Single(w.Dialogs.Shown);
            // The refusal offers only a centre button; the empty strings are the right and left
            // captions.
            Assert.Equal((refusal, "OK", "", ""), shown);
            Assert.Equal(0, w.Announced.Count(Notification.SURVIVOR_STARTED_ATTACK));
        }
    }

    // where the weapon is, webbing, companion (null: plain weapon; else canAttack) -> attack starts
    [Theory]
    [InlineData("hand", false, null, true)]
    [InlineData("reserve", false, null, false)]
    [InlineData("reserve", true, null, true)]
    [InlineData("reserve", false, true, true)]    // a companion that can attack fights from the reserve
    [InlineData("hand", false, false, false)]     // one that cannot never attacks
    [InlineData("reserve", true, false, false)]
    public void Weapons_that_cannot_be_used_now_are_refused_silently(string where, bool webbing, bool? companionCanAttack, bool starts)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        if (webbing) CombatWorld.Grant(s, new Skill { id = SkillId.WEBBING });
        // The pattern matches only a value that is not null: null gives a plain axe, while false
        // still gives a companion, one that cannot attack.
        WeaponCard weapon = companionCanAttack is { } can ? CombatWorld.Companion(CardId.GUARD_DOG, can) : CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE);
        if (where == "hand") s.rightHand = weapon; else s.reserve[0] = weapon;
        var ctx = s.StartAttack(weapon, false);
        Assert.Equal(starts, ctx != null);
        Assert.Equal(starts ? 1 : 0, w.Announced.Count(Notification.SURVIVOR_STARTED_ATTACK));
        // Unlike a danger level refusal, these refusals show no dialog.
        Assert.Empty(w.Dialogs.Shown);
    }

    // left, right, reserve slot 0 (a = the attacking pistol, b = its twin, x = another weapon), webbing,
    // laser pointer on a / on b -> number of weapons
    [Theory]
    [InlineData("a", "b", "", false, false, false, 2)]
    [InlineData("a", "x", "", false, false, false, 1)]
    [InlineData("a", "x", "b", false, false, false, 1)]
    [InlineData("a", "x", "b", true, false, false, 2)]
    [InlineData("a", "", "b", true, false, false, 2)]
    [InlineData("a", "b", "", false, true, false, 1)]
    [InlineData("a", "b", "", false, false, true, 1)]
    [InlineData("a", "b", "", false, true, true, 2)]
    [InlineData("x", "a", "b", true, true, true, 2)]
    public void Dual_pairs(string left, string right, string reserve, bool webbing, bool laserA, bool laserB, int expected)
    {
        // The second weapon joins when it has the same id, can be reached, and agrees on the laser
        // pointer: both have one or neither has. A twin in the reserve is reached only with
        // webbing, so "a", "x", "b" gives 1 without it and 2 with it.
        using var w = new CombatWorld();
        var s = w.Survivor();
        if (webbing) CombatWorld.Grant(s, new Skill { id = SkillId.WEBBING });
        var a = CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED, dual: true);
        var b = CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED, dual: true);
        // Also marked dual but with another id, so it shows that the flag alone does not make a
        // pair.
        var x = CombatWorld.Weapon(CardId.SNUB_REVOLVER, CombatType.RANGED, dual: true);
        var laser = new EquipCard { id = CardId.LASER_POINTER, title = "Laser", isAccessory = true };
        if (laserA) a.accessory = laser;
        if (laserB) b.accessory = new EquipCard { id = CardId.LASER_POINTER, title = "Laser", isAccessory = true };
        // An empty key falls through to null and leaves that slot empty.
        WeaponCard? Pick(string k) => k switch { "a" => a, "b" => b, "x" => x, _ => null };
        s.leftHand = Pick(left);
        s.rightHand = Pick(right);
        s.reserve[0] = Pick(reserve);
        var ctx = s.StartAttack(a, false)!;
        Assert.Equal(expected, ctx.weapons.Length);
        Assert.Equal(expected == 2, ctx.Dual);
        // The chosen weapon comes first even when it is in the right hand, and its twin second.
        Assert.Same(a, ctx.weapons[0]);
        if (expected == 2) Assert.Same(b, ctx.weapons[1]);
        Assert.Equal(ctx.weapons, ctx.Cards);
    }

    [Fact]
    public void A_weapon_not_marked_dual_attacks_alone_even_beside_its_twin()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var a = CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE);
        var b = CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE);
        s.leftHand = a;
        s.rightHand = b;
        // Same id and both in hand, yet one weapon: the dual flag is required as well.
        Assert.Single(s.StartAttack(b, false)!.weapons);
    }

    [Theory]
    [InlineData(false, 1, 3, 1, "BAYONET_RIFLE")]
    [InlineData(true, 2, 5, 2, "BAYONET_RIFLE")]
    public void Bayonet_attacks_count_from_the_blade_profile(bool useBayonet, int dice, int toHit, int damage, string title)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var rifle = CombatWorld.Weapon(CardId.BAYONET_RIFLE, CombatType.RANGED, dice: 1, toHit: 3, damage: 1);
        rifle.bayonet = CombatWorld.Weapon(CardId.BAYONET_RIFLE, CombatType.MELEE, dice: 2, toHit: 5, damage: 2);
        s.leftHand = rifle;
        var ctx = s.StartAttack(rifle, useBayonet)!;
        // The gun profile gives 1 die, 3 to hit and 1 damage, the blade 2, 5 and 2. The title
        // stays that of the rifle in both cases.
        Assert.Equal((dice, toHit, damage, title), (ctx.DiceCount, ctx.TargetNumber, ctx.Damage, ctx.Title));
        // The context keeps the rifle card itself, not the nested blade, even when the blade's
        // numbers are used.
        Assert.Same(rifle, ctx.weapons[0]);
    }

    [Fact]
    public void Buffs_see_the_blade_profile_of_a_bayonet_attack()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // The bonus is for melee only, so the gun stays at 1 die while the blade gets 1 + 1 = 2.
        CombatWorld.Grant(s, new BuffSkill { id = SkillId.PLUS_ONE_DIE_MELEE, extraDice = new CombatBonus(CombatType.MELEE, 1) });
        var rifle = CombatWorld.Weapon(CardId.BAYONET_RIFLE, CombatType.RANGED);
        rifle.bayonet = CombatWorld.Weapon(CardId.BAYONET_RIFLE, CombatType.MELEE, dice: 1);
        s.leftHand = rifle;
        Assert.Equal(1, s.StartAttack(rifle, false)!.DiceCount);
        Assert.Equal(2, s.StartAttack(rifle, true)!.DiceCount);
    }

    [Fact]
    public void Automatic_buffs_apply_in_order_and_optional_ones_are_only_listed()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var auto = CombatWorld.Grant(s, new BuffSkill { id = SkillId.PLUS_ONE_DAMAGE_MELEE, extraDamage = new CombatBonus(CombatType.MELEE, 1) });
        var optional = CombatWorld.Grant(s, new BuffSkill { id = SkillId.PLUS_ONE_DIE_MELEE, hasCheck = true, extraDice = new CombatBonus(CombatType.MELEE, 1) });
        // A reroll skill is no buff here: it must turn up neither among the applied buffs nor in
        // the search below.
        CombatWorld.Grant(s, new RerollSkill { id = SkillId.REROLL });
        var axe = CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, damage: 2);
        s.leftHand = axe;
        var ctx = s.StartAttack(axe, false)!;
        // Damage is 2 + 1 = 3 from the automatic buff. The die count stays 1, because the buff
        // with a check is listed but not yet counted.
        Assert.Equal((3, 1), (ctx.Damage, ctx.DiceCount));
        Assert.Equal([auto, optional], ctx.appliedBuffs);
        var found = new List<BuffSkill>();
        // The search fills the list passed in and returns only the optional buff, although
        // appliedBuffs holds both.
        ctx.FindBuffs(found, ctx);
        Assert.Equal([optional], found);
    }

    [Fact]
    public void Companions_get_no_buffs_at_all()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // One automatic and one optional buff, both for combat in general, so neither the kind of
        // buff nor the combat type explains their absence.
        CombatWorld.Grant(s, new BuffSkill { id = SkillId.PLUS_ONE_DIE_COMBAT, extraDice = new CombatBonus(CombatType.COMBAT, 1) });
        CombatWorld.Grant(s, new BuffSkill { id = SkillId.LUCKY, hasCheck = true, hitModifier = new CombatBonus(CombatType.COMBAT, 1) });
        var dog = CombatWorld.Companion(CardId.GUARD_DOG);
        s.reserve[0] = dog;
        var ctx = s.StartAttack(dog, false)!;
        Assert.Empty(ctx.appliedBuffs);
        // These are the dog's own values; the extra die would have made the first number 2.
        Assert.Equal((1, 4, 1), (ctx.DiceCount, ctx.TargetNumber, ctx.Damage));
        var found = new List<BuffSkill>();
        ctx.FindBuffs(found, ctx);
        Assert.Empty(found);
    }

    [Fact]
    public void Dice_count_may_drop_to_zero()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // The weapon's 1 die plus an extra of -1 gives 0, so the count is not held at a minimum of
        // one.
        var ctx = new AttackCtx(s, [CombatWorld.Weapon(CardId.CROWBAR, CombatType.MELEE, dice: 1)], false, false, 0, 0, -1, false, null, -1);
        Assert.Equal(0, ctx.DiceCount);
    }

    [Fact]
    public void A_clone_shares_weapons_and_buffs_but_not_the_list_or_totals()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var buff = new BuffSkill { id = SkillId.LUCKY };
        // The weapon damage of 3 differs on purpose from the crowbar's 2: the clone must carry
        // over the stored value and not read it from the weapon again.
        var ctx = new AttackCtx(s, [CombatWorld.Weapon(CardId.CROWBAR, CombatType.MELEE, damage: 2)], false, false, 1, 1, 1, true, [buff], 3);
        var clone = ctx.Clone();
        Assert.Same(ctx.weapons, clone.weapons);
        Assert.NotSame(ctx.appliedBuffs, clone.appliedBuffs);
        Assert.Equal(ctx.appliedBuffs, clone.appliedBuffs);
        Assert.Equal((1, 1, 1, true, 3), (clone.hitModifier, clone.damageModifier, clone.extraDice, clone.roll6, clone.weaponDamage));
        // Changing the clone's list and its extra dice must leave the original with one buff and
        // one extra die.
        clone.appliedBuffs.Add(new BuffSkill());
        clone.extraDice = 5;
        Assert.Single(ctx.appliedBuffs);
        Assert.Equal(1, ctx.extraDice);
    }
}
