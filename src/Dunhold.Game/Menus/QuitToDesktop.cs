using Dunhold.Platform.Hosting;
using Dunhold.Platform.Services;

namespace Dunhold.Game.Menus;

/// <summary>
/// The way out of the game on a desktop: the main menu's Quit and the "Quit to desktop" of the
/// level's pause and end panels. A phone's system ends the game, so there the buttons are not built.
/// </summary>
public static class QuitToDesktop
{
    /// <summary>The reason the game's Quit buttons give, as the log's last line says it.</summary>
    public const string Reason = "the player chose Quit";

    public const string Label = "Quit to desktop";

    /// <summary>Whether this platform offers Quit buttons.</summary>
    public static bool Offered(Engine engine) => engine.Services.Platform == DevicePlatform.Desktop;

    /// <summary>Ends the game: the host stops after this frame and the process exits cleanly.</summary>
    public static void Now(Engine engine) => engine.Quit(Reason);
}
