using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Replication;

namespace Lastlight.Combat;

/// <summary>
/// A skill made of numbers (dice, to-hit, damage, armour, reserve slots, an extra action) and the
/// conditions under which they count. It changes an attack in progress (<see cref="ModifyAttack"/>)
/// or, inside a <see cref="CardModifierSkill"/>, a weapon card's printed statistics.
/// </summary>
public class BuffSkill : Skill, IBuffSkill
{
    public bool stackable = true;
    public SurvivorAction extraAction = new(ActionType.NONE);
    public CombatBonus extraDice = new();
    public CombatBonus hitModifier = new();
    public CombatBonus extraDamage = new();
    public CombatBonus maxDamage = new();
    public int armorModifier;
    public int extraReserveSlots;
    public CombatType roll6 = CombatType.MELEE;
    public List<CardId> equipType = new();
    public CardId requiredEquip = CardId.NONE;
    public bool equippedRequired;
    public bool selfBuff = true;
    public bool hasCheck;
    public bool isChecked = true;

    // What BuffCard wrote into each card, so that DebuffCard takes off exactly that even when the
    // bonus properties have changed since (an optional buff switched, a frenzy with new wounds).
    private readonly Dictionary<WeaponCard, (int toHit, int damage, int dice)> written = new();

    /// <summary>An optional buff whose toggle is off contributes nothing at all.</summary>
    protected bool SwitchedOff => hasCheck && !isChecked;

    public override bool Apply(Survivor s)
    {
        bool addedAction = false;
        if (extraAction.type != ActionType.NONE)
        {
            s.actions.Add(extraAction);
            addedAction = true;
        }
        if (!ChangesReserveHere(s)) return base.Apply(s);
        if (!ResizeReserve(s, s.reserve.Length + extraReserveSlots))
        {
            // A refused learn must leave nothing behind, or the survivor keeps an action of a
            // skill it does not have.
            if (addedAction) RemoveAction(s);
            return false;
        }
        return base.Apply(s);
    }

    public override bool Remove(Survivor s)
    {
        RemoveAction(s);
        if (ChangesReserveHere(s)) ResizeReserve(s, s.reserve.Length - extraReserveSlots);
        return base.Remove(s);
    }

    public override bool CanBeRemoved(Survivor s)
    {
        if (!s.CanSetReserveSlots(s.reserve.Length - extraReserveSlots)) return false;
        return base.CanBeRemoved(s);
    }

    public virtual int ExtraDiceBonus => SwitchedOff ? 0 : extraDice.bonus;
    public virtual int HitModifierBonus => SwitchedOff ? 0 : hitModifier.bonus;
    public virtual int ExtraDamageBonus => SwitchedOff ? 0 : extraDamage.bonus;
    public virtual int ArmorBonus => SwitchedOff ? 0 : armorModifier;
    public virtual int MaxDamage => SwitchedOff ? 0 : maxDamage.bonus;
    public virtual string BuffName => equip != null ? equip.title.ToUpperInvariant() : skillName;

    private void RemoveAction(Survivor s)
    {
        for (int i = 0; i < s.actions.Count; i++)
            if (ReferenceEquals(s.actions[i], extraAction)) { s.actions.RemoveAt(i); return; }
    }

    /// <summary>
    /// Only one device resizes the reserve (the resize is a remote call to every device): the device
    /// of the owning player, or, before the survivor has a player, the device that created it. Every
    /// other device, including one replaying the learn calls as it joins late, leaves it alone.
    /// </summary>
    private static bool ChangesReserveHere(Survivor s)
    {
        var player = s.Owner;
        if (player != null) return player.device == Device.instance;
        return ((ReplicatedObject)s).IsMine;
    }

    /// <summary>
    /// The survivor's own resize rule and call, but kept for devices that join later: they learn
    /// the survivor's skills from the replayed learn calls without resizing anything themselves,
    /// so the size has to reach them the same way (in the lobby no game state follows).
    /// </summary>
    private static bool ResizeReserve(Survivor s, int numSlots)
    {
        if (!s.CanSetReserveSlots(numSlots)) return false;
        // A survivor being loaded from a record already has the reserve the record gives, which
        // counts the slots of every skill and card it held: adding them again would grow it.
        if (s.ReserveSizedByRecord) return true;
        if (numSlots != s.reserve.Length) SurvivorCalls.RPC_SetReserveSlots.Send(s, Delivery.ALL_BUFFERED, numSlots);
        return true;
    }

