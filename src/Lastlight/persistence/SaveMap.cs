namespace Lastlight.Persistence;

/// <summary>
/// The fields shared by a live object and its saved record, each written once as a pair of ways in
/// and out, and used in both directions: saving reads the object and fills the record, loading reads
/// the record and sets the object, in the table's order. A field that is only saved (an identity the
/// loader looks the object up by) has no way back in.
/// </summary>
/// <remarks>
/// Loading with <c>replicate</c> goes through the object's replicating setters, so every device
/// follows; without it the value is set on this device only. Objects that have no such difference
/// ignore the flag.
/// </remarks>
public sealed class SaveMap<TLive, TRecord>
{
    private readonly List<Entry> _entries = new();

    private sealed record Entry(string Name, Action<TLive, TRecord> Save, Action<TRecord, TLive, bool>? Load);

    /// <summary>The record's fields this table carries, in the order they are loaded.</summary>
    public IEnumerable<string> Names => _entries.Select(e => e.Name);

    /// <summary>
    /// A field: <paramref name="read"/> and <paramref name="write"/> on the live object,
    /// <paramref name="saved"/> and <paramref name="store"/> on the record.
    /// </summary>
    public SaveMap<TLive, TRecord> Field<TValue>(string name, Func<TLive, TValue> read, Action<TLive, TValue, bool> write,
        Func<TRecord, TValue> saved, Action<TRecord, TValue> store)
    {
        _entries.Add(new Entry(name, (o, r) => store(r, read(o)), (r, o, replicate) => write(o, saved(r), replicate)));
        return this;
    }

    /// <summary>A field set the same way on every device (no replicating setter).</summary>
    public SaveMap<TLive, TRecord> Field<TValue>(string name, Func<TLive, TValue> read, Action<TLive, TValue> write,
        Func<TRecord, TValue> saved, Action<TRecord, TValue> store) =>
        Field(name, read, (o, v, _) => write(o, v), saved, store);

    /// <summary>A field that is written to the record and never read back (the loader finds the object by it).</summary>
    public SaveMap<TLive, TRecord> SavedOnly<TValue>(string name, Func<TLive, TValue> read, Action<TRecord, TValue> store)
    {
        _entries.Add(new Entry(name, (o, r) => store(r, read(o)), null));
        return this;
    }

    public void Save(TLive from, TRecord to)
    {
        foreach (var e in _entries) e.Save(from, to);
    }

    public void Load(TRecord from, TLive to, bool replicate)
    {
        foreach (var e in _entries) e.Load?.Invoke(from, to, replicate);
    }
}
