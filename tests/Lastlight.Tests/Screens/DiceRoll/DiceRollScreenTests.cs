using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.DiceRoll;

namespace Lastlight.Tests.Screens.DiceRoll;

/// <summary>The screen in a started game with real dice, driven through its widgets.</summary>
public class DiceRollScreenTests
{
    private static DiceRollViewController View(SceneTable t) =>
        t.Host.Run(() => t.Host.Runtime.Find<DiceRollViewController>()!);

    private static string TextOf(SceneTable t, string node) =>
        t.Host.Run(() => t.Host.MainLayer.FindDescendant(node)!.GetComponent<Text>()!.Value);

    [Theory]
    [InlineData("diceroll:attack")]
    [InlineData("diceroll:dual")]
    [InlineData("diceroll:door")]
    [InlineData("diceroll:defense")]
    [InlineData("diceroll:ready")]
    [InlineData("diceroll:barbarian")]
    [InlineData("diceroll:rolling")]
    public void Every_state_passes_the_screen_audit(string id)
    {
        using var t = ScreenScenes.Open(id, seed: 3);
        t.Advance(0.5); // fades of the widgets the first refresh enabled
        t.AssertAudit();
        t.AssertNoErrors();
    }

    [Fact]
    public void The_attack_button_throws_real_dice_that_settle_into_the_hits_shown()
    {
        using var t = ScreenScenes.Open("diceroll:ready", seed: 5);
        var view = View(t);
        Assert.Equal("", TextOf(t, DiceRollViewController.LabelHits));
        Assert.Equal("DICE: 4", TextOf(t, DiceRollViewController.LabelDice));

        t.Host.Driver().Click(DiceRollViewController.BtAttack);
        var thrower = view.diceThrower.Thrower!;
        Assert.True(thrower.throwing);
        Assert.True(t.AdvanceUntil(() => !thrower.throwing, 30));

        var faces = thrower.Faces;
        Assert.Equal(4, faces.Length);
        Assert.Equal(": " + faces.Count(f => f >= 4), TextOf(t, DiceRollViewController.LabelHits));
        t.AssertAudit();
        t.AssertNoErrors();
    }

    [Fact]
    public void A_plain_reroll_pressed_on_the_screen_throws_again_and_is_spent()
    {
        using var t = ScreenScenes.Open("diceroll:attack", seed: 7);
        var view = View(t);
        var reroll = t.Host.Run(() => view.Model.rerollButtons.First(b => b.RerollSkill!.id == Lastlight.Combat.SkillId.REROLL));
        Assert.True(reroll.Enabled);

        t.Host.Driver().Click(DiceRollViewController.RerollPrefix + "0");
        Assert.Equal("", TextOf(t, DiceRollViewController.LabelHits));
        var thrower = view.diceThrower.Thrower!;
        Assert.True(t.AdvanceUntil(() => !thrower.throwing, 30));
        Assert.StartsWith(": ", TextOf(t, DiceRollViewController.LabelHits));
        Assert.False(reroll.Enabled);
        Assert.False(t.Host.Run(() => t.Host.MainLayer.FindDescendant(DiceRollViewController.RerollPrefix + "0")!.GetComponent<Button>()!.Interactable));
    }
}