    /// <summary>Adds this buff to an attack if its conditions hold; always returns <paramref name="ctx"/>.</summary>
    public virtual AttackCtx ModifyAttack(AttackCtx ctx)
    {
        if (!stackable && ctx.appliedBuffs.Exists(b => b.id == id)) return ctx;
        var weapon = ctx.AttackingProfile;
        if (!selfBuff && equip != null && ReferenceEquals(weapon, equip)) return ctx;
        if (equip != null && equip.ultraRed && !ctx.attacker.IsInUltrared) return ctx;
        if (equip != null && Game.instance is { } game && game.DangerLevelColor < equip.minDangerLevel) return ctx;
        if (equippedRequired && equip != null && !ctx.attacker.IsEquipped(equip) && !ctx.attacker.HasSkill(SkillId.WEBBING)) return ctx;
        if (requiredEquip != CardId.NONE && (!selfBuff || !ReferenceEquals(equip, weapon))) return ctx;

        bool applies = requiredEquip == CardId.NONE || OwnerHoldsInHand(requiredEquip);
        if (equipType.Count > 0 && !equipType.Contains(weapon.id)) applies = false;

        if (applies)
        {
            var t = weapon.combatType;
            if (hitModifier.Matches(t)) ctx.hitModifier += HitModifierBonus;
            if (maxDamage.Matches(t)) ctx.weaponDamage = Math.Max(ctx.weaponDamage, MaxDamage);
            if (extraDamage.Matches(t)) ctx.damageModifier += ExtraDamageBonus;
            if (extraDice.Matches(t)) ctx.extraDice += ExtraDiceBonus;
            if (!ctx.roll6 && (roll6 == CombatType.COMBAT || roll6 == t)) ctx.roll6 = true;
        }
        // Listed even when it did not apply, so that a later non-stackable copy is still refused.
        ctx.appliedBuffs.Add(this);
        return ctx;
    }

    private bool OwnerHoldsInHand(CardId card) =>
        owner != null && ((owner.leftHand != null && owner.leftHand.id == card) || (owner.rightHand != null && owner.rightHand.id == card));

    /// <summary>Writes this buff's hit, damage and dice bonuses into a weapon's statistics.</summary>
    public virtual void BuffCard(WeaponCard w)
    {
        if (equipType.Count > 0 && !equipType.Contains(w.id)) return;
        int hit = hitModifier.Matches(w.combatType) ? HitModifierBonus : 0;
        int damage = extraDamage.Matches(w.combatType) ? ExtraDamageBonus : 0;
        int dice = extraDice.Matches(w.combatType) ? ExtraDiceBonus : 0;
        w.toHit -= hit;
        w.damage += damage;
        w.dice += dice;
        written[w] = written.TryGetValue(w, out var before)
            ? (before.toHit + hit, before.damage + damage, before.dice + dice)
            : (hit, damage, dice);
        w.view?.RefreshLabels();
    }

    /// <summary>Takes off exactly what <see cref="BuffCard"/> wrote into this weapon.</summary>
    public virtual void DebuffCard(WeaponCard w)
    {
        if (!written.Remove(w, out var d)) return;
        w.toHit += d.toHit;
        w.damage -= d.damage;
        w.dice -= d.dice;
        w.view?.RefreshLabels();
    }

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        var t = (BuffSkill)target;
        t.stackable = stackable;
        t.extraAction = new SurvivorAction(extraAction.type, extraAction.used);
        t.extraDice = extraDice.Copy();
        t.hitModifier = hitModifier.Copy();
        t.extraDamage = extraDamage.Copy();
        t.maxDamage = maxDamage.Copy();
        t.armorModifier = armorModifier;
        t.extraReserveSlots = extraReserveSlots;
        t.roll6 = roll6;
        t.equipType = new List<CardId>(equipType);
        t.requiredEquip = requiredEquip;
        t.equippedRequired = equippedRequired;
        t.selfBuff = selfBuff;
        t.hasCheck = hasCheck;
        t.isChecked = isChecked;
    }
}
