/*
 * Keeps typed values in three dictionaries, one per type, with a key in at most one of them. Each
 * setter upholds that by clearing the key everywhere before storing it, and the getters rely on it
 * by looking only in their own type's dictionary.
 */
namespace QuadShot.Platform.Services;

/// <summary>A store that lives in memory only: the in-memory device profile's (the level check, tests, benchmarks).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>
    /// No conversion between types: after SetFloat("a", 2f), GetInt("a", 5) gives 5 although
    /// HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        Remove(key);
        _ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        Remove(key);
        _floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        // Without this, a key that held an integer would keep it, and GetInt would still return
        // the old number.
        Remove(key);
        _texts[key] = value;
    }

    public void DeleteKey(string key) => Remove(key);

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _texts.Clear();
    }

    private void Remove(string key)
    {
        // Removing an absent key does nothing, so the key's current type need not be known.
        _ints.Remove(key);
        _floats.Remove(key);
        _texts.Remove(key);
    }
}
