/*
 * Opens prepared game scenes with a fixed seed, lets three seconds run so that they settle, and
 * then applies the general screen audit to each state and a contrast check to the skill slots.
 */
using Lastlight.Ui.Framework;
using Lastlight.Ui.Screens.GameView;

namespace Lastlight.Tests.Screens.GameView;

public class GameScreenSmokeTests
{
    [Theory]
    [InlineData("game:start")]
    [InlineData("game:full")]
    [InlineData("game:dead")]
    public void Every_state_passes_the_audit(string id)
    {
        using var t = ScreenScenes.Open(id, seed: 1);
        t.Advance(3);
        t.AssertNoErrors();
        t.AssertAudit();
    }

    [Fact]
    public void Every_skill_bands_word_stands_out_from_its_chip_as_drawn()
    {
        // measured from the chip's own picture, which shades its centre: the light red band once fell short there
        using var t = ScreenScenes.Open("game:full", seed: 1);
        t.Advance(3);
        var findings = t.Host.Run(() => ScreenAudit.RunAllShapes(t.Host.Ui, pictureColours: true))
            .Where(f => f.Rule == AuditRule.LowContrast && f.Path.Contains("SkillSlot", StringComparison.Ordinal)).ToList();
        // The findings double as the failure message, one per line.
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }
}
