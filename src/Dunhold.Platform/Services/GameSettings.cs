using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunhold.Platform.Services;

/// <summary>
/// The player's and the build's settings, from $XDG_CONFIG_HOME/dunhold/settings.json.
/// Every value has a built-in default; unknown or bad values fall back to it.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume { get; set; } = 0.8f;

    /// <summary>Mouse-look degrees per pixel of mouse movement (the touch drag has its own rate).</summary>
    public float MouseSensitivity { get; set; } = 0.15f;

    public bool InvertY { get; set; }

    /// <summary>Writes the sounds that carry meaning at the bottom of the screen while they play.</summary>
    public bool Captions { get; set; }

    public int WindowWidth { get; set; } = 1280;
    public int WindowHeight { get; set; } = 720;
    public bool Fullscreen { get; set; }

    /// <summary>Base address (scheme, host, port) of the configuration server.</summary>
    public string ConfigServer { get; set; } = "https://config.morvik-games.example";

    /// <summary>Address of the privacy page that the main menu opens.</summary>
    public string PrivacyPage { get; set; } = "https://morvik-games.example/privacy";

    public string InterstitialAdUnit { get; set; } = "dunhold-interstitial";
    public string AdNetworkGameId { get; set; } = "dunhold";

    /// <summary>Seconds after its request at which an interstitial advert has loaded.</summary>
    public float AdvertLoadSeconds { get; set; } = 1f;

    /// <summary>Key bindings: action name to key name (see the README for the list).</summary>
    public Dictionary<string, string> Keys { get; set; } = DefaultKeys();

    public static Dictionary<string, string> DefaultKeys() => new()
    {
        ["Forward"] = "W",
        ["Back"] = "S",
        ["Left"] = "A",
        ["Right"] = "D",
        ["Jump"] = "Space",
        ["Crouch"] = "C",
        ["Interact"] = "E",
        ["Drop"] = "G",
        ["Pause"] = "Escape",
        ["LockPointer"] = "Tab",
        ["Fullscreen"] = "F11",
    };

    public static string DefaultPath() => Path.Combine(XdgFolders.Config, "dunhold", "settings.json");

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>Reads the settings file; a missing file gives the defaults, a broken one too (logged).</summary>
    public static GameSettings Load(string path, ILog log)
    {
        if (!File.Exists(path)) return new GameSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), JsonOptions) ?? new GameSettings();
            settings.Normalise();
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Write($"Settings file {path} could not be read ({e.Message}); using the defaults.");
            return new GameSettings();
        }
    }

    private void Normalise()
    {
        Volume = float.IsFinite(Volume) ? Math.Clamp(Volume, 0f, 1f) : 0.8f;
        MouseSensitivity = float.IsFinite(MouseSensitivity) && MouseSensitivity > 0 ? MouseSensitivity : 0.15f;
        WindowWidth = Math.Clamp(WindowWidth, 640, 7680);
        WindowHeight = Math.Clamp(WindowHeight, 360, 4320);
        AdvertLoadSeconds = float.IsFinite(AdvertLoadSeconds) ? Math.Clamp(AdvertLoadSeconds, SimulatedInterstitialAds.MinLoadSeconds, 60f) : 1f;
        var keys = DefaultKeys();
        foreach (var (action, key) in Keys ?? new()) if (keys.ContainsKey(action) && !string.IsNullOrWhiteSpace(key)) keys[action] = key;
        Keys = keys;
    }
}
