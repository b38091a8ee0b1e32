namespace Dunhold.Platform.Services;

/// <summary>
/// An <see cref="IPreferences"/> store that lives only in memory, for tests and tools. It follows the
/// same typing rules as <see cref="FilePreferences"/>; <see cref="Save"/> writes nothing and only counts.
/// </summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable _table = new();

    /// <summary>How many times <see cref="Save"/> has been called.</summary>
    public int SaveCount { get; private set; }

    public IReadOnlyCollection<string> Keys => _table.Keys;

    public int GetInt(string key) => _table.GetInt(key);

    public float GetFloat(string key) => _table.GetFloat(key);

    public void SetInt(string key, int value) => _table.SetInt(key, value);

    public void SetFloat(string key, float value) => _table.SetFloat(key, value);

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteAll() => _table.Clear();

    public void Save() => SaveCount++;
}
