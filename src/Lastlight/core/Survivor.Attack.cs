using Lastlight.Cards;
using Lastlight.Combat;

namespace Lastlight.Core;

// Starting an attack; the rules are in AttackStarter.
public partial class Survivor
{
    // Button texts of dialogs are shown in capitals.
    public const string DialogOk = "OK";

    /// <summary>
    /// Starts an attack with one of this survivor's weapons: refuses weapons above the survivor's
    /// danger colour (with a message) and weapons it cannot use now (silently), pairs a dual weapon
    /// with an identical second card, applies the automatic buffs and announces the attack on this
    /// device only. Returns the context, or none when the attack was refused.
    /// </summary>
    public AttackCtx? StartAttack(WeaponCard weapon, bool useBayonet) => new AttackStarter(this).StartAttack(weapon, useBayonet);

    /// <summary>
    /// Applies the survivor's automatic buffs, in the order it has them, and lists its optional ones
    /// for the dice roll screen. Companions fight on their own: no buffs at all.
    /// </summary>
    public AttackCtx ApplyBuffs(AttackCtx ctx) => new AttackStarter(this).ApplyBuffs(ctx);
}
