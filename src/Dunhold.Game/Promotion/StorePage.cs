using Dunhold.Game.Common;
using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Promotion;

/// <summary>
/// The store's page addresses, the one place that picks them for the device: a phone's store app takes
/// <c>market:</c> addresses; a desktop has no such app, so it opens the web pages of the build's settings
/// (<see cref="BuildSettings.StorePage"/> for this game, <see cref="BuildSettings.AppPage"/> for the others).
/// </summary>
public static class StorePage
{
    /// <summary>A phone's store page address is this followed by the app's store identifier.</summary>
    public const string Prefix = "market://details?id=";

    /// <summary>This game's store identifier.</summary>
    public const string GameId = "com.morvik.dunhold.vuzivur";

    /// <summary>The store page of the app <paramref name="storeId"/> (empty gives the bare prefix) for this device.</summary>
    public static string For(Engine engine, string storeId) => engine.Services.Platform == DevicePlatform.Phone
        ? Prefix + storeId
        : BuildSettings.Of(engine.Services.Settings).AppPage + Uri.EscapeDataString(storeId);

    /// <summary>This game's own store page for this device (Rate us).</summary>
    public static string OfThisGame(Engine engine) => engine.Services.Platform == DevicePlatform.Phone
        ? Prefix + GameId
        : BuildSettings.Of(engine.Services.Settings).StorePage;
}
