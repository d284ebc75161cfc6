using Lastlight.Cards;
using Lastlight.Combat;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Core;

// The survivor's skills: its four tables (blue, yellow, orange, red), the rule that says when one
// more may be learned, learning and unlearning mirrored to every device, and the queries the
// combat code asks.
public partial class Survivor
{
    public const string NetLearnSkillCall = "NetLearnSkill";
    public const string NetRemoveSkillCall = "NetRemoveSkill";
    public const string ErrorUnlearningSkill = "Error unlearning skill";

    public const int YellowDangerLevel = 7;
    public const int OrangeDangerLevel = 19;
    public const int RedDangerLevel = 43;

    public Skill[] skillsDanger0 = [];
    public Skill[] skillsDanger1 = [];
    public Skill[] skillsDanger2 = [];
    public Skill[] skillsDanger3 = [];
    /// <summary>Learned survivor skills in the order they were learned, and the skills of equipped cards.</summary>
    public readonly List<Skill> learnedSkills = new();

    partial void RegisterSkillCalls()
    {
        Rpc(SurvivorCalls.NetLearnSkill, NetLearnSkill);
        Rpc(SurvivorCalls.NetRemoveSkill, NetRemoveSkill);
    }

    partial void WriteSkillDigest(DigestWriter w)
    {
        for (int level = 0; level < 4; level++)
            w.Add("skills" + level, SkillTable(level).Select(s => s.IsLearned ? s.id + "+" : s.id + "-"));
        w.Add("learnedSkills", learnedSkills.Select(s => s.id));
    }


    /// <summary>
    /// Gives this survivor its own copies of its definition's skill tables, in table order, and on
    /// the creating device learns the blue ones for every device, now and for devices joining later.
    /// </summary>
    public void InitSkills() => skills.InitSkills();

    public Skill[] SkillTable(int level) => level switch
    {
        1 => skillsDanger1,
        2 => skillsDanger2,
        3 => skillsDanger3,
        _ => skillsDanger0,
    };

    public int CountLearnedSkills(Skill[] table) => DangerProgression.CountLearned(table);

    /// <summary>
    /// Whether one more skill of a table may be learned now: one yellow, one orange and one red per
    /// pass through the colours, the passes counted by the ultrared level.
    /// </summary>
    public bool CanLearnSkill(int level) => new DangerProgression(this).CanLearnSkill(level);

    public void LearnSkill(Skill s, int level, Delivery mode) => SurvivorCalls.NetLearnSkill.Send(this, mode, (int)s.id, level);

    public void RemoveSkill(Skill s, int level) => SurvivorCalls.NetRemoveSkill.Send(this, (int)s.id, level);


    public void NetLearnSkill(int skillId, int level) => skills.NetLearnSkill(skillId, level);

    public void NetRemoveSkill(int skillId, int level) => skills.NetRemoveSkill(skillId, level);

    /// <summary>
    /// This device only: a copy of <paramref name="template"/> joins the survivor's skills (not yet
    /// applied; the granting card sets <see cref="Skill.equip"/> and applies it).
    /// </summary>
    public Skill LearnSkill(Skill template) => skills.LearnSkill(template);

    /// <summary>This device only: drops a card's skill copy (after its Remove).</summary>
    public void UnlearnSkill(Skill s) => skills.UnlearnSkill(s);

    public Skill? GetSkill(SkillId skillId)
    {
        foreach (var s in learnedSkills) if (s.id == skillId) return s;
        return null;
    }

    public bool HasSkill(SkillId skillId) => GetSkill(skillId) != null;

    /// <summary>The first table (blue first) holding the skill, learned or not; -1 when none does.</summary>
    public int SkillLevel(SkillId skillId)
    {
        for (int level = 0; level < 4; level++)
            foreach (var s in SkillTable(level))
                if (s.id == skillId) return level;
        return -1;
    }

    public List<T> GetSkills<T>() where T : Skill
    {
        var list = new List<T>();
        foreach (var s in learnedSkills) if (s is T t) list.Add(t);
        return list;
    }

    public List<DrawSkill> DrawSkills() => GetSkills<DrawSkill>();

    /// <summary>
    /// The rerolls offered for a roll: only for attacks, and only those that work for the card the
    /// attack is made with (its own type, not its bayonet profile).
    /// </summary>
    public List<RerollSkill> RerollSkills(IDiceRollCtx ctx)
    {
        var all = GetSkills<RerollSkill>();
        if (ctx.Type != RollType.Attack) return new List<RerollSkill>();
        if (ctx.Cards.Count == 0 || ctx.Cards[0] is not WeaponCard weapon) return new List<RerollSkill>();
        return all.FindAll(r => r.WorksFor(weapon));
    }

    public bool HasBonusDamage(CardId weapon)
    {
        foreach (var s in learnedSkills)
            if (s is BonusDamageOnRoll6Skill b && (b.anyWeapon || b.equipType.Contains(weapon))) return true;
        return false;
    }

    public int BonusHits(AttackCtx ctx)
    {
        var weapon = ctx.weapons[0].id;
        int n = 0;
        foreach (var s in learnedSkills)
            if (s is BonusHitsSkill b && b.equipType.Contains(weapon)) n++;
        return n;
    }

    /// <summary>A card arrived (hand or reserve): every card modifier of the survivor changes it.</summary>
    public void ApplyCardModifiers(EquipCard c)
    {
        // Equipping ends here, after the card's own skills joined the list.
        OrderLearnedSkills();
        foreach (var m in GetSkills<CardModifierSkill>()) m.ModifyCard(c);
    }


    /// <summary>Keeps the learned skills in the one order every device rebuilds (own skills, then each equipped card's).</summary>
    public void OrderLearnedSkills() => skills.OrderLearnedSkills();

    /// <summary>A card left: every card modifier takes back what it changed on it.</summary>
    public void RevertCardModifiers(EquipCard c)
    {
        foreach (var m in GetSkills<CardModifierSkill>()) m.RevertCard(c);
    }
}
