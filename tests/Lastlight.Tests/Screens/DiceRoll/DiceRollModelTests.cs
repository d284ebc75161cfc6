/*
 * Tests the dice screen's model apart from physics and widgets. A test builds a survivor, weapon
 * and skills in a CombatWorld, opens a roll context on the model and calls Attack, which asks a
 * ScriptedTray for dice. The tray only records the request; the test then plays the part of the
 * dice by calling OnDiceThrown with a thrower number, a hit count and face counts. Labels,
 * buttons, kill ticks and later throws are checked against that. Skills are granted before the
 * attack context is built, because the survivor's buffs are applied at that point.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Tests.Combat;
using Lastlight.Ui.Screens.DiceRoll;

namespace Lastlight.Tests.Screens.DiceRoll;

/// <summary>The screen's rules with dice results given by the test instead of thrown.</summary>
public class DiceRollModelTests
{
    private sealed class ScriptedTray : IDiceTray
    {
        /// <summary>
        /// Requests in the order they were made. No result follows by itself, so a roll stays
        /// unfinished until the test reports it.
        /// </summary>
        public readonly List<(int thrower, int dice, int required)> Throws = new();
        public int Clears;
        public void Throw(int thrower, int numDice, int requiredRoll) => Throws.Add((thrower, numDice, requiredRoll));
        public void Clear() => Clears++;
    }

    /// <summary>Face counts from faces: Faces(6, 6, 3) has two 6s and one 3.</summary>
    private static int[] Faces(params int[] faces)
    {
        // Index 0 counts the ones and index 5 the sixes: Faces(5, 3, 1) gives 1, 0, 1, 0, 1, 0. A
        // face outside 1 to 6 fails on the index.
        var r = new int[6];
        foreach (var f in faces) r[f - 1]++;
        return r;
    }

    /// <summary>
    /// Follows the screen's order, shown first and then opened with a context, and hands back the
    /// tray so that the test can read the throws.
    /// </summary>
    private static (DiceRollModel model, ScriptedTray tray) Open(IDiceRollCtx ctx)
    {
        var tray = new ScriptedTray();
        var model = new DiceRollModel(tray);
        model.OnShown();
        model.Open(ctx);
        return (model, tray);
    }

    /// <summary>
    /// A dual attack needs two weapon cards, so a second one is built with the same numbers.
    /// ApplyBuffs runs here, which is why tests grant skills to the survivor before calling this.
    /// </summary>
    private static AttackCtx Attack(Survivor s, WeaponCard w, bool dual = false, int extraDice = 0, int hitModifier = 0, int damageModifier = 0)
    {
        var weapons = dual ? new[] { w, CombatWorld.Weapon(w.id, w.combatType, w.dice, w.toHit, w.damage, true) } : new[] { w };
        return s.ApplyBuffs(new AttackCtx(s, weapons, false, dual, hitModifier, damageModifier, extraDice, false, null, -1));
    }

    /// <summary>
    /// One row per roll type, all with 2 dice and a target of 4, so the rows differ only in what
    /// the type itself shows or hides.
    /// </summary>
    public static TheoryData<RollType, string, string, bool, bool, bool> RollTypes => new()
    {
        // type, title, number label, damage shown, noise shown, number panel shown
        { RollType.Attack, "TESTER'S ATTACK", "TO HIT: 4+", true, true, false },
        { RollType.OpenDoor, "TESTER'S DOOR OPENING", "TO OPEN: 4+", false, true, false },
        { RollType.Defense, "TESTER'S DEFENSE", "ARMOR: 4+", false, false, true },
        { RollType.Custom, "", "4+", false, true, false },
    };

    [Theory]
    [MemberData(nameof(RollTypes))]
    public void Each_roll_type_has_its_labels(RollType type, string title, string number, bool damage, bool noise, bool numberPanel)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var axe = CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, dice: 2, toHit: 4, damage: 2);
        // Only an attack carries damage and kill toggles, so it gets a real attack context; the
        // other types share a roll with a fixed number of dice and a fixed target.
        IDiceRollCtx ctx = type == RollType.Attack ? Attack(s, axe) : new FixedDiceRoll(s, type, 2, 4, [axe]);
        var (m, _) = Open(ctx);

        Assert.Equal(title, m.Title);
        Assert.Equal("DICE: 2", m.DiceLabel);
        Assert.Equal(number, m.NumberLabel);
        Assert.Equal(damage, m.DamageVisible);
        Assert.Equal(damage ? "DAMAGE: 2" : "", m.DamageLabel);
        Assert.Equal(noise, m.NoiseVisible);
        Assert.Equal(numberPanel, m.NumberPanelVisible);
        Assert.Equal(type != RollType.Defense, m.ActionsVisible);
        Assert.Equal(type == RollType.Attack, m.KillTogglesVisible);
        if (type == RollType.Defense)
        {
            Assert.Equal("Number of Wounds", m.NumberPanelLabel);
            Assert.Equal("# wounds", m.NumberPlaceholder);
            Assert.Equal(-1, m.NumberSkillLevelImage);
        }
    }

    [Fact]
    public void Door_opening_reads_success_or_fail_and_defense_throws_one_die_per_typed_wound()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var crowbar = CombatWorld.Weapon(CardId.CROWBAR, CombatType.MELEE);
        // One die against 4+: one reported hit reads as success and none as fail. The label shows
        // a word here, where attack and defense show a count.
        var (door, doorTray) = Open(FixedDiceRoll.OpenDoor(s, crowbar, 4));
        door.Attack();
        door.OnDiceThrown(0, 1, Faces(5));
        Assert.Equal(" success", door.labelHits);
        door.Attack();
        door.OnDiceThrown(0, 0, Faces(2));
        Assert.Equal(" fail", door.labelHits);
        Assert.Equal([(0, 1, 4), (0, 1, 4)], doorTray.Throws);

        // Defense takes its dice from the typed wounds, not from the weapon: typing 3 enables the
        // button and throws three dice at 5+, and the two reported hits show as ": 2".
        var (defense, tray) = Open(FixedDiceRoll.Defense(s, crowbar, 5));
        Assert.False(defense.AttackInteractable); // no wounds typed yet
        defense.OnSetDiceNumberEnd("3");
        Assert.True(defense.AttackInteractable);
        defense.Attack();
        Assert.Equal((0, 3, 5), Assert.Single(tray.Throws));
        defense.OnDiceThrown(0, 2, Faces(5, 6, 1));
        Assert.Equal(": 2", defense.labelHits);
    }

    [Fact]
    public void A_dual_weapon_with_an_extra_die_shows_six_dice_and_throws_three_on_each_thrower()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // Each weapon rolls its own 2 dice plus the extra one, so 3 per thrower and 6 on the
        // label. The extra die is granted to both weapons, not shared between them.
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED, dice: 2, dual: true), dual: true, extraDice: 1));
        Assert.Equal("DICE: 6", m.DiceLabel);
        Assert.True(m.Hits2Visible);
        m.Attack();
        Assert.Equal([(0, 3, 4), (1, 3, 4)], tray.Throws);

        // thrower 0's result goes to the second label, thrower 1's to the first
        m.OnDiceThrown(0, 2, Faces(4, 5, 1));
        m.OnDiceThrown(1, 1, Faces(6, 2, 2));
        Assert.Equal((": 2", ": 1"), (m.labelHits2, m.labelHits));
    }

    [Fact]
    public void A_hit_bonus_lowers_the_target_and_makes_a_five_count_as_a_six_for_bonus_damage()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var sword = CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE, toHit: 4, damage: 1);
        CombatWorld.Grant(s, new BonusDamageOnRoll6Skill { id = SkillId.ZOMBIE_LINK, anyWeapon = true });
        // The bonus of 1 turns 4+ into 3+, and the tray must be given the lowered target as well
        // as the label. Of the faces 5, 3 and 1 two hit, but only the five counts as a six, so the
        // bonus damage is 1.
        var (m, tray) = Open(Attack(s, sword, hitModifier: 1));
        Assert.Equal("TO HIT: 3+", m.NumberLabel);
        m.Attack();
        Assert.Equal(3, tray.Throws[0].required);
        m.OnDiceThrown(0, 2, Faces(5, 3, 1));
        Assert.Equal(1, m.bonusDamage);
        Assert.Equal("DAMAGE: 1+1", m.DamageLabel);
    }

    [Fact]
    public void Bonus_damage_from_sixes_adds_to_the_damage_label_and_ticks_the_zombies_it_now_kills()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        CombatWorld.Grant(s, new BonusDamageOnRoll6Skill { id = SkillId.ZOMBIE_LINK, anyWeapon = true });
        // Weapon damage 1 plus the modifier 1 gives a base of 2. Bonus from dice is kept apart
        // from that base, so two sixes read "2+2" and not "4".
        var (m, _) = Open(Attack(s, CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE, damage: 1), damageModifier: 1));
        Assert.Equal("DAMAGE: 2", m.DamageLabel);
        // Looks the toggles up by the damage they need, so the order of the layout does not matter
        // here.
        var abomination = Array.FindIndex(KillToogle.Layout, k => k.minDamage == 3);
        var fatty = Array.FindIndex(KillToogle.Layout, k => k.minDamage == 2);
        Assert.True(m.KillTicked[fatty]);
        Assert.False(m.KillTicked[abomination]);

        m.Attack();
        m.OnDiceThrown(0, 2, Faces(6, 6));
        Assert.Equal("DAMAGE: 2+2", m.DamageLabel);
        // The total of 4 now reaches the 3 this toggle needs, so ticks must follow base and bonus
        // together and be worked out again after each result.
        Assert.True(m.KillTicked[abomination]);
    }

    [Theory]
    [InlineData(CombatType.MELEE, "DAMAGE: 3")]
    [InlineData(CombatType.RANGED, "DAMAGE: 1")]
    public void Super_strength_makes_every_melee_attack_deal_three(CombatType type, string damage)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // The weapon deals 1 in both rows, so the ranged row shows that the skill leaves other
        // combat types alone.
        CombatWorld.Grant(s, new Skill { id = SkillId.SUPER_STRENGTH, skillName = "Iron Grip" });
        var (m, _) = Open(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, type, damage: 1)));
        Assert.Equal(damage, m.DamageLabel);
    }

    [Theory]
    [InlineData("4", 5, "4")]
    [InlineData("40", 16, "15")]   // capped at 15, plus the extra die
    [InlineData(" 7 ", 8, "7")]
    [InlineData("abc", 2, "")]     // not a number: none typed, the weapon's dice count
    [InlineData("0", 2, "")]
    [InlineData("-3", 2, "")]
    public void The_number_of_actors_sets_the_dice_for_one_die_per_zombie_skills(string typed, int thrown, string shown)
    {
        // The typed number replaces the weapon's single die, and the extra die is added
        // afterwards: "4" throws 4 + 1 = 5, and "40" is cut to 15 and throws 16. Input that is
        // refused falls back to 1 + 1 = 2.
        using var w = new CombatWorld();
        var barbarian = new Skill { id = SkillId.BARBARIAN, skillName = "Wild Swing" };
        // The skill is put in the yellow list as well as granted: the list decides the level
        // image, here 1, while the grant makes the skill active.
        var s = w.Survivor(yellow: [barbarian]);
        CombatWorld.Grant(s, barbarian);
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, dice: 1), extraDice: 1));
        Assert.True(m.NumberPanelVisible);
        Assert.Equal("WILD SWING", m.NumberPanelLabel);
        Assert.Equal("# actors", m.NumberPlaceholder);
        Assert.Equal(1, m.NumberSkillLevelImage);

        m.OnSetDiceNumberEnd(typed);
        Assert.Equal(shown, m.NumberText);
        m.Attack();
        Assert.Equal(thrown, tray.Throws.Single().dice);
    }

    /// <summary>
    /// The two skills are tied to opposite weapon types: BARBARIAN shows no input for a ranged
    /// weapon, and FULL_AUTO shows it for ranged but not for melee.
    /// </summary>
    [Theory]
    [InlineData(SkillId.BARBARIAN, CombatType.RANGED, false)]
    [InlineData(SkillId.FULL_AUTO, CombatType.RANGED, true)]
    [InlineData(SkillId.FULL_AUTO, CombatType.MELEE, false)]
    public void The_number_input_shows_only_for_the_skill_and_weapon_that_roll_per_zombie(SkillId skill, CombatType type, bool shown)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        CombatWorld.Grant(s, new Skill { id = skill, skillName = "Per zombie" });
        var (m, _) = Open(Attack(s, CombatWorld.Weapon(CardId.SERVICE_PISTOL, type)));
        Assert.Equal(shown, m.NumberPanelVisible);
        Assert.Equal(DiceRollModel.SkillLevelImages - 2, m.NumberSkillLevelImage); // not in the tables: second-to-last image
    }

    [Fact]
    public void A_roll6_reroll_throws_only_the_sixes_adds_their_hits_and_comes_back_when_sixes_show_again()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        CombatWorld.Grant(s, new RerollSkill { id = SkillId.ROLL6, rerollType = CombatType.COMBAT, rerollOn6 = true });
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, dice: 4)));
        // The button exists from the start but stays off until a result contains a six.
        var roll6 = Assert.Single(m.rerollButtons);
        Assert.False(roll6.Enabled);

        m.Attack();
        // Faces 6, 6, 4 and 1 give 3 hits and 2 sixes, so the reroll throws two dice. Their 2 hits
        // are added to make 5, and the single new six allows one more die, which misses and ends
        // the chain.
        m.OnDiceThrown(0, 3, Faces(6, 6, 4, 1));
        Assert.Equal(2, m.num6);
        Assert.True(roll6.Enabled);

        roll6.Click();
        Assert.Equal((0, 2, 4), tray.Throws[^1]);
        // Off while dice are rolling, so the same sixes cannot be rerolled twice before the result
        // arrives.
        Assert.False(roll6.Enabled);
        m.OnDiceThrown(0, 2, Faces(6, 5));
        Assert.Equal(5, m.numHits);
        Assert.Equal(": 5", m.labelHits);
        Assert.True(roll6.Enabled);

        roll6.Click();
        m.OnDiceThrown(0, 0, Faces(2));
        Assert.Equal(5, m.numHits);
        Assert.False(roll6.Enabled);
    }

    [Fact]
    public void In_a_dual_attack_a_roll6_reroll_throws_only_on_the_thrower_that_showed_sixes()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        CombatWorld.Grant(s, new RerollSkill { id = SkillId.ROLL6, rerollType = CombatType.COMBAT, rerollOn6 = true });
        CombatWorld.Grant(s, new RerollSkill { id = SkillId.REROLL, rerollType = CombatType.COMBAT, usesPerTurn = 2 });
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED, dice: 2, dual: true), dual: true));
        // Buttons do not follow the order in which skills were granted: ROLL6 was granted first
        // but is listed second, and the click below relies on that index.
        Assert.Equal([SkillId.REROLL, SkillId.ROLL6], m.rerollButtons.Select(b => b.RerollSkill!.id));
        m.Attack();
        m.OnDiceThrown(0, 1, Faces(6, 2));
        Assert.All(m.rerollButtons, b => Assert.False(b.Enabled)); // thrower 1 has not reported yet
        m.OnDiceThrown(1, 1, Faces(4, 1));
        Assert.All(m.rerollButtons, b => Assert.True(b.Enabled));

        // Forgets the opening throws, so that Single proves thrower 1 got no request at all.
        tray.Throws.Clear();
        m.rerollButtons[1].Click();
        Assert.Equal((0, 1, 4), Assert.Single(tray.Throws));
        Assert.False(m.rerollButtons[0].Enabled);
        // Only thrower 0 was asked to roll, so the model must wait for one report here and not
        // two, or the buttons would stay off.
        m.OnDiceThrown(0, 1, Faces(4));
        Assert.True(m.rerollButtons[0].Enabled);   // the plain reroll is back after the one thrower reported
        // Thrower 0 had 1 hit and adds 1; thrower 1 keeps its 1. numHits belongs to thrower 0 even
        // though that result is displayed in labelHits2.
        Assert.Equal((2, 1), (m.numHits, m.numHits2));
    }

    [Fact]
    public void A_plain_reroll_throws_every_die_again_replaces_the_hits_and_clears_the_bonus_damage()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        CombatWorld.Grant(s, new BonusDamageOnRoll6Skill { id = SkillId.ZOMBIE_LINK, anyWeapon = true });
        CombatWorld.Grant(s, new RerollSkill { id = SkillId.REROLL, rerollType = CombatType.COMBAT, usesPerTurn = 1 });
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, dice: 3, damage: 1)));
        m.Attack();
        m.OnDiceThrown(0, 2, Faces(6, 6, 1));
        Assert.Equal("DAMAGE: 1+2", m.DamageLabel);
        var reroll = Assert.Single(m.rerollButtons);

        // The old result is wiped on the click, before new dice land, so no stale bonus shows
        // while they roll. The later report of 1 hit replaces the earlier 2 instead of making 3.
        reroll.Click();
        Assert.Equal("DAMAGE: 1", m.DamageLabel);
        Assert.Equal(0, m.bonusDamage);
        Assert.Equal("", m.labelHits);
        Assert.Equal(3, tray.Throws[^1].dice);
        m.OnDiceThrown(0, 1, Faces(4, 1, 1));
        Assert.Equal(1, m.numHits);
        Assert.False(reroll.Enabled); // spent for this turn
    }

    [Fact]
    public void Optional_buffs_change_dice_and_damage_while_ticked_and_nothing_piles_up_across_refreshes()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var buff = CombatWorld.Grant(s, new BuffSkill
        {
            id = SkillId.PLUS_ONE_DIE_MELEE, skillName = "Second Wind", hasCheck = true, isChecked = false,
            extraDice = new CombatBonus(CombatType.MELEE, 1), extraDamage = new CombatBonus(CombatType.MELEE, 1),
        });
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, dice: 2, damage: 1)));
        // The model lists the survivor's own skill object, not a copy, and SetBuff is given that
        // same reference.
        Assert.Same(buff, Assert.Single(m.buffs));
        Assert.True(m.BuffPanelVisible);
        Assert.Equal(("DICE: 2", "DAMAGE: 1"), (m.DiceLabel, m.DamageLabel));

        m.SetBuff(buff, true);
        // Refreshing must start again from the unbuffed numbers: 2 + 1 dice and 1 + 1 damage. If
        // each refresh added to the last result, these repeats would push the labels past 3 and 2.
        m.RefreshView();
        m.RefreshView();
        Assert.Equal(("DICE: 3", "DAMAGE: 2"), (m.DiceLabel, m.DamageLabel));
        m.Attack();
        Assert.Equal(3, tray.Throws[^1].dice);

        m.SetBuff(buff, false);
        Assert.Equal(("DICE: 2", "DAMAGE: 1"), (m.DiceLabel, m.DamageLabel));
    }

    [Fact]
    public void Opening_an_attack_cocks_the_weapon_and_each_throw_fires_it()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var gun = CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED);
        gun.cockSound = "Sounds/Weapons/PISTOL_COCK";
        gun.shotSound = "Sounds/Weapons/PISTOL_SHOT";
        var played = new List<string>();
        // PlaySound is set before Open because opening the attack already plays the cocking sound.
        var model = new DiceRollModel(new ScriptedTray()) { PlaySound = played.Add };
        model.OnShown();
        model.Open(Attack(s, gun));
        Assert.Equal(["Sounds/Weapons/PISTOL_COCK"], played);
        model.Attack();
        // Reports the first roll as finished, with no hits, before the next attack is asked for.
        model.OnDiceThrown(0, 0, Faces(1));
        model.Attack();
        Assert.Equal(["Sounds/Weapons/PISTOL_COCK", "Sounds/Weapons/PISTOL_SHOT", "Sounds/Weapons/PISTOL_SHOT"], played);

        // a door or an armour roll has no weapon to fire
        played.Clear();
        // The same gun with both sounds is used again, so the silence must come from the roll type
        // and not from a missing clip.
        model.Open(FixedDiceRoll.OpenDoor(s, gun, 4));
        model.Attack();
        Assert.Empty(played);
    }

    [Fact]
    public void With_no_dice_to_throw_the_attack_button_is_off_and_throws_nothing()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // One die with an extra of -1 leaves zero dice.
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, dice: 1), extraDice: -1));
        Assert.False(m.AttackInteractable);
        // Called directly, past the disabled button, to show that the model itself refuses to
        // throw nothing.
        m.Attack();
        Assert.Empty(tray.Throws);
    }

    [Fact]
    public void Showing_again_starts_clean_and_hiding_clears_the_dice()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        CombatWorld.Grant(s, new BonusDamageOnRoll6Skill { id = SkillId.ZOMBIE_LINK, anyWeapon = true });
        var (m, tray) = Open(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, damage: 1)));
        m.Attack();
        m.OnDiceThrown(0, 1, Faces(6));
        m.OnHidden();
        // Exactly one clear: showing, opening and attacking did not clear the tray, only hiding
        // did.
        Assert.Equal(1, tray.Clears);
        Assert.False(m.DiceAreaVisible);

        // Open is not called again, so the roll context survives hiding; the damage label returns
        // to its base of 1 while the hits and the bonus are gone.
        m.OnShown();
        Assert.Equal(("", "DAMAGE: 1", 0), (m.labelHits, m.DamageLabel, m.bonusDamage));
        Assert.True(m.DiceAreaVisible);
    }
}
