using Lastlight.Desktop;

namespace Lastlight.RenderTests;

public sealed class FrameRatePolicyTests
{
    [Theory]
    [InlineData(true, false, false, false, 15)]
    [InlineData(false, false, false, false, 60)] // a screen animates
    [InlineData(true, true, false, false, 60)]   // a finger is down
    [InlineData(true, false, true, false, 60)]   // the mouse button is held
    [InlineData(true, false, false, true, 60)]   // the toolkit fades or scrolls
    public void Idles_at_15_unless_something_moves(bool limitFps, bool touching, bool mouseDown, bool uiAnimating, int fps) =>
        Assert.Equal(fps, FrameRatePolicy.FramesPerSecond(limitFps, touching, mouseDown, uiAnimating));

    [Fact]
    public void Frame_times_are_whole_ticks_of_the_rate() =>
        Assert.Equal([TimeSpan.FromTicks(666_666), TimeSpan.FromTicks(166_666)],
            new[] { FrameRatePolicy.FrameTime(15), FrameRatePolicy.FrameTime(60) });
}
