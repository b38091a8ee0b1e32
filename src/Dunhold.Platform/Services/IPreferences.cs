namespace Dunhold.Platform.Services;

/// <summary>
/// The persistent key-value store that holds every piece of saved progress.
/// Keys are case-sensitive; a key holds either an int or a float. A missing int reads 0,
/// a missing float reads 0.0. Writes stay in memory until <see cref="Save"/>.
/// </summary>
public interface IPreferences
{
    int GetInt(string key);
    float GetFloat(string key);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    bool HasKey(string key);
    void DeleteAll();

    /// <summary>Writes the store to persistent storage. Never throws: a failure is logged
    /// and the previous file stays whole.</summary>
    void Save();

    /// <summary>Every key currently held, for diagnostics and the automation runner.</summary>
    IReadOnlyCollection<string> Keys { get; }
}
