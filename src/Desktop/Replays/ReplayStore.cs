/*
 * Answers typed key-value reads and writes from one dictionary, seeded by the constructor and then
 * changed in place by the setters and deletes, with no file behind it.
 */
using QuadShot.Desktop.Rendering;
using QuadShot.Platform.Physics;
using QuadShot.Platform.Services;
using QuadShot.Platform.UI;

namespace QuadShot.Desktop.Replays;

/// <summary>The store of a replay: the recorded values in memory; what the attempt writes is kept only for the run.</summary>
internal sealed class ReplayStore : IKeyValueStore
{
    private readonly Dictionary<string, StoreValue> _values = new(StringComparer.Ordinal);

    public ReplayStore(IEnumerable<KeyValuePair<string, StoreValue>> values)
    {
        foreach (var (key, value) in values)
        {
            // The indexer lets a repeated key overwrite the earlier value, where Add would throw.
            _values[key] = value;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// The stored kind must match, with no conversion: after SetFloat("k", 2f), GetInt("k", 7)
    /// gives 7 although HasKey("k") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoreKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == StoreKind.Float ? v.Float : defaultValue;

    /// <summary>
    /// A text entry holding null also falls back to the default.
    /// </summary>
    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == StoreKind.Text ? v.Text ?? defaultValue : defaultValue;

    /// <summary>
    /// Replaces the kind along with the value, so a key that held text then reads only as an int.
    /// </summary>
    public void SetInt(string key, int value) => _values[key] = StoreValue.Of(value);

    public void SetFloat(string key, float value) => _values[key] = StoreValue.Of(value);

    public void SetString(string key, string value) => _values[key] = StoreValue.Of(value);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();
}
