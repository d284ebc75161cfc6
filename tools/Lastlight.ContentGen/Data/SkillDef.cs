namespace Lastlight.ContentGen.Data;

/// <summary>One skill definition: its key (what tables and cards name), identity, kind, texts and
/// the kind's values, written out as the skill catalogue's JSON.</summary>
public sealed class SkillDef
{
    public required string Key;
    public required string Id;
    public required string Kind;
    public required string Name;
    public required string Description;
    public Dictionary<string, object> Values = new();
    public string? Caption;   // short text printed on a reroll button
}
