/*
 * Builds the danger bar, the wounds tracker and the announcement banner singly on a fresh
 * PileTable and checks what each shows. The danger bar tests set properties and read the resulting
 * nodes straight back. The tracker test runs a frame and then clicks by node name, while the
 * banner tests advance the clock in small slices and look after every slice. Each test disposes of
 * its own table.
 */
using Lastlight.Tests.Cards.Piles;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Tests.Screens.GameView;

/// <summary>The game screen's widgets on their own.</summary>
public class WidgetTests
{
    [Theory]
    // danger, ultrared: which of minus / ultrared-minus / plus / ultrared-plus show, and whether minus can be pressed
    [InlineData(0, 0, "minus plus", false)]
    [InlineData(12, 0, "minus plus", true)]
    [InlineData(43, 0, "minus ultrared-plus", true)]
    [InlineData(0, 1, "ultrared-minus plus", false)]
    [InlineData(60, 0, "minus ultrared-plus", true)]
    [InlineData(-2, 0, "minus plus", false)]
    public void The_danger_bar_offers_the_buttons_of_its_level(int danger, int ultrared, string shown, bool minusEnabled)
    {
        using var t = new PileTable();
        var bar = DangerBar.Build(t.Main, "Bar");
        // The level is held to 0 to 43, so 60 reads back as 43 and -2 as 0, in the scroll value
        // too. At 43 the plain plus gives way to the ultrared one; with an ultrared level above 0
        // the plain minus does.
        bar.UltraredLevel = ultrared;
        bar.DangerLevel = danger;

        // The nodes are asked in the same order as the words stand in the expected string, so the
        // joined text can be compared directly.
        var visible = new List<string>();
        if (bar.btMinus.Node.ActiveSelf) visible.Add("minus");
        if (bar.btUltraredMinus.Node.ActiveSelf) visible.Add("ultrared-minus");
        if (bar.btPlus.Node.ActiveSelf) visible.Add("plus");
        if (bar.btUltraredPlus.Node.ActiveSelf) visible.Add("ultrared-plus");
        Assert.Equal(shown, string.Join(" ", visible));
        Assert.Equal(minusEnabled, bar.btMinus.Interactable);
        Assert.Equal(Math.Clamp(danger, 0, 43), bar.DangerLevel);
        Assert.Equal(Math.Clamp(danger, 0, 43), bar.scrollDanger.Value);
        Assert.Equal(ultrared > 0, bar.labelUltraredLevel.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 0, "BLUE")]
    [InlineData(18, 1, "YELLOW")]
    [InlineData(19, 2, "ORANGE")]
    [InlineData(43, 3, "RED")]
    public void The_game_level_unmasks_its_band_and_is_named(int level, int band, string word)
    {
        using var t = new PileTable();
        var bar = DangerBar.Build(t.Main, "Bar");
        bar.GameDangerLevel = level;

        // A mask covers a band, so the current band is the one whose mask is off: level 18
        // uncovers band 1, and 19 already uncovers band 2.
        for (int i = 0; i < 4; i++) Assert.Equal(i != band, bar.dangerLevelMasks[i].Node.ActiveSelf);
        Assert.EndsWith($"GAME {level} · {word}", bar.labelDanger.Value);
        // The line starts one step in: level 0 fills one step, and level 43 fills 42 steps plus
        // that one.
        Assert.Equal(level * DangerBar.DangerStep * 42 / 43 + DangerBar.DangerStep, bar.imgDangerLine.FillAmount, 4);

        // An ultrared level uncovers all four bands, whatever the game level is.
        bar.UltraredLevel = 1;
        Assert.All(bar.dangerLevelMasks, m => Assert.False(m.Node.ActiveSelf));
    }

    [Fact]
    public void Tapping_the_highest_lit_wound_clears_it_and_another_sets_the_count_there()
    {
        using var t = new PileTable();
        var tracker = WoundsTracker.Build(t.Main, "Wounds");
        tracker.Node.SetAnchors(new(0, 0), new(0, 0));
        tracker.Node.SizeDelta = new(400, 60);
        var changes = new List<int>();
        // The callback is attached before the first assignment, so setting 2 from code is recorded
        // as well and heads the expected list.
        tracker.OnWoundsChanged = w => changes.Add(w.Wounds);
        tracker.Wounds = 2;
        t.Driver.Frame();

        t.Driver.Click("Wound_2");
        Assert.Equal(1, tracker.Wounds);
        // With one wound lit, tapping the third sets the count to 3 and lights the second along
        // with it.
        t.Driver.Click("Wound_3");
        Assert.Equal(3, tracker.Wounds);
        Assert.Equal([2, 1, 3], changes);
        Assert.Equal([true, true, true], tracker.toggles.Select(x => x.IsOn));
    }

    [Fact]
    public void Announcements_arriving_together_are_shown_one_after_another()
    {
        using var t = new PileTable();
        var banner = Billboard.Create(t.Main);
        foreach (var text in new[] { "Mara's turn", "Zombies' turn", "Enter the Horde!" }) banner.Enqueue(text);

        var seen = new List<string>();
        // The loop outlasts three clips by half a second, so the last announcement has ended when
        // the banner is checked for being empty.
        for (double at = 0; at < 3 * Billboard.ClipLength + 0.5; at += 0.1)
        {
            t.Advance(0.1);
            // A text is noted only when it differs from the last one noted, so a banner seen in
            // many samples counts once.
            if (banner.Showing is { } now && (seen.Count == 0 || seen[^1] != now)) seen.Add(now);
        }

        Assert.Equal(["MARA'S TURN", "ZOMBIES' TURN", "ENTER THE HORDE!"], seen);
        Assert.Null(banner.Showing);
        Assert.True(Lastlight.Ui.Framework.NavController.LimitFPS, "the banner lets the window idle again");
    }

    [Fact]
    public void The_banner_spans_the_window_at_every_shape_while_it_slides_in_and_rests()
    {
        using var t = new PileTable();
        var banner = Billboard.Create(t.Main);
        banner.Enqueue("Mara's turn");
        for (double at = 0.1; at < Billboard.ClipLength * 0.8; at += 0.15)
        {
            t.Advance(0.15);
            // Without this check a banner that had already gone would leave the audit nothing to
            // find, and the test would pass emptily.
            Assert.NotNull(banner.Showing);
            // mid-fade the text is faint by design: only where the banner lies is the question here
            var off = Lastlight.Ui.Framework.ScreenAudit.RunAllShapes(t.Ui, () => { })
                .Where(f => f.Path.Contains(Billboard.NodeName) && f.Rule == Lastlight.Ui.Framework.AuditRule.OffCanvas).ToList();
            Assert.True(off.Count == 0, $"at {at:0.00} s:\n{string.Join("\n", off)}");
        }
    }
}
