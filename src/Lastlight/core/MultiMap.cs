namespace Lastlight.Core;

/// <summary>A map from a key to a list of values. Reading a key through the indexer creates its (empty) list.</summary>
public sealed class MultiMap<K, V> where K : notnull
{
    private readonly Dictionary<K, List<V>> _dictionary = new();

    public void Add(K key, V value) => this[key].Add(value);

    /// <summary>Removes the first occurrence of <paramref name="value"/> from the key's list, if the key has one.</summary>
    public void Remove(K key, V value)
    {
        if (_dictionary.TryGetValue(key, out var list)) list.Remove(value);
    }

    public IEnumerable<K> Keys => _dictionary.Keys;

    public List<V> this[K key]
    {
        get
        {
            if (!_dictionary.TryGetValue(key, out var list))
            {
                list = new List<V>();
                _dictionary[key] = list;
            }
            return list;
        }
    }

    public bool ContainsKey(K key) => _dictionary.ContainsKey(key);
}
