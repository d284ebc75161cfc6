/*
 * Drives FrameGuard with a hand-advanced clock to check that a throwing phase returns false, lets
 * other phases run and does not flood the log.
 */
using Lastlight.Desktop;
using Lastlight.RenderTests.Harness;
using Microsoft.Extensions.Logging;

namespace Lastlight.RenderTests;

public sealed class FrameGuardTests
{
    [Fact]
    public void A_failing_phase_is_logged_once_in_full_then_summarised_and_the_frame_goes_on()
    {
        var log = new ListLogger();
        double now = 0;
        var guard = new FrameGuard(log, () => now);
        int ran = 0;
        Action broken = () => throw new InvalidOperationException("no survivor");

        for (int frame = 0; frame < 600; frame++, now += 1 / 60.0)
        {
            Assert.False(guard.Run("game", broken));
            Assert.True(guard.Run("draw", () => ran++));
        }
        // The loop covers about ten seconds and logs its first fault only. At 61 seconds the fault
        // is logged again, counting 599 silent repeats plus this one: 600.
        now = 61;
        guard.Run("game", broken);
        // A different exception in the same phase gets its own line at once.
        guard.Run("game", () => throw new ArgumentException("another fault"));

        Assert.Equal(600, ran);
        Assert.Equal(602, guard.FaultCount);
        Assert.Equal(3, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.Contains("failed again 600 more times", log.Lines[1].Message);
        Assert.Contains("game", log.Lines[2].Message);
    }
}
