namespace Lastlight.Combat;

/// <summary>A buff that names a related skill (set by its definition); otherwise a plain buff.</summary>
public class BrotherInArmsSkill : BuffSkill
{
    public Skill? skill;

    protected override void CopyTo(Skill target)
    {
        base.CopyTo(target);
        // The related skill is a shared, read-only definition, never learned through this reference.
        ((BrotherInArmsSkill)target).skill = skill;
    }
}
