/*
 * Drives a DiceThrower through complete throws and checks what it leaves behind: the tally, the
 * hits, where the dice lie and its counters. Most tests call ThrowDice and then RunUntilDone,
 * which needs no clock. Two attach the thrower to a Scheduler on a VirtualClock instead, where
 * dice move only when the clock is advanced and Tick is called, and one calls Step by hand. The
 * random source is seeded in each test, so a failing throw can be run again exactly.
 */
using System.Numerics;
using Lastlight.Platform.Physics;
using Lastlight.Platform.Runtime;

namespace Lastlight.Tests.Platform.Physics;

public class DiceThrowerTests
{
    /// <summary>
    /// Cross-checks the reading against itself: results is a tally per face, so its sum must be the
    /// dice count n, while numHits is counted again from Faces against requiredRoll. With 5 dice
    /// and a required roll of 4, faces 1, 4, 4, 6, 2 must give 3 hits.
    /// </summary>
    private static void AssertEndedInTray(DiceThrower t, int n, bool putBackAllowed = false)
    {
        Assert.False(t.throwing);
        Assert.True(t.isDone);
        Assert.Equal(n, t.results.Sum());
        Assert.Equal(t.Faces.Count(f => f >= t.requiredRoll), t.numHits);
        foreach (var d in t.dice)
            Assert.True(t.Tray.Contains(d.Position, 0.9f), $"die {d.Index} left the tray: {d.Position}");
        // in ordinary throws the walls alone keep them in: no die has to be put back
        if (!putBackAllowed) Assert.Equal(0, t.Escapes);
    }

    [Fact]
    public void Throws_of_any_count_from_one_to_thirty_always_settle_and_end_in_a_reading()
    {
        // Four trays side by side, each with its own seed: the engine's single-threaded steps of
        // separate worlds may run at the same time.
        const int perTray = 300;
        // One slot per tray, so the parallel bodies write to different elements and need no lock.
        // The sum is taken only after Parallel.For has returned.
        var rethrown = new int[4];
        Parallel.For(0, 4, tray =>
        {
            var random = new SharedRandom(2024 + tray);
            using var t = new DiceThrower(random);
            for (var k = 0; k < perTray; k++)
            {
                // The first 30 throws use k + 1, which covers 1 to 30 once in each tray whatever
                // the seed would draw. Later counts come from the same random source the thrower
                // uses, so adding or removing a draw here changes the throws that follow.
                var n = k < 30 ? k + 1 : random.Range(1, 31);
                t.ThrowDice(n, 4);
                t.RunUntilDone();
                AssertEndedInTray(t, n);
                Assert.False(t.TimedOut);
                // Counts throws that needed a re-throw, not the re-throws themselves. The range
                // below therefore compares with 1,200 throws: at least one, at most 300.
                if (t.Rethrows > 0) rethrown[tray]++;
            }
        });
        // Crowded trays make dice lean now and then; the re-throw path is part of every-day play.
        Assert.InRange(rethrown.Sum(), 1, 4 * perTray / 4);
    }

