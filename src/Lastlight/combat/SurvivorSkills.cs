using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Combat;

/// <summary>
/// A survivor's skills: its own copies of its four tables, learning and unlearning mirrored to every
/// device (from the devices that may change them), card skills joining and leaving, and the one
/// order of the learned skills that every device rebuilds alike.
/// </summary>
internal sealed class SurvivorSkills
{
    private readonly Survivor _s;

    private bool _initialised;

    public SurvivorSkills(Survivor survivor) => _s = survivor;

    /// <summary>
    /// Gives this survivor its own copies of its definition's skill tables, in table order, and on
    /// the creating device learns the blue ones for every device, now and for devices joining later.
    /// </summary>
    public void InitSkills()
    {
        // Once per survivor object: a second run would orphan the copies (and what they learned).
        if (_initialised) return;
        _initialised = true;
        var templates = SkillTemplates.Current;
        _s.skillsDanger0 = CopyTable(ResolveTable(_s.definition?.skillsDanger0, templates, _s.skillsDanger0));
        _s.skillsDanger1 = CopyTable(ResolveTable(_s.definition?.skillsDanger1, templates, _s.skillsDanger1));
        _s.skillsDanger2 = CopyTable(ResolveTable(_s.definition?.skillsDanger2, templates, _s.skillsDanger2));
        _s.skillsDanger3 = CopyTable(ResolveTable(_s.definition?.skillsDanger3, templates, _s.skillsDanger3));
        if (!((ReplicatedObject)_s).IsMine) return;
        foreach (var skill in _s.skillsDanger0) _s.LearnSkill(skill, 0, Delivery.ALL_BUFFERED);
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
                SkillLog.LogError("Unknown skill {Key} in the tables of {Survivor}", key, _s.id);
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
        _s.Runtime.Add(copy, _s);
        return copy;
    }

    private ILogger SkillLog => _s.Runtime.Log("Skills");

    public void NetLearnSkill(int skillId, int level)
    {
        var table = _s.SkillTable(level);
        // A repeat (a saved game or a late device learning what every device has already) changes
        // nothing, whoever sent it.
        if (!Array.Exists(table, k => (int)k.id == skillId && !k.IsLearned)) return;
        if (!SkillCallAllowed(Survivor.NetLearnSkillCall)) return;
        foreach (var skill in table)
        {
            if ((int)skill.id != skillId || skill.IsLearned) continue;
            if (!skill.Apply(_s)) continue;
            _s.learnedSkills.Add(skill);
            OrderLearnedSkills();
            NotificationCenter.Announce(Notification.SURVIVOR_SKILLS_UPDATED, _s);
            return;
        }
    }

    public void NetRemoveSkill(int skillId, int level)
    {
        if (!SkillCallAllowed(Survivor.NetRemoveSkillCall)) return;
        foreach (var skill in _s.SkillTable(level))
        {
            if ((int)skill.id != skillId) continue;
            if (!skill.CanBeRemoved(_s))
            {
                SkillLog.LogError(Survivor.ErrorUnlearningSkill);
                continue;
            }
            skill.Remove(_s);
            _s.learnedSkills.Remove(skill);
            NotificationCenter.Announce(Notification.SURVIVOR_SKILLS_UPDATED, _s);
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
        var network = _s.Runtime.Network;
        var sender = network.CurrentSender;
        if (sender == null || sender.IsHost || sender.Index == _s.OwnerIndex) return true;
        if (network.LocalPeer is Peer local && local.Index == sender.Index) return true;
        if (_s.playerOwner?.device?.networkPlayer is Peer p && p.Index == sender.Index) return true;
        network.RefuseCall(SkillLog, "Refused {Call} for {Survivor} from {Sender}: not its device", call, _s.id, sender);
        return false;
    }

    /// <summary>
    /// This device only: a copy of <paramref name="template"/> joins the survivor's skills (not yet
    /// applied; the granting card sets <see cref="Skill.equip"/> and applies it).
    /// </summary>
    public Skill LearnSkill(Skill template)
    {
        var copy = AttachSkill(template.Copy());
        _s.learnedSkills.Add(copy);
        return copy;
    }

    /// <summary>This device only: drops a card's skill copy (after its Remove).</summary>
    public void UnlearnSkill(Skill s)
    {
        _s.learnedSkills.Remove(s);
        if (!s.IsDestroyed && s.Runtime != null) s.Runtime.Destroy(s);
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
        if (_s.learnedSkills.Count < 2) return;
        (int group, int a, int b, int c, int d) Key(Skill s, int index)
        {
            if (s.equip is not EquipCard card) return (0, index, 0, 0, 0);
            var id = card.ViewId;
            return (1, id.A, id.B, id.C, card.learnedSkills.IndexOf(s));
        }
        var ordered = _s.learnedSkills.Select((s, i) => (s, key: Key(s, i))).OrderBy(x => x.key).Select(x => x.s).ToList();
        _s.learnedSkills.Clear();
        _s.learnedSkills.AddRange(ordered);
    }
}
