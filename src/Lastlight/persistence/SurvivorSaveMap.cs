using Lastlight.Core;

namespace Lastlight.Persistence;

/// <summary>
/// A survivor's state as its saved record holds it, in the order a record is loaded: the ultrared
/// level before the danger level (changing it moves the danger level), the skills before the cards
/// (a skill may change where a card goes), the hands before the reserve. The id is only saved: the
/// loader finds the survivor by it. The reserve's size is set before the table runs.
/// </summary>
internal static class SurvivorSaveMap<T> where T : class, ICardId, new()
{
    public static readonly SaveMap<Survivor, Survivor.SurvivorSave<T>> Fields = new SaveMap<Survivor, Survivor.SurvivorSave<T>>()
        .SavedOnly("id", s => s.id, (r, v) => r.id = v)
        .Field("ultraredLevel", s => s.ultraredLevel,
            (s, v, replicate) => { if (replicate) s.UltraredLevel = v; else s.SetUltraredLevel(v); },
            r => r.ultraredLevel, (r, v) => r.ultraredLevel = v)
        .Field("dangerLevel", s => s.dangerLevel,
            (s, v, replicate) => { if (replicate) s.DangerLevel = v; else s.SetDangerLevel(v); },
            r => r.dangerLevel, (r, v) => r.dangerLevel = v)
        .Field("isDead", s => s.isDead,
            (s, v, replicate) => { if (replicate) s.IsDead = v; else s.SetIsDead(v); },
            r => r.isDead, (r, v) => r.isDead = v)
        .Field("turnEnded", s => s.turnEnded, (s, v) => s.turnEnded = v, r => r.turnEnded, (r, v) => r.turnEnded = v)
        .Field("skillsDanger0", s => LearnedFlags(s, 0), (s, v, replicate) => new SurvivorLoader(s).LoadSkillFlags(0, v, replicate),
            r => r.skillsDanger0, (r, v) => r.skillsDanger0 = v)
        .Field("skillsDanger1", s => LearnedFlags(s, 1), (s, v, replicate) => new SurvivorLoader(s).LoadSkillFlags(1, v, replicate),
            r => r.skillsDanger1, (r, v) => r.skillsDanger1 = v)
        .Field("skillsDanger2", s => LearnedFlags(s, 2), (s, v, replicate) => new SurvivorLoader(s).LoadSkillFlags(2, v, replicate),
            r => r.skillsDanger2, (r, v) => r.skillsDanger2 = v)
        .Field("skillsDanger3", s => LearnedFlags(s, 3), (s, v, replicate) => new SurvivorLoader(s).LoadSkillFlags(3, v, replicate),
            r => r.skillsDanger3, (r, v) => r.skillsDanger3 = v)
        // The held actions keep their types; only whether each is used comes back, for the ones both have.
        .Field("actions", s => s.actions.Select(a => new SurvivorAction(a.type, a.used)).ToList(),
            (s, v) => { for (int k = 0; k < s.actions.Count && k < v.Count; k++) s.actions[k].used = v[k].used; },
            r => r.actions, (r, v) => r.actions = v)
        .Field("leftHand", s => new Survivor.InventorySave<T>(s.leftHand), (s, v, replicate) => new SurvivorLoader(s).LoadHand(v, Survivor.LEFT_HAND, replicate),
            r => r.leftHand, (r, v) => r.leftHand = v)
        .Field("rightHand", s => new Survivor.InventorySave<T>(s.rightHand), (s, v, replicate) => new SurvivorLoader(s).LoadHand(v, Survivor.RIGHT_HAND, replicate),
            r => r.rightHand, (r, v) => r.rightHand = v)
        .Field("reserve", s => s.reserve.Select(c => new Survivor.InventorySave<T>(c)).ToArray(), (s, v, replicate) => new SurvivorLoader(s).LoadReserve(v, replicate),
            r => r.reserve, (r, v) => r.reserve = v);

    private static bool[] LearnedFlags(Survivor s, int level) => s.SkillTable(level).Select(k => k.IsLearned).ToArray();
}