    public static TheoryData<float, float, float, float> Corners => new()
    {
        // thrower position (x, z) and forward direction (x, z): hard into each corner of the tray
        { -5.5f, -3f, 1f, 0.7f },
        { -5.5f, 3f, 1f, -0.7f },
        { 5.5f, 3f, -1f, -0.7f },
        { 6.5f, 4f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Hard_throws_into_a_corner_settle_inside_the_tray(float x, float z, float fx, float fz)
    {
        var random = new SharedRandom(77);
        var settings = new DiceThrowerSettings { Position = new(x, 3.5f, z), Forward = new(fx, -0.1f, fz), ForcePerMass = 1500f };
        using var t = new DiceThrower(random, settings);
        for (var k = 0; k < 30; k++)
        {
            var n = random.Range(1, 31);
            t.ThrowDice(n, 5);
            t.RunUntilDone();
            // two and a half times the usual strength can squeeze a die through a wall; it comes back in
            AssertEndedInTray(t, n, putBackAllowed: true);
        }
    }

    [Theory]
    [InlineData(0, 0)]   // the first lean is read by its nearest face at once
    [InlineData(0, 2)]   // only the leaning die goes again
    [InlineData(1, 0)]
    public void Past_the_re_throw_caps_a_reading_still_ends(int maxRethrows, int maxNudges)
    {
        // Low caps push leaning dice to the end of the allowed attempts quickly; 30 dice a throw
        // make a lean likely within the 40 throws.
        var settings = new DiceThrowerSettings { MaxRethrows = maxRethrows, MaxNudges = maxNudges };
        using var t = new DiceThrower(new SharedRandom(9), settings);
        var forced = 0; var nudged = 0;
        for (var k = 0; k < 40; k++)
        {
            t.ThrowDice(30, 4);
            t.RunUntilDone();
            AssertEndedInTray(t, 30);
            Assert.InRange(t.Rethrows, 0, maxRethrows);
            Assert.InRange(t.Nudges, 0, maxNudges);
            // A forced reading is the last resort: it may appear only when the re-throws of that
            // throw are used up. With a cap of 1, a forced reading after 0 re-throws fails here.
            if (t.ForcedReadings > 0) Assert.Equal(maxRethrows, t.Rethrows);
            forced += t.ForcedReadings;
            nudged += t.Nudges;
        }
        // Keeps the test from passing emptily: had no die leaned in 40 throws, the range checks
        // above would hold without the caps ever mattering.
        Assert.True(forced > 0 || nudged > 0, "no throw ever leaned, so the capped path was not taken");
        if (maxNudges > 0) Assert.True(nudged > 0);
    }

    [Fact]
    public void A_seed_replays_the_same_throws_and_another_seed_does_not()
    {
        static List<int> Faces(int seed)
        {
            using var t = new DiceThrower(new SharedRandom(seed));
            var faces = new List<int>();
            // The throws run in sequence on one thrower, so the comparison also covers state
            // carried from one throw to the next: a repeated count (6, 6), then growing and
            // shrinking ones. The joined list holds 57 faces.
            foreach (var n in new[] { 6, 6, 13, 2, 30 })
            {
                t.ThrowDice(n, 4);
                t.RunUntilDone();
                faces.AddRange(t.Faces);
            }
            return faces;
        }

        Assert.Equal(Faces(41), Faces(41));
        Assert.NotEqual(Faces(41), Faces(42));
    }

    [Fact]
    public void On_the_scheduler_a_throw_reports_once_when_every_die_sleeps()
    {
        var clock = new VirtualClock();
        var scheduler = new Scheduler(clock);
        using var t = new DiceThrower(new SharedRandom(5));
        t.Attach(scheduler);
        var reports = new List<(int hits, int[] results)>();
        t.DiceThrown += (thrower, hits, results) =>
        {
            Assert.Same(t, thrower);
            Assert.All(thrower.dice, d => Assert.True(d.IsAsleep));
            // The array is copied so that the report keeps its values even if the thrower writes
            // to its own array later.
            reports.Add((hits, (int[])results.Clone()));
        };

        t.ThrowDice(8, 3);
        // Ticks 50 times per virtual second and stops at the first report. The bound of 1,500
        // ticks, or 30 seconds, turns a throw that never settles into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 50 * 30 && reports.Count == 0; i++) { clock.Advance(1.0 / 50); scheduler.Tick(); }

        var (hits, results) = Assert.Single(reports);
        Assert.Equal(8, results.Sum());
        // Index 0 of the tally holds face 1, so a required roll of 3 counts indexes 2 to 5.
        Assert.Equal(results[2] + results[3] + results[4] + results[5], hits);
        Assert.InRange(t.throwTimer, 0.3f, 6f);
        // Two more virtual seconds after the report show that resting dice do not raise the event
        // again.
        for (var i = 0; i < 100; i++) { clock.Advance(1.0 / 50); scheduler.Tick(); }
        Assert.Single(reports);
    }

    [Fact]
    public void While_dice_move_every_frame_redraws_them_between_their_last_two_steps()
    {
        var clock = new VirtualClock();
        var scheduler = new Scheduler(clock);
        using var t = new DiceThrower(new SharedRandom(12));
        t.Attach(scheduler);
        t.ThrowDice(3, 4);
        clock.Advance(0.02); scheduler.Tick();       // one step
        var die = t.dice[0];
        Assert.NotEqual(die.PreviousPosition, die.Position);

        var version = t.Version;
        clock.Advance(0.005); scheduler.Tick();      // a quarter into the next step: a frame, no step
        Assert.True(t.Version > version);
        // 0.005 s of a 0.02 s step is 0.25; the range leaves room for rounding.
        Assert.InRange(t.DrawFraction, 0.2f, 0.3f);
        var (between, _) = die.PoseAt(t.DrawFraction);
        Assert.Equal(System.Numerics.Vector3.Lerp(die.PreviousPosition, die.Position, t.DrawFraction), between);

        t.RunUntilDone();
        Assert.Equal(1f, t.DrawFraction);            // at rest: drawn where it lies
    }

    [Fact]
    public void Dice_are_kept_while_the_count_stays_and_cleared_on_demand()
    {
        using var t = new DiceThrower(new SharedRandom(3));
        // The tray has bodies of its own in the world, so dice are counted as what comes on top of
        // this number.
        var empty = t.Tray.World.RigidBodies.Count;
        t.ThrowDice(4, 4);
        var first = t.dice.ToArray();
        t.RunUntilDone();
        t.ThrowDice(4, 4);
        Assert.Equal(first, t.dice);
        // A changed count must not leave old bodies behind: after going from 4 to 5 the world
        // holds 5 dice, not 9.
        t.ThrowDice(5, 4);
        Assert.Equal(5, t.numDice);
        Assert.Equal(empty + 5, t.Tray.World.RigidBodies.Count);

        t.Clear();
        Assert.Equal(0, t.numDice);
        Assert.Equal(empty, t.Tray.World.RigidBodies.Count);
    }

    [Fact]
    public void A_throw_of_no_dice_reads_at_the_first_step()
    {
        using var t = new DiceThrower(new SharedRandom(3));
        var reported = 0;
        t.DiceThrown += (_, hits, results) => { reported++; Assert.Equal(0, hits); Assert.Equal(0, results.Sum()); };
        t.ThrowDice(0, 4);
        // Even with nothing to wait for, ThrowDice does not report from inside the call; the event
        // comes with the first Step, so callers see the same order as in other throws.
        Assert.True(t.throwing);
        t.Step(0.02f);
        Assert.Equal(1, reported);
        Assert.True(t.isDone);
    }
}
