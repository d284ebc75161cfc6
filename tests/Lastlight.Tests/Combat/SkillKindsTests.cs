/*
 * Pins down the behaviour of the separate skill classes and of the enums they rest on: combat type
 * matching, the numbers of the skill ids, ownership, once-per-turn use, card draws, optional
 * attack buffs and extra actions. The simplest cases act on a bare skill object. The others build
 * survivors in a CombatWorld and attach skills either through the survivor's tables and
 * NetLearnSkill or directly with CombatWorld.Grant. Tests about turns or team mates also need a
 * game holding the survivors, because the order and the current index there decide the result.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Combat;

public class SkillKindsTests
{
    /// <summary>
    /// COMBAT matches MELEE, RANGED and itself, whichever side it stands on. NONE matches nothing,
    /// not even NONE, so a plain equality test would not do.
    /// </summary>
    [Theory]
    [InlineData(CombatType.MELEE, CombatType.MELEE, true)]
    [InlineData(CombatType.MELEE, CombatType.RANGED, false)]
    [InlineData(CombatType.COMBAT, CombatType.RANGED, true)]
    [InlineData(CombatType.RANGED, CombatType.COMBAT, true)]
    [InlineData(CombatType.COMBAT, CombatType.COMBAT, true)]
    [InlineData(CombatType.NONE, CombatType.NONE, false)]
    [InlineData(CombatType.COMBAT, CombatType.NONE, false)]
    [InlineData(CombatType.NONE, CombatType.MELEE, false)]
    public void CombatTypeEx_Is(CombatType a, CombatType b, bool expected) => Assert.Equal(expected, CombatTypeEx.Is(a, b));

    [Fact]
    public void Every_skill_id_keeps_its_number()
    {
        // Saved games and remote calls carry these numbers: a few anchors across both ranges and the gaps.
        Assert.Equal((0, 41, 44, 77), ((int)SkillId.ACTION, (int)SkillId.ROLL6, (int)SkillId.WEBBING, (int)SkillId.DOG_ACTION));
        Assert.Equal((2000, 2019, 2080, 2081, 2100, 2200, 2220),
            ((int)SkillId.PISTOL_AMMO, (int)SkillId.SHIELD_REROLL, (int)SkillId.BONUS_HIT, (int)SkillId.KINGS_MACE,
             (int)SkillId.DOG_BUFF, (int)SkillId.GUNMAN_BUFF, (int)SkillId.THROW));
        // GetValues sorts by number and repeats a value that has two names, so the comparison
        // below catches a new id, a missing one, a moved one and an alias alike. The ranges add up
        // to 78 + 20 + 3 + 21 = 122 ids.
        var values = Enum.GetValues<SkillId>().Select(v => (int)v).ToArray();
        Assert.Equal(Enumerable.Range(0, 78).Concat(Enumerable.Range(2000, 20)).Concat([2080, 2081, 2100]).Concat(Enumerable.Range(2200, 21)), values);
    }

    [Fact]
    public void The_base_skill_is_removed_only_by_its_owner()
    {
        using var w = new CombatWorld();
        var a = w.Survivor();
        var b = w.Survivor();
        var skill = new Skill { id = SkillId.TOUGH };
        // Before Apply the skill has no owner, so even the survivor who is about to get it cannot
        // remove it.
        Assert.False(skill.CanBeRemoved(a));
        Assert.False(skill.Remove(a));
        Assert.True(skill.Apply(a));
        Assert.True(skill.IsLearned);
        Assert.False(skill.CanBeRemoved(b));
        Assert.False(skill.Remove(b));
        Assert.True(skill.Remove(a));
        Assert.False(skill.IsLearned);
    }

    [Fact]
    public void A_once_per_turn_skill_comes_back_at_its_owners_activation_only()
    {
        using var w = new CombatWorld();
        var a = w.Survivor(blue: [new ActiveSkill { id = SkillId.DESTINY, oncePerTurn = true }]);
        var b = w.Survivor();
        var game = w.Game(a, b);
        a.NetLearnSkill((int)SkillId.DESTINY, 0);
        // The table holds a copy of the skill passed in above, so the learned one has to be
        // fetched from the survivor.
        var destiny = (ActiveSkill)a.GetSkill(SkillId.DESTINY)!;
        Assert.True(destiny.Use());
        Assert.False(destiny.Use());
        // The announcement carries no survivor; whose turn starts is read from the game. Index 1
        // is b, so the skill of a must stay used.
        game.currentSurvivor = 1;
        NotificationCenter.Announce(Notification.SURVIVOR_ROUND_STARTED, null);
        Assert.True(destiny.Used);
        game.currentSurvivor = 0;
        NotificationCenter.Announce(Notification.SURVIVOR_ROUND_STARTED, null);
        Assert.False(destiny.Used);
        Assert.True(destiny.Use());
    }

    [Fact]
    public void A_skill_that_is_not_once_per_turn_can_always_be_used()
    {
        var skill = new ActiveSkill { id = SkillId.SPRINT };
        Assert.True(skill.Use());
        Assert.True(skill.Use());
        // Used is set here too, but it blocks a second use just for skills marked oncePerTurn.
        Assert.True(skill.Used);
    }

    // granted by a card, must be equipped, where the card is -> cards drawn
    [Theory]
    [InlineData(false, true, "none", 2)]
    [InlineData(true, false, "reserve", 2)]
    [InlineData(true, true, "hand", 2)]
    [InlineData(true, true, "reserve", 0)]
    public void Draw_skills_that_must_be_equipped(bool fromCard, bool mustBeEquipped, string where, int expected)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var torch = new EquipCard { id = CardId.FLASHLIGHT, title = "Torch" };
        if (where == "hand") s.leftHand = torch;
        if (where == "reserve") s.reserve[0] = torch;
        // The equipped rule applies only when a card granted the skill: with no card it draws 2
        // even though mustBeEquipped is set. A card in the reserve does not count as equipped, one
        // in the hand does.
        var draw = CombatWorld.Grant(s, new DrawSkill { id = SkillId.FLASHLIGHT_DRAW, numberOfCards = 2, MustBeEquipped = mustBeEquipped }, fromCard ? torch : null);
        Assert.Equal(expected, draw.NumberOfCards);
        // The skill stays in the list even when it would draw 0 cards, so callers have to look at
        // NumberOfCards.
        Assert.Same(draw, Assert.Single(s.DrawSkills()));
    }

    [Fact]
    public void FindBuffs_offers_the_attackers_optional_buffs_then_every_fitting_brother_in_arms_buff()
    {
        using var w = new CombatWorld();
        var attacker = w.Survivor();
        var mate = w.Survivor();
        // The mate is placed ahead of the attacker, and its brother-in-arms buff is expected ahead
        // of the attacker's own.
        w.Game(mate, attacker);
        var optMelee = CombatWorld.Grant(attacker, new BuffSkill { id = SkillId.LUCKY, hasCheck = true, extraDice = new CombatBonus(CombatType.MELEE, 1) });
        CombatWorld.Grant(attacker, new BuffSkill { id = SkillId.SNIPER, hasCheck = true, extraDice = new CombatBonus(CombatType.RANGED, 1) });
        var ownBia = CombatWorld.Grant(attacker, new BuffSkill { id = SkillId.BORN_LEADER, brotherInArms = true, hitModifier = new CombatBonus(CombatType.COMBAT, 1) });
        var ownOptionalBia = CombatWorld.Grant(attacker, new BuffSkill { id = SkillId.MEDIC, brotherInArms = true, hasCheck = true, extraDice = new CombatBonus(CombatType.MELEE, 1) });
        var mateBia = CombatWorld.Grant(mate, new BrotherInArmsSkill { id = SkillId.TAUNT, brotherInArms = true, extraDamage = new CombatBonus(CombatType.MELEE, 1) });
        // Two buffs that must not be offered: this one is ranged while the attack is melee, and
        // the next fits the attack but is the mate's own, not a brother-in-arms buff.
        CombatWorld.Grant(mate, new BuffSkill { id = SkillId.GUNMAN_BUFF, brotherInArms = true, extraDamage = new CombatBonus(CombatType.RANGED, 1) });
        CombatWorld.Grant(mate, new BuffSkill { id = SkillId.TOUGH, hasCheck = true, extraDice = new CombatBonus(CombatType.MELEE, 1) });
        var axe = CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE);
        attacker.leftHand = axe;
        var ctx = attacker.StartAttack(axe, false)!;
        var found = new List<BuffSkill>();
        ctx.FindBuffs(found, ctx);
        // The attacker's own automatic brother-in-arms buff was applied and is offered again as a toggle;
        // an optional brother-in-arms buff is offered once, with the brother-in-arms buffs.
        Assert.Equal([optMelee, mateBia, ownBia, ownOptionalBia], found);
        // The automatic buff counted once when the attack started; collecting the buffs must not
        // add it again.
        Assert.Equal(1, ctx.hitModifier);
    }

    [Fact]
    public void A_buff_that_adds_an_action_gives_it_back_when_removed()
    {
        using var w = new CombatWorld();
        var s = w.Survivor(blue: [new BuffSkill { id = SkillId.MOVE_ACTION, extraAction = new SurvivorAction(ActionType.MOVE) }]);
        s.NetLearnSkill((int)SkillId.MOVE_ACTION, 0);
        var skill = (BuffSkill)s.skillsDanger0[0];
        // The action in the list is the very object the skill holds, which is what lets the
        // removal find its own among equal ones.
        Assert.Same(skill.extraAction, Assert.Single(s.actions));
        s.actions.Insert(0, new SurvivorAction(ActionType.MOVE)); // an equal action of another skill stays
        s.NetRemoveSkill((int)SkillId.MOVE_ACTION, 0);
        // The inserted action is first in the list, so a removal by equality would take that one
        // and leave the skill's own behind, failing here.
        Assert.NotSame(skill.extraAction, Assert.Single(s.actions));
    }
}
