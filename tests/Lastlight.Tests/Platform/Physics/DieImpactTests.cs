/*
 * Checks the impacts a DiceThrower raises while dice fly and settle: what was struck, how hard,
 * when and by which die. The Throw helper subscribes, throws and steps by hand, so it can compare
 * each die's sleep state before and after the step that raised an impact. The tests then look at
 * the collected list as a whole, at its first entry, or at two runs from one seed. Impact times
 * restart with a re-throw, so the code splits the list where time falls back.
 */
using System.Numerics;
using Lastlight.Platform.Physics;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Platform.Physics;

public class DieImpactTests
{
    private const float Dt = 1f / 50f;

    /// <summary>Throws and steps until the reading ends; fails on any impact of a die that sleeps before and after its step.</summary>
    private static List<DieImpact> Throw(DiceThrower t, int n)
    {
        var impacts = new List<DieImpact>();
        var step = new List<DieImpact>();
        t.Impacted += (thrower, impact) => { Assert.Same(t, thrower); step.Add(impact); };
        t.ThrowDice(n, 4);
        // Starts all false: the dice are treated as awake before the first step, so no impact of
        // that step can be rejected.
        var wasAsleep = new bool[n];
        while (t.throwing)
        {
            step.Clear();
            t.Step(Dt);
            foreach (var i in step)
            {
                // A blow between two dice is wrong only if both slept before and after the step;
                // one moving die is reason enough for a sound. For floor and wall the struck die
                // alone decides, since OtherDie is -1 there and cannot be used as an index.
                var dice = i.Surface == ImpactSurface.Die ? new[] { i.Die, i.OtherDie } : new[] { i.Die };
                Assert.False(dice.All(d => wasAsleep[d] && t.dice[d].IsAsleep), $"dice at rest made a sound: {i}");
            }
            impacts.AddRange(step);
            // Updated after the check, so in the next round it still holds the state from before
            // that step.
            for (var d = 0; d < n; d++) wasAsleep[d] = t.dice[d].IsAsleep;
            Assert.True(t.throwTimer < 30, "the throw never settled");
        }
        return impacts;
    }

    [Theory]
    [InlineData(1, 7)]
    [InlineData(1, 8)]
    [InlineData(6, 7)]
    [InlineData(13, 19)]
    [InlineData(30, 7)]
    [InlineData(30, 31)]
    public void A_throw_strikes_hard_at_first_and_softer_as_the_dice_settle(int n, int seed)
    {
        using var t = new DiceThrower(new SharedRandom(seed));
        var impacts = Throw(t, n);

        Assert.Contains(impacts, i => i.Surface == ImpactSurface.Floor);
        if (n > 1) Assert.Contains(impacts, i => i.Surface == ImpactSurface.Die);
        var time = 0f;
        foreach (var i in impacts)
        {
            // a re-throw starts the clock again
            if (i.Time < time && t.Rethrows > 0) time = 0;
            Assert.InRange(i.Die, 0, n - 1);
            Assert.True(i.Speed > 0 && float.IsFinite(i.Speed), $"{i}");
            // A pair is named with the lower index first. With dice 2 and 5 touching, Die is 2 and
            // OtherDie is 5; the reverse fails, and so does a die paired with itself.
            if (i.Surface == ImpactSurface.Die) Assert.InRange(i.OtherDie, i.Die + 1, n - 1);
            else Assert.Equal(-1, i.OtherDie);
            Assert.True(i.Time >= time, "impacts out of order");
            time = i.Time;
        }
        // the landing is the hardest blow; the last rocks before rest are gentle (seen over the
        // last launch: a leaning die thrown again on its own would land hard late)
        Assert.Equal(0, t.Nudges);
        // Only the last launch is compared, since an earlier one may have been cut short by a
        // re-throw. Its time span is split in three: from 0.4 s to 1.9 s, the early peak is sought
        // up to 0.9 s and the late one from 1.4 s.
        var last = impacts.Skip(LastLaunch(impacts)).ToList();
        var (start, end) = (last[0].Time, last[^1].Time);
        var early = last.Where(i => i.Time <= start + (end - start) / 3).Max(i => i.Speed);
        var late = last.Where(i => i.Time >= start + (end - start) * 2 / 3).Max(i => i.Speed);
        Assert.True(early > 2 * late, $"early peak {early:0.00}, late peak {late:0.00}");
        Assert.True(early > 10, $"a thrown die lands harder than {early:0.00}");
    }

    /// <summary>
    /// Finds the index where the last launch begins by looking for the last drop in time. Times
    /// 0.4, 0.9, 0.3, 0.7 give 2; equal times do not count as a drop, and a list without one gives
    /// 0.
    /// </summary>
    private static int LastLaunch(List<DieImpact> impacts)
    {
        var from = 0;
        for (var k = 1; k < impacts.Count; k++)
            if (impacts[k].Time < impacts[k - 1].Time) from = k;
        return from;
    }

    public static TheoryData<string, Vector3, Vector3, float, ImpactSurface> FirstBlows => new()
    {
        { "dropped straight down", new(0, 3f, 0), new(0.05f, -1, 0), 600f, ImpactSurface.Floor },
        { "thrown at the right wall", new(5f, 3.5f, 0), new(1, 0, 0), 600f, ImpactSurface.Wall },
        { "thrown at the near wall", new(0, 3.5f, 2.5f), new(0, 0, 1), 600f, ImpactSurface.Wall },
        { "thrown up at the lid", new(0, 4f, 0), new(0.05f, 1, 0), 1200f, ImpactSurface.Wall },
    };

    [Theory]
    [MemberData(nameof(FirstBlows))]
    public void A_single_die_names_what_it_struck_first(string why, Vector3 hand, Vector3 forward, float force, ImpactSurface expected)
    {
        // The seed is the same for each row, so the rows differ only in hand position, direction
        // and force.
        using var t = new DiceThrower(new SharedRandom(3), new DiceThrowerSettings { Position = hand, Forward = forward, ForcePerMass = force });
        var first = Throw(t, 1)[0];
        Assert.True(expected == first.Surface, $"{why}: struck {first.Surface} first");
        Assert.Equal(-1, first.OtherDie);
        // thrown at 12 edges per second or more (and falling): the first blow is a hard one
        Assert.True(first.Speed > 8, $"{why}: first blow only {first.Speed:0.00}");
    }

    [Fact]
    public void Listening_for_impacts_changes_no_throw_and_a_seed_replays_the_same_impacts()
    {
        static (List<int> faces, List<float> times, List<DieImpact> impacts) Run(bool listen)
        {
            using var t = new DiceThrower(new SharedRandom(41));
            var impacts = new List<DieImpact>();
            if (listen) t.Impacted += (_, i) => impacts.Add(i);
            var faces = new List<int>();
            var times = new List<float>();
            foreach (var n in new[] { 6, 13, 30 })
            {
                t.ThrowDice(n, 4);
                times.Add(t.RunUntilDone());
                faces.AddRange(t.Faces);
            }
            return (faces, times, impacts);
        }

        // Faces and settling times are compared exactly, without tolerance: a listener that
        // disturbed the simulation or drew a random number would show up here. The second
        // listening run then checks that the impacts themselves repeat, value by value.
        var quiet = Run(listen: false);
        var heard = Run(listen: true);
        Assert.Equal(quiet.faces, heard.faces);
        Assert.Equal(quiet.times, heard.times);
        Assert.NotEmpty(heard.impacts);
        Assert.Equal(heard.impacts, Run(listen: true).impacts);
    }
}
