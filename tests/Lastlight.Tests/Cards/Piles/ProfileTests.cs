/*
 * Clicks a weapon card on the headless pile table and follows the tap through the profile question
 * to the attack it starts. PileTable answers the dialog itself, and a listener on the notification
 * centre catches the attack context, whose bayonet flag must match the answer.
 */
using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Core;
using Lastlight.Ui.Framework.Cards;

namespace Lastlight.Tests.Cards.Piles;

/// <summary>A weapon with two profiles asks which one a tap uses.</summary>
public class ProfileTests
{
    private sealed class Attacks : IEventListener
    {
        public readonly List<AttackCtx> Heard = new();
        public void Notify(Notification n, object? data) { if (data is AttackCtx ctx) Heard.Add(ctx); }
    }

    [Theory]
    [InlineData(DialogChoice.RIGHT, false)]
    [InlineData(DialogChoice.LEFT, true)]
    public void A_tap_on_a_two_profile_weapon_asks_gun_or_blade_and_attacks_with_the_answer(DialogChoice answer, bool blade)
    {
        using var t = new PileTable();
        var ann = new Survivor();
        var rifle = new WeaponCard { Name = "Rifle", title = "Rifle", owner = ann, dice = 1, bayonet = new WeaponCard { dice = 2 } };
        // The rifle is both held by the survivor and shown in the pile: the attack reads the
        // first, the click needs the second.
        ann.leftHand = rifle;
        var hand = t.Pile("Hand", 100, 100, 250, 350, owner: ann);
        hand.AddCard(rifle, false);
        var attacks = new Attacks();
        NotificationCenter.RegisterListener(attacks, Notification.SURVIVOR_STARTED_ATTACK);
        // Set before the click, because the table calls the dialog's callback at once with this
        // value.
        t.Answer = answer;
        t.Driver.Frame();

        t.Driver.Click(PileTable.View(rifle).Node);
        t.Advance(0.3);

        Assert.Equal([CardView.ProfileQuestion], t.Dialogs);
        var ctx = Assert.Single(attacks.Heard);
        Assert.Equal(blade, ctx.useBayonet);
    }
}
