/*
 * Edits a SkillDef in place and returns the same instance, so calls can be chained.
 */
namespace Lastlight.ContentGen.Data;

public static class SkillDefEx
{
    public static SkillDef With(this SkillDef d, Action<SkillDef> edit) { edit(d); return d; }
}
