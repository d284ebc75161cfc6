/*
 * Checks which die impacts become sounds, how loud they are and which clip they get. Ear wraps a
 * DiceClatter with a clock the test sets and a list of what was played, so limits that depend on
 * time are tested without waiting. Hand-written impact sequences cover each limit alone; the last
 * test feeds in the impacts of a simulated throw of thirty dice, using their own times as the
 * clock.
 */
using Lastlight.Platform.Physics;
using Lastlight.Platform.Runtime;
using Lastlight.Ui.Screens.DiceRoll;

namespace Lastlight.Tests.Screens.DiceRoll;

public class DiceClatterTests
{
    /// <summary>A clatter whose clock is set by the test, and what it chose to play.</summary>
    private sealed class Ear
    {
        /// <summary>
        /// Read by the clock given to the clatter and by the play callback, so it has to be set
        /// before an impact is passed on.
        /// </summary>
        public double Now;
        public readonly List<(string clip, float volume, double at)> Heard = new();
        public readonly DiceClatter Clatter;
        /// <summary>
        /// Both lambdas capture the Ear and read Now when they are called, so each heard sound is
        /// stamped with the time of the impact that caused it.
        /// </summary>
        public Ear() => Clatter = new DiceClatter((clip, volume) => Heard.Add((clip, volume, Now)), () => Now);

        public void Hear(double at, int thrower, DieImpact impact)
        {
            Now = at;
            Clatter.OnImpact(thrower, impact);
        }
    }

    /// <summary>
    /// A floor hit involves no second die, so the other-die argument is -1; Click passes the number
    /// of the die that was struck.
    /// </summary>
    private static DieImpact Floor(int die, float speed) => new(die, ImpactSurface.Floor, -1, speed, 0);
    private static DieImpact Click(int die, int other, float speed) => new(die, ImpactSurface.Die, other, speed, 0);

