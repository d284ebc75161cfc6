namespace Lastlight.Combat;

/// <summary>Adds one die per wound its owner carries.</summary>
public class FrenzySkill : BuffSkill
{
    public override int ExtraDiceBonus => SwitchedOff ? 0 : owner?.Wounds ?? 0;
}
