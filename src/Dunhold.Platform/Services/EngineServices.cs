namespace Dunhold.Platform.Services;

/// <summary>
/// The outside services the engine and the game reach. A host fills it with the desktop
/// implementations; tests fill it with recording ones.
/// </summary>
public sealed class EngineServices
{
    public required IPreferences Preferences { get; init; }
    public IHaptics Haptics { get; init; } = new RecordingHaptics();
    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();
    public IShareSheet ShareSheet { get; init; } = new RecordingShareSheet();
    public AdvertScreen Adverts { get; } = new();

    public GameSettings Settings { get; init; } = new();

    /// <summary>Seed of the engine's random numbers; the same seed replays the same run.</summary>
    public int Seed { get; init; } = 1;
}
