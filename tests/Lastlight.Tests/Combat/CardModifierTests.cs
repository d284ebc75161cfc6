/*
 * Checks that a CardModifierSkill writes its buffs and the dual flag into a survivor's weapons and
 * takes out exactly what it put in. Granting the skill changes the cards already held,
 * ApplyCardModifiers handles a card that arrives later, and RevertCardModifiers or removing the
 * skill undoes the change. AffectedCards records the changed cards, which keeps repeated calls
 * from adding or subtracting twice. The tests write the hand and reserve fields directly, so they
 * must call apply and revert themselves.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;

namespace Lastlight.Tests.Combat;

public class CardModifierTests
{
    private sealed class ViewRecorder : ICardView
    {
        /// <summary>
        /// Starts with a marker and not null, because null is what a cleared icon looks like and
        /// the test must tell it from an icon that was never set.
        /// </summary>
        public string? DualIcon = "unset";
        public int LabelRefreshes;
        public void RefreshLabels() => LabelRefreshes++;
        public void RefreshAccessory() { }
        public void SetDualIcon(string? name) => DualIcon = name;
        public void Destroy() { }
    }

    private static CardModifierSkill Modifier(CombatType affects, bool grantsDual, params BuffSkill[] buffs) =>
        new() { id = SkillId.AMBIDEXTROUS, affectsCardType = affects, grantsDual = grantsDual, buffSkills = buffs };

    /// <summary>
    /// On a card this shows as toHit going down by one, for example 4 to 3.
    /// </summary>
    private static BuffSkill Hit(CombatType type) => new() { id = SkillId.PLUS_ONE_ROLL_COMBAT, hitModifier = new CombatBonus(type, 1) };

    [Theory]
    [InlineData(CombatType.MELEE, "MACHETE")]
    [InlineData(CombatType.RANGED, "PISTOL")]
    public void A_dual_granting_modifier_is_reverted_when_the_card_leaves(CombatType type, string icon)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var view = new ViewRecorder();
        var weapon = CombatWorld.Weapon(CardId.CROWBAR, type);
        weapon.view = view;
        // The weapon must be in the hand before the grant, since no later call in this test would
        // reach it.
        s.leftHand = weapon;
        var m = CombatWorld.Grant(s, Modifier(CombatType.COMBAT, grantsDual: true));
        Assert.True(weapon.dual);
        // The icon follows the weapon's combat type, not its id: the same crowbar shows MACHETE as
        // melee and PISTOL as ranged.
        Assert.Equal(icon, view.DualIcon);
        s.leftHand = null;
        // The hand is already empty, so the revert has to work from the card it is given and not
        // from a search of the slots.
        s.RevertCardModifiers(weapon);
        Assert.False(weapon.dual);
        Assert.Null(view.DualIcon);
        Assert.Empty(m.AffectedCards);
    }

    [Fact]
    public void A_weapon_printed_as_dual_stays_dual_after_a_dual_granting_modifier_lets_go()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var pistol = CombatWorld.Weapon(CardId.SERVICE_PISTOL, CombatType.RANGED, toHit: 4, dual: true);
        s.rightHand = pistol;
        CombatWorld.Grant(s, Modifier(CombatType.COMBAT, true, Hit(CombatType.COMBAT)));
        Assert.Equal(3, pistol.toHit);
        s.RevertCardModifiers(pistol);
        // Only the skill's own share is withdrawn: toHit returns from 3 to 4, but the printed dual
        // flag is not cleared.
        Assert.True(pistol.dual);
        Assert.Equal(4, pistol.toHit);
    }

    [Fact]
    public void A_modifier_changes_a_card_once_whether_it_sits_in_the_reserve_or_a_hand()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var view = new ViewRecorder();
        var rifle = CombatWorld.Weapon(CardId.HUNTING_RIFLE, CombatType.RANGED, dice: 1, toHit: 4, damage: 1);
        rifle.view = view;
        s.reserve[1] = rifle;
        var dmg = new BuffSkill { id = SkillId.PLUS_ONE_DAMAGE_RANGED, extraDamage = new CombatBonus(CombatType.RANGED, 1), extraDice = new CombatBonus(CombatType.COMBAT, 1) };
        CombatWorld.Grant(s, Modifier(CombatType.RANGED, false, Hit(CombatType.COMBAT), dmg));
        // Dice go 1 + 1 = 2, toHit 4 - 1 = 3 and damage 1 + 1 = 2, so two buffs of one modifier
        // add up in the same card.
        Assert.Equal((2, 3, 2), (rifle.dice, rifle.toHit, rifle.damage));
        // Moved to a hand: the card arrives again.
        s.reserve[1] = null;
        s.leftHand = rifle;
        // There is no revert in between, so this call must recognise the card as already changed;
        // a second application would give (3, 2, 3).
        s.ApplyCardModifiers(rifle);
        Assert.Equal((2, 3, 2), (rifle.dice, rifle.toHit, rifle.damage));
        Assert.True(view.LabelRefreshes > 0);
        s.RevertCardModifiers(rifle);
        // The second revert must do nothing, or the card would end below its printed values at (0,
        // 5, 0).
        s.RevertCardModifiers(rifle);
        Assert.Equal((1, 4, 1), (rifle.dice, rifle.toHit, rifle.damage));
    }

    [Theory]
    [InlineData(CombatType.MELEE, CombatType.MELEE, true)]
    [InlineData(CombatType.MELEE, CombatType.RANGED, false)]
    [InlineData(CombatType.RANGED, CombatType.RANGED, true)]
    [InlineData(CombatType.COMBAT, CombatType.RANGED, true)]
    public void Modifiers_only_touch_weapons_of_their_type(CombatType affects, CombatType weaponType, bool changed)
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var weapon = CombatWorld.Weapon(CardId.CROWBAR, weaponType, toHit: 4);
        // The inner buff is of type COMBAT and fits every weapon used here, so the modifier's own
        // affectsCardType alone decides the result.
        var m = CombatWorld.Grant(s, Modifier(affects, false, Hit(CombatType.COMBAT)));
        s.leftHand = weapon;
        s.ApplyCardModifiers(weapon);
        Assert.Equal(changed ? 3 : 4, weapon.toHit);
        Assert.Equal(changed, m.AffectedCards.Contains(weapon));
    }

    [Fact]
    public void Items_are_never_modified()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var m = CombatWorld.Grant(s, Modifier(CombatType.COMBAT, true, Hit(CombatType.COMBAT)));
        // An EquipCard that is not a weapon, offered to a modifier that takes every combat type,
        // so it is the kind of card that rules it out.
        var torch = new EquipCard { id = CardId.FLASHLIGHT, title = "Torch" };
        s.ApplyCardModifiers(torch);
        Assert.Empty(m.AffectedCards);
    }

    [Fact]
    public void A_buff_listing_weapons_writes_only_into_those()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var buff = Hit(CombatType.MELEE);
        // Two filters apply in turn: the modifier accepts both melee weapons, then the buff's list
        // lets only the machete through.
        buff.equipType = [CardId.MACHETE];
        var machete = CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE, toHit: 4);
        var bat = CombatWorld.Weapon(CardId.BASEBALL_BAT, CombatType.MELEE, toHit: 4);
        s.leftHand = machete;
        s.rightHand = bat;
        CombatWorld.Grant(s, Modifier(CombatType.MELEE, false, buff));
        Assert.Equal((3, 4), (machete.toHit, bat.toHit));
    }

    [Fact]
    public void Removing_the_modifier_skill_reverts_every_card_it_changed()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var a = CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE, toHit: 4);
        // Same design as the first card, so the count of 2 shows that cards are tracked one by one
        // and not by id.
        var b = CombatWorld.Weapon(CardId.MACHETE, CombatType.MELEE, toHit: 4);
        s.leftHand = a;
        s.reserve[2] = b;
        var m = CombatWorld.Grant(s, Modifier(CombatType.MELEE, true, Hit(CombatType.MELEE)));
        Assert.Equal(2, m.AffectedCards.Count);
        Assert.True(m.Remove(s));
        Assert.Equal((4, 4, false, false), (a.toHit, b.toHit, a.dual, b.dual));
        Assert.Empty(m.AffectedCards);
    }

    /// <summary>
    /// One wound at the time of applying makes the axe 1 + 1 = 2 dice. With a second wound the live
    /// bonus is 2, and subtracting that would leave 0, so the revert must use the amount that was
    /// written in.
    /// </summary>
    [Fact]
    public void A_frenzy_written_into_a_card_comes_off_exactly_even_after_the_wounds_changed()
    {
        using var w = new CombatWorld();
        var s = w.Survivor();
        var frenzy = new FrenzySkill { id = SkillId.FRENZY, extraDice = new CombatBonus(CombatType.COMBAT, 0) };
        var m = CombatWorld.Grant(s, Modifier(CombatType.COMBAT, false, frenzy));
        var copy = (FrenzySkill)m.buffSkills[0];
        // Frenzy counts the wounds of its owner, so the buff held inside the learned modifier
        // needs one before a card is changed.
        copy.owner = s;
        s.reserve[0] = new EquipCard { id = CardId.WOUNDED, title = "Wound" };
        var axe = CombatWorld.Weapon(CardId.FIRE_AXE, CombatType.MELEE, dice: 1);
        s.leftHand = axe;
        s.ApplyCardModifiers(axe);
        Assert.Equal(2, axe.dice);
        s.reserve[1] = new EquipCard { id = CardId.WOUNDED, title = "Wound" };
        s.RevertCardModifiers(axe);
        Assert.Equal(1, axe.dice);
    }
}
