namespace Lastlight.Combat;

/// <summary>Draws extra cards when searching.</summary>
public class DrawSkill : Skill
{
    public int numberOfCards = 1;
    public bool MustBeEquipped;

    /// <summary>
    /// A card-granted draw that must be equipped gives nothing while its card is only carried in
    /// the reserve.
    /// </summary>
    public int NumberOfCards =>
        MustBeEquipped && equip != null && (owner == null || !owner.IsEquipped(equip)) ? 0 : numberOfCards;

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        var t = (DrawSkill)target;
        t.numberOfCards = numberOfCards;
        t.MustBeEquipped = MustBeEquipped;
    }
}
