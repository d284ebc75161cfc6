namespace Lastlight.Platform.Storage;

/// <summary>A key/value store kept in memory only (tests, and the base of the file store).</summary>
public class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);
    protected readonly object Gate = new();

    /// <summary>How many times <see cref="Save"/> was asked for.</summary>
    public int SaveCount { get; private set; }
    /// <summary>True when something changed since the last successful save.</summary>
    public bool IsDirty { get; protected set; }

    public bool HasKey(string key) { CheckKey(key); lock (Gate) return _values.ContainsKey(key); }

    public int GetInt(string key, int fallback = 0) =>
        TryGet(key, out var v) && v.TryGetInt(out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        TryGet(key, out var v) && v.TryGetFloat(out var f) ? f : fallback;

    public string GetString(string key, string fallback = "") =>
        TryGet(key, out var v) && v.Type == StoredValue.Kind.String ? v.Text! : fallback;

    public void SetInt(string key, int value) => Put(key, StoredValue.Of(value));

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, $"The setting \"{key}\" must be a finite number.");
        Put(key, StoredValue.Of(value));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, StoredValue.Of(value));
    }

    public void DeleteKey(string key)
    {
        CheckKey(key);
        lock (Gate) if (_values.Remove(key)) IsDirty = true;
    }

    public void Save()
    {
        lock (Gate)
        {
            SaveCount++;
            if (WriteOut(Snapshot())) IsDirty = false;
        }
    }

    /// <summary>Every key and value, in insertion order.</summary>
    public IReadOnlyList<KeyValuePair<string, StoredValue>> Snapshot()
    {
        lock (Gate) return _values.ToList();
    }

    /// <summary>Writes the values out; true when they are safe on disk (always, for memory).</summary>
    protected virtual bool WriteOut(IReadOnlyList<KeyValuePair<string, StoredValue>> values) => true;

    /// <summary>Replaces the contents without marking them changed (loading).</summary>
    protected void Load(IEnumerable<KeyValuePair<string, StoredValue>> values)
    {
        lock (Gate)
        {
            _values.Clear();
            foreach (var (k, v) in values) _values[k] = v;
            IsDirty = false;
        }
    }

    private bool TryGet(string key, out StoredValue value)
    {
        CheckKey(key);
        lock (Gate) return _values.TryGetValue(key, out value);
    }

    private void Put(string key, StoredValue value)
    {
        CheckKey(key);
        lock (Gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            IsDirty = true;
        }
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("A setting needs a non-empty key.", nameof(key));
    }
}
