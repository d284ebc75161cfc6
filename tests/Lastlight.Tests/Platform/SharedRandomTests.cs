/*
 * Checks the seeded random generator through its public calls. Most tests compare two generators,
 * or one generator with its own earlier output, so they pin down repeatability and not particular
 * numbers. A state goes from SaveState to RestoreState and must carry on with the same draws,
 * while a malformed state must change nothing. The range and rotation tests draw thousands of
 * values from fixed seeds, so a result is the same on each run.
 */
using System.Numerics;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Platform;

public class SharedRandomTests
{
    /// <summary>
    /// Advances r by n draws. ToArray makes the draws at once; a lazy sequence would draw again
    /// each time it was enumerated.
    /// </summary>
    private static int[] Draw(SharedRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.Range(0, 1000)).ToArray();

    [Fact]
    public void SameSeedSameSequenceOtherSeedOtherSequence()
    {
        Assert.Equal(Draw(new SharedRandom(42), 50), Draw(new SharedRandom(42), 50));
        Assert.NotEqual(Draw(new SharedRandom(42), 50), Draw(new SharedRandom(43), 50));
        // Seeding a used generator must equal building a new one: after 20 draws, Seed(1) has to
        // bring back the same 20 values.
        var r = new SharedRandom(1);
        var first = Draw(r, 20);
        r.Seed(1);
        Assert.Equal(first, Draw(r, 20));
    }

    [Fact]
    public void RestoredStateContinuesExactlyWhereTheSavedOneWas()
    {
        var r = new SharedRandom(7);
        // The 13 draws move the state away from its seed, so a restore that merely went back to a
        // starting point would not match.
        Draw(r, 13);
        var saved = r.SaveState();
        var expected = Draw(r, 30);
        var f = r.Range(0f, 1f);
        var q = r.Rotation();

        // The other generator starts from a different seed, so agreement can only come from the
        // restored state. Draws must be made in the same order as above: ints, float, rotation.
        var other = new SharedRandom(999);
        other.RestoreState(saved);
        Assert.Equal(expected, Draw(other, 30));
        Assert.Equal(f, other.Range(0f, 1f));
        Assert.Equal(q, other.Rotation());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 9, 1, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0 })] // unknown version
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })] // all-zero state
    public void MalformedStateIsRefusedAndTheCurrentStateKept(byte[] bad)
    {
        var r = new SharedRandom(5);
        // The probe has the same seed and never sees the bad state, so it shows what r must still
        // produce after the refusal.
        var probe = new SharedRandom(5);
        Assert.Throws<ArgumentException>(() => r.RestoreState(bad));
        Assert.Equal(Draw(probe, 10), Draw(r, 10));
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 3)]
    [InlineData(5, 6)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-10, -2)]
    public void IntRangeStaysInsideTheHalfOpenInterval(int min, int max)
    {
        var r = new SharedRandom(3);
        for (var i = 0; i < 5000; i++)
        {
            var v = r.Range(min, max);
            // InRange includes both ends, hence max - 1. The row from int.MinValue to int.MaxValue
            // has a width of 2^32 - 1, which does not fit in an int.
            Assert.InRange(v, min, max - 1);
        }
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(9, 2)]
    public void EmptyIntRangeGivesMin(int min, int max) => Assert.Equal(min, new SharedRandom(1).Range(min, max));

    [Fact]
    public void IntRangeIsUniformAndReachesEveryValue()
    {
        // Fixed seed: this is a property of the generator, not a flaky statistical test.
        var r = new SharedRandom(2024);
        // 60000 draws over 6 values give 10000 expected in each bucket. A draw outside 0 to 5
        // would fail on the array index.
        const int n = 60000, k = 6;
        var counts = new int[k];
        for (var i = 0; i < n; i++) counts[r.Range(0, k)]++;
        var expected = n / (double)k;
        var chi2 = counts.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chi2 < 20.5, $"chi-square {chi2:0.00} over {string.Join(",", counts)}"); // p ~ 0.001 for 5 dof
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(1e30f, 3e38f)]
    public void FloatRangeStaysInsideTheHalfOpenInterval(float min, float max)
    {
        var r = new SharedRandom(11);
        for (var i = 0; i < 5000; i++)
        {
            var v = r.Range(min, max);
            // Floats near 3e38 are spaced very widely, so rounding could land exactly on max; the
            // strict comparison guards that end.
            Assert.True(v >= min && v < max, $"{v} outside [{min}, {max})");
            var u = r.Value;
            Assert.True(u >= 0f && u < 1f);
        }
        Assert.Equal(min, r.Range(min, min));
    }

    [Fact]
    public void RotationsAreUnitAndUniform()
    {
        // A uniform rotation has E[x^2] = E[y^2] = E[z^2] = E[w^2] = 1/4 and rotates a fixed axis
        // to a uniformly spread direction (mean near zero).
        var r = new SharedRandom(77);
        const int n = 20000;
        var sq = new double[4];
        var axisSum = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            var q = r.Rotation();
            Assert.Equal(1.0, q.Length(), 4);
            sq[0] += q.X * q.X; sq[1] += q.Y * q.Y; sq[2] += q.Z * q.Z; sq[3] += q.W * q.W;
            axisSum += Vector3.Transform(Vector3.UnitZ, q);
        }
        foreach (var s in sq) Assert.InRange(s / n, 0.24, 0.26);
        // For independent unit vectors the mean of 20000 has a typical length of about
        // 1/sqrt(20000), or 0.007, so 0.03 leaves room for chance but not for a real lean.
        Assert.True((axisSum / n).Length() < 0.03, $"mean axis {axisSum / n}");
    }

    [Fact]
    public void CallsCountsDrawsOnly()
    {
        var r = new SharedRandom(1);
        // Five calls must give five: a rotation counts once, and the empty range (3, 3) counts
        // although it has just one possible result. Saving, seeding and restoring leave the total
        // at 5.
        r.Range(0, 5); r.Range(0f, 1f); _ = r.Value; r.Rotation(); r.Range(3, 3);
        var state = r.SaveState();
        r.Seed(4);
        r.RestoreState(state);
        Assert.Equal(5, r.Calls);
    }
}
