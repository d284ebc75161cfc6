/*
 * Drives the dice screen inside a running game, with simulated dice in place of scripted results.
 * Each test opens a named scene with a fixed seed, clicks widgets by node name and advances time
 * until the thrower stops. It then compares the visible text with the dice, the model or the
 * sounds played. The helpers reach the view and its labels through Host.Run. The last test enters
 * from the game screen and goes back, which covers the navigation on both sides.
 */
using Lastlight.Platform.Ui;
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.DiceRoll;

namespace Lastlight.Tests.Screens.DiceRoll;

/// <summary>The screen in a started game with real dice, driven through its widgets.</summary>
public class DiceRollScreenTests
{
    private static DiceRollViewController View(SceneTable t) =>
        t.Host.Run(() => t.Host.Runtime.Find<DiceRollViewController>()!);

    /// <summary>
    /// Reads what the label widget holds, not the model's value, so a result that never reaches the
    /// screen is caught. A missing node fails the test.
    /// </summary>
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
        // This state has no result yet, so any text seen after the throw comes from this throw.
        Assert.Equal("", TextOf(t, DiceRollViewController.LabelHits));
        Assert.Equal("DICE: 4", TextOf(t, DiceRollViewController.LabelDice));

        t.Host.Driver().Click(DiceRollViewController.BtAttack);
        var thrower = view.diceThrower.Thrower!;
        Assert.True(thrower.throwing);
        // Waits until the dice have settled; the 30 is a limit, and reaching it gives false and
        // fails the test.
        Assert.True(t.AdvanceUntil(() => !thrower.throwing, 30));

        var faces = thrower.Faces;
        Assert.Equal(4, faces.Length);
        // Counts the hits again from the settled faces against a target of 4, so the label is
        // checked against the dice and not against the model's own count.
        Assert.Equal(": " + faces.Count(f => f >= 4), TextOf(t, DiceRollViewController.LabelHits));
        t.AssertAudit();
        t.AssertNoErrors();
    }

    [Fact]
    public void Rolling_dice_are_heard_through_the_sound_manager_and_not_when_it_is_muted()
    {
        var ears = new Lastlight.Tests.Cards.Piles.HeardSounds();
        using var t = ScreenScenes.Open("diceroll:ready", seed: 5, new SceneOptions { HostAudio = ears });
        var view = View(t);
        // Played clips are compared by file name, while AllClips holds full paths. The leading
        // slash makes the whole name match, not just its ending.
        static bool IsDice(string clip) => DiceClatter.AllClips.Any(c => c.EndsWith("/" + clip, StringComparison.Ordinal));
        Assert.DoesNotContain(ears.Played, IsDice); // the scene's settled dice were never heard rolling

        t.Host.Driver().Click(DiceRollViewController.BtAttack);
        var thrower = view.diceThrower.Thrower!;
        Assert.True(t.AdvanceUntil(() => !thrower.throwing, 30));
        var heard = ears.Played.Count(IsDice);
        // A loose range: the throw must be audible, but four dice must not set off a flood of
        // sounds.
        Assert.InRange(heard, 2, 60);

        t.Host.Run(() => SoundManager.instance!.Muted = true);
        t.Host.Driver().Click(DiceRollViewController.BtAttack);
        // Proves that the muted throw really started. Without this the wait below could end at
        // once, and an unchanged count would say nothing about muting.
        Assert.True(t.Host.Run(() => thrower.throwing));
        Assert.True(t.AdvanceUntil(() => !thrower.throwing, 30));
        Assert.Equal(heard, ears.Played.Count(IsDice));
        t.AssertNoErrors();
    }

    [Fact]
    public void A_plain_reroll_pressed_on_the_screen_throws_again_and_is_spent()
    {
        using var t = ScreenScenes.Open("diceroll:attack", seed: 7);
        var view = View(t);
        // Finds the model's button by skill, while the click below goes by widget index 0; the
        // checks at the end need both to be the same reroll.
        var reroll = t.Host.Run(() => view.Model.rerollButtons.First(b => b.RerollSkill!.id == Lastlight.Combat.SkillId.REROLL));
        Assert.True(reroll.Enabled);

        t.Host.Driver().Click(DiceRollViewController.RerollPrefix + "0");
        // Read before any time is advanced, so the old hits must vanish on the click and not when
        // the new dice land.
        Assert.Equal("", TextOf(t, DiceRollViewController.LabelHits));
        var thrower = view.diceThrower.Thrower!;
        Assert.True(t.AdvanceUntil(() => !thrower.throwing, 30));
        Assert.StartsWith(": ", TextOf(t, DiceRollViewController.LabelHits));
        Assert.False(reroll.Enabled);
        // The widget is checked as well as the model, since a spent reroll has to look and act
        // disabled on screen too.
        Assert.False(t.Host.Run(() => t.Host.MainLayer.FindDescendant(DiceRollViewController.RerollPrefix + "0")!.GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void An_attack_started_on_the_game_screen_is_rolled_here_and_back_leads_to_the_game()
    {
        using var t = ScreenScenes.Open("game:full", seed: 4);
        var (game, mara, weapon) = t.Host.Run(() =>
        {
            var g = t.Host.Runtime.Find<Lastlight.Ui.Screens.GameView.GameViewController>()!;
            var s = Lastlight.Core.Game.instance!.survivors.First(x => x.id == Lastlight.Core.SurvivorId.MARA);
            // Takes whichever hand holds a weapon, left first, so the test does not depend on how
            // the scene dealt the cards.
            var w = new[] { s.leftHand, s.rightHand }.OfType<Lastlight.Cards.WeaponCard>().First();
            return (g, s, w);
        });
        // Only the attack is started; the dice screen has to come up as a result of it. Settle
        // lets the change of screen finish before the top controller is read.
        t.Host.Run(() => mara.StartAttack(weapon, false));
        t.Settle();
        var view = t.Host.Run(() => Assert.IsType<DiceRollViewController>(NavController.instance!.TopViewController));
        Assert.Equal("MARA'S ATTACK", t.Host.Run(() => view.navBarProperties.navBarTitle));
        t.Advance(0.5);
        t.AssertAudit();

        t.Host.Driver().Click(DiceRollViewController.BtAttack);
        var thrower = view.diceThrower.Thrower!;
        Assert.True(t.AdvanceUntil(() => !thrower.throwing, 30));
        // The weapon comes from the scene and its target number is not fixed here, so the
        // thrower's own hit count is used instead of counting faces.
        Assert.Equal(": " + thrower.numHits, TextOf(t, DiceRollViewController.LabelHits));

        t.Host.Run(() => view.Back());
        t.Settle();
        // Going back must return to the very same game controller, not to a newly built one.
        Assert.Same(game, t.Host.Run(() => NavController.instance!.TopViewController));
        Assert.Empty(thrower.dice);   // leaving the screen clears the tray
        t.AssertNoErrors();
    }
}
