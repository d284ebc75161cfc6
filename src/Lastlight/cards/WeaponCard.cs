using Lastlight.Combat;
using Lastlight.Platform.Replication;

namespace Lastlight.Cards;

public class WeaponCard : EquipCard
{
    public CombatType combatType;
    public int minRange;
    public int maxRange;
    public int dice = 1;
    /// <summary>The lowest die face that hits.</summary>
    public int toHit = 3;
    public int damage = 1;
    public bool attackNoise;
    public bool opensDoors;
    public bool doorNoise;
    public bool dual;
    /// <summary>
    /// A second weapon profile printed on the same card ("GUN"/"BLADE"). Each card has its own
    /// profile object; it is part of the card, not a card of its own, so it is never replicated.
    /// </summary>
    public WeaponCard? bayonet;
    /// <summary>Resource paths of the sounds the dice roll screen plays.</summary>
    public string cockSound = "";
    public string shotSound = "";

    protected internal override void CopyFrom(Card template)
    {
        base.CopyFrom(template);
        var t = (WeaponCard)template;
        CopyWeaponStats(t);
        bayonet = t.bayonet == null ? null : CopyProfile(t.bayonet);
    }

    private void CopyWeaponStats(WeaponCard t)
    {
        combatType = t.combatType;
        minRange = t.minRange;
        maxRange = t.maxRange;
        dice = t.dice;
        toHit = t.toHit;
        damage = t.damage;
        attackNoise = t.attackNoise;
        opensDoors = t.opensDoors;
        doorNoise = t.doorNoise;
        dual = t.dual;
        cockSound = t.cockSound;
        shotSound = t.shotSound;
    }

    private static WeaponCard CopyProfile(WeaponCard profile)
    {
        var copy = new WeaponCard();
        copy.CopyFromProfile(profile);
        return copy;
    }

    private void CopyFromProfile(WeaponCard profile)
    {
        // A profile is a plain weapon: the card-level fields (title, id, kind) come along so that
        // attack code reading them from the profile sees the card it belongs to.
        base.CopyFrom(profile);
        CopyWeaponStats(profile);
    }

    public override void WriteDigest(DigestWriter w)
    {
        base.WriteDigest(w);
        w.Add("dice", dice).Add("toHit", toHit).Add("damage", damage).Add("dual", dual);
    }
}
