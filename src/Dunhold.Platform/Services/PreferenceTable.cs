namespace Dunhold.Platform.Services;

/// <summary>
/// The values behind an <see cref="IPreferences"/> store: two ordinal-keyed maps, one per value type.
/// A key lives in at most one of them, so setting an int over a float key (or the reverse) replaces
/// the old value, and reading a key as the other type yields that type's missing value (0 or 0.0).
/// </summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, int> Ints => _ints;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Every key, in ordinal order.</summary>
    public IReadOnlyCollection<string> Keys
    {
        get
        {
            var keys = new string[_ints.Count + _floats.Count];
            _ints.Keys.CopyTo(keys, 0);
            _floats.Keys.CopyTo(keys, _ints.Count);
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.GetValueOrDefault(key);
    }

    public float GetFloat(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _floats.GetValueOrDefault(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _floats.Remove(key);
        _ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        _floats[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public void Clear()
    {
        _ints.Clear();
        _floats.Clear();
    }
}
