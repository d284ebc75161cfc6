using System.Numerics;
using Lastlight.Platform.Physics;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Platform.Physics;

/// <summary>
/// Every face must come up as often as any other. Goodness of fit against the uniform
/// distribution (chi-square, 5 degrees of freedom): above 20.5 happens by chance once in a
/// thousand fair samples, so a higher value means a face is favoured.
/// </summary>
public class DiceFairnessTests
{
    private const double ChiSquare5At0001 = 20.52;

    private static double ChiSquare(int[] counts)
    {
        var total = counts.Sum();
        var expected = total / 6.0;
        return counts.Sum(c => (c - expected) * (c - expected) / expected);
    }

    private static int[] Throw(DiceThrower t, int throws, int n)
    {
        var counts = new int[6];
        for (var k = 0; k < throws; k++)
        {
            t.ThrowDice(n, 4);
            t.RunUntilDone();
            for (var f = 0; f < 6; f++) counts[f] += t.results[f];
        }
        return counts;
    }

    [Fact]
    public void Every_face_is_equally_likely()
    {
        using var t = new DiceThrower(new SharedRandom(314));
        var counts = Throw(t, 300, 20);
        Assert.True(ChiSquare(counts) < ChiSquare5At0001, $"faces {string.Join(", ", counts)}: chi-square {ChiSquare(counts):0.0}");
    }

    [Fact]
    public void The_dice_leave_the_hand_in_uniformly_random_orientations()
    {
        // A throw keeps some memory of how the dice lay in the hand, as real dice do when they
        // are not shaken; the hand's orientations must therefore favour no face and no axis.
        using var t = new DiceThrower(new SharedRandom(8));
        var top = new int[6];
        var upHeights = new int[10];
        for (var k = 0; k < 400; k++)
        {
            t.ThrowDice(15, 4);
            foreach (var d in t.dice)
            {
                top[d.NearestFace() - 1]++;
                // For a uniform rotation the height of the die's up axis is uniform on [-1, 1].
                upHeights[Math.Min(9, (int)((d.Up.Y + 1) / 2 * 10))]++;
            }
        }
        Assert.True(ChiSquare(top) < ChiSquare5At0001, $"faces on top in the hand {string.Join(", ", top)}");
        var expected = upHeights.Sum() / 10.0;
        var chi = upHeights.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi < 27.88, $"heights of the up axis {string.Join(", ", upHeights)}: chi-square {chi:0.0}"); // 9 d.f. at 0.001
    }

    [Theory]
    [InlineData(-5.2f, 0f, 1f, 0f)]    // the usual throw along the tray
    [InlineData(5.2f, -3f, -1f, 0.6f)] // from the far corner back across it
    public void No_face_is_favoured_by_where_in_the_tray_the_dice_land(float x, float z, float fx, float fz)
    {
        var settings = new DiceThrowerSettings { Position = new(x, 4.2f, z), Forward = new(fx, -0.35f, fz) };
        using var t = new DiceThrower(new SharedRandom(1000 + (int)x), settings);
        var counts = Throw(t, 100, 20);
        Assert.True(ChiSquare(counts) < ChiSquare5At0001, $"faces {string.Join(", ", counts)}: chi-square {ChiSquare(counts):0.0}");
    }
}
