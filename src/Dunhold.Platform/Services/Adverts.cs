namespace Dunhold.Platform.Services;

/// <summary>An advert request, as the interstitial SDK takes it.</summary>
public sealed record AdRequest(
    IReadOnlyList<string> TestDevices,
    IReadOnlyList<string> Keywords,
    AdGender Gender,
    DateTime Birthday,
    bool TagForChildDirectedTreatment,
    IReadOnlyList<KeyValuePair<string, string>> Extras);

/// <summary>The SDK's gender values.</summary>
public enum AdGender
{
    Unknown = 0,
    Male = 1,
    Female = 2,
}

/// <summary>One interstitial advert object of the SDK, made for an ad unit.</summary>
public interface IInterstitialAdvert
{
    string AdUnitId { get; }
    AdRequest? Request { get; }
    bool IsLoaded();
    void LoadAd(AdRequest request);
    void Show();
}

/// <summary>The interstitial advert SDK.</summary>
public interface IInterstitialAds
{
    bool IsInitialized { get; }
    void Initialize();
    IInterstitialAdvert CreateInterstitial(string adUnitId);
}

/// <summary>The second advert network: one call shows its default placement.</summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    void Show();
}

/// <summary>Which advert a card shows.</summary>
public enum AdvertKind
{
    None,
    Interstitial,
    Network,
}

/// <summary>
/// The full-screen advert card of the game's own simulated advert services. While a card is shown
/// it takes the player's input; the player closes it with its button.
/// </summary>
public sealed class AdvertScreen
{
    public AdvertKind Showing { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int NetworkShown { get; private set; }
    public int Requests { get; internal set; }

    /// <summary>What the most recent advert checkpoint showed (recorded by the game's advert pattern).</summary>
    public AdvertKind LastCheckpoint { get; set; }

    public bool IsShowing => Showing != AdvertKind.None;

    internal void Open(AdvertKind kind)
    {
        Showing = kind;
        if (kind == AdvertKind.Interstitial) InterstitialsShown++;
        else if (kind == AdvertKind.Network) NetworkShown++;
    }

    /// <summary>Closes the card (its close button).</summary>
    public void Close() => Showing = AdvertKind.None;
}

/// <summary>
/// The game's own interstitial service: an advert finishes loading <see cref="LoadSeconds"/> of
/// unscaled time after its request and shows as a card on <see cref="AdvertScreen"/>.
/// </summary>
public sealed class SimulatedInterstitialAds(AdvertScreen screen, Func<double> clock, float loadSeconds) : IInterstitialAds
{
    /// <summary>
    /// No advert loads in no time: a checkpoint shows the loaded advert and requests the next, and a
    /// second checkpoint in the same moment must find that one still loading.
    /// </summary>
    public const float MinLoadSeconds = 0.1f;

    private readonly AdvertScreen _screen = screen;
    private readonly Func<double> _clock = clock;

    public float LoadSeconds { get; } = float.IsFinite(loadSeconds) ? Math.Max(MinLoadSeconds, loadSeconds) : MinLoadSeconds;
    public bool IsInitialized { get; private set; }

    public void Initialize() => IsInitialized = true;

    public IInterstitialAdvert CreateInterstitial(string adUnitId) => new Advert(this, adUnitId);

    private sealed class Advert(SimulatedInterstitialAds owner, string adUnitId) : IInterstitialAdvert
    {
        private double _loadedAt = double.PositiveInfinity;
        private bool _shown;

        public string AdUnitId { get; } = adUnitId;
        public AdRequest? Request { get; private set; }

        public bool IsLoaded() => !_shown && owner._clock() >= _loadedAt;

        public void LoadAd(AdRequest request)
        {
            Request = request;
            owner._screen.Requests++;
            _loadedAt = owner._clock() + owner.LoadSeconds;
        }

        public void Show()
        {
            if (!IsLoaded()) return;
            _shown = true;
            owner._screen.Open(AdvertKind.Interstitial);
        }
    }
}

/// <summary>The game's own stand-in for the second advert network: shows its card at once.</summary>
public sealed class SimulatedAdNetwork(AdvertScreen screen) : IAdNetwork
{
    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
    }

    public void Show() => screen.Open(AdvertKind.Network);
}
