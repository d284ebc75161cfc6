/*
 * Fills Skills and ZombieSkills of each survivor in a list, changing the SurvivorDef objects in
 * place. SurvivorRoster calls Assign at the end of its build, when list positions are final,
 * because the first blue skill depends on position. The random picks come from generators seeded
 * with the survivor's Id, and Take draws them without repeats.
 */
using Lastlight.ContentGen;
namespace Lastlight.ContentGen.Data;

/// <summary>Deals each survivor four skill tables from themed pools: one or two starting skills,
/// one yellow skill (never empty), two orange choices and three red choices. A survivor's zombie
/// variant keeps its blue skill and swaps the rest for the hunger of the dead.</summary>
public static class SkillTables
{
    private static readonly string[] Blue =
    {
        "MEDIC", "LUCKY", "SLIPPERY", "SNIPER", "TOUGH", "LOCK_IT_DOWN", "BORN_LEADER", "HOLD_YOUR_NOSE", "NINJA", "BREAK_IN",
        "LOW_PROFILE", "STEADY_HAND", "SPRINT", "JUMP", "SCAVENGER", "DISTRIBUTOR", "TACTICIAN", "WEBBING", "MATCHING_SET",
        "DESTINY", "PLUS_ONE_DAMAGE_MACHETE", "PLUS_ONE_DAMAGE_KATANA", "TWO_COCKTAILS", "SEARCH_PLUS_ONE", "POINT_BLANK",
        "FREE_RELOAD", "HELICOPTER_PILOT", "FAST_ROPING", "STARTS_WITH", "TAUNT", "LOUD", "LIFESAVER", "SHOVE", "IS_THAT_ALL",
    };
    /// <summary>
    /// ACTION fills three of the eight slots, which gives it more weight than the others in a draw
    /// by index.
    /// </summary>
    private static readonly string[] Yellow = { "ACTION", "ACTION", "ACTION", "MOVE_ACTION", "SEARCH_ACTION", "COMBAT_ACTION", "MELEE_ACTION", "RANGED_ACTION" };
    private static readonly string[] Orange =
    {
        "PLUS_ONE_DIE_MELEE", "PLUS_ONE_DIE_RANGED", "PLUS_ONE_DAMAGE_MELEE", "PLUS_ONE_DAMAGE_RANGED", "PLUS_ONE_ROLL_MELEE",
        "PLUS_ONE_ROLL_RANGED", "PLUS_ONE_MAX_RANGE", "PLUS_ONE_ZONE_PER_MOVE", "REROLL", "HOARD", "AMBIDEXTROUS", "GUNSLINGER",
        "SWORDMASTER", "SEARCH_ACTION", "MOVE_ACTION", "HIT_AND_RUN", "CHARGE", "TRICK_SHOT", "IS_THAT_ALL_YOU_GOT", "SHOVE",
    };
    private static readonly string[] Red =
    {
        "PLUS_ONE_DIE_COMBAT", "PLUS_ONE_ROLL_COMBAT", "PLUS_ONE_DAMAGE_COMBAT", "ROLL6", "REAPER", "SUPER_STRENGTH", "FRENZY",
        "BARBARIAN", "FULL_AUTO", "TWO_ZONES_PER_MOVE", "COMBAT_ACTION", "MELEE_ACTION", "RANGED_ACTION", "BLITZ", "DREADNOUGHT",
        "COLLECTOR", "TEAM_ACTION", "DOG_ACTION", "LIFESAVER", "TACTICIAN",
    };
    private static readonly string[] Undead = { "ROTTEN", "BLOODLUST", "ZOMBIE_LINK", "REGENERATION", "DEATH_GRASP", "SUPER_STRENGTH", "TOXIC_IMMUNITY", "FRENZY" };

    /// <summary>
    /// Draws up to n different entries that are not in avoid. Rejected draws count towards the
    /// limit of 200, so a pool with too few free entries gives a shorter list instead of an endless
    /// loop.
    /// </summary>
    private static List<string> Take(Rng r, string[] pool, int n, ICollection<string> avoid)
    {
        var picked = new List<string>();
        int guard = 0;
        while (picked.Count < n && guard++ < 200)
        {
            var s = r.Pick(pool);
            if (!picked.Contains(s) && !avoid.Contains(s)) picked.Add(s);
        }
        return picked;
    }

    public static void Assign(IReadOnlyList<SurvivorDef> survivors)
    {
        for (int i = 0; i < survivors.Count; i++)
        {
            var s = survivors[i];
            var r = new Rng("skills:" + s.Id);
            var used = new HashSet<string>();
            // The pool has 34 entries and 11 shares no factor with 34, so any 34 survivors in a
            // row get different skills here: i = 1 gives index 11, STEADY_HAND, and i = 4 gives 44
            // % 34 = 10, LOW_PROFILE.
            s.Skills[0] = new List<string> { Blue[(i * 11) % Blue.Length] };
            if (r.Chance(0.2f)) s.Skills[0].AddRange(Take(r, Blue, 1, s.Skills[0]));
            used.UnionWith(s.Skills[0]);
            s.Skills[1] = new List<string> { Yellow[r.Int(Yellow.Length)] };
            used.UnionWith(s.Skills[1]);
            // SHOVE is in both Blue and Orange, and MELEE_ACTION in both Yellow and Red; used
            // keeps a survivor from getting such a skill twice.
            s.Skills[2] = Take(r, Orange, 2, used); used.UnionWith(s.Skills[2]);
            s.Skills[3] = Take(r, Red, 3, used);

            var zr = new Rng("hunger:" + s.Id);
            // Copies the list, so that ROTTEN does not reach the living survivor's skills.
            s.ZombieSkills[0] = new List<string>(s.Skills[0]) { "ROTTEN" };
            s.ZombieSkills[1] = new List<string> { "ACTION" };
            s.ZombieSkills[2] = Take(zr, Undead, 2, s.ZombieSkills[0]);
            var zUsed = new HashSet<string>(s.ZombieSkills[0].Concat(s.ZombieSkills[2]));
            // SUPER_STRENGTH and FRENZY occur in both joined pools; Take rejects the second copy.
            s.ZombieSkills[3] = Take(zr, Undead.Concat(Red).ToArray(), 3, zUsed);
        }
    }
}
