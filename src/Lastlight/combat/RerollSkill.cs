using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>
/// Throws an attack's dice again: all of them (a plain reroll), or only the dice counted as 6s
/// (or 5s and 6s) for <see cref="SkillId.ROLL6"/>, adding the new hits. Uses are counted per
/// players' turn; nothing of the count is sent or saved.
/// </summary>
public class RerollSkill : Skill, IEventListener, IComparable<RerollSkill>
{
    public CombatType rerollType = CombatType.MELEE;
    public int usesPerTurn = -1;
    public bool rerollOn6;
    public bool rerollOn5;
    public List<CardId> affectedEquip = new();
    public bool mustBeEquiped;

    private bool used;
    private int timesUsedThisTurn;

    public bool IsRoll6 => id == SkillId.ROLL6;
    public int TimesUsedThisTurn => timesUsedThisTurn;

    public bool CanUse => !used && (usesPerTurn == -1 || timesUsedThisTurn < usesPerTurn);

    public bool Use()
    {
        if (!CanUse) return false;
        used = true;
        timesUsedThisTurn++;
        return true;
    }

    public void ResetAction() => used = false;

    public virtual void Notify(Notification n, object? data)
    {
        if (n != Notification.PLAYERS_TURN_STARTED) return;
        used = false;
        timesUsedThisTurn = 0;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        NotificationCenter.RegisterListener(this, Notification.PLAYERS_TURN_STARTED);
    }

    protected override void OnDestroy()
    {
        NotificationCenter.UnregisterListener(this);
        base.OnDestroy();
    }

    /// <summary>
    /// Roll-6 rerolls come after every other reroll. Two plain rerolls compare equal, so that a
    /// stable sort (<see cref="Sort"/>) keeps them in the order the survivor has them.
    /// </summary>
    public virtual int CompareTo(RerollSkill? other)
    {
        if (other == null) return 1;
        if (other.id == id) return 0;
        if (IsRoll6) return 1;
        return other.IsRoll6 ? -1 : 0;
    }

    /// <summary>Orders offered rerolls for the dice roll screen: plain ones first, in their own order, then roll-6 ones.</summary>
    public static List<RerollSkill> Sort(IEnumerable<RerollSkill> rerolls)
    {
        // OrderBy is stable, unlike List.Sort.
        return rerolls.OrderBy(r => r, Comparer<RerollSkill>.Create((a, b) => a.CompareTo(b))).ToList();
    }

    /// <summary>Whether this reroll works for an attack whose first weapon card is <paramref name="weapon"/>.</summary>
    public bool WorksFor(WeaponCard weapon)
    {
        if (affectedEquip.Count > 0) return affectedEquip.Contains(weapon.id);
        return rerollType == CombatType.COMBAT || rerollType == weapon.combatType;
    }

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        var t = (RerollSkill)target;
        t.rerollType = rerollType;
        t.usesPerTurn = usesPerTurn;
        t.rerollOn6 = rerollOn6;
        t.rerollOn5 = rerollOn5;
        t.affectedEquip = new List<CardId>(affectedEquip);
        t.mustBeEquiped = mustBeEquiped;
    }
}
