using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;

namespace Lastlight.Combat;

/// <summary>
/// Base of every skill. A definition from the content is a template that never enters a scene;
/// each survivor (and each equipped card) gets its own <see cref="Copy"/>, living as a child of the
/// survivor's scene object, so per-skill state (owner, uses, toggles) is never shared.
/// </summary>
public class Skill : SceneObject
{
    public SkillId id;
    public string skillName = "";
    public string description = "";
    /// <summary>Set while the skill is learned; none otherwise.</summary>
    public Survivor? owner;
    /// <summary>The equipment card that granted this copy; none for a survivor's own skills.</summary>
    public EquipCard? equip;
    /// <summary>Counts only when another survivor stands in the same zone (the players decide).</summary>
    public bool brotherInArms;

    /// <summary>The catalogue key this definition was read under (for messages).</summary>
    public string key = "";

    public bool IsLearned => owner != null;

    public virtual bool Apply(Survivor s)
    {
        owner = s;
        return true;
    }

    public virtual bool Remove(Survivor s)
    {
        if (!IsLearned || owner != s) return false;
        owner = null;
        return true;
    }

    public virtual bool CanBeRemoved(Survivor s) => IsLearned && owner == s;

    /// <summary>
    /// A fresh, independent copy of this definition: same kind and values, no owner, no granting
    /// card, counters and lists of its own.
    /// </summary>
    public Skill Copy()
    {
        var copy = (Skill)Activator.CreateInstance(GetType())!;
        CopyTo(copy);
        return copy;
    }

    /// <summary>Copies the definition values (not the runtime state) into <paramref name="target"/>.</summary>
    protected virtual void CopyTo(Skill target)
    {
        target.id = id;
        target.skillName = skillName;
        target.description = description;
        target.brotherInArms = brotherInArms;
        target.key = key;
        target.Name = string.IsNullOrEmpty(key) ? id.ToString() : key;
    }

    public override string ToString() => $"{GetType().Name}({(string.IsNullOrEmpty(key) ? id.ToString() : key)})";
}
