using System.Text.Json;
using Lastlight.Cards;
using Lastlight.Core;
using Lastlight.Platform.Runtime;

namespace Lastlight.Combat;

/// <summary>
/// The skill definitions of the content, by key. Each definition is a template: survivors and cards
/// never use it directly but get their own <see cref="Skill.Copy"/>.
/// </summary>
/// <remarks>
/// File shape: <c>{"skills":[{"key":"...","id":"SKILL_ID","kind":"BuffSkill","skillName":"...",...},...]}</c>.
/// The key defaults to the id's name; distinct keys give one id several variants. Fields carry the
/// skill's own field names; enumerations are written by name; unknown fields are refused so that a
/// misspelt field never silently keeps its default.
/// </remarks>
public sealed class SkillTemplates
{
    private readonly Dictionary<string, Skill> byKey = new(StringComparer.Ordinal);

    /// <summary>The templates of this device's runtime, else those of the loaded catalogue.</summary>
    public static SkillTemplates? Current => DeviceRuntime.Current.Get<SkillTemplates>() ?? ExpansionCatalog.instance?.skills;

    public IReadOnlyCollection<string> Keys => byKey.Keys;
    public IEnumerable<Skill> All => byKey.Values;
    public ISet<SkillId> DefinedIds => byKey.Values.Select(s => s.id).ToHashSet();

    public Skill? Get(string key) => byKey.GetValueOrDefault(key);

    /// <summary>Adds a template made in code (tests, built-in definitions); the key defaults to the id's name.</summary>
    public Skill Add(Skill template, string? key = null)
    {
        template.key = key ?? (string.IsNullOrEmpty(template.key) ? template.id.ToString() : template.key);
        byKey[template.key] = template;
        return template;
    }

    public static SkillTemplates Parse(string fileName, string json)
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, options); }
        catch (JsonException e) { throw new ContentException(fileName, "", "not valid JSON: " + e.Message); }
        using (doc) return Parse(fileName, doc.RootElement);
    }

    public static SkillTemplates Parse(string fileName, JsonElement root) => new SkillDefinitionReader(fileName).Read(root);
}