    /// <summary>
    /// The last array holds the indexes of the impacts that must be heard. In the gap case the hits
    /// at 0.05 and 0.09 are dropped and the one at 0.12 sounds, only 0.03 after a dropped one: the
    /// gap runs from the last sound heard, not from the last impact.
    /// </summary>
    public static TheoryData<string, (double at, int thrower, DieImpact impact)[], int[]> Sequences => new()
    {
        { "a touch slower than the threshold is the rocking of a die at rest",
            [(0, 0, Floor(0, 1.4f)), (1, 0, Floor(0, 1.5f)), (2, 0, Floor(0, float.NaN))], [1] },
        { "one die sounds at most once per gap",
            [(0, 0, Floor(0, 10)), (0.05, 0, Floor(0, 10)), (0.09, 0, Floor(0, 10)), (0.12, 0, Floor(0, 10))], [0, 2] },
        { "a click of two dice counts for both of them",
            [(0, 0, Click(0, 1, 10)), (0.03, 0, Floor(1, 10)), (0.04, 0, Floor(2, 10)), (0.05, 0, Click(2, 0, 10))], [0, 2] },
        { "the same die number in the other tray is another die",
            [(0, 0, Floor(0, 10)), (0.01, 1, Floor(0, 10))], [0, 1] },
        { "no more than four sounds start at once, a fifth waits for the first to end",
            [(0, 0, Floor(0, 10)), (0, 0, Floor(1, 10)), (0, 0, Floor(2, 10)), (0, 0, Floor(3, 10)), (0, 0, Floor(4, 10)),
             (0.05, 0, Floor(5, 10)), (0.1, 0, Floor(6, 10))], [0, 1, 2, 3, 6] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Only_the_impacts_the_limits_allow_are_heard(string why, (double at, int thrower, DieImpact impact)[] impacts, int[] heard)
    {
        var ear = new Ear();
        foreach (var (at, thrower, impact) in impacts) ear.Hear(at, thrower, impact);
        // Compares start times and their number, not die numbers. In the four-sounds case five
        // impacts share time 0, so four zeros followed by 0.1 is the expected result.
        Assert.True(heard.Select(i => impacts[i].at).SequenceEqual(ear.Heard.Select(h => h.at)), $"{why}: heard at {string.Join(", ", ear.Heard.Select(h => h.at))}");
    }

    [Fact]
    public void Harder_impacts_sound_louder_with_the_clip_of_what_was_struck()
    {
        var ear = new Ear();
        // Starts at the softest speed that is heard. 18 and 40 both reach full volume, so seven
        // speeds give six distinct volumes.
        float[] speeds = [1.5f, 3, 6, 10, 14, 18, 40];
        for (var k = 0; k < speeds.Length; k++)
        {
            // Impacts are half a second apart, well beyond the limits on gaps and simultaneous
            // sounds, so none is dropped and both lists have one entry per speed.
            ear.Hear(k, 0, Floor(0, speeds[k]));
            ear.Hear(k + 0.5, 0, Click(0, 1, speeds[k]));
        }
        ear.Hear(20, 0, new DieImpact(3, ImpactSurface.Wall, -1, 12, 0));

        var felt = ear.Heard.Where(h => h.clip.StartsWith("Sounds/Dice/FELT_")).Select(h => h.volume).ToList();
        var clicks = ear.Heard.Where(h => h.clip.StartsWith("Sounds/Dice/CLICK_")).Select(h => h.volume).ToList();
        Assert.Equal(speeds.Length, felt.Count);
        Assert.Equal(speeds.Length, clicks.Count);
        // Sorting must change nothing, so volume never falls as speed rises; the distinct count
        // below then proves that it really climbs.
        Assert.Equal(felt.Order(), felt);
        Assert.True(felt.Distinct().Count() == speeds.Length - 1, "every step louder until full volume");
        Assert.InRange(felt[0], 0.05f, 0.2f);  // the softest heard is quiet but there
        Assert.Equal(1f, felt[^1]);
        Assert.Equal(1f, felt[^2]);            // full volume is reached and never passed
        for (var k = 0; k < speeds.Length; k++) Assert.True(clicks[k] < felt[k], "two small dice click softer than a landing");
        Assert.StartsWith("Sounds/Dice/WOOD_", ear.Heard[^1].clip);
        Assert.All(ear.Heard, h => Assert.Contains(h.clip, DiceClatter.AllClips));
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(9f)]
    [InlineData(30f)]
    public void Equal_blows_in_a_row_never_repeat_a_clip_and_harder_ones_pick_harder_variants(float speed)
    {
        // A new die each second keeps the limits out of play, so only the choice of clip is
        // tested.
        var ear = new Ear();
        for (var k = 0; k < 6; k++) ear.Hear(k, 0, Floor(k, speed));
        for (var k = 1; k < ear.Heard.Count; k++) Assert.NotEqual(ear.Heard[k - 1].clip, ear.Heard[k].clip);

        // the variants run from a soft touch to a hard blow: a soft tap never gets the hardest one
        var soft = new Ear();
        soft.Hear(0, 0, Floor(0, 2));
        var hard = new Ear();
        hard.Hear(0, 0, Floor(0, 30));
        // FeltClips has to stay ordered from soft to hard, since the first and last entries are
        // taken as the two extremes.
        Assert.Equal(DiceClatter.FeltClips[0], soft.Heard[0].clip);
        Assert.Equal(DiceClatter.FeltClips[^1], hard.Heard[0].clip);
    }

    [Fact]
    public void Thirty_real_dice_make_a_clatter_not_hundreds_of_sounds()
    {
        // The fixed seed makes the same throw each time, which the numeric bounds below rely on.
        using var thrower = new DiceThrower(new SharedRandom(7));
        var ear = new Ear();
        var impacts = 0;
        // The simulation's own impact time drives the clock, so the limits work in simulated
        // seconds however fast the run goes.
        thrower.Impacted += (_, impact) => { impacts++; ear.Hear(impact.Time, 0, impact); };
        thrower.ThrowDice(30, 4);
        thrower.RunUntilDone();

        Assert.True(impacts > 200, $"only {impacts} impacts: the limits are not put to the test");
        // At least 10 sounds so that the throw is not nearly silent, and at most a quarter of the
        // impacts; with 240 impacts the ceiling would be 60.
        Assert.InRange(ear.Heard.Count, 10, impacts / 4);
        // never more than four sounds start within a tenth of a second, so never more than 40 a second
        for (var k = 4; k < ear.Heard.Count; k++)
            Assert.True(ear.Heard[k].at - ear.Heard[k - 4].at >= 0.1 - 1e-6, $"five sounds within a tenth of a second at {ear.Heard[k].at:0.00}");
        // the landing is loud; what is heard last, as the dice settle, is soft
        Assert.True(ear.Heard.Take(8).Max(h => h.volume) > 2 * ear.Heard.TakeLast(4).Max(h => h.volume));
    }
}
