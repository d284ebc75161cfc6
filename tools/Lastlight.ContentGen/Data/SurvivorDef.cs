namespace Lastlight.ContentGen.Data;

/// <summary>One living survivor and, when it has one, the number of its zombie variant.</summary>
public sealed class SurvivorDef
{
    public required string Id;
    public required int Number;
    public int ZombieNumber;
    public required string Box;
    public required string Name;
    public required string FullName;
    public required string Quote;
    public required string Description;
    public string? SpecialCard;
    public float[] Color = { 1, 1, 1, 1 };
    public List<string>[] Skills = { new(), new(), new(), new() };
    public List<string>[] ZombieSkills = { new(), new(), new(), new() };
}
