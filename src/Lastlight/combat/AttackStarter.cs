using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;

namespace Lastlight.Combat;

/// <summary>
/// Starting an attack for a survivor: which weapons may be used, dual wielding, the automatic buffs.
/// </summary>
internal readonly struct AttackStarter
{
    private readonly Survivor _s;

    public AttackStarter(Survivor survivor) => _s = survivor;

    /// <summary>
    /// Starts an attack with one of this survivor's weapons: refuses weapons above the survivor's
    /// danger colour (with a message) and weapons it cannot use now (silently), pairs a dual weapon
    /// with an identical second card, applies the automatic buffs and announces the attack on this
    /// device only. Returns the context, or none when the attack was refused.
    /// </summary>
    public AttackCtx? StartAttack(WeaponCard weapon, bool useBayonet)
    {
        var colour = AttackColour();
        if (colour < weapon.minDangerLevel)
        {
            Inform("You cannot use this weapon until you are in the " + weapon.minDangerLevel.ToString().ToLowerInvariant() + " danger level!");
            return null;
        }
        if (weapon.ultraRed && _s.dangerLevel < Survivor.RedDangerLevel && _s.ultraredLevel == 0)
        {
            Inform("You cannot use this weapon until you are in the red danger level!");
            return null;
        }
        var companion = weapon as CompanionCard;
        if (companion != null && !companion.canAttack) return null;
        bool webbing = _s.HasSkill(SkillId.WEBBING);
        if (!webbing && !_s.IsEquipped(weapon) && companion == null) return null;

        var weapons = new[] { weapon };
        bool dual = false;
        if (weapon.dual && FindDualPartner(weapon, webbing) is { } partner && !OnlyOneHasLaserPointer(weapon, partner))
        {
            weapons = [weapon, partner];
            dual = true;
        }

        var ctx = new AttackCtx(_s, weapons, useBayonet, dual, 0, 0, 0, false, null, -1);
        ctx = ApplyBuffs(ctx);
        NotificationCenter.Announce(Notification.SURVIVOR_STARTED_ATTACK, ctx);
        return ctx;
    }

    private DangerLevelColor AttackColour()
    {
        if (_s.ultraredLevel > 0) return DangerLevelColor.ULTRARED;
        if (_s.dangerLevel < Survivor.YellowDangerLevel) return DangerLevelColor.BLUE;
        if (_s.dangerLevel < Survivor.OrangeDangerLevel) return DangerLevelColor.YELLOW;
        if (_s.dangerLevel < Survivor.RedDangerLevel) return DangerLevelColor.ORANGE;
        return DangerLevelColor.RED;
    }

    /// <summary>The first other card with the same identity: hands first, the reserve only with webbing.</summary>
    private WeaponCard? FindDualPartner(WeaponCard weapon, bool webbing)
    {
        var candidates = new List<WeaponCard>();
        if (_s.leftHand is WeaponCard l) candidates.Add(l);
        if (_s.rightHand is WeaponCard r) candidates.Add(r);
        if (webbing)
            foreach (var card in _s.reserve)
                if (card is WeaponCard w) candidates.Add(w);
        foreach (var c in candidates)
            if (!ReferenceEquals(c, weapon) && c.id == weapon.id) return c;
        return null;
    }

    private static bool OnlyOneHasLaserPointer(WeaponCard a, WeaponCard b) =>
        HasLaserPointer(a) != HasLaserPointer(b);

    private static bool HasLaserPointer(WeaponCard w) => w.accessory != null && w.accessory.id == CardId.LASER_POINTER;

    /// <summary>
    /// Applies the survivor's automatic buffs, in the order it has them, and lists its optional ones
    /// for the dice roll screen. Companions fight on their own: no buffs at all.
    /// </summary>
    public AttackCtx ApplyBuffs(AttackCtx ctx)
    {
        if (ctx.weapons[0] is CompanionCard) return ctx;
        foreach (var skill in _s.learnedSkills.ToList())
        {
            if (skill is not BuffSkill buff) continue;
            if (buff.hasCheck) ctx.appliedBuffs.Add(buff);
            else ctx = buff.ModifyAttack(ctx);
        }
        return ctx;
    }

    private void Inform(string text)
    {
        var dialogs = _s.Runtime.Service<IDialogService>();
        // The only button just closes the box.
        dialogs?.ShowDialogBox(text, Survivor.DialogOk, "", "", null, _ => { });
    }
}
