/*
 * Covers rerolls from the skill's use limits, through which skills are offered for a roll and in
 * what order, to the button that spends them. Survivor.RerollSkills picks the skills that fit a
 * roll, RerollSkill.Sort orders them, and RerollButton passes Use and ResetAction on to its skill.
 * Two limits work together: a flag for the current action, which ResetAction gives back, and a
 * count for the turn, which the start of the players' turn clears.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Combat;

public class RerollTests
{
    /// <summary>
    /// The smallest roll that is not an attack. The type is a parameter so that one class can stand
    /// for several kinds of roll.
    /// </summary>
    private sealed class DoorRoll(Survivor s, RollType type) : BaseDiceRoll(s, type)
    {
        public override int DiceCount => 1;
        public override int TargetNumber => 4;
        public override int Bonus => 0;
        public override IDiceRollCtx Clone() => new DoorRoll(survivor, type);
        public override void FindBuffs(List<BuffSkill> list, IDiceRollCtx ctx) { }
    }

    private static AttackCtx Attack(Survivor s, WeaponCard w) => new(s, [w], false, false, 0, 0, 0, false, null, -1);

    [Fact]
    public void A_reroll_once_per_turn_serves_one_attack_of_the_players_turn()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var r = CombatWorld.Grant(s, new RerollSkill { id = SkillId.REROLL, rerollType = CombatType.COMBAT, usesPerTurn = 1 });
        Assert.True(r.Use());
        Assert.False(r.Use());
        r.ResetAction(); // the next attack of the same turn
        // The action flag has just been given back, so only the spent count for the turn can still
        // refuse.
        Assert.False(r.CanUse);
        // The skill was applied by Grant and hears this announcement, which sets its count back to
        // 0; nothing is called on the skill directly.
        NotificationCenter.Announce(Notification.PLAYERS_TURN_STARTED, null);
        Assert.True(r.CanUse);
        Assert.Equal(0, r.TimesUsedThisTurn);
    }

    /// <summary>
    /// A limit of -1 means no limit, so 5 tries give 5 uses. A limit of 2 stops after the second,
    /// and 0 refuses from the start.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 5)]
    [InlineData(2, 5, 2)]
    [InlineData(0, 3, 0)]
    public void Uses_per_turn_count_every_use_across_resets(int usesPerTurn, int tries, int expectedUses)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var r = CombatWorld.Grant(s, new RerollSkill { id = SkillId.ROLL6, usesPerTurn = usesPerTurn });
        int used = 0;
        for (int i = 0; i < tries; i++)
        {
            if (r.Use()) used++;
            // Without this the action flag would refuse the second try, and the unlimited row
            // would count 1 in place of 5.
            r.ResetAction(); // a roll-6 reroll gives its flag back after each throw
        }
        Assert.Equal(expectedUses, used);
    }

    // reroll type, affected weapons, weapon type, weapon id -> offered
    [Theory]
    [InlineData(CombatType.MELEE, "", CombatType.MELEE, CardId.MACHETE, true)]
    [InlineData(CombatType.MELEE, "", CombatType.RANGED, CardId.SERVICE_PISTOL, false)]
    [InlineData(CombatType.RANGED, "", CombatType.RANGED, CardId.SERVICE_PISTOL, true)]
    [InlineData(CombatType.COMBAT, "", CombatType.RANGED, CardId.SERVICE_PISTOL, true)]
    [InlineData(CombatType.NONE, "", CombatType.NONE, CardId.SIGNAL_FLARE, true)]
    [InlineData(CombatType.MELEE, "SERVICE_PISTOL", CombatType.RANGED, CardId.SERVICE_PISTOL, true)]
    [InlineData(CombatType.COMBAT, "KATANA", CombatType.MELEE, CardId.MACHETE, false)]
    public void The_offer_rule(CombatType rerollType, string affected, CombatType weaponType, CardId weaponId, bool offered)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var t = new RerollSkill { id = SkillId.REROLL, rerollType = rerollType };
        // A weapon list takes the place of the type rule. A melee reroll listing the pistol is
        // offered for that ranged weapon, and a reroll for all types listing the katana is refused
        // for the machete. Rows that name no weapon leave the list unset.
        if (affected.Length > 0) t.affectedEquip = [Enum.Parse<CardId>(affected)];
        var r = CombatWorld.Grant(s, t);
        var list = s.RerollSkills(Attack(s, CombatWorld.Weapon(weaponId, weaponType)));
        Assert.Equal(offered, list.Contains(r));
    }

    [Fact]
    public void The_offer_looks_at_the_card_not_its_blade_profile()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var r = CombatWorld.Grant(s, new RerollSkill { id = SkillId.REROLL, rerollType = CombatType.MELEE });
        var rifle = CombatWorld.Weapon(CardId.BAYONET_RIFLE, CombatType.RANGED);
        // The rifle is ranged but carries a melee profile. A melee reroll would fit the profile,
        // so its absence shows that the card's own type is compared.
        rifle.bayonet = CombatWorld.Weapon(CardId.BAYONET_RIFLE, CombatType.MELEE);
        var ctx = new AttackCtx(s, [rifle], true, false, 0, 0, 0, false, null, -1);
        Assert.DoesNotContain(r, s.RerollSkills(ctx));
    }

    [Theory]
    [InlineData(RollType.OpenDoor)]
    [InlineData(RollType.Defense)]
    [InlineData(RollType.Custom)]
    public void No_reroll_is_offered_for_rolls_other_than_attacks(RollType type)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        CombatWorld.Grant(s, new RerollSkill { id = SkillId.REROLL, rerollType = CombatType.COMBAT });
        var roll = new DoorRoll(s, type);
        // Gives the roll a weapon that the reroll would fit in an attack, so the empty result must
        // come from the roll type.
        roll.cards.Add(CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE));
        Assert.Empty(s.RerollSkills(roll));
    }

    [Theory]
    [InlineData(new[] { SkillId.ROLL6, SkillId.REROLL, SkillId.SHIELD_REROLL }, new[] { SkillId.REROLL, SkillId.SHIELD_REROLL, SkillId.ROLL6 })]
    [InlineData(new[] { SkillId.SHIELD_REROLL, SkillId.ROLL6, SkillId.REROLL }, new[] { SkillId.SHIELD_REROLL, SkillId.REROLL, SkillId.ROLL6 })]
    [InlineData(new[] { SkillId.ROLL6, SkillId.REROLL, SkillId.ROLL6 }, new[] { SkillId.REROLL, SkillId.ROLL6, SkillId.ROLL6 })]
    public void Roll6_rerolls_sort_last_and_plain_ones_keep_their_order(SkillId[] learned, SkillId[] expected)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        foreach (var id in learned) CombatWorld.Grant(s, new RerollSkill { id = id, rerollType = CombatType.COMBAT });
        // The offer comes in the order of learning. Sorting moves the ROLL6 skills behind the
        // rest, so SHIELD_REROLL, ROLL6, REROLL becomes SHIELD_REROLL, REROLL, ROLL6, and a second
        // ROLL6 is kept.
        var sorted = RerollSkill.Sort(s.RerollSkills(Attack(s, CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE))));
        Assert.Equal(expected, sorted.Select(r => r.id));
    }

    /// <summary>
    /// Only ROLL6 ranks differently, and other ids compare as equal. Keeping their learned order
    /// thus depends on a stable sort, which List.Sort does not promise.
    /// </summary>
    [Theory]
    [InlineData(SkillId.REROLL, SkillId.REROLL, 0)]
    [InlineData(SkillId.ROLL6, SkillId.REROLL, 1)]
    [InlineData(SkillId.REROLL, SkillId.ROLL6, -1)]
    [InlineData(SkillId.ROLL6, SkillId.ROLL6, 0)]
    [InlineData(SkillId.REROLL, SkillId.SHIELD_REROLL, 0)]
    public void CompareTo(SkillId a, SkillId b, int expected)
    {
        Assert.Equal(expected, new RerollSkill { id = a }.CompareTo(new RerollSkill { id = b }));
    }

    [Fact]
    public void The_reroll_button_keeps_the_books_of_its_skill()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var r = CombatWorld.Grant(s, new RerollSkill { id = SkillId.REROLL, usesPerTurn = 1 });
        var clicks = new List<RerollButton>();
        int sounds = 0;
        var button = new RerollButton { OnClick = clicks.Add, PlayClickSound = () => sounds++ };
        // Assigning the skill sets the button's state and images: a usable skill leaves it off,
        // and the image names follow the skill id.
        button.RerollSkill = r;
        Assert.False(button.isOn);
        Assert.Equal(("Textures/BT_REROLL_UP", "Textures/BT_REROLL_DOWN"), (button.backgroundImage, button.onImage));

        // A click plays the sound and reports the button but spends nothing, which is why the Use
        // that follows still succeeds.
        button.Click();
        Assert.Equal([button], clicks);
        Assert.Equal(1, sounds);
        Assert.True(button.Use());
        Assert.False(button.Use());
        // Passed on to the skill, where it frees the action flag but leaves the count for the
        // turn.
        button.ResetAction();
        Assert.False(r.CanUse); // one use per turn, spent

        button.Enabled = false;
        Assert.True(button.isOn); // a disabled button shows pressed
        // Ignored while disabled, so the list still holds only the first click.
        button.Click();
        Assert.Single(clicks);

        // The state is taken from the skill at assignment, so a button given a spent skill shows
        // pressed from the start.
        var spent = new RerollButton { RerollSkill = r };
        Assert.True(spent.isOn);
    }

    [Fact]
    public void A_click_that_turns_the_toggle_off_does_not_reroll()
    {
        var button = new RerollButton { RerollSkill = new RerollSkill { id = SkillId.ROLL6 } };
        int clicks = 0;
        button.OnClick = _ => clicks++;
        // With the toggle already on, the click turns it off, and OnClick runs only for a click
        // that turns it on.
        button.isOn = true;
        button.Click();
        Assert.Equal(0, clicks);
        Assert.Equal("Textures/BT_ROLL6_UP", button.backgroundImage);
    }
}
