/*
 * Pins the quadratic ease-in-out curve to five points: at a quarter of the time, 2 x 0.25² gives
 * 0.125.
 */
using Lastlight.Ui.Framework;

namespace Lastlight.Tests.UiFramework;

public class EasingTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.125f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.875f)]
    [InlineData(1f, 1f)]
    public void QuadInOutIsSlowAtBothEnds(float t, float expected) => Assert.Equal(expected, Easing.QuadInOut(t), 5);
}
