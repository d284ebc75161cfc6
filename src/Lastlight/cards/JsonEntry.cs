/*
 * Wraps one JSON object and hands out its values by key, converted and checked. The typed getters
 * go through TryGet, which notes each key asked for in a shared set and treats a JSON null like a
 * missing key. RejectUnknownKeys compares the object with that set, so it must be called after
 * every getter the entry's format needs; called earlier, it refuses valid keys. Errors are built
 * by Fail from the file and entry labels.
 */
using System.Globalization;
using System.Text.Json;

namespace Lastlight.Cards;

/// <summary>
/// Reads one JSON object of a content file strictly: wrong types, bad enumeration names and keys the
/// format does not know are errors naming the file and the entry, so a typo never passes silently.
/// </summary>
internal sealed class JsonEntry
{
    private readonly JsonElement element;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public JsonEntry(JsonElement element, string file, string entry)
    {
        // Both labels are set before the first check because Fail reads them.
        File = file;
        Entry = entry;
        if (element.ValueKind != JsonValueKind.Object) throw Fail("expected an object");
        this.element = element;
        // JSON allows a key twice and keeps one of them: in content that is always a mistake.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
            if (!seen.Add(p.Name)) throw Fail($"key \"{p.Name}\" given twice");
    }

    public string File { get; }
    /// <summary>
    /// Fail reads this when called, so a changed label appears only in later errors.
    /// </summary>
    public string Entry { get; set; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// expressions such as switch arms.
    /// </summary>
    public ContentException Fail(string problem) => new(File, Entry, problem);

    /// <summary>
    /// Does not mark the key as read: a key tested only here is still refused by RejectUnknownKeys.
    /// </summary>
    public bool Has(string key) => element.TryGetProperty(key, out var v) && v.ValueKind != JsonValueKind.Null;

    private bool TryGet(string key, out JsonElement value)
    {
        // Noted before the lookup, so a key present with a null value also counts as known.
        read.Add(key);
        return element.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    public JsonElement Required(string key)
    {
        if (!TryGet(key, out var v)) throw Fail($"missing \"{key}\"");
        return v;
    }

    public string String(string key, string fallback = "")
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.String) throw Fail($"\"{key}\" must be a string");
        return v.GetString()!;
    }

    public string RequiredString(string key)
    {
        var v = Required(key);
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Fail($"\"{key}\" must be a non-empty string");
        return v.GetString()!;
    }

    /// <summary>
    /// Null means absent, which keeps it distinct from an empty string in the file; a wrong type
    /// still fails in String.
    /// </summary>
    public string? OptionalString(string key) => TryGet(key, out _) ? String(key) : null;

    public int Int(string key, int fallback = 0)
    {
        if (!TryGet(key, out var v)) return fallback;
        // The kind is tested first because TryGetInt32 throws on a non-number; it returns false
        // for 2.5 or 3000000000, which fail here too.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fail($"\"{key}\" must be a whole number");
        return i;
    }

    public int RequiredInt(string key)
    {
        // Throws when the key is absent or null, so the fallback of Int is never used.
        Required(key);
        return Int(key);
    }

    public float Float(string key, float fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw Fail($"\"{key}\" must be a number");
        return v.GetSingle();
    }

    public bool Bool(string key, bool fallback = false)
    {
        if (!TryGet(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"\"{key}\" must be true or false"),
        };
    }

    public T Enum<T>(string key, T fallback) where T : struct, System.Enum
    {
        if (!TryGet(key, out var v)) return fallback;
        return ParseEnum<T>(v, $"\"{key}\"");
    }

    public T RequiredEnum<T>(string key) where T : struct, System.Enum
    {
        Required(key);
        return Enum<T>(key, default);
    }

    /// <summary>An enumeration value by its exact name (numbers are refused: names survive renumbering mistakes).</summary>
    public T ParseEnum<T>(JsonElement v, string what) where T : struct, System.Enum
    {
        if (v.ValueKind != JsonValueKind.String) throw Fail($"{what} must be a {typeof(T).Name} name");
        var name = v.GetString()!;
        // TryParse also accepts numeric text, so "2" is stopped by the digit test first. IsDefined
        // then refuses comma-joined names whose combined value is no member.
        if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-'
            || !System.Enum.TryParse<T>(name, false, out var value) || !System.Enum.IsDefined(value))
            throw Fail($"{what}: \"{name}\" is not a {typeof(T).Name}");
        return value;
    }

    public List<JsonElement> Array(string key)
    {
        // A missing key and an empty list look the same to the caller.
        if (!TryGet(key, out var v)) return new List<JsonElement>();
        if (v.ValueKind != JsonValueKind.Array) throw Fail($"\"{key}\" must be a list");
        return v.EnumerateArray().ToList();
    }

    public List<T> EnumList<T>(string key) where T : struct, System.Enum =>
        Array(key).Select((e, i) => ParseEnum<T>(e, $"\"{key}\"[{i}]")).ToList();

    public List<string> StringList(string key) =>
        Array(key).Select((e, i) => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail($"\"{key}\"[{i}] must be a string")).ToList();

    /// <summary>
    /// The length must match exactly; the fallback is returned as the same array, not a copy.
    /// </summary>
    public float[] Floats(string key, int count, float[] fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count
            || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
            throw Fail($"\"{key}\" must be a list of {count} numbers");
        return v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
    }

    /// <summary>Refuses keys that were never read: they are typos or belong to another kind of entry.</summary>
    public void RejectUnknownKeys()
    {
        // Checks this object's own keys only; nested objects need their own JsonEntry.
        foreach (var p in element.EnumerateObject())
            if (!read.Contains(p.Name))
                throw Fail($"unknown key \"{p.Name}\"");
    }

    /// <summary>
    /// Index 3 with name "Axe" gives "[3] Axe"; without a name, "[3]".
    /// </summary>
    public static string Describe(int index, string? name) =>
        name == null ? $"[{index}]" : $"[{index}] {name.ToString(CultureInfo.InvariantCulture)}";
}
