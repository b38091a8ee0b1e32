using Dunhold.Platform.Services;

namespace Dunhold.Game.Common;

/// <summary>
/// The build's addresses and identifiers, kept in settings.json beside the engine's settings (as
/// <c>configServer</c>, <c>privacyPage</c>, <c>storePage</c>, <c>appPage</c>, <c>interstitialAdUnit</c>, <c>adNetworkGameId</c>). The player
/// never changes them and a save leaves them as the file has them; the command line may override one
/// for the run.
/// </summary>
public sealed class BuildSettings
{
    /// <summary>Base address (scheme, host, port) of the configuration server.</summary>
    public string ConfigServer { get; set; } = "https://config.morvik-games.example";

    /// <summary>Address of the privacy page that the main menu opens.</summary>
    public string PrivacyPage { get; set; } = "https://morvik-games.example/privacy";

    /// <summary>
    /// Address of the game's store page on the web, which Rate us opens on a desktop: a browser opens
    /// it, where a phone's store address (<c>market:</c>) opens nothing.
    /// </summary>
    public string StorePage { get; set; } = "https://morvik-games.example/dunhold";

    /// <summary>
    /// The web page of another of the maker's apps on a desktop (the more-games panel, "Get it"): this
    /// followed by the app's store identifier.
    /// </summary>
    public string AppPage { get; set; } = "https://morvik-games.example/apps/";

    public string InterstitialAdUnit { get; set; } = "dunhold-interstitial";
    public string AdNetworkGameId { get; set; } = "dunhold";

    /// <summary>The values these settings hold for the run (the same object every time).</summary>
    public static BuildSettings Of(GameSettings settings) => settings.Extra<BuildSettings>();
}
