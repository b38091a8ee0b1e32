namespace Dunhold.Platform.Services;

/// <summary>
/// Thrown by <see cref="StoreLock.Acquire"/> when another running game process holds the store.
/// The executable reports <see cref="Exception.Message"/> and exits.
/// </summary>
public sealed class PreferencesInUseException : IOException
{
    public PreferencesInUseException(string path, Exception? innerException = null)
        : base($"Dunhold is already running (the saved game at {path} is in use by another instance).",
            innerException)
    {
        FilePath = path;
    }

    /// <summary>The preferences file whose lock is held elsewhere.</summary>
    public string FilePath { get; }
}
