/*
 * Turns the JSON of a skills file into a SkillTemplates table and gives up with a ContentException
 * at the first entry, field or value it does not accept. Read walks the list, Create picks the
 * class from an entry's "kind" and queues its JSON in the pending list, and ReadFields later
 * passes each property to ReadField, which chooses by the skill's class. The typed readers below
 * them check a value's JSON kind before taking it. The result and the pending list are shared by
 * both passes and not emptied afterwards, so one instance serves one Read call.
 */
using System.Text.Json;
using Lastlight.Cards;
using Lastlight.Core;

namespace Lastlight.Combat;

/// <summary>
/// Reads skill definitions into templates. Two passes: every entry is created first, so entries may
/// refer to each other by key in any order; then their fields are read.
/// </summary>
internal sealed class SkillDefinitionReader
{
    /// <summary>
    /// Maps the exact, case-sensitive "kind" text to a factory, so each entry gets a new object. A
    /// kind added here that has fields of its own also needs a case in ReadField, or those fields
    /// are refused as unknown.
    /// </summary>
    private static readonly Dictionary<string, Func<Skill>> Kinds = new(StringComparer.Ordinal)
    {
        ["Skill"] = () => new Skill(),
        ["ActiveSkill"] = () => new ActiveSkill(),
        ["BonusDamageOnRoll6Skill"] = () => new BonusDamageOnRoll6Skill(),
        ["BonusHitsSkill"] = () => new BonusHitsSkill(),
        ["DrawSkill"] = () => new DrawSkill(),
        ["StartsWithSkill"] = () => new StartsWithSkill(),
        ["BuffSkill"] = () => new BuffSkill(),
        ["FrenzySkill"] = () => new FrenzySkill(),
        ["IronHideSkill"] = () => new IronHideSkill(),
        ["BrotherInArmsSkill"] = () => new BrotherInArmsSkill(),
        ["CardModifierSkill"] = () => new CardModifierSkill(),
        ["RerollSkill"] = () => new RerollSkill(),
    };

    /// <summary>
    /// Used only to say in error messages where the content came from.
    /// </summary>
    private readonly string file;
    private readonly SkillTemplates result = new();
    /// <summary>
    /// The JSON elements point into the caller's document, so the field pass must finish before
    /// that document is disposed. The entry text is the name that errors show.
    /// </summary>
    private readonly List<(Skill skill, JsonElement json, string entry)> pending = new();

    public SkillDefinitionReader(string file) => this.file = file;

