/*
 * Covers the rules for learning and unlearning skills on one survivor, without a network. Make
 * builds a survivor with four tables, blue, yellow, orange and red for levels 0 to 3, and the
 * tests drive it through NetLearnSkill and NetRemoveSkill. A learned skill shows up in three
 * places that have to agree: the flag and owner on the table's copy, the survivor's learnedSkills
 * list, and the SURVIVOR_SKILLS_UPDATED announcement. CanLearnSkill is the separate question
 * whether danger and ultrared levels allow another skill of a level. The last tests cover queries
 * over the learned skills, such as bonus hits and bonus damage.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Microsoft.Extensions.Logging;

namespace Lastlight.Tests.Combat;

public class SkillLearningTests
{
    private static Skill S(SkillId id) => new() { id = id, skillName = id.ToString() };

    /// <summary>
    /// The tables hold 2, 2, 3 and 3 skills with no id repeated inside a table; the expected values
    /// of the learning rule depend on these lengths. Nothing is learned at the start, not even the
    /// blue skills.
    /// </summary>
    private static Survivor Make(CombatWorld w, int danger, int ultrared) => w.Survivor(
        blue: [S(SkillId.ACTION), S(SkillId.MOVE_ACTION)],
        yellow: [S(SkillId.PLUS_ONE_DIE_MELEE), S(SkillId.PLUS_ONE_DIE_RANGED)],
        orange: [S(SkillId.LUCKY), S(SkillId.SNIPER), S(SkillId.TOUGH)],
        red: [S(SkillId.MEDIC), S(SkillId.NINJA), S(SkillId.SLIPPERY)],
        dangerLevel: danger, ultraredLevel: ultrared);

    /// <summary>
    /// Learns the first skills of a table in order. The count must not exceed the table's length,
    /// since the loop indexes the table directly.
    /// </summary>
    private static void LearnFirst(Survivor s, int level, int count)
    {
        var table = s.SkillTable(level);
        for (int i = 0; i < count; i++) s.NetLearnSkill((int)table[i].id, level);
    }

    // level, danger, ultrared, skills already learned in that table (from its start), expected
    [Theory]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(0, 0, 0, 1, true)]
    [InlineData(0, 0, 0, 2, false)]    // every blue skill learned
    [InlineData(0, -1, 0, 0, false)]
    [InlineData(0, -1, 1, 0, true)]
    [InlineData(1, 6, 0, 0, false)]
    [InlineData(1, 7, 0, 0, true)]
    [InlineData(1, 7, 0, 1, false)]    // once
    [InlineData(1, 0, 1, 0, true)]     // a new pass in ultrared
    [InlineData(1, 0, 1, 1, false)]
    [InlineData(1, 43, 3, 1, false)]   // the first yellow skill stays learned across passes
    [InlineData(2, 18, 0, 0, false)]
    [InlineData(2, 19, 0, 0, true)]
    [InlineData(2, 19, 0, 1, false)]
    [InlineData(2, 19, 1, 1, true)]
    [InlineData(2, 19, 2, 2, true)]    // a third of three
    [InlineData(2, 19, 2, 3, false)]
    [InlineData(2, 19, 5, 3, false)]   // never more than the table holds
    [InlineData(3, 42, 5, 0, false)]
    [InlineData(3, 43, 0, 0, true)]
    [InlineData(3, 43, 0, 1, false)]
    [InlineData(3, 43, 1, 1, true)]
    [InlineData(3, 43, 3, 3, true)]    // no cap by table length for red
    [InlineData(4, 43, 3, 0, false)]
    [InlineData(-1, 43, 3, 0, false)]
    public void Learning_rule_follows_danger_and_ultrared(int level, int danger, int ultrared, int learned, bool expected)
    {
        using var w = new CombatWorld();
        var s = Make(w, danger, ultrared);
        // Levels 4 and -1 have no table of their own, and learning with such a number would fall
        // back to blue, so those rows go straight to the question.
        if (level is >= 0 and <= 3) LearnFirst(s, level, learned);
        // Yellow opens at danger 7, orange at 19 and red at 43. Ultrared opens blue and yellow
        // without the danger, but not red: danger 42 with ultrared 5 is refused. Orange and red
        // allow one skill plus one for each ultrared level. At danger 43, ultrared 3, three
        // learned red skills are fewer than 4, so the answer is yes although the table is used up;
        // orange with three learned is refused because its table holds three.
        Assert.Equal(expected, s.CanLearnSkill(level));
    }

    [Fact]
    public void Only_the_first_yellow_skill_blocks_yellow()
    {
        using var w = new CombatWorld();
        var s = Make(w, 7, 0);
        // Learns the second yellow skill and leaves the first. The yellow rule looks at entry 0
        // alone, so the level stays open.
        s.NetLearnSkill((int)SkillId.PLUS_ONE_DIE_RANGED, 1);
        Assert.True(s.skillsDanger1[1].IsLearned);
        Assert.True(s.CanLearnSkill(1));
    }

    [Fact]
    public void An_empty_yellow_table_refuses_instead_of_failing()
    {
        using var w = new CombatWorld();
        // Danger 10 is past the yellow threshold of 7, so the refusal has to come from the empty
        // table, whose first entry cannot be read.
        var s = w.Survivor(blue: [S(SkillId.ACTION)], dangerLevel: 10);
        Assert.False(s.CanLearnSkill(1));
    }

    [Fact]
    public void A_repeated_learn_learns_once_and_announces_once()
    {
        using var w = new CombatWorld();
        var s = Make(w, 7, 0);
        s.NetLearnSkill((int)SkillId.PLUS_ONE_DIE_MELEE, 1);
        s.NetLearnSkill((int)SkillId.PLUS_ONE_DIE_MELEE, 1);
        Assert.Single(s.learnedSkills, k => k.id == SkillId.PLUS_ONE_DIE_MELEE);
        // The list holds the same object as the table, not another copy, so a change to one is
        // seen through the other.
        Assert.Same(s.skillsDanger1[0], s.GetSkill(SkillId.PLUS_ONE_DIE_MELEE));
        Assert.Same(s, s.skillsDanger1[0].owner);
        // The second call finds no unlearned copy of the id, so it neither adds to the list nor
        // announces.
        Assert.Equal(1, w.Announced.Count(Notification.SURVIVOR_SKILLS_UPDATED));
        Assert.Same(s, w.Announced.Last(Notification.SURVIVOR_SKILLS_UPDATED));
    }

    [Fact]
    public void Two_copies_of_one_id_in_a_table_are_learned_one_after_the_other()
    {
        using var w = new CombatWorld();
        var s = w.Survivor(blue: [S(SkillId.REROLL), S(SkillId.REROLL)]);
        // Each call takes the first copy of the id that is not learned yet, so two calls are
        // needed for two copies.
        s.NetLearnSkill((int)SkillId.REROLL, 0);
        Assert.True(s.skillsDanger0[0].IsLearned);
        Assert.False(s.skillsDanger0[1].IsLearned);
        s.NetLearnSkill((int)SkillId.REROLL, 0);
        Assert.True(s.skillsDanger0[1].IsLearned);
        Assert.Equal(2, s.learnedSkills.Count);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    [InlineData(1, false)]   // not in the yellow table
    public void Learn_looks_in_the_table_of_the_level_and_in_blue_for_any_other_number(int level, bool learned)
    {
        using var w = new CombatWorld();
        var s = Make(w, 0, 0);
        // Danger is 0 here. Levels 7 and -1 name no table and are read as blue, which holds
        // MOVE_ACTION. Level 1 is a real table without it, so nothing is learned and nothing
        // announced.
        s.NetLearnSkill((int)SkillId.MOVE_ACTION, level);
        Assert.Equal(learned, s.HasSkill(SkillId.MOVE_ACTION));
        Assert.Equal(learned ? 1 : 0, w.Announced.Count(Notification.SURVIVOR_SKILLS_UPDATED));
    }

    [Fact]
    public void Learned_skills_keep_the_order_they_were_learned_in()
    {
        using var w = new CombatWorld();
        var s = Make(w, 43, 0);
        // Learned from red, then blue, then orange, so a list sorted by level or by table would
        // come out differently.
        s.NetLearnSkill((int)SkillId.MEDIC, 3);
        s.NetLearnSkill((int)SkillId.ACTION, 0);
        s.NetLearnSkill((int)SkillId.LUCKY, 2);
        Assert.Equal([SkillId.MEDIC, SkillId.ACTION, SkillId.LUCKY], s.learnedSkills.Select(k => k.id));
    }

    [Theory]
    // Whether the card was equipped before the yellow skill was learned (its own device) or after
    // (a device that joined later, a resumed game): the list comes out the same.
    [InlineData(true)]
    [InlineData(false)]
    public void Skills_of_equipped_cards_follow_the_survivors_own_skills_however_they_came(bool cardFirst)
    {
        using var w = new CombatWorld();
        var s = Make(w, 7, 0);
        var pan = new WeaponCard { id = CardId.IRON_SKILLET, title = "Pan", combatType = CombatType.MELEE, skills = [S(SkillId.THE_HOLY_PAN)] };
        s.NetLearnSkill((int)SkillId.ACTION, 0);
        if (cardFirst) pan.Equip(s, true);
        // When the pan came first, this skill has to be put in front of the pan's skill, not at
        // the end. Otherwise the order would depend on when the card was equipped, and devices
        // could hold different lists.
        s.NetLearnSkill((int)SkillId.PLUS_ONE_DIE_MELEE, 1);
        if (!cardFirst) pan.Equip(s, true);
        Assert.Equal([SkillId.ACTION, SkillId.PLUS_ONE_DIE_MELEE, SkillId.THE_HOLY_PAN], s.learnedSkills.Select(k => k.id));
    }

    [Fact]
    public void Unlearning_removes_the_skill_and_announces()
    {
        using var w = new CombatWorld();
        var s = Make(w, 19, 0);
        s.NetLearnSkill((int)SkillId.SNIPER, 2);
        s.NetRemoveSkill((int)SkillId.SNIPER, 2);
        Assert.False(s.HasSkill(SkillId.SNIPER));
        Assert.False(s.skillsDanger2[1].IsLearned);
        // The owner is cleared along with the flag, so the copy is free to be learned again.
        Assert.Null(s.skillsDanger2[1].owner);
        Assert.Equal(2, w.Announced.Count(Notification.SURVIVOR_SKILLS_UPDATED));
        // At danger 19 and ultrared 0 one orange skill is allowed; unlearning it gives that place
        // back.
        Assert.True(s.CanLearnSkill(2));
    }

    [Fact]
    public void Unlearning_a_skill_that_is_not_learned_logs_and_changes_nothing()
    {
        using var w = new CombatWorld();
        var s = Make(w, 19, 0);
        s.NetRemoveSkill((int)SkillId.SNIPER, 2);
        Assert.True(w.Logs.Has(LogLevel.Error, "Error unlearning skill"));
        Assert.Equal(0, w.Announced.Count(Notification.SURVIVOR_SKILLS_UPDATED));
        Assert.Empty(s.learnedSkills);
    }

    [Fact]
    public void Unlearning_skips_a_refusing_copy_and_removes_the_next_one()
    {
        using var w = new CombatWorld();
        var s = w.Survivor(blue: [S(SkillId.REROLL), S(SkillId.REROLL)]);
        s.NetLearnSkill((int)SkillId.REROLL, 0);
        s.NetLearnSkill((int)SkillId.REROLL, 0);
        // The first copy is someone else's (it cannot be removed by this survivor).
        s.skillsDanger0[0].owner = w.Survivor();
        // Taken out by hand because the refusing copy would stay in the list, and the check for an
        // empty list below is meant for the second copy.
        s.learnedSkills.Remove(s.skillsDanger0[0]);
        s.NetRemoveSkill((int)SkillId.REROLL, 0);
        // The refusal of the first copy is logged as an error even though the same call goes on
        // and removes the second.
        Assert.True(w.Logs.Has(LogLevel.Error, "Error unlearning skill"));
        Assert.False(s.skillsDanger0[1].IsLearned);
        Assert.Empty(s.learnedSkills);
    }

    // id, expected level: MOVE_ACTION only blue, LUCKY yellow and red, NINJA red only, TOUGH nowhere
    [Theory]
    [InlineData(SkillId.MOVE_ACTION, 0)]
    [InlineData(SkillId.LUCKY, 1)]
    [InlineData(SkillId.NINJA, 3)]
    [InlineData(SkillId.SNIPER, 2)]
    [InlineData(SkillId.TOUGH, -1)]
    public void SkillLevel_is_the_first_table_holding_the_id(SkillId id, int expected)
    {
        using var w = new CombatWorld();
        var s = w.Survivor(
            blue: [S(SkillId.ACTION), S(SkillId.MOVE_ACTION)],
            yellow: [S(SkillId.PLUS_ONE_DIE_MELEE), S(SkillId.LUCKY)],
            orange: [S(SkillId.SNIPER)],
            red: [S(SkillId.NINJA), S(SkillId.LUCKY)]);
        s.NetLearnSkill((int)SkillId.LUCKY, 3); // learned or not does not matter
        // LUCKY was learned from red, yet the answer is 1, because the tables are searched from
        // blue upwards and yellow holds it first.
        Assert.Equal(expected, s.SkillLevel(id));
    }

    [Fact]
    public void Each_survivor_gets_its_own_copies_of_the_tables()
    {
        using var w = new CombatWorld();
        var template = new RerollSkill { id = SkillId.REROLL, usesPerTurn = 1 };
        var a = w.Survivor(blue: [template]);
        var b = w.Survivor(blue: [template]);
        Assert.NotSame(template, a.skillsDanger0[0]);
        Assert.NotSame(a.skillsDanger0[0], b.skillsDanger0[0]);
        // The copy keeps the class of the template; a plain Skill would lose the reroll behaviour.
        Assert.IsType<RerollSkill>(a.skillsDanger0[0]);
        a.NetLearnSkill((int)SkillId.REROLL, 0);
        Assert.False(b.skillsDanger0[0].IsLearned);
        Assert.False(template.IsLearned);
        Assert.Same(a, a.skillsDanger0[0].Parent);

        var copy = a.skillsDanger0[0];
        // A second InitSkills must keep the copies already made. New ones would drop the learned
        // flag and part from the objects in learnedSkills.
        a.InitSkills();
        Assert.Same(copy, a.skillsDanger0[0]);
        Assert.True(copy.IsLearned);
    }

    [Fact]
    public void BonusHits_counts_every_skill_listing_the_first_weapon()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var machete = CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE);
        var hits = new BonusHitsSkill { id = SkillId.BONUS_HIT, equipType = [CardId.MACHETE, CardId.KATANA] };
        // The same skill granted twice counts twice. The third one lists KATANA alone and adds
        // nothing for a machete, which gives 2.
        CombatWorld.Grant(s, hits);
        CombatWorld.Grant(s, hits);
        CombatWorld.Grant(s, new BonusHitsSkill { id = SkillId.BONUS_HIT, equipType = [CardId.KATANA] });
        var ctx = new AttackCtx(s, [machete], false, false, 0, 0, 0, false, null, -1);
        Assert.Equal(2, s.BonusHits(ctx));
    }

    [Theory]
    [InlineData(true, CardId.CROWBAR, true)]
    [InlineData(false, CardId.MACHETE, true)]
    [InlineData(false, CardId.CROWBAR, false)]
    public void HasBonusDamage_for_listed_weapons_or_any(bool anyWeapon, CardId weapon, bool expected)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        // The list holds MACHETE only. The crowbar therefore passes when anyWeapon is set and
        // fails when it is not.
        CombatWorld.Grant(s, new BonusDamageOnRoll6Skill { id = SkillId.ROLL6, anyWeapon = anyWeapon, equipType = [CardId.MACHETE] });
        Assert.Equal(expected, s.HasBonusDamage(weapon));
    }
}
