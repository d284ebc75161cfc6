using Lastlight.App;
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Ui.Framework;

namespace Lastlight.Ui.Screens.DiceRoll;

/// <summary>
/// The dice roll screen in a started game: a survivor with a machete (a single throw of settled
/// dice, with a reroll and a roll-6 reroll to spend), the same survivor with a pistol in each
/// hand (two trays), forcing a door, an armour roll, a fresh attack before the throw, and a
/// survivor who rolls one die per zombie (four typed) with an optional buff ticked, and dice
/// still in the air a moment after the throw.
/// </summary>
public sealed class DiceRollScene() : ScreenScene("diceroll", "attack", "dual", "door", "defense", "ready", "barbarian", "rolling")
{
    public override void Build(SceneBuilder s)
    {
        s.NewGame(() => Persistence.Options.useEquipDeck.Value = true);
        var player = s.AddPlayer("Ann");
        var survivor = s.AddSurvivor(player, SurvivorId.MARA);
        s.StartGame();
        s.On(null, () => KitPictures.Use(ContentStartup.DefaultDir));

        var dual = s.State == "dual";
        // the starting equipment fills the hands; the roll names its cards itself
        var first = (WeaponCard)s.Give(survivor, dual ? CardId.SERVICE_PISTOL : CardId.MACHETE);
        var second = dual ? (WeaponCard)s.Give(survivor, CardId.SERVICE_PISTOL) : null;
        var armor = s.State == "defense" ? s.Give(survivor, CardId.LEATHER_JACKET) : null;
        s.On(null, () =>
        {
            var me = Game.instance!.survivors.First(x => x.ViewId == survivor.ViewId);
            me.DangerLevel = 9;
            // rerolls to show on the screen: one plain, one for the 6s
            me.LearnSkill(new RerollSkill { id = SkillId.REROLL, skillName = "Second Chance", rerollType = CombatType.COMBAT, usesPerTurn = 1 }).Apply(me);
            me.LearnSkill(new RerollSkill { id = SkillId.ROLL6, skillName = "Hot Streak", rerollType = CombatType.COMBAT, rerollOn6 = true }).Apply(me);
            if (s.State == "barbarian")
            {
                me.LearnSkill(new Skill { id = SkillId.BARBARIAN, skillName = "Wide Swing" }).Apply(me);
                me.LearnSkill(new BuffSkill
                {
                    id = SkillId.PLUS_ONE_DAMAGE_MELEE, skillName = "Adrenaline", hasCheck = true,
                    extraDamage = new CombatBonus(CombatType.MELEE, 1),
                }).Apply(me);
            }
        });

        var view = s.Show(d => DiceRollViewController.Make(d.MainLayer, ContentStartup.DefaultDir));
        s.On(null, () =>
        {
            var me = Game.instance!.survivors.First(x => x.ViewId == survivor.ViewId);
            var hand = first;
            IDiceRollCtx roll = s.State switch
            {
                "door" => FixedDiceRoll.OpenDoor(me, hand, 4),
                "defense" => FixedDiceRoll.Defense(me, armor!, 5),
                _ => me.ApplyBuffs(new AttackCtx(me, dual ? [hand, second!] : [hand], false, dual, 0, 0, dual ? 1 : s.State == "rolling" ? 11 : 3, false, null, -1)),
            };
            view.OpenRoll(roll);
            if (s.State == "defense") view.OnSetDiceNumberEnd("3");
            if (s.State == "barbarian") view.OnSetDiceNumberEnd("4");
            if (s.State != "ready") view.Attack();
            if (s.State == "rolling")
            {
                // a fifth of a second after the throw: the dice are in the air
                for (var i = 0; i < 10; i++) view.Dice!.Throwers[0].Step(1f / 50f);
            }
            else if (s.State != "ready") view.Dice!.Settle();
        });
    }
}
