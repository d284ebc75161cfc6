using System.Numerics;
using Lastlight.Cards;

namespace Lastlight.Core;

/// <summary>
/// A survivor as the content describes it: the template from which survivor objects are made.
/// Skill tables name skill definitions by key; the skill catalogue resolves them.
/// </summary>
public sealed class SurvivorDefinition
{
    public const string TemplatePrefix = "Survivors/";

    public SurvivorId id;
    public ExpansionId expansion;
    public string survivorName = "";
    public string fullName = "";
    public string quote = "";
    public string description = "";
    /// <summary>Resource path of the portrait picture.</summary>
    public string portrait = "";
    public Vector4 color = Vector4.One;
    public Vector2 avatarOffset;
    /// <summary>Key of the survivor's own special card template, or null.</summary>
    public string? specialCardTemplate;
    public SurvivorDefinition? zombieVersionTemplate;
    public List<string> skillsDanger0 = new();
    public List<string> skillsDanger1 = new();
    public List<string> skillsDanger2 = new();
    public List<string> skillsDanger3 = new();

    /// <summary>Overrides the template name (definitions made in code that share an id with content ones).</summary>
    public string? templateName;

    /// <summary>The replica template name under which every device creates this survivor.</summary>
    public string TemplateName => templateName ?? TemplatePrefix + id;

    public override string ToString() => $"SurvivorDefinition({id})";
}
