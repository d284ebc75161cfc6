namespace Lastlight.Platform.Storage;

/// <summary>
/// Small persistent settings: each key maps to an integer, a float or a text.
/// Reading a key that is missing, or that holds another kind of value, gives the fallback.
/// Changes are kept in memory until <see cref="Save"/> writes them out.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    /// <summary>Stores a finite float; NaN and infinities are refused because no file form keeps them.</summary>
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Writes the contents to disk now (a no-op for stores that keep nothing on disk).</summary>
    void Save();
}
