/*
 * Checks the numbering of SurvivorId and the SurvivorIdEx lookups that rest on it. Humans come in
 * blocks whose zombie variants sit at a fixed offset, so one test walks the Blocks table value by
 * value, while the others check the enum as a whole and the avatar path. A change to the enum has
 * to be matched in the table and in the totals.
 */
using Lastlight.Core;

namespace Lastlight.Tests.Core;

public class SurvivorIdTests
{
    // (first human, number of humans, distance to the zombie variant; 0 = no variants)
    public static readonly TheoryData<int, int, int> Blocks = new()
    {
        { 1, 58, 58 }, { 117, 12, 12 }, { 141, 4, 4 }, { 149, 20, 20 }, { 189, 4, 0 },
        { 193, 2, 2 }, { 197, 2, 2 }, { 201, 2, 2 }, { 205, 2, 2 }, { 209, 2, 2 }, { 213, 2, 2 },
    };

    [Theory, MemberData(nameof(Blocks))]
    public void EachBlockPairsHumansWithTheirZombiesByName(int first, int humans, int offset)
    {
        for (int n = first; n < first + humans; n++)
        {
            var human = (SurvivorId)n;
            Assert.True(Enum.IsDefined(human), $"{n} is not a survivor");
            Assert.False(SurvivorIdEx.IsZombie(human));
            Assert.Equal(human, SurvivorIdEx.GetHuman(human));
            // Survivors 189 to 192 have no variants, so GetZombie must throw for them instead of
            // returning a number that belongs to another human.
            if (offset == 0)
            {
                Assert.Throws<ArgumentException>(() => SurvivorIdEx.GetZombie(human));
                continue;
            }
            var zombie = (SurvivorId)(n + offset);
            Assert.Equal(human + "_Z", zombie.ToString());
            Assert.True(SurvivorIdEx.IsZombie(zombie));
            Assert.Equal(zombie, SurvivorIdEx.GetZombie(human));
            Assert.Equal(zombie, SurvivorIdEx.GetZombie(zombie));
            Assert.Equal(human, SurvivorIdEx.GetHuman(zombie));
        }
    }

    [Fact]
    public void NumberingRunsWithoutGapsFromNoneTo216()
    {
        var values = Enum.GetValues<SurvivorId>().Select(v => (int)v).OrderBy(v => v).ToArray();
        Assert.Equal(Enumerable.Range(0, 217), values);
        Assert.Equal("NONE", ((SurvivorId)0).ToString());
        // The totals agree with Blocks: its human counts add up to 110, and without the four that
        // have no variant 106 zombies remain.
        Assert.Equal(110, values.Count(v => v != 0 && !SurvivorIdEx.IsZombie((SurvivorId)v)));
        Assert.Equal(106, values.Count(v => SurvivorIdEx.IsZombie((SurvivorId)v)));
        Assert.Equal(Enum.GetNames<SurvivorId>().Length, Enum.GetNames<SurvivorId>().Distinct().Count());
    }

    [Fact]
    public void AvatarPathIsNamedAfterTheValue()
    {
        // 59 is 1 + 58, the variant of the first human, hence the _Z ending.
        var id = (SurvivorId)59;
        Assert.Equal("Textures/Avatars/" + id, SurvivorIdEx.GetAvatar(id));
        Assert.EndsWith("_Z", SurvivorIdEx.GetAvatar(id));
    }
}
