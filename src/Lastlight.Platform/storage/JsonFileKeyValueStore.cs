using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Lastlight.Platform.Storage;

/// <summary>
/// A key/value store kept in one JSON object file (<c>{"key": 1, "other": 0.5, "name": "text"}</c>),
/// rewritten atomically by <see cref="Save"/>. A file that cannot be read is logged, moved aside
/// (so the user can still look at it) and replaced by an empty store, which means every
/// setting takes its default: the app must start whatever state the file is in.
/// </summary>
public sealed class JsonFileKeyValueStore : MemoryKeyValueStore
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];
    private readonly ILogger _log;

    public JsonFileKeyValueStore(string path, ILogger? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? NullLogger.Instance;
        foreach (var left in AtomicFile.RemoveLeftovers(Path))
            _log.LogInformation("Removed {File}, left by a write that was cut short", left);
        ReadFile();
    }

    public string Path { get; }
    /// <summary>Where an unreadable file was moved at start-up, or null.</summary>
    public string? MovedAsideTo { get; private set; }

    private void ReadFile()
    {
        if (!File.Exists(Path)) return;
        string? problem;
        var values = new List<KeyValuePair<string, StoredValue>>();
        try
        {
            var bytes = File.ReadAllBytes(Path);
            problem = Parse(bytes, values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (problem is null)
        {
            Load(values);
            return;
        }

        try
        {
            MovedAsideTo = AtomicFile.MoveAside(Path, "unreadable");
            _log.LogWarning("Settings file {Path} could not be read ({Problem}); it was moved to {Aside} and the default settings are used.", Path, problem, MovedAsideTo);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("Settings file {Path} could not be read ({Problem}) nor moved aside ({MoveProblem}); the default settings are used.", Path, problem, e.Message);
        }
    }

    /// <summary>Reads the file's values; returns why the file is unreadable, or null when it is fine.</summary>
    private string? Parse(byte[] bytes, List<KeyValuePair<string, StoredValue>> values)
    {
        // Some editors (Notepad among them) start a UTF-8 file with a byte-order mark; the JSON reader does not skip it.
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return "the file does not hold a JSON object";
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name.Length == 0) continue; // no setting can have an empty key
                // As most JSON readers do, the last of the same key counts; a hand edit that left two is worth a word.
                if (!names.Add(p.Name))
                    _log.LogWarning("Settings file {Path}: \"{Key}\" appears more than once; the last value is used.", Path, p.Name);
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values.Add(new(p.Name, StoredValue.Of(p.Value.GetString()!)));
                        break;
                    case JsonValueKind.Number when p.Value.TryGetInt64(out var l):
                        values.Add(new(p.Name, StoredValue.OfInteger(l)));
                        break;
                    case JsonValueKind.Number when p.Value.TryGetDouble(out var d) && double.IsFinite(d):
                        values.Add(new(p.Name, StoredValue.OfReal(d)));
                        break;
                    default:
                        // One odd entry (edited by hand) costs only that setting, not all of them.
                        _log.LogWarning("Settings file {Path}: the value of \"{Key}\" is neither a number nor a text; it is ignored.", Path, p.Name);
                        break;
                }
            }
        }
        return null;
    }

    protected override bool WriteOut(IReadOnlyList<KeyValuePair<string, StoredValue>> values)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in values)
            {
                switch (value.Type)
                {
                    case StoredValue.Kind.Int: w.WriteNumber(key, value.Integer); break;
                    case StoredValue.Kind.Float: w.WriteNumber(key, (float)value.Real); break;
                    default: w.WriteString(key, value.Text); break;
                }
            }
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.Write(Path, buffer.WrittenSpan);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The settings stay in memory (and dirty), so the next save tries again.
            _log.LogError("Settings could not be written to {Path}: {Problem}", Path, e.Message);
            return false;
        }
    }
}
