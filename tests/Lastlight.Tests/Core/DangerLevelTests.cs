/*
 * Pins the colour of a danger level on both sides of each threshold (6 and 7, 18 and 19, 42 and
 * 43), with a negative level still blue, and the numbers behind the colours.
 */
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class DangerLevelTests
{
    [Theory]
    [InlineData(0, DangerLevelColor.BLUE)]
    [InlineData(6, DangerLevelColor.BLUE)]
    [InlineData(7, DangerLevelColor.YELLOW)]
    [InlineData(18, DangerLevelColor.YELLOW)]
    [InlineData(19, DangerLevelColor.ORANGE)]
    [InlineData(42, DangerLevelColor.ORANGE)]
    [InlineData(43, DangerLevelColor.RED)]
    [InlineData(200, DangerLevelColor.RED)]
    [InlineData(-3, DangerLevelColor.BLUE)]
    public void LevelMapsToColourAtTheThresholds(int level, DangerLevelColor expected) =>
        Assert.Equal(expected, Game.DangerLevelToColor(level));

    [Fact]
    public void EnumerationNumbersAreFixed()
    {
        // Compares casts, so reordering the members fails here although each name still compiles.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, -16 },
            new[] { DangerLevelColor.BLUE, DangerLevelColor.YELLOW, DangerLevelColor.ORANGE, DangerLevelColor.RED, DangerLevelColor.ULTRARED, DangerLevelColor.NONE }.Select(c => (int)c));
    }
}
