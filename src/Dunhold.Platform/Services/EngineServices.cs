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

    /// <summary>Web requests. Without a real client every request fails at once, the same on every run.</summary>
    public IHttp Http { get; init; } = new OfflineHttp();

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>Short messages for the player from the services ("Copied to clipboard").</summary>
    public NoticeBoard Notices { get; init; } = new();

    public AdvertScreen Adverts { get; } = new();

    public GameSettings Settings { get; init; } = new();

    /// <summary>The display the window is on (the window sizes offered fit it); a headless run's is fixed.</summary>
    public IDisplay Display { get; init; } = FixedDisplay.Headless;

    /// <summary>The kind of machine the game runs on: what it offers depends on it (a desktop can be quit).</summary>
    public DevicePlatform Platform { get; init; } = DevicePlatform.Desktop;

    /// <summary>Seed of the engine's random numbers; the same seed replays the same run.</summary>
    public int Seed { get; init; } = 1;
}

/// <summary>The kind of machine the game runs on.</summary>
public enum DevicePlatform
{
    /// <summary>A window with a keyboard and a mouse; the player quits the game from its menus.</summary>
    Desktop,

    /// <summary>A touch screen; the system, not the game, ends it, and the on-screen controls always show.</summary>
    Phone,
}
