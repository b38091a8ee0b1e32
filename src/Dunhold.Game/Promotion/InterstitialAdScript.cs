using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Scenes;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Promotion;

/// <summary>
/// Keeps one interstitial advert loaded for the checkpoints. It sits on a main-menu object,
/// so the first advert is requested at game start.
/// </summary>
public sealed class InterstitialAdScript : Behaviour
{
    /// <summary>The current interstitial advert; replaced by each request.</summary>
    public static IInterstitialAdvert? interstitial;

    protected override void Start() => RequestInterstitial(Engine);

    /// <summary>Makes a fresh advert for the game's ad unit and asks it to load.</summary>
    public static void RequestInterstitial(Engine engine)
    {
        interstitial = engine.InterstitialAds.CreateInterstitial(BuildSettings.Of(engine.Services.Settings).InterstitialAdUnit);
        interstitial.LoadAd(CreateAdRequest());
    }

    public static AdRequest CreateAdRequest() => new(
        TestDevices: ["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"],
        Keywords: ["game"],
        Gender: AdGender.Male,
        Birthday: new DateTime(1985, 1, 1),
        TagForChildDirectedTreatment: false,
        Extras: [new KeyValuePair<string, string>("color_bg", "9B30FF")]);

    /// <summary>Shows the loaded advert and requests the next; otherwise requests one and logs.</summary>
    public static void ShowInterstitial(Engine engine)
    {
        if (Show.In_Review) return;
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
            RequestInterstitial(engine);
            return;
        }
        RequestInterstitial(engine);
        engine.Log.Write("Interstitial is not ready yet");
    }

    /// <summary>Forgets the advert (a fresh game process, in tests).</summary>
    internal static void ResetProcessValues() => interstitial = null;
}

/// <summary>The one advert pattern that every checkpoint runs.</summary>
public static class AdvertCheckpoint
{
    /// <summary>
    /// With the interstitial service on, shows its advert when loaded; otherwise asks the second
    /// network for its default placement. The caller goes on at once.
    /// </summary>
    public static void Run(Engine engine)
    {
        var screen = engine.Services.Adverts;
        var before = (screen.InterstitialsShown, screen.NetworkShown);
        if (Show.admob) InterstitialAdScript.ShowInterstitial(engine);
        else engine.AdNetwork.Show();

        screen.LastCheckpoint =
            screen.InterstitialsShown != before.InterstitialsShown ? AdvertKind.Interstitial
            : screen.NetworkShown != before.NetworkShown ? AdvertKind.Network
            : AdvertKind.None;
    }
}
