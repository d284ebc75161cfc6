namespace Lastlight.Combat;

/// <summary>A buff kind of its own for armour skills; its values come from its definition.</summary>
public class IronHideSkill : BuffSkill
{
}