    public SkillTemplates Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw Error("", "the file must hold an object with a \"skills\" list");
        // Checked before the list is looked up, so a misspelt "skills" is reported as an unknown
        // field and not as a missing list.
        foreach (var p in root.EnumerateObject())
            if (p.Name != "skills") throw Error("", $"unknown field \"{p.Name}\"");
        if (!root.TryGetProperty("skills", out var list) || list.ValueKind != JsonValueKind.Array)
            throw Error("", "missing \"skills\" list");

        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The position names the entry until its key is known: the third one is "skills[2]".
            var skill = Create(item, $"skills[{index}]");
            // Add would silently replace an earlier template with the same key, so the duplicate
            // has to be caught first. Two variants of one id therefore need different keys.
            if (result.Get(skill.key) != null) throw Error(skill.key, "defined twice");
            result.Add(skill, skill.key);
            index++;
        }
        // Fields are read after every entry exists (references may point forward); inline entries
        // found on the way are appended to the pending list and read too.
        for (int i = 0; i < pending.Count; i++) ReadFields(pending[i].skill, pending[i].json, pending[i].entry);
        return result;
    }

    /// <summary>
    /// Makes the object and sets only its id, key and name; the other fields wait in the pending
    /// list. It does not add the skill to the result, which lets BuffList use it for inline
    /// definitions too.
    /// </summary>
    private Skill Create(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object) throw Error(where, "a skill definition must be an object");
        // An id that is not a text counts as missing.
        var idText = item.TryGetProperty("id", out var idJson) && idJson.ValueKind == JsonValueKind.String ? idJson.GetString()! : null;
        if (idText == null) throw Error(where, "missing \"id\"");
        if (!TryEnum<SkillId>(idText, out var id)) throw Error(where, $"unknown skill id \"{idText}\"");
        // Without a "key" the id's name serves: an entry with only the id ROLL6 is stored under
        // "ROLL6".
        string key = idText;
        if (item.TryGetProperty("key", out var keyJson))
        {
            if (keyJson.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(keyJson.GetString()))
                throw Error(where, "\"key\" must be a non-empty text");
            key = keyJson.GetString()!;
        }
        string entry = key;
        // A missing kind, or one that is not a text, becomes the empty string and fails the lookup
        // below, so there is no default kind.
        string kindText = item.TryGetProperty("kind", out var kindJson) && kindJson.ValueKind == JsonValueKind.String ? kindJson.GetString()! : "";
        if (!Kinds.TryGetValue(kindText, out var make))
            throw Error(entry, $"unknown kind \"{kindText}\" (one of {string.Join(", ", Kinds.Keys)})");
        var skill = make();
        skill.id = id;
        skill.key = key;
        skill.Name = key;
        pending.Add((skill, item, entry));
        return skill;
    }

    /// <summary>
    /// Each property must be claimed by ReadField or the file is refused. A field left out keeps
    /// the default of the skill's class; one written twice is read twice and the last value stays.
    /// </summary>
    private void ReadFields(Skill skill, JsonElement json, string entry)
    {
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name is "id" or "key" or "kind") continue;
            if (!ReadField(skill, p.Name, p.Value, entry))
                throw Error(entry, $"unknown field \"{p.Name}\" for a {skill.GetType().Name}");
        }
    }

    /// <summary>
    /// Returns false when the skill has no such field, which ReadFields turns into the error; a
    /// known field with a bad value throws from its typed reader instead.
    /// </summary>
    private bool ReadField(Skill skill, string name, JsonElement v, string entry)
    {
        switch (name)
        {
            case "skillName": skill.skillName = Text(v, entry, name); return true;
            case "description": skill.description = Text(v, entry, name); return true;
            case "brotherInArms": skill.brotherInArms = Bool(v, entry, name); return true;
        }
        // A case whose "when" fails does not end the switch: matching goes on with the later cases
        // and reaches the final false if none fits.
        switch (skill)
        {
            case ActiveSkill a when name == "oncePerTurn": a.oncePerTurn = Bool(v, entry, name); return true;
            case BonusHitsSkill h when name == "equipType": h.equipType = Cards(v, entry, name); return true;
            case BonusDamageOnRoll6Skill d:
                if (name == "equipType") { d.equipType = Cards(v, entry, name); return true; }
                if (name == "anyWeapon") { d.anyWeapon = Bool(v, entry, name); return true; }
                return false;
            case DrawSkill d:
                if (name == "numberOfCards") { d.numberOfCards = Int(v, entry, name); return true; }
                if (name == "mustBeEquipped") { d.MustBeEquipped = Bool(v, entry, name); return true; }
                return false;
            case StartsWithSkill s:
                if (name == "quantity") { s.quantity = Int(v, entry, name); return true; }
                if (name == "cardTemplate") { s.cardTemplate = Enum<CardId>(v, entry, name); return true; }
                return false;
            // Takes in the classes derived from BuffSkill as well, BrotherInArmsSkill among them.
            case BuffSkill b: return ReadBuffField(b, name, v, entry);
            case CardModifierSkill m:
                if (name == "affectsCardType") { m.affectsCardType = Enum<CombatType>(v, entry, name); return true; }
                if (name == "grantsDual") { m.grantsDual = Bool(v, entry, name); return true; }
                if (name == "buffSkills") { m.buffSkills = BuffList(v, entry, name); return true; }
                return false;
            case RerollSkill r:
                switch (name)
                {
                    case "rerollType": r.rerollType = Enum<CombatType>(v, entry, name); return true;
                    case "usesPerTurn": r.usesPerTurn = Int(v, entry, name); return true;
                    case "rerollOn6": r.rerollOn6 = Bool(v, entry, name); return true;
                    case "rerollOn5": r.rerollOn5 = Bool(v, entry, name); return true;
                    case "affectedEquip": r.affectedEquip = Cards(v, entry, name); return true;
                    case "mustBeEquiped": r.mustBeEquiped = Bool(v, entry, name); return true;
                }
                return false;
        }
        return false;
    }

    /// <summary>
    /// Reads the fields common to the buff skills, then the one that only BrotherInArmsSkill has.
    /// </summary>
    private bool ReadBuffField(BuffSkill b, string name, JsonElement v, string entry)
    {
        switch (name)
        {
            case "stackable": b.stackable = Bool(v, entry, name); return true;
            case "extraAction": b.extraAction = Action(v, entry, name); return true;
            case "extraDice": b.extraDice = Bonus(v, entry, name); return true;
            case "hitModifier": b.hitModifier = Bonus(v, entry, name); return true;
            case "extraDamage": b.extraDamage = Bonus(v, entry, name); return true;
            case "maxDamage": b.maxDamage = Bonus(v, entry, name); return true;
            case "armorModifier": b.armorModifier = Int(v, entry, name); return true;
            case "extraReserveSlots": b.extraReserveSlots = Int(v, entry, name); return true;
            case "roll6": b.roll6 = Enum<CombatType>(v, entry, name); return true;
            case "equipType": b.equipType = Cards(v, entry, name); return true;
            case "requiredEquip": b.requiredEquip = Enum<CardId>(v, entry, name); return true;
            case "equippedRequired": b.equippedRequired = Bool(v, entry, name); return true;
            case "selfBuff": b.selfBuff = Bool(v, entry, name); return true;
            case "hasCheck": b.hasCheck = Bool(v, entry, name); return true;
            case "isChecked": b.isChecked = Bool(v, entry, name); return true;
        }
        if (b is BrotherInArmsSkill bia && name == "skill")
        {
            var key = Text(v, entry, name);
            // Stores the named template itself, not a copy. Its own fields may still be unread at
            // this point, so nothing but its existence can be checked here. Inline definitions
            // cannot be named, as they are not in the result.
            bia.skill = result.Get(key) ?? throw Error(entry, $"\"skill\" names the unknown skill \"{key}\"");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Items may be keys of other entries and inline definitions, mixed; the index counts both
    /// sorts, and the array keeps the order of the file.
    /// </summary>
    private BuffSkill[] BuffList(JsonElement v, string entry, string name)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(entry, $"\"{name}\" must be a list");
        var list = new List<BuffSkill>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            Skill skill;
            if (item.ValueKind == JsonValueKind.String)
                skill = result.Get(item.GetString()!) ?? throw Error(entry, $"\"{name}\" names the unknown skill \"{item.GetString()}\"");
            else
            {
                // An inline definition belongs to this entry only; it gets no key of its own in the file.
                skill = Create(item, $"{entry}.{name}[{i}]");
                // Replaces the key Create gave, even one written in the item, with the item's
                // path: the second item of "buffSkills" in entry X becomes "X.buffSkills[1]".
                skill.key = $"{entry}.{name}[{i}]";
                // Create has just appended this item, so it is the last one pending. Storing it
                // again makes errors in its fields show the full path instead of the key it had
                // before.
                pending[^1] = (skill, item, skill.key);
            }
            // Works before the fields are read, because the class is settled as soon as the object
            // is created.
            if (skill is not BuffSkill buff) throw Error(entry, $"\"{name}\"[{i}] is a {skill.GetType().Name}, not a buff skill");
            list.Add(buff);
            i++;
        }
        return list.ToArray();
    }

    /// <summary>
    /// Accepts member names only. Enum.TryParse alone would also take a number such as "1", or a
    /// comma list such as "MELEE, COMBAT" whose combined value may happen to be a defined member,
    /// so both forms are refused separately.
    /// </summary>
    private static bool TryEnum<T>(string text, out T value) where T : struct, System.Enum =>
        System.Enum.TryParse(text, ignoreCase: false, out value) && System.Enum.IsDefined(value) && !int.TryParse(text, out _) && !text.Contains(",");

    /// <summary>
    /// Inside this class the method's name hides System.Enum, which is why the type is written in
    /// full.
    /// </summary>
    private T Enum<T>(JsonElement v, string entry, string name) where T : struct, System.Enum
    {
        var text = Text(v, entry, name);
        if (!TryEnum<T>(text, out var value)) throw Error(entry, $"\"{name}\": unknown {typeof(T).Name} \"{text}\"");
        return value;
    }

    /// <summary>
    /// Builds a new list on each call, so no two skills share one. An empty list is accepted and
    /// replaces the default; for a RerollSkill's "affectedEquip" that means its rerollType decides.
    /// </summary>
    private List<CardId> Cards(JsonElement v, string entry, string name)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Error(entry, $"\"{name}\" must be a list of card ids");
        var list = new List<CardId>();
        foreach (var item in v.EnumerateArray()) list.Add(Enum<CardId>(item, entry, name));
        return list;
    }

    /// <summary>
    /// Both parts are optional: one that is left out keeps the value a new CombatBonus starts with.
    /// </summary>
    private CombatBonus Bonus(JsonElement v, string entry, string name)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Error(entry, $"\"{name}\" must be an object {{\"combatType\":..,\"bonus\":..}}");
        var bonus = new CombatBonus();
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "combatType") bonus.combatType = Enum<CombatType>(p.Value, entry, name + ".combatType");
            else if (p.Name == "bonus") bonus.bonus = Int(p.Value, entry, name + ".bonus");
            else throw Error(entry, $"unknown field \"{name}.{p.Name}\"");
        }
        return bonus;
    }

    /// <summary>
    /// An empty object is accepted and leaves the type at NONE.
    /// </summary>
    private SurvivorAction Action(JsonElement v, string entry, string name)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Error(entry, $"\"{name}\" must be an object {{\"type\":..}}");
        var action = new SurvivorAction(ActionType.NONE);
        foreach (var p in v.EnumerateObject())
        {
            if (p.Name == "type") action.type = Enum<ActionType>(p.Value, entry, name + ".type");
            else throw Error(entry, $"unknown field \"{name}.{p.Name}\"");
        }
        return action;
    }

    /// <summary>
    /// JSON null is refused, while an empty text passes.
    /// </summary>
    private string Text(JsonElement v, string entry, string name) =>
        v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(entry, $"\"{name}\" must be a text");

    /// <summary>
    /// Takes only the JSON literals; the text "true" and the number 1 are errors.
    /// </summary>
    private bool Bool(JsonElement v, string entry, string name) => v.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error(entry, $"\"{name}\" must be true or false"),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for 2.5 or 3000000000, which then get the same error. Negative numbers pass, as
    /// "usesPerTurn" needs for -1, no limit.
    /// </summary>
    private int Int(JsonElement v, string entry, string name) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Error(entry, $"\"{name}\" must be a whole number");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Error(...)" inside
    /// ?? and switch expressions and the compiler sees that the path ends there.
    /// </summary>
    private ContentException Error(string entry, string message) => new(file, entry, message);
}
