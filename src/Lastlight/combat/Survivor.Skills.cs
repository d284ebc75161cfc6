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

    private bool skillsInitialised;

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
    public void InitSkills()
    {
        // Once per survivor object: a second run would orphan the copies (and what they learned).
        if (skillsInitialised) return;
        skillsInitialised = true;
        var templates = SkillTemplates.Current;
        skillsDanger0 = CopyTable(ResolveTable(definition?.skillsDanger0, templates, skillsDanger0));
        skillsDanger1 = CopyTable(ResolveTable(definition?.skillsDanger1, templates, skillsDanger1));
        skillsDanger2 = CopyTable(ResolveTable(definition?.skillsDanger2, templates, skillsDanger2));
        skillsDanger3 = CopyTable(ResolveTable(definition?.skillsDanger3, templates, skillsDanger3));
        if (!((ReplicatedObject)this).IsMine) return;
        foreach (var skill in skillsDanger0) LearnSkill(skill, 0, Delivery.ALL_BUFFERED);
    }

    private Skill[] ResolveTable(List<string>? keys, SkillTemplates? templates, Skill[] current)
    {
        // Without keys the table holds templates already (set by code, not by content).
        if (keys == null || keys.Count == 0) return current;
        var table = new List<Skill>(keys.Count);
        foreach (var key in keys)
        {
            var template = templates?.Get(key);
            if (template == null)
            {
                SkillLog.LogError("Unknown skill {Key} in the tables of {Survivor}", key, id);
                continue;
            }
            table.Add(template);
        }
        return table.ToArray();
    }

    private Skill[] CopyTable(Skill[] templates)
    {
        var copies = new Skill[templates.Length];
        for (int i = 0; i < templates.Length; i++) copies[i] = AttachSkill(templates[i].Copy());
        return copies;
    }

    private Skill AttachSkill(Skill copy)
    {
        Runtime.Add(copy, this);
        return copy;
    }

    private ILogger SkillLog => Runtime.Log("Skills");

    public Skill[] SkillTable(int level) => level switch
    {
        1 => skillsDanger1,
        2 => skillsDanger2,
        3 => skillsDanger3,
        _ => skillsDanger0,
    };

    public int CountLearnedSkills(Skill[] table)
    {
        int n = 0;
        foreach (var s in table) if (s.IsLearned) n++;
        return n;
    }

    /// <summary>
    /// Whether one more skill of a table may be learned now: one yellow, one orange and one red per
    /// pass through the colours, the passes counted by the ultrared level.
    /// </summary>
    public bool CanLearnSkill(int level)
    {
        switch (level)
        {
            case 0:
                return CountLearnedSkills(skillsDanger0) < skillsDanger0.Length && (dangerLevel >= 0 || ultraredLevel > 0);
            case 1:
                // Only the first yellow skill counts; the yellow table is never empty in content.
                if (skillsDanger1.Length == 0 || skillsDanger1[0].IsLearned) return false;
                return dangerLevel >= YellowDangerLevel || ultraredLevel > 0;
            case 2:
                if (dangerLevel < OrangeDangerLevel) return false;
                return CountLearnedSkills(skillsDanger2) <= Math.Min(ultraredLevel, skillsDanger2.Length - 1);
            case 3:
                if (dangerLevel < RedDangerLevel) return false;
                return CountLearnedSkills(skillsDanger3) <= ultraredLevel;
            default:
                return false;
        }
    }

    public void LearnSkill(Skill s, int level, Delivery mode) => SurvivorCalls.NetLearnSkill.Send(this, mode, (int)s.id, level);

    public void RemoveSkill(Skill s, int level) => SurvivorCalls.NetRemoveSkill.Send(this, (int)s.id, level);

    public void NetLearnSkill(int skillId, int level)
    {
        var table = SkillTable(level);
        // A repeat (a saved game or a late device learning what every device has already) changes
        // nothing, whoever sent it.
        if (!Array.Exists(table, k => (int)k.id == skillId && !k.IsLearned)) return;
        if (!SkillCallAllowed(NetLearnSkillCall)) return;
        foreach (var skill in table)
        {
            if ((int)skill.id != skillId || skill.IsLearned) continue;
            if (!skill.Apply(this)) continue;
            learnedSkills.Add(skill);
            OrderLearnedSkills();
            NotificationCenter.Announce(Notification.SURVIVOR_SKILLS_UPDATED, this);
            return;
        }
    }

    public void NetRemoveSkill(int skillId, int level)
    {
        if (!SkillCallAllowed(NetRemoveSkillCall)) return;
        foreach (var skill in SkillTable(level))
        {
            if ((int)skill.id != skillId) continue;
            if (!skill.CanBeRemoved(this))
            {
                SkillLog.LogError(ErrorUnlearningSkill);
                continue;
            }
            skill.Remove(this);
            learnedSkills.Remove(skill);
            NotificationCenter.Announce(Notification.SURVIVOR_SKILLS_UPDATED, this);
            return;
        }
    }

    /// <summary>
    /// Skills change on the word of the device that created the survivor (its blue skills), of the
    /// device whose player plays it (the skill chooser is only live there) or of the host (loading a
    /// saved game). The host relays every call with its sender, so every device runs this same test
    /// on the same sender and all keep the same skills; a call from anyone else changes nothing on
    /// the others. A device's own calls always reach its own copy: a device joining a game under way
    /// learns the survivors' skills from the game state that way (the others have them already).
    /// </summary>
    private bool SkillCallAllowed(string call)
    {
        var network = Runtime.Network;
        var sender = network.CurrentSender;
        if (sender == null || sender.IsHost || sender.Index == OwnerIndex) return true;
        if (network.LocalPeer is Peer local && local.Index == sender.Index) return true;
        if (playerOwner?.device?.networkPlayer is Peer p && p.Index == sender.Index) return true;
        network.RefuseCall(SkillLog, "Refused {Call} for {Survivor} from {Sender}: not its device", call, id, sender);
        return false;
    }

    /// <summary>
    /// This device only: a copy of <paramref name="template"/> joins the survivor's skills (not yet
    /// applied; the granting card sets <see cref="Skill.equip"/> and applies it).
    /// </summary>
    public Skill LearnSkill(Skill template)
    {
        var copy = AttachSkill(template.Copy());
        learnedSkills.Add(copy);
        return copy;
    }

    /// <summary>This device only: drops a card's skill copy (after its Remove).</summary>
    public void UnlearnSkill(Skill s)
    {
        learnedSkills.Remove(s);
        if (!s.IsDestroyed && s.Runtime != null) s.Runtime.Destroy(s);
    }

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

    /// <summary>
    /// Keeps the learned skills in an order every device can rebuild: the survivor's own skills in the
    /// order they were learned, then the skills of equipped cards, card by card (by view id) and in
    /// the card's order. A device that joins mid-game gets the own skills from the record first and
    /// equips the cards after; with the cards' skills interleaved by history it would offer buffs and
    /// rerolls in another order than the others, and could find another copy of a skill.
    /// </summary>
    public void OrderLearnedSkills()
    {
        if (learnedSkills.Count < 2) return;
        (int group, int a, int b, int c, int d) Key(Skill s, int index)
        {
            if (s.equip is not EquipCard card) return (0, index, 0, 0, 0);
            var id = card.ViewId;
            return (1, id.A, id.B, id.C, card.learnedSkills.IndexOf(s));
        }
        var ordered = learnedSkills.Select((s, i) => (s, key: Key(s, i))).OrderBy(x => x.key).Select(x => x.s).ToList();
        learnedSkills.Clear();
        learnedSkills.AddRange(ordered);
    }

    /// <summary>A card left: every card modifier takes back what it changed on it.</summary>
    public void RevertCardModifiers(EquipCard c)
    {
        foreach (var m in GetSkills<CardModifierSkill>()) m.RevertCard(c);
    }
}
